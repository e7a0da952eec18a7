using Dapplewick.Engine.Rendering;

namespace Dapplewick.Game.Common;

/// <summary>
/// The colours of everything the player reads on the overlay: the workshop's buttons, bars and hints, the kit's
/// windows and the service screens share them, so the game has one look.
/// </summary>
public static class Theme
{
    /// <summary>Text and icons.</summary>
    public static readonly Color Ink = Color.FromHex("#3D2C4E");
    /// <summary>Cards, bars and the plain round buttons.</summary>
    public static readonly Color Cream = Color.FromHex("#FFF8EE");
    /// <summary>The main call to action ("Tap to start", "Stick it!", quit).</summary>
    public static readonly Color Coral = Color.FromHex("#FF6B6B");
    /// <summary>Go-ahead buttons (done, paint, take it for a video) and the progress bar's filling.</summary>
    public static readonly Color Mint = Color.FromHex("#3DBE8B");
    /// <summary>Stars, highlights and the payoff banner.</summary>
    public static readonly Color Sun = Color.FromHex("#FFC93C");
    /// <summary>Links and the next button.</summary>
    public static readonly Color Sky = Color.FromHex("#4D96FF");
    /// <summary>The dusk of hints, notices and the kit's banners; each takes it with an alpha of its own.</summary>
    public static readonly Color Dusk = new(0.24f, 0.17f, 0.3f);
    /// <summary>The dimmed backdrop behind a window or a card.</summary>
    public static readonly Color Dim = new(0.14f, 0.1f, 0.2f, 0.62f);
}
