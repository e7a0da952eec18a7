using System.Diagnostics;

namespace Dapplewick.Desktop.Host;

/// <summary>How long the process has been running: the start-up figure the log reports for the first frame.</summary>
public static class StartupClock
{
    /// <summary>Milliseconds since the operating system started this process.</summary>
    public static double SinceProcessStartMs()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    /// <summary>The log line of the first frame that takes input, read by the start-up benchmark.</summary>
    public static string FirstFrameLine(double ms, int savedStickers) =>
        $"First interactive frame {ms:0} ms after the process started ({savedStickers} saved stickers in this workshop).";
}
