using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Input;
using Dapplewick.Engine.Overlay;
using Dapplewick.Game.Common;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Gallery;
using Dapplewick.Game.Kit;
using Dapplewick.Game.Store;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Tests.Game.Gallery;

/// <summary>
/// "My gadgets" in the middle of a gadget, played as a person would: the small button on the bench between stickers
/// and the G key at any calm moment open it on the gadget being decorated, "In progress" with its stickers so far; it
/// closes with G, Esc or its cross back to exactly where the player was, and nothing of the workshop acts behind it.
/// </summary>
[Collection(GameCollection.Name)]
public class GalleryOnTheBenchTests
{
    public enum Opening { BenchButton, G }

    public enum Closing { G, Escape, Cross }

    public enum Busy { Settings, KeysCard, ToolMenu, QuitQuestion, StrokeHeld, PeelHeld, PlacingDragHeld }

    public enum Step { Painting, Peeling, Placing }

    private static GadgetGallery Gallery => GadgetGallery.Instance!;

    /// <summary>The first workshop's first gadget finished (two stickers), the game left at the main menu of the next workshop.</summary>
    private static readonly Lazy<string> Played = new(GalleryTests.FirstGadgetFinished);

    /// <summary>A copy of <see cref="Played"/>, opened, with the next customer's gadget taken onto the bench.</summary>
    private static GameHarness OnTheBench()
    {
        var game = GalleryTests.CopyOf(Played.Value);
        game.TapWorkshop();
        game.Until(() => ItemManager.Instance!.gadgetAccepted == 1, what: "the gadget on the bench");
        return game;
    }

    /// <summary>Waits for the moment between stickers and brings the row of stickers in with the star.</summary>
    private static void OpenTheRow(GameHarness game)
    {
        var ui = UIManager.Instance!;
        game.Until(() => ui.backToSellingModeButton!.ActiveInHierarchy && SaveManager.Instance!.currentSticker == null, what: "the bench between stickers");
        game.Click(ui.backToSellingModeButton!);
        game.Seconds(Selector.SlideSeconds + 0.2f);
        Assert.True(Selector.Instance!.IsOpen);
    }

    private static Vector2 ItemOnScreen(GameHarness game, int item) => game.ScreenOf(Selector.Instance!.selectible[item].Transform.Position);

    private static void Press(GameHarness game, Key key)
    {
        game.Input.KeyTap(key);
        game.Play();
    }

