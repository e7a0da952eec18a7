using Dapplewick.Engine.Core;

namespace Dapplewick.Engine.Physics;

/// <summary>A shape that ray casts can hit. Triggers are skipped unless a cast asks for them.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }

    /// <summary>Intersects a world-space ray with this shape; the nearest hit within <paramref name="maxDistance"/>.</summary>
    public abstract bool Raycast(Ray ray, float maxDistance, out RayHit hit);
}
