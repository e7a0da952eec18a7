using Dapplewick.Engine.Core;

namespace Dapplewick.Engine.Physics;

public enum TriggerHits { Ignore, Collide }

/// <summary>Ray casts against every enabled collider on an active object of the world.</summary>
public static class PhysicsQueries
{
    /// <summary>The nearest hit of <paramref name="ray"/> within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    public static bool Raycast(this World world, Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastMask, TriggerHits triggers = TriggerHits.Collide)
    {
        hit = default;
        bool found = false;
        float best = maxDistance;
        foreach (var c in world.FindAll<Collider>())
        {
            if (c.IsTrigger && triggers == TriggerHits.Ignore) continue;
            if (!Layers.InMask(c.Object.Layer, layerMask)) continue;
            if (c.Raycast(ray, best, out var h) && h.Distance <= best)
            {
                best = h.Distance;
                hit = h;
                found = true;
            }
        }
        return found;
    }

    /// <summary>Every hit of <paramref name="ray"/> within <paramref name="maxDistance"/>, nearest first.</summary>
    public static List<RayHit> RaycastAll(this World world, Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastMask, TriggerHits triggers = TriggerHits.Collide)
    {
        var list = new List<RayHit>();
        foreach (var c in world.FindAll<Collider>())
        {
            if (c.IsTrigger && triggers == TriggerHits.Ignore) continue;
            if (!Layers.InMask(c.Object.Layer, layerMask)) continue;
            if (c.Raycast(ray, maxDistance, out var h)) list.Add(h);
        }
        list.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return list;
    }
}
