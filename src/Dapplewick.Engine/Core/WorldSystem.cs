namespace Dapplewick.Engine.Core;

/// <summary>Where in the frame a world system runs.</summary>
public enum FrameStage
{
    /// <summary>After input is read: overlay pointer events.</summary>
    Pointer,
    /// <summary>After delayed calls and routines: tweens.</summary>
    Tweens,
    /// <summary>After tweens: camera follow and the camera blender.</summary>
    Cameras,
    /// <summary>Last, after deferred destruction and a scene load: handing the frame's saves to the disk.</summary>
    Saving,
}

/// <summary>A per-world service stepped once a frame at its stage (tweens, overlay events, camera blending).</summary>
public abstract class WorldSystem
{
    public World World { get; internal set; } = null!;
    public abstract FrameStage Stage { get; }
    /// <summary>Order among systems of the same stage (lower first).</summary>
    public virtual int Order => 0;
    public abstract void Step();
    /// <summary>Called after a scene's objects were removed by a scene load.</summary>
    public virtual void OnSceneUnloaded() { }
}
