using System.Security.Cryptography;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Storage;
using Dapplewick.Game.Content;
using Dapplewick.Game.Store;
using Dapplewick.Tests.Desktop.Host;
using Xunit.Abstractions;

namespace Dapplewick.Tests.Game.Store;

/// <summary>
/// The real game, as a process, killed (SIGKILL) while the bot plays — at random moments, at every step of the
/// writes of a stick-on and of a write of the sticker in progress — and each time started again, which must end cleanly with saves that agree: the level counts
/// the saved stickers, every image is there, nothing half-written is left, no saved sticker or image is lost or
/// changed, and nothing outside the data directory is touched.
/// A few kills by default; DAPPLEWICK_KILL_RUNS=N for N random kills and every step of the first three stick-ons.
/// DAPPLEWICK_GAME_EXE runs another build of the game (a Release build plays faster).
/// </summary>
public class KilledGameTests(ITestOutputHelper output)
{
    private static readonly int? FullRuns = int.TryParse(Environment.GetEnvironmentVariable("DAPPLEWICK_KILL_RUNS"), out var n) && n > 0 ? n : null;
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(120);

    /// <summary>A folder holding the game's home and its data directories; nothing may appear outside the data directories.</summary>
    private sealed class Sandbox : IDisposable
    {
        public string Root { get; } = Directory.CreateTempSubdirectory("dapplewick-killed-").FullName;
        public string Home => Path.Combine(Root, "home");
        public int DataDirs { get; private set; }
        public Sandbox() => Directory.CreateDirectory(Home);
        public string NewDataDir() => Path.Combine(Root, "data" + DataDirs++);

        /// <summary>Files anywhere in the sandbox but in a data directory.</summary>
        public string[] Strays() => Directory.EnumerateFileSystemEntries(Root, "*", SearchOption.AllDirectories)
            .Where(p => !Path.GetRelativePath(Root, p).StartsWith("data", StringComparison.Ordinal) && p != Home).ToArray();

        public void Dispose()
        {
            try { Directory.Delete(Root, true); } catch (IOException) { }
        }
    }

    private sealed record Outcome(int ExitCode, bool Killed, string Tail);

    /// <summary>Runs the game headless on <paramref name="data"/>; kills it (SIGKILL) after <paramref name="killAfter"/> when given.</summary>
    private static Outcome Run(Sandbox box, string data, IEnumerable<string> args, TimeSpan? killAfter = null, string? dieAt = null)
    {
        var environment = new Dictionary<string, string?>
        {
            ["HOME"] = box.Home,
            ["XDG_DATA_HOME"] = null,
            [DataDirectory.EnvironmentVariable] = null,
            [SaveWriter.DieAtVariable] = dieAt,
        };
        using var game = new GameProcess(new[] { "--headless", "--data-dir", data }.Concat(args), environment);
        bool killed = killAfter is { } wait && !game.EndsWithin(wait.TotalSeconds);
        if (killed) game.Signal("KILL");
        int exit = game.WaitForExit(StartLimit.TotalSeconds);
        var lines = game.AllOutput.Split('\n');
        return new Outcome(exit, killed, string.Join("\n", lines.TakeLast(12)));
    }

