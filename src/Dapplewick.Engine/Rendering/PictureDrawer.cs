using Dapplewick.Engine.Core;

namespace Dapplewick.Engine.Rendering;

/// <summary>
/// Draws what a camera sees into a picture off the screen, at a size of its own (a picture the player keeps). The
/// window's host draws it with its renderer, as the window would show it; a world without a window draws it on the
/// CPU (<see cref="CpuPictureDrawer"/>). Reach the world's drawer with <see cref="PictureDrawer.Of"/>.
/// </summary>
public interface IPictureDrawer
{
    /// <summary>
    /// Starts drawing what <paramref name="camera"/> sees (only its <see cref="Camera.Subject"/> when it has one) over
    /// the camera's background into a picture of <paramref name="width"/> × <paramref name="height"/> pixels, as the
    /// scene stands now. Call on the main thread. The task ends with the picture, bottom row first, in this frame or a
    /// later one (never on a frame's critical path longer than a drawing of the scene); it fails, with a message for
    /// the player, when the picture cannot be drawn.
    /// </summary>
    Task<CpuTexture> Draw(Camera camera, int width, int height);
}

/// <summary>The world's picture drawer.</summary>
public static class PictureDrawer
{
    /// <summary>The largest side a picture may have.</summary>
    public const int MaxSide = 8192;

    /// <summary>The drawer the host gave the world (<c>SetService&lt;IPictureDrawer&gt;</c>), or the CPU's when it gave none.</summary>
    public static IPictureDrawer Of(World world) => world.TryService<IPictureDrawer>() ?? world.Service<CpuPictureDrawer>();

    /// <summary>Refuses a size no picture can have.</summary>
    public static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"A picture of {width} × {height} pixels is not possible (at most {MaxSide} on a side).");
    }
}

/// <summary>
/// Draws pictures on the CPU, for a world without a window: the surfaces the camera sees are copied on the main thread
/// and drawn by a <see cref="SoftwarePicture"/> on another core, so the frame never waits for it.
/// </summary>
public sealed class CpuPictureDrawer : IPictureDrawer
{
    public Task<CpuTexture> Draw(Camera camera, int width, int height)
    {
        PictureDrawer.CheckSize(width, height);
        var background = camera.Background.WithAlpha(1f);
        var look = SoftwarePicture.LookOf(camera);
        var surfaces = SoftwarePicture.SurfacesOf(camera.World, camera.Subject, camera.Transform.Position);
        return Task.Run(() =>
        {
            var picture = new SoftwarePicture(width, height, background);
            look(picture);
            foreach (var s in surfaces) picture.Draw(s);
            return picture.ToTexture("picture");
        });
    }
}
