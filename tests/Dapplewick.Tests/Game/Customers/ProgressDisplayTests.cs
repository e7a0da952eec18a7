/*
 * Compares the progress widgets and the row of stickers with the state of a running game. Most
 * tests start a new game, drive it with taps and stickers, and then find the widget through
 * FindFirst or its Instance. The progress bar test instead writes preferences in one harness and
 * reads them in a second one on the same directory.
 */
using Dapplewick.Engine.Overlay;
using Dapplewick.Game.Common;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Store;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Tests.Game.Customers;

/// <summary>The sticker bar, the workshop's progress bar and the painting label, as the player reads them.</summary>
[Collection(GameCollection.Name)]
public class ProgressDisplayTests
{
    [Fact]
    public void The_sticker_bar_shows_one_point_per_required_sticker_and_the_level()
    {
        using var game = new GameHarness();
        game.Step(3);
        game.TapWorkshop();
        game.MakeSticker();
        game.Step(2);
        var bar = game.World.FindFirst<StickerBar>()!;
        int required = ItemManager.Instance!.RequiredStickersCount();
        Assert.Equal(2, required);
        Assert.Equal("LEVEL 2", bar.level!.Text);
        // Goes past the required stickers too. After one sticker of two, point 0 is done, point 1
        // is in process, and the rest must be inactive yet still carry the notDone sprite.
        for (int i = 0; i < bar.progressPoints.Length; i++)
        {
            var point = bar.progressPoints[i];
            Assert.Equal(i < required, point.Object.ActiveSelf);
            var want = i < 1 ? bar.done : i == 1 ? bar.inProcess : bar.notDone;
            Assert.Same(want, point.Sprite);
        }
        // With two points the strip shifts 10 units to the right of where it was laid out.
        var first = bar.progressPoints[0].Object.GetComponent<OverlayRect>()!;
        Assert.Equal(bar.startPoses[0].X + 10f, first.AnchoredPosition.X, 3);
    }

    /// <summary>
    /// One finished gadget gives a share of 0.2 here. At 0.01 a frame the bar is at 0.1 after 10
    /// frames and arrives after 20; the check at 30 proves that it stops there.
    /// </summary>
    [Fact]
    public void The_progress_bar_climbs_a_hundredth_a_frame_to_the_share_of_finished_gadgets()
    {
        using var game = new GameHarness();
        var prefs = game.World.Prefs();
        prefs.SetInt("gadgetsCompleted0", 1);
        prefs.SetInt("acceptedGadgetNumber0", 2);
        // Must come before the second harness is created, which reads these values from the
        // directory.
        prefs.Flush();
        using var again = new GameHarness(game.DataDir);
        var bar = again.World.FindFirst<ProgressBar>()!;
        again.Step(10);
        Assert.Equal(0.1f, bar.smoothValue, 3);
        again.Step(20);
        Assert.Equal(0.2f, bar.smoothValue, 3);
        Assert.Equal("20%", bar.percent!.Text);
    }

    [Fact]
    public void The_painting_label_shows_only_while_painting_or_peeling()
    {
        using var game = new GameHarness();
        game.Step(3);
        var label = LevelLabel.Instance!;
        Assert.False(label.level!.Enabled);
        game.TapWorkshop();
        game.Until(() => Painter.Instance!.CurrentAction == ActionType.Painting, what: "painting");
        // Gives the label a frame to react once the action has become Painting.
        game.Step();
        Assert.True(label.level.Enabled);
    }
}

/// <summary>The row of stickers over the bench, brought in from the overlay between stickers.</summary>
[Collection(GameCollection.Name)]
public class CarouselInPlayTests
{
    [Fact]
    public void Between_stickers_the_star_button_brings_the_row_of_stickers_over_the_bench()
    {
        using var game = new GameHarness();
        game.Step(3);
        game.TapWorkshop();
        // The button has to be active before it is clicked, so the test waits for it instead of
        // counting frames.
        game.Until(() => UIManager.Instance!.backToSellingModeButton!.ActiveInHierarchy, what: "the bench between stickers");
        game.Click(UIManager.Instance!.backToSellingModeButton!);
        // Lets the row finish its move before its Z is compared to two decimals.
        game.Seconds(1.1f);
        var row = Selector.Instance!;
        Assert.Equal(Selector.ShownZ, row.Transform.Position.Z, 2);
        Assert.True(UIManager.Instance.chooseStickerHint!.ActiveSelf);
    }
}
