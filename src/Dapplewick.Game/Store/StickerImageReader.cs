using System.Runtime.CompilerServices;
using System.Buffers.Binary;
using Dapplewick.Engine.Painting;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Game.Store;

/// <summary>
/// Reads a saved sticker image no larger than it is needed. The size in the PNG's header is checked before anything
/// is decoded: an image larger than a painted part ever is (a file can be anything) is refused, so however large a
/// header says an image is, no more than one part's worth of pixels is ever decoded. An image larger than the size
/// asked for is shrunk by whole steps (a box of f × f pixels becomes one).
/// </summary>
public static class StickerImageReader
{
    private static readonly byte[] Signature = { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>The image of <paramref name="path"/>, at most <paramref name="side"/> pixels on each side.</summary>
    /// <param name="largest">The largest width or height accepted (a painted part's).</param>
    /// <exception cref="InvalidImageException">Not a PNG, damaged, or larger than <paramref name="largest"/>.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static CpuTexture Read(string path, int side, int largest, long maxFileBytes)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException($"{path} is missing", path);
        if (info.Length > maxFileBytes) throw new InvalidImageException($"{path} is {info.Length} bytes, too large to be a sticker image");
        return Decode(File.ReadAllBytes(path), side, largest, Path.GetFileName(path));
    }

    /// <summary>PNG bytes as an image of at most <paramref name="side"/> pixels on each side.</summary>
    public static CpuTexture Decode(byte[] png, int side, int largest, string name = "")
    {
        var (w, h) = HeaderSize(png, name);
        if (w > largest || h > largest)
            throw new InvalidImageException($"The image '{name}' is {w} × {h} pixels; a sticker image is at most {largest} × {largest}.");
        var full = PngImage.Decode(png, name);
        return full.Width <= side && full.Height <= side ? full : Shrink(full, side);
    }

    /// <summary>Width and height from the PNG's header chunk, which the format puts first.</summary>
    public static (int Width, int Height) HeaderSize(ReadOnlySpan<byte> png, string name = "")
    {
        if (png.Length < 24 || !png[..Signature.Length].SequenceEqual(Signature))
            throw new InvalidImageException($"The image '{name}' is not a PNG ({png.Length} bytes without the PNG signature).");
        if (!png.Slice(12, 4).SequenceEqual("IHDR"u8))
            throw new InvalidImageException($"The PNG image '{name}' is damaged and cannot be read (no header).");
        uint w = BinaryPrimitives.ReadUInt32BigEndian(png.Slice(16, 4)), h = BinaryPrimitives.ReadUInt32BigEndian(png.Slice(20, 4));
        if (w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue)
            throw new InvalidImageException($"The PNG image '{name}' is damaged and cannot be read ({w} × {h} pixels).");
        return ((int)w, (int)h);
    }

    private static readonly float[] Inverse = Enumerable.Range(0, 4 * 255 + 1).Select(a => a == 0 ? 0f : 1f / a).ToArray();

    /// <summary>The usual case, a painted part at half its size: each 2 × 2 block weighted by coverage.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void HalveInto(byte[] src, int w, byte[] dst, int outW, int outH)
    {
        int row = w * 4;
        for (int oy = 0; oy < outH; oy++)
        {
            int s0 = oy * 2 * row, s1 = s0 + row, o = oy * outW * 4;
            for (int ox = 0; ox < outW; ox++, s0 += 8, s1 += 8, o += 4)
            {
                int a0 = src[s0 + 3], a1 = src[s0 + 7], a2 = src[s1 + 3], a3 = src[s1 + 7];
                int a = a0 + a1 + a2 + a3;
                dst[o + 3] = (byte)((a + 2) >> 2);
                if (a == 0) { dst[o] = src[s0]; dst[o + 1] = src[s0 + 1]; dst[o + 2] = src[s0 + 2]; continue; }
                float inv = Inverse[a];
                dst[o] = (byte)((src[s0] * a0 + src[s0 + 4] * a1 + src[s1] * a2 + src[s1 + 4] * a3) * inv + 0.5f);
                dst[o + 1] = (byte)((src[s0 + 1] * a0 + src[s0 + 5] * a1 + src[s1 + 1] * a2 + src[s1 + 5] * a3) * inv + 0.5f);
                dst[o + 2] = (byte)((src[s0 + 2] * a0 + src[s0 + 6] * a1 + src[s1 + 2] * a2 + src[s1 + 6] * a3) * inv + 0.5f);
            }
        }
    }

    /// <summary>The image shrunk by the smallest whole factor that brings it within <paramref name="side"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static CpuTexture Shrink(CpuTexture full, int side)
    {
        int w = full.Width, h = full.Height;
        int f = Math.Max((w + side - 1) / side, (h + side - 1) / side);
        int outW = Math.Max(1, w / f), outH = Math.Max(1, h / f);
        var small = new CpuTexture(outW, outH, full.Name);
        var src = full.Pixels;
        var dst = small.Pixels;
        if (f == 2)
        {
            HalveInto(src, w, dst, outW, outH);
            small.MarkChanged();
            return small;
        }
        for (int oy = 0; oy < outH; oy++)
            for (int ox = 0; ox < outW; ox++)
            {
                long r = 0, g = 0, b = 0, a = 0;
                for (int dy = 0; dy < f; dy++)
                {
                    int s = ((oy * f + dy) * w + ox * f) * 4;
                    for (int dx = 0; dx < f; dx++, s += 4)
                    {
                        // Weighted by coverage, so the colour of clear pixels does not bleed into an edge.
                        int pa = src[s + 3];
                        r += src[s] * pa; g += src[s + 1] * pa; b += src[s + 2] * pa; a += pa;
                    }
                }
                int o = (oy * outW + ox) * 4;
                dst[o + 3] = (byte)((a + f * f / 2) / (f * f));
                if (a == 0) { dst[o] = src[(oy * f * w + ox * f) * 4]; dst[o + 1] = src[(oy * f * w + ox * f) * 4 + 1]; dst[o + 2] = src[(oy * f * w + ox * f) * 4 + 2]; continue; }
                dst[o] = (byte)((r + a / 2) / a);
                dst[o + 1] = (byte)((g + a / 2) / a);
                dst[o + 2] = (byte)((b + a / 2) / a);
            }
        small.MarkChanged();
        return small;
    }
}
