using System.Numerics;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Game.Autoplay;

/// <summary>
/// A flat, evenly mapped part (a sticker part, a stencil film): where a texture coordinate lies in the world, and
/// which texture coordinate a world point falls on. Worked out from the first triangle of the part's mesh.
/// </summary>
internal readonly struct FlatPart
{
    private readonly Matrix4x4 _toWorld, _toLocal;
    private readonly Vector3 _origin, _alongU, _alongV, _normal;
    private readonly Vector2 _uv0;

    public FlatPart(MeshRenderer renderer) : this(renderer.Mesh!, renderer.Transform.LocalToWorld) { }

    /// <param name="toWorld">Where the mesh lies in the world.</param>
    public FlatPart(Mesh mesh, Matrix4x4 toWorld)
    {
        int a = mesh.Indices[0], b = mesh.Indices[1], c = mesh.Indices[2];
        Vector3 p0 = mesh.Positions[a], p1 = mesh.Positions[b], p2 = mesh.Positions[c];
        Vector2 t0 = mesh.UVs[a], t1 = mesh.UVs[b], t2 = mesh.UVs[c];
        // Solve p = p0 + (u − u0) · dP/du + (v − v0) · dP/dv from the triangle's two edges.
        Vector3 e1 = p1 - p0, e2 = p2 - p0;
        Vector2 d1 = t1 - t0, d2 = t2 - t0;
        float det = d1.X * d2.Y - d2.X * d1.Y;
        if (MathF.Abs(det) < 1e-12f) det = 1e-12f;
        _alongU = (e1 * d2.Y - e2 * d1.Y) / det;
        _alongV = (e2 * d1.X - e1 * d2.X) / det;
        _origin = p0;
        _uv0 = t0;
        _normal = Vector3.Normalize(Vector3.Cross(_alongU, _alongV));
        _toWorld = toWorld;
        _toLocal = Matrix4x4.Invert(toWorld, out var toLocal) ? toLocal : Matrix4x4.Identity;
    }

    public Vector3 WorldAt(Vector2 uv) => Vector3.Transform(_origin + (uv.X - _uv0.X) * _alongU + (uv.Y - _uv0.Y) * _alongV, _toWorld);

    /// <summary>The texture coordinate of the point of the part's plane nearest to <paramref name="world"/>.</summary>
    public Vector2 UvAt(Vector3 world)
    {
        var local = Vector3.Transform(world, _toLocal) - _origin;
        local -= Vector3.Dot(local, _normal) * _normal;
        // Least squares in the plane: the two directions need not be at right angles.
        float uu = Vector3.Dot(_alongU, _alongU), uv = Vector3.Dot(_alongU, _alongV), vv = Vector3.Dot(_alongV, _alongV);
        float pu = Vector3.Dot(local, _alongU), pv = Vector3.Dot(local, _alongV);
        float det = uu * vv - uv * uv;
        if (MathF.Abs(det) < 1e-12f) return _uv0;
        return _uv0 + new Vector2((pu * vv - pv * uv) / det, (pv * uu - pu * uv) / det);
    }
}
