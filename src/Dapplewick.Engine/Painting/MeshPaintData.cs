using System.Numerics;
using System.Runtime.CompilerServices;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Engine.Painting;

/// <summary>
/// One triangle of a paintable mesh, prepared for painting: its texture coordinates and the affine map from texture
/// space to local position, local(u, v) = Origin + u · Du + v · Dv.
/// </summary>
internal readonly struct PaintTriangle
{
    public readonly Vector2 Uv0, Uv1, Uv2;
    public readonly Vector3 P0, P1, P2;
    public readonly Vector3 Origin, Du, Dv;

    public PaintTriangle(Vector3 p0, Vector3 p1, Vector3 p2, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector3 origin, Vector3 du, Vector3 dv)
    {
        P0 = p0; P1 = p1; P2 = p2; Uv0 = uv0; Uv1 = uv1; Uv2 = uv2; Origin = origin; Du = du; Dv = dv;
    }
}

/// <summary>
/// What painting needs of a mesh, computed once per mesh (and again after it changes) and shared by every object
/// that shows it: the triangles with their texture-to-position maps, and whether the whole mesh is one flat surface
/// mapped straight on (a single affine map, as on a quad), which lets it hold paint back for the parts beneath it.
/// </summary>
internal sealed class MeshPaintData
{
    private static readonly ConditionalWeakTable<Mesh, MeshPaintData> Cache = new();

    private MeshPaintData(Mesh mesh)
    {
        Version = mesh.Version;
        var pos = mesh.Positions;
        var uvs = mesh.UVs;
        var idx = mesh.Indices;
        var list = new List<PaintTriangle>(idx.Length / 3);
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            int a = idx[i], b = idx[i + 1], c = idx[i + 2];
            Vector3 p0 = pos[a], p1 = pos[b], p2 = pos[c];
            Vector2 t0 = uvs[a], t1 = uvs[b], t2 = uvs[c];
            Vector3 e1 = p1 - p0, e2 = p2 - p0;
            Vector2 d1 = t1 - t0, d2 = t2 - t0;
            float det = d1.X * d2.Y - d1.Y * d2.X;
            if (MathF.Abs(det) < 1e-12f || Vector3.Cross(e1, e2).LengthSquared() < 1e-20f) continue; // nothing to paint
            var du = (e1 * d2.Y - e2 * d1.Y) / det;
            var dv = (e2 * d1.X - e1 * d2.X) / det;
            var origin = p0 - t0.X * du - t0.Y * dv;
            list.Add(new PaintTriangle(p0, p1, p2, t0, t1, t2, origin, du, dv));
        }
        Triangles = list.ToArray();
        IsFlatMapped = Triangles.Length > 0 && Triangles.All(t => SameMap(t, Triangles[0], 1e-3f));
        CoversWholeTexture = IsFlatMapped && Triangles.All(t => SameMap(t, Triangles[0], 1e-6f)) && CoversUnitSquare(Triangles);
    }

    public int Version { get; }
    public PaintTriangle[] Triangles { get; }

    /// <summary>True when every triangle shares the first one's texture-to-position map (one flat, straight-mapped surface).</summary>
    public bool IsFlatMapped { get; }

    /// <summary>
    /// True when the triangles share one map exactly and tile the texture's whole 0..1 square once (a quad): every
    /// texel of the canvas is then on the surface, and painting needs no triangle edges.
    /// </summary>
    public bool CoversWholeTexture { get; }

    public static MeshPaintData For(Mesh mesh)
    {
        if (Cache.TryGetValue(mesh, out var data) && data.Version == mesh.Version) return data;
        data = new MeshPaintData(mesh);
        Cache.AddOrUpdate(mesh, data);
        return data;
    }

    private static bool CoversUnitSquare(PaintTriangle[] triangles)
    {
        const float Eps = 1e-6f;
        double area = 0;
        foreach (var t in triangles)
        {
            foreach (var uv in new[] { t.Uv0, t.Uv1, t.Uv2 })
                if (uv.X < -Eps || uv.Y < -Eps || uv.X > 1 + Eps || uv.Y > 1 + Eps) return false;
            var e1 = t.Uv1 - t.Uv0;
            var e2 = t.Uv2 - t.Uv0;
            area += Math.Abs(e1.X * e2.Y - e1.Y * e2.X) / 2.0;
        }
        // Inside the square and adding up to its area: they cover it, each texel once.
        return Math.Abs(area - 1.0) < 1e-5;
    }

    private static bool SameMap(in PaintTriangle a, in PaintTriangle b, float relative)
    {
        float scale = MathF.Max(1e-6f, MathF.Max(a.Du.Length(), a.Dv.Length()));
        float tol = relative * scale;
        return (a.Origin - b.Origin).Length() <= tol && (a.Du - b.Du).Length() <= tol && (a.Dv - b.Dv).Length() <= tol;
    }
}
