/*
 * Checks sound without an audio device, by stepping a world and reading the playheads, play counts
 * and volumes of its sources. The first class covers playback of one source, the second the
 * per-world mix that scales sources by kind, and the third the synthesised clips and the clip
 * constructor's checks. Playback moves on with World.Step, while volume changes and calls to Play
 * or Stop are read back with no step between.
 */
using Dapplewick.Engine.Audio;
using Dapplewick.Engine.Core;

namespace Dapplewick.Tests.Engine.Audio;

public class AudioSourceTests
{
    private const float Dt = 1f / 16f;

    private static void Run(World w, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) w.Step(Dt);
    }

    private static (World, AudioSource) Source(float clipSeconds = 1f)
    {
        var w = new World(seed: 1);
        var s = w.CreateObject("tear sound").AddComponent<AudioSource>();
        // At 1000 samples per second on one channel, the array length sets the duration: 1 s is
        // 1000 samples. The content is silence, since only timing is tested.
        s.Clip = new AudioClip("beep", new float[(int)(clipSeconds * 1000)], 1, 1000);
        return (w, s);
    }

    [Fact]
    public void A_clip_that_does_not_loop_ends_by_itself_even_while_game_time_stands_still()
    {
        var (w, s) = Source();
        w.Time.TimeScale = 0f; // a rewarded video on screen: sound still runs
        s.Play();
        Assert.True(s.IsPlaying);
        // Play counts at the call itself, before any frame has run.
        Assert.Equal(1, s.PlayCount);
        Run(w, 0.5f);
        Assert.Equal(0.5f, s.Playhead, 4);
        // The sixteenth frame brings the playhead to exactly 1 s, so the clip must end on reaching
        // its length, not on passing it.
        Run(w, 0.5f);
        Assert.False(s.IsPlaying);
    }

    /// <summary>
    /// With a 1 s clip, 1.5 s of looping wraps round to 0.5. Pitch 2 covers 0.5 s of sound in 0.25
    /// s, and in 0.5 s it reaches the end, where the source stops and the playhead returns to 0.
    /// </summary>
    [Theory]
    [InlineData(1f, true, 1.5f, true, 0.5f)]
    [InlineData(2f, false, 0.25f, true, 0.5f)]
    [InlineData(2f, false, 0.5f, false, 0f)]
    public void Pitch_and_loop_move_the_playhead(float pitch, bool loop, float seconds, bool playing, float playhead)
    {
        var (w, s) = Source();
        s.Pitch = pitch;
        s.Loop = loop;
        s.Play();
        Run(w, seconds);
        Assert.Equal(playing, s.IsPlaying);
        Assert.Equal(playhead, s.Playhead, 4);
    }

    [Fact]
    public void Play_restarts_stop_and_hiding_stop_and_play_on_show_starts()
    {
        var (w, s) = Source();
        s.Play();
        // Nine frames move the playhead to 0.5625, so the restart to 0 can be told from never
        // having moved.
        Run(w, Dt + 0.5f);
        s.Play();
        Assert.Equal(0f, s.Playhead);
        Assert.Equal(2, s.PlayCount);
        s.Stop();
        Assert.False(s.IsPlaying);

        s.Play();
        s.Object.SetActive(false);
        Assert.False(s.IsPlaying);
        // Set while the object is hidden, so it is the showing that starts the sound.
        s.PlayOnShow = true;
        s.Object.SetActive(true);
        Assert.True(s.IsPlaying);
        // Two plays at the top, one after Stop and one from being shown.
        Assert.Equal(4, s.PlayCount);

        // Levels above 1 are held to 1 when set.
        s.Volume = 2f;
        Assert.Equal(1f, s.Volume);
    }

    [Fact]
    public void Playing_without_a_clip_is_reported_and_plays_nothing()
    {
        var (w, s) = Source();
        s.Clip = null;
        // Called twice on purpose: the missing clip must be logged once, not on both calls.
        s.Play();
        s.Play();
        Assert.False(s.IsPlaying);
        Assert.Equal(0, s.PlayCount);
        Assert.Single(w.Log.Lines, l => l.Text.Contains("no clip to play"));
    }
}

public class AudioMixTests
{
    /// <summary>A world with one sound of each kind, at the game's own levels of a quiet tune and a loud tick.</summary>
    private static (World World, AudioSource Music, AudioSource Effect) Sounds()
    {
        var w = new World(seed: 1);
        var music = w.CreateObject("music").AddComponent<AudioSource>();
        music.Kind = SoundKind.Music;
        music.Volume = 0.8f;
        // Kind is left at its default here, and the volume rows rely on that default following the
        // effects control.
        var effect = w.CreateObject("tick").AddComponent<AudioSource>();
        effect.Volume = 0.5f;
        return (w, music, effect);
    }

