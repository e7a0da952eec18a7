namespace Dapplewick.Desktop.Rendering;

/// <summary>
/// How many pixels the 3D scene is drawn at. Under a software rasteriser every pixel of the scene costs, so in a
/// big window the scene is drawn at a lower resolution that keeps the window's shape, and stretched over the window
/// after its edges are smoothed; the overlay is still drawn at the window's own size, so text and buttons stay sharp.
/// Up to <see cref="MaxPixels"/> the scene has the window's size.
/// </summary>
public static class ScenePictureSize
{
    /// <summary>
    /// The most pixels the scene is drawn at: a 540 × 960 window's (the default window, which holds 60 frames a second
    /// while painting), so a bigger window costs the rasteriser no more for the scene than that one does. A 1080 × 1920
    /// window stretches it twice each way, smoothed and filtered: softer, with no step of a pixel showing.
    /// </summary>
    public const int MaxPixels = 540 * 960;

    /// <summary>The scene's picture for a window of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static (int Width, int Height) For(int width, int height)
    {
        if (width <= 0 || height <= 0) return (Math.Max(0, width), Math.Max(0, height));
        long pixels = (long)width * height;
        if (pixels <= MaxPixels) return (width, height);
        double scale = Math.Sqrt((double)MaxPixels / pixels);
        return (Math.Max(1, (int)Math.Round(width * scale)), Math.Max(1, (int)Math.Round(height * scale)));
    }
}
