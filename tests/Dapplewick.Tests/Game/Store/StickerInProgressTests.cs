using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Input;
using Dapplewick.Engine.Rendering;
using Dapplewick.Engine.Storage;
using Dapplewick.Game.Common;
using Dapplewick.Game.Content;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Services;
using Dapplewick.Game.Store;
using Dapplewick.Game.Unlocks;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Tests.Game.Store;

/// <summary>
/// The sticker in progress survives a quit: whenever the game closes while the player paints, peels or places, the
/// next start brings back the same sticker at the same stage, with the same paint on every canvas, in the same step.
/// </summary>
[Collection(GameCollection.Name)]
public class StickerInProgressTests
{
    /// <summary>The sticker being worked on, as the player would find it: design, step, stage, every canvas's pixels, the peel and the placing pose.</summary>
    private sealed record Kept(string Design, ActionType Action, int Stage, byte[][] Parts, byte[]?[] Films, float Peel, Vector3 Target, Vector3 Scale)
    {
        public static Kept Now()
        {
            var p = Painter.Instance!;
            var save = SaveManager.Instance!;
            int stage = p.CurrentStage;
            return new Kept(
                save.stickersPrefabs[save.currentStickerIndex].Name,
                p.CurrentAction,
                stage,
                p.stickerCanvases.Select(c => c.Texture!.Texture.Pixels.ToArray()).ToArray(),
                p.stencilCanvases.Select((c, j) => j < stage ? null : c.Texture!.Texture.Pixels.ToArray()).ToArray(),
                p.CurrentAction == ActionType.Unsticking && stage < p.stencils.Length - 1 ? p.stencilMaterials[stage].GetVector(Material.PeelVectorName).X : 0f,
                p.stickingPos!.Transform.LocalPosition,
                save.currentSticker!.Transform.LocalScale);
        }
    }

    public enum Moment
    {
        JustCame,               // in the frame the sticker came, before its first film dropped
        PaintedFirstFilm,       // a stroke on stage 0, then Esc, Esc
        HalfwayThroughAStroke,  // the mouse still down in a stroke when a signal ends the game
        RightAfterUndo,         // two strokes and a press on Undo, then Esc, Enter
        PaintedSecondFilm,      // stage 1 after a peel, then Esc and the Quit button
        HalfPeeled,             // a film dragged part of the way off
        FirstFilmJustPeeled,    // in the frame the first film came off, the next one not yet down
        LastFilmJustPeeled,     // in the frame the last film came off, before placement begins half a second later
        PlacingMovedAndResized, // dragged over the gadget and made bigger with the wheel
    }

    /// <summary>Plays a first game to <paramref name="moment"/>; returns what the player sees then and the action the start after must show.</summary>
    private static (Kept Before, ActionType Expected) PlayTo(GameHarness game, Moment moment)
    {
        var p = Painter.Instance!;
        if (moment == Moment.JustCame)
        {
            game.Step(3);
            game.TapWorkshop();
            game.Until(() => SaveManager.Instance!.currentSticker != null, what: "the sticker");
            return (Kept.Now(), ActionType.Painting);
        }
        game.StartPainting();
        game.PaintAcross();
        switch (moment)
        {
            case Moment.HalfwayThroughAStroke:
                var centre = game.StickerOnScreen();
                game.Input.Press(centre + new Vector2(-80, -40));
                for (int i = 1; i <= 6; i++) game.Input.MoveTo(centre + new Vector2(-80 + 25 * i, -40));
                game.Play();
                Assert.True(game.World.Input.PointerHeld);
                break;
            case Moment.RightAfterUndo:
                game.PaintAcross(35);
                game.Click(UIManager.Instance!.undoBtn!);
                break;
            case Moment.PaintedSecondFilm:
                game.PeelFilm();
                game.UntilPaintingAtStage(1);
                game.PaintAcross(-30);
                break;
            case Moment.HalfPeeled:
                game.PressDone();
                game.Input.Drag(new Vector2(420, 500), new Vector2(330, 500), 5);
                game.Play();
                break;
            case Moment.FirstFilmJustPeeled:
                game.PeelFilm();
                Assert.Equal((ActionType.Painting, 1), (p.CurrentAction, p.CurrentStage));
                return (Kept.Now(), ActionType.Painting);
            case Moment.LastFilmJustPeeled:
                game.PeelFilm();
                game.UntilPaintingAtStage(1);
                game.PaintAcross(20);
                game.PeelFilm();
                Assert.Equal((ActionType.Unsticking, p.stencils.Length - 1), (p.CurrentAction, p.CurrentStage));
                return (Kept.Now(), ActionType.Sticking);
            case Moment.PlacingMovedAndResized:
                game.PeelEveryFilm();
                game.Seconds(0.8f);
                game.Input.Drag(new Vector2(270, 400), new Vector2(330, 360), 8);
                game.Input.Scroll(2);
                game.Play();
                game.Seconds(1f);
                break;
        }
        return (Kept.Now(), p.CurrentAction);
    }

