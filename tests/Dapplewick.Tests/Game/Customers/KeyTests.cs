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

/// <summary>The keyboard: Esc closes the topmost window before it quits, and asks before a sticker in progress is lost; U peels a film.</summary>
[Collection(GameCollection.Name)]
public class KeyTests
{
    public enum Window { Settings, ToolMenu, StickerRow, PhoneOffer, UniqueOffer, Video, TryOffer }

    /// <summary>A game opened on preferences an earlier run left.</summary>
    private static GameHarness WithPrefs(params (string Key, int Value)[] values)
    {
        var dir = UnlockFixtures.NewDataDir();
        UnlockFixtures.StorePrefs(dir, values);
        return new GameHarness(dir, ownsDataDir: true);
    }

    /// <summary>Opens the window as a player does; returns the game and a check that the window is open.</summary>
    private static (GameHarness Game, Func<bool> Open) Opened(Window window)
    {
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
                game.Click(UIManager.Instance!.toolMenuButton!);
                var card = game.Scene.Overlay.ToolMenu.Menu.ui[0];
                open = () => card.ActiveInHierarchy;
                break;
            case Window.StickerRow:
                game = new GameHarness();
                game.Step(3);
                game.TapWorkshop();
                game.Until(() => UIManager.Instance!.backToSellingModeButton!.ActiveInHierarchy, what: "the bench between stickers");
                game.Click(UIManager.Instance!.backToSellingModeButton!);
                open = () => Selector.Instance!.IsOpen;
                break;
            case Window.PhoneOffer:
            case Window.Video:
                game = WithPrefs(("acceptedGadgetNumber0", 1), ("gadgetsCompleted0", 1));
                game.Step(3);
                game.Seconds(2f); // a video is ready
                game.TapWorkshop();
                game.Until(() => UIManager.Instance!.declineButton!.ActiveInHierarchy, what: "the phone offer's decline button");
                if (window == Window.Video)
                {
                    game.Click(UIManager.Instance!.acceptButtonWithAds!);
                    game.Seconds(1f);
                    open = () => GameServices.Of(game.World).DesktopAds!.VideoScreen != null;
                }
                else open = () => ItemManager.Instance!.offering;
                break;
            case Window.UniqueOffer:
                game = WithPrefs(("uniqueStickerOfferCounter", 2));
                game.Step(3);
                game.Seconds(2f);
                game.TapWorkshop();
                game.Until(() => UIManager.Instance!.declineOfferButton!.ActiveInHierarchy, what: "the unique offer's decline button");
                open = () => UniqueStickers.Instance!.IsOffering;
                break;
            default:
                game = WithPrefs(("lvl", 1), ("uniqueStickerOfferCounter", -100)).StartPainting();
                var offer = Painter.Instance!.tryRollerMenu!;
                open = () => offer.ActiveSelf;
                break;
        }
        Assert.True(open(), $"the {window} is open");
        return (game, open);
    }

    private static bool Quitting(GameHarness game) => game.World.QuitRequest != null;

    [Theory]
    [InlineData(Window.Settings)]
    [InlineData(Window.ToolMenu)]
    [InlineData(Window.StickerRow)]
    [InlineData(Window.PhoneOffer)]
    [InlineData(Window.UniqueOffer)]
    [InlineData(Window.Video)]
    [InlineData(Window.TryOffer)]
    public void Esc_closes_the_topmost_window_and_quits_nothing(Window window)
    {
        var (game, open) = Opened(window);
        using var _ = game;
        var question = game.Scene.Overlay.QuitQuestion;
        game.Input.KeyTap(Key.Escape);
        game.Play();
        if (window == Window.Video) game.Until(() => !open(), what: "the video to close");
        Assert.False(open(), $"Esc closes the {window}");
        Assert.False(Quitting(game));
        Assert.False(question.ActiveSelf);
        switch (window)
        {
            case Window.PhoneOffer: Assert.Equal(2, game.World.Prefs().GetInt("acceptedGadgetNumber0")); break; // declined
            case Window.Video: Assert.True(ItemManager.Instance!.offering); break;                             // no reward: the offer stays
            case Window.TryOffer: Assert.Equal(Tool.Marker, Painter.Instance!.Tool); break;
        }
    }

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
        Assert.Equal("Leave the workshop?", question.FindChild("Card")!.FindChild("Title")!.GetComponent<OverlayText>()!.Text);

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
        Assert.False(question.ActiveSelf);
        if (!quits)
        {
            // Back at the workshop: painting goes on.
            var film = Painter.Instance!.stencilCanvases[0].Texture!;
            int version = film.Version;
            Assert.Equal(ActionType.Painting, Painter.Instance.CurrentAction);
            game.PaintAcross(30);
            Assert.NotEqual(version, film.Version);
            return;
        }

        // The start after it: the gadget is back on the bench and a new sticker comes; nothing was saved.
        using var again = new GameHarness(game.DataDir);
        again.Step(2);
        Assert.Equal(ActionType.Selecting, Painter.Instance!.CurrentAction);
        Assert.Empty(SaveManager.Instance!.stickerDatas);
        again.UntilPaintingAtStage(0);
    }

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
        float before = p.stencilMaterials[0].GetVector(Material.PeelVectorName).X;
        game.Input.KeyTap(Key.U);
        game.Play();
        game.Seconds(1f);
        if (when == ActionType.Unsticking) Assert.True(p.stencilMaterials[0].GetVector(Material.PeelVectorName).X > before, "the film follows its corner");
        game.Seconds(2.2f);
        Assert.Equal(stageAfter, p.CurrentStage);
        Assert.Equal(ActionType.Painting, p.CurrentAction);
        if (when == ActionType.Painting) Assert.Equal(before, p.stencilMaterials[0].GetVector(Material.PeelVectorName).X);
    }
}
