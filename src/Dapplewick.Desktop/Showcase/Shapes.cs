/*
 * Builds triangle meshes from sizes and segment counts: boxes pass straight to the engine's
 * generators, while cylinders and spheres are assembled here. A shape method fills a fresh
 * MeshBuilder with vertices, joins them by the indices they were added at, then calls Build.
 * Vertices must be added before the triangles that use them, because each triangle's winding is
 * worked out from the stored positions and normals.
 */
using System.Numerics;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Desktop.Showcase;

/// <summary>
/// The shapes the workbench showcase is made of: the engine's boxes with rounded edges, and the tapered cylinders
/// (lamp shade, pot) and spheres it needs besides. Triangles are turned to face along their vertices' normals
/// (clockwise seen from the front, as the engine wants).
/// </summary>
internal sealed class MeshBuilder
{
    /// <summary>
    /// The three vertex lists grow in step, so one index addresses position, normal and uv alike;
    /// _i holds three indices per triangle.
    /// </summary>
    private readonly List<Vector3> _p = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _i = new();

    public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        _p.Add(p); _n.Add(n); _uv.Add(uv);
        return _p.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        // Zero-area triangles are dropped, such as those at a sphere's poles, where a whole ring
        // falls on one point. The others are flipped when the face normal disagrees with the
        // summed vertex normals, so callers may pass corners in either order.
        var face = Vector3.Cross(_p[b] - _p[a], _p[c] - _p[a]);
        if (face.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(face, _n[a] + _n[b] + _n[c]) < 0) (b, c) = (c, b);
        _i.Add(a); _i.Add(b); _i.Add(c);
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    public Mesh Build(string name) => new(_p.ToArray(), _n.ToArray(), _uv.ToArray(), _i.ToArray(), name);
}

internal static class Shapes
{
    public static Mesh Box(Vector3 size, string name = "box") => MeshGenerators.Box(size, name);

    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 4, string name = "rounded box") =>
        MeshGenerators.RoundedBox(size, radius, segments, name);

    /// <summary>A cylinder (or a cone frustum) standing on the origin, <paramref name="height"/> tall.</summary>
    public static Mesh Cylinder(float bottomRadius, float topRadius, float height, int sides = 32, bool caps = true, string name = "cylinder")
    {
        var b = new MeshBuilder();
        // Tilts the side normals by the taper: radii 0.32 and 0.28 over a height of 0.08 give 0.5,
        // an upward lean. The height must not be zero.
        float slope = (bottomRadius - topRadius) / height;
        // Runs to sides inclusive, repeating the first column so that u ends at 1 instead of
        // wrapping to 0. Column i owns vertices 2i (bottom) and 2i + 1 (top).
        for (int i = 0; i <= sides; i++)
        {
            float a = i / (float)sides * MathF.Tau;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            b.Vertex(dir * bottomRadius, n, new Vector2(i / (float)sides, 0));
            b.Vertex(dir * topRadius + new Vector3(0, height, 0), n, new Vector2(i / (float)sides, 1));
        }
        for (int i = 0; i < sides; i++) b.Quad(i * 2, i * 2 + 2, i * 2 + 3, i * 2 + 1);
        if (caps)
        {
            foreach (var (y, r, up) in new[] { (0f, bottomRadius, -1f), (height, topRadius, 1f) })
            {
                if (r <= 0) continue;
                // Caps get their own vertices with flat normals; sharing the side's would smear
                // the lighting over the rim.
                var n = new Vector3(0, up, 0);
                int c = b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
                for (int i = 0; i <= sides; i++)
                {
                    float a = i / (float)sides * MathF.Tau;
                    b.Vertex(new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r), n, new Vector2(MathF.Cos(a) * 0.5f + 0.5f, MathF.Sin(a) * 0.5f + 0.5f));
                }
                for (int i = 0; i < sides; i++) b.Triangle(c, c + 1 + i, c + 2 + i);
            }
        }
        return b.Build(name);
    }

    /// <summary>A sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius, int rings = 16, int sides = 24, string name = "sphere")
    {
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float phi = r / (float)rings * MathF.PI;
            for (int s = 0; s <= sides; s++)
            {
                float theta = s / (float)sides * MathF.Tau;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * radius, n, new Vector2(s / (float)sides, r / (float)rings));
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < sides; s++)
            {
                // Each ring holds sides + 1 vertices, so with 24 sides ring 2 starts at index 50.
                // Ring 0 is the bottom pole.
                int a = r * (sides + 1) + s;
                b.Quad(a, a + 1, a + sides + 2, a + sides + 1);
            }
        return b.Build(name);
    }
}
