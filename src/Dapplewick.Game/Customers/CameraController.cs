/*
 * Eases its object each frame toward a pose chosen by the painter's current action. OnFrame picks
 * the target, then Pull moves and Turn rotates by a fraction of the remaining gap that grows with
 * frame time. The time and prevStickerPos fields carry state between frames, and without a Painter
 * nothing moves.
 */
using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Game.Common;
using Dapplewick.Game.Store;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Game.Customers;

/// <summary>Moves its object after what the workshop is working on: the sticker, the tool, the placed sticker or the tablet.</summary>
public sealed class CameraController : Component
{
    public Vector3 offset;
    public Vector3 offsetPaint;
    public Vector3 offsetSticking;
    [KeptFor("a documented scene reference without behaviour")]
    public Vector3 offsetUnsticking;
    public Vector3 idleOffset;
    public float speed = 3f;
    public SceneObject? iPad;
    public float time;
    public Vector3 prevStickerPos;

    protected override void OnFirstFrame() =>
        iPad = World.AllObjects(activeOnly: true).FirstOrDefault(o => o.Tag == "Ipad");

    protected override void OnFrame()
    {
        var painter = Painter.Instance;
        if (painter == null) return;
        float dt = World.Time.FrameTime;
        var sticker = SaveManager.Instance?.currentSticker;
        var t = Transform;
        switch (painter.CurrentAction)
        {
            case ActionType.Painting when !painter.paint:
                // The painting branch below stamps time on each frame it runs, so the view returns
                // to the sticker only after more than 0.3 seconds without paint.
                if (World.Time.Time - time > 0.3f && sticker != null)
                {
                    Pull(sticker.Transform.Position + offset, Clamp01(dt * speed));
                    // A frame of 1/60 second or longer brings the factor to 1, so this turn snaps.
                    Turn(CameraViews.PaintingLook, dt * 60f);
                }
                break;
            case ActionType.Painting:
                if (painter.markerParent != null) Pull(painter.markerParent.Transform.Position + offsetPaint, Clamp01(dt * speed));
                time = World.Time.Time;
                break;
            case ActionType.Sticking:
                if (sticker == null) break;
                Pull(sticker.Transform.Position + offsetSticking, Clamp01(dt * 5f));
                Turn(CameraViews.StraightDown, dt * 5f);
                // Adds the sticker's own movement since prevStickerPos was stored, so the camera
                // does not trail it; storing first would make the difference zero.
                t.Position += sticker.Transform.Position - prevStickerPos;
                prevStickerPos = sticker.Transform.Position;
                break;
            case ActionType.Unsticking:
                Turn(CameraViews.PeelingLook, dt * 5f);
                break;
            case ActionType.Idle:
                if (iPad != null) Pull(iPad.Transform.Position + idleOffset, Clamp01(dt * 5f));
                Turn(CameraViews.StraightDown, dt * 60f);
                break;
        }
    }

    private static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);

    /// <summary>
    /// With f at 0.1 a gap of 10 shrinks to 9, then 8.1; callers clamp f to 1 so that a long frame
    /// cannot overshoot.
    /// </summary>
    private void Pull(Vector3 target, float f) => Transform.Position += (target - Transform.Position) * f;

    private void Turn(Vector3 euler, float f) =>
        Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, Euler.ToQuaternion(euler), Clamp01(f)));
}
