using Dapplewick.Engine.Core;
using Dapplewick.Engine.Input;
using Dapplewick.Engine.Overlay;
using Dapplewick.Game.Common;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Game.Customers;

/// <summary>
/// The workshop's keys besides Esc, each doing what a press on the screen does: Ctrl+Z the undo button, Ctrl+Shift+Z
/// and Ctrl+Y the redo button; Enter the step's main button (done while painting, "Stick it!" while placing, the start
/// prompt in the main menu, "Paint" on the row of stickers); Space a tap on the workshop, which takes the next
/// customer; F1 or ? opens the card of the keys and closes it again; G opens the gallery "My gadgets" over the workshop
/// and closes it again (both open over the row of stickers too, and close back to it as it was). While a window is open the keys belong to it and these do
/// nothing (Esc and the quit question's keys are the Esc key's). While the mouse button is held (a stroke, a peel, a
/// drag) they wait, as a click would. Made before the Esc key, so it reads each frame's keys first: a key that
/// closes a window never also acts on the workshop behind it.
/// </summary>
public sealed class ShortcutKeys : Component
{
    public KeysHelp? keysHelp;
    public EscapeKey? escapeKey;

    protected override void OnFrame()
    {
        var input = World.Input;
        bool help = input.KeyPressed(Key.F1) || input.KeyPressed(Key.QuestionMark);
        bool gadgets = input.KeyPressed(Key.G) && !input.ControlHeld;
        if (!help && !gadgets && !input.KeyPressed(Key.Enter) && !input.KeyPressed(Key.Space) && !input.KeyPressed(Key.Z) && !input.KeyPressed(Key.Y)) return;
        if (keysHelp is { IsOpen: true })
        {
            if (help) keysHelp.Close();
            return;
        }
        var gallery = escapeKey?.gallery;
        if (gallery is { IsOpen: true })
        {
            if (gadgets) gallery.Close(); // its other keys are its own
            return;
        }
        var ui = UIManager.Instance;
        if (escapeKey != null && escapeKey.AnyWindowOpen)
        {
            // The row of stickers, with nothing over it, has keys of its own: its main button, and the gallery and the
            // keys' card over it.
            if (input.PointerHeld || !escapeKey.StickerRowOnTop) return;
            if (help) keysHelp?.Open();
            else if (input.KeyPressed(Key.Enter)) Press(ui?.paintBtn);
            else if (gadgets) gallery?.Open();
            return;
        }
        if (input.PointerHeld) return; // a stroke or a drag goes on: no card comes over it, no button is pressed under it
        if (help)
        {
            keysHelp?.Open();
            return;
        }
        if (input.ControlHeld)
        {
            if (input.KeyPressed(Key.Z)) Press(input.ShiftHeld ? ui?.redoBtn : ui?.undoBtn);
            else if (input.KeyPressed(Key.Y)) Press(ui?.redoBtn);
            return; // a shortcut is never also a plain key
        }
        if (gadgets)
        {
            gallery?.Open();
            return; // nothing else acts behind it
        }
        if (input.KeyPressed(Key.Enter)) PressMainButton(ui);
        if (input.KeyPressed(Key.Space)) ItemManager.Instance?.TakeNextCustomer();
    }

    private static void PressMainButton(UIManager? ui)
    {
        if (Press(ui?.doneButton) || Press(Painter.Instance?.stickButton)) return;
        // The start prompt is no button: a press on it is a tap on the workshop.
        if (ui is { MenuMode: MenuMode.MainMenu, tapToStart.ActiveInHierarchy: true }) ItemManager.Instance?.TakeNextCustomer();
    }

    /// <summary>Clicks a button on show, as the player would; false when it is not there.</summary>
    private static bool Press(SceneObject? button)
    {
        if (button is not { ActiveInHierarchy: true } || button.GetComponent<OverlayButton>() is not { } b) return false;
        b.Click();
        return true;
    }
}

/// <summary>The card listing the keys and the palette's colours: opened by F1 or ?, closed by them, by Esc, by its cross or by a tap beside it.</summary>
public sealed class KeysHelp : Component
{
    public bool IsOpen => Object.ActiveSelf;

    public void Open() => Object.SetActive(true);

    public void Close() => Object.SetActive(false);
}
