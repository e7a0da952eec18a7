/*
 * Casts a world-space ray against a mesh by carrying the ray into the mesh's local space, so no
 * vertex has to be transformed. RayBox first discards rays that miss the bounds; Triangle then
 * tests each index triple, and the smallest t wins. Only that winner is taken back to world space,
 * where its distance, normal and texture coordinate are worked out.
 */
using System.Numerics;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Engine.Physics;

/// <summary>
/// Collides with the triangles of a mesh (by default the mesh of the object's renderer) and reports the texture
/// coordinate at the hit. Both faces of a triangle are hit.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;

    /// <summary>The shape; when unset, the mesh of the object's <see cref="MeshRenderer"/>.</summary>
    public Mesh? Mesh
    {
        // Looked up on each read while unset, so a mesh swapped on the renderer is picked up by
        // the next cast.
        get => _mesh ?? Object.GetComponent<MeshRenderer>()?.Mesh;
        set => _mesh = value;
    }

    public override bool Raycast(Ray ray, float maxDistance, out RayHit hit)
    {
        hit = default;
        var mesh = Mesh;
        if (mesh == null) return false;
        var toLocal = Transform.WorldToLocal;
        var o = Vector3.Transform(ray.Origin, toLocal);
        // Left unnormalised so that t means the same along the local and the world ray, whatever
        // the object's scale.
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        // Reject by the mesh bounds first.
        if (!RayBox(o, d, mesh.BoundsMin - new Vector3(1e-4f), mesh.BoundsMax + new Vector3(1e-4f))) return false;

        var pos = mesh.Positions;
        var idx = mesh.Indices;
        float bestT = float.PositiveInfinity;
        int bestTri = -1;
        float bu = 0, bv = 0;
        for (int i = 0; i < idx.Length; i += 3)
        {
            // The strict comparison keeps the earlier triangle on a tie, as on a shared edge.
            if (Triangle(o, d, pos[idx[i]], pos[idx[i + 1]], pos[idx[i + 2]], out float t, out float u, out float v) && t < bestT)
            {
                bestT = t; bestTri = i; bu = u; bv = v;
            }
        }
        if (bestTri < 0) return false;
        var localPoint = o + d * bestT;
        var world = Transform.TransformPoint(localPoint);
        float dist = Vector3.Distance(ray.Origin, world);
        // Measured in world units; the other hits lie no nearer, so none needs trying.
        if (dist > maxDistance) return false;
        int a = idx[bestTri], b = idx[bestTri + 1], c = idx[bestTri + 2];
        // Weight of corner a: bu = 0.25 and bv = 0.25 leave 0.5.
        float w = 1 - bu - bv;
        var uv = mesh.UVs[a] * w + mesh.UVs[b] * bu + mesh.UVs[c] * bv;
        var n = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
        // The transposed inverse keeps the normal perpendicular to the surface under uneven scale.
        var worldNormal = Vector3.Normalize(Vector3.TransformNormal(n, Matrix4x4.Transpose(toLocal)));
        if (Vector3.Dot(worldNormal, ray.Direction) > 0) worldNormal = -worldNormal;
        hit = new RayHit(world, worldNormal, dist, this, uv);
        return true;
    }

    /// <summary>Möller–Trumbore intersection, both faces; t along d (not normalised), barycentrics u, v.</summary>
    internal static bool Triangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t, out float u, out float v)
    {
        t = u = v = 0;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // Near zero when the ray runs parallel to the triangle or the triangle has no area; the
        // sign is ignored, so both faces count.
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - a;
        u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f;
    }

    /// <summary>
    /// Intersects the ray's t range with each axis's slab; starting at 0 rejects boxes behind the
    /// origin.
    /// </summary>
    internal static bool RayBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max)
    {
        float tmin = 0f, tmax = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float lo = i == 0 ? min.X : i == 1 ? min.Y : min.Z;
            float hi = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
            // Parallel to this slab: dividing could give NaN, so only the origin's position
            // decides.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            float t1 = (lo - oi) / di, t2 = (hi - oi) / di;
            // With lo = -1, hi = 1, oi = 3, di = -1 the pair is 4, 2 and becomes 2, 4.
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        return true;
    }
}
