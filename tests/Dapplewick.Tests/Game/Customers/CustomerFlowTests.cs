/*
 * Plays the customer flow end to end and checks it through the game's singletons and stored
 * preferences. The first class follows gadgets from the tap to the next workshop, the second the
 * offers paid for with rewarded videos, the third steps that were scheduled and come due after the
 * player has already acted. Helpers prepare a starting point by storing preferences with one
 * harness and opening a second on the same directory. Per-scene keys end in the scene index, so
 * acceptedGadgetNumber0 belongs to the first workshop. The classes share one collection because
 * the singletons are static, and xUnit does not run tests of one collection in parallel.
 */
using System.Numerics;
using Dapplewick.Engine.Cameras;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;
using Dapplewick.Game.Content;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Kit;
using Dapplewick.Game.Services;
using Dapplewick.Game.Store;
using Dapplewick.Game.Unlocks;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Tests.Game.Customers;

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
        for (int j = 1; j < items.spawnedGadgets.Length; j++) Assert.Equal(waiting, items.spawnedGadgets[j].Transform.Position);
        Assert.NotEqual(waiting, items.spawnedGadgets[0].Transform.Position);
        // Taking the first customer changes this view to the presentation one, which the next test
        // checks.
        Assert.Equal(CameraViews.MainMenu, CameraManager.Instance!.CameraOrder);
    }

    [Fact]
    public void A_press_on_an_overlay_control_does_not_accept_a_gadget()
    {
        using var game = new GameHarness();
        game.Step(3);
        game.Click(UIManager.Instance!.gdprButton!);
        game.Seconds(0.5f);
        Assert.Equal(0, ItemManager.Instance!.gadgetAccepted);
        var settings = TamskManager.Instance!.settingManager;
        Assert.True(settings.IsOpen);
        game.TapWorkshop(); // lands on the settings window: nothing is accepted
        Assert.Equal(0, ItemManager.Instance.gadgetAccepted);
        // The press that closes the window is itself a press on the overlay, so it must not take a
        // customer either; the tap after it must.
        game.Click(settings.bClose.Object);
        Assert.False(settings.IsOpen);
        Assert.Equal(0, ItemManager.Instance.gadgetAccepted);
        game.TapWorkshop();
        Assert.Equal(1, ItemManager.Instance.gadgetAccepted);
        Assert.Equal(CameraViews.Presentation, CameraManager.Instance!.CameraOrder);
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
        // The bench view no longer trails the stuck-on sticker, which leaves with its gadget.
        Assert.Null(CameraManager.Instance!.cams[CameraViews.Bench].Follow);

        game.Seconds(2.6f); // home after 1.5 s, the offer 1 s later
        Assert.True(items.offering);
        Assert.Equal(MenuMode.Accepting, UIManager.Instance!.MenuMode);
        Assert.True(items.rays!.ActiveSelf);
        // While the phone is offered the stored number is its index, 1. Declining raises it to 2,
        // so gadget 2 comes next.
        Assert.Equal(1, prefs.GetInt("acceptedGadgetNumber0"));
        game.Seconds(1f);
        Assert.Equal(0.5f, items.darkBack!.GetComponent<MeshRenderer>()!.Material!.Color.A, 2);
        Assert.False(UIManager.Instance.declineButton!.ActiveSelf);
        // Brings the offer to about 3.2 s of age; the check before it found the button still
        // hidden at about 1.1 s.
        game.Seconds(2.1f);
        Assert.True(UIManager.Instance.declineButton.ActiveSelf);

        game.Click(UIManager.Instance.declineButton);
        Assert.False(items.offering);
        Assert.Equal(2, prefs.GetInt("acceptedGadgetNumber0"));
        Assert.False(prefs.HasKey("nokiaAccepted"));
        Assert.Equal(MenuMode.MainMenu, UIManager.Instance.MenuMode);
        // The next customer comes without a tap about a second after the offer is declined.
        game.Seconds(1.1f);
        Assert.Equal(1, items.gadgetAccepted);
        Assert.Same(items.spawnedGadgets[2], items.currentGadget);
        Assert.Equal(1, prefs.GetInt("gadgetsCompleted0"));
    }

    [Fact]
    public void Closing_with_a_gadget_on_the_bench_puts_it_straight_back_with_a_camera_cut()
    {
        using var game = new GameHarness();
        game.Step(3);
        game.TapWorkshop();
        game.Until(() => Painter.Instance!.CurrentAction == ActionType.Painting, what: "painting");
        // Opened while the first game is still running, so the gadget can be back on the bench
        // only through what was saved during play.
        using var again = new GameHarness(game.DataDir);
        // A single frame is stepped: the gadget has to be on the table at once, with no walk from
        // the waiting point.
        again.Step(1);
        var items = ItemManager.Instance!;
        var gadget = items.spawnedGadgets[0];
        Assert.Equal(items.itemOnTable[0].Transform.Position, gadget.Transform.Position);
        Assert.Equal(ActionType.Selecting, Painter.Instance!.CurrentAction);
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
        // The set-up did not store this counter, so one finished gadget makes it 1 although the
        // accepted number has reached 5.
        Assert.Equal(1, p.GetInt("gadgetsCompleted0"));
        Assert.True(p.HasKey("stickerIndex0"));
        Assert.False(p.HasKey("acceptedGadgetNumber1"));
        // After the scene change the static reference has to point at the manager in the loaded
        // scene and not at the one that went with the old scene.
        Assert.Same(LevelManager.Instance, late.World.FindFirst<LevelManager>());

        // Reopened, the game resumes in the second workshop.
        using var resumed = new GameHarness(game.DataDir);
        resumed.Step(2);
        Assert.Equal(1, resumed.World.Scenes.ActiveIndex);
    }

    [Fact]
    public void The_last_workshop_shows_the_speech_bubble_when_its_row_is_done()
    {
        int workshop = GameHarness.LastWorkshop;
        using var game = new GameHarness();
        var prefs = game.World.Prefs();
        prefs.SetInt("scene", workshop);
        // An accepted number equal to the row's length means that no gadget is left. Taking it
        // from the plan keeps the test right when a gadget is added.
        prefs.SetInt("acceptedGadgetNumber" + workshop, GameScenes.Plans[workshop].Gadgets.Count);
        prefs.Flush();
        using var last = new GameHarness(game.DataDir);
        last.Step(3);
        Assert.Equal(workshop, last.World.Scenes.ActiveIndex);
        last.TapWorkshop();
        Assert.Equal(1, ItemManager.Instance!.speech!.Said);
        Assert.Equal(workshop, last.World.Scenes.ActiveIndex);
    }
}

