using System.Numerics;
using Dapplewick.Engine.Core;

namespace Dapplewick.Desktop.Rendering;

/// <summary>Draws the world's particle effects as camera-facing quads.</summary>
internal sealed class ParticleDrawer : IDisposable
{
    private readonly SceneRenderer _renderer;

    public ParticleDrawer(SceneRenderer renderer) => _renderer = renderer;

    public void Draw(World world, Vector3 eye) { }

    public void Dispose() { }
}
