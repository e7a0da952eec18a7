using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Input;
using Dapplewick.Engine.Physics;
using Dapplewick.Engine.Tweening;
using Dapplewick.Game.Customers;

namespace Dapplewick.Game.Workshop;

/// <summary>Placement: the sticker glides after a dragged target, swings, scales with a pinch or the wheel, and snaps onto the gadget.</summary>
public sealed partial class Painter
{
    /// <summary>Relative size change of one wheel notch while placing.</summary>
    public const float WheelStep = 0.1f;
    /// <summary>How high over the top of its gadget's sticker surface a sticker glides while it is placed (world units).</summary>
    public const float GlideClearance = 0.55f;
    /// <summary>How far inside the edges of the surface (a share of its half size) a sticker dropped beside it lands.</summary>
    public const float EdgeInset = 0.12f;
    /// <summary>How long a sticker dropped beside its gadget takes to slide onto it.</summary>
    public const float SlideBackSeconds = 0.35f;

    /// <summary>The short hint that a sticker dropped beside the gadget was slid onto it.</summary>
    public SceneObject? offSurfaceHint;

    /// <summary>Where the sticker was when "Stick it!" found it beside the gadget; null when it lay over the surface.</summary>
    private Vector3? _slidFrom;

    public void StickingState()
    {
        var sticker = Sticker;
        if (sticker == null || stickingPos == null) return;
        var input = World.Input;
        float dt = World.Time.FrameTime;
        float t = World.Time.Time;
        var st = sticker.Transform;
        var target = stickingPos.Transform;

        // 1. Follow.
        st.Position += (target.Position - st.Position) * Math.Clamp(dt * 5f, 0f, 1f);

        // 2. Swing.
        float a = 30f * MathF.Sin(5f * t);
        if (sticking == Sticking.Vertical)
            st.Rotation = target.Rotation * Quaternion.CreateFromAxisAngle(Axes.Up, a * Euler.Deg2Rad);
        else if (sticking == Sticking.Horizontal)
            st.Rotation = Quaternion.CreateFromAxisAngle(Axes.Up, a * Euler.Deg2Rad);

        // 3. Pinch or drag.
        if (CountFingers(input) >= 2) Pinch(input, st, dt);
        else Drag(input, st, target);
    }

    private static int CountFingers(InputState input)
    {
        int n = 0;
        foreach (var touch in input.Touches)
            if (touch.Phase != TouchPhase.Ended) n++;
        return n;
    }

    private void Pinch(InputState input, Transform st, float dt)
    {
        var fingers = new List<Touch>(2);
        foreach (var touch in input.Touches)
            if (touch.Phase != TouchPhase.Ended) fingers.Add(touch);
        var first = fingers[0];
        var second = fingers[1];
        if (second.Phase == TouchPhase.Began)
        {
            prevPos = new Vector3(first.Position, 0);
            prevPos2 = new Vector3(second.Position, 0);
            tempZoomDistance = zoomValue = Vector3.Distance(prevPos, prevPos2);
        }
        if (fingers.Count != 2 || (first.Phase != TouchPhase.Moved && second.Phase != TouchPhase.Moved)) return;

        float d = Vector3.Distance(prevPos, prevPos2);
        zoomValue = d - tempZoomDistance;
        tempZoomDistance = d;
        SwapResizeHintForStickHint();
        st.LocalScale += Vector3.One * zoomValue * dt / 20f;
        BoundScale(st);
        prevPos = new Vector3(first.Position, 0);
        prevPos2 = new Vector3(second.Position, 0);
    }

    /// <summary>Keeps the placing scale between a third and twice the painting scale.</summary>
    private void BoundScale(Transform st)
    {
        float len = st.LocalScale.Length(), start = startStickerScale.Length();
        if (len > 2f * start) st.LocalScale = 2f * startStickerScale;
        else if (len < start / 3f) st.LocalScale = startStickerScale / 3f;
    }

    private void Drag(InputState input, Transform st, Transform target)
    {
        var pointer = PointerPosition3;
        if (input.PointerPressed) prevPos = pointer;
        // A drag that starts on an overlay control (the stick button) moves nothing.
        if (input.PointerHeld && PressOnScene)
        {
            float dx = pointer.X - prevPos.X, dy = pointer.Y - prevPos.Y, m = moveSensitivity;
            if (sticking == Sticking.Horizontal)
            {
                target.Position += new Vector3(-dx * m, 0, -dy * m);
                var l = target.LocalPosition;
                target.LocalPosition = new Vector3(ClampLowFirst(l.X, limitLeftX, limitRightX), l.Y, ClampLowFirst(l.Z, limitLeftZ, limitRightZ));
            }
            else if (sticking == Sticking.Vertical)
            {
                target.Position += new Vector3(-dx * m, dy * m, 0);
                var l = target.LocalPosition;
                target.LocalPosition = new Vector3(ClampLowFirst(l.X, limitRightX, limitLeftX), ClampLowFirst(l.Y, limitDownY, limitUpY), l.Z);
            }
            prevPos = pointer;
        }
        // The desktop has no pinch: the wheel scales the sticker within the same bounds (not while a window over the
        // workshop is open: the gallery takes the wheel for its own zoom, the keys' card and the quit question for none).
        if (input.Wheel != 0f && EscapeKey.Of(World) is not { AnyWindowOpen: true })
        {
            st.LocalScale *= 1f + WheelStep * Math.Clamp(input.Wheel, -5f, 5f);
            BoundScale(st);
            SwapResizeHintForStickHint();
        }
    }

