/*
 * Rasterises scene objects into a colour array on the CPU, so that models can be inspected as a
 * picture or by pixel coverage. Aim the camera first, then call Draw for each root, then read the
 * result with ToTexture or Covered. Each mesh is blended and moved to world space, projected to
 * pixels, and filled triangle by triangle against a depth buffer. Depth and colour build up over
 * successive Draw calls and are never cleared, so a new picture needs a new instance.
 */
using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Content.Models;

namespace Dapplewick.Tests.Game.Content.Models;

/// <summary>
/// A small software renderer for looking at the models without a window: a depth buffer, perspective-correct
/// texture coordinates and the workshop's soft light (hemisphere ambient, a wrapped key light, a glow). Only opaque
/// lit and unlit materials are drawn. Slow and simple on purpose; it only serves previews and framing checks.
/// </summary>
internal sealed class SoftwarePreview
{
    private readonly int _w, _h;
    /// <summary>
    /// Distance along the view axis of the nearest surface so far, one entry per pixel at y * _w +
    /// x. Infinity means nothing has been drawn there, which Covered relies on.
    /// </summary>
    private readonly float[] _depth;
    /// <summary>
    /// Unclamped RGB with the same indexing as the depths; values above 1 are only cut off in
    /// ToTexture.
    /// </summary>
    private readonly Vector3[] _color;

    public SoftwarePreview(int width, int height, Color background)
    {
        _w = width;
        _h = height;
        _depth = new float[width * height];
        _color = new Vector3[width * height];
        Array.Fill(_depth, float.PositiveInfinity);
        Array.Fill(_color, new Vector3(background.R, background.G, background.B));
    }

    public Vector3 Eye { get; set; } = new(0, 10, 10);
    public Quaternion Rotation { get; set; } = Euler.ToQuaternion(new Vector3(45, 180, 0));
    public float FieldOfView { get; set; } = 40f;
    /// <summary>
    /// The direction in which the light travels, so shading uses its negative. It must be unit
    /// length, because the setter does not normalise it.
    /// </summary>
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

    /// <summary>Draws every active mesh renderer under <paramref name="root"/>.</summary>
    public void Draw(SceneObject root)
    {
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
            if (r.Mesh != null) Draw(r);
    }

    private (Vector2 Screen, float Z) Project(Vector3 world)
    {
        var local = Vector3.Transform(world - Eye, Quaternion.Inverse(Rotation));
        // Dividing by 360 instead of 180 halves the angle while turning it into radians: a
        // vertical field of 40 degrees gives tan 20°, about 0.364.
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float aspect = _w / (float)_h;
        // The clamp only keeps the division finite for points at or behind the eye. The unclamped
        // depth is returned, so that Triangle can still reject them.
        float z = MathF.Max(local.Z, 1e-3f);
        return (new Vector2((local.X / (z * tan * aspect) + 1f) / 2f * _w, (local.Y / (z * tan) + 1f) / 2f * _h), local.Z);
    }

