/*
 * Plays the carousel through a whole GameHarness with scripted input, then reads the outcome from
 * the static instances of Selector, SaveManager and UIManager. Those instances are shared by the
 * whole process, so the class sits in the game collection, whose tests xUnit does not run side by
 * side. Three tests start from CarouselInView; the last one starts at the main menu, with the row
 * still parked. OnScreen turns an item's present position into the pixel to press, so it has to be
 * asked after the row has come to rest.
 */
using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Store;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Tests.Game.Store;

/// <summary>The sticker carousel as a player meets it between stickers: slid into view, tapped, slid sideways, put away.</summary>
[Collection(GameCollection.Name)]
public class SelectorTests
{
    /// <summary>The workshop between stickers, bench in view, with the carousel slid in as a control would do it.</summary>
    private static GameHarness CarouselInView()
    {
        var game = new GameHarness();
        game.Step(3);
        // The stage is set before the menu is shown, and the wait runs 0.2 s past the slide, so
        // the row stands still at ShownZ before a test works out where to tap.
        Painter.Instance!.SetSelectingStage();
        Selector.Instance!.ShowSelectionMenu();
        game.Seconds(Selector.SlideSeconds + 0.2f);
        Assert.Equal(Selector.ShownZ, Selector.Instance.Transform.Position.Z, 3);
        return game;
    }

    private static Vector2 OnScreen(GameHarness game, int item) => game.ScreenOf(Selector.Instance!.selectible[item].Transform.Position);

    private static bool HighlightShown(SceneObject item) => item.Transform.GetChild(Selector.HighlightChild).Object.ActiveSelf;

    [Theory]
    [InlineData(2, 2, 1, true)]
    [InlineData(3, 3, 10, true)]   // 0.17 s
    [InlineData(2, 2, 13, false)]  // 0.22 s
    [InlineData(1, 3, 3, false)]   // pressed on one, released on another
    public void A_quick_tap_on_an_item_chooses_the_next_sticker(int pressed, int released, int heldFrames, bool chosen)
    {
        using var game = CarouselInView();
        var carousel = Selector.Instance!;
        var items = carousel.selectible;
        // The resting pose of the item released on, against which the lift is measured at the end.
        var rest = carousel.selectiblePoses[released];

        game.Input.Press(OnScreen(game, pressed));
        game.Step();
        // The press has already used one frame, so the loop starts at 1: heldFrames 10 gives 1 + 9
        // steps before the release, and heldFrames 1 skips the loop.
        for (int f = 1; f < heldFrames; f++)
        {
            game.Input.MoveTo(OnScreen(game, released));
            game.Step();
        }
        game.Input.Release();
        game.Step();

        // Index 0 is also the starting value, so the cases use items 1 to 3: a choice made by
        // mistake would show as another number.
        Assert.Equal(chosen ? released : 0, SaveManager.Instance!.stickerIndex);
        Assert.Equal(chosen, UIManager.Instance!.paintBtn!.ActiveSelf);
        for (int i = 0; i < items.Length; i++) Assert.Equal(chosen && i == released, HighlightShown(items[i]));
        game.Seconds(0.5f);
        Assert.Equal(rest + (chosen ? new Vector3(0, Selector.Lift, 0) : Vector3.Zero), items[released].Transform.LocalPosition);
    }

    [Theory]
    [InlineData(-200, 1, 2f)]          // finger to the left: the row follows, 0.01 a pixel
    [InlineData(200, 1, 0f)]           // the first sticker cannot go past the middle
    [InlineData(-400, 6, float.NaN)]   // nor the last one: held at the far limit
    public void The_row_follows_a_sideways_drag_between_its_limits(float pixels, int strokes, float expectedX)
    {
        using var game = CarouselInView();
        var carousel = Selector.Instance!;
        // The finger starts on the side it moves away from, which leaves room for the stroke: 480
        // - 400 = 80, and 60 + 200 = 260.
        var start = new Vector2(pixels < 0 ? 480 : 60, 500);
        for (int i = 0; i < strokes; i++)
        {
            game.Input.Drag(start, start + new Vector2(pixels, 0), 10, release: false).Wait(15).Release();
            game.Play();
        }
        // NaN stands for the far limit, which is read from the carousel when the test runs and so
        // cannot be written in an attribute. Six strokes of 400 pixels at 0.01 a pixel ask for 24
        // units, and the row must stop at rightXLimit.
        float x = carousel.Transform.LocalPosition.X;
        Assert.Equal(float.IsNaN(expectedX) ? carousel.rightXLimit : expectedX, x, 3);
        // A drag begins with a press on the row, so this checks that it was not taken for a tap.
        Assert.Equal(0, SaveManager.Instance!.stickerIndex);
    }

    [Fact]
    public void Paint_puts_the_choice_away_and_the_row_slides_out()
    {
        using var game = CarouselInView();
        var carousel = Selector.Instance!;
        var item = carousel.selectible[2];
        game.Input.Tap(OnScreen(game, 2));
        game.Play();
        Assert.Equal(2, SaveManager.Instance!.stickerIndex);
        Assert.True(UIManager.Instance!.chooseStickerHint!.ActiveSelf);

        game.Click(UIManager.Instance.paintBtn!);
        // Paint puts away the highlight, the lift and the hint, but the chosen index has to
        // outlive them.
        Assert.Equal(2, SaveManager.Instance.stickerIndex);
        Assert.False(HighlightShown(item));
        Assert.Equal(carousel.selectiblePoses[2], item.Transform.LocalPosition);
        Assert.False(UIManager.Instance.paintBtn!.ActiveSelf);
        Assert.False(UIManager.Instance.chooseStickerHint.ActiveSelf);
        game.Seconds(Selector.SlideSeconds + 0.2f);
        Assert.Equal(Selector.HiddenZ, carousel.Transform.Position.Z, 3);
    }

    [Fact]
    public void The_parked_row_in_front_of_the_bench_is_neither_seen_nor_tapped_from_the_main_menu()
    {
        using var game = new GameHarness();
        game.Step(3);
        var item = Selector.Instance!.selectible[1];
        var where = OnScreen(game, 1);
        // The item must lie within the screen, or the tap below would miss it anyway and prove
        // nothing.
        Assert.InRange(where.X, 0f, game.World.ScreenSize.X);
        Assert.InRange(where.Y, 0f, game.World.ScreenSize.Y);
        Assert.All(item.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => Assert.False(r.Enabled));

        game.Input.Tap(where);
        game.Play();
        Assert.Equal(0, SaveManager.Instance!.stickerIndex);
        Assert.False(HighlightShown(item));
    }
}