    private static void QuitAsThePlayer(GameHarness game, Moment moment)
    {
        switch (moment)
        {
            case Moment.PaintedFirstFilm:
            case Moment.HalfPeeled:
            case Moment.PlacingMovedAndResized:
                game.Input.KeyTap(Key.Escape);
                game.Play();
                game.Input.KeyTap(Key.Escape);
                game.Play();
                break;
            case Moment.RightAfterUndo:
                game.Input.KeyTap(Key.Escape);
                game.Play();
                game.Input.KeyTap(Key.Enter);
                game.Play();
                break;
            case Moment.PaintedSecondFilm:
                game.Input.KeyTap(Key.Escape);
                game.Play();
                game.Click(game.Scene.Overlay.QuitQuestion.FindChild("Card")!.FindChild("Quit")!);
                break;
            default:
                game.World.RequestQuit("a signal (SIGTERM)"); // the frame is finished, then the way out
                break;
        }
        Assert.NotNull(game.World.QuitRequest);
        game.Quit();
    }

    /// <summary>Drags the film being peeled on off to the left, without a press on the done button (it was pressed before the quit).</summary>
    private static void PullFilmOff(GameHarness game)
    {
        var p = Painter.Instance!;
        int stage = p.CurrentStage;
        for (int pulls = 0; p.CurrentStage == stage; pulls++)
        {
            Assert.True(pulls < 10, "the film would not come off");
            game.Input.Drag(new Vector2(500, 500), new Vector2(40, 500), 6);
            game.Play();
        }
    }

    [Theory]
    [InlineData(Moment.JustCame)]
    [InlineData(Moment.PaintedFirstFilm)]
    [InlineData(Moment.HalfwayThroughAStroke)]
    [InlineData(Moment.RightAfterUndo)]
    [InlineData(Moment.PaintedSecondFilm)]
    [InlineData(Moment.HalfPeeled)]
    [InlineData(Moment.FirstFilmJustPeeled)]
    [InlineData(Moment.LastFilmJustPeeled)]
    [InlineData(Moment.PlacingMovedAndResized)]
    public void A_quit_mid_sticker_and_the_start_after_give_back_the_same_sticker_pixel_for_pixel(Moment moment)
    {
        using var game = new GameHarness();
        var (before, expected) = PlayTo(game, moment);
        QuitAsThePlayer(game, moment);

        using var again = new GameHarness(game.DataDir);
        again.Step(2);
        var after = Kept.Now();
        var p = Painter.Instance!;
        Assert.Equal((before.Design, expected, before.Stage), (after.Design, after.Action, after.Stage));
        for (int j = 0; j < before.Parts.Length; j++) Assert.True(before.Parts[j].SequenceEqual(after.Parts[j]), $"sticker part {j} comes back as it was painted");
        for (int j = 0; j < before.Films.Length; j++)
        {
            if (before.Films[j] is { } film) Assert.True(film.SequenceEqual(after.Films[j]!), $"film {j} comes back as it was painted");
            else Assert.Equal(Painter.PeeledAway, p.stencilMaterials[j].GetVector(Material.PeelVectorName).X); // peeled stays peeled
        }
        Assert.Equal(before.Peel, after.Peel);
        if (expected == ActionType.Sticking)
        {
            Assert.Equal(before.Target, after.Target);
            if (moment == Moment.PlacingMovedAndResized) Assert.Equal(before.Scale, after.Scale);
            else Assert.Equal(p.stickerScale, after.Scale); // placement had not begun: the sticker takes its own size
            Assert.True(p.stickButton!.ActiveSelf);
            // The marker went away with the films and stays away while the sticker is placed.
            again.Seconds(0.5f);
            var marker = Camera.Main(again.World)!.WorldToScreenPoint(p.markerParent!.Transform.Position);
            Assert.True(marker.Z <= 0f || marker.X < 0f || marker.X > 540f || marker.Y < 0f || marker.Y > 960f, $"the marker is in view at {marker}");
        }
        Assert.Empty(SaveManager.Instance!.stickerDatas);
        Assert.Equal(0, LevelManager.Instance!.currentLevel);
        // The colours are at hand while painting, and put away while peeling and placing.
        again.Seconds(0.5f);
        Assert.Equal(expected == ActionType.Painting ? PaletteTray.ShownY : PaletteTray.HiddenY, again.Scene.Overlay.Palette.Tray.GetComponent<Dapplewick.Engine.Overlay.OverlayRect>()!.AnchoredPosition.Y, 1);

        // And the sticker goes on from there to the gadget, once: the record names that design, the file is gone.
        if (expected == ActionType.Painting) again.UntilPaintingAtStage(after.Stage);
        if (expected == ActionType.Unsticking) PullFilmOff(again);
        if (expected != ActionType.Sticking) again.PeelEveryFilm();
        again.StickOnceInPlace();
        again.Step(2);
        var record = Assert.Single(SaveManager.Instance!.stickerDatas);
        Assert.StartsWith(before.Design + " ", Path.GetFileName(record.filePath));
        Assert.Equal(1, LevelManager.Instance!.currentLevel);
        Assert.False(File.Exists(StickerInProgress.PathIn(again.World)));
        SavedState.AssertAgrees(again.DataDir, moment.ToString());
    }

