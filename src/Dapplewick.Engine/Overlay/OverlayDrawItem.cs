using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Engine.Overlay;

/// <summary>What the host draws for one overlay item.</summary>
public enum OverlayDrawKind
{
    /// <summary>A filled rectangle.</summary>
    Rectangle,
    /// <summary>A filled rectangle with corners of <see cref="OverlayDrawItem.CornerRadius"/> pixels.</summary>
    RoundedRectangle,
    /// <summary>A filled ellipse touching the rectangle's sides.</summary>
    Ellipse,
    /// <summary>The texture region <see cref="OverlayDrawItem.UvMin"/>..<see cref="OverlayDrawItem.UvMax"/> stretched over the rectangle, multiplied by the colour.</summary>
    Sprite,
    /// <summary>The lines of <see cref="OverlayDrawItem.Layout"/> in the item's font, size and colour.</summary>
    Text,
}

/// <summary>
/// One thing to draw on the overlay this frame, already placed: the host draws the items in list order (later on
/// top) and needs no knowledge of the overlay's objects. Positions are screen pixels from the bottom left, y up; the
/// host flips them to its window. <see cref="Rect"/> is the item before its turn: the host turns it by
/// <see cref="Rotation"/> about <see cref="Pivot"/>.
/// </summary>
public struct OverlayDrawItem
{
    public OverlayDrawKind Kind;
    /// <summary>Placed and scaled, not yet turned.</summary>
    public ScreenRect Rect;
    /// <summary>The point the item turns about.</summary>
    public Vector2 Pivot;
    /// <summary>Degrees, counter-clockwise on the screen.</summary>
    public float Rotation;
    /// <summary>The graphic's colour with its button state and every group alpha above it multiplied in.</summary>
    public Color Color;
    /// <summary>Corner radius in pixels of a rounded rectangle (at most half the shorter side).</summary>
    public float CornerRadius;
    /// <summary>The sprite's texture (row 0 is its bottom).</summary>
    public CpuTexture? Texture;
    /// <summary>Texture coordinates at the rectangle's lower-left corner and upper-right corner (v up; swapped when mirrored).</summary>
    public Vector2 UvMin, UvMax;
    /// <summary>The graphic this item comes from.</summary>
    public OverlayGraphic Source;

    // ---- text ----
    /// <summary>Font size in pixels.</summary>
    public float FontSize;
    public bool Bold;
    public string Font;
    public TextAlignment Alignment;
    /// <summary>The laid-out lines; their offsets are in the text's own units, turned to pixels by <see cref="LineRect"/>.</summary>
    public TextLayout? Layout;
    /// <summary>Pixels per unit of the text's own layout.</summary>
    public Vector2 UnitScale;

    /// <summary>Number of text lines.</summary>
    public readonly int LineCount => Layout?.Lines.Count ?? 0;

    /// <summary>The text of line <paramref name="index"/>.</summary>
    public readonly string LineText(int index) => Layout!.Lines[index].Text;

    /// <summary>The box of line <paramref name="index"/> on the screen (before the turn), pixels from the bottom left.</summary>
    public readonly ScreenRect LineRect(int index)
    {
        var line = Layout!.Lines[index];
        return new ScreenRect(Rect.X + line.Offset.X * UnitScale.X, Rect.Y + line.Offset.Y * UnitScale.Y,
            line.Width * UnitScale.X, line.Height * UnitScale.Y);
    }
}

/// <summary>A control under a screen point, as the overlay hit test reports it.</summary>
public readonly record struct OverlayHit(SceneObject Object, OverlayGraphic Graphic, Canvas Canvas);
