/*
 * Presses keys in a running game and checks that they do what the matching buttons and taps do,
 * and nothing else. Opened brings a game to an open window and PlayUpTo to a step of the work;
 * both return a running game that the test disposes. Type queues a key or shortcut and plays it,
 * and Workshop sums up the game's state as text, so that comparing it before and after shows
 * whether a key changed anything. Tests of what survives a quit open a second harness on the same
 * data directory.
 */
using System.Numerics;
using Dapplewick.Engine.Input;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Kit;
using Dapplewick.Game.Services;
using Dapplewick.Game.Store;
using Dapplewick.Game.Unlocks;
using Dapplewick.Game.Workshop;
using Dapplewick.Tests.Game.Unlocks;

namespace Dapplewick.Tests.Game.Customers;

/// <summary>
/// The keyboard: Esc closes the topmost window before it quits, and asks before it leaves a sticker in progress (kept for the next start); U peels
/// a film; Enter, Space, Ctrl+Z, Ctrl+Y, Ctrl+Shift+Z, F1 and ? do what their buttons and taps do, and nothing while a
/// window is open.
/// </summary>
[Collection(GameCollection.Name)]
public class KeyTests
{
    /// <summary>
    /// A new value needs its own case in Opened; one without a case falls into the default branch,
    /// which opens the try offer.
    /// </summary>
    public enum Window { Settings, ToolMenu, StickerRow, PhoneOffer, UniqueOffer, Video, TryOffer, KeysCard }

    /// <summary>A game opened on preferences an earlier run left.</summary>
    private static GameHarness WithPrefs(params (string Key, int Value)[] values)
    {
        // The directory is made here and not by the harness, so ownership of it is handed over
        // with the flag.
        var dir = UnlockFixtures.NewDataDir();
        UnlockFixtures.StorePrefs(dir, values);
        return new GameHarness(dir, ownsDataDir: true);
    }

    /// <summary>Opens the window as a player does; returns the game and a check that the window is open.</summary>
    private static (GameHarness Game, Func<bool> Open) Opened(Window window)
    {
        // The check is a delegate and not a value because tests call it again after the key, when
        // the answer may have changed.
        GameHarness game;
        Func<bool> open;
        switch (window)
        {
            case Window.Settings:
                game = new GameHarness();
                game.Step(3);
                game.Click(UIManager.Instance!.gdprButton!);
                var settings = TamskManager.Instance!.settingManager;
                open = () => settings.IsOpen;
                break;
            case Window.ToolMenu:
                game = new GameHarness().StartPainting();
                // With paint on the film, a Ctrl+Z or Enter that got past the window would have
                // something to act on. On an untouched sticker the test would pass for the wrong
                // reason.
                game.PaintAcross(); // something for Ctrl+Z to take back
                game.Until(() => UIManager.Instance!.doneButton!.ActiveInHierarchy, what: "the done button, for Enter to press");
                game.Click(UIManager.Instance!.toolMenuButton!);
                var card = game.Scene.Overlay.ToolMenu.Menu.ui[0];
                open = () => card.ActiveInHierarchy;
                break;
            case Window.StickerRow:
                game = new GameHarness();
                game.Step(3);
                game.TapWorkshop();
                // The row is opened with the bench's back button, which is not there until the
                // gadget has arrived.
                game.Until(() => UIManager.Instance!.backToSellingModeButton!.ActiveInHierarchy, what: "the bench between stickers");
                game.Click(UIManager.Instance!.backToSellingModeButton!);
                open = () => Selector.Instance!.IsOpen;
                break;
            case Window.PhoneOffer:
            case Window.Video:
                // Number 1 with one gadget completed makes the special phone the next customer, so
                // the tap below brings its offer.
                game = WithPrefs(("acceptedGadgetNumber0", 1), ("gadgetsCompleted0", 1));
                game.Step(3);
                game.Seconds(2f); // a video is ready
                game.TapWorkshop();
                // Esc does nothing on an offer until its decline button is there, so waiting for
                // the offer alone would be too early.
                game.Until(() => UIManager.Instance!.declineButton!.ActiveInHierarchy, what: "the phone offer's decline button");
                if (window == Window.Video)
                {
                    game.Click(UIManager.Instance!.acceptButtonWithAds!);
                    game.Seconds(1f);
                    // The phone's offer lies under the video, so the video screen itself is looked
                    // at here; the offering flag would stay true after the video closes.
                    open = () => GameServices.Of(game.World).DesktopAds!.VideoScreen != null;
                }
                else open = () => ItemManager.Instance!.offering;
                break;
            case Window.UniqueOffer:
                // Two opportunities are already counted, so the first sticker of this game is the
                // third and brings the unique offer.
                game = WithPrefs(("uniqueStickerOfferCounter", 2));
                game.Step(3);
                game.Seconds(2f);
                game.TapWorkshop();
                game.Until(() => UIManager.Instance!.declineOfferButton!.ActiveInHierarchy, what: "the unique offer's decline button");
                open = () => UniqueStickers.Instance!.IsOffering;
                break;
            case Window.KeysCard:
                game = new GameHarness().StartPainting();
                game.PaintAcross();
                game.Until(() => UIManager.Instance!.doneButton!.ActiveInHierarchy, what: "the done button, for Enter to press");
                game.Input.KeyTap(Key.F1);
                game.Play();
                var keysCard = game.Scene.Overlay.KeysHelp;
                open = () => keysCard.IsOpen;
                break;
            default:
                // The negative counter keeps a unique offer from coming up before the one that is
                // wanted here.
                game = WithPrefs(("lvl", 1), ("uniqueStickerOfferCounter", -100)).StartPainting();
                game.PaintAcross();
                var offer = Painter.Instance!.tryRollerMenu!;
                open = () => offer.ActiveSelf;
                break;
        }
        // Checked before the game is handed out, so a window that did not open fails as such and
        // not as a key that seemed to work.
        Assert.True(open(), $"the {window} is open");
        return (game, open);
    }

