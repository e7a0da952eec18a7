using System.Numerics;
using Dapplewick.Engine.Core;

namespace Dapplewick.Engine.Overlay;

/// <summary>
/// The rectangle of an overlay object, laid out in its parent's rectangle. The anchors pick a point or a box of the
/// parent (0..1 of its width and height); <see cref="AnchoredPosition"/> moves the <see cref="Pivot"/> away from the
/// anchor point and <see cref="SizeDelta"/> adds to the anchor box's size, both in canvas reference units. The
/// object's Transform adds its local scale (x, y) and its turn about the screen axis, both about the pivot, and both
/// pass on to the children (a button that pops scales its icon and label with it). The Transform's local position is
/// not used: overlay objects move by their anchored position.
/// </summary>
public sealed class OverlayRect : Component
{
    /// <summary>Lower-left anchor, 0..1 of the parent rectangle.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    /// <summary>Upper-right anchor, 0..1 of the parent rectangle.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    /// <summary>The point of the rectangle (0..1 of its size) that the anchored position places, scales and turns about.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchor point, in reference units.</summary>
    public Vector2 AnchoredPosition { get; set; }
    /// <summary>Size added to the anchor box, in reference units (with both anchors at one point: the size itself).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Anchors, pivot and size at once: a rectangle of <paramref name="size"/> whose pivot is the anchor point, moved by <paramref name="position"/>.</summary>
    public OverlayRect Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, leaving margins (reference units) on each side.</summary>
    public OverlayRect Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>The rectangle's size in reference units, as laid out now.</summary>
    public Vector2 Size => OverlayFrame.Find(Object).RectSize;

    /// <summary>The rectangle on the screen, in pixels from the bottom left (the bounds of all four corners when turned).</summary>
    public ScreenRect GetScreenRect() => OverlayFrame.Find(Object).ScreenBounds();

    /// <summary>Where the pivot is on the screen, in pixels from the bottom left.</summary>
    public Vector2 ScreenPivot => OverlayFrame.Find(Object).PivotOnScreen;

    /// <summary>True when the screen point lies on the rectangle (turns and scales included).</summary>
    public bool ContainsScreenPoint(Vector2 screen) => OverlayFrame.Find(Object).Contains(screen);

    /// <summary>A screen point in this rectangle's own units, measured from its pivot; null when it is squashed to nothing.</summary>
    public Vector2? ScreenToLocalPoint(Vector2 screen) =>
        OverlayFrame.Find(Object).ScreenToLocal(screen, out var p) ? p : null;

    /// <summary>
    /// The anchored position that puts this rectangle's pivot on the screen point (a cursor image following the
    /// finger). The parent's current layout is used; the rectangle itself is not moved.
    /// </summary>
    public Vector2 ScreenToAnchoredPosition(Vector2 screen)
    {
        var parent = ParentFrame();
        if (!parent.ScreenToLocal(screen, out var local)) return AnchoredPosition;
        return local - AnchorPoint(parent);
    }

    /// <summary>The screen point where the pivot would be with the given anchored position.</summary>
    public Vector2 AnchoredToScreenPosition(Vector2 anchoredPosition)
    {
        var parent = ParentFrame();
        return Vector2.Transform(AnchorPoint(parent) + anchoredPosition, parent.ToScreen);
    }

    private OverlayFrame ParentFrame() =>
        Object.Parent != null ? OverlayFrame.Find(Object.Parent) : OverlayFrame.ForScreen(Object.World);

    private Vector2 AnchorPoint(in OverlayFrame parent)
    {
        var anchorMin = parent.RectMin + AnchorMin * parent.RectSize;
        var anchorMax = parent.RectMin + AnchorMax * parent.RectSize;
        return Vector2.Lerp(anchorMin, anchorMax, Pivot);
    }
}

/// <summary>Anchor points of a parent rectangle, for <see cref="OverlayRect.Place"/>.</summary>
public static class Anchor
{
    public static readonly Vector2 BottomLeft = new(0, 0);
    public static readonly Vector2 Bottom = new(0.5f, 0);
    public static readonly Vector2 BottomRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1, 0.5f);
    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 Top = new(0.5f, 1);
    public static readonly Vector2 TopRight = new(1, 1);
}
