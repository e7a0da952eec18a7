using System.Numerics;
using Dapplewick.Engine.Core;

namespace Dapplewick.Engine.Overlay;

/// <summary>
/// Turns the primary pointer into overlay notifications, right after input is read and before any component's
/// every-frame step. A press goes to the topmost control under the pointer (the hit object, or its first ancestor
/// with a receiver) as pointer-down, through any picture that is no part of a control; its release goes as pointer-up
/// to that same object wherever the pointer is then, followed by a click when the release is over the same object. A
/// press on empty space sends nothing.
/// Started by the first canvas of a world.
/// </summary>
public sealed class OverlayEvents : WorldSystem
{
    private readonly List<OverlayHit> _hits = new();
    private PointerEventInfo? _press;
    private SceneObject? _pressTarget;

    public override FrameStage Stage => FrameStage.Pointer;

    /// <summary>The latest press (kept after its release until the next one); null before the first press.</summary>
    public PointerEventInfo? CurrentPress => _press;

    /// <summary>
    /// True when the latest press went down on an overlay control (it stays so on the frame of its release); a press on
    /// a picture that is no part of a control is not on the overlay.
    /// </summary>
    public bool LastPressOnOverlay { get; private set; }

    /// <summary>The primary pointer is held on a press this system has seen.</summary>
    public bool IsHeld => _press?.IsHeld == true;

    /// <summary>The button the held press went down on.</summary>
    public OverlayButton? PressedButton { get; private set; }

    /// <summary>The button under the pointer, as of its latest move, press or release.</summary>
    public OverlayButton? HoverButton { get; private set; }

    public override void Step()
    {
        var input = World.Input;
        var pos = input.PointerPosition;
        if (input.PointerPressed) Press(pos);
        else if (input.PointerReleased) Release(pos);
        else if (input.PointerDelta != Vector2.Zero) Hover(pos);
    }

    public override void OnSceneUnloaded()
    {
        _pressTarget = null;
        PressedButton = null;
        HoverButton = null;
        if (_press != null) _press.IsHeld = false;
    }

    private void Press(Vector2 pos)
    {
        var top = TopHit(pos);
        LastPressOnOverlay = top != null;
        _pressTarget = ReceiverOf(top);
        _press = new PointerEventInfo
        {
            Position = pos,
            PressPosition = pos,
            PressTime = World.Time.Time,
            UnscaledPressTime = World.Time.UnscaledTime,
            PressedObject = _pressTarget,
            PressHitObject = top,
            HitObject = top,
            IsHeld = true,
        };
        SetButtons(pressed: ButtonOf(_pressTarget), hover: ButtonOf(_pressTarget));
        if (_pressTarget == null) return;
        var press = _press;
        var components = _pressTarget.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IPointerDownReceiver r && components[i].IsActiveAndEnabled)
                Guard(components[i], "OnPointerDown", () => r.OnPointerDown(press));
    }

    private void Release(Vector2 pos)
    {
        var top = TopHit(pos);
        var over = ReceiverOf(top);
        var target = _pressTarget;
        var press = _press;
        _pressTarget = null;
        bool wasHeld = press?.IsHeld == true;
        if (press != null)
        {
            press.Position = pos;
            press.HitObject = top;
            press.IsHeld = false;
        }
        SetButtons(pressed: null, hover: ButtonOf(over));
        if (!wasHeld || press == null || target == null || target.IsDestroyed) return;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IPointerUpReceiver r && components[i].IsActiveAndEnabled)
                Guard(components[i], "OnPointerUp", () => r.OnPointerUp(press));
        if (!ReferenceEquals(over, target)) return;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IClickReceiver r && components[i].IsActiveAndEnabled)
                Guard(components[i], "OnClick", () => r.OnClick(press));
    }

    private void Hover(Vector2 pos)
    {
        if (_press != null && _press.IsHeld)
        {
            _press.Position = pos;
            // While dragging (painting, peeling, scrolling) only a held button cares what is under the pointer.
            if (PressedButton == null) return;
        }
        if (World.Service<OverlayRegistry>().IsEmpty) return;
        var over = ReceiverOf(TopHit(pos));
        SetButtons(PressedButton, ButtonOf(over));
    }

    private SceneObject? TopHit(Vector2 pos) => OverlayScreen.ControlsUnder(World, pos, _hits) > 0 ? _hits[0].Object : null;

    private static SceneObject? ReceiverOf(SceneObject? o) => OverlayScreen.ControlOf(o);

    private static OverlayButton? ButtonOf(SceneObject? o) =>
        o?.GetComponent<OverlayButton>() is { } b && Live(b) ? b : null;

    private void SetButtons(OverlayButton? pressed, OverlayButton? hover)
    {
        var oldPressed = PressedButton;
        var oldHover = HoverButton;
        PressedButton = pressed;
        HoverButton = hover;
        if (oldPressed == pressed && oldHover == hover) return;
        oldPressed?.ApplyTint();
        if (oldHover != oldPressed) oldHover?.ApplyTint();
        pressed?.ApplyTint();
        if (hover != pressed) hover?.ApplyTint();
    }

    private static bool Live(Component c) => c.Enabled && !c.IsDestroyed;

    private void Guard(Component c, string step, Action a)
    {
        try { a(); }
        catch (Exception e) { World.ReportException(e, $"{c.GetType().Name}.{step} on '{c.Object.Name}'"); }
    }
}
