using System.Numerics;

namespace Dapplewick.Engine.Physics;

/// <summary>
/// A ball of <see cref="Radius"/> around <see cref="Center"/> in the object's local space (an uneven scale stretches
/// it). A ray is hit where it enters the ball (a ray starting inside does not hit it). Balls carry no texture
/// coordinate; hits report (0, 0).
/// </summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;

    public override bool Raycast(Ray ray, float maxDistance, out RayHit hit)
    {
        hit = default;
        if (!(Radius > 0f)) return false;
        var toLocal = Transform.WorldToLocal;
        var o = Vector3.Transform(ray.Origin, toLocal) - Center;
        var d = Vector3.TransformNormal(ray.Direction, toLocal);

        float a = Vector3.Dot(d, d);
        float b = Vector3.Dot(o, d);
        float c = Vector3.Dot(o, o) - Radius * Radius;
        if (a < 1e-20f || c < 0f) return false;
        float disc = b * b - a * c;
        if (disc < 0f) return false;
        float t = (-b - MathF.Sqrt(disc)) / a;
        if (t < 0f) return false;

        var local = o + d * t;
        var world = Transform.TransformPoint(local + Center);
        float distance = Vector3.Distance(ray.Origin, world);
        if (distance > maxDistance) return false;
        var normal = Vector3.Normalize(Vector3.TransformNormal(local, Matrix4x4.Transpose(toLocal)));
        hit = new RayHit(world, normal, distance, this, Vector2.Zero);
        return true;
    }
}