    /// <summary>
    /// A quit is a request on the world. The harness can go on stepping after it, which lets the
    /// tests look at the game's state as well.
    /// </summary>
    private static bool Quitting(GameHarness game) => game.World.QuitRequest != null;

    [Theory]
    [InlineData(Window.Settings)]
    [InlineData(Window.ToolMenu)]
    [InlineData(Window.StickerRow)]
    [InlineData(Window.PhoneOffer)]
    [InlineData(Window.UniqueOffer)]
    [InlineData(Window.Video)]
    [InlineData(Window.TryOffer)]
    [InlineData(Window.KeysCard)]
    public void Esc_closes_the_topmost_window_and_quits_nothing(Window window)
    {
        var (game, open) = Opened(window);
        // The tuple cannot be declared with using, so the game gets a second variable that
        // disposes it at the end of the test.
        using var _ = game;
        var question = game.Scene.Overlay.QuitQuestion;
        game.Input.KeyTap(Key.Escape);
        game.Play();
        // The other windows are closed once the key has been played; the video is given further
        // frames to go.
        if (window == Window.Video) game.Until(() => !open(), what: "the video to close");
        Assert.False(open(), $"Esc closes the {window}");
        Assert.False(Quitting(game));
        Assert.False(question.ActiveSelf);
        switch (window)
        {
            // Esc on the phone offer counts as declining it, so the stored number goes from 1 to
            // 2.
            case Window.PhoneOffer: Assert.Equal(2, game.World.Prefs().GetInt("acceptedGadgetNumber0")); break; // declined
            case Window.Video: Assert.True(ItemManager.Instance!.offering); break;                             // no reward: the offer stays
            case Window.TryOffer: Assert.Equal(Tool.Marker, Painter.Instance!.Tool); break;
        }
    }

    /// <summary>
    /// The tap opens the offer at once, but its decline button comes some seconds later. No time is
    /// played in between, so Esc arrives while there is nothing to press.
    /// </summary>
    [Fact]
    public void Esc_on_an_offer_before_its_decline_button_is_there_waits_and_quits_nothing()
    {
        using var game = WithPrefs(("acceptedGadgetNumber0", 1), ("gadgetsCompleted0", 1));
        game.Step(3);
        game.TapWorkshop();
        Assert.True(ItemManager.Instance!.offering);
        game.Input.KeyTap(Key.Escape);
        game.Play();
        Assert.True(ItemManager.Instance.offering);
        Assert.False(Quitting(game));
    }

