using Dapplewick.Engine.Core;
using Dapplewick.Engine.Input;
using Dapplewick.Engine.Overlay;
using Dapplewick.Game.Common;
using Dapplewick.Game.Kit;
using Dapplewick.Game.Services;
using Dapplewick.Game.Store;
using Dapplewick.Game.Unlocks;

namespace Dapplewick.Game.Customers;

/// <summary>
/// The Esc key. It closes the topmost open window first — a service screen, a video, the settings, the gallery,
/// the tool menu, the row of stickers, an offer — and only with nothing open does it quit the game. Quitting while a
/// sticker is in progress asks first (the sticker is kept for the next start): Esc again or Enter quits, any other key
/// goes back. It also tells the other keys whether a window is open (<see cref="AnyWindowOpen"/>): while one is, the
/// keys belong to it.
/// </summary>
public sealed class EscapeKey : Component
{
    /// <summary>The question asked before the game is left with a sticker in progress.</summary>
    public SceneObject? quitQuestion;
    /// <summary>The workshop's tool menu.</summary>
    public ToolMenu? toolMenu;
    /// <summary>The offers to try a locked tool.</summary>
    public SceneObject[] tryOffers = Array.Empty<SceneObject>();
    /// <summary>The card listing the keys.</summary>
    public KeysHelp? keysHelp;
    /// <summary>The gallery of decorated gadgets.</summary>
    public IGalleryWindow? gallery;

    /// <summary>The keys that answer the question; Control and Shift alone answer nothing (they begin a shortcut).</summary>
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k is not (Key.None or Key.Control or Key.Shift)).ToArray();

    public bool QuestionOpen => quitQuestion != null && quitQuestion.ActiveSelf;

    /// <summary>
    /// The question or a window is open (a service screen, a video, the settings, the keys' card, the gallery, the
    /// tool menu, the row of stickers, an offer waiting for its answer); the offers to try a tool are hints, not windows.
    /// </summary>
    public bool AnyWindowOpen => QuestionOpen || TopmostWindow() != null;

    /// <summary>The Esc key of <paramref name="world"/>'s workshop, or null.</summary>
    public static EscapeKey? Of(World world) => world.TryService<EscapeKey>() is { IsDestroyed: false } key ? key : null;

    protected override void OnCreated() => World.SetService(this);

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
        if (TopmostWindow() is { } close)
        {
            close();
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

    /// <summary>
    /// The row of stickers is open with nothing over it (no question, no window): its own keys act (Enter presses
    /// Paint, G opens the gallery over it).
    /// </summary>
    public bool StickerRowOnTop => !QuestionOpen && Selector.Instance is { IsOpen: true } && WindowOverTheRow() == null;

    /// <summary>A window or the question stands over the row of stickers (or over the bench): presses there are the window's.</summary>
    public bool WindowOverTheRowOpen => QuestionOpen || WindowOverTheRow() != null;

    /// <summary>The gallery of <paramref name="world"/>'s workshop is open: the workshop behind it stands still and takes no input.</summary>
    public static bool GalleryOpen(World world) => Of(world)?.gallery is { IsOpen: true };

    /// <summary>How the topmost open window is closed by its own control; null when no window is open.</summary>
    private Action? TopmostWindow()
    {
        if (WindowOverTheRow() is { } over) return over;
        if (Selector.Instance is { IsOpen: true } row) return row.HideSelectionMenu;
        // An offer waits for its answer: Esc declines it once its decline button is there, and quits nothing meanwhile.
        var ui = UIManager.Instance;
        if (UniqueStickers.Instance is { IsOffering: true }) return () => ui?.declineOfferButton?.GetComponent<OverlayButton>()?.Click();
        if (ItemManager.Instance is { offering: true }) return () => ui?.declineButton?.GetComponent<OverlayButton>()?.Click();
        return null;
    }

    /// <summary>How the topmost of the windows that can stand over the row of stickers is closed; null when none is open.</summary>
    private Action? WindowOverTheRow()
    {
        var ads = GameServices.Of(World).DesktopAds;
        if (Closer(ads?.DiagnosticScreen, s => s.CloseButton) is { } diagnostic) return diagnostic;
        if (Closer(ads?.ConsentScreen, s => s.CloseButton) is { } consent) return consent;
        if (Closer(ads?.VideoScreen, s => s.CloseButton) is { } video) return video;
        if (Closer(ReviewService.Of(World).Panel, p => p.NotNowButton) is { } review) return review;
        if (keysHelp is { IsDestroyed: false, IsOpen: true } help) return help.Close;
        if (TamskManager.Instance?.settingManager is { IsDestroyed: false, IsOpen: true } settings) return settings.bClose.Click;
        if (gallery is { IsOpen: true } open) return open.Close;
        if (toolMenu != null && toolMenu.ui.Any(o => o != null && o.ActiveInHierarchy)) return toolMenu.HideTools;
        return null;
    }

    private static Action? Closer<T>(T? window, Func<T, OverlayButton> close) where T : Component =>
        window is { IsDestroyed: false } w && w.Object.ActiveInHierarchy ? () => close(w).Click() : null;
}
