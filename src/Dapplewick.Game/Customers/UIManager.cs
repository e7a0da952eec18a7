using Dapplewick.Engine.Animation;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Game.Common;
using Dapplewick.Game.Store;
using Dapplewick.Game.Unlocks;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Game.Customers;

/// <summary>
/// The workshop's overlay: which buttons, hints and progress widgets show in each phase of play, the camera view of
/// each phase, and the delayed steps (late decline buttons, the next sticker 1.5 s after Selecting).
/// </summary>
public sealed class UIManager : Component
{
    public static UIManager? Instance;

    public SceneObject? paintBtn;
    public SceneObject? chooseStickerHint;
    public SceneObject? doneButton;
    public SceneObject? stickTutor;
    [KeptFor("a documented scene reference without behaviour")]
    public OverlayText? moneyText;
    public SceneObject? stickerBar;
    public SceneObject? progressBar;
    public SceneObject? acceptOfferButton;
    public SceneObject? acceptButtonWithAds;
    public SceneObject? declineButton;
    public SceneObject? declineOfferButton;
    public SceneObject? undoBtn;
    /// <summary>Beside undo, shown with it while a stroke undone on the layer being painted can be brought back.</summary>
    public SceneObject? redoBtn;
    public SceneObject? backToSellingModeButton;
    public SceneObject? gdprButton;
    public SceneObject? toolMenuButton;
    public SceneObject? tapToStart;
    public MenuMode menuMode = MenuMode.MainMenu;
    [KeptFor("a documented scene reference without behaviour")]
    public ParticleEffect? confetti;

    /// <summary>The next-sticker step fell due while the sticker row was open: it comes when the row is put away.</summary>
    private bool _nextStickerWaits;

    public MenuMode MenuMode
    {
        get => menuMode;
        set
        {
            menuMode = value;
            // The sticker row belongs to the moment between stickers; any other mode puts it away.
            if (value != MenuMode.Selecting) CloseStickerRow();
            switch (value)
            {
                case MenuMode.MainMenu:
                    Hide(toolMenuButton); Hide(stickerBar); Show(progressBar); Order(CameraViews.MainMenu); Hide(acceptButtonWithAds);
                    Hide(undoBtn); Hide(paintBtn); Hide(backToSellingModeButton); Show(gdprButton); Hide(acceptOfferButton);
                    Hide(declineButton);
                    break;
                case MenuMode.Accepting:
                    Hide(stickerBar); Hide(progressBar); Show(acceptButtonWithAds);
                    CallLater(nameof(InvokeDeclineButtonActivation), 3f);
                    Hide(tapToStart); Hide(paintBtn); Hide(backToSellingModeButton); Show(gdprButton); Order(CameraViews.Presentation);
                    break;
                case MenuMode.Selecting:
                    Order(CameraViews.Bench); Hide(toolMenuButton); Show(stickerBar); Hide(progressBar); Hide(acceptButtonWithAds);
                    Hide(declineButton); Hide(acceptOfferButton); Hide(undoBtn); Hide(doneButton);
                    Show(backToSellingModeButton); Hide(gdprButton); Hide(tapToStart);
                    CallLater(nameof(NextSticker), 1.5f);
                    break;
                case MenuMode.SpecialOffer:
                    Hide(stickerBar); Hide(progressBar); Hide(undoBtn); Hide(declineButton); Show(acceptOfferButton);
                    Hide(backToSellingModeButton); Hide(gdprButton);
                    CallLater(nameof(ActivateSpecialOfferDeclineButton), 1f);
                    break;
                case MenuMode.PaintMode:
                    Show(toolMenuButton); Show(stickerBar); Hide(progressBar); Hide(declineButton); Hide(acceptOfferButton);
                    Hide(acceptButtonWithAds); Hide(declineOfferButton); Show(undoBtn); Hide(paintBtn);
                    Hide(backToSellingModeButton); Hide(gdprButton);
                    break;
            }
        }
    }

    protected override void OnCreated() => Instance = this;

