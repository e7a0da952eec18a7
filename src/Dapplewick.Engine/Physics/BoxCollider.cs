using System.Numerics;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Engine.Physics;

/// <summary>
/// A box of <see cref="Size"/> around <see cref="Center"/>, both in the object's local space. A ray is hit where it
/// enters the box (a ray starting inside does not hit it); the texture coordinate on the hit face is laid as on
/// <see cref="MeshGenerators.Box"/>, each face showing the whole image.
/// </summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>The highest point of the box in the world, on world y.</summary>
    public float WorldTop
    {
        get
        {
            var half = Vector3.Abs(Size) / 2f;
            float top = float.NegativeInfinity;
            for (int i = 0; i < 8; i++)
            {
                var corner = Center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                top = MathF.Max(top, Transform.TransformPoint(corner).Y);
            }
            return top;
        }
    }

    /// <summary>
    /// The point of the box nearest to <paramref name="world"/>, measured in the box's own space, with its local x and
    /// z kept <paramref name="inset"/> (a share of each half size) inside the faces: the point itself when it lies
    /// inside that smaller box.
    /// </summary>
    public Vector3 ClosestPoint(Vector3 world, float inset = 0f)
    {
        var local = Vector3.Transform(world, Transform.WorldToLocal) - Center;
        var half = Vector3.Abs(Size) / 2f;
        float keep = 1f - Math.Clamp(inset, 0f, 1f);
        var clamped = new Vector3(
            Math.Clamp(local.X, -half.X * keep, half.X * keep),
            Math.Clamp(local.Y, -half.Y, half.Y),
            Math.Clamp(local.Z, -half.Z * keep, half.Z * keep));
        return Transform.TransformPoint(clamped + Center);
    }

    public override bool Raycast(Ray ray, float maxDistance, out RayHit hit)
    {
        hit = default;
        var toLocal = Transform.WorldToLocal;
        var o = Vector3.Transform(ray.Origin, toLocal) - Center;
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        var half = Vector3.Abs(Size) / 2f;

        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        int axis = -1, sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], hi = half[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            float near = MathF.Min(t1, t2), far = MathF.Max(t1, t2);
            if (near > enter) { enter = near; axis = i; sign = di > 0 ? -1 : 1; }
            exit = MathF.Min(exit, far);
        }
        if (axis < 0 || enter > exit || enter < 0f) return false;

        var local = o + d * enter;
        var world = Transform.TransformPoint(local + Center);
        float distance = Vector3.Distance(ray.Origin, world);
        if (distance > maxDistance) return false;

        var localNormal = Vector3.Zero;
        localNormal[axis] = sign;
        var normal = Vector3.Normalize(Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal)));
        var uv = BoxFaces.TextureCoord(BoxFaces.FaceOf(axis, sign), local, Size);
        hit = new RayHit(world, normal, distance, this, uv);
        return true;
    }
}
