/*
 * Gathers raylib's mouse and keyboard state for one frame and hands it to the engine as a single
 * RawInput. Each poll refills the same buffers, converts them through InputConversion and
 * TypedKeys, then applies the result to the given state.
 */
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Input;
using Raylib_cs;

namespace Dapplewick.Desktop.Input;

/// <summary>The window's mouse and keyboard as the world's input source (read once per frame).</summary>
public sealed class WindowInput : IInputSource
{
    private readonly RawInput _raw = new();
    private readonly List<KeyboardKey> _held = new();
    private readonly List<KeyboardKey> _tapped = new();
    private readonly List<KeyboardKey> _letGo = new();
    private readonly List<int> _typed = new();
    private readonly TypedKeys _typedKeys = new();
    private static readonly Func<KeyboardKey, bool> IsDown = k => Raylib.IsKeyDown(k);

    public void Poll(InputState state, World world)
    {
        // Render height 1440 over screen height 720 gives scale 2, so a mouse y of 100 becomes
        // (720 - 100) * 2 = 1240; a zero height falls back to 1.
        var frame = new WindowInputFrame
        {
            MouseTopLeft = Raylib.GetMousePosition(),
            WindowHeight = Raylib.GetScreenHeight(),
            PixelScale = Raylib.GetScreenHeight() > 0 ? Raylib.GetRenderHeight() / (float)Raylib.GetScreenHeight() : 1f,
            Left = Raylib.IsMouseButtonDown(MouseButton.Left),
            Right = Raylib.IsMouseButtonDown(MouseButton.Right),
            Middle = Raylib.IsMouseButtonDown(MouseButton.Middle),
            Wheel = Raylib.GetMouseWheelMove(),
        };
        InputConversion.Fill(_raw, frame);
        _held.Clear();
        foreach (var (windowKey, _) in InputConversion.KeyMap)
            if (Raylib.IsKeyDown(windowKey)) _held.Add(windowKey);
        _tapped.Clear();
        // Drains raylib's key queue, where 0 means empty; both fills below read the list.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _tapped.Add((KeyboardKey)k);
        _letGo.Clear();
        foreach (var modifier in InputConversion.ModifierKeys)
            if (Raylib.IsKeyReleased(modifier)) _letGo.Add(modifier);
        InputConversion.FillKeys(_raw, _held, _tapped, _letGo);
        _typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) _typed.Add(c);
        // Must follow FillKeys, which clears the key set and would drop the question mark added
        // here.
        _typedKeys.Fill(_raw, _typed, _tapped, IsDown);
        state.Apply(_raw);
    }
}
