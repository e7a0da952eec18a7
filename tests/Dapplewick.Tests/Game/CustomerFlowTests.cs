/*
 * Plays whole games through GameHarness and reads the outcome from the game's singletons and its
 * stored preferences. A test taps or clicks, steps the world for some frames or seconds, then
 * asserts. Where a test needs earlier progress it uses two harnesses: the first leaves preferences
 * in its data directory, the second opens on that directory and loads them. The singletons read
 * after that belong to the second game, so it is stepped before they are checked.
 */
using Dapplewick.Engine.Cameras;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Tests.Game;

/// <summary>Gadgets coming in, getting their stickers and going home, from a first launch on.</summary>
[Collection(GameCollection.Name)]
public class CustomerFlowTests
{
    [Fact]
    public void The_first_launch_waits_for_a_tap_with_later_gadgets_at_the_waiting_point()
    {
        using var game = new GameHarness();
        game.Step(3);
        var items = ItemManager.Instance!;
        Assert.Equal((0, 0, MenuMode.MainMenu), (items.acceptedGadgetNumber, items.gadgetAccepted, UIManager.Instance!.MenuMode));
        Assert.True(UIManager.Instance.tapToStart!.ActiveSelf);
        var waiting = items.notDonePos!.Transform.Position;
        // Starts at 1 because gadget 0 is the first customer and stands somewhere else, which the
        // line after the loop checks.
        for (int j = 1; j < items.spawnedGadgets.Length; j++) Assert.Equal(waiting, items.spawnedGadgets[j].Transform.Position);
        Assert.NotEqual(waiting, items.spawnedGadgets[0].Transform.Position);
        Assert.Equal(7, CameraManager.Instance!.CameraOrder);
    }

    [Fact]
    public void A_press_on_an_overlay_control_does_not_accept_a_gadget()
    {
        using var game = new GameHarness();
        game.Step(3);
        game.Click(UIManager.Instance!.gdprButton!);
        // Half a second gives an acceptance wrongly caused by the click time to show before the
        // count is read.
        game.Seconds(0.5f);
        Assert.Equal(0, ItemManager.Instance!.gadgetAccepted);
        game.TapWorkshop();
        Assert.Equal(1, ItemManager.Instance.gadgetAccepted);
        Assert.Equal(6, CameraManager.Instance!.CameraOrder);
    }

    [Fact]
    public void A_finished_gadget_goes_home_the_special_phone_is_offered_and_declining_brings_the_next_one()
    {
        using var game = new GameHarness();
        game.Step(3);
        game.TapWorkshop();
        game.FinishGadget();
        var items = ItemManager.Instance!;
        var prefs = game.World.Prefs();
        Assert.Equal(0, items.gadgetAccepted);
        Assert.Equal(1, prefs.GetInt("gadgetsCompleted0"));

        game.Seconds(2.6f); // home after 1.5 s, the offer 1 s later
        Assert.True(items.offering);
        Assert.Equal(MenuMode.Accepting, UIManager.Instance!.MenuMode);
        Assert.True(items.rays!.ActiveSelf);
        // The stored number is the index of the customer being handled: 1 is the phone while it is
        // offered, and declining moves it on to 2.
        Assert.Equal(1, prefs.GetInt("acceptedGadgetNumber0"));
        game.Seconds(1f);
        Assert.Equal(0.5f, items.darkBack!.GetComponent<MeshRenderer>()!.Material!.Color.A, 2);
        Assert.False(UIManager.Instance.declineButton!.ActiveSelf);
        // The offer opens about 2.5 s after the finish, so the button is still hidden 1.1 s into
        // it and has to be there at 3.2 s.
        game.Seconds(2.1f);
        Assert.True(UIManager.Instance.declineButton.ActiveSelf);

        game.Click(UIManager.Instance.declineButton);
        Assert.False(items.offering);
        Assert.Equal(2, prefs.GetInt("acceptedGadgetNumber0"));
        Assert.False(prefs.HasKey("nokiaAccepted"));
        Assert.Equal(MenuMode.MainMenu, UIManager.Instance.MenuMode);
        game.Seconds(1.1f);
        Assert.Equal(1, items.gadgetAccepted);
        Assert.Same(items.spawnedGadgets[2], items.currentGadget);
        // A declined phone does not count as completed, so this is still the 1 that gadget 0 left.
        Assert.Equal(1, prefs.GetInt("gadgetsCompleted0"));
    }

