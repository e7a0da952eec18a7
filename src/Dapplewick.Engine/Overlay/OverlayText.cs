using System.Numerics;

namespace Dapplewick.Engine.Overlay;

/// <summary>
/// A label on the overlay: text in its object's rectangle, broken into lines at word boundaries to fit the width and
/// placed by <see cref="Alignment"/>. Takes no pointer hits by default, so a label on a button lets presses through to
/// the button. The host draws the lines the layout gives it with its real font.
/// </summary>
public sealed class OverlayText : OverlayGraphic
{
    private readonly TextLayout _layout = new();
    private string _text = "";
    private float _size = 48f;
    private float _spacing = 1f;

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Font size in reference units.</summary>
    public float FontSize
    {
        get => _size;
        set => _size = MathF.Max(0f, value);
    }

    public bool Bold { get; set; }

    /// <summary>The host's font by name; empty for the game's default font.</summary>
    public string Font { get; set; } = "";

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Breaks lines to fit the rectangle's width; when off, only line breaks in the text start new lines.</summary>
    public bool WordWrap { get; set; } = true;

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing
    {
        get => _spacing;
        set => _spacing = MathF.Max(0f, value);
    }

    /// <summary>The text laid out in a rectangle of the given size (reference units) with the world's measurer.</summary>
    public TextLayout Layout(Vector2 rectSize) =>
        LayoutWith(rectSize, World.Service<OverlayRegistry>().Measurer);

    internal TextLayout LayoutWith(Vector2 rectSize, ITextMeasurer measurer)
    {
        _layout.Update(_text, _size, Bold, Font, Alignment, WordWrap, _spacing, rectSize, measurer);
        return _layout;
    }
}
