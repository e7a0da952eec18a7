using Dapplewick.Engine.Audio;

namespace Dapplewick.Game.Content.Art;

/// <summary>
/// The workshop's sounds, synthesised once per run. <see cref="Start"/> makes them on other cores from the moment the
/// game starts, so the workshop takes them ready-made; whoever asks first for one still being made waits for it.
/// </summary>
public static class WorkshopSounds
{
    private static readonly Lazy<AudioClip> ScribbleSound = new(() => Synth.ScribbleLoop("scribble"));
    private static readonly Lazy<AudioClip> TearSound = new(() => Synth.TearSweep("tear", 1.2f));
    private static readonly Lazy<AudioClip> ClickSound = new(() => Synth.Click("tick", 0.4f));
    private static readonly Lazy<AudioClip> ChimeSound = new(() => Synth.Chime("chime"));
    private static readonly Lazy<AudioClip> PopSound = new(() => Synth.Tone("pop", 660f, 0.08f));
    private static readonly Lazy<AudioClip> FanfareSound = new(() => Synth.Fanfare("fanfare", new[] { 659f, 784f, 988f, 1319f }));
    private static readonly Lazy<AudioClip> MusicSound = new(() => Synth.MusicLoop("workshop music", 96f, 4, 0.12f));
    private static int _started;

    /// <summary>The marker's scribble, looped while it paints.</summary>
    public static AudioClip Scribble => ScribbleSound.Value;
    /// <summary>A film torn off.</summary>
    public static AudioClip Tear => TearSound.Value;
    /// <summary>The tick of the vibration feedback.</summary>
    public static AudioClip Click => ClickSound.Value;
    public static AudioClip Chime => ChimeSound.Value;
    public static AudioClip Pop => PopSound.Value;
    /// <summary>The end of a workshop.</summary>
    public static AudioClip Fanfare => FanfareSound.Value;
    /// <summary>The workshop's music, looped.</summary>
    public static AudioClip Music => MusicSound.Value;

    /// <summary>Starts making every sound on other cores (once per run; later calls do nothing).</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        foreach (var sound in new[] { MusicSound, FanfareSound, ChimeSound, ScribbleSound, TearSound, ClickSound, PopSound })
            Task.Run(() => _ = sound.Value);
    }
}
