using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Input;
using Dapplewick.Engine.Physics;
using Dapplewick.Game.Customers;

namespace Dapplewick.Game.Workshop;

/// <summary>Placement: the sticker glides after a dragged target, swings, scales with a pinch or the wheel, and snaps onto the gadget.</summary>
public sealed partial class Painter
{
    /// <summary>Relative size change of one wheel notch while placing.</summary>
    public const float WheelStep = 0.1f;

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
        // The desktop has no pinch: the wheel scales the sticker within the same bounds.
        if (input.Wheel != 0f)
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

    /// <summary>Drops the sticker straight down its own up axis onto the gadget's surface, above the stickers already there.</summary>
    private void SnapOntoGadget()
    {
        var sticker = Sticker;
        if (sticker == null) return;
        var st = sticker.Transform;
        var up = st.Up;
        var dir = -up;
        dir = dir.Length() > 1e-5f ? Vector3.Normalize(dir) : Vector3.Zero;
        if (dir == Vector3.Zero) return;
        if (!World.Raycast(new Ray(st.Position, dir), out var hit, 100f, Layers.Mask("Ipad"), TriggerHits.Collide)) return;
        int c = ItemManager.Instance?.stickerCount ?? 0;
        if (sticking == Sticking.Horizontal)
            st.Position = hit.Point + Axes.Up * 0.01f * c + Axes.Up * 0.01f;
        else if (sticking == Sticking.Vertical)
            st.Position = hit.Point - up * 0.01f * c - Vector3.UnitZ * 0.01f;
    }
}
