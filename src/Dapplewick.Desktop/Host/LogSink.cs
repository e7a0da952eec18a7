using System.Globalization;
using System.Text;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Storage;

namespace Dapplewick.Desktop.Host;

/// <summary>
/// Prints the world's log with a level prefix (information to stdout, warnings and errors to stderr) and keeps a copy
/// in dapplewick.log in the data directory when that folder can be written. The logs of the previous runs are kept
/// as dapplewick.log.1 (the last run, the one that may have crashed) to dapplewick.log.3. The file is only ever a
/// regular file of the data directory: a link or a named pipe in its place is set aside, never written through. A
/// disk that refuses the log (full…) costs the file copy, never the game: nothing here throws.
/// </summary>
public sealed class LogSink : IDisposable
{
    public const string FileName = "dapplewick.log";
    /// <summary>How many earlier runs' logs are kept.</summary>
    public const int KeptRuns = 3;

    private readonly AppendOnlyFile? _file;
    private readonly GameLog _log;
    private bool _failureReported;

    public LogSink(GameLog log, string? dataDir)
    {
        _log = log;
        if (dataDir != null)
        {
            string path = Path.Combine(dataDir, FileName);
            KeepEarlierRuns(path, log);
            _file = RegularFile.OpenAppend(path, log, out string problem);
            if (_file == null) Console.Error.WriteLine($"[warn] cannot write the log file {path}: {problem}");
        }
        foreach (var line in log.Lines) Write(line);
        log.Written += Write;
    }

    /// <summary>Moves dapplewick.log to .1, .1 to .2 and so on; the oldest beyond <see cref="KeptRuns"/> goes.</summary>
    private static void KeepEarlierRuns(string path, GameLog log)
    {
        var found = RegularFile.Probe(path);
        if (found == FileReadOutcome.Missing) return;
        if (found == FileReadOutcome.NotRegular)
        {
            SafeFile.SetAside(path, log, "it is not a regular file (a link or a named pipe), and the game never writes its log through one");
            return;
        }
        try
        {
            for (int n = KeptRuns - 1; n >= 1; n--)
            {
                string older = Numbered(path, n);
                if (File.Exists(older) || new FileInfo(older).LinkTarget != null) File.Move(older, Numbered(path, n + 1), overwrite: true);
            }
            File.Move(path, Numbered(path, 1), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The log of the previous run could not be kept ({e.Message}); this run's log is added to the end of {path}.");
        }
    }

    private static string Numbered(string path, int n) => path + "." + n.ToString(CultureInfo.InvariantCulture);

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
        var console = line.Level == LogLevel.Info ? Console.Out : Console.Error;
        try
        {
            console.WriteLine(text);
            if (line.Detail != null) foreach (var d in line.Detail) console.WriteLine("    " + d);
        }
        catch (IOException) { } // a closed terminal
        if (_file == null) return;

        var sb = new StringBuilder(text.Length + 32);
        sb.Append(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)).Append(' ').Append(text).Append('\n');
        if (line.Detail != null) foreach (var d in line.Detail) sb.Append("    ").Append(d).Append('\n');
        if (!_file.TryAppend(Encoding.UTF8.GetBytes(sb.ToString()), out string error) && !_failureReported)
        {
            // Said once, on the console only (the file is what fails); lines go on being tried, so the file resumes when the disk has room.
            _failureReported = true;
            try { Console.Error.WriteLine($"[warn] the log file cannot be written ({error}); until it can, the log is on the console only"); }
            catch (IOException) { }
        }
    }

    public void Dispose()
    {
        _log.Written -= Write;
        _file?.Dispose();
    }
}
