using System.Numerics;
using Dapplewick.Engine.Input;
using Raylib_cs;

namespace Dapplewick.Desktop.Input;

/// <summary>
/// What the window reported for one frame, in the window's own terms: the mouse position from its top-left corner,
/// the buttons, the wheel and the keys held down.
/// </summary>
public struct WindowInputFrame
{
    /// <summary>Mouse position in window pixels, origin at the top left, y down.</summary>
    public Vector2 MouseTopLeft;
    /// <summary>Height of the drawing area in the same pixels as <see cref="MouseTopLeft"/>.</summary>
    public float WindowHeight;
    /// <summary>Drawing-area pixels per window pixel (above 1 on a high-density screen).</summary>
    public float PixelScale;
    public bool Left, Right, Middle;
    public float Wheel;
}

/// <summary>
/// Turns the window's view of the mouse and keyboard into the engine's: bottom-left origin, buttons 0/1/2, engine keys.
/// Pure, so it is tested without a window.
/// </summary>
public static class InputConversion
{
    /// <summary>A point measured from the window's top left to one measured from its bottom left (y up).</summary>
    public static Vector2 TopLeftToBottomLeft(Vector2 topLeft, float windowHeight) => new(topLeft.X, windowHeight - topLeft.Y);

    /// <summary>Fills the engine's raw input for this frame. Keys are added by the caller from <see cref="KeyMap"/>.</summary>
    public static void Fill(RawInput raw, in WindowInputFrame frame)
    {
        float scale = frame.PixelScale > 0 ? frame.PixelScale : 1f;
        raw.Position = TopLeftToBottomLeft(frame.MouseTopLeft, frame.WindowHeight) * scale;
        raw.Buttons[0] = frame.Left;
        raw.Buttons[1] = frame.Right;
        raw.Buttons[2] = frame.Middle;
        raw.Wheel = frame.Wheel;
        raw.Fingers.Clear(); // the mouse is the pointer; no touch screen is assumed
    }

    /// <summary>
    /// Fills the engine's keys for this frame: the window keys held down now, and those pressed since the last frame
    /// and already let go (a quick tap between two frames), which count as held for this one frame so the press is
    /// not lost. Control and Shift let go since the last frame also count as held for this one frame: a shortcut typed
    /// quickly lets go of them in the frame its letter comes, and keeps them. Keys the game does not know are left out.
    /// </summary>
    public static void FillKeys(RawInput raw, IEnumerable<KeyboardKey> held, IEnumerable<KeyboardKey> pressedSinceLastFrame,
        IEnumerable<KeyboardKey>? releasedSinceLastFrame = null)
    {
        raw.Keys.Clear();
        foreach (var k in held.Concat(pressedSinceLastFrame))
            if (ToEngineKey(k) is var e && e != Key.None) raw.Keys.Add(e);
        foreach (var k in releasedSinceLastFrame ?? [])
            if (ToEngineKey(k) is (Key.Control or Key.Shift) and var e) raw.Keys.Add(e);
    }

    /// <summary>The window's Control and Shift keys, left and right.</summary>
    public static readonly KeyboardKey[] ModifierKeys = [KeyboardKey.LeftControl, KeyboardKey.RightControl, KeyboardKey.LeftShift, KeyboardKey.RightShift];

    /// <summary>The engine's button number for a window mouse button, or −1 for buttons the game does not use.</summary>
    public static int ButtonIndex(MouseButton b) => b switch
    {
        MouseButton.Left => 0,
        MouseButton.Right => 1,
        MouseButton.Middle => 2,
        _ => -1,
    };

    /// <summary>Every window key the game knows, paired with its engine key.</summary>
    public static readonly (KeyboardKey Window, Key Engine)[] KeyMap = BuildKeyMap();

    /// <summary>The engine key for a window key, or <see cref="Key.None"/>.</summary>
    public static Key ToEngineKey(KeyboardKey k)
    {
        foreach (var (w, e) in KeyMap)
            if (w == k) return e;
        return Key.None;
    }

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>();
        for (int i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        for (int i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, Key.F1 + i));
        map.Add((KeyboardKey.Space, Key.Space));
        map.Add((KeyboardKey.Enter, Key.Enter));
        map.Add((KeyboardKey.KpEnter, Key.Enter));
        map.Add((KeyboardKey.Escape, Key.Escape));
        map.Add((KeyboardKey.Backspace, Key.Backspace));
        map.Add((KeyboardKey.Tab, Key.Tab));
        map.Add((KeyboardKey.Left, Key.Left));
        map.Add((KeyboardKey.Right, Key.Right));
        map.Add((KeyboardKey.Up, Key.Up));
        map.Add((KeyboardKey.Down, Key.Down));
        map.Add((KeyboardKey.LeftControl, Key.Control));
        map.Add((KeyboardKey.RightControl, Key.Control));
        map.Add((KeyboardKey.LeftShift, Key.Shift));
        map.Add((KeyboardKey.RightShift, Key.Shift));
        // Plus is the key of "=" and "+" beside the main keys, or the number pad's.
        map.Add((KeyboardKey.Equal, Key.Plus));
        map.Add((KeyboardKey.KpAdd, Key.Plus));
        map.Add((KeyboardKey.Minus, Key.Minus));
        map.Add((KeyboardKey.KpSubtract, Key.Minus));
        return map.ToArray();
    }
}

/// <summary>
/// The keys the game knows by the character they type, not by their place on the keyboard: "?" is Shift and the
/// slash on one layout, Shift and the comma on another. A typed "?" holds <see cref="Key.QuestionMark"/> down for as
/// long as the key that typed it stays down (so its repeats while held are one press), or for one frame when the
/// window does not say which key that was. Pure, so it is tested without a window.
/// </summary>
public sealed class TypedKeys
{
    private KeyboardKey _questionKey = KeyboardKey.Null;

    /// <summary>
    /// Adds the typed keys of this frame to <paramref name="raw"/>: <paramref name="typed"/> are the characters typed
    /// since the last frame, <paramref name="pressed"/> the window keys pressed since then, <paramref name="isDown"/>
    /// tells whether a window key is down now.
    /// </summary>
    public void Fill(RawInput raw, IEnumerable<int> typed, IEnumerable<KeyboardKey> pressed, Func<KeyboardKey, bool> isDown)
    {
        bool question = typed.Contains('?');
        if (question)
        {
            var typing = pressed.FirstOrDefault(k => !IsModifier(k));
            if (typing != KeyboardKey.Null) _questionKey = typing;
            else if (_questionKey != KeyboardKey.Null && !isDown(_questionKey)) _questionKey = KeyboardKey.Null;
        }
        else if (_questionKey != KeyboardKey.Null && !isDown(_questionKey)) _questionKey = KeyboardKey.Null;
        if (question || _questionKey != KeyboardKey.Null) raw.Keys.Add(Key.QuestionMark);
    }

    private static bool IsModifier(KeyboardKey k) => k is KeyboardKey.LeftShift or KeyboardKey.RightShift or KeyboardKey.LeftControl
        or KeyboardKey.RightControl or KeyboardKey.LeftAlt or KeyboardKey.RightAlt or KeyboardKey.LeftSuper or KeyboardKey.RightSuper;
}
