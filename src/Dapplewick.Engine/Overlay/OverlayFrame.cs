using System.Numerics;
using Dapplewick.Engine.Core;

namespace Dapplewick.Engine.Overlay;

/// <summary>
/// Where one overlay object sits on the screen: the map from its own units (reference units, origin at its pivot) to
/// screen pixels, its rectangle in its own units, and what it inherits from above (group alpha, hits allowed).
/// </summary>
internal readonly struct OverlayFrame
{
    /// <summary>Own units → screen pixels (row vectors: p * ToScreen).</summary>
    public readonly Matrix3x2 ToScreen;
    /// <summary>The object's rectangle in its own units.</summary>
    public readonly Vector2 RectMin, RectSize;
    /// <summary>Screen pixels per own unit along x and y (canvas scale times every local scale on the way).</summary>
    public readonly Vector2 Scale;
    /// <summary>Turn of the object on the screen, radians counter-clockwise.</summary>
    public readonly float Angle;
    public readonly float Alpha;
    public readonly bool Hits;
    /// <summary>The root canvas the object is drawn with; null for an object under no canvas.</summary>
    public readonly Canvas? Canvas;

    public OverlayFrame(Matrix3x2 toScreen, Vector2 rectMin, Vector2 rectSize, Vector2 scale, float angle, float alpha, bool hits, Canvas? canvas)
    {
        ToScreen = toScreen; RectMin = rectMin; RectSize = rectSize; Scale = scale; Angle = angle;
        Alpha = alpha; Hits = hits; Canvas = canvas;
    }

    /// <summary>The frame of a root canvas: the whole screen, scaled by the canvas scaler, origin bottom left.</summary>
    public static OverlayFrame ForCanvas(Canvas canvas)
    {
        float sf = canvas.ScaleFactor;
        var f = new OverlayFrame(Matrix3x2.CreateScale(sf), Vector2.Zero, canvas.Size, new Vector2(sf), 0f, 1f, true, canvas);
        return f.WithGroup(canvas.Object);
    }

    /// <summary>The screen position of the object's pivot.</summary>
    public Vector2 PivotOnScreen => ToScreen.Translation;

    /// <summary>The frame of a child object laid out in this one.</summary>
    public OverlayFrame Child(SceneObject child)
    {
        var rect = child.GetComponent<OverlayRect>();
        OverlayFrame f;
        if (rect == null || !rect.Enabled)
        {
            // A plain object fills its parent and adds only its scale and turn.
            f = Place(child, RectMin + RectSize * 0.5f, RectSize, new Vector2(0.5f));
        }
        else
        {
            var anchorMin = RectMin + rect.AnchorMin * RectSize;
            var anchorMax = RectMin + rect.AnchorMax * RectSize;
            var size = anchorMax - anchorMin + rect.SizeDelta;
            var pivotPos = Vector2.Lerp(anchorMin, anchorMax, rect.Pivot) + rect.AnchoredPosition;
            f = Place(child, pivotPos, size, rect.Pivot);
        }
        return f.WithGroup(child);
    }

    private OverlayFrame Place(SceneObject child, Vector2 pivotPos, Vector2 size, Vector2 pivot)
    {
        var t = child.Transform;
        var s = t.LocalScale;
        var q = t.LocalRotation;
        float angle = 2f * MathF.Atan2(q.Z, q.W); // the turn about the screen's axis
        var local = Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(pivotPos);
        return new OverlayFrame(local * ToScreen, -pivot * size, size, Scale * new Vector2(s.X, s.Y), Angle + angle, Alpha, Hits, Canvas);
    }

    private OverlayFrame WithGroup(SceneObject o)
    {
        var g = o.GetComponent<OverlayGroup>();
        if (g == null || !g.Enabled) return this;
        return new OverlayFrame(ToScreen, RectMin, RectSize, Scale, Angle, Alpha * g.Alpha, Hits && g.HitTargets, Canvas);
    }

    /// <summary>Axis-aligned bounds of the rectangle on the screen (all four corners, so turns are covered).</summary>
    public ScreenRect ScreenBounds()
    {
        var a = Vector2.Transform(RectMin, ToScreen);
        var b = Vector2.Transform(RectMin + new Vector2(RectSize.X, 0), ToScreen);
        var c = Vector2.Transform(RectMin + RectSize, ToScreen);
        var d = Vector2.Transform(RectMin + new Vector2(0, RectSize.Y), ToScreen);
        return ScreenRect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>The rectangle scaled and placed on the screen but not turned (the host turns it about the pivot).</summary>
    public ScreenRect UnturnedScreenRect(Vector2 min, Vector2 size)
    {
        var pivot = PivotOnScreen;
        var p0 = pivot + min * Scale;
        var p1 = pivot + (min + size) * Scale;
        return ScreenRect.FromMinMax(Vector2.Min(p0, p1), Vector2.Max(p0, p1));
    }

    /// <summary>A screen point in the object's own units; false when the object is squashed to nothing.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(ToScreen, out var inv)) { local = default; return false; }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    public bool Contains(Vector2 screen)
    {
        if (!ScreenToLocal(screen, out var p)) return false;
        var q = p - RectMin;
        return q.X >= 0 && q.Y >= 0 && q.X <= RectSize.X && q.Y <= RectSize.Y;
    }

    /// <summary>
    /// The frame of any overlay object, worked out from its root canvas down. An object under no canvas is laid out
    /// against the whole screen at one pixel per unit.
    /// </summary>
    public static OverlayFrame Find(SceneObject o)
    {
        if (o.GetComponent<Canvas>() is { } canvas && IsRootCanvas(o)) return ForCanvas(canvas);
        var parent = o.Parent != null ? Find(o.Parent) : ForScreen(o.World);
        return parent.Child(o);
    }

    /// <summary>The whole screen at one pixel per unit, for objects under no canvas.</summary>
    public static OverlayFrame ForScreen(World? world)
    {
        var size = world?.ScreenSize ?? Vector2.One;
        return new OverlayFrame(Matrix3x2.Identity, Vector2.Zero, size, Vector2.One, 0f, 1f, true, null);
    }

    private static bool IsRootCanvas(SceneObject o) => o.Parent?.GetComponentInParent<Canvas>() == null;
}
