using System.Numerics;
using Dapplewick.Engine.Rendering;
using Dapplewick.Engine.Core;

namespace Dapplewick.Game.Content.Models;

/// <summary>
/// Shapes the engine's generators do not make directly: flat slabs lying on the bench (outlines drawn in the x-z
/// plane, seen from above), turned shapes (pots, cans, lamp shades, marker barrels), spheres, and a few outline
/// tools (smoothing, splitting long edges, thick paths). Meshes keep the engine's rules: outward normals, triangles
/// clockwise seen from outside.
/// </summary>
internal static class Shapes
{
    /// <summary>
    /// The extrusion's axes laid down on the bench: the outline's x stays x, its y becomes z, and the extrusion's
    /// front (−z) becomes the top (+y).
    /// </summary>
    private static readonly Matrix4x4 LayFlat = new(
        1, 0, 0, 0,
        0, 0, 1, 0,
        0, -1, 0, 0,
        0, 0, 0, 1);

    /// <summary>
    /// A slab of <paramref name="outline"/> (points (x, z) seen from above) spanning heights <paramref name="bottom"/>
    /// to <paramref name="top"/>, its rims rounded by <paramref name="bevel"/>. The top face's texture is laid like a
    /// box's top face: u along +x, v along +z over the outline's bounds.
    /// </summary>
    public static Mesh Slab(IReadOnlyList<Vector2> outline, float bottom, float top, float bevel = 0f, int bevelSegments = 2, string name = "Slab")
    {
        var mesh = MeshGenerators.Extrude(outline, top - bottom, bevel, bevelSegments, name);
        return MeshGenerators.Transformed(mesh, LayFlat * Matrix4x4.CreateTranslation(0, (top + bottom) / 2f, 0), name);
    }

    /// <summary>A rounded rectangle slab of <paramref name="size"/> (x, z) centred on (<paramref name="centre"/>.X, <paramref name="centre"/>.Y).</summary>
    public static Mesh RoundedSlab(Vector2 size, float cornerRadius, float bottom, float top, float bevel = 0f,
        Vector2 centre = default, int cornerSegments = 6, int bevelSegments = 2, string name = "RoundedSlab")
    {
        var outline = Outlines.RoundedRectangle(size, cornerRadius, cornerSegments);
        for (int i = 0; i < outline.Length; i++) outline[i] += centre;
        return Slab(outline, bottom, top, bevel, bevelSegments, name);
    }

    /// <summary>Turns +y onto the line from <paramref name="from"/> to <paramref name="to"/>, centred between them (for a centred upright mesh of that length).</summary>
    public static Matrix4x4 Along(Vector3 from, Vector3 to)
    {
        var d = to - from;
        var rotation = TurnUpTo(d);
        return Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation((from + to) / 2f);
    }

