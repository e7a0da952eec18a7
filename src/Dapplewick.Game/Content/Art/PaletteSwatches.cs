using Dapplewick.Engine.Rendering;

namespace Dapplewick.Game.Content.Art;

/// <summary>The small shape drawn on a swatch, so a swatch is told from its neighbours by more than its hue.</summary>
public enum SwatchSymbol
{
    Dot, Square, Triangle, Diamond, Star, Heart, Plus, Ring, Hexagon, Moon, Drop, Bolt, Cross, Flower,
    Chevron, HalfDisc, Wave, Leaf, Pentagon, TriangleDown, Asterisk,
}

/// <summary>One swatch of the palette: its name (English; the translation table has the others), its symbol, and its plain colour or its pattern.</summary>
public sealed record PaletteSwatch(string Name, SwatchSymbol Symbol, Color Color, PatternDesign? Pattern = null)
{
    public bool IsPattern => Pattern != null;
}

/// <summary>
/// The palette's swatches in the order the strip shows them: the plain colours (the first is the paint the workshop
/// starts with), then the patterns. Each has a name of its own, shown when the mouse rests on it and listed by the
/// keys' help, and a symbol of its own, so a player who cannot tell two hues apart tells their symbols apart.
/// </summary>
public static class PaletteSwatches
{
    public static IReadOnlyList<PaletteSwatch> Colours { get; } = new PaletteSwatch[]
    {
        new("Red", SwatchSymbol.Dot, Color.FromHex("#FF5D73")),
        new("Orange", SwatchSymbol.Square, Color.FromHex("#FF9F43")),
        new("Yellow", SwatchSymbol.Triangle, Color.FromHex("#FFD93D")),
        new("Lime", SwatchSymbol.Diamond, Color.FromHex("#A8E05F")),
        new("Green", SwatchSymbol.Star, Color.FromHex("#3DBE8B")),
        new("Turquoise", SwatchSymbol.Heart, Color.FromHex("#4ECDC4")),
        new("Blue", SwatchSymbol.Plus, Color.FromHex("#4D96FF")),
        new("Indigo", SwatchSymbol.Ring, Color.FromHex("#5B5BD6")),
        new("Purple", SwatchSymbol.Hexagon, Color.FromHex("#9B5DE5")),
        new("Pink", SwatchSymbol.Moon, Color.FromHex("#F15BB5")),
        new("Light pink", SwatchSymbol.Drop, Color.FromHex("#FFB5C2")),
        new("Brown", SwatchSymbol.Bolt, Color.FromHex("#8D5B3E")),
        new("White", SwatchSymbol.Cross, Color.FromHex("#FFFFFF")),
        new("Navy", SwatchSymbol.Flower, Color.FromHex("#2D3047")),
    };

    private static readonly SwatchSymbol[] PatternSymbols =
    {
        SwatchSymbol.Chevron, SwatchSymbol.HalfDisc, SwatchSymbol.Wave, SwatchSymbol.Leaf, SwatchSymbol.Pentagon,
        SwatchSymbol.TriangleDown, SwatchSymbol.Asterisk,
    };

    /// <summary>The patterns' swatches, named after their pattern; a pattern added without a symbol here is named in the error.</summary>
    public static IReadOnlyList<PaletteSwatch> PatternSwatches { get; } = Patterns.All.Select((p, i) => i < PatternSymbols.Length
        ? new PaletteSwatch(p.Name, PatternSymbols[i], Color.White, p)
        : throw new InvalidOperationException($"The pattern '{p.Name}' has no symbol for its swatch; give it one of its own.")).ToArray();

    /// <summary>Every swatch, in the strip's order.</summary>
    public static IReadOnlyList<PaletteSwatch> All { get; } = Colours.Concat(PatternSwatches).ToArray();
}
