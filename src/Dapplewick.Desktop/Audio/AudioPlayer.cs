using Dapplewick.Engine.Audio;
using Dapplewick.Engine.Core;
using Raylib_cs;

namespace Dapplewick.Desktop.Audio;

/// <summary>
/// Plays the world's audio sources on the window's audio device. Each clip becomes one device sound (made from its
/// float samples once); each source plays through its own alias of it, restarted when the source's play count moves,
/// stopped when the source stops, with its volume (the player's music or effects volume included), pitch and
/// looping applied every frame. With no audio device the game runs silent and says so once.
/// </summary>
public sealed unsafe class AudioPlayer : IDisposable
{
    private sealed class Voice
    {
        public Sound Sound;
        public AudioClip Clip = null!;
        public int PlayCount;
        public long SeenFrame;
    }

    private readonly GameLog _log;
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _gone = new();
    private bool _ready;
    private long _frame;

    public AudioPlayer(GameLog log) => _log = log;


    public void Init()
    {
        Raylib.InitAudioDevice();
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready) _log.Warning("Audio: no audio device; the game runs silent.");
    }

    public void Sync(World world)
    {
        if (!_ready) return;
        _frame++;
        foreach (var source in world.FindAll<AudioSource>(activeOnly: false))
        {
            var clip = source.Clip;
            if (clip == null || clip.FrameCount == 0) continue;
            if (!_voices.TryGetValue(source, out var voice) || voice.Clip != clip)
            {
                if (voice != null) Raylib.UnloadSoundAlias(voice.Sound);
                voice = new Voice { Sound = Raylib.LoadSoundAlias(SoundFor(clip)), Clip = clip, PlayCount = 0 };
                _voices[source] = voice;
            }
            voice.SeenFrame = _frame;
            Raylib.SetSoundVolume(voice.Sound, source.OutputVolume); // the player's music and effects volumes included
            Raylib.SetSoundPitch(voice.Sound, MathF.Max(0.01f, source.Pitch));
            bool playing = Raylib.IsSoundPlaying(voice.Sound);
            if (source.PlayCount != voice.PlayCount)
            {
                voice.PlayCount = source.PlayCount;
                if (source.IsPlaying) Raylib.PlaySound(voice.Sound);
            }
            else if (!source.IsPlaying && playing) Raylib.StopSound(voice.Sound);
            else if (source.IsPlaying && source.Loop && !playing) Raylib.PlaySound(voice.Sound); // round again
        }
        // Sources that are gone (destroyed, or their scene unloaded) fall silent.
        _gone.Clear();
        foreach (var kv in _voices)
            if (kv.Value.SeenFrame != _frame) _gone.Add(kv.Key);
        foreach (var s in _gone)
        {
            var v = _voices[s];
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
            _voices.Remove(s);
        }
    }

    private Sound SoundFor(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound)) return sound;
        fixed (float* samples = clip.Samples)
        {
            var wave = new Raylib_cs.Wave
            {
                SampleCount = (uint)clip.FrameCount, // raylib counts frames here, whatever the field is called
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32, // float samples
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            sound = Raylib.LoadSoundFromWave(wave); // copies the samples into the device's format
        }
        _sounds[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        if (!_ready) return;
        foreach (var v in _voices.Values) Raylib.UnloadSoundAlias(v.Sound);
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _voices.Clear();
        _sounds.Clear();
        Raylib.CloseAudioDevice();
        _ready = false;
    }
}
