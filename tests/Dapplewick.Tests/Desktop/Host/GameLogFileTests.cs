/*
 * Checks the log file on disk, from whole game processes down to a sink attached to a bare log.
 * The tests cover the shifting of older logs to numbered names at each start, the thinning out of
 * a repeated exception, and the escaping of text that came from a file. Each test writes into its
 * own temporary folder and reads the files back once the sink or process has ended.
 */
using System.Text;
using Dapplewick.Desktop.Host;
using Dapplewick.Engine.Core;
using Dapplewick.Game;
using Dapplewick.Tests.Engine.Storage;
using Dapplewick.Tests.Game;

namespace Dapplewick.Tests.Desktop.Host;

/// <summary>The log file a person reads after something went wrong: the crashed run's log is still there, one fault is one entry, and nothing read from a file can forge a line.</summary>
[Collection(GameCollection.Name)]
public sealed class GameLogFileTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private string LogFile => _dir[LogSink.FileName];

    [Fact]
    public void The_log_of_a_run_that_was_killed_is_kept_when_the_game_starts_again()
    {
        // The huge frame count keeps the run from ending by itself before it is killed.
        using (var first = new GameProcess(["--headless", "--frames", "100000000", "--data-dir", _dir.Path]))
        {
            // Waiting for this line makes sure the game is well under way before the signal.
            first.WaitForOutput("Save file not found");
            // KILL cannot be handled by the process, so whatever the log holds afterwards had
            // already been written out.
            first.Signal("KILL");
            first.WaitForExit();
        }
        Assert.Equal(0, GameProcess.Run(["--headless", "--frames", "10", "--data-dir", _dir.Path]).Exit);

        Assert.Contains("Dapplewick headless: 100000000 frames", File.ReadAllText(LogFile + ".1"));
        Assert.Contains("Dapplewick headless: 10 frames", File.ReadAllText(LogFile));
    }

    [Fact]
    public void The_last_three_runs_are_kept_besides_this_one()
    {
        for (int run = 1; run <= 5; run++)
        {
            var log = new GameLog();
            using (new LogSink(log, _dir.Path)) log.Info($"run {run}");
        }
        // The last five characters are the message itself, which drops whatever the log puts
        // before it on the line. After five runs, run 1 has fallen off the end.
        Assert.Equal(["run 5", "run 4", "run 3", "run 2"],
            new[] { "", ".1", ".2", ".3" }.Select(n => File.ReadAllText(LogFile + n).Trim()[^5..]).ToArray());
        Assert.False(File.Exists(LogFile + ".4"));
    }

    private sealed class Faulty : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("the lamp has no bulb");
    }

    [Fact]
    public void An_exception_thrown_every_frame_is_logged_once_with_its_stack_then_counted()
    {
        var world = new World();
        world.Scenes.Add("Bench", w => w.CreateObject("Lamp").AddComponent<Faulty>());
        world.LoadSceneNow(0);
        using (new LogSink(world.Log, _dir.Path))
        {
            for (int i = 0; i < 600; i++) world.Step();
            // The quit comes while the sink is still attached, because the total of 600 is written
            // at this point.
            GameBoot.Shutdown(world, "the test's quit");
        }

        var lines = File.ReadAllLines(LogFile);
        var mentions = lines.Where(l => l.Contains("the lamp has no bulb", StringComparison.Ordinal)).ToArray();
        Assert.Equal(4, mentions.Length); // the first time, the 10th, the 100th, and the total at the quit
        int first = Array.FindIndex(lines, l => l.Contains("Faulty.OnFrame on 'Lamp': InvalidOperationException: the lamp has no bulb", StringComparison.Ordinal));
        // The stack follows its entry as indented lines, and that indent is what marks where the
        // entry ends.
        Assert.StartsWith("    ", lines[first + 1]);
        Assert.Contains(lines.Skip(first + 1).TakeWhile(l => l.StartsWith("    ", StringComparison.Ordinal)), l => l.Contains("at ") && l.Contains("Faulty.OnFrame"));
        Assert.Contains("10 times so far", mentions[1]);
        Assert.Contains("100 times so far", mentions[2]);
        Assert.Contains("600 times in all", mentions[3]);
    }

    [Fact]
    public void Control_characters_and_line_breaks_from_a_saved_file_are_escaped_in_the_log()
    {
        // A hand-edited preferences file whose key carries a line break, a forged log line and a terminal escape.
        File.WriteAllText(_dir["prefs.json"], """{"ints": {"coins\n2030-01-01 00:00:00.000 [error] forged\u001b[2J\u2028": "many"}}""");
        using (var game = new GameHarness(_dir.Path))
        using (new LogSink(game.World.Log, _dir.Path))
            game.Step(2);

        string text = File.ReadAllText(LogFile, Encoding.UTF8);
        // A forged entry would succeed only by starting a line of its own, so the line starts are
        // what is checked.
        Assert.DoesNotContain(text.Split('\n'), l => l.StartsWith("2030-01-01", StringComparison.Ordinal));
        Assert.DoesNotContain('\u001b', text);
        Assert.DoesNotContain('\u2028', text);
        // The key must still be readable in escaped form: the verbatim string expects a backslash
        // and an n, not a line break.
        Assert.Contains(@"coins\n2030-01-01 00:00:00.000 [error] forged\u001B[2J\u2028", text);
    }
}
