using Dapplewick.Engine.Core;

namespace Dapplewick.Engine.Audio;

/// <summary>
/// A sound player on a scene object. It keeps the play state; the host does the playing. The host restarts its
/// voice at <see cref="Playhead"/> whenever <see cref="PlayCount"/> moves, stops it while <see cref="IsPlaying"/> is false,
/// and applies <see cref="OutputVolume"/>, <see cref="Pitch"/> and <see cref="Loop"/> every frame. The playhead moves on
/// unscaled time (sound goes on during a rewarded video), so a clip that does not loop ends by itself, headless too.
/// Hiding the object or disabling the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private long _playFrame = -1;
    private bool _warnedNoClip;

    public AudioClip? Clip { get; set; }
    /// <summary>0..1: the game's own level for this sound, before the player's volume control of its kind.</summary>
    public float Volume { get => _volume; set => _volume = Math.Clamp(value, 0f, 1f); }
    /// <summary>Which of the player's volume controls this sound follows.</summary>
    public SoundKind Kind { get; set; } = SoundKind.Effect;
    /// <summary>What the host plays it at: <see cref="Volume"/> times the world's control for its <see cref="Kind"/>.</summary>
    public float OutputVolume => Object?.World is { } world ? _volume * AudioMix.Of(world).VolumeOf(Kind) : _volume;
    /// <summary>Playback speed and pitch together, 0..3 (1: as recorded).</summary>
    public float Pitch { get => _pitch; set => _pitch = Math.Clamp(value, 0f, 3f); }
    public bool Loop { get; set; }
    /// <summary>Starts playing each time the object is shown.</summary>
    public bool PlayOnShow { get; set; }

    public bool IsPlaying { get; private set; }
    /// <summary>The playhead in seconds of the clip.</summary>
    public float Playhead { get; set; }
    /// <summary>Goes up by one at each <see cref="Play"/>: the host's cue to (re)start the sound.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Plays the clip from its start (again, if it was playing).</summary>
    public void Play()
    {
        if (Clip == null)
        {
            if (!_warnedNoClip) Object.World?.Log.Warning($"The sound on '{Object.Name}' has no clip to play.");
            _warnedNoClip = true;
            return;
        }
        IsPlaying = true;
        Playhead = 0f;
        PlayCount++;
        _playFrame = Object.World?.Time.FrameCount ?? -1;
    }

    public void Stop()
    {
        IsPlaying = false;
        Playhead = 0f;
    }

    protected internal override void OnShown()
    {
        if (PlayOnShow) Play();
    }

    protected internal override void OnHidden() => Stop();

    protected internal override void OnCopied(Component original)
    {
        IsPlaying = false;
        Playhead = 0f;
        PlayCount = 0;
    }

    protected internal override void OnFrame()
    {
        if (!IsPlaying || Clip == null) return;
        var time = World.Time;
        if (time.FrameCount == _playFrame) return; // started this frame: it plays from the next
        Playhead += time.UnscaledFrameTime * _pitch;
        float length = Clip.Length;
        if (Playhead < length) return;
        if (Loop && length > 0f) Playhead %= length;
        else Stop();
    }
}
