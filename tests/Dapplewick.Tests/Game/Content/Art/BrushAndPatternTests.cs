/*
 * Measures brush stamps and pattern tiles pixel by pixel on small square textures. Brushes must be
 * white, clear on the border and much stronger in the middle than near the rim; patterns must be
 * opaque and meet themselves across the wrap. The raw pixels are read as four bytes each, with
 * alpha at offset 3. Theory data passes names, which Brush and Patterns.ByName turn back into
 * textures.
 */
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Content.Art;

namespace Dapplewick.Tests.Game.Content.Art;

public class BrushAndPatternTests
{
    private const int Size = 128;

    public static TheoryData<string> Brushes() => new() { "DefaultFlow", "Roller", "BumpShape", "Spray" };

    private static CpuTexture Brush(string name) => name switch
    {
        "DefaultFlow" => BrushTextures.DefaultFlow(Size),
        "Roller" => BrushTextures.Roller(Size),
        "BumpShape" => BrushTextures.BumpShape(Size),
        "Spray" => BrushTextures.Spray(Size),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Brushes))]
    public void Brushes_are_white_with_their_shape_in_alpha_fading_out_before_the_border(string name)
    {
        var t = Brush(name);
        double inner = 0, outer = 0;
        int innerCount = 0, outerCount = 0;
        // The centre falls between two pixels, (128 - 1) / 2 = 63.5, so opposite pixels lie
        // equally far from it.
        float c = (Size - 1) / 2f;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int i = (y * Size + x) * 4;
                Assert.Equal((255, 255, 255), (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2]));
                byte a = t.Pixels[i + 3];
                if (x == 0 || y == 0 || x == Size - 1 || y == Size - 1) Assert.Equal(0, a);
                // Distance from the centre as a share of half the width: a pixel in the middle of
                // a side comes to about 0.99 and a corner to about 1.40. Pixels from 0.3 to 0.8
                // enter neither average, which leaves the shape of the falloff free.
                float r = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (Size / 2f);
                if (r < 0.3f) { inner += a; innerCount++; }
                else if (r is > 0.8f and < 0.95f) { outer += a; outerCount++; }
            }
        inner /= innerCount;
        outer /= outerCount;
        Assert.True(inner > 15, $"{name} is almost empty in the middle ({inner:F0})");
        Assert.True(inner > 2 * outer, $"{name} does not fall off towards its rim ({inner:F0} inside, {outer:F0} near the rim)");
        // Asking again for the same size must give the same instance, not an equal copy.
        Assert.Same(t, Brush(name));
    }

    public static TheoryData<string> PatternNames()
    {
        var data = new TheoryData<string>();
        foreach (var p in Patterns.All) data.Add(p.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(PatternNames))]
    public void Patterns_are_opaque_tiles_without_a_seam(string name)
    {
        var t = Patterns.ByName(name).Texture(Size);
        Assert.True(t.Repeat);
        Assert.All(Enumerable.Range(0, Size * Size), i => Assert.Equal(255, t.Pixels[i * 4 + 3]));

        // Across the wrap, neighbouring pixels differ no more than neighbours inside the tile do.
        double Columns(int a, int b) => Enumerable.Range(0, Size).Average(y => Diff(t.GetPixel(a, y), t.GetPixel(b, y)));
        double Rows(int a, int b) => Enumerable.Range(0, Size).Average(x => Diff(t.GetPixel(x, a), t.GetPixel(x, b)));
        // The strongest step between neighbours inside the tile sets the limit for the wrap, so a
        // pattern with hard stripes may have an equally hard step at its edge. With insideX = 20
        // the wrap may differ by 1.25 * 20 + 2 = 27; the added 2 leaves room when the tile is
        // almost flat.
        double insideX = Enumerable.Range(0, Size - 1).Max(x => Columns(x, x + 1));
        double insideY = Enumerable.Range(0, Size - 1).Max(y => Rows(y, y + 1));
        Assert.True(Columns(Size - 1, 0) <= 1.25 * insideX + 2, $"{name}: the left and right edges do not meet");
        Assert.True(Rows(Size - 1, 0) <= 1.25 * insideY + 2, $"{name}: the top and bottom edges do not meet");
    }

    /// <summary>
    /// Mean difference of the three colour channels, from 0 to 255: (10, 20, 30) against (13, 20,
    /// 24) gives 9 / 3 = 3. Alpha is left out because the tiles are checked to be opaque.
    /// </summary>
    private static double Diff(Color a, Color b) =>
        (Math.Abs(a.R8 - b.R8) + Math.Abs(a.G8 - b.G8) + Math.Abs(a.B8 - b.B8)) / 3.0;

    [Fact]
    public void Swatches_are_round_badges_and_pattern_names_are_distinct()
    {
        Assert.True(Patterns.All.Count >= 4);
        Assert.Equal(Patterns.All.Count, Patterns.All.Select(p => p.Name).Distinct().Count());
        foreach (var p in Patterns.All)
        {
            var s = p.Swatch(64);
            // A square tile would pass the centre check but fail at these two corners.
            Assert.Equal(0, s.GetPixel(0, 0).A8);
            Assert.Equal(0, s.GetPixel(63, 63).A8);
            Assert.Equal(255, s.GetPixel(32, 32).A8);
            Assert.False(s.Repeat);
        }
        Assert.Throws<KeyNotFoundException>(() => Patterns.ByName("Plaid"));
    }
}
