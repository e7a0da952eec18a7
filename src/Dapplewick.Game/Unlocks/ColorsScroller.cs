using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Game.Common;

namespace Dapplewick.Game.Unlocks;

/// <summary>
/// The palette strip that holds the swatches: a drag that starts on its tray in the bottom quarter of the screen
/// slides it sideways with the finger, one anchored unit per pixel, between its two limits.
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
    [KeptFor("documented; nothing reads or writes it")]
    public int prevIndent;
    /// <summary>
    /// Where the first swatch lies on the strip, and how far from the screen's left edge it rests at the right limit;
    /// with a margin of zero or more the right limit follows the width of the window (a negative margin keeps it fixed).
    /// </summary>
    public float firstSwatchX;
    public float edgeMargin = -1f;

    protected override void OnFirstFrame()
    {
        rectTransform = GetComponent<OverlayRect>();
        newPos = rectTransform?.AnchoredPosition ?? Vector2.Zero;
        leftXLimit = -(Transform.ChildCount * indent);
    }

    protected override void OnFrame()
    {
        FollowWindowWidth();
        var input = World.Input;
        var pointer = input.PointerPosition;
        if (input.PointerPressed && pointer.Y < (int)World.ScreenSize.Y / 4 && OnTray(pointer))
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

    /// <summary>
    /// Slides the strip at once, as little as it takes, so that <paramref name="swatch"/> (one of its children) lies in
    /// the window, its middle at least the edge margin from either side, as far as the strip's limits allow.
    /// </summary>
    public void BringIntoView(OverlayRect swatch)
    {
        rectTransform ??= GetComponent<OverlayRect>();
        if (rectTransform == null) return;
        FollowWindowWidth();
        float half = (Object.GetComponentInParent<Canvas>()?.Size.X ?? 1080f) / 2f;
        float reach = half - (edgeMargin >= 0f ? edgeMargin : indent);
        var at = rectTransform.AnchoredPosition;
        // The strip sits in the middle of the tray, which spans the window: a swatch's x from the window's middle.
        float x = at.X + swatch.AnchoredPosition.X;
        float shift = x > reach ? reach - x : x < -reach ? -reach - x : 0f;
        float to = Math.Clamp(at.X + shift, leftXLimit, rightXLimit);
        rectTransform.AnchoredPosition = at with { X = to };
        newPos.X = to;
    }

    /// <summary>
    /// Whether a press lands on the tray that holds the strip (the strip's parent): a stroke begun on the sticker just
    /// above the tray paints and leaves the strip where it is.
    /// </summary>
    private bool OnTray(Vector2 pointer) =>
        Transform.Parent?.Object.GetComponent<OverlayRect>() is not { } tray || (tray.Object.ActiveInHierarchy && tray.ContainsScreenPoint(pointer));

    /// <summary>Moves the right limit with the window's width, and the strip inside its limits when the window changes.</summary>
    private void FollowWindowWidth()
    {
        if (edgeMargin < 0f || rectTransform == null) return;
        var canvas = Object.GetComponentInParent<Canvas>();
        if (canvas == null) return;
        float limit = MathF.Max(leftXLimit, -canvas.Size.X / 2f + edgeMargin - firstSwatchX);
        if (limit == rightXLimit) return;
        rightXLimit = limit;
        var at = rectTransform.AnchoredPosition;
        float x = Math.Clamp(at.X, leftXLimit, rightXLimit);
        if (x != at.X) rectTransform.AnchoredPosition = at with { X = x };
        newPos.X = Math.Clamp(newPos.X, leftXLimit, rightXLimit);
    }
}