    /// <summary>The shortest turn taking +y onto <paramref name="direction"/>.</summary>
    public static Quaternion TurnUpTo(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        float dot = Vector3.Dot(Axes.Up, d);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Axes.Up, d));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    /// <summary>
    /// A shape turned about the y axis from a profile of (radius, height) points. Open ends are closed with flat
    /// caps; a profile that starts or ends on the axis closes itself there, and one that ends where it began (a ring)
    /// is left as it is. Joints bending less than 40° are shaded smooth, sharper ones keep a crisp edge. Texture u
    /// runs once round, v along the profile. A profile running upward on the outside faces outward.
    /// </summary>
    /// <param name="closeEnds">false leaves open ends open (a lampshade's mouth).</param>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, int segments = 20, string name = "Lathe", bool closeEnds = true)
    {
        const float OnAxis = 1e-5f;
        segments = Math.Max(3, segments);
        var pts = new List<Vector2>();
        foreach (var p in profile)
        {
            var q = new Vector2(MathF.Max(0f, p.X), p.Y);
            if (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], q) > 1e-12f) pts.Add(q);
        }
        if (pts.Count < 2) throw new ArgumentException($"Turning '{name}' needs at least two distinct profile points.", nameof(profile));
        // A closed profile (a ring, a shade with a thickness) ends where it began and needs no caps.
        bool loop = pts.Count > 3 && Vector2.DistanceSquared(pts[0], pts[^1]) <= 1e-12f;
        if (!loop && closeEnds)
        {
            if (pts[0].X > OnAxis) pts.Insert(0, new Vector2(0, pts[0].Y));
            if (pts[^1].X > OnAxis) pts.Add(new Vector2(0, pts[^1].Y));
        }

        int n = pts.Count;
        var segNormal = new Vector2[n - 1];
        var length = new float[n];
        for (int i = 0; i + 1 < n; i++)
        {
            var t = pts[i + 1] - pts[i];
            segNormal[i] = Vector2.Normalize(new Vector2(t.Y, -t.X));
            length[i + 1] = length[i] + t.Length();
        }
        float total = MathF.Max(length[^1], 1e-6f);
        float smoothCos = MathF.Cos(40f * MathF.PI / 180f);

        Vector2 NormalAt(int seg, int point)
        {
            var own = segNormal[seg];
            int other = point == seg ? seg - 1 : seg + 1;
            if (other < 0 || other >= segNormal.Length) return own;
            var o = segNormal[other];
            return Vector2.Dot(own, o) > smoothCos ? Vector2.Normalize(own + o) : own;
        }

        var ring = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.PI / 2f + 2f * MathF.PI * i / segments;
            ring[i] = i == segments ? ring[0] : new Vector2(MathF.Cos(a), MathF.Sin(a));
        }

        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        int Vertex(Vector2 p, Vector2 nrm, Vector2 dir, float u, float v)
        {
            positions.Add(new Vector3(dir.X * p.X, p.Y, dir.Y * p.X));
            var n3 = new Vector3(dir.X * nrm.X, nrm.Y, dir.Y * nrm.X);
            normals.Add(n3.LengthSquared() > 1e-12f ? Vector3.Normalize(n3) : Axes.Up);
            uvs.Add(new Vector2(u, v));
            return positions.Count - 1;
        }

        for (int s = 0; s + 1 < n; s++)
        {
            var p0 = pts[s];
            var p1 = pts[s + 1];
            bool pole0 = p0.X <= OnAxis, pole1 = p1.X <= OnAxis;
            if (pole0 && pole1) continue; // a step along the axis encloses nothing
            var n0 = NormalAt(s, s);
            var n1 = NormalAt(s, s + 1);
            // At a pole the smooth normal is the axis itself (a dome's tip), unless the tip is a point (a cone).
            if (pole0 && MathF.Abs(n0.Y) > 0.7f) n0 = new Vector2(0, MathF.Sign(n0.Y));
            if (pole1 && MathF.Abs(n1.Y) > 0.7f) n1 = new Vector2(0, MathF.Sign(n1.Y));
            float v0 = length[s] / total, v1 = length[s + 1] / total;
            for (int i = 0; i < segments; i++)
            {
                float u0 = i / (float)segments, u1 = (i + 1) / (float)segments;
                var mid = Vector2.Normalize(ring[i] + ring[i + 1]);
                int bl = Vertex(p0, n0, pole0 ? mid : ring[i], pole0 ? (u0 + u1) / 2f : u0, v0);
                int tl = Vertex(p1, n1, pole1 ? mid : ring[i], pole1 ? (u0 + u1) / 2f : u0, v1);
                int tr = pole1 ? tl : Vertex(p1, n1, ring[i + 1], u1, v1);
                int br = pole0 ? bl : Vertex(p0, n0, ring[i + 1], u1, v0);
                // A step ending on the axis narrows to one triangle per sector, and so does one starting there.
                if (!pole1) { indices.Add(bl); indices.Add(tl); indices.Add(tr); }
                if (!pole0) { indices.Add(bl); indices.Add(tr); indices.Add(br); }
            }
        }
        return new Mesh(positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray(), name);
    }

    /// <summary>A sphere of <paramref name="radius"/> centred on the origin.</summary>
    public static Mesh Sphere(float radius, int rings = 8, int segments = 14, string name = "Sphere")
    {
        rings = Math.Max(2, rings);
        var profile = new Vector2[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float a = -MathF.PI / 2f + MathF.PI * i / rings;
            profile[i] = new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
        }
        profile[0] = new Vector2(0, -radius);
        profile[^1] = new Vector2(0, radius);
        return Lathe(profile, segments, name);
    }

    /// <summary>Rounds an outline by cutting its corners <paramref name="iterations"/> times (each doubles the points).</summary>
    public static Vector2[] Smooth(IReadOnlyList<Vector2> outline, int iterations)
    {
        var pts = outline.ToArray();
        for (int k = 0; k < iterations; k++)
        {
            var next = new Vector2[pts.Length * 2];
            for (int i = 0; i < pts.Length; i++)
            {
                var a = pts[i];
                var b = pts[(i + 1) % pts.Length];
                next[2 * i] = Vector2.Lerp(a, b, 0.25f);
                next[2 * i + 1] = Vector2.Lerp(a, b, 0.75f);
            }
            pts = next;
        }
        return pts;
    }

    /// <summary>The outline with edges longer than <paramref name="maxLength"/> split evenly (so it can be bent).</summary>
    public static Vector2[] Subdivide(IReadOnlyList<Vector2> outline, float maxLength)
    {
        var list = new List<Vector2>();
        for (int i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Count];
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / maxLength));
            for (int s = 0; s < steps; s++) list.Add(Vector2.Lerp(a, b, s / (float)steps));
        }
        return list.ToArray();
    }

    /// <summary>
    /// The outline of a band of <paramref name="width"/> following an open path (a handle, a wire): one side out,
    /// the other side back.
    /// </summary>
    public static Vector2[] ThickPath(IReadOnlyList<Vector2> path, float width)
    {
        int n = path.Count;
        if (n < 2) throw new ArgumentException("A thick path needs at least two points.", nameof(path));
        var left = new Vector2[n];
        var right = new Vector2[n];
        float h = width / 2f;
        for (int i = 0; i < n; i++)
        {
            var dirIn = i > 0 ? Vector2.Normalize(path[i] - path[i - 1]) : Vector2.Normalize(path[1] - path[0]);
            var dirOut = i + 1 < n ? Vector2.Normalize(path[i + 1] - path[i]) : dirIn;
            var tangent = Vector2.Normalize(dirIn + dirOut);
            var side = new Vector2(-tangent.Y, tangent.X);
            float miter = 1f / MathF.Max(0.3f, Vector2.Dot(side, new Vector2(-dirIn.Y, dirIn.X)));
            left[i] = path[i] + side * h * miter;
            right[i] = path[i] - side * h * miter;
        }
        var outline = new List<Vector2>(2 * n);
        outline.AddRange(right);
        for (int i = n - 1; i >= 0; i--) outline.Add(left[i]);
        return outline.ToArray();
    }

    /// <summary>Points along a circular arc from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/> (counter-clockwise, 0 at +x).</summary>
    public static IEnumerable<Vector2> Arc(Vector2 centre, float radius, float fromDegrees, float toDegrees, int steps)
    {
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDegrees + (toDegrees - fromDegrees) * i / steps) * MathF.PI / 180f;
            yield return centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
    }
}
