/*
 * Feeds a hand-made 2 × 2 image to Screenshot.FromTopDownRgba and checks through GetPixel, where y
 * = 0 is the bottom row, that the rows are flipped and the pixels come out opaque.
 */
using Dapplewick.Desktop.Host;

namespace Dapplewick.Tests.Desktop.Host;

public class ScreenshotTests
{
    [Fact]
    public void A_window_image_becomes_an_opaque_texture_with_its_top_row_last()
    {
        // 2 × 2: top row red, green (half transparent); bottom row blue, white.
        byte[] topDown = { 255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 255, 255, 255, 255, 0 };
        var t = Screenshot.FromTopDownRgba(topDown, 2, 2);
        Assert.Equal((0, 0, 255, 255), (t.GetPixel(0, 0).R8, t.GetPixel(0, 0).G8, t.GetPixel(0, 0).B8, t.GetPixel(0, 0).A8));
        // White goes in with alpha 0, so 255 here shows the input's alpha is overwritten.
        Assert.Equal((255, 255, 255, 255), (t.GetPixel(1, 0).R8, t.GetPixel(1, 0).G8, t.GetPixel(1, 0).B8, t.GetPixel(1, 0).A8));
        Assert.Equal((255, 0, 0), (t.GetPixel(0, 1).R8, t.GetPixel(0, 1).G8, t.GetPixel(0, 1).B8));
        Assert.Equal((0, 255, 0, 255), (t.GetPixel(1, 1).R8, t.GetPixel(1, 1).G8, t.GetPixel(1, 1).B8, t.GetPixel(1, 1).A8));
    }
}