    [Fact]
    public void Closing_with_a_gadget_on_the_bench_puts_it_straight_back_with_a_camera_cut()
    {
        using var game = new GameHarness();
        game.Step(3);
        game.TapWorkshop();
        game.Until(() => Painter.Instance!.CurrentAction == ActionType.Painting, what: "painting");
        // The first game is disposed at the end of the test, so this start sees what was saved
        // during play and not at closing.
        using var again = new GameHarness(game.DataDir);
        again.Step(1);
        var items = ItemManager.Instance!;
        var gadget = items.spawnedGadgets[0];
        Assert.Equal(items.itemOnTable[0].Transform.Position, gadget.Transform.Position);
        Assert.Equal(ActionType.Selecting, Painter.Instance!.CurrentAction);
        // A blend time of zero makes the camera cut to the bench instead of gliding there.
        Assert.Equal(0f, CameraBlender.OfMainCamera(again.World)!.DefaultBlendTime);
        Assert.Equal(MenuMode.Selecting, UIManager.Instance!.MenuMode);
        Assert.False(UIManager.Instance.tapToStart!.ActiveSelf);
        again.Seconds(1.6f);
        Assert.Equal(ActionType.Painting, Painter.Instance.CurrentAction);
    }

    [Fact]
    public void Per_scene_keys_carry_the_scene_index_and_a_finished_row_loads_the_next_workshop()
    {
        using var game = new GameHarness();
        var prefs = game.World.Prefs();
        // Every gadget of the first workshop but the last is done.
        prefs.SetInt("acceptedGadgetNumber0", 4);
        // The next harness reads the same directory, so the value has to be written out before it
        // opens.
        prefs.Flush();
        using var late = new GameHarness(game.DataDir);
        late.Step(3);
        late.TapWorkshop();
        late.FinishGadget();
        late.Seconds(2.6f);
        late.Step(2);
        Assert.Equal(1, late.World.Scenes.ActiveIndex);
        var p = late.World.Prefs();
        Assert.Equal(1, p.GetInt("scene"));
        Assert.Equal(5, p.GetInt("acceptedGadgetNumber0"));
        // The set-up stored the accepted number alone, so the completed count goes from nothing to
        // 1 while the accepted number goes from 4 to 5.
        Assert.Equal(1, p.GetInt("gadgetsCompleted0"));
        Assert.True(p.HasKey("stickerIndex0"));
        Assert.False(p.HasKey("acceptedGadgetNumber1"));
        Assert.Same(LevelManager.Instance, late.World.FindFirst<LevelManager>());

        // Reopened, the game resumes in the second workshop.
        using var resumed = new GameHarness(game.DataDir);
        resumed.Step(2);
        Assert.Equal(1, resumed.World.Scenes.ActiveIndex);
    }

    [Fact]
    public void The_last_workshop_shows_the_speech_bubble_when_its_row_is_done()
    {
        using var game = new GameHarness();
        var prefs = game.World.Prefs();
        prefs.SetInt("scene", 2);
        prefs.SetInt("acceptedGadgetNumber2", 3);
        prefs.Flush();
        using var last = new GameHarness(game.DataDir);
        last.Step(3);
        Assert.Equal(2, last.World.Scenes.ActiveIndex);
        last.TapWorkshop();
        Assert.Equal(1, ItemManager.Instance!.speech!.Said);
        // There is no workshop after this one, so the tap leaves the scene where it is.
        Assert.Equal(2, last.World.Scenes.ActiveIndex);
    }
}
