namespace Dapplewick.Game.Common;

/// <summary>Counters that stop at the largest whole number instead of wrapping round to a negative one.</summary>
public static class Counting
{
    /// <summary><paramref name="n"/> + 1, or <paramref name="n"/> itself at <see cref="int.MaxValue"/>.</summary>
    public static int Next(int n) => n == int.MaxValue ? n : n + 1;

    /// <summary><paramref name="n"/> + <paramref name="amount"/>, held inside the range of a whole number.</summary>
    public static int Add(int n, int amount) => (int)Math.Clamp((long)n + amount, int.MinValue, int.MaxValue);
}