    /// <summary>
    /// The counterpart of the test with a sticker in progress: no sticker has been started, so the
    /// question is left out.
    /// </summary>
    [Fact]
    public void Esc_with_nothing_open_and_nothing_to_lose_quits_at_once()
    {
        using var game = new GameHarness();
        game.Step(3);
        game.Input.KeyTap(Key.Escape);
        game.Play();
        Assert.True(Quitting(game));
        Assert.False(game.Scene.Overlay.QuitQuestion.ActiveSelf);
    }

    public enum Answer { EscAgain, Enter, Space, QuitButton, KeepPaintingButton, TapBesideTheCard }

    /// <summary>
    /// Esc a second time, Enter and the Quit button leave; Space, the other button and a tap beside
    /// the card go back.
    /// </summary>
    [Theory]
    [InlineData(Answer.EscAgain, true)]
    [InlineData(Answer.Enter, true)]
    [InlineData(Answer.QuitButton, true)]
    [InlineData(Answer.Space, false)]
    [InlineData(Answer.KeepPaintingButton, false)]
    [InlineData(Answer.TapBesideTheCard, false)]
    public void Esc_with_a_sticker_in_progress_asks_before_quitting(Answer answer, bool quits)
    {
        using var game = new GameHarness().StartPainting();
        game.PaintAcross();
        var question = game.Scene.Overlay.QuitQuestion;
        game.Input.KeyTap(Key.Escape);
        game.Play();
        Assert.True(question.ActiveSelf);
        Assert.False(Quitting(game));
        // Finds a text by the name of its object on the card, so renaming an object in the overlay
        // breaks this lookup as well.
        string Said(string label) => question.FindChild("Card")!.FindChild(label)!.GetComponent<OverlayText>()!.Text;
        Assert.Equal("Leave the workshop?", Said("Title"));
        Assert.Equal("Your sticker is kept for next time, just as you left it.", Said("Words"));

        switch (answer)
        {
            case Answer.EscAgain: game.Input.KeyTap(Key.Escape); game.Play(); break;
            case Answer.Enter: game.Input.KeyTap(Key.Enter); game.Play(); break;
            case Answer.Space: game.Input.KeyTap(Key.Space); game.Play(); break;
            case Answer.QuitButton: game.Click(question.FindChild("Card")!.FindChild("Quit")!); break;
            case Answer.KeepPaintingButton: game.Click(question.FindChild("Card")!.FindChild("Go Back")!); break;
            case Answer.TapBesideTheCard: game.Input.Tap(new Vector2(20, 20)); game.Play(); break;
        }
        Assert.Equal(quits, Quitting(game));
        // The question goes away after either answer, also when the game is about to quit.
        Assert.False(question.ActiveSelf);
        if (!quits)
        {
            // Back at the workshop: painting goes on.
            var film = Painter.Instance!.stencilCanvases[0].Texture!;
            // The version tells whether the film's texture has changed, without comparing pixels.
            // The answer itself must not have stopped the painting that follows.
            int version = film.Version;
            Assert.Equal(ActionType.Painting, Painter.Instance.CurrentAction);
            game.PaintAcross(30);
            Assert.NotEqual(version, film.Version);
            return;
        }

        // The start after it: the gadget is back on the bench with the same sticker to paint on; none is stuck on yet.
        game.Quit();
        // Opened on the directory the first game has just quit from, so the sticker has to come
        // from what was saved.
        using var again = new GameHarness(game.DataDir);
        again.Step(2);
        Assert.Equal(ActionType.Painting, Painter.Instance!.CurrentAction);
        Assert.NotNull(SaveManager.Instance!.currentSticker);
        // The unfinished sticker is back as the current one; this list holds those already stuck
        // on a gadget and is therefore still empty.
        Assert.Empty(SaveManager.Instance.stickerDatas);
    }

