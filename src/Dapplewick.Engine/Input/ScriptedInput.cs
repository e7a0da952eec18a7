using System.Numerics;
using Dapplewick.Engine.Core;

namespace Dapplewick.Engine.Input;

/// <summary>
/// Input played from a script, one entry per frame: what tests and the autoplay bot use to act as a player, with
/// the mouse (<see cref="Press"/>, <see cref="Drag"/>) or with fingers (<see cref="Touch"/>, <see cref="TouchDrag"/>,
/// <see cref="Pinch"/>) and with the keyboard (<see cref="KeyTap"/>, <see cref="KeyDown"/>, <see cref="Shortcut"/>).
/// When the script runs out, buttons and fingers stay as they were, the wheel rests and keys are let go.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<RawInput> _frames = new();
    private readonly RawInput _current = new();

    /// <summary>Frames still queued.</summary>
    public int Pending => _frames.Count;
    /// <summary>Where the script leaves the pointer after everything queued has played.</summary>
    public Vector2 Position => _tail.Position;

    private RawInput _tail = new();
    /// <summary>Keys held down from one frame of the script to the next (<see cref="KeyDown"/> until <see cref="KeyUp"/>).</summary>
    private readonly HashSet<Key> _held = new();

    public void Poll(InputState state, World world)
    {
        if (_frames.Count > 0) _current.CopyFrom(_frames.Dequeue());
        else
        {
            _current.Wheel = 0;
            _current.Keys.Clear();
        }
        state.Apply(_current);
    }

    private RawInput Next(Action<RawInput> change)
    {
        var f = new RawInput();
        f.CopyFrom(_tail);
        f.Wheel = 0;
        f.Keys.Clear();
        foreach (var k in _held) f.Keys.Add(k);
        change(f);
        _frames.Enqueue(f);
        _tail = f;
        return f;
    }

    /// <summary>Frames with nothing new happening (buttons stay as they are).</summary>
    public ScriptedInput Wait(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Next(_ => { });
        return this;
    }

    public ScriptedInput Press(Vector2 position, int button = 0)
    {
        Next(f => { f.Position = position; f.Buttons[button] = true; });
        return this;
    }

    public ScriptedInput MoveTo(Vector2 position)
    {
        Next(f => f.Position = position);
        return this;
    }

    public ScriptedInput Release(int button = 0)
    {
        Next(f => f.Buttons[button] = false);
        return this;
    }

    /// <summary>Press and release in consecutive frames: a tap.</summary>
    public ScriptedInput Tap(Vector2 position, int button = 0) => Press(position, button).Release(button);

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="frames"/> even steps to <paramref name="to"/>, release.</summary>
    public ScriptedInput Drag(Vector2 from, Vector2 to, int frames, int button = 0, bool release = true)
    {
        Press(from, button);
        for (int i = 1; i <= Math.Max(1, frames); i++)
            MoveTo(Vector2.Lerp(from, to, i / (float)Math.Max(1, frames)));
        if (release) Release(button);
        return this;
    }

    /// <summary>One finger touching down at, or sliding to, <paramref name="position"/> (the primary pointer as a touch).</summary>
    public ScriptedInput Touch(Vector2 position)
    {
        Next(f =>
        {
            f.Fingers.Clear();
            f.Fingers.Add((0, position));
        });
        return this;
    }

    /// <summary>Every finger lifts off the screen.</summary>
    public ScriptedInput Lift()
    {
        Next(f => f.Fingers.Clear());
        return this;
    }

    /// <summary>A finger touching down at <paramref name="from"/>, sliding in <paramref name="frames"/> even steps to <paramref name="to"/> and lifting.</summary>
    public ScriptedInput TouchDrag(Vector2 from, Vector2 to, int frames, bool lift = true)
    {
        Touch(from);
        for (int i = 1; i <= Math.Max(1, frames); i++)
            Touch(Vector2.Lerp(from, to, i / (float)Math.Max(1, frames)));
        if (lift) Lift();
        return this;
    }

    /// <summary>Two fingers about <paramref name="center"/> moving from one spread to another over several frames, then lifting.</summary>
    public ScriptedInput Pinch(Vector2 center, float startSpread, float endSpread, int frames)
    {
        for (int i = 0; i <= Math.Max(1, frames); i++)
        {
            float s = startSpread + (endSpread - startSpread) * i / Math.Max(1, frames);
            var half = new Vector2(s / 2f, 0);
            Next(f =>
            {
                f.Fingers.Clear();
                f.Fingers.Add((0, center - half));
                f.Fingers.Add((1, center + half));
            });
        }
        Next(f => f.Fingers.Clear());
        return this;
    }

    public ScriptedInput Scroll(float wheel)
    {
        Next(f => f.Wheel = wheel);
        return this;
    }

    /// <summary>A key pressed in one frame and let go in the next.</summary>
    public ScriptedInput KeyTap(Key key)
    {
        Next(f => f.Keys.Add(key));
        Next(_ => { });
        return this;
    }

    /// <summary>A key pressed and kept down (in every later frame of the script) until <see cref="KeyUp"/>.</summary>
    public ScriptedInput KeyDown(Key key)
    {
        _held.Add(key);
        return Wait();
    }

    /// <summary>A key held by <see cref="KeyDown"/> let go.</summary>
    public ScriptedInput KeyUp(Key key)
    {
        _held.Remove(key);
        return Wait();
    }

    /// <summary>A key tapped while others are held, as a person types a shortcut: the held keys go down, the key is tapped, the held keys are let go.</summary>
    public ScriptedInput Shortcut(Key key, params Key[] held)
    {
        foreach (var k in held) KeyDown(k);
        KeyTap(key);
        foreach (var k in held) KeyUp(k);
        return this;
    }

    public void Clear() => _frames.Clear();
}
