using Dapplewick.Engine.Core;
using Dapplewick.Engine.Storage;
using Dapplewick.Game;
using Dapplewick.Game.Autoplay;
using Dapplewick.Game.Common;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Store;

namespace Dapplewick.Tests.Game.Store;

/// <summary>
/// The game killed at random moments of play — between frames, or in the middle of one of its saves — and opened
/// again on the same data directory. 12 moments by default; DAPPLEWICK_CRASH_RUNS for long runs.
/// </summary>
[Collection(GameCollection.Name)]
public class DroppedWorldTests
{
    private static int Runs => int.TryParse(Environment.GetEnvironmentVariable("DAPPLEWICK_CRASH_RUNS"), out var n) && n > 0 ? n : 12;

    [Fact]
    public void The_game_opens_and_plays_on_after_being_killed_at_any_moment()
    {
        var rng = new Random(4242);
        for (int run = 0; run < Runs; run++)
        {
            var dir = Directory.CreateTempSubdirectory("dapplewick-crash-").FullName;
            try { KillAndReopen(dir, rng.Next(), rng); }
            finally { Directory.Delete(dir, true); }
        }
    }

    private static void KillAndReopen(string dir, int seed, Random rng)
    {
        // Play for a while, then die: either between two frames (whatever is being written stops where it is), or
        // inside a save at some write and step.
        var world = GameBoot.Start(DataDirectory.OpenAt(dir), new AutoplayBot(seed), seed);
        world.ThrowOnComponentException = true;
        int frames = rng.Next(200, 6000);
        bool midSave = rng.Next(2) == 0;
        var step = (WriteStep)rng.Next(Enum.GetValues<WriteStep>().Length);
        int spared = rng.Next(0, 40);
        var saves = world.Saves();
        try
        {
            using (midSave ? SafeFile.CrashAt(step, spared) : null)
                for (int f = 0; f < frames && !saves.Stopped; f++) world.Step(1f / 60f);
        }
        catch (Exception e) when (IsSimulatedCrash(e)) { } // a save made on the spot (outside the save writer) died there
        saves.Abandon();

        var again = GameBoot.Start(DataDirectory.OpenAt(dir), new AutoplayBot(seed + 1), seed + 1);
        try { PlayOn(again, dir, seed, midSave ? $"killed at {step} after {spared}" : "killed", frames); }
        finally { again.Saves().Finish(TimeSpan.FromSeconds(30)); }
    }

    private static void PlayOn(World again, string dir, int seed, string how, int frames)
    {
        again.ThrowOnComponentException = true;
        for (int f = 0; f < 5; f++) again.Step(1f / 60f);
        again.Saves().WaitUntilIdle();
        Assert.False(again.Log.Contains("could not be read", LogLevel.Error), $"seed {seed}: a saved file could not be read after the crash");
        foreach (var r in SaveManager.Instance!.stickerDatas) Assert.True(r.IsFinite);
        var state = SavedState.AssertAgrees(dir, $"seed {seed}, {how} after {frames} frames");
        int level = state.Level;
        Assert.Equal(level, LevelManager.Instance!.currentLevel);

        // And play goes on: another sticker is stuck on (or the game was already at its very end).
        bool finished = again.Scenes.ActiveIndex == again.Scenes.Count - 1 && ItemManager.Instance!.acceptedGadgetNumber >= ItemManager.Instance.spawnedGadgets.Length;
        for (int f = 0; f < 6000 && !finished && LevelManager.Instance!.currentLevel == level; f++) again.Step(1f / 60f);
        Assert.True(finished || LevelManager.Instance!.currentLevel > level, $"seed {seed}: play did not go on after the crash");
    }

    private static bool IsSimulatedCrash(Exception e)
    {
        for (var x = e; x != null; x = x.InnerException)
            if (x is SimulatedCrashException) return true;
        return false;
    }
}