    [Fact]
    public void The_painted_parts_a_restored_sticker_is_saved_with_are_the_paint_from_before_the_quit()
    {
        using var game = new GameHarness().StartPainting();
        game.PaintAcross();
        game.PeelFilm();
        game.UntilPaintingAtStage(1);
        game.PaintAcross(25);
        game.PeelEveryFilm();
        var painted = Kept.Now().Parts;
        game.Quit();

        using var again = new GameHarness(game.DataDir);
        again.Step(2);
        again.StickOnceInPlace();
        again.Step(2);
        var record = Assert.Single(SaveManager.Instance!.stickerDatas);
        for (int k = 0; k < painted.Length; k++)
        {
            // The images are named by the part's place in the sticker, its base first.
            var image = Dapplewick.Engine.Painting.PngImage.Decode(File.ReadAllBytes(record.filePath + k));
            int stage = painted.Length - 1 - k;
            Assert.True(painted[stage].SequenceEqual(image.Pixels), $"image {k} holds the paint of stage {stage}");
        }
    }

    [Fact]
    public void Undo_after_the_start_goes_back_no_further_than_the_sticker_as_it_came_back()
    {
        using var game = new GameHarness().StartPainting();
        game.PaintAcross();
        game.PaintAcross(30);
        var painted = Kept.Now();
        game.Quit();

        using var again = new GameHarness(game.DataDir);
        again.Step(2);
        again.Until(() => UIManager.Instance!.undoBtn!.ActiveInHierarchy, what: "the undo button");
        // The history of the run before is not kept: Undo and Ctrl+Z leave the paint that came back as it is.
        again.Click(UIManager.Instance!.undoBtn!);
        again.Input.Shortcut(Key.Z, Key.Control);
        again.Play();
        Assert.True(painted.Parts[0].SequenceEqual(Kept.Now().Parts[0]), "undo took away paint that came back");
        Assert.True(painted.Films[0]!.SequenceEqual(Kept.Now().Films[0]!), "undo took away paint that came back on the film");

        // A new stroke is undone back to that paint, and redone.
        again.PaintAcross(-30);
        var stroke = Kept.Now();
        again.Click(UIManager.Instance.undoBtn!);
        Assert.True(painted.Parts[0].SequenceEqual(Kept.Now().Parts[0]));
        again.Until(() => UIManager.Instance.redoBtn!.ActiveInHierarchy, what: "the redo button");
        again.Click(UIManager.Instance.redoBtn!);
        Assert.True(stroke.Parts[0].SequenceEqual(Kept.Now().Parts[0]));
    }

