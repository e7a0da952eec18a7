using System.Runtime.CompilerServices;
using System.Buffers;
using System.Buffers.Binary;
using Dapplewick.Engine.Painting;
using Dapplewick.Engine.Rendering;
using Dapplewick.Engine.Storage;
using SkiaSharp;

namespace Dapplewick.Game.Store;

/// <summary>
/// Reads a saved sticker image no larger than it is needed. The size in the PNG's header is checked before anything
/// is decoded: an image larger than a painted part ever is (a file can be anything) is refused, so however large a
/// header says an image is, no more than one part's worth of pixels is ever decoded. An image larger than the size
/// asked for is shrunk by whole steps (a box of f × f pixels becomes one).
/// </summary>
/// <param name="Pixels">RGBA, bottom row first; may be longer than <c>Width × Height × 4</c> (a pooled buffer).</param>
public readonly record struct Picture(byte[] Pixels, int Width, int Height);

/// <summary>A sticker image that is not there to be read: missing, not a regular file, not allowed, too large. The message names the file.</summary>
public sealed class UnreadableImageException : IOException
{
    public UnreadableImageException(string message) : base(message) { }
}

/// <summary>Reads saved sticker images no larger than they are needed (see <see cref="Read"/>).</summary>
public static class StickerImageReader
{
    private static readonly byte[] Signature = { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>The image of <paramref name="path"/>, at most <paramref name="side"/> pixels on each side.</summary>
    /// <param name="largest">The largest width or height accepted (a painted part's).</param>
    /// <exception cref="InvalidImageException">Not a PNG, damaged, or larger than <paramref name="largest"/>.</exception>
    /// <exception cref="UnreadableImageException">The file cannot be read.</exception>
    public static CpuTexture Read(string path, int side, int largest, long maxFileBytes)
    {
        var picture = ReadPooled(path, side, largest, maxFileBytes);
        try { return ToTexture(picture, Path.GetFileName(path)); }
        finally { Return(picture); }
    }

    /// <summary>PNG bytes as an image of at most <paramref name="side"/> pixels on each side.</summary>
    public static CpuTexture Decode(byte[] png, int side, int largest, string name = "")
    {
        var picture = DecodePooled(png, side, largest, name);
        try { return ToTexture(picture, name); }
        finally { Return(picture); }
    }

    /// <summary>
    /// Like <see cref="Read"/>, into a buffer rented from the shared pool (give it back with <see cref="Return"/>):
    /// opening a workshop reads thousands of images, and none of them outlives the picture it goes into.
    /// </summary>
    /// <exception cref="UnreadableImageException">No regular file of at most <paramref name="maxFileBytes"/> bytes to read there.</exception>
    public static Picture ReadPooled(string path, int side, int largest, long maxFileBytes)
    {
        // Only a regular file of the data directory: never through a link, never waiting on a pipe.
        var content = RegularFile.Read(path, maxFileBytes);
        if (!content.Ok) throw new UnreadableImageException($"{path} {content.Problem}");
        return DecodePooled(content.Bytes, side, largest, Path.GetFileName(path));
    }

    /// <summary>Gives a picture from <see cref="ReadPooled"/> back to the pool.</summary>
    public static void Return(Picture picture) => ArrayPool<byte>.Shared.Return(picture.Pixels);

    private static unsafe Picture DecodePooled(ReadOnlySpan<byte> png, int side, int largest, string name)
    {
        var (w, h) = HeaderSize(png, name);
        if (w > largest || h > largest)
            throw new InvalidImageException($"The image '{name}' is {w} × {h} pixels; a sticker image is at most {largest} × {largest}.");
        using var data = SKData.CreateCopy(png);
        using var codec = SKCodec.Create(data) ?? throw new InvalidImageException($"The PNG image '{name}' is damaged and cannot be read.");
        if (codec.Info.Width != w || codec.Info.Height != h)
            throw new InvalidImageException($"The PNG image '{name}' is damaged and cannot be read.");
        var full = ArrayPool<byte>.Shared.Rent(w * h * 4);
        try
        {
            SKCodecResult result;
            fixed (byte* p = full) result = codec.GetPixels(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul), (nint)p);
            if (result != SKCodecResult.Success) throw new InvalidImageException($"The PNG image '{name}' could not be decoded ({result}).");
            // PNG rows run top down, pictures bottom up: the rows are turned over on the way.
            if (w <= side && h <= side)
            {
                var same = ArrayPool<byte>.Shared.Rent(w * h * 4);
                for (int y = 0; y < h; y++) full.AsSpan((h - 1 - y) * w * 4, w * 4).CopyTo(same.AsSpan(y * w * 4));
                return new Picture(same, w, h);
            }
            var small = ArrayPool<byte>.Shared.Rent(side * side * 4);
            ResampleInto(full, w, h, small, side, topDown: true);
            return new Picture(small, side, side);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(full);
        }
    }

