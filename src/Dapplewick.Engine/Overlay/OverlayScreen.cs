using System.Numerics;
using Dapplewick.Engine.Core;

namespace Dapplewick.Engine.Overlay;

/// <summary>
/// The overlay as a whole: hit tests at a screen point and the draw list for the host. Both walk the shown canvases
/// in draw order (by sort order, then hierarchy order) and each canvas depth first (parents before children, later
/// siblings after earlier ones), over active objects only.
/// </summary>
public static class OverlayScreen
{
    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every graphic under the screen point that takes hits,
    /// topmost first, and returns how many there are. A graphic takes hits when it is a hit target, enabled, on an
    /// active object and not below a group that has hit targets switched off.
    /// </summary>
    public static int HitTest(World world, Vector2 screenPoint, List<OverlayHit> results)
    {
        results.Clear();
        var v = new HitVisitor(screenPoint, results, stopAtFirst: false, controlsOnly: false);
        Walk(world, ref v);
        results.Reverse();
        return results.Count;
    }

    /// <summary>
    /// Like <see cref="HitTest"/>, but only the graphics of controls: those whose object, or an ancestor of it, reacts to
    /// the pointer (a button, a swatch, a window's backdrop; see <see cref="ControlOf"/>). A prompt, a caption, a bar or
    /// any other picture that is no part of a control lets a press through, to a control below it or to the scene.
    /// </summary>
    public static int ControlsUnder(World world, Vector2 screenPoint, List<OverlayHit> results)
    {
        results.Clear();
        var v = new HitVisitor(screenPoint, results, stopAtFirst: false, controlsOnly: true);
        Walk(world, ref v);
        results.Reverse();
        return results.Count;
    }

    /// <summary>True when an overlay control lies under the screen point: a press there belongs to the overlay, not the scene.</summary>
    public static bool IsPointerOverControl(World world, Vector2 screenPoint)
    {
        var v = new HitVisitor(screenPoint, null, stopAtFirst: true, controlsOnly: true);
        Walk(world, ref v);
        return v.Found;
    }

