using System.Diagnostics;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Desktop.Rendering;

/// <summary>
/// The window's pictures: drawn by the scene renderer off the screen as soon as the game asks (on the main thread,
/// with the scene as it stands), with the same shaders, light, shadows and smoothed edges as the window. The game
/// encodes and writes the picture on other cores.
/// </summary>
public sealed class WindowPictureDrawer : IPictureDrawer
{
    private readonly SceneRenderer _renderer;

    public WindowPictureDrawer(SceneRenderer renderer) => _renderer = renderer;

    public Task<CpuTexture> Draw(Camera camera, int width, int height)
    {
        PictureDrawer.CheckSize(width, height);
        try
        {
            long start = Stopwatch.GetTimestamp();
            var picture = _renderer.DrawPicture(camera.World, camera, width, height);
            camera.World.Log.Info($"A picture of {width} × {height} pixels drawn in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:F1} ms.");
            return Task.FromResult(picture);
        }
        catch (Exception e) when (e is InvalidOperationException or OutOfMemoryException)
        {
            camera.World.Log.Error($"A picture of {width} × {height} pixels could not be drawn: {e.Message}");
            return Task.FromException<CpuTexture>(e);
        }
    }
}
