using System.Runtime.CompilerServices;

namespace Dapplewick.Game.Store;

/// <summary>
/// A stuck sticker as it is seen from then on: its parts laid one over another, bottom first, in one square picture
/// of <see cref="Side"/> pixels. A sticker on a gadget is never painted again, so this one picture is all it keeps.
/// </summary>
public static class StickerTile
{
    /// <summary>
    /// Pixels on a side of a stuck sticker's picture: a little more than the sticker covers on the window where it is
    /// mostly seen (on its gadget on the bench or the shelf, about 130 pixels in the default 540 × 960 window and
    /// 260 in a 1080 × 1920 one), and three-eighths of the side it was painted at.
    /// </summary>
    public const int Side = 192;

    /// <summary>The memory one stuck sticker's picture takes.</summary>
    public const long Bytes = Side * Side * 4L;

    /// <summary>
    /// The picture of a sticker from its painted parts as they are in memory (bottom part first, bottom row first),
    /// each shrunk and laid over the ones below exactly as the images saved of them are when the workshop opens again.
    /// The parts' pixels are only read; this may run on another core.
    /// </summary>
    public static byte[] FromParts(IReadOnlyList<(byte[] Pixels, int Width, int Height)?> partsBottomFirst)
    {
        var shrunk = new List<Picture?>(partsBottomFirst.Count);
        try
        {
            foreach (var part in partsBottomFirst)
                shrunk.Add(part is { } p ? StickerImageReader.ShrinkPooled(p.Pixels, p.Width, p.Height, Side) : null);
            var tile = new byte[Bytes];
            Flatten(shrunk, tile, 0, Side * 4);
            return tile;
        }
        finally
        {
            foreach (var p in shrunk) if (p is { } picture) StickerImageReader.Return(picture);
        }
    }

    /// <summary>
    /// Lays <paramref name="partsBottomFirst"/> over one another into the square of <see cref="Side"/> × <see cref="Side"/>
    /// pixels that starts at byte <paramref name="offset"/> of <paramref name="into"/>, whose rows are
    /// <paramref name="stride"/> bytes apart (straight RGBA, bottom row first): each part stretched over the square as
    /// it covers the sticker, each one over those before it. A missing part leaves what lies below.
    /// </summary>
    public static void Flatten(IReadOnlyList<Picture?> partsBottomFirst, byte[] into, int offset, int stride) =>
        Flatten(partsBottomFirst, Side, into, offset, stride);

    /// <summary>
    /// Like the other overload, into a square of <paramref name="side"/> pixels: a saved sticker laid out at the size
    /// it was painted at, to be kept as a picture of its own.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Flatten(IReadOnlyList<Picture?> partsBottomFirst, int side, byte[] into, int offset, int stride)
    {
        for (int y = 0; y < side; y++) into.AsSpan(offset + y * stride, side * 4).Clear();
        foreach (var maybe in partsBottomFirst)
        {
            if (maybe is not { } part) continue;
            var px = part.Pixels;
            int w = part.Width, h = part.Height;
            for (int y = 0; y < side; y++)
            {
                float v = (y + 0.5f) / side;
                for (int x = 0; x < side; x++)
                {
                    int i = (y * side + x) * 4, o = offset + y * stride + x * 4;
                    byte r, g, b, a;
                    if (w == side && h == side)
                    {
                        r = px[i]; g = px[i + 1]; b = px[i + 2]; a = px[i + 3];
                    }
                    else
                    {
                        // Another size: the nearest pixel (only images the game did not write come here).
                        int sx = Math.Min(w - 1, (int)((x + 0.5f) / side * w)), sy = Math.Min(h - 1, (int)(v * h));
                        int j = (sy * w + sx) * 4;
                        r = px[j]; g = px[j + 1]; b = px[j + 2]; a = px[j + 3];
                    }
                    if (a == 0) continue;
                    Over(into.AsSpan(o, 4), r, g, b, a);
                }
            }
        }
    }

    /// <summary>Straight-alpha "over": the new colour on top of what the pixel holds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Over(Span<byte> dst, byte r, byte g, byte b, byte a)
    {
        int da = dst[3];
        if (a == 255 || da == 0)
        {
            dst[0] = r; dst[1] = g; dst[2] = b; dst[3] = a;
            return;
        }
        int below = da * (255 - a);               // the part of what lies below still showing, × 255
        int outA255 = a * 255 + below;            // the resulting coverage, × 255
        dst[0] = (byte)((r * a * 255 + dst[0] * below + outA255 / 2) / outA255);
        dst[1] = (byte)((g * a * 255 + dst[1] * below + outA255 / 2) / outA255);
        dst[2] = (byte)((b * a * 255 + dst[2] * below + outA255 / 2) / outA255);
        dst[3] = (byte)((outA255 + 127) / 255);
    }
}