/// <summary>The special phone and the unique stickers, paid for with rewarded videos.</summary>
[Collection(GameCollection.Name)]
public class RewardedOfferTests
{
    /// <summary>A game in the first workshop with gadget 0 finished and the special phone offered.</summary>
    private static GameHarness AtThePhoneOffer()
    {
        var game = new GameHarness();
        var prefs = game.World.Prefs();
        // Gadget 0 is done: the next acceptance offers the special phone.
        prefs.SetInt("acceptedGadgetNumber0", 1);
        prefs.SetInt("gadgetsCompleted0", 1);
        prefs.Flush();
        var g = new GameHarness(game.DataDir);
        g.Step(3);
        g.Seconds(2f); // a video is loaded by now
        g.TapWorkshop();
        // With number 1 stored, the tap leads straight to the offer, with none of the waiting that
        // follows a finished gadget.
        Assert.True(ItemManager.Instance!.offering);
        // The caller receives the second game and disposes that one, so the first is disposed
        // here.
        game.Dispose();
        return g;
    }

    /// <summary>
    /// Looks the service up through the game's own world, so a test that has opened several games
    /// asks the right one.
    /// </summary>
    private static DesktopAdMediation Ads(GameHarness g) => GameServices.Of(g.World).DesktopAds!;

    [Fact]
    public void Watching_the_video_to_the_end_puts_the_special_phone_on_the_bench_with_time_standing_still_meanwhile()
    {
        using var game = AtThePhoneOffer();
        var items = ItemManager.Instance!;
        game.Click(UIManager.Instance!.acceptButtonWithAds!);
        Assert.NotNull(Ads(game).VideoScreen);
        float gameTime = game.World.Time.Time;
        game.Seconds(2f);
        // The steps went on for 2 s but the world's clock did not move. The video therefore has to
        // run on something other than game time, or it would not end either.
        Assert.Equal(gameTime, game.World.Time.Time);
        Assert.Equal(0, items.gadgetAccepted);
        // Waits for the screen to go by itself, since the reward is given for a video watched to
        // its end.
        game.Until(() => Ads(game).VideoScreen == null, maxSeconds: 15f, what: "the video to end");
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.Equal((1, 1, false), (items.gadgetAccepted, items.nokiaAccepted, items.offering));
        // The special phone stands at index 1 of the row, between the regular gadgets 0 and 2.
        Assert.Same(items.spawnedGadgets[1], items.currentGadget);
        Assert.Equal(MenuMode.Selecting, UIManager.Instance!.MenuMode);
        var prefs = game.World.Prefs();
        Assert.Equal(1, prefs.GetInt("nokiaAccepted"));
        Assert.Equal(1, prefs.GetInt("gadgetAccepted0"));
    }