    /// <summary>
    /// A picture already in memory (bottom row first) at most <paramref name="side"/> pixels on each side, into a
    /// pooled buffer (give it back with <see cref="Return"/>): shrunk exactly as an image file of it is when read.
    /// </summary>
    public static Picture ShrinkPooled(ReadOnlySpan<byte> bottomUp, int w, int h, int side)
    {
        if (w <= side && h <= side)
        {
            var same = ArrayPool<byte>.Shared.Rent(w * h * 4);
            bottomUp[..(w * h * 4)].CopyTo(same);
            return new Picture(same, w, h);
        }
        var src = ArrayPool<byte>.Shared.Rent(w * h * 4);
        try
        {
            bottomUp[..(w * h * 4)].CopyTo(src);
            var small = ArrayPool<byte>.Shared.Rent(side * side * 4);
            ResampleInto(src, w, h, small, side, topDown: false);
            return new Picture(small, side, side);
        }
        finally { ArrayPool<byte>.Shared.Return(src); }
    }

    private static CpuTexture ToTexture(Picture picture, string name)
    {
        var t = new CpuTexture(picture.Width, picture.Height, name);
        picture.Pixels.AsSpan(0, t.Pixels.Length).CopyTo(t.Pixels);
        t.MarkChanged();
        return t;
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

    /// <summary>
    /// Shrinks an RGBA image (rows top down when <paramref name="topDown"/>, as a PNG has them, bottom up otherwise)
    /// into a bottom-up square of <paramref name="side"/> pixels: each new pixel the average of the area of old pixels
    /// it covers (fractions at its edges counted in part), weighted by coverage so that the colour of clear pixels does
    /// not bleed into an edge.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ResampleInto(byte[] src, int w, int h, byte[] dst, int side, bool topDown)
    {
        var (colFirst, colWeights, colTaps) = Spans(w, side);
        var (rowFirst, rowWeights, rowTaps) = Spans(h, side);
        // Across first: premultiplied colour and coverage summed over each new column's span of old columns.
        var across = ArrayPool<float>.Shared.Rent(side * h * 4);
        try
        {
            for (int y = 0; y < h; y++)
            {
                int row = y * w * 4, o = y * side * 4;
                for (int ox = 0; ox < side; ox++, o += 4)
                {
                    float r = 0, g = 0, b = 0, a = 0;
                    int i = row + colFirst[ox] * 4, wi = ox * colTaps;
                    for (int t = 0; t < colTaps; t++, i += 4)
                    {
                        float pa = src[i + 3] * colWeights[wi + t];
                        if (pa == 0) continue;
                        r += src[i] * pa; g += src[i + 1] * pa; b += src[i + 2] * pa; a += pa;
                    }
                    across[o] = r; across[o + 1] = g; across[o + 2] = b; across[o + 3] = a;
                }
            }
            // Then down, into bottom-up rows.
            for (int oy = 0; oy < side; oy++)
            {
                int o = (topDown ? side - 1 - oy : oy) * side * 4, wi = oy * rowTaps;
                for (int ox = 0; ox < side; ox++, o += 4)
                {
                    float r = 0, g = 0, b = 0, a = 0;
                    int i = (rowFirst[oy] * side + ox) * 4;
                    for (int t = 0; t < rowTaps; t++, i += side * 4)
                    {
                        float k = rowWeights[wi + t];
                        r += across[i] * k; g += across[i + 1] * k; b += across[i + 2] * k; a += across[i + 3] * k;
                    }
                    dst[o + 3] = (byte)Math.Clamp(a + 0.5f, 0, 255);
                    if (a <= 0) { dst[o] = dst[o + 1] = dst[o + 2] = 255; continue; }
                    float inv = 1f / a;
                    dst[o] = (byte)Math.Clamp(r * inv + 0.5f, 0, 255);
                    dst[o + 1] = (byte)Math.Clamp(g * inv + 0.5f, 0, 255);
                    dst[o + 2] = (byte)Math.Clamp(b * inv + 0.5f, 0, 255);
                }
            }
        }
        finally
        {
            ArrayPool<float>.Shared.Return(across);
        }
    }

    /// <summary>
    /// For each of <paramref name="to"/> new pixels along a line of <paramref name="from"/> old ones: the first old pixel
    /// it covers and the share of each of the next <c>taps</c> old pixels in it (adding up to 1).
    /// </summary>
    private static (int[] First, float[] Weights, int Taps) Spans(int from, int to)
    {
        float step = (float)from / to;
        int taps = (int)MathF.Ceiling(step) + 1;
        var first = new int[to];
        var weights = new float[to * taps];
        for (int o = 0; o < to; o++)
        {
            float a = o * step, b = a + step;
            int f = Math.Min((int)a, Math.Max(0, from - taps));
            first[o] = f;
            for (int t = 0; t < taps; t++)
            {
                int x = f + t;
                float part = MathF.Max(0, MathF.Min(b, x + 1) - MathF.Max(a, x));
                weights[o * taps + t] = part / step;
            }
        }
        return (first, weights, taps);
    }
}