    /// <summary>
    /// When a film is being peeled, U finishes the peel and stage 0 becomes stage 1. While painting
    /// it does nothing, and the stage stays 0.
    /// </summary>
    [Theory]
    [InlineData(ActionType.Unsticking, 1)]
    [InlineData(ActionType.Painting, 0)]
    public void U_peels_the_film_being_peeled_by_its_corner_in_three_seconds(ActionType when, int stageAfter)
    {
        using var game = new GameHarness().StartPainting();
        var p = Painter.Instance!;
        if (when == ActionType.Unsticking)
        {
            game.PressDone();
        }
        Assert.Equal(when, p.CurrentAction);
        // The X part of the peel vector grows as the film comes off, so it serves as the measure
        // of how far the peel has gone.
        float before = p.stencilMaterials[0].GetVector(Material.PeelVectorName).X;
        game.Input.KeyTap(Key.U);
        game.Play();
        game.Seconds(1f);
        if (when == ActionType.Unsticking) Assert.True(p.stencilMaterials[0].GetVector(Material.PeelVectorName).X > before, "the film follows its corner");
        // Together with the second above this makes 3.2 s, just past the three the peel takes.
        game.Seconds(2.2f);
        Assert.Equal(stageAfter, p.CurrentStage);
        Assert.Equal(ActionType.Painting, p.CurrentAction);
        if (when == ActionType.Painting) Assert.Equal(before, p.stencilMaterials[0].GetVector(Material.PeelVectorName).X);
    }

    /// <summary>What the workshop is doing, as far as a key could change it.</summary>
    private static string Workshop(GameHarness game)
    {
        var p = Painter.Instance!;
        var items = ItemManager.Instance!;
        // There are no canvases to read without a sticker, or when the stage has run past the last
        // canvas, where the index would be out of range. Both cases give the word none.
        string canvases = SaveManager.Instance!.currentSticker != null && p.CurrentStage < p.stickerCanvases.Length
            ? $"{p.stickerCanvases[p.CurrentStage].Texture!.Version}/{p.stencilCanvases[p.CurrentStage].Texture!.Version}"
            : "none";
        // The keys card test replaces the words "keys card True" in this text, so a change of
        // wording here has to be made there too.
        return $"{p.CurrentAction} at stage {p.CurrentStage}, {UIManager.Instance!.MenuMode}, gadget {items.gadgetAccepted} of {items.acceptedGadgetNumber}, " +
               $"level {LevelManager.Instance!.currentLevel}, keys card {game.Scene.Overlay.KeysHelp.IsOpen}, canvases {canvases}, " +
               $"{SaveManager.Instance.stickerDatas.Count} saved, tool {p.Tool}";
    }

    private static void Type(GameHarness game, string key)
    {
        switch (key)
        {
            case "Ctrl+Z": game.Input.Shortcut(Key.Z, Key.Control); break;
            case "Ctrl+Y": game.Input.Shortcut(Key.Y, Key.Control); break;
            case "Ctrl+Shift+Z": game.Input.Shortcut(Key.Z, Key.Control, Key.Shift); break;
            // A plain name has to be a member of Key, or Enum.Parse throws. Z and Control given
            // alone come through here as single presses, which must not act like the shortcut.
            default: game.Input.KeyTap(Enum.Parse<Key>(key)); break;
        }
        game.Play();
    }

    /// <summary>
    /// The keys the workshop itself listens to. Esc is left out because closing a window is exactly
    /// what it is for.
    /// </summary>
    private static readonly string[] WorkshopKeys = { "Enter", "Space", "Ctrl+Z", "Ctrl+Y", "Ctrl+Shift+Z", "F1", "QuestionMark", "U" };

