using System.Diagnostics;

namespace Dapplewick.Desktop.Host;

/// <summary>
/// Keeps the window from drawing faster than the display shows: at most the display's refresh rate (60 when the
/// display does not say, as under Xvfb), and at most the rate the game asks for. Between frames it sleeps until the
/// next frame is due; it never spins. Deadlines follow each other one period apart, so a sleep that ends a little
/// late is made up by the next one; a frame that runs late is followed at once, and one that runs over by more
/// than a period starts the count again from now.
/// </summary>
public sealed class FramePacer
{
    /// <summary>The rate used when the display gives none.</summary>
    public const int FallbackRefreshRate = 60;

    private readonly Func<double> _now;
    private readonly Action<TimeSpan> _sleep;
    private double _next = double.NaN;

    /// <param name="now">Seconds on a steady clock.</param>
    /// <param name="sleep">Gives the processor away for that long.</param>
    public FramePacer(Func<double>? now = null, Action<TimeSpan>? sleep = null)
    {
        var clock = Stopwatch.StartNew();
        _now = now ?? (() => clock.Elapsed.TotalSeconds);
        _sleep = sleep ?? Thread.Sleep;
    }

    /// <summary>Frames a second the pacer holds to.</summary>
    public int Rate { get; private set; } = FallbackRefreshRate;

    /// <summary>The rate for a game that asks for <paramref name="target"/> (0 or less: as fast as allowed) on a display of <paramref name="refresh"/> Hz (0 or less: unknown).</summary>
    public static int RateFor(int target, int refresh)
    {
        int display = refresh > 0 ? refresh : FallbackRefreshRate;
        return target > 0 ? Math.Min(target, display) : display;
    }

    public void SetRate(int target, int refresh) => Rate = RateFor(target, refresh);

    /// <summary>Called once a frame after it is shown: sleeps until the next frame is due.</summary>
    public void WaitForNextFrame()
    {
        double period = 1.0 / Rate, t = _now();
        double due = double.IsNaN(_next) ? t + period : _next + period;
        if (t - due > period) due = t; // far behind: go on from now, without a burst to catch up
        _next = due;
        if (due > t) _sleep(TimeSpan.FromSeconds(due - t));
    }
}
