using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Storage;

namespace Dapplewick.Game.Services;

/// <summary>
/// The analytics stand-in: every event is a JSON line appended to "analytics.log" in the data directory (no network),
/// and kept in memory for tests. A link or a named pipe in the log's place is set aside, never written through.
/// </summary>
public sealed class Analytics
{
    public const string FileName = "analytics.log";
    private const int MaxKept = 2000;
    private readonly string? _path;
    private readonly List<string> _events = new();

    private readonly GameLog? _log;

    /// <param name="log">Where setting aside something that is not a regular file in the log's place is told.</param>
    public Analytics(string? dataPath, GameLog? log = null)
    {
        _path = dataPath == null ? null : Path.Combine(dataPath, FileName);
        _log = log;
    }

    public IReadOnlyList<string> Events => _events;

    public void Record(string name, params (string Key, object? Value)[] parameters)
    {
        var sb = new StringBuilder();
        using (var w = new Utf8JsonWriter(new MemoryStreamWriter(sb)))
        {
            w.WriteStartObject();
            w.WriteString("event", name);
            w.WriteString("time", DateTime.UtcNow.ToString("O"));
            foreach (var (k, v) in parameters)
            {
                switch (v)
                {
                    case null: w.WriteNull(k); break;
                    case bool b: w.WriteBoolean(k, b); break;
                    case int i: w.WriteNumber(k, i); break;
                    case long l: w.WriteNumber(k, l); break;
                    case float f when float.IsFinite(f): w.WriteNumber(k, f); break;
                    case double d when double.IsFinite(d): w.WriteNumber(k, d); break;
                    default: w.WriteString(k, Convert.ToString(v, CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
        }
        var line = sb.ToString();
        if (_events.Count >= MaxKept) _events.RemoveRange(0, MaxKept / 2);
        _events.Add(line);
        if (_path == null) return;
        // Only ever a regular file of the data directory, never through a link; analytics never stop the game.
        using var file = RegularFile.OpenAppend(_path, _log, out _);
        file?.TryAppend(Encoding.UTF8.GetBytes(line + "\n"), out _);
    }

    /// <summary>Lets the JSON writer fill a string builder.</summary>
    private sealed class MemoryStreamWriter : IBufferWriter<byte>
    {
        private readonly StringBuilder _sb;
        private byte[] _buf = new byte[512];
        public MemoryStreamWriter(StringBuilder sb) => _sb = sb;
        public void Advance(int count) => _sb.Append(Encoding.UTF8.GetString(_buf, 0, count));
        public Memory<byte> GetMemory(int sizeHint = 0) { Ensure(sizeHint); return _buf; }
        public Span<byte> GetSpan(int sizeHint = 0) { Ensure(sizeHint); return _buf; }
        private void Ensure(int hint) { if (hint > _buf.Length) _buf = new byte[hint]; }
    }
}