    [Fact]
    public void Closing_the_video_early_leaves_the_offer_open()
    {
        using var game = AtThePhoneOffer();
        var items = ItemManager.Instance!;
        game.Click(UIManager.Instance!.acceptButtonWithAds!);
        game.Seconds(1f);
        game.Click(Ads(game).VideoScreen!.CloseButton.Object);
        game.Until(() => Ads(game).VideoScreen == null, what: "the video to close");
        // Leaves time for a reward that arrives late, which would show as an accepted gadget in
        // the checks below.
        game.Seconds(0.5f);
        Assert.True(items.offering);
        Assert.Equal(0, items.gadgetAccepted);
        Assert.Equal(MenuMode.Accepting, UIManager.Instance!.MenuMode);
        // Asks for the key and not for its value, because a stored 0 would read the same as no
        // entry.
        Assert.False(game.World.Prefs().HasKey("nokiaAccepted"));
    }

    /// <summary>
    /// The counter rises by one with each opportunity, 1 and then 2, and the third makes the offer
    /// and sets it back to 0. Accepting moves prevUniqueSticker from 1 to 2.
    /// </summary>
    [Fact]
    public void Every_third_sticker_opportunity_with_a_video_ready_offers_a_unique_sticker_and_accepting_it_paints_it()
    {
        using var game = new GameHarness();
        game.Step(3);
        game.Seconds(2f);
        game.TapWorkshop();
        var offers = UniqueStickers.Instance!;
        var save = SaveManager.Instance!;
        var prefs = game.World.Prefs();
        // The first opportunity (the first sticker of gadget 0) goes straight to a regular sticker.
        game.Until(() => Painter.Instance!.CurrentAction == ActionType.Painting, what: "the first sticker");
        Assert.Equal(1, prefs.GetInt("uniqueStickerOfferCounter"));
        Assert.Equal(0, save.stickerIndex);
        game.MakeSticker();
        game.Until(() => Painter.Instance!.CurrentAction == ActionType.Painting, what: "the second sticker");
        Assert.Equal(2, prefs.GetInt("uniqueStickerOfferCounter"));
        game.MakeSticker();

        // Gadget 0 is done; the special phone is declined; gadget 2's first sticker is the third opportunity.
        game.Until(() => UIManager.Instance!.declineButton!.ActiveInHierarchy, maxSeconds: 30f, what: "the phone offer");
        game.Click(UIManager.Instance!.declineButton!);
        game.Until(() => UIManager.Instance!.MenuMode == MenuMode.SpecialOffer, maxSeconds: 30f, what: "a unique offer");
        Assert.Equal(0, prefs.GetInt("uniqueStickerOfferCounter"));
        Assert.Equal(1, prefs.GetInt("prevUniqueSticker"));
        // Kept in a local so that this very object can be checked again once the offer is over.
        var shown = offers.SelectedSticker!;
        Assert.True(shown.ActiveSelf);
        game.Seconds(2f); // the video reloads after the last one was watched
        game.Until(() => UIManager.Instance!.acceptOfferButton!.ActiveInHierarchy, what: "the accept button");
        game.Click(UIManager.Instance!.acceptOfferButton!);
        game.Until(() => Ads(game).VideoScreen == null, maxSeconds: 15f, what: "the video to end");
        Assert.True(save.uniqueSticker);
        // The unique stickers form the end of the prefab array, and this is the second of them.
        // With, say, 20 prefabs of which 5 are unique, they start at 15 and the expected index is
        // 16.
        int uniqueIndex = save.stickersPrefabs.Length - offers.uniqueStickers.Length + 1;
        Assert.Equal(uniqueIndex, save.stickerIndex);
        Assert.Equal(ActionType.Painting, Painter.Instance!.CurrentAction);
        Assert.Equal(2, prefs.GetInt("prevUniqueSticker"));
        Assert.False(shown.ActiveSelf);

        // After the unique sticker is saved, the regular order goes on where it was.
        game.MakeSticker();
        // Gadget 0 used the regular stickers 0 and 1, so the next is 2; the unique one in between
        // did not use up a place in the order.
        Assert.Equal(2, save.stickerIndex);
        Assert.False(save.uniqueSticker);
    }
}