    [Fact]
    public void The_second_sticker_of_a_gadget_comes_back_too_and_the_first_stays_saved_once()
    {
        using var game = new GameHarness();
        UniqueStickers.Instance!.counter = -100; // no unique offer in the way
        game.Step(3);
        game.TapWorkshop();
        game.MakeSticker();
        game.WaitForStickerToPaint();
        game.UntilPaintingAtStage(0);
        game.PaintAcross(10);
        var before = Kept.Now();
        game.Quit();

        using var again = new GameHarness(game.DataDir);
        again.Step(2);
        Assert.Equal((before.Design, ActionType.Painting), (Kept.Now().Design, Painter.Instance!.CurrentAction));
        Assert.True(before.Parts[0].SequenceEqual(Kept.Now().Parts[0]));
        Assert.Single(SaveManager.Instance!.stickerDatas);
        // The next-sticker step that falls due 1.5 s into the start brings no other sticker.
        var sticker = SaveManager.Instance.currentSticker;
        again.Seconds(2.5f);
        Assert.Same(sticker, SaveManager.Instance.currentSticker);
        again.PeelEveryFilm();
        again.StickOnceInPlace();
        again.Step(2);
        Assert.Equal(2, SaveManager.Instance.stickerDatas.Count);
        Assert.Equal(2, LevelManager.Instance!.currentLevel);
        SavedState.AssertAgrees(again.DataDir, "the second sticker");
    }

    [Fact]
    public void A_unique_sticker_earned_with_a_video_comes_back_earned_with_no_second_video()
    {
        var dir = GameHarness.DataDirWith(("uniqueStickerOfferCounter", 2));
        using var game = new GameHarness(dir, ownsDataDir: true);
        game.Step(3);
        game.Seconds(2f); // a video is ready
        game.TapWorkshop();
        game.Until(() => UIManager.Instance!.acceptOfferButton!.ActiveInHierarchy, what: "the unique offer");
        game.Click(UIManager.Instance!.acceptOfferButton!);
        var ads = GameServices.Of(game.World).DesktopAds!;
        game.Until(() => ads.VideoScreen == null && SaveManager.Instance!.currentSticker != null, maxSeconds: 15f, what: "the video to end");
        var save = SaveManager.Instance!;
        Assert.True(save.uniqueSticker);
        int unique = save.currentStickerIndex;
        game.UntilPaintingAtStage(0);
        game.PaintAcross();
        var before = Kept.Now();
        int watched = game.World.Prefs().GetInt("prevUniqueSticker");
        game.Quit();

        using var again = new GameHarness(dir);
        again.Step(2);
        save = SaveManager.Instance!;
        Assert.Equal((unique, true, before.Design), (save.currentStickerIndex, save.uniqueSticker, Kept.Now().Design));
        Assert.True(before.Parts[0].SequenceEqual(Kept.Now().Parts[0]));
        // No offer and no video in its place, when the next-sticker step falls due or after.
        var adsAgain = GameServices.Of(again.World).DesktopAds!;
        again.Seconds(3f);
        Assert.False(UniqueStickers.Instance!.IsOffering);
        Assert.Null(adsAgain.VideoScreen);
        Assert.Equal(watched, again.World.Prefs().GetInt("prevUniqueSticker"));

        // Stuck on, it is the unique design; the regular stickers go on from the first.
        again.PeelEveryFilm();
        again.StickOnceInPlace();
        var record = Assert.Single(save.stickerDatas);
        Assert.Equal(unique, record.prefabNumber);
        Assert.False(save.uniqueSticker);
        Assert.Equal(0, save.stickerIndex);
    }

    /// <summary>A game left with one sticker saved and the second in progress; returns its folder and the saved sticker's record.</summary>
    private static (string Dir, StickerData Saved) OneSavedOneInProgress()
    {
        var dir = GameHarness.DataDirWith(("uniqueStickerOfferCounter", -100));
        using var game = new GameHarness(dir);
        game.Step(3);
        game.TapWorkshop();
        game.MakeSticker();
        game.WaitForStickerToPaint();
        game.UntilPaintingAtStage(0);
        game.PaintAcross();
        var saved = SaveManager.Instance!.stickerDatas[0];
        game.Quit();
        Assert.True(File.Exists(Path.Combine(dir, StickerInProgressFile.FileName)));
        return (dir, saved);
    }

    public static TheoryData<string> Damages() => new()
    {
        "cut short", "not JSON", "empty", "a picture that is no PNG", "a picture cut short", "a version from the future", "a folder in its place",
    };