    /// <summary>
    /// The try offer and the keys card are not among the rows: the first leaves the keys to the
    /// workshop and the second closes on F1 and the question mark. Each has a test of its own
    /// below.
    /// </summary>
    [Theory]
    [InlineData(Window.Settings)]
    [InlineData(Window.ToolMenu)]
    [InlineData(Window.StickerRow)]
    [InlineData(Window.PhoneOffer)]
    [InlineData(Window.UniqueOffer)]
    [InlineData(Window.Video)]
    public void The_workshops_keys_do_nothing_while_a_window_is_open(Window window)
    {
        var (game, open) = Opened(window);
        using var _ = game;
        string before = Workshop(game);
        // The keys follow one another in the same game and each is compared with the first
        // summary, so a change is reported at the key that made it.
        foreach (var key in WorkshopKeys)
        {
            Type(game, key);
            Assert.True(open(), $"{key} closed the {window}");
            // The pattern takes both names together, so the condition reads: the row is open and
            // the key is F1 or the question mark.
            if (window == Window.StickerRow && key is "F1" or "QuestionMark")
            {
                // Over the row the keys' card comes, as the gallery does (see below); the same key puts it away.
                Assert.True(game.Scene.Overlay.KeysHelp.IsOpen, $"{key} brought the keys card over the row");
                Type(game, key);
            }
            Assert.Equal(before, Workshop(game));
        }
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("Space")]
    [InlineData("Ctrl+Z")]
    [InlineData("Ctrl+Y")]
    [InlineData("U")]
    public void The_keys_card_keeps_the_workshops_keys_and_F1_or_the_question_mark_close_it(string key)
    {
        var (game, open) = Opened(Window.KeysCard);
        using var _ = game;
        string before = Workshop(game);
        Type(game, key);
        Assert.True(open(), $"{key} closed the keys card");
        Assert.Equal(before, Workshop(game));

        // One row closes the card with the question mark and the others with F1, so both ways are
        // covered.
        Type(game, key == "U" ? "QuestionMark" : "F1");
        Assert.False(open());
        // The first summary was taken with the card open, so that one word is turned round before
        // comparing; all else has to be unchanged.
        Assert.Equal(before.Replace("keys card True", "keys card False"), Workshop(game));
    }

    [Fact]
    public void A_try_offer_is_a_hint_and_leaves_the_keys_to_the_workshop()
    {
        var (game, open) = Opened(Window.TryOffer);
        using var _ = game;
        var film = Painter.Instance!.stencilCanvases[0].Texture!;
        int painted = film.Version;
        Type(game, "Ctrl+Z");
        // The undo changed the film although the offer was showing, and the redo button that
        // appears with it confirms that it was an undo.
        Assert.NotEqual(painted, film.Version);
        Assert.True(UIManager.Instance!.redoBtn!.ActiveInHierarchy);
        Assert.True(open());
    }

    public enum QuestionKey { Enter, CtrlZ, F1, Space }

    /// <summary>
    /// The quit question's keys are its own, read before anything else of the frame: Enter quits without pressing the
    /// done button behind the card, and any other key only goes back (no undo, no card, no customer).
    /// </summary>
    [Theory]
    [InlineData(QuestionKey.Enter, true)]
    [InlineData(QuestionKey.CtrlZ, false)]
    [InlineData(QuestionKey.F1, false)]
    [InlineData(QuestionKey.Space, false)]
    public void A_key_on_the_quit_question_answers_it_and_does_nothing_else(QuestionKey key, bool quits)
    {
        using var game = new GameHarness().StartPainting();
        game.PaintAcross();
        game.Until(() => UIManager.Instance!.doneButton!.ActiveInHierarchy, what: "the done button");
        game.Input.KeyTap(Key.Escape);
        game.Play();
        var question = game.Scene.Overlay.QuitQuestion;
        Assert.True(question.ActiveSelf);
        // The summary does not mention the question, so it has to be the same after the card has
        // closed.
        string before = Workshop(game);

        // Type knows the shortcut by its written form, which cannot be an enum name; the other
        // members are spelled as their keys.
        Type(game, key switch { QuestionKey.CtrlZ => "Ctrl+Z", _ => key.ToString() });

        Assert.False(question.ActiveSelf);
        Assert.Equal(quits, Quitting(game));
        Assert.Equal(before, Workshop(game));
        // A done button that is still there means Enter did not press it, and a missing redo
        // button means Ctrl+Z undid nothing.
        Assert.True(UIManager.Instance!.doneButton!.ActiveInHierarchy);
        Assert.False(UIManager.Instance.redoBtn!.ActiveInHierarchy);
    }

    /// <summary>
    /// The two values for the row share the default branch of PlayUpTo and differ in whether a
    /// sticker is picked.
    /// </summary>
    public enum Moment { StartPrompt, NextCustomerPrompt, PaintingWithDone, PaintingBeforeDone, Placing, Peeling, RowWithAPick, RowWithoutAPick }

