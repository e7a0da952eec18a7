/*
 * Puts unusual or unreadable files where the game keeps its data, starts a GameHarness on that
 * folder and checks the log, the files and the state that follow. The two theories start the game
 * twice on one folder: the second start shows that the first left it usable, or that nothing was
 * lost while reading was refused. WithinSeconds guards the cases in which a read might never
 * return. The last two tests need no data folder: they step the world of NoticeScene by hand and
 * look at its QuitRequest.
 */
using System.Numerics;
using Dapplewick.Engine.Input;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Storage;
using Dapplewick.Game;
using Dapplewick.Game.Common;
using Dapplewick.Game.Content;
using Dapplewick.Game.Kit;
using Dapplewick.Game.Services;
using Dapplewick.Game.Store;
using Dapplewick.Tests.Engine.Storage;

namespace Dapplewick.Tests.Game.Store;

/// <summary>
/// The game opened on a data directory where its files are not what it wrote: links to files elsewhere or to an
/// endless device, named pipes, folders, files it may not read. It never hangs, never reads or writes outside the
/// folder, sets aside what is not its own with a log line, and stops with a message rather than play over a save it
/// may not read.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class SpecialFileTests : IDisposable
{
    private readonly TempFolder _data = new();
    /// <summary>
    /// Holds the targets of links, apart from the data folder, so that a write through a link can
    /// be noticed.
    /// </summary>
    private readonly TempFolder _outside = new();

    public void Dispose()
    {
        _data.Dispose();
        _outside.Dispose();
    }

    private static readonly string RecordFileName = SaveManager.RecordFilePrefix + "Workbench" + SaveManager.RecordFileExtension;

    public static TheoryData<string, string> FilesAndKinds()
    {
        var data = new TheoryData<string, string>();
        // Six files by four kinds make 24 cases. "Star 00" is a sticker's image and the other five
        // are data files, which is why the test treats it apart.
        foreach (var file in new[] { PreferenceStore.FileName, RecordFileName, NotificationService.FileName, TamskDataManager.FileName, StickerInProgressFile.FileName, "Star 00" })
            foreach (var kind in new[] { "link to a file outside", "link to /dev/zero", "named pipe", "folder" })
                data.Add(file, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(FilesAndKinds))]
    public void Something_else_in_place_of_a_saved_file_is_set_aside_and_play_goes_on(string file, string kind)
    {
        // An image is looked for when a saved sticker refers to it, so one is seeded first; its
        // real file is then deleted to make room for the special one.
        if (file == "Star 00") StickerStoreTests.SeedOneSticker(_data.Path);
        string path = _data[file];
        if (File.Exists(path)) File.Delete(path);
        // Null when the kind has no file outside to compare afterwards.
        string? outsideTarget = RegularFileTests.MakeSpecial(kind, path, _outside.Path);

        WithinSeconds(60, () =>
        {
            using (var game = new GameHarness(_data.Path))
            {
                game.Step(5);
                SavedStickerPictures.WaitForPictures(game);
                bool image = file == "Star 00";
                // The two cases log different words: an image is reported by its path and what it
                // is, a data file as put aside. On failure the whole log becomes the message.
                Assert.True(game.World.Log.Contains(image ? $"A saved sticker image {path} is a" : $"'{path}' aside"),
                    string.Join("\n", game.World.Log.Lines.Select(l => l.Text)));
                if (image) Assert.Single(SaveManager.Instance!.stickerDatas); // the sticker is kept, that part shows unpainted
                // Shut down in the regular way, so that the second start finds the files as a
                // finished run leaves them.
                GameBoot.Shutdown(game.World, "the test's quit");
            }
            if (outsideTarget != null) Assert.Equal("not the game's", File.ReadAllText(outsideTarget));

            // The start after finds only the game's own files (an image that was not there stays missing).
            using var again = new GameHarness(_data.Path);
            again.Step(5);
            Assert.DoesNotContain(again.World.Log.Lines, l => l.Text.Contains(" aside", StringComparison.Ordinal));
        });
    }

    public static TheoryData<string> SavedFiles => new() { PreferenceStore.FileName, RecordFileName, NotificationService.FileName, TamskDataManager.FileName, StickerInProgressFile.FileName };

    [Theory]
    [MemberData(nameof(SavedFiles))]
    public void A_saved_file_the_game_may_not_read_stops_the_start_and_is_left_as_it_is(string file)
    {
        using (var game = new GameHarness(_data.Path))
        {
            game.Step(5);
            // This file exists while a sticker is being made, so the run has to paint before it
            // shuts down.
            if (file == StickerInProgressFile.FileName) game.StartPainting().PaintAcross();
            GameBoot.Shutdown(game.World, "the test's quit");
        }
        // Written by hand so that there is a file with contents to refuse and to compare.
        if (file == TamskDataManager.FileName) File.WriteAllText(_data[file], """{"rewarded_watched": 2, "small_revenues": {}}""");
        byte[] saved = File.ReadAllBytes(_data[file]);
        // Names as well as bytes are kept: a copy set aside or a new file beside the old one would
        // also break the promise that nothing was changed.
        var before = _data.FileNames();

        // The refusal lasts for this block, because the comparison after it has to read the file
        // again.
        using (RegularFile.RefuseReads(_data[file]))
        {
            // The exception must come out of the harness's constructor, before a single frame is
            // played.
            var e = Assert.Throws<UnreadableFileException>(() => new GameHarness(_data.Path));
            Assert.Equal(_data[file], e.FilePath);
            Assert.Contains("(permission denied). Nothing was changed.", e.Message);
        }
        Assert.Equal(saved, File.ReadAllBytes(_data[file]));
        Assert.Equal(before, _data.FileNames());

        // Once the permission is given back, the game opens with everything there.
        using var again = new GameHarness(_data.Path);
        again.Step(5);
        Assert.True(again.World.Prefs().HasKey("NotifyChannel"));
        if (file == StickerInProgressFile.FileName) Assert.NotNull(SaveManager.Instance!.currentSticker);
    }

    [Fact]
    public void The_notice_quits_from_its_button_and_nothing_else()
    {
        var input = new ScriptedInput();
        var world = NoticeScene.Create("Dapplewick is already running", "Another copy is using the folder.", input);
        var quit = world.FindObject("Quit")!;
        for (int i = 0; i < 30; i++) world.Step(1f / 60f); // the card pops in
        // A tap away from the button comes first and must leave QuitRequest null; otherwise the
        // tap on the button would not show that the button was the cause.
        input.Tap(new Vector2(270, 900)).Wait(2);
        for (int i = 0; i < 5; i++) world.Step(1f / 60f);
        Assert.Null(world.QuitRequest);

        var centre = quit.GetComponent<OverlayRect>()!.GetScreenRect().Center;
        input.Tap(centre).Wait(2);
        for (int i = 0; i < 5; i++) world.Step(1f / 60f);
        Assert.Equal("the player pressed Quit on the notice", world.QuitRequest);
    }

    [Fact]
    public void Esc_quits_the_notice()
    {
        var input = new ScriptedInput();
        var world = NoticeScene.Create("Dapplewick is already running", "Another copy is using the folder.", input);
        for (int i = 0; i < 3; i++) world.Step(1f / 60f);
        input.KeyTap(Key.Escape);
        for (int i = 0; i < 3; i++) world.Step(1f / 60f);
        Assert.Equal("the player pressed Esc on the notice", world.QuitRequest);
    }

    /// <summary>
    /// Runs the body on a task and waits for it with a limit, since a read that blocks inside a
    /// frame cannot be ended by counting frames. A failed assertion in the body comes out of Wait
    /// wrapped in an AggregateException, so it still fails the test.
    /// </summary>
    private static void WithinSeconds(double seconds, Action body)
    {
        var run = Task.Factory.StartNew(body, TaskCreationOptions.LongRunning);
        if (!run.Wait(TimeSpan.FromSeconds(seconds))) Assert.Fail($"The game hung for {seconds} s.");
    }
}
