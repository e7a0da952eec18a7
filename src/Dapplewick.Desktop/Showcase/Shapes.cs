using System.Numerics;

namespace Dapplewick.Desktop.Showcase;

/// <summary>
/// The few shapes the workbench showcase is made of: boxes with rounded edges, cylinders, spheres. Triangles are
/// turned to face along their vertices' normals (clockwise seen from the front, as the engine wants).
/// </summary>
internal sealed class MeshBuilder
{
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

    public Dapplewick.Engine.Rendering.Mesh Build(string name) => new(_p.ToArray(), _n.ToArray(), _uv.ToArray(), _i.ToArray(), name);
}

internal static class Shapes
{
    public static Mesh Box(Vector3 size, string name = "box") => RoundedBox(size, 0f, 1, name);

    /// <summary>A box of <paramref name="size"/> centred on the origin with edges rounded by <paramref name="radius"/>.</summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 6, string name = "rounded box")
    {
        var b = new MeshBuilder();
        var half = size / 2f;
        radius = MathF.Min(radius, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        var inner = half - new Vector3(radius);
        for (int face = 0; face < 6; face++)
        {
            int axis = face / 2;
            float sign = face % 2 == 0 ? 1f : -1f;
            Vector3 n = Vector3.Zero, u = Vector3.Zero, v = Vector3.Zero;
            switch (axis)
            {
                case 0: n = new Vector3(sign, 0, 0); u = new Vector3(0, 0, -sign); v = Vector3.UnitY; break;
                case 1: n = new Vector3(0, sign, 0); u = Vector3.UnitX; v = new Vector3(0, 0, sign); break;
                default: n = new Vector3(0, 0, sign); u = new Vector3(sign, 0, 0); v = Vector3.UnitY; break;
            }
            float hu = MathF.Abs(Vector3.Dot(half, u)), hv = MathF.Abs(Vector3.Dot(half, v)), hn = MathF.Abs(Vector3.Dot(half, n));
            float iu = hu - radius, iv = hv - radius;
            var coords = Coordinates(hu, iu, radius, segments);
            var coordsV = Coordinates(hv, iv, radius, segments);
            int cols = coords.Length, rows = coordsV.Length;
            int start = -1;
            for (int y = 0; y < rows; y++)
                for (int x = 0; x < cols; x++)
                {
                    var p = n * hn + u * coords[x] + v * coordsV[y];
                    Vector3 pos, normal;
                    if (radius > 0)
                    {
                        var q = Vector3.Clamp(p, -inner, inner);
                        var d = p - q;
                        normal = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : n;
                        pos = q + normal * radius;
                    }
                    else { pos = p; normal = n; }
                    int idx = b.Vertex(pos, normal, new Vector2(coords[x] / (2 * hu) + 0.5f, coordsV[y] / (2 * hv) + 0.5f));
                    if (start < 0) start = idx;
                }
            for (int y = 0; y < rows - 1; y++)
                for (int x = 0; x < cols - 1; x++)
                {
                    int a = start + y * cols + x;
                    b.Quad(a, a + 1, a + cols + 1, a + cols);
                }
        }
        return b.Build(name);
    }

    /// <summary>Grid positions across a face from −h to h: dense over the rounded rims, two steps across the flat middle.</summary>
    private static float[] Coordinates(float h, float inner, float radius, int segments)
    {
        if (radius <= 0) return new[] { -h, h };
        var list = new List<float>();
        for (int i = 0; i <= segments; i++)
        {
            float a = i / (float)segments * MathF.PI / 2f;
            list.Add(-inner - radius * MathF.Cos(a));
        }
        for (int i = 0; i <= segments; i++)
        {
            float a = i / (float)segments * MathF.PI / 2f;
            float c = inner + radius * MathF.Sin(a);
            if (i == 0 && MathF.Abs(c - list[^1]) < 1e-6f) continue;
            list.Add(c);
        }
        return list.ToArray();
    }

    /// <summary>A cylinder (or a cone frustum) standing on the origin, <paramref name="height"/> tall.</summary>
    public static Mesh Cylinder(float bottomRadius, float topRadius, float height, int sides = 32, bool caps = true, string name = "cylinder")
    {
        var b = new MeshBuilder();
        float slope = (bottomRadius - topRadius) / height;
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

    /// <summary>A sphere centred on the origin, optionally squashed by <paramref name="scale"/>.</summary>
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
                int a = r * (sides + 1) + s;
                b.Quad(a, a + 1, a + sides + 2, a + sides + 1);
            }
        return b.Build(name);
    }
}
