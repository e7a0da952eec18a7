using System.Numerics;
using Dapplewick.Engine.Core;

namespace Dapplewick.Engine.Rendering;

/// <summary>One piece of a merged mesh: a mesh, where it goes, and the submesh (material slot) its triangles join.</summary>
/// <param name="Submesh">Slot of the piece's first submesh; a piece with several submeshes fills the slots after it too.</param>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, int Submesh = 0)
{
    public MeshPart(Mesh mesh, int submesh = 0) : this(mesh, Matrix4x4.Identity, submesh) { }
}

/// <summary>
/// Builds the shapes of the workshop's props in code: quads, boxes, rounded boxes, cylinders and extruded silhouettes
/// (stickers, gadget bodies), and merges pieces into one mesh with a submesh per material.
/// Every mesh has outward normals and triangles wound clockwise as seen from outside (so the cross product of
/// (b − a) and (c − a) points out of the surface), centred on the origin.
/// </summary>
public static class MeshGenerators
{
    /// <summary>
    /// A flat rectangle in the local x-y plane, facing −z, exactly like <c>QuadCollider</c>: texture coordinate (0, 0)
    /// at (−x, −y) and (1, 1) at (+x, +y).
    /// </summary>
    public static Mesh Quad(Vector2 size, string name = "Quad")
    {
        var b = new Builder();
        float hx = size.X / 2f, hy = size.Y / 2f;
        var n = -Vector3.UnitZ;
        int bl = b.Vertex(new Vector3(-hx, -hy, 0), n, new Vector2(0, 0));
        int tl = b.Vertex(new Vector3(-hx, hy, 0), n, new Vector2(0, 1));
        int tr = b.Vertex(new Vector3(hx, hy, 0), n, new Vector2(1, 1));
        int br = b.Vertex(new Vector3(hx, -hy, 0), n, new Vector2(1, 0));
        b.Quad(bl, tl, tr, br);
        return b.Build(name);
    }

