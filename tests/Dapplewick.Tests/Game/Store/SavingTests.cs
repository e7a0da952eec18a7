using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics;
using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Storage;
using Dapplewick.Game.Common;
using Dapplewick.Game.Content.Art;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Store;
using Dapplewick.Game.Unlocks;
using Dapplewick.Game.Workshop;
using Xunit.Abstractions;

namespace Dapplewick.Tests.Game.Store;

/// <summary>
/// How the game's saves reach the disk: after each frame, in an order that never lets a file name what is not there
/// yet, without the frame waiting for the disk, and, when the disk refuses, with a message in the window and nothing
/// lost or written out of order.
/// </summary>
[Collection(GameCollection.Name)]
public class SavingTests(ITestOutputHelper output)
{
    /// <summary>A fresh game with the first gadget on the bench, <paramref name="stuckOn"/> of its two stickers made and the next one ready to stick on.</summary>
    private static GameHarness Placing(int stuckOn, string? dir = null)
    {
        var game = new GameHarness(dir);
        UniqueStickersOff();
        LevelManager.Instance!.popUpShowed = 1;
        game.Step(3);
        game.TapWorkshop();
        for (int i = 0; i < stuckOn; i++) game.MakeSticker();
        ReachPlacement(game);
        return game;
    }

    /// <summary>Plays until everything asked for is on the disk (a refused save is tried again after a second of real time).</summary>
    private static void UntilSaved(GameHarness game)
    {
        var saves = game.World.Saves();
        var watch = Stopwatch.StartNew();
        while ((saves.HasPending || saves.Problem != null) && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            game.Step();
            Thread.Sleep(5);
        }
        Assert.False(saves.HasPending, "the saves never went through");
    }

    private static void UniqueStickersOff() => UniqueStickers.Instance!.counter = -100;

    private static void ReachPlacement(GameHarness game)
    {
        game.PaintUpToPlacement();
        game.Seconds(0.8f); // the sticker glides into place and the stick button grows in
    }

    private static string Records(GameHarness game) => SaveManager.Instance!.RecordFilePath;
    private static int LevelOnDisk(GameHarness game) => PreferenceStore.Load(game.DataDir, new GameLog()).GetInt("lvl");
    private static int RecordsOnDisk(GameHarness game) => StickerRecordFile.Read(File.ReadAllBytes(Records(game))).Count;

    [Fact]
    public void The_stick_on_writes_the_images_then_the_record_then_the_preferences_once_however_often_they_were_asked()
    {
        using var game = Placing(1);
        var written = new ConcurrentQueue<string>();
        var painter = Painter.Instance!;
        using (SafeFile.FailWrites(path => { written.Enqueue(Path.GetFileName(path)); return null; }))
        {
            game.Input.Tap(game.ScreenOf(painter.stickButton!));
            for (int f = 0; f < 10 && written.IsEmpty; f++) game.Step();
        }
        // That frame stuck the sticker on, counted the level, finished the gadget and stored the next sticker's
        // index: five saves of the preferences were asked in it.
        Assert.Equal(0, ItemManager.Instance!.gadgetAccepted);
        var record = SaveManager.Instance!.stickerDatas[^1];
        string image = Path.GetFileName(record.filePath);
        int parts = StickerDesigns.All[record.prefabNumber].StageCount;
        var expected = Enumerable.Range(0, parts).Select(k => image + k)
            .Append(Path.GetFileName(Records(game))).Append(PreferenceStore.FileName);
        Assert.Equal(expected, written);
        Assert.Equal((2, 2), (LevelOnDisk(game), RecordsOnDisk(game)));
    }

    [Fact]
    public void A_frame_never_waits_for_a_slow_disk_and_the_order_holds_while_it_is_slow()
    {
        using var game = Placing(1);
        var painter = Painter.Instance!;
        var world = game.World;
        using var held = new ManualResetEventSlim(false);
        var watch = Stopwatch.StartNew();
        using (SafeFile.FailWrites(_ => { held.Wait(TimeSpan.FromSeconds(20)); return null; }))
        {
            game.Input.Tap(game.ScreenOf(painter.stickButton!));
            // A minute of play while the disk takes nothing: every frame returns.
            for (int f = 0; f < 60; f++) world.Step(GameHarness.Frame);
        }
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(15), "the frames waited for the disk");
        Assert.Equal(2, LevelManager.Instance!.currentLevel);
        Assert.True(world.Saves().HasPending);
        Assert.Equal((1, 1), (LevelOnDisk(game), RecordsOnDisk(game))); // nothing of the stick-on is on the disk yet