    /// <summary>What the saves hold: every record of every workshop, and a fingerprint of each image they name.</summary>
    private static (List<string> Records, Dictionary<string, string> Images) Saved(string data)
    {
        var records = new List<string>();
        var images = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var plan in GameScenes.Plans)
        {
            string file = Path.Combine(data, SaveManager.RecordFilePrefix + plan.SceneName + SaveManager.RecordFileExtension);
            if (!File.Exists(file)) continue;
            foreach (var r in StickerRecordFile.Read(File.ReadAllBytes(file)))
            {
                records.Add($"{plan.SceneName}:{r.filePath}:{r.prefabNumber}:{r.deviceID}:{r.xPos}:{r.zPos}:{r.scaleX}");
                for (int k = 0; File.Exists(r.filePath + k); k++)
                    images[r.filePath + k] = Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(r.filePath + k)));
            }
        }
        return (records, images);
    }

    private static bool GameIsDone(string data)
    {
        var prefs = PreferenceStore.Load(data, new GameLog());
        int last = GameScenes.Plans.Length - 1;
        return prefs.GetInt("scene") == last && prefs.GetInt("acceptedGadgetNumber" + last) >= GameScenes.Plans[last].Gadgets.Count;
    }

    /// <summary>Kills and checks on one data directory until it is used up; counts into its tally.</summary>
    private sealed class Tally
    {
        public int Kills, Survived, Crashes, Lost, Strays, Stickers;
        public override string ToString() =>
            $"kills {Kills}, survived {Survived}, crashed starts {Crashes}, hung starts 0, files lost or changed {Lost}, files outside the data directory {Strays}, stickers saved {Stickers}";
    }

    /// <summary>The start after a kill: it must end by itself, cleanly, with saves that agree and nothing lost since the last check.</summary>
    private static void CheckStart(Sandbox box, string data, Tally tally, ref (List<string> Records, Dictionary<string, string> Images) before, string context)
    {
        var check = Run(box, data, new[] { "--frames", "3" }); // a start that hangs fails the test in there
        if (check.ExitCode != 0) { tally.Crashes++; Assert.Fail($"{context}: the start after the kill ended with {check.ExitCode}.\n{check.Tail}"); }
        SavedState.AssertAgrees(data, context);
        var after = Saved(data);
        int lost = before.Records.Where((r, i) => i >= after.Records.Count || after.Records[i] != r).Count()
                 + before.Images.Count(i => !after.Images.TryGetValue(i.Key, out var now) || now != i.Value);
        tally.Lost += lost;
        Assert.True(lost == 0, $"{context}: {lost} saved records or images were lost or changed");
        tally.Survived++;
        tally.Stickers = Math.Max(tally.Stickers, after.Records.Count);
        before = after;
    }

    [Fact]
    public void The_game_killed_at_random_moments_of_play_starts_again_with_saves_that_agree()
    {
        int runs = FullRuns ?? 3;
        using var box = new Sandbox();
        var tally = new Tally();
        var rng = new Random(20260311);
        string data = box.NewDataDir();
        var before = (new List<string>(), new Dictionary<string, string>());
        for (int run = 0; run < runs; run++)
        {
            int seed = rng.Next(1, 100_000);
            var after = TimeSpan.FromMilliseconds(rng.Next(300, 4000));
            var played = Run(box, data, new[] { "--autoplay", "--seed", seed.ToString(), "--frames", "200000" }, killAfter: after);
            if (played.Killed) tally.Kills++;
            CheckStart(box, data, tally, ref before, $"kill {run} (seed {seed}, after {after.TotalMilliseconds} ms)");
            if (GameIsDone(data))
            {
                data = box.NewDataDir();
                before = (new List<string>(), new Dictionary<string, string>());
            }
        }
        tally.Strays = box.Strays().Length;
        output.WriteLine($"Random kills: {tally}; data directories used up: {box.DataDirs}.");
        Assert.Empty(box.Strays());
        Assert.True(tally.Kills > 0, "no run was killed");
    }

    [Fact]
    public void The_game_killed_at_each_step_of_the_writes_of_a_stick_on_starts_again_with_saves_that_agree()
    {
        // A three-part sticker's save: each image (created, half written, written, flushed, in place), then the record
        // file and the preferences staged (created, half, written, flushed), then the two renames: 25 steps.
        var moments = FullRuns != null
            ? Enumerable.Range(1, 3).SelectMany(k => Enumerable.Range(0, 26).Select(m => (k, m)))
            : new[] { (1, 7), (1, 18), (1, 22), (1, 23) };
        using var box = new Sandbox();
        var tally = new Tally();
        var passed = new HashSet<int>();
        foreach (var (k, m) in moments)
        {
            if (passed.Contains(k)) continue;
            string data = box.NewDataDir();
            var before = (new List<string>(), new Dictionary<string, string>());
            var played = Run(box, data, new[] { "--autoplay", "--seed", "7", "--frames", (4000 * k).ToString() }, dieAt: $"{k}:{m}");
            bool died = played.ExitCode != 0;
            if (died) tally.Kills++;
            else passed.Add(k); // past the last step of that stick-on's save: it ran to its end
            CheckStart(box, data, tally, ref before, $"stick-on {k}, step {m}{(died ? "" : " (not reached)")}");
        }
        tally.Strays = box.Strays().Length;
        output.WriteLine($"Kills at the steps of a stick-on: {tally}.");
        Assert.Empty(box.Strays());
        Assert.True(tally.Kills > 0, "no run died at a step of a stick-on");
    }

    [Fact]
    public void The_game_killed_at_each_step_of_a_write_of_the_sticker_in_progress_brings_that_sticker_back()
    {
        // One write of the sticker in progress: its file created, half written, written, flushed, renamed into place.
        // The K-th write of a run: the sticker as it came (1), after its first strokes (2, 3…).
        var moments = FullRuns != null
            ? Enumerable.Range(1, 4).SelectMany(k => Enumerable.Range(0, 6).Select(m => (k, m)))
            : new[] { (2, 0), (2, 1), (2, 3), (2, 4) };
        using var box = new Sandbox();
        var tally = new Tally();
        foreach (var (k, m) in moments)
        {
            string data = box.NewDataDir();
            var before = (new List<string>(), new Dictionary<string, string>());
            var played = Run(box, data, new[] { "--autoplay", "--seed", "7", "--frames", "4000" }, dieAt: $"{k}:{m}:{StickerInProgressFile.FileName}");
            bool died = played.ExitCode != 0;
            if (died) tally.Kills++;
            string context = $"write {k} of the sticker in progress, step {m}{(died ? "" : " (not reached)")}";
            CheckStart(box, data, tally, ref before, context);
            // Every write but the very first leaves a sticker to come back: the one before it, or this one.
            if (died && k > 1)
                Assert.True(File.ReadAllText(Path.Combine(data, "dapplewick.log")).Contains("Brought back the sticker in progress", StringComparison.Ordinal),
                    $"{context}: the start did not bring the sticker back");
        }
        tally.Strays = box.Strays().Length;
        output.WriteLine($"Kills at the steps of a write of the sticker in progress: {tally}.");
        Assert.Empty(box.Strays());
        Assert.True(tally.Kills > 0, "no run died at a step of a write of the sticker in progress");
    }
}
