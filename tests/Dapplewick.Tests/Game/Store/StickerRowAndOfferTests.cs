using System.Numerics;
using Dapplewick.Game.Common;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Kit;
using Dapplewick.Game.Store;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Tests.Game.Store;

/// <summary>Choosing the next sticker: the row of stickers over the bench, and the unique sticker's offer answered with "No, thanks".</summary>
[Collection(GameCollection.Name)]
public class StickerRowAndOfferTests
{
    private static int StencilsOnTheBench(GameHarness game) => game.World.Roots.Count(o => o.ActiveSelf && o.Name.EndsWith("Stencil", StringComparison.Ordinal));

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1.0f)]
    public void No_thanks_pressed_twice_brings_one_sticker_and_leaves_one_stencil(float secondsBetween)
    {
        using var setup = new GameHarness();
        var prefs = setup.World.Prefs();
        prefs.SetInt("uniqueStickerOfferCounter", 2); // the first sticker's opportunity makes an offer
        prefs.Flush();
        using var game = new GameHarness(setup.DataDir);
        game.Step(3);
        game.Seconds(2f); // a video is ready
        game.TapWorkshop();
        game.Until(() => UIManager.Instance!.declineOfferButton!.ActiveInHierarchy, what: "the offer's decline button");
        var decline = UIManager.Instance!.declineOfferButton!;
        var at = game.ScreenOf(decline);
        int started = TamskManager.Instance!.GamesStarted;

        game.Click(decline);
        game.Seconds(secondsBetween);
        game.Input.Tap(at);
        game.Play();
        game.Seconds(4f);

        Assert.Equal(started + 1, TamskManager.Instance.GamesStarted);
        Assert.Equal(1, StencilsOnTheBench(game));
        Assert.Same(SaveManager.Instance!.currentStencil, game.World.Roots.Single(o => o.ActiveSelf && o.Name.EndsWith("Stencil", StringComparison.Ordinal)));
        Assert.Equal(ActionType.Painting, Painter.Instance!.CurrentAction);
        Assert.False(decline.ActiveSelf);
    }

    /// <summary>The first gadget on the bench, between stickers, with the row brought in by the star button before the first sticker comes.</summary>
    private static GameHarness RowOpen()
    {
        var game = new GameHarness();
        game.Step(3);
        game.TapWorkshop();
        game.Until(() => UIManager.Instance!.backToSellingModeButton!.ActiveInHierarchy, what: "the bench between stickers");
        game.Click(UIManager.Instance!.backToSellingModeButton!);
        game.Seconds(Selector.SlideSeconds + 0.2f);
        Assert.True(Selector.Instance!.IsOpen);
        return game;
    }

    private static Vector2 ItemOnScreen(GameHarness game, int item) => game.ScreenOf(Selector.Instance!.selectible[item].Transform.Position);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void While_the_row_is_open_the_next_sticker_waits_for_the_pick_and_the_row_goes_when_it_comes(bool lastItem)
    {
        using var game = RowOpen();
        game.Seconds(3f); // well past the moment the next sticker was due
        Assert.Null(SaveManager.Instance!.currentSticker);
        Assert.Equal(ActionType.Selecting, Painter.Instance!.CurrentAction);

        int item = 2;
        if (lastItem)
        {
            // Drags to the left slide the row to its end, which brings the last sticker into the middle.
            item = Selector.Instance!.selectible.Length - 1;
            for (int drag = 0; drag < 8 && Selector.Instance.Transform.LocalPosition.X < Selector.Instance.rightXLimit - 0.01f; drag++)
            {
                game.Input.Drag(new Vector2(500, 480), new Vector2(40, 480), 30);
                game.Play();
            }
        }
        var at = ItemOnScreen(game, item);
        Assert.InRange(at.X, 0f, game.World.ScreenSize.X); // in view
        game.Input.Tap(at);
        game.Play();
        game.Click(UIManager.Instance!.paintBtn!);
        var save = SaveManager.Instance;
        Assert.NotNull(save.currentSticker);
        Assert.Equal(save.stickersPrefabs[item].Name, save.currentSticker!.Name);
        Assert.Equal(ActionType.Painting, Painter.Instance.CurrentAction);
        var ui = UIManager.Instance!;
        Assert.False(Selector.Instance!.IsOpen);
        Assert.False(ui.chooseStickerHint!.ActiveSelf);
        Assert.False(ui.paintBtn!.ActiveSelf);
        game.Seconds(Selector.SlideSeconds + 0.2f);
        Assert.Equal(Selector.HiddenZ, Selector.Instance.Transform.Position.Z, 2);
        game.Seconds(3f);
        Assert.Equal(1, StencilsOnTheBench(game));
    }

    [Fact]
    public void The_star_pressed_again_puts_the_row_away_and_the_next_sticker_comes()
    {
        using var game = RowOpen();
        game.Seconds(2f);
        Assert.Null(SaveManager.Instance!.currentSticker);
        game.Click(UIManager.Instance!.backToSellingModeButton!);
        Assert.False(Selector.Instance!.IsOpen);
        Assert.False(UIManager.Instance.chooseStickerHint!.ActiveSelf);
        game.Step(2);
        Assert.Equal(ActionType.Painting, Painter.Instance!.CurrentAction);
        Assert.Equal(0, SaveManager.Instance.currentStickerIndex);
    }

    [Fact]
    public void A_tap_on_the_row_while_a_sticker_is_worked_on_chooses_nothing_and_the_save_names_the_painted_sticker()
    {
        using var game = RowOpen();
        game.Input.Tap(ItemOnScreen(game, 2));
        game.Play();
        game.Click(UIManager.Instance!.paintBtn!);
        var save = SaveManager.Instance!;
        var p = Painter.Instance!;

        // The row in view again while the sticker is placed (as any control could bring it), and a tap on another item.
        game.PeelEveryFilm();
        Selector.Instance!.ShowSelectionMenu();
        game.Seconds(Selector.SlideSeconds + 0.2f);
        game.Input.Tap(ItemOnScreen(game, 4));
        game.Play();
        Assert.False(UIManager.Instance!.paintBtn!.ActiveSelf);
        Assert.Equal(2, save.currentStickerIndex);
        Assert.Equal(2, save.stickerIndex);

        game.Click(p.stickButton!);
        var record = save.stickerDatas[^1];
        Assert.Equal(2, record.prefabNumber);
        Assert.StartsWith(save.stickersPrefabs[2].Name + " ", Path.GetFileName(record.filePath));

        // After a restart the sticker on the gadget is the one that was painted.
        using var again = new GameHarness(game.DataDir);
        again.Step(2);
        var gadget = ItemManager.Instance!.spawnedGadgets[0];
        Assert.Contains(gadget.Transform.Children, c => c.Object.Name == SaveManager.Instance!.stickersPrefabs[2].Name);
    }
}
