using Dapplewick.Engine.Painting;
using Dapplewick.Engine.Rendering;
using Dapplewick.Engine.Storage;
using Raylib_cs;

namespace Dapplewick.Desktop.Host;

/// <summary>Writes what the window shows as a PNG through the engine's encoder, crash-safely, making its folder if needed.</summary>
public static class Screenshot
{
    /// <summary>Reads the frame drawn so far (call before the frame is shown) and writes it to <paramref name="path"/>.</summary>
    public static unsafe bool Capture(string path, out string? error)
    {
        error = null;
        string full = Path.GetFullPath(path);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var frame = FromTopDownRgba(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            SafeFile.WriteAllBytes(full, PngImage.Encode(frame));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot write {full}: {e.Message}";
            return false;
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>
    /// A window image (top row first, as read back) as a CPU texture (bottom row first). The picture on screen is
    /// opaque whatever blending left in the frame buffer's alpha, so the copy is made opaque too.
    /// </summary>
    public static CpuTexture FromTopDownRgba(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var t = new CpuTexture(width, height, "screenshot");
        int stride = width * 4;
        for (int y = 0; y < height; y++)
        {
            var row = t.Pixels.AsSpan((height - 1 - y) * stride, stride);
            rgba.Slice(y * stride, stride).CopyTo(row);
            for (int x = 3; x < stride; x += 4) row[x] = 255;
        }
        t.MarkChanged();
        return t;
    }
}
