using Dapplewick.Desktop.Rendering;

namespace Dapplewick.Tests.Desktop.Rendering;

/// <summary>The 3D scene of a big window is drawn at fewer pixels, in the window's own shape; a small window keeps every pixel.</summary>
public class ScenePictureSizeTests
{
    [Theory]
    [InlineData(540, 960)]    // the default window, just at the limit
    [InlineData(960, 540)]
    [InlineData(320, 320)]
    [InlineData(720, 720)]
    public void A_window_up_to_the_limit_is_drawn_at_its_own_size(int width, int height)
    {
        Assert.True((long)width * height <= ScenePictureSize.MaxPixels);
        Assert.Equal((width, height), ScenePictureSize.For(width, height));
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    [InlineData(3840, 400)]   // a long strip
    [InlineData(541, 960)]    // one column over the limit
    public void A_big_window_is_drawn_smaller_in_its_own_shape(int width, int height)
    {
        var (w, h) = ScenePictureSize.For(width, height);
        Assert.True(w < width && h <= height);
        Assert.InRange((long)w * h, ScenePictureSize.MaxPixels * 98L / 100, ScenePictureSize.MaxPixels * 102L / 100);
        // The same shape to within a pixel each way, so nothing in the scene is stretched out of shape.
        Assert.InRange(w * (double)height / width, h - 1.0, h + 1.0);
    }

    [Theory]
    [InlineData(0, 960)]
    [InlineData(540, 0)]
    public void A_window_without_pixels_has_no_scene_picture(int width, int height)
    {
        var (w, h) = ScenePictureSize.For(width, height);
        Assert.True(w == 0 || h == 0);
    }
}
