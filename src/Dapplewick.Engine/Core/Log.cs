using System.Text;

namespace Dapplewick.Engine.Core;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// One line of the log. <see cref="Text"/> is always a single line; <see cref="Detail"/> holds the lines that belong to
/// it (an exception's stack), each of them a single line too.
/// </summary>
public readonly record struct LogLine(LogLevel Level, string Text, IReadOnlyList<string>? Detail = null);

/// <summary>
/// The world's log: kept in memory for tests and forwarded to any listeners (the host prints it and keeps it in a
/// file). Every text is made one line: control characters and line breaks — which may come from the files the game
/// reads, such as a key in a hand-edited preferences file — are written as escapes (\n, \r, \t, \u001B…), so no
/// text can forge a line of the log or move a terminal's cursor. Lines may come from several threads (the window
/// opening while the workshop is built); each is kept and forwarded whole, one at a time.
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

    public void Write(LogLevel level, string text) => Write(level, text, null);

    /// <summary>A line with the lines that belong to it, such as an exception's stack (given as one text; it is split into lines).</summary>
    public void Write(LogLevel level, string text, string? detail)
    {
        IReadOnlyList<string>? lines = null;
        if (!string.IsNullOrEmpty(detail))
            lines = detail.ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(OneLine).ToArray();
        var line = new LogLine(level, OneLine(text), lines);
        lock (_lines)
        {
            if (_lines.Count >= MaxKept) _lines.RemoveRange(0, MaxKept / 2);
            _lines.Add(line);
            Written?.Invoke(line);
        }
    }

    public bool Contains(string fragment, LogLevel? level = null) =>
        _lines.Any(l => (level == null || l.Level == level) && l.Text.Contains(fragment, StringComparison.Ordinal));

    /// <summary><paramref name="text"/> with every control character, line break and text-direction override escaped.</summary>
    public static string OneLine(string text)
    {
        int i = 0;
        while (i < text.Length && !NeedsEscape(text[i])) i++;
        if (i == text.Length) return text;

        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c)) { sb.Append(c); continue; }
            sb.Append(c switch
            {
                '\n' => @"\n",
                '\r' => @"\r",
                '\t' => @"\t",
                _ => $@"\u{(int)c:X4}",
            });
        }
        return sb.ToString();
    }

    // C0 and C1 controls, DEL, the Unicode line and paragraph separators, and the bidirectional overrides and isolates.
    private static bool NeedsEscape(char c) =>
        c < ' ' || (c >= '\u007F' && c <= '\u009F') || c is '\u2028' or '\u2029' || (c >= '\u202A' && c <= '\u202E') || (c >= '\u2066' && c <= '\u2069');
}
