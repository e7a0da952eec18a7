using Dapplewick.Engine.Core;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Engine.Overlay;

/// <summary>
/// Something drawn on the overlay in its object's rectangle: an image or a text. Graphics are drawn in hierarchy
/// order (parents before children, later siblings on top); one that is a <see cref="HitTarget"/> takes pointer hits
/// over its rectangle, invisible or not.
/// </summary>
public abstract class OverlayGraphic : Component
{
    /// <summary>Colour and opacity; a sprite is multiplied by it.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether a press on this graphic lands on the overlay (and on the control it belongs to).</summary>
    public bool HitTarget { get; set; }

    /// <summary>The state colour a button puts on its graphic (pressed, highlighted); multiplies <see cref="Color"/> when drawn.</summary>
    public Color StateTint { get; internal set; } = Color.White;
}
