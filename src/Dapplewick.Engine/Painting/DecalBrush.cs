using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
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
/// part's front is not mirrored. The shape masks by alpha × luminance.
/// </remarks>
public sealed class DecalBrush : Brush
{
    /// <summary>World size of the decal's side at scale 1.</summary>
    public const float UnitSize = 0.25f;

    private readonly StampImage _image = new();

    public BlendMode BlendMode { get; set; } = BlendMode.AlphaBlend(Vector4.One);

    /// <summary>Alpha blend with the given channel mask.</summary>
    public void SetAlphaBlend(Vector4 channels) => BlendMode = BlendMode.AlphaBlend(channels);

    /// <summary>Flow with the given kernel (texels) and channel mask, at the default coat rate.</summary>
    public void SetFlow(int kernel, Vector4 channels) => BlendMode = BlendMode.Flow(kernel, channels);

    /// <summary>The paint: a colour texture or pattern; null paints plain <see cref="Color"/>.</summary>
    public CpuTexture? Texture { get; set; }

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

        var image = _image.Get(Texture, Shape, Color);
        var shader = new Shader(stamp.Position, right / width, up / height, d, reach, image);
        var mode = BlendMode;
        bool flow = mode.Kind == DecalBlend.Flow;
        float strength = flow ? Math.Clamp(mode.FlowRate, 0f, 1f) : 1f;
        int smooth = flow ? mode.Kernel : 0;
        var textures = model.Textures;
        for (int i = 0; i < textures.Count; i++)
            StampRaster.Paint(ref shader, model, textures[i].Texture, registry, d, mode.Channels, strength, smooth, null);
    }

    private struct Shader : IStampShader
    {
        private readonly Vector3 _centre, _sAxis, _tAxis, _depthAxis;
        private readonly float _reach;
        private readonly Vector4[] _pixels;
        private readonly uint[] _packed;
        private readonly int _w, _h;
        // Decal coordinates of texel (x, y): s = S0 + x·Sx + y·Sy (0..1 across), t likewise, z the depth.
        private float _s0, _sx, _sy, _t0, _tx, _ty, _z0, _zx, _zy;

        public Shader(Vector3 centre, Vector3 sAxis, Vector3 tAxis, Vector3 depthAxis, float reach, StampImage image)
        {
            _centre = centre;
            _sAxis = sAxis;
            _tAxis = tAxis;
            _depthAxis = depthAxis;
            _reach = reach;
            _pixels = image.Pixels;
            _packed = image.Packed;
            _w = image.Width;
            _h = image.Height;
            _s0 = _sx = _sy = _t0 = _tx = _ty = _z0 = _zx = _zy = 0;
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
            footprint = TexelRect.FromBounds(minX, minY, maxX, maxY);
            return true;
        }

        public (int First, int Last) ShadeRow(int y, int xa, int xb, in PaintRow row)
        {
            float sr = _s0 + y * _sy, tr = _t0 + y * _ty, zr = _z0 + y * _zy;
            float lo = xa, hi = xb;
            if (!Clip(sr, _sx, 0f, 1f, ref lo, ref hi) || !Clip(tr, _tx, 0f, 1f, ref lo, ref hi) ||
                !Clip(zr, _zx, -_reach, _reach, ref lo, ref hi))
                return (0, -1);
            int first = (int)MathF.Ceiling(lo), last = (int)MathF.Floor(hi);
            float fx = (sr + first * _sx) * _w - 0.5f, fy = (tr + first * _tx) * _h - 0.5f;
            float stepX = _sx * _w, stepY = _tx * _h;
            int x = first;
            if (Avx2.IsSupported) x += SampleVectors(row, first - xa, last - first + 1, fx, fy, stepX, stepY);
            var pixels = new ReadOnlySpan<Vector4>(_pixels, 0, _w * _h);
            Span<float> w = row.W, r = row.R, g = row.G, b = row.B;
            fx += (x - first) * stepX;
            fy += (x - first) * stepY;
            for (; x <= last; x++, fx += stepX, fy += stepY)
            {
                var p = Texel.Sample(pixels, _w, _h, fx, fy);
                int i = x - xa;
                r[i] = p.X;
                g[i] = p.Y;
                b[i] = p.Z;
                w[i] = p.W;
            }
            return (first, last);
        }

        /// <summary>Bilinear samples of the packed picture, eight texels at a time (the four taps gathered); returns the texels done.</summary>
        private readonly unsafe int SampleVectors(in PaintRow row, int start, int count, float fx, float fy, float stepX, float stepY)
        {
            int done = 0;
            var lane = Vector256.Create(0f, 1f, 2f, 3f, 4f, 5f, 6f, 7f);
            var vsx = Vector256.Create(stepX);
            var vsy = Vector256.Create(stepY);
            var maxX = Vector256.Create(_w - 1);
            var maxY = Vector256.Create(_h - 1);
            var width = Vector256.Create(_w);
            var byteMask = Vector256.Create(0xFFu);
            var inv255 = Vector256.Create(1f / 255f);
            fixed (uint* image = _packed)
            fixed (float* wp = row.W)
            fixed (float* rp = row.R)
            fixed (float* gp = row.G)
            fixed (float* bp = row.B)
            {
                int* taps = (int*)image;
                for (; done + 8 <= count; done += 8)
                {
                    var k = lane + Vector256.Create((float)done);
                    var px = Vector256.Create(fx) + k * vsx;
                    var py = Vector256.Create(fy) + k * vsy;
                    var flx = Vector256.Floor(px);
                    var fly = Vector256.Floor(py);
                    var tx = px - flx;
                    var ty = py - fly;
                    var ix0 = Vector256.ConvertToInt32Native(flx);
                    var iy0 = Vector256.ConvertToInt32Native(fly);
                    var ix1 = Vector256.Min(Vector256.Max(ix0 + Vector256<int>.One, Vector256<int>.Zero), maxX);
                    var iy1 = Vector256.Min(Vector256.Max(iy0 + Vector256<int>.One, Vector256<int>.Zero), maxY) * width;
                    ix0 = Vector256.Min(Vector256.Max(ix0, Vector256<int>.Zero), maxX);
                    iy0 = Vector256.Min(Vector256.Max(iy0, Vector256<int>.Zero), maxY) * width;
                    var t00 = Avx2.GatherVector256(taps, iy0 + ix0, 4).AsUInt32();
                    var t10 = Avx2.GatherVector256(taps, iy0 + ix1, 4).AsUInt32();
                    var t01 = Avx2.GatherVector256(taps, iy1 + ix0, 4).AsUInt32();
                    var t11 = Avx2.GatherVector256(taps, iy1 + ix1, 4).AsUInt32();
                    int o = start + done;
                    (Lerp(t00, t10, t01, t11, 0, byteMask, tx, ty) * inv255).Store(rp + o);
                    (Lerp(t00, t10, t01, t11, 8, byteMask, tx, ty) * inv255).Store(gp + o);
                    (Lerp(t00, t10, t01, t11, 16, byteMask, tx, ty) * inv255).Store(bp + o);
                    (Lerp(t00, t10, t01, t11, 24, byteMask, tx, ty) * inv255).Store(wp + o);
                }
            }
            return done;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static Vector256<float> Lerp(Vector256<uint> t00, Vector256<uint> t10, Vector256<uint> t01, Vector256<uint> t11,
            int shift, Vector256<uint> byteMask, Vector256<float> tx, Vector256<float> ty)
        {
            var a = Byte(t00, shift, byteMask);
            var b = Byte(t10, shift, byteMask);
            var c = Byte(t01, shift, byteMask);
            var d = Byte(t11, shift, byteMask);
            var top = a + (b - a) * tx;
            var bottom = c + (d - c) * tx;
            return top + (bottom - top) * ty;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static Vector256<float> Byte(Vector256<uint> v, int shift, Vector256<uint> byteMask) =>
            Vector256.ConvertToSingle((Vector256.ShiftRightLogical(v, shift) & byteMask).AsInt32());

        // Narrows [lo, hi] to the x where v0 + x·dv lies in [min, max].
        private static bool Clip(float v0, float dv, float min, float max, ref float lo, ref float hi)
        {
            if (MathF.Abs(dv) < 1e-12f) return v0 >= min && v0 <= max && lo <= hi;
            float a = (min - v0) / dv, b = (max - v0) / dv;
            if (a > b) (a, b) = (b, a);
            lo = MathF.Max(lo, a);
            hi = MathF.Min(hi, b);
            return lo <= hi;
        }
    }

    /// <summary>
    /// The decal's picture ready to stamp: texture × tint × shape mask, premultiplied, as floats. Rebuilt only when the
    /// texture, the shape (or their pixels) or the tint change.
    /// </summary>
    internal sealed class StampImage
    {
        private CpuTexture? _texture, _shape;
        private int _textureVersion = -1, _shapeVersion = -1;
        private Color _color;
        private bool _built;

        public Vector4[] Pixels { get; private set; } = Array.Empty<Vector4>();
        /// <summary>The same picture as premultiplied RGBA bytes, for gathering.</summary>
        public uint[] Packed { get; private set; } = Array.Empty<uint>();
        public int Width { get; private set; }
        public int Height { get; private set; }

        public StampImage Get(CpuTexture? texture, CpuTexture? shape, Color color)
        {
            if (_built && texture == _texture && shape == _shape && color == _color &&
                (texture == null || texture.Version == _textureVersion) && (shape == null || shape.Version == _shapeVersion))
                return this;
            Build(texture, shape, color);
            return this;
        }

        private void Build(CpuTexture? texture, CpuTexture? shape, Color color)
        {
            _texture = texture; _shape = shape; _color = color; _built = true;
            _textureVersion = texture?.Version ?? -1;
            _shapeVersion = shape?.Version ?? -1;
            Width = texture?.Width ?? shape?.Width ?? 1;
            Height = texture?.Height ?? shape?.Height ?? 1;
            if (Pixels.Length < Width * Height)
            {
                Pixels = new Vector4[Width * Height];
                Packed = new uint[Width * Height];
            }
            var tint = color.ToVector4();
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    var c = texture != null ? Texel.Unpack(BitConverter.ToUInt32(texture.Pixels, (y * Width + x) * 4)) * (1f / 255f) : Vector4.One;
                    c *= tint;
                    if (shape != null)
                    {
                        var m = shape.Width == Width && shape.Height == Height
                            ? shape.GetPixel(x, y)
                            : shape.Sample((x + 0.5f) / Width, (y + 0.5f) / Height);
                        c.W *= m.A * (0.2126f * m.R + 0.7152f * m.G + 0.0722f * m.B);
                    }
                    var pm = new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                    Pixels[y * Width + x] = pm;
                    Packed[y * Width + x] = Texel.Pack(pm * 255f);
                }
        }
    }
}
