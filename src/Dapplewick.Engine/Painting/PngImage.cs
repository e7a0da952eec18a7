using System.Buffers;
using Dapplewick.Engine.Rendering;
using SkiaSharp;

namespace Dapplewick.Engine.Painting;

/// <summary>A PNG that cannot be turned into a texture: not a PNG, damaged, or too large.</summary>
public sealed class InvalidImageException : FormatException
{
    public InvalidImageException(string message) : base(message) { }
}

/// <summary>
/// PNG files of painted textures: 8-bit RGBA, straight (not premultiplied) alpha, so fully transparent pixels keep
/// their colour and a round trip is lossless. Texture row 0 is the bottom; PNG row 0 is the top; rows are flipped
/// both ways. Encoding favours speed (the "up" row filter and the fastest deflate level), since a sticker's images
/// are written in the frame it is stuck on.
/// </summary>
public static class PngImage
{
    /// <summary>The largest width or height accepted when decoding.</summary>
    public const int MaxDimension = 8192;

    private static readonly byte[] Signature = { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };
    private static readonly SKPngEncoderOptions FastOptions = new(SKPngEncoderFilterFlags.Up, 1);

    /// <summary>The texture as PNG bytes.</summary>
    public static byte[] Encode(CpuTexture texture)
    {
        using var data = EncodeData(texture);
        return data.ToArray();
    }

    /// <summary>Writes the texture as a PNG to <paramref name="output"/>.</summary>
    public static void Encode(CpuTexture texture, Stream output)
    {
        using var data = EncodeData(texture);
        data.SaveTo(output);
    }

    private static unsafe SKData EncodeData(CpuTexture texture)
    {
        int w = texture.Width, h = texture.Height, stride = w * 4;
        var flipped = ArrayPool<byte>.Shared.Rent(stride * h);
        try
        {
            var src = texture.Pixels.AsSpan();
            for (int y = 0; y < h; y++)
                src.Slice((h - 1 - y) * stride, stride).CopyTo(flipped.AsSpan(y * stride, stride));
            var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            fixed (byte* p = flipped)
            {
                using var pixmap = new SKPixmap(info, (nint)p, stride);
                return pixmap.Encode(FastOptions)
                    ?? throw new InvalidOperationException($"The texture '{texture.Name}' ({w} × {h}) could not be encoded as PNG.");
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(flipped);
        }
    }

    /// <summary>Decodes PNG bytes into a new texture of the PNG's own size.</summary>
    /// <exception cref="InvalidImageException">The bytes are not a whole PNG, or it is larger than <see cref="MaxDimension"/>.</exception>
    public static unsafe CpuTexture Decode(ReadOnlySpan<byte> png, string name = "")
    {
        if (png.Length < Signature.Length || !png[..Signature.Length].SequenceEqual(Signature))
            throw new InvalidImageException($"The image '{name}' is not a PNG ({png.Length} bytes without the PNG signature).");
        using var data = SKData.CreateCopy(png);
        using var codec = SKCodec.Create(data)
            ?? throw new InvalidImageException($"The PNG image '{name}' is damaged and cannot be read.");
        int w = codec.Info.Width, h = codec.Info.Height;
        if (w <= 0 || h <= 0 || w > MaxDimension || h > MaxDimension)
            throw new InvalidImageException($"The PNG image '{name}' is {w} × {h} pixels; at most {MaxDimension} × {MaxDimension} is accepted.");
        var texture = new CpuTexture(w, h, name);
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        SKCodecResult result;
        fixed (byte* p = texture.Pixels) result = codec.GetPixels(info, (nint)p);
        if (result != SKCodecResult.Success)
            throw new InvalidImageException($"The PNG image '{name}' could not be decoded ({result}).");
        FlipRows(texture.Pixels, w * 4, h);
        texture.MarkChanged();
        return texture;
    }

    private static void FlipRows(byte[] pixels, int stride, int height)
    {
        var temp = ArrayPool<byte>.Shared.Rent(stride);
        try
        {
            var span = pixels.AsSpan();
            var row = temp.AsSpan(0, stride);
            for (int top = 0, bottom = height - 1; top < bottom; top++, bottom--)
            {
                var a = span.Slice(top * stride, stride);
                var b = span.Slice(bottom * stride, stride);
                a.CopyTo(row);
                b.CopyTo(a);
                row.CopyTo(b);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(temp);
        }
    }
}
