using System.Numerics;
using Dapplewick.Engine.Core;

namespace Dapplewick.Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended }

public readonly record struct Touch(int Id, Vector2 Position, Vector2 Delta, TouchPhase Phase);

/// <summary>
/// Keyboard keys the game and the host care about. <see cref="Control"/> and <see cref="Shift"/> stand for either of
/// their two keys; <see cref="QuestionMark"/> is whichever key types "?" on the player's keyboard, held while it is.
/// </summary>
public enum Key
{
    None, A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Backspace, Tab, Left, Right, Up, Down, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Control, Shift, QuestionMark,
    /// <summary>The plus and minus keys (on the main keys or the number pad).</summary>
    Plus, Minus,
}

/// <summary>What an input source reports for one frame: the state of the buttons, keys and fingers right now.</summary>
public sealed class RawInput
{
    /// <summary>Mouse buttons 0 (left), 1 (right), 2 (middle) held down.</summary>
    public readonly bool[] Buttons = new bool[3];
    /// <summary>Pointer position in pixels, origin at the bottom left of the screen, y up.</summary>
    public Vector2 Position;
    public float Wheel;
    public readonly HashSet<Key> Keys = new();
    /// <summary>Fingers on the screen: identifier and position (bottom-left origin).</summary>
    public readonly List<(int Id, Vector2 Position)> Fingers = new();

    public void CopyFrom(RawInput o)
    {
        Array.Copy(o.Buttons, Buttons, Buttons.Length);
        Position = o.Position;
        Wheel = o.Wheel;
        Keys.Clear();
        foreach (var k in o.Keys) Keys.Add(k);
        Fingers.Clear(); Fingers.AddRange(o.Fingers);
    }
}

/// <summary>Feeds a world its input once per frame.</summary>
public interface IInputSource
{
    void Poll(InputState state, World world);
}

/// <summary>
/// The input of the current frame: the primary pointer (mouse button 0, or the first finger), the other mouse
/// buttons, the wheel, keys and touches with their phases. Positions are pixels from the bottom left.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[3];
    private readonly bool[] _pressed = new bool[3];
    private readonly bool[] _released = new bool[3];
    private readonly HashSet<Key> _keysHeld = new();
    private readonly HashSet<Key> _keysPressed = new();
    private readonly HashSet<Key> _keysReleased = new();
    private readonly List<Touch> _touches = new();
    private readonly Dictionary<int, Vector2> _lastFinger = new();
    private readonly HashSet<int> _seen = new();
    private readonly List<int> _lifted = new();
    private bool _primaryFromFinger;
    private Vector2 _lastMousePosition;

    /// <summary>
    /// True when the primary pointer is a finger on a touch screen, false for the mouse: a press or hover of the mouse
    /// makes it the mouse, a finger touching down makes it a finger, and it stays so until the other takes over.
    /// </summary>
    public bool PointerIsTouch { get; private set; }

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    /// <summary>Primary pointer went down this frame.</summary>
    public bool PointerPressed => _pressed[0];
    /// <summary>Primary pointer is down.</summary>
    public bool PointerHeld => _held[0];
    /// <summary>Primary pointer went up this frame.</summary>
    public bool PointerReleased => _released[0];
    public float Wheel { get; private set; }
    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;

    public bool ButtonPressed(int button) => button is >= 0 and < 3 && _pressed[button];
    public bool ButtonHeld(int button) => button is >= 0 and < 3 && _held[button];
    public bool ButtonReleased(int button) => button is >= 0 and < 3 && _released[button];
    public bool KeyPressed(Key k) => _keysPressed.Contains(k);
    public bool KeyHeld(Key k) => _keysHeld.Contains(k);
    public bool KeyReleased(Key k) => _keysReleased.Contains(k);
    /// <summary>A Control key is held (for shortcuts such as Ctrl+Z).</summary>
    public bool ControlHeld => _keysHeld.Contains(Key.Control);
    /// <summary>A Shift key is held.</summary>
    public bool ShiftHeld => _keysHeld.Contains(Key.Shift);
    public Touch GetTouch(int index) => _touches[index];

    /// <summary>Takes this frame's raw state and works out presses, releases and touch phases.</summary>
    public void Apply(RawInput raw)
    {
        // Fingers: phases from what was there last frame.
        _touches.Clear();
        _seen.Clear();
        foreach (var (id, pos) in raw.Fingers)
        {
            _seen.Add(id);
            if (_lastFinger.TryGetValue(id, out var last))
            {
                var d = pos - last;
                _touches.Add(new Touch(id, pos, d, d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else _touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Began));
            _lastFinger[id] = pos;
        }
        _lifted.Clear();
        foreach (var id in _lastFinger.Keys)
            if (!_seen.Contains(id)) _lifted.Add(id);
        foreach (var id in _lifted)
        {
            _touches.Add(new Touch(id, _lastFinger[id], Vector2.Zero, TouchPhase.Ended));
            _lastFinger.Remove(id);
        }

        // The first finger also drives the primary pointer, as on a phone.
        bool primaryDown = raw.Buttons[0];
        var position = raw.Position;
        bool fingerJumped = false;
        if (!raw.Buttons[0] && raw.Fingers.Count > 0)
        {
            primaryDown = true;
            position = raw.Fingers[0].Position;
            fingerJumped = !_held[0]; // a finger touching down does not slide the pointer there
            _primaryFromFinger = true;
        }
        else if (!raw.Buttons[0] && _primaryFromFinger && raw.Fingers.Count == 0)
        {
            position = PointerPosition; // the finger lifted where it was
            _primaryFromFinger = false;
        }

        if (raw.Buttons[0]) PointerIsTouch = false;
        else if (raw.Fingers.Count > 0) PointerIsTouch = true;
        else if (raw.Position != _lastMousePosition) PointerIsTouch = false; // the mouse moved
        _lastMousePosition = raw.Position;

        for (int b = 0; b < 3; b++)
        {
            bool down = b == 0 ? primaryDown : raw.Buttons[b];
            _pressed[b] = down && !_held[b];
            _released[b] = !down && _held[b];
            _held[b] = down;
        }
        PointerDelta = fingerJumped ? Vector2.Zero : position - PointerPosition;
        PointerPosition = position;
        Wheel = raw.Wheel;

        _keysPressed.Clear();
        _keysReleased.Clear();
        foreach (var k in raw.Keys) if (!_keysHeld.Contains(k)) _keysPressed.Add(k);
        foreach (var k in _keysHeld) if (!raw.Keys.Contains(k)) _keysReleased.Add(k);
        _keysHeld.Clear();
        foreach (var k in raw.Keys) _keysHeld.Add(k);
    }
}
