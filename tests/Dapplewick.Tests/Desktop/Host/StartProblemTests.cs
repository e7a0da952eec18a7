using System.Diagnostics;
using System.Runtime.Versioning;
using Dapplewick.Tests.Engine.Storage;

namespace Dapplewick.Tests.Desktop.Host;

/// <summary>
/// The real game started where it cannot play: no display, no OpenGL 3.3, another copy on the same folder, a saved
/// file it may not read, a full disk. Each time it says why in one line, exits with a code that says it did not
/// play, and loses nothing.
/// </summary>
public class StartProblemTests
{
    private const string Playing = "Save file not found";

    public static TheoryData<string, string> MissingDisplays => new()
    {
        { "unset", "DISPLAY is not set" },
        { "nobody answers", "does not answer" },
    };

    public static TheoryData<string, string> DisplaysWithoutGl => new()
    {
        { "no GLX", "has no OpenGL" },
        { "OpenGL 2.1", "OpenGL 3.3 is not available" },
    };

    [Theory]
    [MemberData(nameof(MissingDisplays))]
    public void Without_a_display_the_game_says_what_is_missing_and_touches_nothing(string display, string said) =>
        StartsWithout(display, said);

    [NeedsToolsTheory("Xvfb")]
    [MemberData(nameof(DisplaysWithoutGl))]
    public void On_a_display_without_OpenGL_3_3_the_game_says_what_is_missing_and_touches_nothing(string display, string said) =>
        StartsWithout(display, said);

    private static void StartsWithout(string display, string said)
    {
        using var server = display switch
        {
            "no GLX" => new VirtualDisplay("-extension", "GLX"),
            "OpenGL 2.1" => new VirtualDisplay(),
            _ => null,
        };
        var environment = new Dictionary<string, string?>
        {
            ["DISPLAY"] = display == "unset" ? null : server?.Name ?? ":" + (4000 + Environment.ProcessId % 1000),
        };
        if (display == "OpenGL 2.1") environment["MESA_GL_VERSION_OVERRIDE"] = "2.1";

        using var dir = new TempFolder();
        string data = dir["data"];
        var run = GameProcess.Run(["--frames", "30", "--data-dir", data], environment);

        Assert.Equal(1, run.Exit); // not a crash (139), not a normal end
        string line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(said, line);
        Assert.Contains("--headless runs the game without a window", line);
        Assert.False(Directory.Exists(data), "the data directory was touched");
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_says_so_and_leaves_the_first_one_s_files_alone()
    {
        using var dir = new TempFolder();
        using var first = new GameProcess(["--headless", "--frames", "100000000", "--data-dir", dir.Path]);
        first.WaitForOutput(Playing);
        Settled(dir.Path); // its first saves are written just after the frame that asked for them
        // Held still (its lock kept), so whatever changes in the folder from here on is the second copy's doing; a
        // write already under way when it stops still ends, hence the settling again.
        first.Signal("STOP");
        var before = Settled(dir.Path);

        var second = GameProcess.Run(["--headless", "--frames", "30", "--data-dir", dir.Path]);
        Assert.Equal(1, second.Exit);
        Assert.Contains("already running on the folder", second.Errors);
        Assert.Contains("--data-dir", second.Errors);
        Assert.Equal(before, Snapshot(dir.Path)); // no log turned over, no save written

        // A copy that dies without a word leaves no lock behind: the next start plays.
        first.Signal("KILL");
        first.WaitForExit();
        var third = GameProcess.Run(["--headless", "--frames", "30", "--data-dir", dir.Path]);
        Assert.Equal(0, third.Exit);
        Assert.Contains("Quitting: the last of 30 frames.", third.Output);
    }

    [NeedsToolsFact("Xvfb")]
    public void A_second_copy_with_a_window_shows_why_it_cannot_start_and_quits()
    {
        using var display = new VirtualDisplay();
        using var dir = new TempFolder();
        using var first = new GameProcess(["--headless", "--frames", "100000000", "--data-dir", dir.Path]);
        first.WaitForOutput(Playing);

        string shot = dir["notice.png"];
        var second = GameProcess.Run(["--frames", "20", "--screenshot", shot, "--data-dir", dir.Path],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name });
        Assert.Equal(1, second.Exit);
        Assert.Contains("already running on the folder", second.Errors);
        Assert.True(File.Exists(shot), "the notice was not drawn in the window");
        Assert.False(File.Exists(dir["dapplewick.log.1"]), "the second copy turned the first one's log over");
    }