    /// <summary>Plays from a first launch (or a later one) up to the moment; returns a check of what the key should have done.</summary>
    private static GameHarness PlayUpTo(Moment moment)
    {
        switch (moment)
        {
            case Moment.StartPrompt:
            {
                var game = new GameHarness();
                game.Step(3);
                return game;
            }
            case Moment.NextCustomerPrompt:
            {
                // After two gadgets (the second, the special phone, declined): the third customer waits.
                var game = WithPrefs(("acceptedGadgetNumber0", 2), ("gadgetsCompleted0", 2), ("lvl", 3), ("uniqueStickerOfferCounter", -100));
                game.Step(3);
                Assert.True(game.Scene.Overlay.TapToStart.ActiveInHierarchy);
                return game;
            }
            case Moment.PaintingWithDone:
            {
                var game = new GameHarness().StartPainting();
                game.PaintAcross();
                // The button comes some time after the painting, and Enter has nothing to press
                // before it.
                game.Until(() => UIManager.Instance!.doneButton!.ActiveInHierarchy, what: "the done button");
                return game;
            }
            case Moment.PaintingBeforeDone:
                // Nothing is painted here, so the done button has not appeared.
                return new GameHarness().StartPainting();
            case Moment.Placing:
            {
                var game = new GameHarness();
                game.Step(3);
                game.TapWorkshop();
                game.PaintUpToPlacement();
                game.Seconds(0.8f);
                return game;
            }
            case Moment.Peeling:
            {
                var game = new GameHarness().StartPainting();
                game.PaintAcross();
                game.PressDone();
                return game;
            }
            default:
            {
                var game = new GameHarness();
                game.Step(3);
                game.TapWorkshop();
                game.Until(() => UIManager.Instance!.backToSellingModeButton!.ActiveInHierarchy, what: "the bench between stickers");
                game.Click(UIManager.Instance!.backToSellingModeButton!);
                // The row slides in. Its stickers have to be at rest before the screen position of
                // one is worked out for a tap.
                game.Seconds(Selector.SlideSeconds + 0.2f);
                if (moment == Moment.RowWithAPick)
                {
                    game.Input.Tap(game.ScreenOf(Selector.Instance!.selectible[2].Transform.Position));
                    game.Play();
                    // The Paint button comes with a pick, and it is the one Enter presses in this
                    // state.
                    Assert.True(UIManager.Instance.paintBtn!.ActiveInHierarchy);
                }
                return game;
            }
        }
    }

    /// <summary>
    /// Each key at each step, pressed twice in a row as an impatient player would: Enter presses the step's main
    /// button once (the second press finds the next step's), Space takes a customer only where a tap on the workshop
    /// would; where there is nothing to press they change nothing.
    /// </summary>
    [Theory]
    [InlineData(Moment.StartPrompt, "Enter", "a customer")]
    [InlineData(Moment.StartPrompt, "Space", "a customer")]
    [InlineData(Moment.NextCustomerPrompt, "Enter", "a customer")]
    [InlineData(Moment.NextCustomerPrompt, "Space", "a customer")]
    [InlineData(Moment.PaintingWithDone, "Enter", "the peel")]
    [InlineData(Moment.PaintingWithDone, "Space", "nothing")]
    [InlineData(Moment.PaintingWithDone, "Z", "nothing")]
    [InlineData(Moment.PaintingWithDone, "Control", "nothing")]
    [InlineData(Moment.PaintingBeforeDone, "Enter", "nothing")]
    [InlineData(Moment.Peeling, "Enter", "nothing")]
    [InlineData(Moment.Placing, "Enter", "the stick-on")]
    [InlineData(Moment.Placing, "Space", "nothing")]
    [InlineData(Moment.RowWithAPick, "Enter", "the chosen sticker")]
    [InlineData(Moment.RowWithoutAPick, "Enter", "nothing")]
    [InlineData(Moment.RowWithoutAPick, "Space", "nothing")]
    public void Each_key_does_what_its_button_or_a_tap_does_once(Moment moment, string key, string does)
    {
        using var game = PlayUpTo(moment);
        var p = Painter.Instance!;
        var items = ItemManager.Instance!;
        // Taking a customer leaves this number as it is and sets gadgetAccepted to 1. A higher
        // number after the two presses would mean that a customer had been skipped.
        int next = items.acceptedGadgetNumber;
        string before = Workshop(game);

        Type(game, key);
        Type(game, key);
        // Two more frames let an action that takes effect a frame after its key show up.
        game.Step(2);

        switch (does)
        {
            case "a customer":
                Assert.Equal(1, items.gadgetAccepted);
                Assert.Equal(next, items.acceptedGadgetNumber);
                Assert.False(game.Scene.Overlay.TapToStart.ActiveInHierarchy);
                game.Until(() => UIManager.Instance!.MenuMode == MenuMode.Selecting, what: "the gadget on the bench");
                Assert.Equal(next, items.acceptedGadgetNumber);
                break;
            case "the peel":
                Assert.Equal(ActionType.Unsticking, p.CurrentAction);
                // The first Enter started the peel. The stage is still 0, so the second one
                // neither finished nor skipped it.
                Assert.Equal(0, p.CurrentStage);
                break;
            case "the stick-on":
                Assert.Equal(ActionType.Selecting, p.CurrentAction);
                // One record after two presses: the second Enter did not stick the sticker on
                // again.
                Assert.Single(SaveManager.Instance!.stickerDatas);
                Assert.Equal(1, LevelManager.Instance!.currentLevel);
                break;
            case "the chosen sticker":
                Assert.False(Selector.Instance!.IsOpen);
                game.UntilPaintingAtStage(0);
                // The row was picked at index 2, so painting has to start on that sticker and not
                // on the next one in the usual order.
                Assert.Equal(2, SaveManager.Instance!.stickerIndex);
                break;
            default:
                Assert.Equal(before, Workshop(game));
                break;
        }
    }

