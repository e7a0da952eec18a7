using Dapplewick.Game.Common;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Store;
using Dapplewick.Game.Unlocks;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Tests.Game.Store;

/// <summary>A step the player has finished stays finished, whenever the game is closed after it.</summary>
[Collection(GameCollection.Name)]
public class FinishedStepTests
{
    [Theory]
    [InlineData(0.0f)]  // closed in the very frame the last sticker went on
    [InlineData(1.0f)]  // while the gadget is still on the bench, before it starts home
    [InlineData(1.6f)]  // on its way home
    [InlineData(3.0f)]  // with the next gadget already coming
    public void A_gadget_finished_just_before_the_game_closes_stays_finished(float secondsAfter)
    {
        using var game = new GameHarness();
        game.Step(3);
        game.TapWorkshop();
        game.FinishGadget();
        game.Seconds(secondsAfter);

        using var again = new GameHarness(game.DataDir);
        again.Step(3);
        var items = ItemManager.Instance!;
        Assert.Equal(1, items.gadgetsCompleted);
        Assert.Equal(0, items.stickerCount);
        // Gadget 0 is at home, not back on the bench for stickers it already has.
        Assert.NotEqual(items.itemOnTable[0].Transform.Position, items.spawnedGadgets[0].Transform.Position);
        Assert.Equal(ActionType.Selecting, Painter.Instance!.CurrentAction);
        Assert.Equal(2, SaveManager.Instance!.stickerDatas.Count(r => r.deviceID == 0));
        if (items.gadgetAccepted == 0)
        {
            // The next customer is the special phone, offered at the next tap.
            Assert.Equal(1, items.acceptedGadgetNumber);
            again.TapWorkshop();
            Assert.True(items.offering);
        }
        else Assert.True(items.acceptedGadgetNumber >= 1);
    }

    [Fact]
    public void Two_gadgets_finished_in_a_row_with_closes_in_between_count_each_once()
    {
        using var game = new GameHarness();
        game.Step(3);
        game.TapWorkshop();
        game.FinishGadget();
        game.Seconds(0.2f);
        using var second = new GameHarness(game.DataDir);
        UniqueStickers.Instance!.counter = -100; // no unique offer in the way
        LevelManager.Instance!.popUpShowed = 1;                            // nor the store-review prompt
        second.Step(3);
        second.TapWorkshop();          // the special phone is offered
        second.Until(() => UIManager.Instance!.declineButton!.ActiveInHierarchy, what: "the decline button");
        second.Click(UIManager.Instance!.declineButton!);
        second.FinishGadget();         // gadget 2 comes by itself a second later
        second.Seconds(0.2f);
        using var third = new GameHarness(game.DataDir);
        third.Step(3);
        var items = ItemManager.Instance!;
        Assert.Equal((3, 0, 2), (items.acceptedGadgetNumber, items.gadgetAccepted, items.gadgetsCompleted));
        Assert.Equal(LevelManager.Instance!.currentLevel, SaveManager.Instance!.stickerDatas.Count);
    }
}
