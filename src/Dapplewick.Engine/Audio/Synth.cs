namespace Dapplewick.Engine.Audio;

/// <summary>The shape of a synthesised tone.</summary>
public enum Wave { Sine, Triangle, Square, Saw }

/// <summary>
/// Makes the game's sounds at start-up, so no sound files are needed: tones, noise bursts, clicks, the tearing of a
/// stencil layer, the scribble of a marker, a chime and a short music loop. Every sound is made the same way each
/// time (fixed random seeds).
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>A plain tone with soft edges.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, float volume = 0.4f, Wave wave = Wave.Sine)
    {
        var s = new float[Frames(seconds)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            s[i] = Osc(wave, frequency * t) * volume * Edges(i, s.Length, 0.005f);
        }
        return new AudioClip(name, s);
    }

    /// <summary>White noise fading out quickly: a puff, a pop.</summary>
    public static AudioClip NoiseBurst(string name, float seconds = 0.25f, float volume = 0.4f, int seed = 1)
    {
        var rnd = new Random(seed);
        var s = new float[Frames(seconds)];
        for (int i = 0; i < s.Length; i++)
        {
            float k = (float)i / s.Length;
            s[i] = Noise(rnd) * volume * MathF.Exp(-5f * k) * Edges(i, s.Length, 0.002f);
        }
        return new AudioClip(name, s);
    }

    /// <summary>A short dry tick for buttons.</summary>
    public static AudioClip Click(string name, float volume = 0.5f)
    {
        var rnd = new Random(7);
        var s = new float[Frames(0.03f)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float env = MathF.Exp(-t * 180f);
            s[i] = (0.7f * MathF.Sin(2f * MathF.PI * 1800f * t) + 0.3f * Noise(rnd)) * env * volume;
        }
        return new AudioClip(name, s);
    }

    /// <summary>The rip of a stencil layer coming off: crackling noise whose brightness falls as it goes.</summary>
    public static AudioClip TearSweep(string name, float seconds = 0.7f, float volume = 0.5f)
    {
        var rnd = new Random(11);
        var s = new float[Frames(seconds)];
        float low = 0f, crackle = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float k = (float)i / s.Length;
            float cutoff = 7000f * MathF.Pow(700f / 7000f, k); // sweeps down
            low += OnePole(cutoff) * (Noise(rnd) - low);
            if (rnd.NextSingle() < 0.004f) crackle = 1f; // fibres giving way
            crackle *= 0.995f;
            float amp = 0.55f + 0.45f * crackle;
            s[i] = low * 2.2f * amp * volume * Edges(i, s.Length, 0.01f);
        }
        return new AudioClip(name, s);
    }

    /// <summary>A marker rubbing on paper, made to loop without a seam (the volume follows the pointer speed).</summary>
    public static AudioClip ScribbleLoop(string name, float seconds = 1.2f, float volume = 0.5f)
    {
        var rnd = new Random(23);
        int n = Frames(seconds);
        var s = new float[n];
        float band = 0f, low = 0f;
        // One pass to settle the filters, then the loop itself, so its start matches its end.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < n; i++)
            {
                float x = Noise(rnd);
                low += OnePole(5200f) * (x - low);
                band += OnePole(900f) * (low - band);
                float hiss = low - band;
                float phase = (float)i / n;
                float strokes = 0.6f + 0.4f * MathF.Sin(2f * MathF.PI * 5f * phase) * MathF.Sin(2f * MathF.PI * 2f * phase + 1f);
                if (pass == 1) s[i] = hiss * 1.8f * strokes * volume;
            }
        return new AudioClip(name, s);
    }

    /// <summary>A bright bell-like ding with a few ringing partials.</summary>
    public static AudioClip Chime(string name, float frequency = 880f, float seconds = 1.2f, float volume = 0.35f)
    {
        (float Ratio, float Gain, float Decay)[] partials = { (1f, 1f, 3f), (2.0f, 0.5f, 4.5f), (3.01f, 0.3f, 6f), (4.2f, 0.18f, 8f) };
        var s = new float[Frames(seconds)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float v = 0f;
            foreach (var p in partials) v += p.Gain * MathF.Exp(-p.Decay * t) * MathF.Sin(2f * MathF.PI * frequency * p.Ratio * t);
            s[i] = v / 2f * volume * Edges(i, s.Length, 0.002f);
        }
        return new AudioClip(name, s);
    }

    /// <summary>Bell notes rising one after another (a little "ta-da"), each ringing on under the next.</summary>
    public static AudioClip Fanfare(string name, float[] frequencies, float gap = 0.13f, float ring = 1.1f, float volume = 0.3f)
    {
        var s = new float[Frames(gap * Math.Max(0, frequencies.Length - 1) + ring)];
        for (int n = 0; n < frequencies.Length; n++)
        {
            var note = Chime(name, frequencies[n], ring, volume);
            int start = Frames(gap * n);
            for (int i = 0; i < note.Samples.Length && start + i < s.Length; i++) s[start + i] += note.Samples[i];
        }
        return new AudioClip(name, s);
    }

    /// <summary>
    /// A cheerful stereo loop of <paramref name="bars"/> bars: soft bass, plucked chords and a little tune over four
    /// chords, exactly as long as its bars so it loops seamlessly (ringing notes wrap round to the start).
    /// </summary>
    public static AudioClip MusicLoop(string name, float beatsPerMinute = 100f, int bars = 4, float volume = 0.25f)
    {
        float beat = 60f / beatsPerMinute;
        int n = Frames(bars * 4 * beat);
        var left = new float[n];
        var right = new float[n];
        // C, G, A minor, F: root notes as MIDI numbers, with the chord tones above.
        int[] roots = { 48, 43, 45, 41 };
        int[][] chords = { new[] { 60, 64, 67 }, new[] { 59, 62, 67 }, new[] { 60, 64, 69 }, new[] { 60, 65, 69 } };
        int[] tune = { 76, 74, 72, 74, 76, 76, 76, -1, 74, 74, 74, -1, 76, 79, 79, -1 };
        for (int bar = 0; bar < bars; bar++)
        {
            int c = bar % roots.Length;
            float barStart = bar * 4 * beat;
            for (int b = 0; b < 4; b++)
                Pluck(left, right, Midi(roots[c]), barStart + b * beat, beat * 0.9f, 0.55f, Wave.Triangle, pan: 0f);
            for (int e = 0; e < 8; e++)
            {
                int note = chords[c][e % 3] + (e % 6 == 5 ? 12 : 0);
                Pluck(left, right, Midi(note), barStart + e * beat / 2f, beat * 1.2f, 0.22f, Wave.Sine, pan: e % 2 == 0 ? -0.4f : 0.4f);
            }
            for (int q = 0; q < 4; q++)
            {
                int note = tune[(bar * 4 + q) % tune.Length];
                if (note > 0) Pluck(left, right, Midi(note), barStart + q * beat, beat * 0.95f, 0.3f, Wave.Square, pan: 0.15f, soft: true);
            }
        }
        var s = new float[n * 2];
        for (int i = 0; i < n; i++)
        {
            s[2 * i] = MathF.Tanh(left[i] * volume * 2f) / 2f;
            s[2 * i + 1] = MathF.Tanh(right[i] * volume * 2f) / 2f;
        }
        return new AudioClip(name, s, channels: 2);
    }

    private static void Pluck(float[] l, float[] r, float freq, float start, float length, float gain, Wave wave, float pan, bool soft = false)
    {
        int n = l.Length;
        int first = (int)(start * SampleRate);
        int count = Frames(length);
        float gl = gain * (1f - pan) / 2f, gr = gain * (1f + pan) / 2f;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / SampleRate;
            float env = MathF.Min(1f, t / 0.004f) * MathF.Exp(-t * (soft ? 4f : 6f)) * Edges(i, count, 0.01f);
            float v = Osc(wave, freq * t);
            if (soft) v = 0.6f * v + 0.4f * MathF.Sin(2f * MathF.PI * freq * t);
            int k = (first + i) % n; // ring on into the start of the loop
            l[k] += v * env * gl;
            r[k] += v * env * gr;
        }
    }

    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    private static float Osc(Wave wave, float cycles)
    {
        float ph = cycles - MathF.Floor(cycles);
        return wave switch
        {
            Wave.Triangle => 4f * MathF.Abs(ph - 0.5f) - 1f,
            Wave.Square => ph < 0.5f ? 0.5f : -0.5f,
            Wave.Saw => (2f * ph - 1f) * 0.6f,
            _ => MathF.Sin(2f * MathF.PI * ph),
        };
    }

    private static int Frames(float seconds) => Math.Max(1, (int)(MathF.Max(0f, seconds) * SampleRate));

    private static float Noise(Random rnd) => rnd.NextSingle() * 2f - 1f;

    /// <summary>Coefficient of a one-pole low-pass filter at <paramref name="cutoff"/> Hz.</summary>
    private static float OnePole(float cutoff) => 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);

    /// <summary>A short fade in and out so a sound never starts or ends with a click.</summary>
    private static float Edges(int i, int n, float seconds)
    {
        float ramp = MathF.Max(1f, seconds * SampleRate);
        return MathF.Min(1f, MathF.Min(i / ramp, (n - 1 - i) / ramp));
    }
}
