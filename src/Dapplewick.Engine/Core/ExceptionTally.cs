using System.Globalization;

namespace Dapplewick.Engine.Core;

/// <summary>
/// Logs the exceptions that components, delayed calls, routines and tweens throw: the first of a kind with its whole
/// stack, then only a count (a line at the 10th, 100th, 1,000th… time and a last one when the game quits), so one
/// fault repeated every frame does not bury the log. Two exceptions are of one kind when they come from the same
/// place, with the same type, message and throwing method.
/// </summary>
public sealed class ExceptionTally
{
    /// <summary>Kinds kept apart at most; beyond them an exception is logged on one line and not counted.</summary>
    public const int MaxKinds = 1000;

    private readonly GameLog _log;
    private readonly Dictionary<string, Entry> _kinds = new(StringComparer.Ordinal);

    private sealed class Entry(string summary)
    {
        public readonly string Summary = summary;
        public long Count = 1;
        public long LastLogged = 1;
    }

    public ExceptionTally(GameLog log) => _log = log;

    /// <summary>How many times an exception of each kind was seen, by its one-line summary.</summary>
    public IEnumerable<(string Summary, long Count)> Counts => _kinds.Values.Select(e => (e.Summary, e.Count));

    public void Report(Exception e, string where)
    {
        string summary = $"Exception in {where}: {e.GetType().Name}: {e.Message}";
        string key = string.Concat(summary, "\n", e.TargetSite?.DeclaringType?.FullName, ".", e.TargetSite?.Name);
        if (_kinds.TryGetValue(key, out var entry))
        {
            entry.Count++;
            if (IsPowerOfTen(entry.Count))
            {
                entry.LastLogged = entry.Count;
                _log.Error($"{summary} (the same again: {entry.Count.ToString(CultureInfo.InvariantCulture)} times so far; its stack is in the log at its first time)");
            }
            return;
        }
        if (_kinds.Count < MaxKinds) _kinds[key] = new Entry(summary);
        _log.Write(LogLevel.Error, summary, StackOf(e));
    }

    /// <summary>Logs the final count of every kind that came again since its last line; the host calls it as the game quits.</summary>
    public void LogTotals()
    {
        foreach (var entry in _kinds.Values)
        {
            if (entry.Count == entry.LastLogged) continue;
            entry.LastLogged = entry.Count;
            _log.Error($"{entry.Summary} (this run: {entry.Count.ToString(CultureInfo.InvariantCulture)} times in all)");
        }
    }

    /// <summary>Where it was thrown, with the exceptions it wraps: all of its text but the summary line.</summary>
    private static string StackOf(Exception e)
    {
        string full = e.ToString();
        string head = $"{e.GetType().FullName}: {e.Message}";
        return full.StartsWith(head, StringComparison.Ordinal) ? full[head.Length..] : full;
    }

    private static bool IsPowerOfTen(long n)
    {
        while (n >= 10 && n % 10 == 0) n /= 10;
        return n == 1;
    }
}