    /// <summary>
    /// On the first level, once the player has resized the sticker (a pinch or the wheel), the resize hint gives way
    /// to the stick hint 0.3 s later.
    /// </summary>
    private void SwapResizeHintForStickHint()
    {
        if (zoomTutorial == null || !zoomTutorial.ActiveSelf || LevelManager.Instance?.currentLevel != 0) return;
        zoomTutorial.SetActive(false);
        CallLater(nameof(InvokeStickTutor), 0.3f);
    }

    /// <summary>The current gadget's sticker surface: its collider on the layer "Ipad".</summary>
    private BoxCollider? StickerSurface()
    {
        var gadget = ItemManager.Instance?.currentGadget;
        if (gadget == null || gadget.IsDestroyed) return null;
        int mask = Layers.Mask("Ipad");
        foreach (var box in gadget.GetComponentsInChildren<BoxCollider>())
            if (box.Enabled && Layers.InMask(box.Object.Layer, mask)) return box;
        return null;
    }

    /// <summary>
    /// Lifts the placing plane to just above the current gadget's sticker surface, so the sticker glides over what it
    /// will land on, on a thin phone as on a tall case. The drag target keeps its place in the plane.
    /// </summary>
    private void RideAboveSurface()
    {
        if (sticking != Sticking.Horizontal || stickingPos?.Parent is not { } area || StickerSurface() is not { } surface) return;
        float rise = surface.WorldTop + GlideClearance - stickingPos.Transform.Position.Y;
        area.Transform.Position += new Vector3(0, rise, 0);
    }

    /// <summary>The surface under a point, looking down the sticker's own axis: only the current gadget's counts.</summary>
    private bool SurfaceBelow(Vector3 from, Vector3 dir, out RayHit hit)
    {
        if (!World.Raycast(new Ray(from, dir), out hit, 100f, Layers.Mask("Ipad"), TriggerHits.Collide)) return false;
        var gadget = ItemManager.Instance?.currentGadget;
        return gadget == null || hit.Transform.IsChildOf(gadget.Transform);
    }

    /// <summary>
    /// Drops the sticker straight down its own up axis onto the gadget's surface, above the stickers already there. A
    /// sticker that does not lie over the surface (dropped beside a narrow gadget) is first moved over the nearest
    /// point of it, and the short hint says so: every stuck sticker touches its gadget.
    /// </summary>
    private void SnapOntoGadget()
    {
        _slidFrom = null;
        var sticker = Sticker;
        if (sticker == null) return;
        var st = sticker.Transform;
        var up = st.Up;
        var dir = -up;
        dir = dir.Length() > 1e-5f ? Vector3.Normalize(dir) : Vector3.Zero;
        if (dir == Vector3.Zero) return;
        if (!SurfaceBelow(st.Position, dir, out var hit))
        {
            if (sticking != Sticking.Horizontal || StickerSurface() is not { } surface) return;
            var from = st.Position;
            var onto = surface.ClosestPoint(from, EdgeInset);
            var over = new Vector3(onto.X, MathF.Max(from.Y, surface.WorldTop + GlideClearance), onto.Z);
            if (!SurfaceBelow(over, dir, out hit)) return;
            st.Position = over;
            _slidFrom = from;
            if (offSurfaceHint != null)
            {
                offSurfaceHint.SetActive(false);
                offSurfaceHint.SetActive(true);
            }
        }
        int c = ItemManager.Instance?.stickerCount ?? 0;
        if (sticking == Sticking.Horizontal)
            st.Position = hit.Point + Axes.Up * 0.01f * c + Axes.Up * 0.01f;
        else if (sticking == Sticking.Vertical)
            st.Position = hit.Point - up * 0.01f * c - Vector3.UnitZ * 0.01f;
    }

    /// <summary>A sticker that had to be moved onto the gadget is seen sliding there from where it was dropped.</summary>
    private void ShowSlideBack(SceneObject sticker)
    {
        if (_slidFrom is not { } from || sticker.IsDestroyed) return;
        _slidFrom = null;
        var landed = sticker.Transform.LocalPosition;
        sticker.Transform.Position = from;
        sticker.Transform.LocalMoveTo(landed, SlideBackSeconds).Ease(Ease.OutQuad);
    }
}