    /// <summary>
    /// A box of <paramref name="size"/>. Each face shows the whole texture, upright as seen from outside; the front
    /// face (−z) is laid like <see cref="Quad"/>, the top face has the image's top towards +z and the bottom face
    /// towards −z. <c>BoxCollider</c> reports the same texture coordinates.
    /// </summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var b = new Builder();
        for (int f = 0; f < BoxFaces.All.Length; f++)
        {
            var (n, u, v) = BoxFaces.All[f];
            var centre = n * MathF.Abs(Vector3.Dot(size, n)) / 2f;
            var du = u * MathF.Abs(Vector3.Dot(size, u)) / 2f;
            var dv = v * MathF.Abs(Vector3.Dot(size, v)) / 2f;
            int Corner(Vector3 p) => b.Vertex(p, n, BoxFaces.TextureCoord(f, p, size));
            int bl = Corner(centre - du - dv), tl = Corner(centre - du + dv), tr = Corner(centre + du + dv), br = Corner(centre + du - dv);
            b.Quad(bl, tl, tr, br);
        }
        return b.Build(name);
    }

    /// <summary>
    /// A box of <paramref name="size"/> whose edges and corners are rounded with <paramref name="radius"/> (clamped to
    /// half the smallest side), with smooth normals. <paramref name="segments"/> is the number of steps around each
    /// rounded edge's quarter turn (rounded up to an even number). Texture coordinates are laid as on <see cref="Box"/>,
    /// each face's image reaching over its half of the rounded rim.
    /// </summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 4, string name = "RoundedBox")
    {
        var half = Vector3.Abs(size) / 2f;
        float r = Math.Clamp(radius, 0f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        if (r <= 1e-6f) return Box(size, name);
        int steps = Math.Max(1, (segments + 1) / 2);
        var inner = half - new Vector3(r);

        var b = new Builder();
        for (int f = 0; f < BoxFaces.All.Length; f++)
        {
            var (n, u, v) = BoxFaces.All[f];
            float hu = MathF.Abs(Vector3.Dot(half, u)), hv = MathF.Abs(Vector3.Dot(half, v));
            var us = RimSamples(hu, r, steps);
            var vs = RimSamples(hv, r, steps);
            var centre = n * MathF.Abs(Vector3.Dot(half, n));
            int first = b.VertexCount;
            foreach (float sv in vs)
                foreach (float su in us)
                {
                    var onBox = centre + u * su + v * sv;
                    var core = Vector3.Clamp(onBox, -inner, inner);
                    var outward = Vector3.Normalize(onBox - core);
                    b.Vertex(core + outward * r, outward, BoxFaces.TextureCoord(f, onBox, size));
                }
            int w = us.Count;
            for (int j = 0; j + 1 < vs.Count; j++)
                for (int i = 0; i + 1 < w; i++)
                {
                    int bl = first + j * w + i;
                    b.Quad(bl, bl + w, bl + w + 1, bl + 1);
                }
        }
        return b.Build(name);
    }

    /// <summary>
    /// Positions across a rounded box face of half-width <paramref name="h"/>: the rim on each side in steps of equal
    /// angle (the face reaches 45° round each edge; the neighbouring face takes the rest), the flat middle in one step.
    /// </summary>
    private static List<float> RimSamples(float h, float r, int steps)
    {
        var list = new List<float>(2 * steps + 2);
        float flat = h - r;
        for (int j = 0; j <= steps; j++)
            list.Add(-flat - r * MathF.Tan(MathF.PI / 4f * (steps - j) / steps));
        for (int j = 0; j <= steps; j++)
        {
            float x = flat + r * MathF.Tan(MathF.PI / 4f * j / steps);
            if (j == 0 && x - list[^1] < 1e-6f) continue; // no flat middle: the two rims meet
            list.Add(x);
        }
        return list;
    }

    /// <summary>
    /// An upright cylinder (axis y) of <paramref name="radius"/> and <paramref name="height"/>, centred on the origin,
    /// with caps. The side's texture wraps once round, u growing to the right as seen from outside, with the seam at
    /// the back (+z) and v from 0 at the bottom to 1 at the top; the caps are laid like a box's top and bottom faces.
    /// </summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24, string name = "Cylinder")
    {
        segments = Math.Max(3, segments);
        float h = height / 2f;
        var b = new Builder();
        var ring = new Vector3[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.PI / 2f + 2f * MathF.PI * i / segments;
            ring[i] = i == segments ? ring[0] : new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
        }

        int side = b.VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float u = i / (float)segments;
            b.Vertex(ring[i] * radius - Axes.Up * h, ring[i], new Vector2(u, 0));
            b.Vertex(ring[i] * radius + Axes.Up * h, ring[i], new Vector2(u, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            int bl = side + 2 * i;
            b.Quad(bl, bl + 1, bl + 3, bl + 2);
        }

        foreach (int sign in new[] { 1, -1 })
        {
            var n = Axes.Up * sign;
            Vector2 Uv(Vector3 p) => new(p.X / 2f + 0.5f, sign * p.Z / 2f + 0.5f);
            int centre = b.Vertex(n * h, n, new Vector2(0.5f, 0.5f));
            int start = b.VertexCount;
            for (int i = 0; i < segments; i++) b.Vertex(ring[i] * radius + n * h, n, Uv(ring[i]));
            for (int i = 0; i < segments; i++)
            {
                int a = start + i, c = start + (i + 1) % segments;
                if (sign > 0) b.Triangle(centre, c, a);
                else b.Triangle(centre, a, c);
            }
        }
        return b.Build(name);
    }

    /// <summary>
    /// A silhouette (a simple polygon in the x-y plane, either winding, concave allowed) pushed out to a slab of
    /// <paramref name="depth"/> along z, centred on z = 0: a front face facing −z whose texture coordinates map the
    /// outline's bounding box like <see cref="Quad"/> ((0, 0) at its minimum x and y), a back face facing +z (mirrored
    /// so its image reads the right way from behind), and side walls whose u runs once round the outline and v from
    /// front to back. <paramref name="bevel"/> rounds the front and back rims with a quarter circle of that radius
    /// (clamped to half the depth; keep it small against the outline's narrowest features) in
    /// <paramref name="bevelSegments"/> steps; the front and back images reach over their rims.
    /// Corners sharper than about 40° keep a crisp edge; gentler ones are shaded smooth.
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> outline, float depth, float bevel = 0f, int bevelSegments = 3, string name = "Extrusion")
    {
        var pts = PolygonMath.Clean(outline);
        if (pts.Count < 3)
            throw new ArgumentException($"Extruding '{name}' needs an outline of at least 3 distinct points; it has {pts.Count}.", nameof(outline));
        if (!(depth > 0f))
            throw new ArgumentOutOfRangeException(nameof(depth), $"Extruding '{name}' needs a depth above 0, not {depth}.");
        if (PolygonMath.SignedArea(pts) < 0) pts.Reverse(); // counter-clockwise as seen from the front from here on

        int n = pts.Count;
        float half = depth / 2f;
        float bev = Math.Clamp(bevel, 0f, half);
        int bevSteps = bev > 0 ? Math.Max(1, bevelSegments) : 0;

        var edgeOut = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var e = pts[(i + 1) % n] - pts[i];
            edgeOut[i] = Vector2.Normalize(new Vector2(e.Y, -e.X));
        }
        var miter = new Vector2[n];   // inward offset of a vertex per unit of inset
        var vertexOut = new Vector2[n];
        var smooth = new bool[n];
        for (int i = 0; i < n; i++)
        {
            var a = edgeOut[(i + n - 1) % n];
            var c = edgeOut[i];
            var sum = a + c;
            vertexOut[i] = sum.LengthSquared() > 1e-12f ? Vector2.Normalize(sum) : c;
            smooth[i] = Vector2.Dot(a, c) > MathF.Cos(40f * MathF.PI / 180f);
            float along = Vector2.Dot(vertexOut[i], c);
            miter[i] = -vertexOut[i] * MathF.Min(1f / MathF.Max(along, 1e-3f), 3f);
        }

        // The profile from the front face round to the back face: (inset, z, facing along the outline, facing along z).
        var profile = new List<(float Inset, float Z, float Out, float Forward)>();
        for (int s = 0; s <= bevSteps; s++)
        {
            float phi = bevSteps == 0 ? MathF.PI / 2f : MathF.PI / 2f * s / bevSteps;
            profile.Add((bev * (1 - MathF.Sin(phi)), -half + bev * (1 - MathF.Cos(phi)), MathF.Sin(phi), -MathF.Cos(phi)));
        }
        for (int s = bevSteps; s >= 0; s--)
        {
            float phi = bevSteps == 0 ? MathF.PI / 2f : MathF.PI / 2f * s / bevSteps;
            profile.Add((bev * (1 - MathF.Sin(phi)), half - bev * (1 - MathF.Cos(phi)), MathF.Sin(phi), MathF.Cos(phi)));
        }

        var min = pts[0];
        var max = pts[0];
        foreach (var p in pts) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        var extent = Vector2.Max(max - min, new Vector2(1e-6f));
        Vector2 FrontUv(Vector2 p) => (p - min) / extent;
        Vector2 BackUv(Vector2 p) => new((max.X - p.X) / extent.X, (p.Y - min.Y) / extent.Y);

        var perimeter = new float[n + 1];
        for (int i = 0; i < n; i++) perimeter[i + 1] = perimeter[i] + Vector2.Distance(pts[i], pts[(i + 1) % n]);

        Vector2 At(int i, float inset) => pts[i] + miter[i] * inset;

        var b = new Builder();

        // Faces: the inset outline at the front and the back.
        var ring = new Vector2[n];
        for (int i = 0; i < n; i++) ring[i] = At(i, bev);
        var tris = PolygonMath.Triangulate(ring);
        int front = b.VertexCount;
        for (int i = 0; i < n; i++) b.Vertex(new Vector3(ring[i], -half), -Vector3.UnitZ, FrontUv(ring[i]));
        int back = b.VertexCount;
        for (int i = 0; i < n; i++) b.Vertex(new Vector3(ring[i], half), Vector3.UnitZ, BackUv(ring[i]));
        foreach (var (t0, t1, t2) in tris)
        {
            b.Triangle(front + t0, front + t2, front + t1); // counter-clockwise outline: turn it round for the front
            b.Triangle(back + t0, back + t1, back + t2);
        }

        // Rims and walls, one band between each two steps of the profile; the middle band is the wall.
        for (int s = 0; s + 1 < profile.Count; s++)
        {
            var p0 = profile[s];
            var p1 = profile[s + 1];
            bool wall = s == bevSteps;
            if (wall && p1.Z - p0.Z < 1e-6f) continue; // rims that meet in the middle leave no wall
            bool frontRim = s < bevSteps;
            for (int i = 0; i < n; i++)
            {
                int j = (i + 1) % n;
                Vector3 Normal(int k, (float Inset, float Z, float Out, float Forward) step)
                {
                    var across = smooth[k] ? vertexOut[k] : edgeOut[i];
                    return Vector3.Normalize(new Vector3(across * step.Out, step.Forward));
                }
                Vector2 Uv(Vector2 p, float z, float alongOutline) =>
                    wall ? new Vector2(alongOutline / perimeter[n], (z + half) / depth)
                    : frontRim ? FrontUv(p) : BackUv(p);

                var a0 = At(i, p0.Inset); var b0 = At(j, p0.Inset);
                var a1 = At(i, p1.Inset); var b1 = At(j, p1.Inset);
                // Seen from outside, this band's "up" points towards the front and its "right" along the outline.
                int bl = b.Vertex(new Vector3(a1, p1.Z), Normal(i, p1), Uv(a1, p1.Z, perimeter[i]));
                int tl = b.Vertex(new Vector3(a0, p0.Z), Normal(i, p0), Uv(a0, p0.Z, perimeter[i]));
                int tr = b.Vertex(new Vector3(b0, p0.Z), Normal(j, p0), Uv(b0, p0.Z, perimeter[i + 1]));
                int br = b.Vertex(new Vector3(b1, p1.Z), Normal(j, p1), Uv(b1, p1.Z, perimeter[i + 1]));
                b.Quad(bl, tl, tr, br);
            }
        }
        return b.Build(name);
    }

    /// <summary>
    /// Puts several meshes into one, each moved by its transform, with its triangles in the submesh its part names
    /// (parts naming the same submesh share it, for one material). Normals follow the transform; a mirroring
    /// transform keeps the triangles facing out. Blend shapes are not carried over.
    /// </summary>
    public static Mesh Merge(IEnumerable<MeshPart> parts, string name = "Merged")
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var slots = new List<List<int>>();
        foreach (var part in parts)
        {
            var mesh = part.Mesh;
            if (part.Submesh < 0)
                throw new ArgumentOutOfRangeException(nameof(parts), $"Merging '{name}': submesh {part.Submesh} of '{mesh.Name}' is below 0.");
            var m = part.Transform;
            var normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
            bool mirrored = m.GetDeterminant() < 0;
            int first = positions.Count;
            for (int i = 0; i < mesh.Positions.Length; i++)
            {
                positions.Add(Vector3.Transform(mesh.Positions[i], m));
                var nn = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                normals.Add(nn.LengthSquared() > 1e-20f ? Vector3.Normalize(nn) : mesh.Normals[i]);
                uvs.Add(mesh.UVs[i]);
            }
            for (int s = 0; s < mesh.SubmeshCount; s++)
            {
                int slot = part.Submesh + s;
                while (slots.Count <= slot) slots.Add(new List<int>());
                var (start, count) = mesh.GetSubmesh(s);
                for (int t = start; t + 2 < start + count; t += 3)
                {
                    int a = first + mesh.Indices[t], b = first + mesh.Indices[t + 1], c = first + mesh.Indices[t + 2];
                    slots[slot].Add(a);
                    slots[slot].Add(mirrored ? c : b);
                    slots[slot].Add(mirrored ? b : c);
                }
            }
        }
        var indices = new List<int>();
        var ranges = new List<(int, int)>();
        foreach (var list in slots)
        {
            ranges.Add((indices.Count, list.Count));
            indices.AddRange(list);
        }
        var merged = new Mesh(positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray(), name);
        if (ranges.Count > 1) merged.Submeshes.AddRange(ranges);
        return merged;
    }

    /// <summary>Puts meshes into one, mesh i becoming submesh i (drawn by material slot i).</summary>
    public static Mesh Merge(params Mesh[] meshes)
    {
        var parts = new List<MeshPart>();
        int slot = 0;
        foreach (var m in meshes)
        {
            parts.Add(new MeshPart(m, slot));
            slot += m.SubmeshCount;
        }
        return Merge(parts);
    }

    /// <summary>A copy of <paramref name="mesh"/> moved, turned or scaled by <paramref name="transform"/>, submeshes kept.</summary>
    public static Mesh Transformed(Mesh mesh, Matrix4x4 transform, string? name = null) =>
        Merge(new[] { new MeshPart(mesh, transform) }, name ?? mesh.Name);

    /// <summary>Collects vertices and triangles.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uvs = new();
        private readonly List<int> _indices = new();

        public int VertexCount => _positions.Count;

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _uvs.Add(uv);
            return _positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            _indices.Add(a);
            _indices.Add(b);
            _indices.Add(c);
        }

        /// <summary>A quad given as seen from outside: bottom left, top left, top right, bottom right.</summary>
        public void Quad(int bl, int tl, int tr, int br)
        {
            Triangle(bl, tl, tr);
            Triangle(bl, tr, br);
        }

        public Mesh Build(string name) => new(_positions.ToArray(), _normals.ToArray(), _uvs.ToArray(), _indices.ToArray(), name);
    }
}