    private void Draw(MeshRenderer r)
    {
        var mesh = r.Mesh!;
        var m = r.Transform.LocalToWorld;
        // The inverse transpose keeps normals perpendicular to their surfaces under uneven
        // scaling. A matrix that cannot be inverted, such as one with a zero scale, falls back to
        // the plain transform.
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
                // Weights run in percent, so 100 adds the whole delta and 50 adds half of it.
                // Several shapes add up on the same vertex.
                float k = r.GetBlendShapeWeight(s) / 100f;
                if (k == 0f) continue;
                p += mesh.BlendShapes[s].DeltaPositions[i] * k;
                if (mesh.BlendShapes[s].DeltaNormals is { } dn) nn += dn[i] * k;
            }
            wp[i] = Vector3.Transform(p, m);
            wn[i] = Vector3.Normalize(Vector3.TransformNormal(nn, normalM));
        }
        var screen = wp.Select(Project).ToArray();
        for (int s = 0; s < mesh.SubmeshCount; s++)
        {
            // Submeshes beyond the last material have nothing to be drawn with and are left out.
            if (s >= r.Materials.Length) break;
            var mat = r.Materials[s];
            if (mat.Shader is not (Material.Lit or Material.Unlit)) continue;
            var (start, count) = mesh.GetSubmesh(s);
            for (int t = start; t + 2 < start + count; t += 3)
                Triangle(mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2], screen, wp, wn, mesh.UVs, mat);
        }
    }

    private void Triangle(int a, int b, int c, (Vector2 S, float Z)[] sc, Vector3[] wp, Vector3[] wn, Vector2[] uv, Material mat)
    {
        // There is no clipping: one corner at or nearer than 0.05 drops the whole triangle, so
        // large surfaces reaching past the eye vanish.
        if (sc[a].Z <= 0.05f || sc[b].Z <= 0.05f || sc[c].Z <= 0.05f) return;
        var pa = sc[a].S; var pb = sc[b].S; var pc = sc[c].S;
        // Twice the signed screen area. The sign depends on the winding and is kept, because the
        // weights below are divided by it.
        float area = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
        if (MathF.Abs(area) < 1e-9f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.X, MathF.Min(pb.X, pc.X))));
        int x1 = Math.Min(_w - 1, (int)MathF.Ceiling(MathF.Max(pa.X, MathF.Max(pb.X, pc.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.Y, MathF.Min(pb.Y, pc.Y))));
        int y1 = Math.Min(_h - 1, (int)MathF.Ceiling(MathF.Max(pa.Y, MathF.Max(pb.Y, pc.Y))));
        float iza = 1f / sc[a].Z, izb = 1f / sc[b].Z, izc = 1f / sc[c].Z;
        var tex = mat.MainTexture;
        var col = mat.Color;
        var glow = mat.GetColor(ModelMaterials.Emission);
        bool hasGlow = mat.HasColor(ModelMaterials.Emission);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Dividing by the signed area makes the weights positive inside the triangle for
                // either winding, so back faces are drawn too. The three sum to 1, and a negative
                // one means the pixel centre lies outside.
                float wa = ((pb.X - p.X) * (pc.Y - p.Y) - (pb.Y - p.Y) * (pc.X - p.X)) / area;
                float wb = ((pc.X - p.X) * (pa.Y - p.Y) - (pc.Y - p.Y) * (pa.X - p.X)) / area;
                float wc = 1f - wa - wb;
                if (wa < 0 || wb < 0 || wc < 0) continue;
                // 1/z, unlike z, changes linearly across the screen. Halfway between corners at
                // depths 1 and 3, iz is 0.667 and z is 1.5, not 2.
                float iz = wa * iza + wb * izb + wc * izc;
                float z = 1f / iz;
                int i = y * _w + x;
                if (z >= _depth[i]) continue;
                // Weights corrected for perspective, again summing to 1. In the case of depths 1
                // and 3 they become 0.75 and 0.25, favouring the nearer corner.
                float ka = wa * iza * z, kb = wb * izb * z, kc = wc * izc * z;
                var albedo = new Vector3(col.R, col.G, col.B);
                if (tex != null)
                {
                    var t = uv[a] * ka + uv[b] * kb + uv[c] * kc;
                    var s = tex.Sample(t.X, t.Y);
                    albedo *= new Vector3(s.R, s.G, s.B);
                }
                Vector3 shade;
                if (mat.Shader == Material.Unlit) shade = albedo;
                else
                {
                    var nrm = Vector3.Normalize(wn[a] * ka + wn[b] * kb + wn[c] * kc);
                    var pos = wp[a] * ka + wp[b] * kb + wp[c] * kc;
                    // Turns the normal towards the eye, so the inside of an open shape is lit as a
                    // surface of its own.
                    if (Vector3.Dot(nrm, Eye - pos) < 0) nrm = -nrm;
                    var ambient = Vector3.Lerp(Ground, Sky, nrm.Y * 0.5f + 0.5f);
                    // Light reaches a little past the edge of shadow: the value is 1 facing the
                    // light, 0.23 side-on and 0 from a cosine of -0.3 downwards. Squaring it later
                    // softens the fade.
                    float wrap = Math.Clamp((Vector3.Dot(nrm, -LightDirection) + 0.3f) / 1.3f, 0f, 1f);
                    shade = albedo * (ambient + LightColor * wrap * wrap);
                    if (hasGlow) shade += new Vector3(glow.R, glow.G, glow.B) * glow.A;
                    // Each channel is left alone up to 0.78 and compressed above it, so highlights
                    // flatten gradually: 1.0 has an excess of 0.22, which shrinks to 0.148 and
                    // gives 0.928.
                    var over = Vector3.Max(shade - new Vector3(0.78f), Vector3.Zero);
                    shade = Vector3.Min(shade, new Vector3(0.78f)) + over / (Vector3.One + over * 2.2f);
                }
                _depth[i] = z;
                _color[i] = shade;
            }
    }

    /// <summary>The picture so far, bottom row first.</summary>
    public CpuTexture ToTexture()
    {
        var t = new CpuTexture(_w, _h);
        for (int y = 0; y < _h; y++)
            for (int x = 0; x < _w; x++)
            {
                var c = _color[y * _w + x];
                t.SetPixel(x, y, new Color(Math.Clamp(c.X, 0, 1), Math.Clamp(c.Y, 0, 1), Math.Clamp(c.Z, 0, 1)));
            }
        t.MarkChanged();
        return t;
    }

    /// <summary>Whether something was drawn at pixel (x, y) (bottom-left origin).</summary>
    public bool Covered(int x, int y) => !float.IsPositiveInfinity(_depth[y * _w + x]);
}
