/*
 * Checks that PngImage writes and reads textures without loss, puts the rows the right way up and
 * refuses bad input with InvalidImageException. SkiaSharp serves as the independent party: it
 * reads what PngImage encodes and makes the JPEG and the oversized PNG that PngImage must refuse.
 */
using Dapplewick.Engine.Painting;
using Dapplewick.Engine.Rendering;
using SkiaSharp;

namespace Dapplewick.Tests.Engine.Painting;

public class PngImageTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(37, 23)]
    [InlineData(512, 512)]
    public void ARoundTripIsLosslessEvenUnderFullTransparency(int width, int height)
    {
        var texture = new CpuTexture(width, height, "painted");
        // The seed comes from the size (37 × 23 gives 37023), so a case sees the same bytes on
        // every run.
        new Random(width * 1000 + height).NextBytes(texture.Pixels);
        // Byte 3 is a pixel's alpha, and a step of 12 clears every third pixel. Premultiplying by
        // alpha anywhere on the way would lose the colour of these pixels.
        for (int i = 3; i < texture.Pixels.Length; i += 12) texture.Pixels[i] = 0; // clear pixels that keep their colour
        // This gives the 1 × 1 case a coloured pixel under zero alpha too.
        texture.Pixels[0] = 200; texture.Pixels[1] = 100; texture.Pixels[2] = 50; texture.Pixels[3] = 0;

        var back = PngImage.Decode(PngImage.Encode(texture), "back");

        Assert.Equal(width, back.Width);
        Assert.Equal(height, back.Height);
        Assert.Equal(texture.Pixels, back.Pixels);
    }

    [Fact]
    public void TheBottomRowOfTheTextureIsTheLastRowOfThePng()
    {
        var texture = new CpuTexture(4, 3, Color.White);
        texture.SetPixel(0, 0, Color.Red);  // bottom left
        texture.SetPixel(3, 2, Color.Blue); // top right

        // Skia decodes here because a flip made in both Encode and Decode would cancel out in the
        // round trip. Texture row y becomes PNG row height - 1 - y, so (0, 0) is read at (0, 2).
        using var png = SKBitmap.Decode(PngImage.Encode(texture));

        Assert.Equal(new SKColor(255, 0, 0, 255), png.GetPixel(0, 2));
        Assert.Equal(new SKColor(0, 0, 255, 255), png.GetPixel(3, 0));
    }

    public static TheoryData<string, byte[]> Garbage()
    {
        var good = PngImage.Encode(new CpuTexture(64, 64, Color.Gray));
        var noise = new byte[300];
        new Random(7).NextBytes(noise);
        var signedNoise = (byte[])noise.Clone();
        // The first eight bytes are the PNG signature, so this case gets past a check of the
        // signature alone.
        good.AsSpan(0, 8).CopyTo(signedNoise);
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "noise", noise },
            { "signature then noise", signedNoise },
            { "cut short", good[..(good.Length / 2)] },
            { "a JPEG", EncodeWithSkia(8, 8, SKEncodedImageFormat.Jpeg) },
        };
    }

    [Theory]
    [MemberData(nameof(Garbage))]
    public void BytesThatAreNoWholePngAreRejected(string what, byte[] bytes)
    {
        var e = Assert.Throws<InvalidImageException>(() => PngImage.Decode(bytes, "Star 120"));
        // The name given to Decode must reach the message, so that a user can tell which image
        // failed.
        Assert.Contains("Star 120", e.Message);
        Assert.False(string.IsNullOrWhiteSpace(what));
    }

    [Fact]
    public void AnOversizedPngIsRejectedBeforeItIsDecoded()
    {
        // One pixel over the limit, and a single row high to keep the image small.
        var wide = EncodeWithSkia(PngImage.MaxDimension + 1, 1, SKEncodedImageFormat.Png);

        var e = Assert.Throws<InvalidImageException>(() => PngImage.Decode(wide));

        Assert.Contains($"{PngImage.MaxDimension + 1} × 1", e.Message);
    }

    private static byte[] EncodeWithSkia(int width, int height, SKEncodedImageFormat format)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.Erase(SKColors.Orange);
        using var data = bitmap.Encode(format, 90);
        // ToArray copies the bytes out before data is disposed.
        return data.ToArray();
    }
}
