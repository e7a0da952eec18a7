using Dapplewick.Engine.Rendering;

namespace Dapplewick.Engine.Animation;

/// <summary>Colours along 0..1 (over a particle's life, along a trail), linear between a few keys. Immutable.</summary>
public sealed class Gradient
{
    private readonly float[] _times;
    private readonly Color[] _colors;

    /// <summary>Keys at times 0..1, in any order; at least one.</summary>
    public Gradient(params (float Time, Color Color)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A gradient needs at least one colour key.", nameof(keys));
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        _times = sorted.Select(k => Math.Clamp(k.Time, 0f, 1f)).ToArray();
        _colors = sorted.Select(k => k.Color).ToArray();
    }

    /// <summary>One colour all along.</summary>
    public static Gradient Constant(Color c) => new((0f, c));

    /// <summary>From <paramref name="start"/> at 0 to <paramref name="end"/> at 1.</summary>
    public static Gradient Between(Color start, Color end) => new((0f, start), (1f, end));

    public int KeyCount => _times.Length;

    public Color Evaluate(float t)
    {
        if (t <= _times[0]) return _colors[0];
        int last = _times.Length - 1;
        if (t >= _times[last]) return _colors[last];
        int i = 1;
        while (_times[i] < t) i++;
        float span = _times[i] - _times[i - 1];
        return Color.Lerp(_colors[i - 1], _colors[i], span <= 0f ? 1f : (t - _times[i - 1]) / span);
    }
}

/// <summary>A number along 0..1 (a particle's size over its life), linear between a few keys. Immutable.</summary>
public sealed class Curve
{
    private readonly float[] _times;
    private readonly float[] _values;

    public Curve(params (float Time, float Value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        _times = sorted.Select(k => Math.Clamp(k.Time, 0f, 1f)).ToArray();
        _values = sorted.Select(k => k.Value).ToArray();
    }

    public static Curve Constant(float v) => new((0f, v));
    public static Curve Between(float start, float end) => new((0f, start), (1f, end));

    public float Evaluate(float t)
    {
        if (t <= _times[0]) return _values[0];
        int last = _times.Length - 1;
        if (t >= _times[last]) return _values[last];
        int i = 1;
        while (_times[i] < t) i++;
        float span = _times[i] - _times[i - 1];
        float k = span <= 0f ? 1f : (t - _times[i - 1]) / span;
        return _values[i - 1] + (_values[i] - _values[i - 1]) * k;
    }
}

/// <summary>A number picked at random between <see cref="Min"/> and <see cref="Max"/>; a plain float converts to a fixed one.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float v) => new(v, v);
    public float Pick(Random random) => Min == Max ? Min : Min + (Max - Min) * random.NextSingle();
}
