/*
 * Plays the tool menu through simulated clicks and checks the tool in the painter's hand, the lock
 * and mark on the buttons, and what the preferences keep. The tests start from
 * UnlockFixtures.ReadyToPaint, which leaves the game at stage 0 of a sticker. Those that may meet
 * a video put ScriptedVideos into the game's world before the click that could ask for one. Stored
 * state has to be written to the data directory before a game opens on it, and the directory is
 * deleted only after that game is disposed.
 */
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;
using Dapplewick.Game.Unlocks;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Tests.Game.Unlocks;

/// <summary>The tool menu as a painter meets it: locked tools, their videos watched or closed, the game opened again.</summary>
[Collection(GameCollection.Name)]
public class ToolUnlockTests
{
    /// <summary>
    /// The menu button toggles, so call this only while the menu is closed. On an open menu the
    /// click would close it, and the check would fail because a button under an inactive parent is
    /// not active in the hierarchy.
    /// </summary>
    private static void OpenToolMenu(GameHarness game)
    {
        game.Click(game.Scene.Overlay.ToolMenuButton);
        Assert.True(game.Scene.Overlay.ToolMenu.Buttons[0].Object.ActiveInHierarchy, "the tool menu opens");
    }

    /// <summary>
    /// The cast works only while the menu's buttons stand in the numeric order of the Tool values.
    /// </summary>
    private static ToolButton Button(GameHarness game, Tool tool) => game.Scene.Overlay.ToolMenu.Buttons[(int)tool];

    /// <summary>
    /// ActiveSelf reads the lock's own flag, so the answer also holds after a choice has closed the
    /// menu around it.
    /// </summary>
    private static bool LockShown(ToolButton b) => b.Transform.GetChild(ToolButton.LockChild).Object.ActiveSelf;

    /// <summary>
    /// Both signs must agree, so a button with only the mark or only the tint counts as unmarked. A
    /// false result therefore does not prove the tint is gone, which is why tests also compare the
    /// colour with white.
    /// </summary>
    private static bool Marked(ToolButton b) =>
        b.Transform.GetChild(ToolButton.MarkChild).Object.ActiveSelf && b.GetComponent<OverlayImage>()!.Color == b.green;

    [Fact]
    public void The_menu_opens_with_the_marker_open_and_marked_and_the_roller_and_spray_locked()
    {
        using var game = UnlockFixtures.ReadyToPaint();
        OpenToolMenu(game);
        var marker = Button(game, Tool.Marker);
        // The button name is checked because the unlock state is stored in the preferences under
        // that same string.
        Assert.Equal(("ChooseMarkerButton", false, true), (marker.Name, LockShown(marker), Marked(marker)));
        foreach (var (tool, name) in new[] { (Tool.Roller, "ChooseRollerButton"), (Tool.Spray, "ChooseSprayButton") })
        {
            var b = Button(game, tool);
            Assert.Equal((name, true, false), (b.Name, LockShown(b), Marked(b)));
            Assert.Equal(Color.White, b.GetComponent<OverlayImage>()!.Color);
        }
    }