    /// <summary>Plays frames until the gallery has read the saved stickers (it reads on another core, which a headless frame outruns).</summary>
    private static void UntilRead(GameHarness game)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (Gallery.Catalogue == null)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "timed out waiting for the gallery to read the saved stickers");
            game.Step();
            Thread.Sleep(2);
        }
    }

    private static void Open(GameHarness game, Opening opening)
    {
        if (opening == Opening.G) Press(game, Key.G);
        else game.Click(Gallery.BenchButton!);
        Assert.True(Gallery.IsOpen, $"{opening} opens no gallery");
        UntilRead(game);
    }

    private static void Close(GameHarness game, Closing closing)
    {
        switch (closing)
        {
            case Closing.G: Press(game, Key.G); break;
            case Closing.Escape: Press(game, Key.Escape); break;
            default: game.Click(Gallery.Content.FindChild("Close")!); break;
        }
        Assert.False(Gallery.IsOpen, $"{closing} leaves the gallery open");
    }

    /// <summary>The gallery shows the gadget on the bench "In progress" with exactly the stickers it has, and the shelf's finished gadget.</summary>
    private static void ShowsTheBench(GameHarness game, int stickersOn)
    {
        var bench = ItemManager.Instance!.acceptedGadgetNumber;
        var shown = Gallery.Shown!;
        Assert.Equal((true, bench, false), (shown.OnBench, shown.Index, shown.Finished));
        Assert.Equal("In progress", Gallery.StatusText.Text);
        Assert.Equal(SaveManager.Instance!.stickerDatas.Where(r => r.deviceID == bench), Gallery.Stage.Stickers.Select(s => s.Record));
        Assert.Equal(stickersOn, Gallery.Stage.Stickers.Count);
        Assert.NotNull(Gallery.Stage.Shown);
        Assert.Contains(Gallery.Catalogue!.Gadgets, g => g.Workshop == 0 && g.Finished && g.Stickers.Count == 2);
        Assert.Equal(0f, game.World.Time.TimeScale);
        Assert.False(Gallery.BenchButton!.ActiveInHierarchy);
    }

    /// <summary>
    /// Between stickers with the row open: the bench's button or G opens the gallery on the gadget in progress; Enter,
    /// a drag and the wheel act on the gallery only; G, Esc or the cross close it back to the same row, the same
    /// choice (or none) standing; a tap then chooses a sticker and Paint brings exactly that one.
    /// </summary>
    [Theory]
    [InlineData(Opening.BenchButton, Closing.Cross, false, true)]
    [InlineData(Opening.G, Closing.G, true, true)]
    [InlineData(Opening.BenchButton, Closing.Escape, true, false)]
    [InlineData(Opening.G, Closing.Cross, false, false)]
    [InlineData(Opening.BenchButton, Closing.G, true, true)]
    public void Between_stickers_the_gallery_shows_the_gadget_in_progress_and_closes_back_to_the_same_choice(
        Opening opening, Closing closing, bool secondSticker, bool choseFirst)
    {
        using var game = OnTheBench();
        if (secondSticker) game.MakeSticker();
        OpenTheRow(game);
        var ui = UIManager.Instance!;
        var save = SaveManager.Instance!;
        Assert.True(Gallery.BenchButton!.ActiveInHierarchy, "no My gadgets button on the bench while the row is open");
        if (choseFirst)
        {
            game.Input.Tap(ItemOnScreen(game, 2));
            game.Play();
            Assert.True(ui.paintBtn!.ActiveInHierarchy);
        }
        int records = save.stickerDatas.Count;
        var rowAt = Selector.Instance!.Transform.LocalPosition;

        Open(game, opening);
        ShowsTheBench(game, secondSticker ? 1 : 0);
        // Enter is no Paint behind the gallery, nor a drag across the row a slide of it, nor the wheel anything but the zoom.
        Press(game, Key.Enter);
        game.Input.Drag(ItemOnScreen(game, 1), ItemOnScreen(game, 1) - new Vector2(200, 0), 10);
        game.Input.Scroll(2f);
        game.Play();
        Assert.True(Gallery.IsOpen);
        Assert.Null(save.currentSticker);
        Assert.True(Gallery.Stage.Zoom > 1f);

        Close(game, closing);
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.True(Selector.Instance.IsOpen);
        Assert.Equal(rowAt, Selector.Instance.Transform.LocalPosition);
        Assert.Equal(choseFirst, ui.paintBtn!.ActiveInHierarchy);
        Assert.Equal(choseFirst, Selector.Instance.selected);
        Assert.Null(save.currentSticker);
        Assert.Equal(records, save.stickerDatas.Count);
        Assert.True(Gallery.BenchButton.ActiveInHierarchy);
        game.Seconds(2f); // the next sticker still waits for the choice
        Assert.Null(save.currentSticker);

        game.Input.Tap(ItemOnScreen(game, 3));
        game.Play();
        game.Click(ui.paintBtn!);
        Assert.Equal(save.stickersPrefabs[3].Name, save.currentSticker!.Name);
        Assert.Equal(ActionType.Painting, Painter.Instance!.CurrentAction);
        Assert.False(Gallery.BenchButton.ActiveInHierarchy, "the My gadgets button stays while painting");
    }

    /// <summary>
    /// G at a calm moment of each step opens the gallery over it on the gadget in progress; presses, drags and the
    /// wheel there paint, peel and move nothing; G again closes it and the step goes on as it was.
    /// </summary>
    [Theory]
    [InlineData(Step.Painting)]
    [InlineData(Step.Peeling)]
    [InlineData(Step.Placing)]
    public void G_at_a_calm_moment_of_each_step_opens_the_gallery_over_it_and_again_closes_it_leaving_the_step_as_it_was(Step step)
    {
        using var game = OnTheBench();
        var p = Painter.Instance!;
        game.WaitForStickerToPaint();
        game.UntilPaintingAtStage(0);
        if (step == Step.Peeling) game.PressDone();
        if (step == Step.Placing)
        {
            game.PaintUpToPlacement();
            game.Seconds(1.5f); // the sticker has glided into place
        }
        var expected = step switch { Step.Painting => ActionType.Painting, Step.Peeling => ActionType.Unsticking, _ => ActionType.Sticking };
        Assert.Equal(expected, p.CurrentAction);
        Assert.False(Gallery.BenchButton!.ActiveInHierarchy, $"the My gadgets button shows while {step}");
        var film = p.stencilCanvases[p.CurrentStage].Texture!;
        int version = film.Version, stage = p.CurrentStage;
        var sticker = SaveManager.Instance!.currentSticker!.Transform;
        var (at, scale) = (sticker.Position, sticker.LocalScale);
        float peel = p.stencilMaterials[stage].GetVector(Dapplewick.Engine.Rendering.Material.PeelVectorName).X;
        Open(game, Opening.G);
        ShowsTheBench(game, 0);
        // Across the sticker being worked on, where a stroke, a peel or a placing drag would start.
        var centre = game.ScreenOf(sticker.Position);
        Assert.InRange(centre.Y, 0f, game.World.ScreenSize.Y);
        game.Input.Drag(centre + new Vector2(100, 0), centre - new Vector2(200, 0), 10);
        game.Input.Scroll(3f);
        game.Play();
        Press(game, Key.U);
        Assert.True(Gallery.IsOpen);
        Close(game, Closing.G);

        Assert.Equal((expected, stage, version), (p.CurrentAction, p.CurrentStage, film.Version));
        Assert.Equal(scale, sticker.LocalScale);
        Assert.True(Vector3.Distance(at, sticker.Position) < 0.01f, $"the sticker moved from {at} to {sticker.Position} behind the gallery");
        Assert.Equal(peel, p.stencilMaterials[stage].GetVector(Dapplewick.Engine.Rendering.Material.PeelVectorName).X);
        Assert.Equal(1f, game.World.Time.TimeScale);
        // The step goes on.
        if (step == Step.Painting)
        {
            game.PaintAcross();
            Assert.NotEqual(version, film.Version);
        }
        else if (step == Step.Peeling)
        {
            game.Input.Drag(new Vector2(500, 500), new Vector2(40, 500), 6);
            game.Play();
            Assert.True(p.CurrentStage > stage || p.stencilMaterials[stage].GetVector(Dapplewick.Engine.Rendering.Material.PeelVectorName).X != peel, "the film does not peel after the gallery");
        }
        else
        {
            game.Click(p.stickButton!);
            Assert.Equal(ActionType.Selecting, p.CurrentAction);
        }
    }

    /// <summary>G while a window is open or the mouse button is held (a stroke, a peel, a placing drag) opens nothing; once it is over, G does.</summary>
    [Theory]
    [InlineData(Busy.Settings)]
    [InlineData(Busy.KeysCard)]
    [InlineData(Busy.ToolMenu)]
    [InlineData(Busy.QuitQuestion)]
    [InlineData(Busy.StrokeHeld)]
    [InlineData(Busy.PeelHeld)]
    [InlineData(Busy.PlacingDragHeld)]
    public void G_while_a_window_is_open_or_the_mouse_button_is_held_does_nothing(Busy busy)
    {
        using var game = busy == Busy.Settings ? new GameHarness() : OnTheBench();
        game.Step(3);
        var p = Painter.Instance!;
        if (busy != Busy.Settings)
        {
            game.WaitForStickerToPaint();
            game.UntilPaintingAtStage(0);
        }
        if (busy == Busy.PeelHeld) game.PressDone();
        if (busy == Busy.PlacingDragHeld)
        {
            game.PaintUpToPlacement();
            game.Seconds(0.8f);
        }
        Func<bool> open;
        Action close;
        switch (busy)
        {
            case Busy.Settings:
                game.Click(UIManager.Instance!.gdprButton!);
                var settings = TamskManager.Instance!.settingManager;
                open = () => settings.IsOpen;
                close = () => Press(game, Key.Escape);
                break;
            case Busy.KeysCard:
                Press(game, Key.F1);
                open = () => game.Scene.Overlay.KeysHelp.IsOpen;
                close = () => Press(game, Key.F1);
                break;
            case Busy.ToolMenu:
                game.Click(UIManager.Instance!.toolMenuButton!);
                var card = game.Scene.Overlay.ToolMenu.Menu.ui[0];
                open = () => card.ActiveInHierarchy;
                close = () => Press(game, Key.Escape);
                break;
            case Busy.QuitQuestion:
                var question = game.Scene.Overlay.QuitQuestion;
                for (int n = 0; n < 3 && !question.ActiveSelf; n++) Press(game, Key.Escape); // a hint to try a tool goes first
                open = () => question.ActiveSelf;
                close = () => { }; // G itself answers "go back"
                break;
            default:
                var from = busy == Busy.StrokeHeld ? game.StickerOnScreen() : new Vector2(500, 500);
                game.Input.Drag(from, from - new Vector2(busy == Busy.StrokeHeld ? -60 : 120, 0), 6, release: false);
                game.Play();
                open = () => game.World.Input.PointerHeld;
                close = () => { game.Input.Release(); game.Play(); };
                break;
        }
        Assert.True(open(), $"the {busy} is not under way");
        Press(game, Key.G);
        Assert.False(Gallery.IsOpen, $"G opens the gallery over the {busy}");
        Assert.Null(game.World.QuitRequest);
        close();
        Assert.False(open(), $"the {busy} is still under way");
        Press(game, Key.G);
        Assert.True(Gallery.IsOpen, $"G after the {busy} opens no gallery");
        Press(game, Key.G);
        Assert.False(Gallery.IsOpen);
    }

    /// <summary>
    /// A quit while the gallery is open mid-gadget (between stickers, or over a sticker being painted) keeps the game
    /// where it was under the gallery: the start after it has the gadget on the bench and the sticker in progress, the
    /// clock going and no gallery; the button or G opens it again on the same gadget.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_quit_while_the_gallery_is_open_mid_gadget_and_the_start_after_it(bool midSticker)
    {
        using var game = OnTheBench();
        game.MakeSticker();
        int bench = ItemManager.Instance!.acceptedGadgetNumber;
        if (midSticker)
        {
            game.UntilPaintingAtStage(0);
            game.PaintAcross();
            Open(game, Opening.G);
        }
        else
        {
            OpenTheRow(game);
            Open(game, Opening.BenchButton);
        }
        ShowsTheBench(game, 1);
        string? design = SaveManager.Instance!.currentSticker?.Name;
        game.Quit();

        using var again = new GameHarness(game.DataDir);
        again.Step(3);
        Assert.False(Gallery.IsOpen);
        Assert.Equal(1f, again.World.Time.TimeScale);
        Assert.Equal((1, bench), (ItemManager.Instance!.gadgetAccepted, ItemManager.Instance.acceptedGadgetNumber));
        Assert.Equal(1, SaveManager.Instance!.stickerDatas.Count(r => r.deviceID == bench));
        if (midSticker)
        {
            again.UntilPaintingAtStage(0);
            Assert.Equal(design, SaveManager.Instance.currentSticker!.Name);
            Open(again, Opening.G);
        }
        else
        {
            OpenTheRow(again);
            Open(again, Opening.BenchButton);
        }
        ShowsTheBench(again, 1);
        Close(again, Closing.Escape);
        Assert.Null(again.World.QuitRequest);
        again.Seconds(1f);
        Assert.True(again.World.Time.Time > 0f);
    }

    public static TheoryData<int, int> Windows() => new() { { 540, 960 }, { 1280, 720 }, { 800, 600 }, { 1000, 1000 }, { 1920, 1080 } };

    /// <summary>
    /// The bench's button lies whole in the window and clear of every other control shown between stickers (the star,
    /// "Paint", the hint, the bars) and of the row's stickers, at each window size; and it is there only between stickers.
    /// </summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void The_bench_button_is_clear_of_every_control_and_of_the_row_at_every_window_size(int width, int height)
    {
        using var game = OnTheBench();
        game.World.ScreenSize = new Vector2(width, height);
        var button = Gallery.BenchButton!;
        game.Until(() => UIManager.Instance!.backToSellingModeButton!.ActiveInHierarchy, what: "the bench between stickers");
        game.Step();
        Assert.True(button.ActiveInHierarchy, "no My gadgets button while the next sticker is waited for");
        OpenTheRow(game);
        game.Input.Tap(ItemOnScreen(game, 1));
        game.Play();
        Assert.True(UIManager.Instance!.paintBtn!.ActiveInHierarchy);
        game.Step(2);

        static ScreenRect RectOf(SceneObject o) => o.GetComponent<OverlayRect>()!.GetScreenRect();
        static bool Overlap(ScreenRect a, ScreenRect b) => a.Left < b.Right && b.Left < a.Right && a.Bottom < b.Top && b.Bottom < a.Top;
        var mine = RectOf(button);
        Assert.True(mine.Left >= 0 && mine.Bottom >= 0 && mine.Right <= width && mine.Top <= height, $"the button {mine} runs off a {width}x{height} window");
        var canvas = game.Scene.Overlay.Canvas.Object;
        var shown = canvas.Transform.ChildList.Select(t => t.Object)
            .Where(o => o != button && o.ActiveInHierarchy && o.Name != "Finger Cursor" && o.GetComponent<OverlayRect>() is { } r && r.Size != Vector2.Zero)
            .ToList();
        Assert.Contains(shown, o => o == UIManager.Instance.paintBtn);
        Assert.Contains(shown, o => o == UIManager.Instance.backToSellingModeButton);
        foreach (var o in shown)
        {
            var r = RectOf(o);
            if (r.Top <= 0 || r.Bottom >= height) continue; // out of the window (the palette put away under it)
            Assert.False(Overlap(mine, r), $"the button {mine} covers '{o.Name}' {r} in a {width}x{height} window");
        }
        // Nor does it lie over a sticker of the row in view.
        var half = new Vector2(0.5f * StickerRowItemSize(game), 0.5f * StickerRowItemSize(game));
        for (int i = 0; i < Selector.Instance!.selectible.Length; i++)
        {
            var c = ItemOnScreen(game, i);
            var item = ScreenRect.FromMinMax(c - half, c + half);
            Assert.False(Overlap(mine, item), $"the button {mine} covers sticker {i} of the row {item} in a {width}x{height} window");
        }

        game.Click(UIManager.Instance.paintBtn!);
        game.Step(2);
        Assert.False(button.ActiveInHierarchy, "the button stays while painting");
    }

    /// <summary>The on-screen size of a sticker of the row (its one world unit across, at the row's distance).</summary>
    private static float StickerRowItemSize(GameHarness game)
    {
        var item = Selector.Instance!.selectible[0].Transform.Position;
        return Vector2.Distance(game.ScreenOf(item), game.ScreenOf(item + new Vector3(1f, 0, 0)));
    }
}
