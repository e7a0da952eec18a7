using System.Numerics;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Engine.Painting;

/// <summary>How a decal's paint meets the canvas.</summary>
public enum DecalBlend
{
    /// <summary>Source over destination: each stamp moves the texels toward the paint by its alpha, never past it.</summary>
    AlphaBlend,
    /// <summary>Thin coats: each stamp lays on <see cref="BlendMode.FlowRate"/> of its alpha, so paint builds up where the tool rests or passes again.</summary>
    Flow,
}

/// <summary>
/// A decal's blend: alpha blend or flow, the channel mask (how much each of R, G, B, A takes paint, 0..1) and, for
/// flow, the kernel: the radius in texels over which each coat's edge is smoothed (a box filter), and the coat's rate.
/// </summary>
public readonly record struct BlendMode(DecalBlend Kind, Vector4 Channels, int Kernel = 0, float FlowRate = 0.25f)
{
    public static BlendMode AlphaBlend(Vector4 channels) => new(DecalBlend.AlphaBlend, channels);

    public static BlendMode Flow(int kernel, Vector4 channels, float rate = 0.25f)
    {
        if (kernel < 0) throw new ArgumentOutOfRangeException(nameof(kernel), $"A flow kernel is a radius in texels, 0 or more, not {kernel}.");
        return new BlendMode(DecalBlend.Flow, channels, kernel, rate);
    }
}

/// <summary>
/// Stamps a picture along the stroke: the paint <see cref="Texture"/> (or plain colour) tinted by <see cref="Color"/>,
/// cut by the optional <see cref="Shape"/>, projected along the stamp's direction onto every part on its layer mask
/// within its depth. Over a stencil it paints the stencil layer and the sticker beneath it, and the sticker takes
/// paint only where the stencil is open (see <see cref="PaintableModel.Occluder"/>).
/// </summary>
/// <remarks>
/// Footprint: a rectangle <see cref="UnitSize"/> × Scale.X wide and <see cref="UnitSize"/> × Scale.Y tall in world
/// units (0.25 × 0.25 at scale 1), centred on the stamp, across the projection axis, reaching
/// <see cref="Depth"/> × Scale.Z along it on both sides of the stamp point. The picture's top points along the
/// stamp's up (the stroke painter's forward axis) turned by <see cref="Angle"/> degrees, counter-clockwise as seen
/// looking along the projection; its u axis runs to the right of that view, so a decal projected straight onto a
/// part's front is not mirrored. The shape masks by alpha × luminance. Each stamp lands centred on the canvas texel
/// nearest to the stamp point (within half a texel of it), which lets stamps of one placement share one picture.
/// With <see cref="TileTexture"/> the texture is a pattern lying in the canvas's own texels instead: the stamp only
/// decides where and how strongly, and every texel takes the pattern's colour at its own position.
/// </remarks>
public sealed class DecalBrush : Brush
{
    /// <summary>World size of the decal's side at scale 1.</summary>
    public const float UnitSize = 0.25f;

    private readonly DecalPicture _picture = new();
    private readonly PlacedPictures _placements = new();

    public BlendMode BlendMode { get; set; } = BlendMode.AlphaBlend(Vector4.One);

    /// <summary>Alpha blend with the given channel mask.</summary>
    public void SetAlphaBlend(Vector4 channels) => BlendMode = BlendMode.AlphaBlend(channels);

    /// <summary>Flow with the given kernel (texels) and channel mask, at the default coat rate.</summary>
    public void SetFlow(int kernel, Vector4 channels) => BlendMode = BlendMode.Flow(kernel, channels);

    /// <summary>The paint: a colour texture or pattern; null paints plain <see cref="Color"/>.</summary>
    public CpuTexture? Texture { get; set; }

    /// <summary>
    /// Lay <see cref="Texture"/> down as a pattern in the canvas's own space: texel (x, y) of a canvas takes the
    /// texture's texel (x mod width, y mod height), tinted by <see cref="Color"/>, so a stroke shows the pattern
    /// itself, one pattern texel to a canvas texel, wherever it passes. Off: the whole texture is stretched over
    /// each stamp.
    /// </summary>
    public bool TileTexture { get; set; }

    /// <summary>Cuts the stamp: its alpha × luminance is the stamp's strength; null for the full rectangle.</summary>
    public CpuTexture? Shape { get; set; }

