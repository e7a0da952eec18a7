using Raylib_cs;

namespace Dapplewick.Desktop.Host;

/// <summary>Writes what the window shows as a PNG, crash-safe (a temporary file in the same folder, then a rename).</summary>
public static class Screenshot
{
    /// <summary>Reads the frame drawn so far (call before the frame is shown) and writes it to <paramref name="path"/>.</summary>
    public static unsafe bool Capture(string path, out string? error)
    {
        error = null;
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full)!;
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot make the folder {dir}: {e.Message}";
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        // The frame buffer's alpha is whatever blending left there; the picture on screen is opaque, so is the PNG.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        try
        {
            string temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}.tmp.png");
            if (!Raylib.ExportImage(image, temp))
            {
                error = $"cannot write {temp}";
                return false;
            }
            using (var f = new FileStream(temp, FileMode.Open, FileAccess.ReadWrite)) f.Flush(flushToDisk: true);
            File.Move(temp, full, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot write {full}: {e.Message}";
            return false;
        }
        finally { Raylib.UnloadImage(image); }
    }
}
