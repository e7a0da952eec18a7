using System.Numerics;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Tests.Engine.Rendering;

/// <summary>Geometry checks that hold for every well-made closed mesh.</summary>
internal static class MeshChecks
{
    /// <summary>Each triangle's winding (cross of b − a and c − a) agrees with its vertex normals, and none is degenerate.</summary>
    public static void WindingAgreesWithNormals(Mesh mesh)
    {
        var p = mesh.Positions;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
            Assert.True(face.Length() > 1e-9f, $"{mesh.Name}: triangle {t / 3} has no area");
            float agree = Vector3.Dot(Vector3.Normalize(face), Vector3.Normalize(n[a] + n[b] + n[c]));
            Assert.True(agree > 0.2f, $"{mesh.Name}: triangle {t / 3} at {p[a]} is wound against its normals ({agree})");
        }
        foreach (var normal in n) Assert.Equal(1f, normal.Length(), 3);
    }

    /// <summary>
    /// Every edge (by position) is shared by exactly two triangles running it in opposite directions: the surface is
    /// closed and consistently wound.
    /// </summary>
    public static void IsClosed(Mesh mesh)
    {
        var key = new Dictionary<(int, int, int), int>();
        int Weld(Vector3 v)
        {
            var k = ((int)MathF.Round(v.X * 1e4f), (int)MathF.Round(v.Y * 1e4f), (int)MathF.Round(v.Z * 1e4f));
            if (!key.TryGetValue(k, out int id)) key[k] = id = key.Count;
            return id;
        }
        var edges = new Dictionary<(int, int), int>();
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
            for (int e = 0; e < 3; e++)
            {
                int a = Weld(mesh.Positions[idx[t + e]]), b = Weld(mesh.Positions[idx[t + (e + 1) % 3]]);
                edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
            }
        foreach (var ((a, b), count) in edges)
        {
            Assert.True(count == 1, $"{mesh.Name}: an edge is run the same way by {count} triangles");
            Assert.True(edges.GetValueOrDefault((b, a)) == 1, $"{mesh.Name}: an edge has no partner running the other way (a hole or a flipped triangle)");
        }
    }

    /// <summary>The enclosed volume by the divergence theorem: positive when the triangles face outward.</summary>
    public static float Volume(Mesh mesh)
    {
        double v = 0;
        var p = mesh.Positions;
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
            v += Vector3.Dot(p[idx[t]], Vector3.Cross(p[idx[t + 1]], p[idx[t + 2]]));
        return (float)(v / 6.0);
    }

    /// <summary>The normals of a shape that is convex about <paramref name="centre"/> point away from it.</summary>
    public static void NormalsPointAwayFrom(Mesh mesh, Vector3 centre)
    {
        for (int i = 0; i < mesh.Positions.Length; i++)
            Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Positions[i] - centre) > 0,
                $"{mesh.Name}: the normal {mesh.Normals[i]} at {mesh.Positions[i]} points inward");
    }
}
