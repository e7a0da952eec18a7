using System.Numerics;
using Dapplewick.Engine.Core;

namespace Dapplewick.Engine.Rendering;

/// <summary>
/// A picture drawn on the CPU, for a world without a window (the tests, --headless) and for looking at models in
/// tests: a depth buffer, perspective-correct texture coordinates and the workshop's soft light (hemisphere ambient,
/// a wrapped key light, a glow), solid surfaces first and see-through ones blended over them in drawing order.
/// Simple on purpose: no shadows, no particles, no highlights, no smoothed edges. Every surface is drawn from the
/// values handed to it, so a picture can be drawn on another core from a copy taken on the main thread.
/// </summary>
public sealed class SoftwarePicture
{
    /// <summary>One surface to draw: its triangles in world space and how they look.</summary>
    /// <param name="Positions">World positions, one per vertex.</param>
    /// <param name="Normals">World normals, one per vertex.</param>
    /// <param name="Uvs">Texture coordinates, one per vertex.</param>
    /// <param name="Indices">Three vertex indices a triangle.</param>
    /// <param name="Lit">Shaded by the light (false: texture times colour, as it is).</param>
    /// <param name="Blend">How it lies over what is behind it.</param>
    /// <param name="Glow">Added light (strength in alpha), or transparent for none.</param>
    public sealed record Surface(Vector3[] Positions, Vector3[] Normals, Vector2[] Uvs, int[] Indices, Color Color, CpuTexture? Texture,
        bool Lit, BlendKind Blend, Color Glow);

    /// <summary>How a surface lies over what is behind it.</summary>
    public enum BlendKind { Solid, Alpha, Additive }

    private readonly int _w, _h;
    private readonly float[] _depth;
    private readonly Vector3[] _color;