/// <summary>Steps that fall due after the moment they were meant for.</summary>
[Collection(GameCollection.Name)]
public class LateStepTests
{
    /// <summary>A game in <paramref name="scene"/> with its first gadget on the bench and one sticker still to make.</summary>
    private static GameHarness OneStickerFromDone(int scene)
    {
        using var setup = new GameHarness();
        var prefs = setup.World.Prefs();
        var plan = GameScenes.Plans[scene];
        prefs.SetInt("scene", scene);
        prefs.SetInt("gadgetAccepted" + scene, 1);
        // One less than the plan asks for, so a single MakeSticker finishes the gadget.
        prefs.SetInt("stickerCount" + scene, plan.Gadgets[0].Stickers - 1);
        prefs.SetInt("uniqueStickerOfferCounter", -100); // no unique offers in the way
        prefs.Flush();
        // The set-up game is disposed as the method returns, by which time the second game is
        // already open on its directory.
        var game = new GameHarness(setup.DataDir + "");
        return game;
    }

    [Fact]
    public void An_early_tap_takes_the_next_gadget_and_the_scheduled_acceptance_then_does_nothing()
    {
        using var game = OneStickerFromDone(1);
        game.Step(3);
        game.MakeSticker();
        Assert.Equal(0, ItemManager.Instance!.gadgetAccepted);
        game.Seconds(1.8f); // the finished gadget has gone home; the scheduled acceptance is a moment away
        // Counts the starts before the tap. If the tap and the scheduled acceptance both took a
        // customer, the count would rise by 2 and not by 1.
        int spawned = TamskManager.Instance!.GamesStarted;
        game.TapWorkshop();
        Assert.Equal(1, ItemManager.Instance.gadgetAccepted);
        // Runs well past the moment of the scheduled acceptance, so its effect would show if it
        // had one.
        game.Seconds(6f);
        Assert.Same(ItemManager.Instance.spawnedGadgets[1], ItemManager.Instance.currentGadget);
        Assert.Equal(spawned + 1, TamskManager.Instance.GamesStarted);
    }

