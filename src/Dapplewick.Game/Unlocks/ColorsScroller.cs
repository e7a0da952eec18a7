using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;

namespace Dapplewick.Game.Unlocks;

/// <summary>
/// The palette strip that holds the swatches: a drag that starts in the bottom quarter of the screen slides it
/// sideways with the finger, one anchored unit per pixel, between its two limits.
/// </summary>
public sealed class ColorsScroller : Component
{
    /// <summary>How fast the strip catches up with the finger (per second, as a share of the way).</summary>
    public const float Follow = 30f;

    public Vector3 prevMousePos;
    /// <summary>Smallest anchored x of the strip: minus the number of its children times <see cref="indent"/>.</summary>
    public float leftXLimit;
    /// <summary>Largest anchored x of the strip.</summary>
    public float rightXLimit;
    public Vector2 newPos;
    public OverlayRect? rectTransform;
    public bool pressed;
    /// <summary>Spacing of the swatches, in anchored units.</summary>
    public int indent = 150;
    public int prevIndent;

    protected override void OnFirstFrame()
    {
        rectTransform = GetComponent<OverlayRect>();
        newPos = rectTransform?.AnchoredPosition ?? Vector2.Zero;
        leftXLimit = -(Transform.ChildCount * indent);
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        var pointer = input.PointerPosition;
        if (input.PointerPressed && pointer.Y < (int)World.ScreenSize.Y / 4)
        {
            newPos = rectTransform?.AnchoredPosition ?? newPos;
            prevMousePos = new Vector3(pointer, 0f);
            pressed = true;
        }
        else if (input.PointerHeld && pressed && rectTransform != null)
        {
            newPos.X += pointer.X - prevMousePos.X;
            if (newPos.X < leftXLimit) newPos.X = leftXLimit;
            else if (newPos.X > rightXLimit) newPos.X = rightXLimit;
            float t = Math.Clamp(Follow * Time.FrameTime, 0f, 1f);
            var current = rectTransform.AnchoredPosition;
            rectTransform.AnchoredPosition = current + (newPos - current) * t;
            prevMousePos = new Vector3(pointer, 0f);
        }
        if (input.PointerReleased) pressed = false;
    }
}