        held.Set();
        Assert.True(world.Saves().WaitUntilIdle());
        game.Step();
        Assert.Equal((2, 2), (LevelOnDisk(game), RecordsOnDisk(game)));
        SavedState.AssertAgrees(game.DataDir, "after a slow disk");
    }

    [Fact]
    public void A_quit_writes_what_the_last_frame_asked_to_save()
    {
        using var game = new GameHarness();
        game.Step(3);
        game.Input.Tap(new Vector2(270, 560));
        // The frames that take the gadget, and straight away the quit, without waiting for the disk in between.
        for (int f = 0; f < 3; f++) game.World.Step(GameHarness.Frame);
        Assert.Equal(1, ItemManager.Instance!.gadgetAccepted);
        Assert.True(game.World.Saves().Finish(TimeSpan.FromSeconds(30)));
        Assert.Equal(1, PreferenceStore.Load(game.DataDir, new GameLog()).GetInt("gadgetAccepted0"));
    }

    public static TheoryData<string, Exception> Refusals() => new()
    {
        { "No space left on device", new IOException("No space left on device : '/x'") },
        { "Read-only file system", new IOException("Read-only file system : '/x'") },
        { "Permission denied", new UnauthorizedAccessException("Access to the path '/x' is denied.") },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_disk_that_refuses_shows_a_message_keeps_everything_and_saves_it_in_order_once_it_takes_it(string reason, Exception refusal)
    {
        using var game = Placing(0);
        var painter = Painter.Instance!;
        var notice = game.World.FindFirst<SaveProblemNotice>()!;
        var before = File.ReadAllBytes(Records(game));
        using (SafeFile.FailWrites(_ => refusal))
        {
            game.Click(painter.stickButton!);
            game.Step(2);
            Assert.NotNull(notice.Shown);
            Assert.True(notice.card!.ActiveInHierarchy);
            Assert.Equal(game.DataDir, notice.folderText!.Text);
            Assert.Equal(reason + ".", notice.reasonText!.Text);
            Assert.True(game.World.Log.Contains("Could not save to", LogLevel.Error));

            // The game plays on; the second sticker, which finishes the gadget, is kept too while nothing can be written.
            game.MakeSticker();
            game.Step(2);
            Assert.Equal((2, 0), (LevelManager.Instance!.currentLevel, ItemManager.Instance!.gadgetAccepted));
            Assert.Equal(before, File.ReadAllBytes(Records(game)));
            Assert.Equal(0, LevelOnDisk(game));
            Assert.Empty(Directory.GetFiles(game.DataDir, "*.tmp-*"));
            Assert.True(notice.card.ActiveInHierarchy);
            // Both stickers keep what they were painted with while their images are not on the disk.
            Thread.Sleep(100);
            game.Step(2);
            Assert.Equal(2, StuckStickerSettler.Of(SaveManager.Instance!).WaitingCount);
        }

        // The disk takes files again: everything is written at the next try, and the card goes away.
        UntilSaved(game);
        SavedStickerPictures.UntilSettled(game);
        Assert.Null(notice.Shown);
        Assert.False(notice.card!.ActiveInHierarchy);
        Assert.Equal((2, 2), (LevelOnDisk(game), RecordsOnDisk(game)));
        Assert.True(game.World.Log.Contains("Saving works again"));
        SavedState.AssertAgrees(game.DataDir, $"after '{reason}'");
    }

    [Fact]
    public void The_card_s_button_puts_it_away_until_saving_fails_in_another_way()
    {
        using var game = Placing(0);
        var notice = game.World.FindFirst<SaveProblemNotice>()!;
        Exception refusal = new IOException("No space left on device : '/x'");
        using (SafeFile.FailWrites(_ => refusal))
        {
            game.Click(Painter.Instance!.stickButton!);
            game.Step(2);
            Assert.True(notice.card!.ActiveInHierarchy);
            var ok = notice.card.Transform.Children.Select(c => c.Object).Single(o => o.Name == "OK Button");
            game.Click(ok);
            Assert.False(notice.card.ActiveInHierarchy);
            Assert.Equal(ActionType.Selecting, Painter.Instance!.CurrentAction); // the tap went to the card, not the workshop
            // Tried again and refused again the same way: it stays away.
            var saves = game.World.Saves();
            int tries = 0;
            saves.ProblemChanged += _ => tries++;
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < TimeSpan.FromSeconds(1.3)) { game.Step(); Thread.Sleep(5); }
            Assert.False(notice.card.ActiveInHierarchy);
            refusal = new IOException("Read-only file system : '/x'");
            watch.Restart();
            while (!notice.card.ActiveInHierarchy && watch.Elapsed < TimeSpan.FromSeconds(5)) { game.Step(); Thread.Sleep(5); }
            Assert.True(notice.card.ActiveInHierarchy);
            Assert.Equal("Read-only file system.", notice.reasonText!.Text);
        }
        UntilSaved(game);
    }

    /// <summary>A real full disk: a small memory file system, where this machine lets the test mount one.</summary>
    [Fact]
    public void On_a_really_full_disk_the_sticker_waits_in_memory_and_is_saved_once_there_is_room()
    {
        string mount = Path.Combine(Path.GetTempPath(), "dapplewick-full-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(mount);
        if (!Run("mount", $"-t tmpfs -o size=3m tmpfs {mount}"))
        {
            output.WriteLine("No small disk could be mounted here (needs the rights to mount); the injected refusals above stand in for it.");
            Directory.Delete(mount);
            return;
        }
        try
        {
            string dir = Path.Combine(mount, "data");
            using var game = Placing(0, dir);
            // Fill the disk to the last byte.
            string filler = Path.Combine(mount, "filler");
            var fill = new FileStream(filler, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1);
            var block = new byte[64 * 1024];
            try { while (true) fill.Write(block); } catch (IOException) { }
            try { while (true) fill.Write(block, 0, 1); } catch (IOException) { }
            try { fill.Dispose(); } catch (IOException) { }
            game.Click(Painter.Instance!.stickButton!);
            game.Step(2);
            var notice = game.World.FindFirst<SaveProblemNotice>()!;
            Assert.Equal("No space left on device.", notice.reasonText!.Text);
            Assert.Equal((0, 0), (LevelOnDisk(game), RecordsOnDisk(game)));
            Assert.Empty(Directory.GetFiles(dir, "*.tmp-*"));

            File.Delete(filler);
            UntilSaved(game);
            Assert.Null(notice.Shown);
            Assert.Equal((1, 1), (LevelOnDisk(game), RecordsOnDisk(game)));
            SavedState.AssertAgrees(dir, "after a full disk");
        }
        finally
        {
            Run("umount", mount);
            try { Directory.Delete(mount, true); } catch (IOException) { }
        }
    }

    private static bool Run(string command, string arguments)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(command, arguments) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit(10_000);
            return p.HasExited && p.ExitCode == 0;
        }
        catch (Win32Exception) { return false; }
    }
}
