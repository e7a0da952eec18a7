using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Game.Common;
using Dapplewick.Game.Content;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Kit;
using Dapplewick.Game.Services;
using Dapplewick.Game.Store;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Tests.Game.Content;

/// <summary>
/// Nothing covers what the player needs, in a tall window as in wide and small ones: the hints keep clear of the
/// buttons and the stencil, undo and the tool button come only with painting, the palette stays down after "Stick it!",
/// the palette runs across the whole width, and the rating prompt waits for a quiet moment between customers.
/// </summary>
[Collection(GameCollection.Name)]
public class ClearControlsTests
{
    /// <summary>Window sizes: the phone-like default, 720p, a small 4:3 window and a full screen.</summary>
    public static TheoryData<int, int> Windows() => new() { { 540, 960 }, { 1280, 720 }, { 800, 600 }, { 1920, 1080 } };

    private static GameHarness Start(int width, int height, int level)
    {
        var game = new GameHarness(GameHarness.DataDirWith(("lvl", level), ("popUpShowed", 1)));
        game.World.ScreenSize = new Vector2(width, height);
        game.Step(3);
        return game;
    }

    private static ScreenRect RectOf(SceneObject o) => o.GetComponent<OverlayRect>()!.GetScreenRect();

    private static bool Overlap(ScreenRect a, ScreenRect b) => a.Left < b.Right && b.Left < a.Right && a.Bottom < b.Top && b.Bottom < a.Top;

