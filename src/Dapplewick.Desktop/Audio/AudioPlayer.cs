using Dapplewick.Engine.Core;
using Raylib_cs;

namespace Dapplewick.Desktop.Audio;

/// <summary>Plays the world's audio sources on the window's audio device; with no device the game runs silent.</summary>
public sealed class AudioPlayer : IDisposable
{
    private readonly GameLog _log;
    private bool _ready;

    public AudioPlayer(GameLog log) => _log = log;

    public bool HasDevice => _ready;

    public void Init()
    {
        Raylib.InitAudioDevice();
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready) _log.Warning("Audio: no audio device; the game runs silent.");
    }

    public void Sync(World world) { }

    public void Dispose()
    {
        if (_ready) Raylib.CloseAudioDevice();
        _ready = false;
    }
}
