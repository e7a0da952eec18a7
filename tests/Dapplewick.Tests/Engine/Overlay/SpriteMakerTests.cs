using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Tests.Engine.Overlay;

public class SpriteMakerTests
{
    public static TheoryData<string> Makers => new(Makes.Keys);

    private static readonly Dictionary<string, Func<Sprite>> Makes = new()
    {
        ["circle"] = () => SpriteMaker.Circle(64),
        ["rounded"] = () => SpriteMaker.RoundedRect(96, 48, 16),
        ["ring"] = () => SpriteMaker.Ring(64),
        ["star"] = () => SpriteMaker.Star(64),
        ["heart"] = () => SpriteMaker.Heart(64),
    };

    [Theory]
    [MemberData(nameof(Makers))]
    public void Every_shape_has_solid_pixels_soft_edges_and_clear_corners(string name) => DrawnShapes.AssertDrawn(name, Makes[name]());

    [Fact]
    public void Icons_are_white_with_straight_alpha_so_an_image_colour_tints_them()
    {
        var t = SpriteMaker.Star(64).Texture;
        for (int i = 0; i < t.Pixels.Length; i += 4)
        {
            if (t.Pixels[i + 3] == 0) continue;
            Assert.Equal(255, t.Pixels[i]); // a half-covered edge pixel is white at half alpha, not grey
            Assert.Equal(255, t.Pixels[i + 2]);
        }
        var red = SpriteMaker.Circle(32, Color.Red).Texture.GetPixel(16, 16);
        Assert.Equal(Color.Red, red);
    }

    [Fact]
    public void Rows_are_stored_bottom_first()
    {
        // The heart's point is at the bottom and the notch between its lobes at the top.
        var t = SpriteMaker.Heart(100).Texture;
        Assert.Equal(255, t.GetPixel(50, 15).A8);  // just above the point
        Assert.Equal(0, t.GetPixel(50, 86).A8);    // in the notch
        Assert.Equal(255, t.GetPixel(30, 70).A8);  // a lobe
    }

    [Fact]
    public void Impossible_sizes_and_regions_are_refused_with_a_clear_message()
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => SpriteMaker.Circle(0));
        Assert.Contains("0 × 0", e.Message);
        var sheet = new CpuTexture(32, 32, "sheet");
        var r = Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(sheet, new PixelRegion(16, 16, 32, 8), "tile"));
        Assert.Contains("sheet", r.Message);
    }
}

/// <summary>What every picture the overlay draws must look like.</summary>
public static class DrawnShapes
{
    /// <summary>A shape or icon as the overlay wants it: solid pixels, an anti-aliased edge, clear corners, the whole texture its region.</summary>
    public static void AssertDrawn(string name, Sprite sprite)
    {
        var t = sprite.Texture;
        int solid = 0, soft = 0;
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                byte a = t.Pixels[(y * t.Width + x) * 4 + 3];
                if (a == 255) solid++;
                else if (a > 0) soft++;
            }
        Assert.True(solid > t.Width * t.Height / 20, $"{name}: only {solid} solid pixels");
        Assert.True(soft > 0, $"{name}: no anti-aliased edge");
        foreach (var (x, y) in new[] { (0, 0), (t.Width - 1, 0), (0, t.Height - 1), (t.Width - 1, t.Height - 1) })
            Assert.Equal(0, t.GetPixel(x, y).A8);
        Assert.Equal(new PixelRegion(0, 0, t.Width, t.Height), sprite.Region);
    }
}
