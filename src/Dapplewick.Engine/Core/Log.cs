namespace Dapplewick.Engine.Core;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// The world's log: kept in memory for tests and forwarded to any listeners (the host prints it). Lines may come from
/// several threads (the window opening while the workshop is built); each is kept and forwarded whole, one at a time.
/// </summary>
public sealed class GameLog
{
    private readonly List<LogLine> _lines = new();
    private const int MaxKept = 5000;

    public event Action<LogLine>? Written;
    public IReadOnlyList<LogLine> Lines => _lines;

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        lock (_lines)
        {
            if (_lines.Count >= MaxKept) _lines.RemoveRange(0, MaxKept / 2);
            _lines.Add(line);
            Written?.Invoke(line);
        }
    }

    public bool Contains(string fragment, LogLevel? level = null) =>
        _lines.Any(l => (level == null || l.Level == level) && l.Text.Contains(fragment, StringComparison.Ordinal));
}
