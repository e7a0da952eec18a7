
namespace Dapplewick.Engine.Overlay;

/// <summary>How an overlay image fills its rectangle.</summary>
public enum ImageKind
{
    /// <summary>A plain rectangle in the image's colour.</summary>
    Solid,
    /// <summary>A rectangle with rounded corners of <see cref="OverlayImage.CornerRadius"/>.</summary>
    Rounded,
    /// <summary>A circle (an ellipse in a rectangle that is not square).</summary>
    Circle,
    /// <summary>The sprite, tinted by the colour; drawn solid while there is no sprite.</summary>
    Sprite,
}

/// <summary>
/// A coloured shape or picture on the overlay: buttons, swatches, bars, icons, backdrops. Takes pointer hits by
/// default, over its whole rectangle (rounded corners and circles included). <see cref="FillAmount"/> cuts it from the
/// left, for progress bars.
/// </summary>
public sealed class OverlayImage : OverlayGraphic
{
    private Sprite? _sprite;
    private float _fill = 1f;
    private float _radius;

    public OverlayImage() => HitTarget = true;

    public ImageKind Kind { get; set; } = ImageKind.Solid;

    /// <summary>The picture. Giving a sprite to a plain solid image makes it a sprite image.</summary>
    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            if (value != null && Kind == ImageKind.Solid) Kind = ImageKind.Sprite;
        }
    }

    /// <summary>Corner radius of a rounded image, in reference units (at most half the shorter side is drawn).</summary>
    public float CornerRadius
    {
        get => _radius;
        set => _radius = MathF.Max(0f, value);
    }

    /// <summary>Keeps the sprite's width-to-height ratio, centred in the rectangle, instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>How much of the image is drawn, from the left: 0 (nothing) to 1 (all).</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
