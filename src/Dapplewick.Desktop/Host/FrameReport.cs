using System.Diagnostics;
using System.Globalization;
using Dapplewick.Engine.Core;

namespace Dapplewick.Desktop.Host;

/// <summary>
/// Per-frame figures of the window, kept by phase of the measuring script: the time from one frame to the next (what
/// the player sees), the frame's own work without the wait for the next one, the processor time of the whole process
/// (the software rasteriser's threads included) and the main thread's draw submission.
/// </summary>
public sealed class FrameReport
{
    private readonly record struct Sample(double IntervalMs, double BusyMs, double CpuMs, double SubmitMs);

    private readonly Dictionary<string, List<Sample>> _phases = new();
    private readonly List<string> _order = new();
    private readonly Process _self = Process.GetCurrentProcess();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _frameStart = double.NaN, _lastStart = double.NaN, _lastCpu;

    /// <summary>Call at the top of each frame.</summary>
    public void BeginFrame()
    {
        _lastStart = _frameStart;
        _frameStart = _clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>Call once the frame is on screen, before waiting for the next one.</summary>
    public void EndFrame(string phase, double submitMs)
    {
        double now = _clock.Elapsed.TotalMilliseconds;
        _self.Refresh();
        double cpu = _self.TotalProcessorTime.TotalMilliseconds;
        if (!double.IsNaN(_lastStart))
        {
            if (!_phases.TryGetValue(phase, out var list))
            {
                _phases[phase] = list = new List<Sample>();
                _order.Add(phase);
            }
            list.Add(new Sample(_frameStart - _lastStart, now - _frameStart, cpu - _lastCpu, submitMs));
        }
        _lastCpu = cpu;
    }

    /// <summary>One line per phase, in the order they came, for the log (the window benchmark reads them).</summary>
    public IEnumerable<string> Lines(int width, int height)
    {
        foreach (var phase in _order)
        {
            var s = _phases[phase];
            var interval = Spread.Of(s.Select(x => x.IntervalMs));
            var busy = Spread.Of(s.Select(x => x.BusyMs));
            var cpu = Spread.Of(s.Select(x => x.CpuMs));
            var submit = Spread.Of(s.Select(x => x.SubmitMs));
            double fps = 1000.0 / Math.Max(1e-6, s.Average(x => x.IntervalMs));
            yield return string.Create(CultureInfo.InvariantCulture,
                $"Measured {phase} at {width}x{height}: {s.Count} frames, {fps:0.0} frames a second; " +
                $"frame interval median {interval.Median:0.00} ms, p99 {interval.P99:0.00} ms; " +
                $"frame work median {busy.Median:0.00} ms, p99 {busy.P99:0.00} ms; " +
                $"CPU of all threads median {cpu.Median:0.00} ms, p99 {cpu.P99:0.00} ms a frame; " +
                $"draw submission median {submit.Median:0.00} ms, p99 {submit.P99:0.00} ms.");
        }
    }
}