    [Fact]
    public void Space_held_through_the_frame_the_next_customer_comes_by_itself_takes_one_customer()
    {
        using var game = new GameHarness();
        game.Step(3);
        game.TapWorkshop();
        game.FinishGadget();
        var items = ItemManager.Instance!;
        game.Until(() => UIManager.Instance!.MenuMode == MenuMode.MainMenu, what: "the first gadget going home");
        Assert.Equal(0, items.gadgetAccepted);
        int next = items.acceptedGadgetNumber;
        // A press of Space in every frame until the next customer has come by itself and a while after.
        for (int f = 0; f < 150; f++)
        {
            game.Input.KeyTap(Key.Space);
            game.Step();
        }
        game.Play();
        Assert.Equal(next, items.acceptedGadgetNumber);
        // The customer after the first gadget is the special phone, which shows as an offer and
        // not as an accepted gadget; either counts as having come.
        Assert.True(items.gadgetAccepted == 1 || items.offering, "the next customer came");
    }

    [Fact]
    public void Enter_on_Stick_it_and_a_quit_in_the_next_frame_keep_the_sticker_for_the_next_start()
    {
        using var game = PlayUpTo(Moment.Placing);
        game.Input.KeyTap(Key.Enter);
        // Both keys are queued before anything is played, so Esc comes right behind Enter, with no
        // time for the stick-on to be followed by anything else.
        game.Input.KeyTap(Key.Escape);
        game.Play();
        Assert.True(Quitting(game));
        Assert.False(game.Scene.Overlay.QuitQuestion.ActiveSelf); // nothing left to lose

        using var again = new GameHarness(game.DataDir);
        again.Step(3);
        // The sticker must have been stored when it was stuck on, as the quit came directly after
        // it.
        Assert.Single(SaveManager.Instance!.stickerDatas);
        Assert.Equal(1, LevelManager.Instance!.currentLevel);
    }

    public enum CardClosing { F1, QuestionMark, Escape, TapBeside }