    [Theory]
    [InlineData(1, Tool.Roller)]
    [InlineData(2, Tool.Spray)]
    public void A_try_offer_lends_its_locked_tool_for_one_sticker_without_a_video(int level, Tool tool)
    {
        var dir = UnlockFixtures.NewDataDir();
        // The stored level decides which offer appears: 1 brings the roller's, 2 the spray's.
        UnlockFixtures.StorePrefs(dir, ("lvl", level));
        try
        {
            using var game = UnlockFixtures.ReadyToPaint(dir);
            var videos = ScriptedVideos.In(game.World, watchedToEnd: true);
            var p = Painter.Instance!;
            var offer = tool == Tool.Roller ? p.tryRollerMenu! : p.trySprayMenu!;
            Assert.True(offer.ActiveSelf);
            game.Click(offer);

            // The script would let a video succeed, so the zero count is what shows that the offer
            // gave the tool without one.
            Assert.Equal((tool, 0), (p.Tool, videos.Shown));
            Assert.False(offer.ActiveSelf);
            OpenToolMenu(game);
            Assert.True(Marked(Button(game, tool)));
            Assert.True(LockShown(Button(game, tool)), "the tool is only lent");
            // A loan leaves no key behind, so nothing in the preferences can open the tool later.
            Assert.False(Session.Of(game.World).Prefs.HasKey(Button(game, tool).Name));
            Assert.Same(tool == Tool.Roller ? p.rollerTexture : p.sprayTexture, p.paintDecal!.Texture);

            game.MakeSticker(); // painted with the lent tool
            // The loan ends with the sticker: at stage 0 of the next one the marker is back in
            // hand.
            game.UntilPaintingAtStage(0);
            Assert.Equal(Tool.Marker, p.Tool);
        }
        finally
        {
            // The game is declared inside the try block, so it is disposed before this runs and no
            // longer uses the directory.
            UnlockFixtures.DeleteDir(dir);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_locked_roller_opens_only_with_a_video_watched_to_the_end(bool watchedToEnd)
    {
        using var game = UnlockFixtures.ReadyToPaint();
        var videos = ScriptedVideos.In(game.World, watchedToEnd);
        OpenToolMenu(game);
        var roller = Button(game, Tool.Roller);
        game.Click(roller.Object);

        var prefs = Session.Of(game.World).Prefs;
        // ScriptedVideos reports its ending inside the ShowRewarded call, so the results can be
        // read straight after the click.
        Assert.Equal(1, videos.Shown);
        Assert.Equal(watchedToEnd ? Tool.Roller : Tool.Marker, Painter.Instance!.Tool);
        // A video closed early must leave no key at all, not a stored 0, so the value is read only
        // in the watched case.
        Assert.Equal(watchedToEnd, prefs.HasKey("ChooseRollerButton"));
        Assert.Equal(!watchedToEnd, LockShown(roller));
        Assert.Equal(watchedToEnd ? 1 : 0, roller.opened);
        if (watchedToEnd) Assert.Equal(1, prefs.GetInt("ChooseRollerButton"));
        Assert.True(LockShown(Button(game, Tool.Spray)), "the spray can stays locked");
    }

    [Fact]
    public void An_unlocked_roller_stays_open_after_the_game_is_closed_and_keeps_painting_the_next_sticker()
    {
        string dir = UnlockFixtures.NewDataDir();
        try
        {
            // The inner block disposes the first game before the second opens the same directory,
            // so the second can know of the unlock only from what was stored there.
            using (var first = UnlockFixtures.ReadyToPaint(dir))
            {
                ScriptedVideos.In(first.World, watchedToEnd: true);
                OpenToolMenu(first);
                first.Click(Button(first, Tool.Roller).Object);
                Assert.Equal(Tool.Roller, Painter.Instance!.Tool);
            }

            using var game = UnlockFixtures.ReadyToPaint(dir);
            // Scripted to fail, so a video asked for by mistake would show in the count and could
            // not open the roller.
            var videos = ScriptedVideos.In(game.World, watchedToEnd: false);
            OpenToolMenu(game);
            var roller = Button(game, Tool.Roller);
            Assert.False(LockShown(roller));
            game.Click(roller.Object);
            Assert.Equal((Tool.Roller, 0), (Painter.Instance!.Tool, videos.Shown));
            Assert.True(Marked(roller));

            // The workshop's check at the next sticker's first layer finds the roller unlocked and leaves it in hand.
            game.MakeSticker();
            game.Until(() => Painter.Instance!.CurrentAction == ActionType.Painting && Painter.Instance.CurrentStage == 0, what: "the next sticker");
            Assert.Equal(Tool.Roller, Painter.Instance!.Tool);
        }
        finally { UnlockFixtures.DeleteDir(dir); }
    }

    [Theory]
    [InlineData(null, true, 1, Tool.Marker)]  // never unlocked: a video is offered
    [InlineData(0, true, 1, Tool.Marker)]
    [InlineData(1, false, 0, Tool.Roller)]
    [InlineData(2, false, 0, Tool.Roller)]    // out of range: held to 1, open, as the workshop's own check of the key already has it
    [InlineData(-1, true, 1, Tool.Marker)]    // held to 0: locked, with its video
    public void The_stored_state_under_the_button_name_decides_the_lock(int? stored, bool lockShown, int videosOffered, Tool inHand)
    {
        string dir = UnlockFixtures.NewDataDir();
        try
        {
            // With null nothing is written, so the game starts without the key. That differs from
            // a stored 0, though both must end locked.
            if (stored is int value) UnlockFixtures.StorePrefs(dir, ("ChooseRollerButton", value));
            using var game = UnlockFixtures.ReadyToPaint(dir);
            var videos = ScriptedVideos.In(game.World, watchedToEnd: false);
            OpenToolMenu(game);
            var roller = Button(game, Tool.Roller);
            Assert.Equal(lockShown, LockShown(roller));
            game.Click(roller.Object);
            // The video is closed early, so a locked roller leaves the marker in hand. A stored
            // -1, for example, gives one video and the marker, while 2 gives no video and the
            // roller.
            Assert.Equal((videosOffered, inHand), (videos.Shown, Painter.Instance!.Tool));
        }
        finally { UnlockFixtures.DeleteDir(dir); }
    }

    [Theory]
    [InlineData(Tool.Marker)]
    [InlineData(Tool.Roller)]
    [InlineData(Tool.Spray)]
    public void Every_tool_change_moves_the_mark_and_the_menu_button_shows_the_tool_in_hand(Tool tool)
    {
        using var game = UnlockFixtures.ReadyToPaint();
        OpenToolMenu(game);
        var p = Painter.Instance!;
        // Another tool is set first so that the next line is a real change. The marker is in hand
        // from the start, so its case goes by way of the spray. Setting the property directly also
        // passes by the menu's locks.
        p.Tool = tool == Tool.Marker ? Tool.Spray : Tool.Marker;
        p.Tool = tool; // however the workshop comes to set it: a button, a colour, its own check at a new sticker

        foreach (var b in game.Scene.Overlay.ToolMenu.Buttons)
        {
            Assert.Equal(b.thisTool == tool, Marked(b));
            if (b.thisTool != tool) Assert.Equal(Color.White, b.GetComponent<OverlayImage>()!.Color);
        }
        var menuIcon = game.Scene.Overlay.ToolMenuButton.FindChild("Icon")!.GetComponent<OverlayImage>()!.Sprite;
        var toolIcon = Button(game, tool).Object.FindChild("Icon")!.GetComponent<OverlayImage>()!.Sprite;
        // The menu button must show the very same sprite object as the tool's own button, not just
        // a similar one.
        Assert.Same(toolIcon, menuIcon);
    }

    [Fact]
    public void Choosing_an_open_tool_closes_the_menu_and_a_locked_one_keeps_it_open_for_its_video()
    {
        using var game = UnlockFixtures.ReadyToPaint();
        ScriptedVideos.In(game.World, watchedToEnd: false);
        // The buttons' parent is the object that is switched on and off, so its own flag tells
        // whether the menu is open.
        var menu = game.Scene.Overlay.ToolMenu.Buttons[0].Object.Parent!;
        OpenToolMenu(game);
        // The spray is locked and its video is closed early, so no tool is chosen and the menu has
        // no reason to close.
        game.Click(Button(game, Tool.Spray).Object);
        Assert.True(menu.ActiveSelf);
        game.Click(Button(game, Tool.Marker).Object);
        Assert.False(menu.ActiveSelf);
        // The marker's click has just closed the menu, so the first press opens it and the second
        // closes it again.
        game.Click(game.Scene.Overlay.ToolMenuButton);
        game.Click(game.Scene.Overlay.ToolMenuButton);
        Assert.False(menu.ActiveSelf);
    }
}
