using Dapplewick.Desktop.Rendering;
using Dapplewick.Engine.Core;

namespace Dapplewick.Desktop.Overlay;

/// <summary>Draws the world's overlay (buttons, images, texts) over the 3D scene.</summary>
public sealed class OverlayDrawer : IDisposable
{
    private readonly SceneRenderer _scene;
    private readonly string _fontFolder;
    private readonly GameLog _log;

    public OverlayDrawer(SceneRenderer scene, string fontFolder, GameLog log)
    {
        _scene = scene;
        _fontFolder = fontFolder;
        _log = log;
    }

    public void Init(World world) { }

    public void Draw(World world, int width, int height) { }

    public void Dispose() { }
}
