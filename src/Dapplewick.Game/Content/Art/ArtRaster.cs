using Dapplewick.Engine.Rendering;
using SkiaSharp;

namespace Dapplewick.Game.Content.Art;

/// <summary>
/// Draws art with SkiaSharp and hands it over as <see cref="CpuTexture"/>s: drawing happens premultiplied and
/// top row first, as Skia likes it; the texture gets straight (unpremultiplied) colour, bottom row first.
/// </summary>
internal static class ArtRaster
{
    public const int MinSize = 8;
    public const int MaxSize = 4096;

    public static void CheckSize(int size, string what)
    {
        if (size < MinSize || size > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(size), size,
                $"The {what} can be drawn from {MinSize} to {MaxSize} pixels wide, not {size}.");
    }

    /// <summary>A fresh transparent premultiplied canvas bitmap.</summary>
    public static SKBitmap NewBitmap(int width, int height) =>
        new(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));

    /// <summary>Draws with <paramref name="draw"/> on a square canvas and returns the texture.</summary>
    /// <param name="hiddenRgb">Colour given to fully transparent pixels, so filtering at edges does not pull in black.</param>
    public static CpuTexture Render(int size, string name, SKColor hiddenRgb, Action<SKCanvas> draw)
    {
        using var bitmap = NewBitmap(size, size);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
        }
        return ToTexture(bitmap, name, hiddenRgb);
    }

    /// <summary>Copies a premultiplied bitmap into a new texture, flipping rows and un-premultiplying colour.</summary>
    public static CpuTexture ToTexture(SKBitmap bitmap, string name, SKColor hiddenRgb)
    {
        if (bitmap.ColorType != SKColorType.Rgba8888 || bitmap.AlphaType != SKAlphaType.Premul)
            throw new ArgumentException("Art bitmaps are drawn as premultiplied RGBA.", nameof(bitmap));
        int w = bitmap.Width, h = bitmap.Height;
        var tex = new CpuTexture(w, h, name);
        var src = bitmap.GetPixelSpan();
        var dst = tex.Pixels.AsSpan();
        int rowBytes = bitmap.RowBytes;
        for (int y = 0; y < h; y++)
        {
            var s = src.Slice(y * rowBytes, w * 4);
            var d = dst.Slice((h - 1 - y) * w * 4, w * 4);
            for (int i = 0; i < s.Length; i += 4)
            {
                byte a = s[i + 3];
                if (a == 0) { d[i] = hiddenRgb.Red; d[i + 1] = hiddenRgb.Green; d[i + 2] = hiddenRgb.Blue; d[i + 3] = 0; }
                else if (a == 255) { d[i] = s[i]; d[i + 1] = s[i + 1]; d[i + 2] = s[i + 2]; d[i + 3] = 255; }
                else
                {
                    d[i] = Unpremultiply(s[i], a); d[i + 1] = Unpremultiply(s[i + 1], a); d[i + 2] = Unpremultiply(s[i + 2], a);
                    d[i + 3] = a;
                }
            }
        }
        tex.MarkChanged();
        return tex;
    }

    /// <summary>A straight-alpha Skia bitmap of the texture, top row first (for drawing it onto other art or saving a PNG).</summary>
    public static SKBitmap ToBitmap(CpuTexture texture)
    {
        int w = texture.Width, h = texture.Height;
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        int rowBytes = bitmap.RowBytes;
        unsafe
        {
            var d = new Span<byte>((void*)bitmap.GetPixels(), rowBytes * h);
            for (int y = 0; y < h; y++)
                texture.Pixels.AsSpan((h - 1 - y) * w * 4, w * 4).CopyTo(d.Slice(y * rowBytes, w * 4));
        }
        bitmap.NotifyPixelsChanged();
        return bitmap;
    }

    public static SKColor ToSk(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>The colour moved towards black (<paramref name="amount"/> &gt; 0) or white (&lt; 0).</summary>
    public static SKColor Shade(SKColor c, float amount)
    {
        static byte Mix(byte v, float t, float target) => (byte)Math.Clamp((int)MathF.Round(v + (target - v) * t), 0, 255);
        return amount >= 0
            ? new SKColor(Mix(c.Red, amount, 0), Mix(c.Green, amount, 0), Mix(c.Blue, amount, 0), c.Alpha)
            : new SKColor(Mix(c.Red, -amount, 255), Mix(c.Green, -amount, 255), Mix(c.Blue, -amount, 255), c.Alpha);
    }

    private static byte Unpremultiply(byte c, byte a) => (byte)Math.Min(255, (c * 255 + a / 2) / a);
}
