using System.Numerics;
using Dapplewick.Game.Common;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Tests.Game.Workshop;

/// <summary>The hints and the label over the workshop: each comes when it helps and goes when it no longer does.</summary>
[Collection(GameCollection.Name)]
public class HintTests
{
    /// <summary>A game on <paramref name="level"/> with its sticker peeled and being placed, the stick button in view.</summary>
    private static GameHarness Placing(int level)
    {
        var setup = new GameHarness();
        var prefs = setup.World.Prefs();
        prefs.SetInt("lvl", level);
        prefs.Flush();
        var game = new GameHarness(setup.DataDir).StartPainting();
        var p = Painter.Instance!;
        game.PeelEveryFilm();
        var pop = p.stickButton!.GetComponent<ButtonAnim>()!;
        game.Until(() => pop.appeared, what: "the stick button");
        return game;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void On_the_first_level_resizing_with_the_wheel_or_a_pinch_swaps_the_resize_hint_for_the_stick_hint(bool wheel)
    {
        using var game = Placing(0);
        var p = Painter.Instance!;
        var stickHint = UIManager.Instance!.stickTutor!;
        Assert.True(p.zoomTutorial!.ActiveSelf);
        if (wheel) game.Input.Scroll(1).Scroll(1);
        else game.Input.Pinch(new Vector2(270, 480), 100, 200, 4);
        game.Play();
        Assert.False(p.zoomTutorial.ActiveSelf);
        Assert.False(stickHint.ActiveSelf);
        game.Seconds(0.35f);
        Assert.True(stickHint.ActiveSelf);
    }

    [Theory]
    [InlineData(0)] // the stick hint due 0.3 s after a wheel turn
    [InlineData(1)] // the stick hint due 0.5 s after placement began
    public void A_stick_hint_that_falls_due_after_the_sticker_is_stuck_on_stays_away(int level)
    {
        using var game = Placing(level);
        var p = Painter.Instance!;
        if (level == 0) game.Input.Scroll(1);
        game.Click(p.stickButton!);
        Assert.Equal(ActionType.Selecting, p.CurrentAction);
        for (int f = 0; f < 60; f++)
        {
            game.Step();
            Assert.False(UIManager.Instance!.stickTutor!.ActiveSelf);
        }
    }

    [Fact]
    public void The_label_says_what_to_do_at_each_step_of_a_sticker_and_starts_over_with_the_next()
    {
        using var game = new GameHarness();
        game.Step(3);
        game.TapWorkshop();
        var label = LevelLabel.Instance!.level!;
        string Shown() { game.Step(); return label.Text; }

        game.UntilPaintingAtStage(0);
        Assert.Equal("Paint through the stencil!", Shown());
        game.PressDone();
        Assert.Equal("Peel it off to the left!", Shown());
        game.Input.Drag(new Vector2(500, 500), new Vector2(40, 500), 6);
        game.Play();
        Assert.Equal(ActionType.Painting, Painter.Instance!.CurrentAction);
        Assert.Equal("Now the next layer!", Shown());

        var p = Painter.Instance!;
        game.PeelEveryFilm();
        game.Seconds(0.5f);
        game.Click(p.stickButton!);
        game.Until(() => p.CurrentAction == ActionType.Painting, what: "the second sticker");
        Assert.Equal("Paint through the stencil!", Shown()); // from its first frame, before its first stage is set
    }
}