    /// <summary>
    /// Between stickers with the row open (a sticker picked or not, on the first or the second sticker of the gadget),
    /// F1 or ? brings the keys' card over the row. Enter there presses no Paint behind it, and a drag and a tap over
    /// the card neither slide the row nor pick from it; F1, ?, Esc or a tap beside the card close it back to the same
    /// row with the same pick (or none), and the row goes on: a tap picks, Enter paints exactly that sticker.
    /// </summary>
    [Theory]
    [InlineData(Key.F1, CardClosing.F1, true, false)]
    [InlineData(Key.QuestionMark, CardClosing.QuestionMark, false, false)]
    [InlineData(Key.F1, CardClosing.Escape, true, true)]
    [InlineData(Key.QuestionMark, CardClosing.TapBeside, false, true)]
    [InlineData(Key.F1, CardClosing.Escape, false, false)]
    public void The_keys_card_opens_over_the_row_of_stickers_and_closes_back_to_the_same_row(Key opening, CardClosing closing, bool picked, bool secondSticker)
    {
        using var game = new GameHarness();
        // Set on the object before the first step, where other tests here store the same value in
        // the preferences.
        UniqueStickers.Instance!.counter = -100; // no unique offer in the way
        game.Step(3);
        game.TapWorkshop();
        if (secondSticker) game.MakeSticker();
        var ui = UIManager.Instance!;
        var save = SaveManager.Instance!;
        var row = Selector.Instance!;
        // The button alone is not enough: the row belongs to the time between stickers, so there
        // must be no current sticker either.
        game.Until(() => ui.backToSellingModeButton!.ActiveInHierarchy && save.currentSticker == null, what: "the bench between stickers");
        game.Click(ui.backToSellingModeButton!);
        game.Seconds(Selector.SlideSeconds + 0.2f);
        Assert.True(row.IsOpen);
        // Works the place out anew at each call, so it follows the row if the row has moved.
        Vector2 Item(int i) => game.ScreenOf(row.selectible[i].Transform.Position);
        if (picked)
        {
            game.Input.Tap(Item(2));
            game.Play();
            Assert.True(ui.paintBtn!.ActiveInHierarchy);
        }
        var card = game.Scene.Overlay.KeysHelp;
        // The resting place of the row, compared exactly later on; even a small slide under the
        // card would show.
        var rowAt = row.Transform.LocalPosition;
        int records = save.stickerDatas.Count;

        game.Input.KeyTap(opening);
        game.Play();
        Assert.True(card.IsOpen, $"{opening} brings the keys card over the row");
        game.Seconds(0.4f);
        var onCard = card.Object.FindChild("Card")!.GetComponent<OverlayRect>()!.GetScreenRect();
        // Enter twice is no Paint behind the card; a drag across the row and a tap on one of its stickers are the card's.
        Type(game, "Enter");
        Type(game, "Enter");
        game.Input.Drag(Item(1), Item(1) - new Vector2(200, 0), 10);
        game.Play();
        // Makes sure that the tap below lands on the card. Beside it, the tap would close the card
        // and the test would be about something else.
        Assert.True(onCard.Contains(Item(1)), "the second sticker of the row lies under the card");
        game.Input.Tap(Item(1));
        game.Play();
        Assert.True(card.IsOpen);
        Assert.True(row.IsOpen);
        Assert.Null(save.currentSticker);
        Assert.Equal(rowAt, row.Transform.LocalPosition);
        // The pick and its Paint button belong together: both are there if a sticker was picked
        // before, and neither if not.
        Assert.Equal((picked, picked), (row.selected, ui.paintBtn!.ActiveInHierarchy));

        switch (closing)
        {
            case CardClosing.F1: Type(game, "F1"); break;
            case CardClosing.QuestionMark: Type(game, "QuestionMark"); break;
            case CardClosing.Escape: Type(game, "Escape"); break;
            case CardClosing.TapBeside:
                // Beside the card at the height of the row, over its next sticker: the tap closes the card and picks nothing.
                game.Input.Tap(new Vector2((onCard.X + onCard.Width + game.World.ScreenSize.X) / 2f, Item(0).Y));
                game.Play();
                break;
        }
        Assert.False(card.IsOpen);
        Assert.False(Quitting(game));
        Assert.True(row.IsOpen, "the row stays open under the card");
        Assert.Equal(rowAt, row.Transform.LocalPosition);
        Assert.Equal((picked, picked), (row.selected, ui.paintBtn!.ActiveInHierarchy));
        Assert.Null(save.currentSticker);
        Assert.Equal(records, save.stickerDatas.Count);

        // With nothing picked, Enter would have no button to press, so a sticker is picked now, a
        // different one from the other case.
        if (!picked)
        {
            game.Input.Tap(Item(3));
            game.Play();
        }
        Type(game, "Enter");
        game.UntilPaintingAtStage(0);
        // The place in the row is the index in the prefab array. The sticker is compared by name:
        // index 2 if it was picked before the card, 3 if after.
        Assert.Equal(save.stickersPrefabs[picked ? 2 : 3].Name, save.currentSticker!.Name);
    }
}
