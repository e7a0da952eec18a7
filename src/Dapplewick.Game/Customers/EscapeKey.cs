using Dapplewick.Engine.Core;
using Dapplewick.Engine.Input;
using Dapplewick.Engine.Overlay;
using Dapplewick.Game.Kit;
using Dapplewick.Game.Services;
using Dapplewick.Game.Store;
using Dapplewick.Game.Unlocks;

namespace Dapplewick.Game.Customers;

/// <summary>
/// The Esc key. It closes the topmost open window first — a service screen, a video, the settings, the gallery, the
/// tool menu, the row of stickers, an offer — and only with nothing open does it quit the game. Quitting while a sticker is in
/// progress (it would be lost) asks first: Esc again or Enter quits, any other key goes back.
/// </summary>
public sealed class EscapeKey : Component
{
    /// <summary>The question asked before a sticker in progress is given up.</summary>
    public SceneObject? quitQuestion;
    /// <summary>The workshop's tool menu.</summary>
    public ToolMenu? toolMenu;
    /// <summary>The offers to try a locked tool.</summary>
    public SceneObject[] tryOffers = Array.Empty<SceneObject>();

    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    public bool QuestionOpen => quitQuestion != null && quitQuestion.ActiveSelf;

    protected override void OnFrame()
    {
        var input = World.Input;
        if (QuestionOpen)
        {
            if (input.KeyPressed(Key.Escape) || input.KeyPressed(Key.Enter)) Quit();
            else if (AllKeys.Any(input.KeyPressed)) GoBack();
            return;
        }
        if (!input.KeyPressed(Key.Escape) || CloseTopmostWindow()) return;
        if (SaveManager.Instance?.currentSticker != null) quitQuestion?.SetActive(true);
        else Quit();
    }

    /// <summary>Quits the game (the question's quit button, or Esc with nothing to lose).</summary>
    public void Quit()
    {
        quitQuestion?.SetActive(false);
        World.RequestQuit("the player quit with Esc");
    }

    /// <summary>Closes the question and goes back to the workshop.</summary>
    public void GoBack() => quitQuestion?.SetActive(false);

    /// <summary>Closes the topmost open window the way its own control does; true when a window was open (closed or not).</summary>
    private bool CloseTopmostWindow()
    {
        var ads = GameServices.Of(World).DesktopAds;
        if (Press(ads?.DiagnosticScreen, s => s.CloseButton)) return true;
        if (Press(ads?.ConsentScreen, s => s.CloseButton)) return true;
        if (Press(ads?.VideoScreen, s => s.CloseButton)) return true;
        if (Press(ReviewService.Of(World).Panel, p => p.NotNowButton)) return true;
        var settings = TamskManager.Instance?.settingManager;
        if (settings is { IsDestroyed: false, IsOpen: true })
        {
            settings.bClose.Click();
            return true;
        }
        if (Gallery.GadgetGallery.Instance is { IsDestroyed: false, IsOpen: true } gallery)
        {
            gallery.Close();
            return true;
        }
        if (toolMenu != null && toolMenu.ui.Any(o => o != null && o.ActiveInHierarchy))
        {
            toolMenu.HideTools();
            return true;
        }
        if (Selector.Instance is { IsOpen: true } row)
        {
            row.HideSelectionMenu();
            return true;
        }
        // An offer waits for its answer: Esc declines it once its decline button is there, and quits nothing meanwhile.
        var ui = UIManager.Instance;
        if (UniqueStickers.Instance is { IsOffering: true })
        {
            ui?.declineOfferButton?.GetComponent<OverlayButton>()?.Click();
            return true;
        }
        if (ItemManager.Instance is { offering: true })
        {
            ui?.declineButton?.GetComponent<OverlayButton>()?.Click();
            return true;
        }
        foreach (var offer in tryOffers)
            if (offer != null && offer.ActiveInHierarchy)
            {
                offer.SetActive(false);
                return true;
            }
        return false;
    }

    private static bool Press<T>(T? window, Func<T, OverlayButton> close) where T : Component
    {
        if (window is not { IsDestroyed: false } || !window.Object.ActiveInHierarchy) return false;
        close(window).Click();
        return true;
    }
}