    public SoftwarePicture(int width, int height, Color background)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A picture of {width} × {height} pixels is not possible.");
        _w = width;
        _h = height;
        _depth = new float[width * height];
        _color = new Vector3[width * height];
        Array.Fill(_depth, float.PositiveInfinity);
        Array.Fill(_color, new Vector3(background.R, background.G, background.B));
    }

    public int Width => _w;
    public int Height => _h;
    public Vector3 Eye { get; set; } = new(0, 10, 10);
    public Quaternion Rotation { get; set; } = Euler.ToQuaternion(new Vector3(45, 180, 0));
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 40f;
    /// <summary>The way the key light travels.</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.3f, -0.8f, -0.5f));
    public Vector3 Sky { get; set; } = new(0.78f, 0.80f, 0.88f);
    public Vector3 Ground { get; set; } = new(0.45f, 0.38f, 0.33f);
    public Vector3 LightColor { get; set; } = new(1f, 0.95f, 0.87f);

    /// <summary>Points the camera from <paramref name="eye"/> at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 eye, Vector3 target)
    {
        Eye = eye;
        Rotation = Transform.LookRotation(target - eye, Axes.Up);
    }

    /// <summary>Looks the way <paramref name="camera"/> does, in its light (the world's key light and ambience).</summary>
    public void LookLike(Camera camera) => LookOf(camera)(this);

    /// <summary>
    /// How <paramref name="camera"/> looks and the light it sees by, taken now (on the main thread) and given to a
    /// picture drawn later.
    /// </summary>
    public static Action<SoftwarePicture> LookOf(Camera camera)
    {
        var eye = camera.Transform.Position;
        var rotation = camera.Transform.Rotation;
        float fov = camera.FieldOfView;
        var world = camera.World;
        var ambience = world.TryService<Ambience>();
        Vector3? sky = ambience is null ? null : new Vector3(ambience.Sky.R, ambience.Sky.G, ambience.Sky.B);
        Vector3? ground = ambience is null ? null : new Vector3(ambience.Ground.R, ambience.Ground.G, ambience.Ground.B);
        var light = world.FindFirst<Light>();
        var direction = light?.Direction;
        var lit = light is null ? (Color?)null : light.Color * light.Intensity;
        return p =>
        {
            p.Eye = eye;
            p.Rotation = rotation;
            p.FieldOfView = fov;
            if (sky is { } s) p.Sky = s;
            if (ground is { } g) p.Ground = g;
            if (direction is { } d) p.LightDirection = d;
            if (lit is { } c) p.LightColor = new Vector3(c.R, c.G, c.B);
        };
    }

    /// <summary>
    /// Draws every active mesh renderer under <paramref name="root"/> (the root included) as the host would: solid
    /// surfaces, then the see-through ones in the engine's drawing order.
    /// </summary>
    public void Draw(SceneObject root)
    {
        foreach (var s in SurfacesOf(root.World, root, Eye)) Draw(s);
    }

    /// <summary>
    /// The surfaces of <paramref name="root"/> (or of the whole world) in drawing order, copied so that they can be
    /// drawn anywhere later: solid ones first, then the see-through ones.
    /// </summary>
    public static List<Surface> SurfacesOf(World? world, SceneObject? root, Vector3 eye)
    {
        var solid = new List<DrawEntry>();
        var seeThrough = new List<DrawEntry>();
        if (world != null) DrawOrder.Collect(world, eye, IsSeeThrough, solid, seeThrough, null, root);
        else if (root != null) CollectTemplate(root, solid, seeThrough);
        var surfaces = new List<Surface>(solid.Count + seeThrough.Count);
        foreach (var e in solid.Concat(seeThrough)) surfaces.Add(Copy(e));
        return surfaces;
    }

    /// <summary>Whether a material blends with what lies behind it: all but the lit and unlit ones.</summary>
    public static bool IsSeeThrough(Material m) => m.Shader is not (Material.Lit or Material.Unlit);

    /// <summary>A template (no world) in walk order, the see-through surfaces in the order they were met.</summary>
    private static void CollectTemplate(SceneObject root, List<DrawEntry> solid, List<DrawEntry> seeThrough)
    {
        int index = 0;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.Enabled || r.Mesh == null) continue;
            for (int slot = 0; slot < r.Materials.Length; slot++)
            {
                var m = r.Materials[slot];
                if (m == null) continue;
                var e = new DrawEntry(r, slot, m, 0, r.StackLevel, 0, index++);
                (IsSeeThrough(m) ? seeThrough : solid).Add(e);
            }
        }
    }

    private static Surface Copy(in DrawEntry e)
    {
        var r = e.Renderer;
        var mesh = r.Mesh!;
        var m = r.Transform.LocalToWorld;
        var normalM = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
        int n = mesh.Positions.Length;
        var wp = new Vector3[n];
        var wn = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var p = mesh.Positions[i];
            var nn = mesh.Normals[i];
            for (int s = 0; s < mesh.BlendShapes.Count; s++)
            {
                float k = r.GetBlendShapeWeight(s) / 100f;
                if (k == 0f) continue;
                p += mesh.BlendShapes[s].DeltaPositions[i] * k;
                if (mesh.BlendShapes[s].DeltaNormals is { } dn) nn += dn[i] * k;
            }
            wp[i] = Vector3.Transform(p, m);
            wn[i] = nn.LengthSquared() > 0 ? Vector3.Normalize(Vector3.TransformNormal(nn, normalM)) : Axes.Up;
        }
        int slot = Math.Min(e.Slot, mesh.SubmeshCount - 1);
        var (start, count) = mesh.GetSubmesh(slot);
        var indices = mesh.Indices.AsSpan(start, count).ToArray();
        var mat = e.Material;
        var blend = !IsSeeThrough(mat) ? BlendKind.Solid : mat.Shader == Material.Additive ? BlendKind.Additive : BlendKind.Alpha;
        bool lit = mat.Shader is not (Material.Unlit or Material.Additive);
        var glow = mat.HasColor(Material.GlowColorName) ? mat.GetColor(Material.GlowColorName) : Color.Clear;
        return new Surface(wp, wn, mesh.UVs, indices, mat.Color, mat.MainTexture, lit, blend, glow);
    }

    /// <summary>Draws one surface over what is drawn so far.</summary>
    public void Draw(Surface s)
    {
        var screen = new (Vector2 S, float Z)[s.Positions.Length];
        for (int i = 0; i < screen.Length; i++) screen[i] = Project(s.Positions[i]);
        for (int t = 0; t + 2 < s.Indices.Length; t += 3)
            Triangle(s.Indices[t], s.Indices[t + 1], s.Indices[t + 2], screen, s);
    }

    private (Vector2 Screen, float Z) Project(Vector3 world)
    {
        var local = Vector3.Transform(world - Eye, Quaternion.Inverse(Rotation));
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float aspect = _w / (float)_h;
        float z = MathF.Max(local.Z, 1e-3f);
        return (new Vector2((local.X / (z * tan * aspect) + 1f) / 2f * _w, (local.Y / (z * tan) + 1f) / 2f * _h), local.Z);
    }

    private void Triangle(int a, int b, int c, (Vector2 S, float Z)[] sc, Surface s)
    {
        if (sc[a].Z <= 0.05f || sc[b].Z <= 0.05f || sc[c].Z <= 0.05f) return;
        var pa = sc[a].S; var pb = sc[b].S; var pc = sc[c].S;
        float area = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
        if (MathF.Abs(area) < 1e-9f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.X, MathF.Min(pb.X, pc.X))));
        int x1 = Math.Min(_w - 1, (int)MathF.Ceiling(MathF.Max(pa.X, MathF.Max(pb.X, pc.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.Y, MathF.Min(pb.Y, pc.Y))));
        int y1 = Math.Min(_h - 1, (int)MathF.Ceiling(MathF.Max(pa.Y, MathF.Max(pb.Y, pc.Y))));
        float iza = 1f / sc[a].Z, izb = 1f / sc[b].Z, izc = 1f / sc[c].Z;
        var tex = s.Texture;
        var col = s.Color;
        bool glows = s.Glow.A > 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float wa = ((pb.X - p.X) * (pc.Y - p.Y) - (pb.Y - p.Y) * (pc.X - p.X)) / area;
                float wb = ((pc.X - p.X) * (pa.Y - p.Y) - (pc.Y - p.Y) * (pa.X - p.X)) / area;
                float wc = 1f - wa - wb;
                if (wa < 0 || wb < 0 || wc < 0) continue;
                float iz = wa * iza + wb * izb + wc * izc;
                float z = 1f / iz;
                int i = y * _w + x;
                if (z >= _depth[i]) continue;
                float ka = wa * iza * z, kb = wb * izb * z, kc = wc * izc * z;
                var albedo = new Vector3(col.R, col.G, col.B);
                float alpha = col.A;
                if (tex != null)
                {
                    var t = s.Uvs[a] * ka + s.Uvs[b] * kb + s.Uvs[c] * kc;
                    var sample = tex.Sample(t.X, t.Y);
                    albedo *= new Vector3(sample.R, sample.G, sample.B);
                    alpha *= sample.A;
                }
                if (s.Blend != BlendKind.Solid && alpha <= 0f) continue;
                Vector3 shade;
                if (!s.Lit) shade = albedo;
                else
                {
                    var nrm = Vector3.Normalize(s.Normals[a] * ka + s.Normals[b] * kb + s.Normals[c] * kc);
                    var pos = s.Positions[a] * ka + s.Positions[b] * kb + s.Positions[c] * kc;
                    if (Vector3.Dot(nrm, Eye - pos) < 0) nrm = -nrm;
                    var ambient = Vector3.Lerp(Ground, Sky, nrm.Y * 0.5f + 0.5f);
                    float wrap = Math.Clamp((Vector3.Dot(nrm, -LightDirection) + 0.3f) / 1.3f, 0f, 1f);
                    shade = albedo * (ambient + LightColor * wrap * wrap);
                    if (glows) shade += new Vector3(s.Glow.R, s.Glow.G, s.Glow.B) * s.Glow.A;
                    var over = Vector3.Max(shade - new Vector3(0.78f), Vector3.Zero);
                    shade = Vector3.Min(shade, new Vector3(0.78f)) + over / (Vector3.One + over * 2.2f);
                }
                switch (s.Blend)
                {
                    case BlendKind.Solid:
                        _depth[i] = z;
                        _color[i] = shade;
                        break;
                    case BlendKind.Alpha:
                        _color[i] = Vector3.Lerp(_color[i], shade, Math.Clamp(alpha, 0f, 1f));
                        break;
                    case BlendKind.Additive:
                        _color[i] += shade * Math.Clamp(alpha, 0f, 1f);
                        break;
                }
            }
    }

    /// <summary>The picture so far, bottom row first, opaque.</summary>
    public CpuTexture ToTexture(string name = "")
    {
        var t = new CpuTexture(_w, _h, name);
        var px = t.Pixels;
        for (int i = 0; i < _color.Length; i++)
        {
            var c = _color[i];
            px[i * 4] = ToByte(c.X);
            px[i * 4 + 1] = ToByte(c.Y);
            px[i * 4 + 2] = ToByte(c.Z);
            px[i * 4 + 3] = 255;
        }
        t.MarkChanged();
        return t;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Whether a solid surface was drawn at pixel (x, y) (bottom-left origin).</summary>
    public bool Covered(int x, int y) => !float.IsPositiveInfinity(_depth[y * _w + x]);
}