    private static void Damage(string path, string how)
    {
        var bytes = File.ReadAllBytes(path);
        var doc = StickerInProgressFile.TryRead(bytes, out _)!;
        switch (how)
        {
            case "cut short": File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); break;
            case "not JSON": File.WriteAllBytes(path, [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]); break;
            case "empty": File.WriteAllBytes(path, []); break;
            case "a picture that is no PNG": doc.Parts![0] = [1, 2, 3, 4]; File.WriteAllBytes(path, StickerInProgressFile.Write(doc)); break;
            case "a picture cut short": doc.Films![0] = doc.Films[0]![..40]; File.WriteAllBytes(path, StickerInProgressFile.Write(doc)); break;
            case "a version from the future": doc.Version = 7; File.WriteAllBytes(path, StickerInProgressFile.Write(doc)); break;
            case "a folder in its place": File.Delete(path); Directory.CreateDirectory(path); break;
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_sticker_in_progress_is_set_aside_and_the_game_plays_on_with_every_saved_sticker(string how)
    {
        var (dir, saved) = OneSavedOneInProgress();
        string path = Path.Combine(dir, StickerInProgressFile.FileName);
        Damage(path, how);
        var images = Directory.GetFiles(dir, Path.GetFileName(saved.filePath) + "*").ToDictionary(f => f, File.ReadAllBytes);

        using var again = new GameHarness(dir, ownsDataDir: true);
        again.Step(2);
        Assert.Single(Directory.GetFileSystemEntries(dir, StickerInProgressFile.FileName + ".corrupt-*"));
        Assert.False(Path.Exists(path));
        Assert.Equal(StickerInProgress.CouldNotComeBack, again.Scene.Overlay.Notice.Shown);
        Assert.Null(SaveManager.Instance!.currentSticker);
        var record = Assert.Single(SaveManager.Instance.stickerDatas);
        Assert.Equal(saved.filePath, record.filePath);
        foreach (var (file, content) in images) Assert.Equal(content, File.ReadAllBytes(file));

        // A sticker afresh: the second of the gadget, stuck on and counted.
        again.MakeSticker();
        Assert.Equal(2, LevelManager.Instance!.currentLevel);
        Assert.Equal(2, SaveManager.Instance.stickerDatas.Count);
    }

    public enum Misfit { AnotherWorkshop, AnotherGadget, ADesignNoLongerMade, AnotherShapeOfTheDesign }

    [Theory]
    [InlineData(Misfit.AnotherWorkshop, "it belongs to the workshop")]
    [InlineData(Misfit.AnotherGadget, "it was made for gadget 3")]
    [InlineData(Misfit.ADesignNoLongerMade, "its design \"Teapot\" is no longer in the game")]
    [InlineData(Misfit.AnotherShapeOfTheDesign, "now has 3 parts and 3 films, and it has 2 of each")]
    public void A_sticker_in_progress_that_does_not_fit_the_workshop_is_set_aside_with_a_log_line(Misfit misfit, string said)
    {
        var (dir, _) = OneSavedOneInProgress();
        string path = Path.Combine(dir, StickerInProgressFile.FileName);
        var doc = StickerInProgressFile.TryRead(File.ReadAllBytes(path), out _)!;
        switch (misfit)
        {
            case Misfit.AnotherWorkshop: doc.Workshop = "Attic"; break;
            case Misfit.AnotherGadget: doc.Gadget = 3; break;
            case Misfit.ADesignNoLongerMade: doc.Design = "Teapot"; doc.Template = 40; break;
            case Misfit.AnotherShapeOfTheDesign: doc.Parts!.RemoveAt(2); doc.Films!.RemoveAt(2); doc.Stage = 0; break;
        }
        File.WriteAllBytes(path, StickerInProgressFile.Write(doc));

        using var again = new GameHarness(dir, ownsDataDir: true);
        again.Step(2);
        Assert.True(again.World.Log.Contains("does not fit this workshop", LogLevel.Warning));
        Assert.True(again.World.Log.Contains(said, LogLevel.Warning), string.Join("\n", again.World.Log.Lines.Select(l => l.Text)));
        Assert.Single(Directory.GetFiles(dir, StickerInProgressFile.FileName + ".corrupt-*"));
        again.WaitForStickerToPaint();
        Assert.Equal(1, SaveManager.Instance!.currentStickerIndex); // the sticker due next, afresh
    }

    [Fact]
    public void A_design_found_under_another_place_in_the_list_comes_back_by_its_name()
    {
        var (dir, _) = OneSavedOneInProgress();
        string path = Path.Combine(dir, StickerInProgressFile.FileName);
        var doc = StickerInProgressFile.TryRead(File.ReadAllBytes(path), out _)!;
        string design = doc.Design!;
        doc.Template = 9; // the list changed since: its name still finds it
        File.WriteAllBytes(path, StickerInProgressFile.Write(doc));

        using var again = new GameHarness(dir, ownsDataDir: true);
        again.Step(2);
        Assert.Equal(design, Kept.Now().Design);
    }

    /// <summary>The steps of a crash-safe write, by number (see <see cref="WriteStep"/>): created, half, written, flushed, renamed.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Killed_while_it_writes_the_sticker_in_progress_the_game_comes_back_with_that_stroke_or_the_one_before(int step)
    {
        var at = (WriteStep)step;
        Kept before, during;
        string dir = GameHarness.DataDirWith();
        using (var game = new GameHarness(dir).StartPainting())
        {
            game.PaintAcross();
            before = Kept.Now();
            var saves = game.World.Saves();
            using (SafeFile.CrashAt(at))
            {
                // The release of the second stroke asks for the write that dies.
                var centre = game.StickerOnScreen() + new Vector2(0, 30);
                game.Input.Drag(centre - new Vector2(90, 0), centre + new Vector2(90, 0), 12);
                for (int f = 0; f < 40 && !saves.Stopped; f++) game.Step();
            }
            Assert.True(saves.Stopped, "the write of the sticker in progress was reached");
            during = Kept.Now();
            saves.Abandon();
        }
        Assert.False(before.Parts[0].SequenceEqual(during.Parts[0]), "the second stroke painted");

        using var again = new GameHarness(dir, ownsDataDir: true);
        again.Step(2);
        var expected = at == WriteStep.Replaced ? during : before;
        var after = Kept.Now();
        Assert.Equal((expected.Design, expected.Stage, ActionType.Painting), (after.Design, after.Stage, after.Action));
        for (int j = 0; j < expected.Parts.Length; j++) Assert.True(expected.Parts[j].SequenceEqual(after.Parts[j]), $"part {j}");
        for (int j = 0; j < expected.Films.Length; j++) Assert.True(expected.Films[j]!.SequenceEqual(after.Films[j]!), $"film {j}");
        SavedState.AssertAgrees(dir, $"killed at {at}");
    }

    [Fact]
    public void A_stick_on_killed_before_the_file_of_its_sticker_went_brings_that_sticker_back_no_second_time()
    {
        var dir = GameHarness.DataDirWith(("uniqueStickerOfferCounter", -100));
        using (var first = new GameHarness(dir))
        {
            first.StartPainting();
            first.PaintAcross();
            first.PeelEveryFilm();
            first.Seconds(0.8f);
            int parts = Painter.Instance!.stickerCanvases.Length;
            var saves = first.World.Saves();
            // The stick-on's save dies right after the level is renamed into place: its images, the record and the
            // preferences stand, and so does the file of the sticker in progress.
            using (SafeFile.CrashAt(WriteStep.Replaced, afterWrites: parts + 1))
            {
                first.Input.Tap(first.ScreenOf(Painter.Instance.stickButton!));
                for (int f = 0; f < 10 && !saves.Stopped; f++)
                {
                    first.World.Step(GameHarness.Frame);
                    saves.WaitUntilIdle();
                }
                saves.Abandon();
            }
            Assert.True(saves.Stopped);
            Assert.True(File.Exists(Path.Combine(dir, StickerInProgressFile.FileName)));
            Assert.Equal(1, PreferenceStore.Load(dir, new GameLog()).GetInt("lvl"));
        }

        using var again = new GameHarness(dir, ownsDataDir: true);
        again.Step(2);
        Assert.Single(SaveManager.Instance!.stickerDatas);
        Assert.Equal(1, LevelManager.Instance!.currentLevel);
        Assert.Null(SaveManager.Instance.currentSticker);
        again.Step(2);
        Assert.False(File.Exists(Path.Combine(dir, StickerInProgressFile.FileName)));
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
        again.UntilPaintingAtStage(0);
        Assert.Equal(1, SaveManager.Instance.currentStickerIndex); // the next sticker, not the one stuck on
    }
}
