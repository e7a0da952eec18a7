using Dapplewick.Engine.Core;

namespace Dapplewick.Desktop.Host;

/// <summary>
/// Prints the world's log with a level prefix (information to stdout, warnings and errors to stderr) and keeps a copy
/// in dapplewick.log in the data directory when that folder can be written.
/// </summary>
public sealed class LogSink : IDisposable
{
    public const string FileName = "dapplewick.log";
    private readonly StreamWriter? _file;
    private readonly GameLog _log;

    public LogSink(GameLog log, string? dataDir)
    {
        _log = log;
        if (dataDir != null)
        {
            try
            {
                Directory.CreateDirectory(dataDir);
                _file = new StreamWriter(Path.Combine(dataDir, FileName), append: false) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"[warn] cannot write the log file in {dataDir}: {e.Message}");
            }
        }
        foreach (var line in log.Lines) Write(line);
        log.Written += Write;
    }

    /// <summary>"[info] text", "[warn] text" or "[error] text".</summary>
    public static string Format(LogLine line) => line.Level switch
    {
        LogLevel.Warning => "[warn] ",
        LogLevel.Error => "[error] ",
        _ => "[info] ",
    } + line.Text;

    private void Write(LogLine line)
    {
        var text = Format(line);
        if (line.Level == LogLevel.Info) Console.Out.WriteLine(text);
        else Console.Error.WriteLine(text);
        try { _file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {text}"); }
        catch (IOException) { }
    }

    public void Dispose()
    {
        _log.Written -= Write;
        _file?.Dispose();
    }
}
