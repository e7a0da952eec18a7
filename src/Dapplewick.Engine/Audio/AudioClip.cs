namespace Dapplewick.Engine.Audio;

/// <summary>A sound in memory: float PCM samples in −1..1, mono or stereo (interleaved left, right), at a sample rate.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int channels = 1, int sampleRate = 44100)
    {
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Sound '{name}': only mono (1) or stereo (2) clips are possible.");
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Sound '{name}': the sample rate must be positive.");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"Sound '{name}': {samples.Length} samples do not divide into {channels} channels.", nameof(samples));
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    /// <summary>Interleaved samples (left, right for stereo).</summary>
    public float[] Samples { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    /// <summary>Sample frames (one sample per channel each).</summary>
    public int FrameCount => Samples.Length / Channels;
    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    public override string ToString() => $"{Name} ({Length:0.00} s, {(Channels == 1 ? "mono" : "stereo")})";
}