    /// <summary>Tint of the paint (multiplies the texture).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Size of the footprint in <see cref="UnitSize"/> units (x across, y up, z the depth's factor).</summary>
    public Vector3 Scale { get; set; } = Vector3.One;

    /// <summary>Turn of the stamp about the projection axis, degrees.</summary>
    public float Angle { get; set; }

    /// <summary>How far, in world units at Scale.Z = 1, the decal reaches along the projection on each side of the stamp point.</summary>
    public float Depth { get; set; } = 0.1f;

    internal override void PaintModel(in PaintStamp stamp, PaintableModel model, PaintRegistry registry)
    {
        float width = UnitSize * Scale.X, height = UnitSize * Scale.Y, reach = Depth * MathF.Abs(Scale.Z);
        if (MathF.Abs(width) < 1e-9f || MathF.Abs(height) < 1e-9f || reach < 0f) return;

        var d = stamp.Direction;
        var up0 = stamp.Up;
        var right0 = Vector3.Cross(up0, d);
        float rad = Angle * (MathF.PI / 180f);
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        var right = right0 * cos + up0 * sin;
        var up = up0 * cos - right0 * sin;

        // Cheap rejection: the part's box against the decal's bounding sphere.
        model.GetWorldBounds(out var min, out var max);
        float boundR = 0.5f * MathF.Sqrt(width * width + height * height) + reach;
        if (Vector3.DistanceSquared(Vector3.Clamp(stamp.Position, min, max), stamp.Position) > boundR * boundR) return;

        var pattern = TileTexture ? Texture : null;
        var picture = _picture.Get(pattern != null ? null : Texture, Shape, Color);
        if (picture.IsClear) return; // a clear coat paints nothing
        // A picture of one colour paints only its alpha; a pattern brings its colours from the canvas's own texels.
        var uniform = pattern == null ? picture.UniformColour : null;
        bool pictureColour = pattern == null && uniform == null;
        var tint = Color.ToVector4();
        var source = pattern != null ? PaintSource.Tiled(pattern, new Vector3(tint.X, tint.Y, tint.Z))
            : uniform is { } one ? PaintSource.Uniform(one) : PaintSource.Planes;
        var mode = BlendMode;
        bool flow = mode.Kind == DecalBlend.Flow;
        float strength = flow ? Math.Clamp(mode.FlowRate, 0f, 1f) : 1f;
        int smooth = flow ? mode.Kernel : 0;
        var textures = model.Textures;
        for (int i = 0; i < textures.Count; i++)
        {
            var canvas = textures[i].Texture;
            var shader = new Shader(stamp.Position, right / width, up / height, d, reach, picture, _placements, pictureColour);
            StampRaster.Paint(ref shader, model, canvas, registry, d, mode.Channels, strength, smooth, source);
        }
    }

    private struct Shader : IStampShader
    {
        private readonly Vector3 _centre, _sAxis, _tAxis, _depthAxis;
        private readonly float _reach;
        private readonly DecalPicture _picture;
        private readonly PlacedPictures _placements;
        private readonly bool _pictureColour;
        // Decal coordinates of texel (x, y): s = S0 + x·Sx + y·Sy (0..1 across), t likewise, z the depth.
        private float _s0, _sx, _sy, _t0, _tx, _ty, _z0, _zx, _zy;
        // The placed picture of this triangle and the texel its centre lands on, or null to sample texel by texel.
        private PlacedPicture? _placed;
        private int _cx, _cy;

        public Shader(Vector3 centre, Vector3 sAxis, Vector3 tAxis, Vector3 depthAxis, float reach, DecalPicture picture,
            PlacedPictures placements, bool pictureColour)
        {
            _centre = centre;
            _sAxis = sAxis;
            _tAxis = tAxis;
            _depthAxis = depthAxis;
            _reach = reach;
            _picture = picture;
            _placements = placements;
            _pictureColour = pictureColour;
            _s0 = _sx = _sy = _t0 = _tx = _ty = _z0 = _zx = _zy = 0;
            _placed = null;
            _cx = _cy = 0;
        }

