using System.Diagnostics;
using System.Text.Json;
using Dapplewick.Engine.Storage;
using Dapplewick.Tests.Engine.Storage;
using Dapplewick.Engine.Core;

namespace Dapplewick.Tests.Desktop.Host;

/// <summary>
/// Every way out of the real game — a signal, the last of --frames, Esc in the window — saves what the game holds
/// and ends the analytics session, and the next start finds it all. The reminder channel's mark ("NotifyChannel") is
/// set at start and never saved by the game itself, so it is on the disk only when the quit saved it.
/// </summary>
public class QuittingTests
{
    private const string Playing = "Save file not found"; // the workshop's first frame has run

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_signal_quits_cleanly_and_the_next_start_finds_what_was_set(string signal)
    {
        using var dir = new TempFolder();
        using (var game = new GameProcess(["--headless", "--frames", "100000000", "--data-dir", dir.Path]))
        {
            game.WaitForOutput(Playing);
            game.Signal(signal);
            Assert.Equal(0, game.WaitForExit());
            Assert.Contains($"Quitting: SIG{signal}.", game.StandardOutput);
        }
        string channel = AssertSavedAndSessionEnded(dir.Path);

        // The start after: the channel is not registered again, and the quit run's log is kept beside the new one.
        var again = GameProcess.Run(["--headless", "--frames", "30", "--data-dir", dir.Path]);
        Assert.Equal(0, again.Exit);
        Assert.Equal(channel, AssertSavedAndSessionEnded(dir.Path));
        Assert.Contains($"Quitting: SIG{signal}.", File.ReadAllText(dir["dapplewick.log.1"]));
        Assert.Contains("Quitting: the last of 30 frames.", File.ReadAllText(dir["dapplewick.log"]));
    }

    [Fact]
    public void The_last_of_the_frames_asked_for_saves_like_any_quit()
    {
        using var dir = new TempFolder();
        var run = GameProcess.Run(["--headless", "--frames", "20", "--data-dir", dir.Path]);
        Assert.Equal(0, run.Exit);
        AssertSavedAndSessionEnded(dir.Path);
    }

    public static TheoryData<string> WindowWaysOut => new() { "Esc", "SIGTERM", "frames" };

    [NeedsToolsTheory("Xvfb", "xdotool")]
    [MemberData(nameof(WindowWaysOut))]
    public void The_window_saves_on_every_way_out(string way)
    {
        using var display = new VirtualDisplay();
        using var dir = new TempFolder();
        var args = new List<string> { "--data-dir", dir.Path };
        if (way == "frames") args.AddRange(["--frames", "90"]);
        using (var game = new GameProcess(args, new Dictionary<string, string?> { ["DISPLAY"] = display.Name }))
        {
            game.WaitForOutput(Playing);
            if (way == "Esc") PressEscape(display.Name);
            if (way == "SIGTERM") game.Signal("TERM");
            Assert.Equal(0, game.WaitForExit());
            Assert.Contains(way switch
            {
                "frames" => "Quitting: the last of 90 frames.",
                "Esc" => "Quitting: the player quit with Esc.",
                _ => $"Quitting: {way}.",
            }, game.StandardOutput);
        }
        AssertSavedAndSessionEnded(dir.Path);
    }

    /// <summary>Checks the saved preferences and the analytics log after a quit; the reminder channel's mark.</summary>
    private static string AssertSavedAndSessionEnded(string dataDir)
    {
        var prefs = PreferenceStore.Load(dataDir, new GameLog());
        Assert.True(prefs.HasKey("NotifyChannel"), "the preferences set during play were not saved at the quit");
        var lines = File.ReadAllLines(Path.Combine(dataDir, "analytics.log"));
        using var last = JsonDocument.Parse(lines[^1]);
        Assert.Equal("kit_session_end", last.RootElement.GetProperty("event").GetString());
        return prefs.GetString("NotifyChannel");
    }

    private static void PressEscape(string display)
    {
        var window = Xdotool(display, "search", "--sync", "--name", "^Dapplewick$").Split('\n')[0];
        Xdotool(display, "mousemove", "--window", window, "100", "100", "key", "Escape");
    }

    private static string Xdotool(string display, params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        using var p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return output;
    }
}