    [NeedsToolsFact("setpriv")]
    [SupportedOSPlatform("linux")]
    public void A_preferences_file_the_game_may_not_read_is_reported_and_left_exactly_as_it_is()
    {
        using var dir = new TempFolder();
        Assert.Equal(0, GameProcess.Run(["--headless", "--frames", "20", "--data-dir", dir.Path]).Exit);
        string prefs = dir["prefs.json"];
        byte[] saved = File.ReadAllBytes(prefs);

        // Taken away the way a careless chmod or a copy from another user's account does; root reads anything, so
        // the game then runs as a user of its own.
        var wrapper = OtherUser.Wrap(dir.Path);
        File.SetUnixFileMode(prefs, UnixFileMode.None);
        var run = GameProcess.Run(["--headless", "--frames", "20", "--data-dir", dir.Path], wrapper: wrapper);

        Assert.Equal(1, run.Exit);
        Assert.Contains($"may not read the saved progress in '{prefs}' (permission denied). Nothing was changed.", run.Errors);
        File.SetUnixFileMode(prefs, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(saved, File.ReadAllBytes(prefs));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
    }

    [NeedsToolsFact("unshare")]
    public void On_a_full_disk_the_game_plays_and_quits_without_aborting()
    {
        using var dir = new TempFolder();
        string data = dir["full"];
        Directory.CreateDirectory(data);
        // A tiny disk of its own, filled up before the game starts (a namespace of its own, so no root is needed).
        string script = $"mount -t tmpfs -o size=256k tmpfs '{data}' && (dd if=/dev/zero of='{data}/filler' bs=4k 2>/dev/null; true) && exec \"$0\" \"$@\"";
        var run = GameProcess.Run(["--headless", "--frames", "120", "--data-dir", data], wrapper: ["unshare", "-rm", "sh", "-c", script]);

        Assert.Equal(0, run.Exit); // not 134 (aborted)
        Assert.Contains("No space left on device", run.Errors);
        Assert.Contains("Quitting: the last of 120 frames.", run.Output);
        Assert.DoesNotContain("Unhandled exception", run.Errors);
    }

    /// <summary>The folder's snapshot once it has stopped changing for a moment.</summary>
    private static string Settled(string folder)
    {
        var watch = Stopwatch.StartNew();
        string last = Snapshot(folder);
        while (watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(300);
            string now = Snapshot(folder);
            if (now == last) return now;
            last = now;
        }
        return last;
    }

    private static string Snapshot(string folder) => string.Join("\n", Directory.GetFileSystemEntries(folder).Order(StringComparer.Ordinal)
        .Where(p => !p.EndsWith(".log", StringComparison.Ordinal) && !p.EndsWith("analytics.log", StringComparison.Ordinal))
        .Select(p => $"{Path.GetFileName(p)} {File.GetLastWriteTimeUtc(p):O} {new FileInfo(p).Length}")
        .Append($"logs: {string.Join(",", Directory.GetFiles(folder, "*.log*").Select(Path.GetFileName).Order(StringComparer.Ordinal))}"));
}

/// <summary>Runs a process as an ordinary user when the tests run as root, who may read any file.</summary>
internal static class OtherUser
{
    private const int Nobody = 65534;

    /// <summary>A wrapper for <see cref="GameProcess"/> (null when the tests are not root), with <paramref name="folder"/> handed to that user.</summary>
    public static IReadOnlyList<string>? Wrap(string folder)
    {
        if (Environment.UserName != "root" && !IsRoot()) return null;
        Chown(folder);
        return ["setpriv", $"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups"];
    }

    private static bool IsRoot() => File.ReadAllText("/proc/self/status").Split('\n').Any(l => l.StartsWith("Uid:\t0\t", StringComparison.Ordinal));

    private static void Chown(string folder)
    {
        using var p = System.Diagnostics.Process.Start("chown", ["-R", $"{Nobody}:{Nobody}", folder]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
