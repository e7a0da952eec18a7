using Dapplewick.Engine.Rendering;

namespace Dapplewick.Game.Content.Models;

/// <summary>
/// The models' colours: soft pastel bodies, dark glass, brushed metal, warm wood and the room's walls, shared by the
/// models so the workshop has one look (each workshop's plan gives its gadgets their own body colours).
/// </summary>
public static class Palette
{
    // Gadget bodies: pastel, but deep enough to keep their colour under the bright workshop light.
    public static readonly Color Peach = Color.FromHex("#F29A7C");
    public static readonly Color Mint = Color.FromHex("#7CCBA9");
    public static readonly Color Lilac = Color.FromHex("#A993E0");
    public static readonly Color Sky = Color.FromHex("#7DB6E8");
    public static readonly Color Butter = Color.FromHex("#F2CB68");
    public static readonly Color Rose = Color.FromHex("#EE90AE");
    public static readonly Color Cream = Color.FromHex("#F6EEDD");
    public static readonly Color Sage = Color.FromHex("#9DC27A");
    public static readonly Color Coral = Color.FromHex("#EC7A68");

    // Shared materials' colours.
    public static readonly Color Glass = Color.FromHex("#15171F");
    public static readonly Color Lens = Color.FromHex("#0B0C10");
    public static readonly Color Metal = Color.FromHex("#C9CCD3");
    public static readonly Color DarkMetal = Color.FromHex("#6E727C");
    public static readonly Color Rubber = Color.FromHex("#3A3A40");
    public static readonly Color White = Color.FromHex("#FBF8F2");
    public static readonly Color Ink = Color.FromHex("#2B2430");

    // Wood.
    public static readonly Color Honey = Color.FromHex("#D9A46C");
    public static readonly Color Walnut = Color.FromHex("#6E4B38");
    public static readonly Color Rosewood = Color.FromHex("#4A3028");

    // The room.
    public static readonly Color WallPeach = Color.FromHex("#F7D9C4");
    public static readonly Color WallMint = Color.FromHex("#CFE8DA");
    public static readonly Color WallCream = Color.FromHex("#FBEBD6");
    public static readonly Color Floor = Color.FromHex("#C98F66");
    public static readonly Color Terracotta = Color.FromHex("#D77B55");
    public static readonly Color Leaf = Color.FromHex("#6DBE72");
    public static readonly Color DeepLeaf = Color.FromHex("#4E9E5C");

    /// <summary>The colour a little darker (k below 1) or lighter (k above 1), alpha kept.</summary>
    public static Color Shade(Color c, float k) =>
        k <= 1f ? new Color(c.R * k, c.G * k, c.B * k, c.A) : Color.Lerp(c, Color.White.WithAlpha(c.A), Math.Min(1f, k - 1f));
}