        public bool BeginTriangle(in TexelMap map, out TexelRect footprint)
        {
            footprint = default;
            var rel = map.Base - _centre;
            _s0 = Vector3.Dot(rel, _sAxis) + 0.5f; _sx = Vector3.Dot(map.Ax, _sAxis); _sy = Vector3.Dot(map.Ay, _sAxis);
            _t0 = Vector3.Dot(rel, _tAxis) + 0.5f; _tx = Vector3.Dot(map.Ax, _tAxis); _ty = Vector3.Dot(map.Ay, _tAxis);
            _z0 = Vector3.Dot(rel, _depthAxis); _zx = Vector3.Dot(map.Ax, _depthAxis); _zy = Vector3.Dot(map.Ay, _depthAxis);
            float det = _sx * _ty - _sy * _tx;
            if (MathF.Abs(det) < 1e-12f) return false; // the surface is edge-on to the projection
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            int outNear = 0, outFar = 0;
            for (int k = 0; k < 4; k++)
            {
                float ds = (k & 1) - _s0, dt = (k >> 1) - _t0;
                float x = (_ty * ds - _sy * dt) / det, y = (-_tx * ds + _sx * dt) / det;
                minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
                minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
                float z = _z0 + x * _zx + y * _zy;
                if (z < -_reach) outNear++;
                else if (z > _reach) outFar++;
            }
            if (outNear == 4 || outFar == 4) return false; // the surface lies beyond the decal's depth here
            _placed = null;
            if (outNear == 0 && outFar == 0)
            {
                // The whole picture lies within the depth: stamp the placed picture, centred on the nearest texel.
                float ds = 0.5f - _s0, dt = 0.5f - _t0;
                _cx = (int)MathF.Round((_ty * ds - _sy * dt) / det);
                _cy = (int)MathF.Round((-_tx * ds + _sx * dt) / det);
                if (Math.Abs(_cx) < 1 << 24 && Math.Abs(_cy) < 1 << 24)
                {
                    var placed = _placements.Get(_picture, _pictureColour, _sx, _sy, _tx, _ty, det);
                    _placed = placed;
                    footprint = new TexelRect
                    {
                        X0 = _cx + placed.X0, Y0 = _cy + placed.Y0,
                        X1 = _cx + placed.X0 + placed.Width - 1, Y1 = _cy + placed.Y0 + placed.Height - 1,
                    };
                    return true;
                }
            }
            footprint = TexelRect.FromBounds(minX, minY, maxX, maxY);
            return true;
        }

        public (int First, int Last) ShadeRow(int y, int xa, int xb, in PaintRow row)
        {
            int first, last;
            if (_placed is { } placed)
            {
                int r = y - _cy - placed.Y0;
                if (r < 0 || r >= placed.Height) return (0, -1);
                first = Math.Max(xa, _cx + placed.First[r]);
                last = Math.Min(xb, _cx + placed.Last[r]);
                if (last < first) return (0, -1);
                int from = placed.Start[r] + (first - _cx - placed.First[r]), count = last - first + 1, to = first - xa;
                placed.W.AsSpan(from, count).CopyTo(row.W.Slice(to));
                if (_pictureColour)
                {
                    placed.R.AsSpan(from, count).CopyTo(row.R.Slice(to));
                    placed.G.AsSpan(from, count).CopyTo(row.G.Slice(to));
                    placed.B.AsSpan(from, count).CopyTo(row.B.Slice(to));
                }
            }
            else
            {
                float sr = _s0 + y * _sy, tr = _t0 + y * _ty, zr = _z0 + y * _zy;
                float lo = xa, hi = xb;
                if (!PictureSampler.Clip(sr, _sx, 0f, 1f, ref lo, ref hi) || !PictureSampler.Clip(tr, _tx, 0f, 1f, ref lo, ref hi) ||
                    !PictureSampler.Clip(zr, _zx, -_reach, _reach, ref lo, ref hi))
                    return (0, -1);
                first = (int)MathF.Ceiling(lo);
                last = (int)MathF.Floor(hi);
                if (last < first) return (0, -1);
                float fx = (sr + first * _sx) * _picture.Width - 0.5f, fy = (tr + first * _tx) * _picture.Height - 0.5f;
                var target = row.Slice(first - xa, last - first + 1);
                PictureSampler.Row(_picture, _pictureColour ? target : new PaintRow(target.W, default, default, default),
                    fx, fy, _sx * _picture.Width, _tx * _picture.Height);
            }
            return (first, last);
        }
    }
}
