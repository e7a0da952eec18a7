using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Physics;

namespace Dapplewick.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's +z. The world's main camera is the first active one tagged
/// "MainCamera" (or, failing that, the first active camera). The window shows the main camera's picture, unless a
/// camera has been put in front of the game (<see cref="PutInFront"/>): a full-window view of its own, such as a
/// close-up of one thing (<see cref="Subject"/>), while the game goes on behind it as before.
/// </summary>
public sealed class Camera : Component
{
    public const string MainTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public Color Background { get; set; } = new(0.96f, 0.88f, 0.80f, 1f);

    /// <summary>
    /// When set, the camera sees only this object and what lies under it (a close-up of one thing, whatever else is
    /// around); otherwise it sees the whole world.
    /// </summary>
    public SceneObject? Subject { get; set; }

    /// <summary>The camera whose picture fills the window: the one put in front of the game while it is active and enabled, otherwise the main camera.</summary>
    public static Camera? OnScreen(World world) =>
        world.TryService<FrontCamera>()?.Camera is { IsDestroyed: false, Enabled: true } front && front.Object.ActiveInHierarchy ? front : Main(world);

    /// <summary>Shows what this camera sees in the window in place of the main camera, until <see cref="TakeFromFront"/>.</summary>
    public void PutInFront() => World.Service<FrontCamera>().Camera = this;

    /// <summary>Gives the window back to the main camera (nothing when another camera is in front).</summary>
    public void TakeFromFront()
    {
        if (World.TryService<FrontCamera>() is { } front && front.Camera == this) front.Camera = null;
    }

    /// <summary>The camera put in front of the game, per world.</summary>
    private sealed class FrontCamera
    {
        public Camera? Camera;
    }

    /// <summary>The world's main camera, found without allocating (the host and the game ask every frame).</summary>
    public static Camera? Main(World world)
    {
        Camera? any = null;
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var tagged = Find(roots[i], ref any);
            if (tagged != null) return tagged;
        }
        return any;
    }

    /// <summary>Depth first through active objects: the first enabled camera tagged main, noting the first enabled one.</summary>
    private static Camera? Find(SceneObject o, ref Camera? any)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Camera c || c.IsDestroyed || !c.Enabled) continue;
            if (o.Tag == MainTag) return c;
            any ??= c;
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = Find(children[i].Object, ref any);
            if (found != null) return found;
        }
        return null;
    }

    public float Aspect => World.ScreenSize.X / Math.Max(1f, World.ScreenSize.Y);

    /// <summary>The ray from the camera through a screen point (pixels, origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var size = World.ScreenSize;
        float nx = size.X <= 0 ? 0 : screen.X / size.X * 2f - 1f;
        float ny = size.Y <= 0 ? 0 : screen.Y / size.Y * 2f - 1f;
        float tan = MathF.Tan(FieldOfView * Euler.Deg2Rad / 2f);
        var local = new Vector3(nx * tan * Aspect, ny * tan, 1f);
        var dir = Vector3.Normalize(Transform.TransformDirection(local));
        var origin = Transform.Position + dir * (NearClip / Vector3.Dot(dir, Transform.Forward));
        return new Ray(origin, dir);
    }

    /// <summary>Screen position (pixels, bottom-left origin) of a world point, and its depth along the view in z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Transform.InverseTransformDirection(world - Transform.Position);
        float tan = MathF.Tan(FieldOfView * Euler.Deg2Rad / 2f);
        var size = World.ScreenSize;
        if (MathF.Abs(local.Z) < 1e-6f) return new Vector3(float.NaN, float.NaN, 0);
        float nx = local.X / (local.Z * tan * Aspect);
        float ny = local.Y / (local.Z * tan);
        return new Vector3((nx + 1f) / 2f * size.X, (ny + 1f) / 2f * size.Y, local.Z);
    }

    /// <summary>The view matrix (world to camera, row vectors) in our left-handed space.</summary>
    public Matrix4x4 ViewMatrix => Transform.WorldToLocal * Matrix4x4.Identity;
}