    /// <summary>The first workshop with its last gadget finished just now; the next workshop is due 2.5 s later by itself.</summary>
    private static GameHarness RowJustFinished(string dir)
    {
        // Both plays go through this method so that they make the same steps from the same stored
        // state; a frame counted in one is then valid in the other.
        var game = new GameHarness(dir);
        game.Step(3);
        game.TapWorkshop();
        game.FinishGadget();
        Assert.Equal(0, ItemManager.Instance!.gadgetAccepted);
        return game;
    }

    /// <summary>
    /// Played twice from identical copies of the preferences. The first play counts the frames
    /// until the next workshop loads by itself, the second puts a tap into exactly that frame. A
    /// double load would go from scene 0 past 1 to 2.
    /// </summary>
    [Fact]
    public void A_tap_in_the_frame_the_next_workshop_falls_due_loads_it_once_and_the_game_reopens_there()
    {
        using var setup = new GameHarness();
        var prefs = setup.World.Prefs();
        prefs.SetInt("acceptedGadgetNumber0", GameScenes.Plans[0].Gadgets.Count - 1);
        prefs.SetInt("uniqueStickerOfferCounter", -100);
        prefs.Flush();
        string template = setup.DataDir, rehearsal = template + "-rehearsal", played = template + "-played";
        // The copies are made after the flush and before either play, so neither play sees what
        // the other stores.
        CopyDir(template, rehearsal);
        CopyDir(template, played);
        try
        {
            // A rehearsal finds the frame in which the scheduled acceptance loads the next workshop by itself.
            int due = 0;
            // The cap of 600 steps turns a workshop that never loads into a failure instead of an
            // endless loop.
            using (var first = RowJustFinished(rehearsal))
                while (first.World.Scenes.ActiveIndex == 0) { first.Step(); due++; Assert.True(due < 600); }

            // The same play with a tap in that very frame.
            using var game = RowJustFinished(played);
            // Stops one frame short. If the rehearsal needed 150 steps, 149 are made here and the
            // tap is read in the 150th, together with the scheduled load.
            game.Step(due - 1);
            // The tap proves something only if the workshop would still take it, so the menu has
            // to be in its waiting mode here.
            Assert.Equal(MenuMode.MainMenu, UIManager.Instance!.MenuMode);
            game.Input.Tap(new Vector2(270, 560));
            game.Step(2);
            Assert.Equal(1, game.World.Scenes.ActiveIndex);
            Assert.Equal(1, game.World.Prefs().GetInt("scene"));
            // A second load that was merely put off by some frames would show within these.
            game.Step(10);
            Assert.Equal(1, game.World.Scenes.ActiveIndex);

            // Closed at that moment and opened again: the second workshop, not the third.
            using var reopened = new GameHarness(played);
            reopened.Step(3);
            Assert.Equal(1, reopened.World.Scenes.ActiveIndex);
        }
        finally
        {
            // Both games on the played directory are disposed when the try block ends, before this
            // runs. An IOException is passed over so that a file still in use, or a directory that
            // was not made, does not hide the test's own result.
            foreach (var d in new[] { rehearsal, played })
                try { Directory.Delete(d, true); } catch (IOException) { }
        }
    }

    private static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        // Copies the files at the top level and no subdirectories. File.Copy without an overwrite
        // flag throws if the target exists, so the destination has to be new.
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }

    [Fact]
    public void In_later_workshops_no_sticker_is_spawned_for_a_gadget_that_is_already_done()
    {
        using var game = OneStickerFromDone(2);
        game.Step(3);
        game.MakeSticker();
        // Long enough for a next sticker to have been spawned, had the game started one for the
        // finished gadget.
        game.Seconds(2f);
        Assert.Null(SaveManager.Instance!.currentSticker);
        Assert.NotEqual(ActionType.Painting, Painter.Instance!.CurrentAction);
    }
}
