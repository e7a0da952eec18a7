using System.Numerics;
using Dapplewick.Engine.Core;

namespace Dapplewick.Engine.Overlay;

/// <summary>
/// The root of a flat 2D interface drawn over the 3D scene. The canvas covers the whole screen; its children are laid
/// out in reference units (a design made for <see cref="ReferenceResolution"/>) and scaled to the window by
/// <see cref="ScaleFactor"/>. Canvases draw in <see cref="SortOrder"/> (higher on top), then in hierarchy order.
/// A canvas placed inside another canvas is drawn as part of the outer one and its sort order is not used.
/// </summary>
public sealed class Canvas : Component
{
    private Vector2 _reference = new(1080, 1920);
    private float _match = 0.5f;

    /// <summary>The screen size the layout was designed for, in reference units.</summary>
    public Vector2 ReferenceResolution
    {
        get => _reference;
        set
        {
            if (!(value.X > 0 && value.Y > 0))
                throw new ArgumentOutOfRangeException(nameof(value), $"A canvas reference resolution must be positive, not {value.X} × {value.Y}.");
            _reference = value;
        }
    }

    /// <summary>0 scales with the screen width, 1 with its height, values between blend the two.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Canvases with a higher order are drawn later, on top, and take pointer hits first.</summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// Screen pixels per reference unit: the width and height ratios of the screen to the reference resolution,
    /// blended in log space by <see cref="MatchWidthOrHeight"/> (so 2× wider and 2× shorter at 0.5 gives 1).
    /// </summary>
    public float ScaleFactor => ScaleFor(Object.World?.ScreenSize ?? _reference);

    /// <summary>The scale factor this canvas would have on a screen of <paramref name="screenSize"/> pixels.</summary>
    public float ScaleFor(Vector2 screenSize)
    {
        float w = MathF.Max(1f, screenSize.X) / _reference.X;
        float h = MathF.Max(1f, screenSize.Y) / _reference.Y;
        float log = float.Lerp(MathF.Log2(w), MathF.Log2(h), _match);
        return MathF.Pow(2f, log);
    }

    /// <summary>The size of the screen in reference units: the rectangle the canvas's children are anchored to.</summary>
    public Vector2 Size
    {
        get
        {
            var screen = Object.World?.ScreenSize ?? _reference;
            return new Vector2(MathF.Max(1f, screen.X), MathF.Max(1f, screen.Y)) / ScaleFactor;
        }
    }

    protected internal override void OnCreated() => World.System<OverlayEvents>();

    protected internal override void OnShown() => World.Service<OverlayRegistry>().Add(this);

    protected internal override void OnHidden() => World.Service<OverlayRegistry>().Remove(this);

    protected internal override void OnDestroyed() => World.Service<OverlayRegistry>().Remove(this);
}