    /// <summary>
    /// Heard volume is the source's level times the control, so 0.8 × 0.5 = 0.4 for music and 0.5 ×
    /// 0.2 = 0.1 for the effect.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.8f, 0.5f)]
    [InlineData(0.5f, 1f, 0.4f, 0.5f)]
    [InlineData(1f, 0.2f, 0.8f, 0.1f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(3f, -1f, 0.8f, 0f)]           // held to 0..1
    [InlineData(float.NaN, 1f, 0f, 0.5f)]     // nonsense is silence, never a blast
    public void Each_sound_plays_at_its_own_volume_times_the_control_of_its_kind(float music, float effects, float heardMusic, float heardEffect)
    {
        var (w, m, e) = Sounds();
        var mix = AudioMix.Of(w);
        mix.MusicVolume = music;
        mix.EffectsVolume = effects;

        Assert.Equal(heardMusic, m.OutputVolume, 5);
        Assert.Equal(heardEffect, e.OutputVolume, 5);
        // The game's own levels are left as they are: a scribble that follows the pointer keeps doing so.
        Assert.Equal((0.8f, 0.5f), (m.Volume, e.Volume));
    }

    [Fact]
    public void A_change_of_the_control_is_heard_at_once_by_sounds_already_playing_and_by_their_later_levels()
    {
        var (w, m, e) = Sounds();
        m.Clip = e.Clip = new AudioClip("beep", new float[1000], 1, 1000);
        m.Loop = true;
        m.Play();
        w.Step(1f / 60f);
        // No step runs between this change and the check, so the output must be worked out from
        // the current control: 0.8 × 0.25 = 0.2.
        AudioMix.Of(w).MusicVolume = 0.25f;
        Assert.Equal(0.2f, m.OutputVolume, 5);
        Assert.True(m.IsPlaying);
        // Here the source's own level changes first and the control second; the result is 1 × 0.6.
        e.Volume = 1f;
        AudioMix.Of(w).EffectsVolume = 0.6f;
        Assert.Equal(0.6f, e.OutputVolume, 5);
    }
}

public class SynthTests
{
    /// <summary>
    /// Rows give the name, the clip and the expected channel count; the music loop is the stereo
    /// one.
    /// </summary>
    public static TheoryData<string, AudioClip, int> Clips => new()
    {
        { "tone", Synth.Tone("tone", 440f, 0.5f), 1 },
        { "noise", Synth.NoiseBurst("noise"), 1 },
        { "click", Synth.Click("click"), 1 },
        { "tear", Synth.TearSweep("tear"), 1 },
        { "scribble", Synth.ScribbleLoop("scribble"), 1 },
        { "chime", Synth.Chime("chime"), 1 },
        { "music", Synth.MusicLoop("music", 120f, 2), 2 },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Synthesised_clips_are_audible_and_never_clip(string name, AudioClip clip, int channels)
    {
        Assert.Equal(name, clip.Name);
        Assert.Equal(channels, clip.Channels);
        Assert.All(clip.Samples, v => Assert.InRange(v, -1f, 1f));
        // The root mean square measures loudness over the whole clip, so a single spike in a
        // silent clip would not pass as audible. Summing in double keeps rounding small over many
        // samples.
        double rms = Math.Sqrt(clip.Samples.Average(v => (double)v * v));
        Assert.True(rms > 0.01, $"{name} is nearly silent (rms {rms:0.0000})");
    }

    [Fact]
    public void The_music_loop_lasts_exactly_its_bars_and_is_made_the_same_each_time()
    {
        var a = Synth.MusicLoop("music", 120f, 2);
        Assert.Equal(4f, a.Length, 3); // 2 bars of 4 beats at 120 per minute
        // Compared sample by sample, so any noise used in the synthesis must start from the same
        // state on each call.
        Assert.Equal(a.Samples, Synth.MusicLoop("music", 120f, 2).Samples);
    }

    [Fact]
    public void A_clip_that_cannot_be_says_why()
    {
        // Three samples cannot be shared evenly between two channels. Throws matches the exact
        // exception type, so the out-of-range subclass would not satisfy this line.
        var e = Assert.Throws<ArgumentException>(() => new AudioClip("odd", new float[3], channels: 2));
        Assert.Contains("'odd'", e.Message);
        // Six samples do divide evenly by six, which leaves the channel count itself as the reason
        // for refusal.
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("surround", new float[6], channels: 6));
    }
}