    /// <summary>
    /// The control an overlay object belongs to: the object itself or its first ancestor carrying a live pointer
    /// receiver (it is told of presses, releases or clicks); null for an object that is no part of a control.
    /// </summary>
    public static SceneObject? ControlOf(SceneObject? o)
    {
        for (var x = o; x != null; x = x.Parent)
        {
            var components = x.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is IPointerDownReceiver or IPointerUpReceiver or IClickReceiver
                    && components[i].Enabled && !components[i].IsDestroyed) return x;
        }
        return null;
    }

    /// <summary>
    /// Fills <paramref name="items"/> (cleared first) with what to draw this frame, bottom first. Fully transparent
    /// graphics, empty texts and images filled to 0 are left out. Reuse the list from frame to frame.
    /// </summary>
    public static void BuildDrawList(World world, List<OverlayDrawItem> items)
    {
        items.Clear();
        var v = new DrawVisitor(items, world.Service<OverlayRegistry>().Measurer);
        Walk(world, ref v);
    }

    /// <summary>Sets how texts are measured for line breaking in this world (the host passes its real font's measurer).</summary>
    public static void SetTextMeasurer(World world, ITextMeasurer measurer)
    {
        ArgumentNullException.ThrowIfNull(measurer);
        world.Service<OverlayRegistry>().Measurer = measurer;
    }

    public static ITextMeasurer GetTextMeasurer(World world) => world.Service<OverlayRegistry>().Measurer;

    // ---- the walk ----

    private interface IVisitor
    {
        bool Done { get; }
        void Visit(SceneObject o, in OverlayFrame frame);
    }

    private static void Walk<TV>(World world, ref TV visitor) where TV : struct, IVisitor
    {
        var roots = world.Service<OverlayRegistry>().RootsInDrawOrder();
        for (int i = 0; i < roots.Count && !visitor.Done; i++)
        {
            var canvas = roots[i];
            var frame = OverlayFrame.ForCanvas(canvas);
            Visit(canvas.Object, frame, ref visitor);
        }
    }

    private static void Visit<TV>(SceneObject o, in OverlayFrame frame, ref TV visitor) where TV : struct, IVisitor
    {
        visitor.Visit(o, frame);
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount && !visitor.Done; i++)
        {
            var child = t.GetChild(i).Object;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            if (child.GetComponent<Canvas>() is { Enabled: false }) continue; // a switched-off inner canvas hides its branch
            Visit(child, frame.Child(child), ref visitor);
        }
    }

    private struct HitVisitor : IVisitor
    {
        private readonly Vector2 _point;
        private readonly List<OverlayHit>? _results;
        private readonly bool _stopAtFirst;
        private readonly bool _controlsOnly;

        public HitVisitor(Vector2 point, List<OverlayHit>? results, bool stopAtFirst, bool controlsOnly)
        {
            _point = point; _results = results; _stopAtFirst = stopAtFirst; _controlsOnly = controlsOnly; Found = false;
        }

        public bool Found { get; private set; }
        public readonly bool Done => _stopAtFirst && Found;

        public void Visit(SceneObject o, in OverlayFrame frame)
        {
            if (!frame.Hits) return;
            bool? inside = null;
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not OverlayGraphic g || !g.HitTarget || !g.Enabled || g.IsDestroyed) continue;
                inside ??= frame.Contains(_point);
                if (inside == false) return;
                if (_controlsOnly && ControlOf(o) == null) return;
                Found = true;
                _results?.Add(new OverlayHit(o, g, frame.Canvas!));
                if (_stopAtFirst) return;
            }
        }
    }

    private struct DrawVisitor : IVisitor
    {
        private readonly List<OverlayDrawItem> _items;
        private readonly ITextMeasurer _measurer;

        public DrawVisitor(List<OverlayDrawItem> items, ITextMeasurer measurer) { _items = items; _measurer = measurer; }

        public readonly bool Done => false;

        public readonly void Visit(SceneObject o, in OverlayFrame frame)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not OverlayGraphic g || !g.Enabled || g.IsDestroyed) continue;
                var color = g.Color * g.StateTint;
                color = color with { A = color.A * frame.Alpha };
                if (color.A <= 0f) continue;
                if (g is OverlayImage image) AddImage(image, frame, color);
                else if (g is OverlayText text) AddText(text, frame, color);
            }
        }

        private readonly void AddImage(OverlayImage image, in OverlayFrame frame, Rendering.Color color)
        {
            if (image.FillAmount <= 0f) return;
            var min = frame.RectMin;
            var size = frame.RectSize;
            var item = new OverlayDrawItem { Source = image, Color = color, Pivot = frame.PivotOnScreen, Rotation = frame.Angle * Euler.Rad2Deg, Font = "" };
            var sprite = image.Sprite;
            Vector2 uvMin = Vector2.Zero, uvMax = Vector2.One;
            switch (image.Kind)
            {
                case ImageKind.Sprite when sprite != null:
                    item.Kind = OverlayDrawKind.Sprite;
                    item.Texture = sprite.Texture;
                    uvMin = sprite.UvMin;
                    uvMax = sprite.UvMax;
                    if (image.PreserveAspect && size.X > 0 && size.Y > 0)
                    {
                        var fitted = size.X / size.Y > sprite.Aspect ? new Vector2(size.Y * sprite.Aspect, size.Y) : new Vector2(size.X, size.X / sprite.Aspect);
                        min += (size - fitted) * 0.5f;
                        size = fitted;
                    }
                    break;
                case ImageKind.Rounded: item.Kind = OverlayDrawKind.RoundedRectangle; break;
                case ImageKind.Circle: item.Kind = OverlayDrawKind.Ellipse; break;
                default: item.Kind = OverlayDrawKind.Rectangle; break;
            }
            if (image.FillAmount < 1f)
            {
                size.X *= image.FillAmount;
                uvMax.X = uvMin.X + (uvMax.X - uvMin.X) * image.FillAmount;
            }
            if (frame.Scale.X < 0) (uvMin.X, uvMax.X) = (uvMax.X, uvMin.X);
            if (frame.Scale.Y < 0) (uvMin.Y, uvMax.Y) = (uvMax.Y, uvMin.Y);
            item.UvMin = uvMin;
            item.UvMax = uvMax;
            item.Rect = frame.UnturnedScreenRect(min, size);
            if (item.Rect.Width <= 0f || item.Rect.Height <= 0f) return;
            if (item.Kind == OverlayDrawKind.RoundedRectangle)
            {
                float unit = MathF.Min(MathF.Abs(frame.Scale.X), MathF.Abs(frame.Scale.Y));
                item.CornerRadius = MathF.Min(image.CornerRadius * unit, MathF.Min(item.Rect.Width, item.Rect.Height) * 0.5f);
            }
            _items.Add(item);
        }

        private readonly void AddText(OverlayText text, in OverlayFrame frame, Rendering.Color color)
        {
            if (text.Text.Length == 0 || text.FontSize <= 0f) return;
            var layout = text.LayoutWith(frame.RectSize, _measurer);
            var unit = Vector2.Abs(frame.Scale);
            _items.Add(new OverlayDrawItem
            {
                Kind = OverlayDrawKind.Text,
                Source = text,
                Color = color,
                Pivot = frame.PivotOnScreen,
                Rotation = frame.Angle * Euler.Rad2Deg,
                Rect = frame.UnturnedScreenRect(frame.RectMin, frame.RectSize),
                FontSize = text.FontSize * unit.Y,
                Bold = text.Bold,
                Font = text.Font,
                Alignment = text.Alignment,
                Layout = layout,
                UnitScale = unit,
            });
        }
    }
}
