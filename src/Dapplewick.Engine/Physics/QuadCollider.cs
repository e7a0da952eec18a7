using System.Numerics;

namespace Dapplewick.Engine.Physics;

/// <summary>
/// A flat rectangle in the object's local x-y plane, centred on its origin, of <see cref="Size"/> (1 × 1 by default),
/// facing −z. Texture coordinates run from (0, 0) at the bottom left (−x, −y) to (1, 1) at the top right.
/// </summary>
public sealed class QuadCollider : Collider
{
    public Vector2 Size { get; set; } = Vector2.One;

    public override bool Raycast(Ray ray, float maxDistance, out RayHit hit)
    {
        hit = default;
        var toLocal = Transform.WorldToLocal;
        var o = Vector3.Transform(ray.Origin, toLocal);
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        if (MathF.Abs(d.Z) < 1e-12f) return false;
        float t = -o.Z / d.Z;
        if (t < 0) return false;
        var p = o + d * t;
        float hx = Size.X / 2f, hy = Size.Y / 2f;
        if (p.X < -hx || p.X > hx || p.Y < -hy || p.Y > hy) return false;
        var world = Transform.TransformPoint(new Vector3(p.X, p.Y, 0));
        float dist = Vector3.Distance(ray.Origin, world);
        if (dist > maxDistance) return false;
        var normal = Vector3.Normalize(Transform.TransformDirection(-Vector3.UnitZ));
        if (Vector3.Dot(normal, ray.Direction) > 0) normal = -normal;
        hit = new RayHit(world, normal, dist, this, new Vector2(p.X / Size.X + 0.5f, p.Y / Size.Y + 0.5f));
        return true;
    }
}
