using Dapplewick.Engine.Core;

namespace Dapplewick.Engine.Cameras;

/// <summary>
/// The world's active virtual cameras and camera blenders, stepped once a frame after tweens: first every active
/// camera works out its pose, then each blender picks its live camera and moves its main camera.
/// </summary>
public sealed class VirtualCameras : WorldSystem
{
    private readonly List<VirtualCamera> _active = new();
    private readonly List<CameraBlender> _blenders = new();
    private long _activations;

    public override FrameStage Stage => FrameStage.Cameras;

    /// <summary>Active virtual cameras, in the order they were activated.</summary>
    public IReadOnlyList<VirtualCamera> Active => _active;

    internal void Activate(VirtualCamera cam)
    {
        cam.ActivationOrder = ++_activations;
        _active.Remove(cam);
        _active.Add(cam);
    }

    internal void Deactivate(VirtualCamera cam) => _active.Remove(cam);

    internal void Add(CameraBlender b) { if (!_blenders.Contains(b)) _blenders.Add(b); }
    internal void Remove(CameraBlender b) => _blenders.Remove(b);

    /// <summary>The camera that should be live: highest priority, then the one activated last.</summary>
    public VirtualCamera? Best()
    {
        VirtualCamera? best = null;
        foreach (var c in _active)
            if (best == null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationOrder > best.ActivationOrder))
                best = c;
        return best;
    }

    public override void Step()
    {
        for (int i = 0; i < _active.Count; i++) _active[i].UpdatePose();
        if (_blenders.Count == 0) return;
        var best = Best();
        float dt = World.Time.FrameTime;
        for (int i = 0; i < _blenders.Count; i++) _blenders[i].Step(best, dt);
    }
}
