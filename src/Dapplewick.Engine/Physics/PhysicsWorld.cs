using Dapplewick.Engine.Core;

namespace Dapplewick.Engine.Physics;

public enum TriggerHits { Ignore, Collide }

/// <summary>
/// Ray casts against every enabled collider on an active object of the world. The walk over the scene allocates
/// nothing, so the painter can cast several rays a frame.
/// </summary>
public static class PhysicsQueries
{
    /// <summary>The nearest hit of <paramref name="ray"/> within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    public static bool Raycast(this World world, Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastMask, TriggerHits triggers = TriggerHits.Collide)
    {
        var cast = new NearestCast(ray, maxDistance, layerMask, triggers);
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++) cast.Visit(roots[i]);
        hit = cast.Hit;
        return cast.Found;
    }

    /// <summary>Every hit of <paramref name="ray"/> within <paramref name="maxDistance"/>, nearest first.</summary>
    public static List<RayHit> RaycastAll(this World world, Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastMask, TriggerHits triggers = TriggerHits.Collide)
    {
        var list = new List<RayHit>();
        foreach (var c in world.FindAll<Collider>())
        {
            if (!Counts(c, layerMask, triggers)) continue;
            if (c.Raycast(ray, maxDistance, out var h)) list.Add(h);
        }
        list.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return list;
    }

    private static bool Counts(Collider c, int layerMask, TriggerHits triggers) =>
        !(c.IsTrigger && triggers == TriggerHits.Ignore) && Layers.InMask(c.Object.Layer, layerMask);

    private struct NearestCast
    {
        private readonly Ray _ray;
        private readonly int _mask;
        private readonly TriggerHits _triggers;
        private float _best;
        public RayHit Hit;
        public bool Found;

        public NearestCast(Ray ray, float maxDistance, int mask, TriggerHits triggers)
        {
            _ray = ray;
            _best = maxDistance;
            _mask = mask;
            _triggers = triggers;
            Hit = default;
            Found = false;
        }

        public void Visit(SceneObject o)
        {
            if (!o.ActiveSelf || o.IsDestroyed) return;
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Collider c || c.IsDestroyed || !c.Enabled) continue;
                if (!Counts(c, _mask, _triggers)) continue;
                if (c.Raycast(_ray, _best, out var h) && h.Distance <= _best)
                {
                    _best = h.Distance;
                    Hit = h;
                    Found = true;
                }
            }
            var children = o.Transform.ChildList;
            for (int i = 0; i < children.Count; i++) Visit(children[i].Object);
        }
    }
}
