namespace Dapplewick.Engine.Core;

/// <summary>The spread of a set of measurements: how many, the median, the 99th percentile, the least and the most.</summary>
public readonly record struct Spread(int Count, double Median, double P99, double Min, double Max)
{
    /// <summary>The spread of <paramref name="values"/> (nearest-rank percentiles; all zero when there are none).</summary>
    public static Spread Of(IEnumerable<double> values)
    {
        var sorted = values.ToArray();
        if (sorted.Length == 0) return default;
        Array.Sort(sorted);
        double Rank(double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
        return new Spread(sorted.Length, Rank(0.5), Rank(0.99), sorted[0], sorted[^1]);
    }
}