    protected override void OnFrame()
    {
        if (redoBtn == null) return;
        bool redo = undoBtn != null && undoBtn.ActiveInHierarchy && Painter.Instance is { CanRedo: true };
        if (redoBtn.ActiveSelf != redo) redoBtn.SetActive(redo);
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnFirstFrame()
    {
        if (ItemManager.Instance != null && ItemManager.Instance.gadgetAccepted != 0) MenuMode = MenuMode.Selecting;
        else
        {
            MenuMode = MenuMode.MainMenu;
            if (EndOfGame.Reached(World)) EndOfGame.Instance?.Show();
            else Show(tapToStart);
        }
    }

    [KeptFor("an operation a scene binds to a control")]
    public void SetSelectionMode() => MenuMode = MenuMode.Selecting;

    /// <summary>
    /// Undo and the tool button belong to painting: the workshop shows them when it paints a layer and puts them away
    /// (the tool menu closed) while a layer is peeled and while the sticker is placed.
    /// </summary>
    public void ShowPaintingTools(bool shown)
    {
        if (!shown) toolMenuButton?.GetComponent<ToolMenu>()?.HideTools();
        undoBtn?.SetActive(shown);
        toolMenuButton?.SetActive(shown);
    }

    public void NextSticker()
    {
        var save = SaveManager.Instance;
        if (save == null) return;
        // A step that falls due outside the moment between stickers, or with a sticker already on the bench, spawns
        // nothing: a second sticker would leave the first one's stencil lying there.
        if (menuMode != MenuMode.Selecting || save.currentSticker != null) return;
        if (Selector.Instance is { IsOpen: true })
        {
            _nextStickerWaits = true; // the player is choosing from the row
            return;
        }
        _nextStickerWaits = false;
        var items = ItemManager.Instance;
        if (World.Scenes.ActiveIndex >= 2)
        {
            // The step that falls due after the last sticker a gadget needed does nothing, as in the first workshops.
            if (items != null && items.gadgetAccepted == 0) return;
            save.SpawnStickerAndSetPaintingStage();
        }
        else if (items != null && items.gadgetAccepted == 1)
        {
            var unique = UniqueStickers.Instance;
            if (unique == null) save.SpawnStickerAndSetPaintingStage();
            else unique.MakeOffer(ok => { if (ok) SaveManager.Instance?.SpawnStickerAndSetPaintingStage(); });
        }
    }

    /// <summary>Told by the sticker row when it is put away: a next sticker that waited for it comes now.</summary>
    public void StickerRowClosed()
    {
        if (!_nextStickerWaits) return;
        _nextStickerWaits = false;
        NextSticker();
    }

    /// <summary>
    /// The paint button: the sticker chosen on the row is painted next. The row goes away and, between stickers with
    /// a gadget on the bench, that sticker comes at once (no offer comes in its place).
    /// </summary>
    public void PaintChosenSticker()
    {
        _nextStickerWaits = false;
        CloseStickerRow();
        var save = SaveManager.Instance;
        if (menuMode == MenuMode.Selecting && ItemManager.Instance?.gadgetAccepted == 1 && save != null && save.currentSticker == null)
            save.SpawnStickerAndSetPaintingStage();
    }

    /// <summary>Puts the sticker row away with its hint and the paint button, the choice (already the next sticker) kept.</summary>
    private void CloseStickerRow()
    {
        Hide(paintBtn);
        if (Selector.Instance is not { } row) return;
        row.ResetSelection();
        if (row.IsOpen) row.HideSelectionMenu();
    }

    public void InvokeDeclineButtonActivation()
    {
        if (menuMode == MenuMode.Accepting) Show(declineButton);
    }

    public void ActivateSpecialOfferDeclineButton()
    {
        if (menuMode == MenuMode.SpecialOffer) Show(declineOfferButton);
    }

    private static void Show(SceneObject? o) => o?.SetActive(true);
    private static void Hide(SceneObject? o) => o?.SetActive(false);

    /// <summary>Makes the view of <paramref name="order"/> (one of <see cref="CameraViews"/>) live.</summary>
    private static void Order(int order)
    {
        if (CameraManager.Instance != null) CameraManager.Instance.CameraOrder = order;
    }
}