    private static void AssertClear(SceneObject hint, string what, params SceneObject?[] controls)
    {
        Assert.True(hint.ActiveInHierarchy, $"{what} is not shown");
        var h = RectOf(hint);
        foreach (var c in controls)
            if (c != null && c.ActiveInHierarchy)
                Assert.False(Overlap(h, RectOf(c)), $"{what} {h} covers '{c.Name}' {RectOf(c)}");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_try_a_tool_hint_keeps_clear_of_the_stencil_and_the_painting_buttons(int width, int height)
    {
        using var game = Start(width, height, level: 1);
        game.TapWorkshop();
        game.WaitForStickerToPaint();
        var ui = UIManager.Instance!;
        game.Until(() => ui.doneButton!.ActiveInHierarchy, what: "the done button");
        var hint = Painter.Instance!.tryRollerMenu!;
        AssertClear(hint, "the try-the-roller hint", ui.undoBtn, ui.doneButton, ui.toolMenuButton);
        var stencil = game.StencilOnScreen();
        Assert.False(Overlap(RectOf(hint), stencil), $"the try-the-roller hint {RectOf(hint)} covers the stencil {stencil}");
        // Nor do the bars and buttons of the overlay lie over the stencil.
        foreach (var o in new[] { ui.undoBtn!, ui.doneButton!, ui.toolMenuButton!, ui.stickerBar!, game.Scene.Overlay.Palette.Tray })
            Assert.False(Overlap(RectOf(o), stencil), $"'{o.Name}' {RectOf(o)} covers the stencil {stencil} in a {width}x{height} window");
        Assert.True(stencil.Left >= 0 && stencil.Right <= width && stencil.Bottom >= 0 && stencil.Top <= height, $"the stencil {stencil} runs off a {width}x{height} window");
    }

    /// <summary>
    /// A note about the player's saves (here the one said when an unfinished sticker could not come back, in every
    /// language) stays clear of the settings button before the first customer and of the tool, undo and done buttons
    /// while painting, and its words fit inside it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void A_note_about_the_saves_keeps_clear_of_the_buttons_and_its_words_fit(int width, int height)
    {
        using var game = Start(width, height, level: 0);
        var ui = UIManager.Instance!;
        var notice = game.Scene.Overlay.Notice;
        var i18n = TamskManager.Instance!.i18nManager!;
        // The longest notes: a long folder name, and a workshop with more saved stickers than the game holds at once.
        string[] notes =
        {
            StickerInProgress.CouldNotComeBack,
            "Saved to /home/someone-with-a-long-name/Pictures/Dapplewick/Trunk Case 12.png",
            "1422 of the 20000 saved stickers of this workshop are shown; the other 18578 are more than the game can hold at once. They stay saved in SaveFilePathesWorkbench.json.",
        };
        for (int language = 0; language < i18n.LanguageCount; language++, i18n.NextLanguage())
        foreach (var note in language == 0 ? notes : notes.Take(1))
        {
            NoticeBanner.Show(game.World, note);
            game.Play();
            AssertClear(notice.Object, "the note", ui.gdprButton);
            var words = notice.words!;
            var size = words.GetComponent<OverlayRect>()!.Size;
            var layout = words.Layout(size);
            Assert.True(layout.Lines.Count * layout.LineHeight <= size.Y + 0.5f, $"\"{words.Text}\" takes {layout.Lines.Count} lines in {size}");
            Assert.All(layout.Lines, line => Assert.True(line.Width <= size.X + 0.5f, $"\"{line.Text}\" is wider than its {size.X}"));
        }

        game.TapWorkshop();
        game.WaitForStickerToPaint();
        game.Until(() => ui.doneButton!.ActiveInHierarchy, what: "the done button");
        NoticeBanner.Show(game.World, StickerInProgress.CouldNotComeBack);
        game.Play();
        AssertClear(notice.Object, "the note", ui.toolMenuButton, ui.undoBtn, ui.doneButton);
    }

    [Theory]
    [InlineData(540, 960, 0)]
    [InlineData(540, 960, 1)]
    [InlineData(1280, 720, 0)]
    [InlineData(1280, 720, 1)]
    [InlineData(800, 600, 1)]
    public void The_placing_hints_keep_clear_of_the_stick_button_and_undo_and_the_tool_button_are_gone(int width, int height, int level)
    {
        using var game = Start(width, height, level);
        game.TapWorkshop();
        game.PaintUpToPlacement();
        var p = Painter.Instance!;
        game.Seconds(0.8f);
        var ui = UIManager.Instance!;
        Assert.False(ui.undoBtn!.ActiveInHierarchy, "undo shows while placing");
        Assert.False(ui.toolMenuButton!.ActiveInHierarchy, "the tool button shows while placing");
        var hint = level == 0 ? p.zoomTutorial! : ui.stickTutor!;
        AssertClear(hint, level == 0 ? "the resize hint" : "the stick hint", p.stickButton);
    }

    [Fact]
    public void Undo_and_the_tool_button_come_with_painting_only_and_the_tool_menu_closes_when_painting_ends()
    {
        using var game = Start(540, 960, level: 3);
        game.TapWorkshop();
        game.WaitForStickerToPaint();
        var ui = UIManager.Instance!;
        var p = Painter.Instance!;
        var menu = game.Scene.Overlay.ToolMenu.Menu;
        void Shown(bool shown, string when)
        {
            Assert.Equal((shown, shown), (ui.undoBtn!.ActiveInHierarchy, ui.toolMenuButton!.ActiveInHierarchy));
            if (!shown) Assert.False(menu.ui[0].ActiveInHierarchy, $"the tool menu stays open {when}");
        }
        Shown(true, "painting the first layer");
        game.Click(ui.toolMenuButton!); // the menu is open when the player peels
        Assert.True(menu.ui[0].ActiveInHierarchy);
        game.Click(ui.toolMenuButton!);
        game.Until(() => ui.doneButton!.ActiveInHierarchy, what: "the done button");
        game.Click(ui.toolMenuButton!);
        game.Click(ui.doneButton!);
        Assert.Equal(ActionType.Unsticking, p.CurrentAction);
        Shown(false, "while peeling");
        while (p.CurrentStage == 0)
        {
            game.Input.Drag(new Vector2(500, 500), new Vector2(40, 500), 6);
            game.Play();
        }
        Shown(true, "painting the second layer");
        game.PaintAndPeelLayer();
        game.Until(() => p.CurrentAction == ActionType.Sticking, what: "placement");
        Shown(false, "while placing");
        game.Seconds(0.8f);
        game.Click(p.stickButton!);
        Shown(false, "between stickers");
    }

    [Fact]
    public void The_palette_slides_down_once_for_placement_and_stays_down_after_stick_it_and_for_the_next_sticker()
    {
        using var game = Start(540, 960, level: 3);
        game.TapWorkshop();
        game.PaintUpToPlacement();
        var p = Painter.Instance!;
        var palette = game.Scene.Overlay.Palette.Tray.GetComponent<OverlayRect>()!;
        game.Seconds(0.8f);
        Assert.Equal(PaletteTray.HiddenY, palette.AnchoredPosition.Y, 1);

        game.Input.Tap(game.ScreenOf(p.stickButton!));
        float highest = float.MinValue;
        for (int frame = 0; frame < 90; frame++)
        {
            game.Step();
            highest = MathF.Max(highest, palette.AnchoredPosition.Y);
        }
        Assert.Equal(ActionType.Selecting, p.CurrentAction);
        Assert.True(highest <= PaletteTray.HiddenY + 0.5f, $"the palette came up to {highest} after Stick it!");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_palette_runs_across_the_whole_window_and_its_first_swatch_rests_by_the_left_edge(int width, int height)
    {
        using var game = Start(width, height, level: 3);
        game.TapWorkshop();
        game.WaitForStickerToPaint();
        game.Seconds(1f);
        var overlay = game.Scene.Overlay;
        var tray = RectOf(overlay.Palette.Tray);
        Assert.True(tray.Left <= 0 && tray.Right >= width, $"the palette tray {tray} leaves the sides of a {width}x{height} window bare");
        var first = RectOf(overlay.Palette.Swatches[0].Object);
        Assert.InRange(first.Left, 0f, width * 0.2f);
        // Every swatch in sight lies on the tray.
        foreach (var s in overlay.Palette.Swatches)
        {
            var r = RectOf(s.Object);
            if (r.Right < 0 || r.Left > width) continue;
            Assert.True(r.Bottom >= tray.Bottom - 0.5f && r.Top <= tray.Top + 0.5f, $"swatch '{s.Name}' {r} spills off the tray {tray}");
        }
    }

    [Fact]
    public void The_rating_prompt_waits_for_the_gap_between_customers_and_holds_the_game_until_it_is_answered()
    {
        var dir = GameHarness.DataDirWith(("lvl", 2));
        using var game = new GameHarness(dir);
        game.Step(3);
        game.TapWorkshop();
        var review = GameServices.Of(game.World).Review;
        // The first sticker of gadget 0 is level 3: the prompt is due, but a new sticker comes next, not the prompt.
        game.MakeSticker();
        game.Until(() => SaveManager.Instance!.currentSticker != null, what: "the next sticker");
        game.Seconds(1f);
        Assert.Null(review.Panel);
        game.MakeSticker();

        // The gadget is done and goes home: then the prompt opens, and the next customer waits for it.
        game.Until(() => review.Panel != null, 6f, "the rating prompt");
        Assert.Equal(MenuMode.MainMenu, UIManager.Instance!.MenuMode);
        int next = ItemManager.Instance!.acceptedGadgetNumber;
        game.Seconds(4f);
        Assert.Equal(MenuMode.MainMenu, UIManager.Instance.MenuMode);
        Assert.False(ItemManager.Instance.offering);
        game.Click(review.Panel!.NotNowButton.Object);
        game.Seconds(ReviewPanel.ThanksSeconds);
        Assert.Null(review.Panel);
        game.Until(() => ItemManager.Instance!.offering || ItemManager.Instance.gadgetAccepted == 1, 4f, "the next customer after the prompt");
        Assert.Equal(next, ItemManager.Instance.acceptedGadgetNumber);
        Directory.Delete(dir, true);
    }
}
