using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Engine.Painting;

/// <summary>
/// Where texel (x, y) of one triangle on one canvas lies in the world: World(x, y) = Base + x · Ax + y · Ay, for the
/// texel's centre. Texel-space corners V0..V2 are the triangle's texture coordinates in texel units (x + 0.5 = u · width).
/// </summary>
internal readonly struct TexelMap
{
    public readonly Vector3 Base, Ax, Ay;
    public readonly Vector2 V0, V1, V2;

    public TexelMap(in PaintTriangle t, in Matrix4x4 toWorld, int width, int height)
    {
        var ow = Vector3.Transform(t.Origin, toWorld);
        Ax = Vector3.TransformNormal(t.Du, toWorld) / width;
        Ay = Vector3.TransformNormal(t.Dv, toWorld) / height;
        Base = ow + 0.5f * Ax + 0.5f * Ay;
        var size = new Vector2(width, height);
        var half = new Vector2(0.5f);
        V0 = t.Uv0 * size - half;
        V1 = t.Uv1 * size - half;
        V2 = t.Uv2 * size - half;
    }

    public Vector3 World(float x, float y) => Base + x * Ax + y * Ay;
}

/// <summary>An inclusive rectangle of texels.</summary>
internal struct TexelRect
{
    public int X0, Y0, X1, Y1;

    public static TexelRect Empty => new() { X0 = int.MaxValue, Y0 = int.MaxValue, X1 = int.MinValue, Y1 = int.MinValue };
    public readonly bool IsEmpty => X1 < X0 || Y1 < Y0;
    public readonly int Width => X1 - X0 + 1;
    public readonly int Height => Y1 - Y0 + 1;

    public static TexelRect FromBounds(float minX, float minY, float maxX, float maxY) => new()
    {
        X0 = (int)MathF.Max(-1e9f, MathF.Floor(minX)),
        Y0 = (int)MathF.Max(-1e9f, MathF.Floor(minY)),
        X1 = (int)MathF.Min(1e9f, MathF.Ceiling(maxX)),
        Y1 = (int)MathF.Min(1e9f, MathF.Ceiling(maxY)),
    };

    public readonly TexelRect Intersect(in TexelRect o) => new()
    { X0 = Math.Max(X0, o.X0), Y0 = Math.Max(Y0, o.Y0), X1 = Math.Min(X1, o.X1), Y1 = Math.Min(Y1, o.Y1) };

    public readonly TexelRect Union(in TexelRect o) => new()
    { X0 = Math.Min(X0, o.X0), Y0 = Math.Min(Y0, o.Y0), X1 = Math.Max(X1, o.X1), Y1 = Math.Max(Y1, o.Y1) };

    public readonly TexelRect Grow(int by) => new() { X0 = X0 - by, Y0 = Y0 - by, X1 = X1 + by, Y1 = Y1 + by };
}

/// <summary>Where a stamp's colour comes from.</summary>
internal enum PaintSourceKind
{
    /// <summary>One straight colour; the shader writes only the paint's strength.</summary>
    Uniform,
    /// <summary>The shader writes premultiplied colour planes beside the strength.</summary>
    Planes,
    /// <summary>A pattern lying in the canvas's own texels: texel (x, y) takes the pattern's texel (x mod width, y mod height), tinted; the shader writes only the strength.</summary>
    Pattern,
}

/// <summary>A stamp's colour: see <see cref="PaintSourceKind"/>.</summary>
internal readonly record struct PaintSource(PaintSourceKind Kind, Vector3 Colour, CpuTexture? Pattern = null)
{
    public static PaintSource Uniform(Vector3 colour) => new(PaintSourceKind.Uniform, colour);
    public static readonly PaintSource Planes = new(PaintSourceKind.Planes, Vector3.One);
    public static PaintSource Tiled(CpuTexture pattern, Vector3 tint) => new(PaintSourceKind.Pattern, tint, pattern);
}

/// <summary>
/// One row of a stamp's paint, in planes: W is the paint's alpha (its strength at the texel); R, G, B the
/// premultiplied colour (rgb · alpha), empty when the brush paints one uniform colour.
/// </summary>
internal readonly ref struct PaintRow
{
    public readonly Span<float> W, R, G, B;

    public PaintRow(Span<float> w, Span<float> r, Span<float> g, Span<float> b)
    {
        W = w; R = r; G = g; B = b;
    }

    public bool HasColour => !R.IsEmpty;

    public PaintRow Slice(int start, int length) => HasColour
        ? new PaintRow(W.Slice(start, length), R.Slice(start, length), G.Slice(start, length), B.Slice(start, length))
        : new PaintRow(W.Slice(start, length), default, default, default);
}

/// <summary>
/// What a brush paints at each texel: set up per triangle (returning the texels its footprint may cover on that
/// triangle's plane), then asked for its paint along one row.
/// </summary>
internal interface IStampShader
{
    bool BeginTriangle(in TexelMap map, out TexelRect footprint);

    /// <summary>Writes paint into row[x - xa] for the texels of xa..xb it covers; returns the covered range (empty when last &lt; first).</summary>
    (int First, int Last) ShadeRow(int y, int xa, int xb, in PaintRow row);
}

/// <summary>
/// The painting core shared by the brushes: rasterises a stamp over the triangles of one part in texture space,
/// holds it back under the part's occluder, optionally smooths it, and blends it into the canvas. Work is bounded by
/// the stamp's rectangle in texels; nothing is allocated. The blend runs on whole SIMD vectors of texels.
/// </summary>
internal static class StampRaster
{
    private const float EdgeSlack = 1e-3f; // texels: shared edges are covered by both triangles (same paint)

    /// <param name="source">Where the colour comes from: one colour or a pattern (the shader writes only W), or the shader's own colour planes.</param>
    public static void Paint<TShader>(ref TShader shader, PaintableModel model, CpuTexture canvas, PaintRegistry registry,
        Vector3 direction, Vector4 channels, float strength, int smoothRadius, in PaintSource source) where TShader : struct, IStampShader
    {
        var data = model.PaintData;
        if (data == null || strength <= 0f) return;
        int w = canvas.Width, h = canvas.Height;
        var toWorld = model.LocalToWorld;
        var whole = new TexelRect { X0 = 0, Y0 = 0, X1 = w - 1, Y1 = h - 1 };
        var tris = data.Triangles;
        // A quad covering the whole texture is painted as one piece: every texel is on it.
        bool allTexels = data.CoversWholeTexture;
        int pieces = allTexels ? 1 : tris.Length;

        var union = TexelRect.Empty;
        for (int i = 0; i < pieces; i++)
        {
            var map = new TexelMap(tris[i], toWorld, w, h);
            if (!shader.BeginTriangle(map, out var fp)) continue;
            var r = allTexels ? fp.Intersect(whole) : fp.Intersect(TriangleBounds(map)).Intersect(whole);
            if (!r.IsEmpty) union = union.Union(r);
        }
        if (union.IsEmpty) return;
        var area = union.Grow(smoothRadius).Intersect(whole);
        int aw = area.Width, n = aw * area.Height;
        bool colour = source.Kind == PaintSourceKind.Planes;
        var planes = registry.PaintPlanes(n, colour ? 4 : 1);
        var paint = colour
            ? new PaintRow(planes.Slice(0, n), planes.Slice(n, n), planes.Slice(2 * n, n), planes.Slice(3 * n, n))
            : new PaintRow(planes.Slice(0, n), default, default, default);

        var occluder = model.UsableOccluder;
        var occ = occluder != null ? new OccluderView(occluder, direction) : default;

        for (int i = 0; i < pieces; i++)
        {
            var map = new TexelMap(tris[i], toWorld, w, h);
            if (!shader.BeginTriangle(map, out var fp)) continue;
            var r = allTexels ? fp.Intersect(union) : fp.Intersect(TriangleBounds(map)).Intersect(union);
            if (r.IsEmpty) continue;
            var edges = allTexels ? default : new TriangleEdges(map);
            bool occlude = occluder != null && occ.Prepare(map);
            for (int y = r.Y0; y <= r.Y1; y++)
            {
                int xa = r.X0, xb = r.X1;
                if (!allTexels && !edges.Span(y, r.X0, r.X1, out xa, out xb)) continue;
                var row = paint.Slice((y - area.Y0) * aw + (xa - area.X0), xb - xa + 1);
                var (first, last) = shader.ShadeRow(y, xa, xb, row);
                if (occlude && last >= first) occ.Apply(row.Slice(first - xa, last - first + 1), first, y);
            }
        }

        if (smoothRadius > 0)
        {
            var scratch = registry.BlurPlane(BoxFilter.ScratchLength(aw, area.Height, smoothRadius));
            BoxFilter.Apply(paint.W, aw, area.Height, smoothRadius, scratch);
            if (colour)
            {
                BoxFilter.Apply(paint.R, aw, area.Height, smoothRadius, scratch);
                BoxFilter.Apply(paint.G, aw, area.Height, smoothRadius, scratch);
                BoxFilter.Apply(paint.B, aw, area.Height, smoothRadius, scratch);
            }
        }
        var pixels = MemoryMarshal.Cast<byte, uint>(canvas.Pixels.AsSpan());
        var blend = new Blender(channels, strength, source);
        for (int y = area.Y0; y <= area.Y1; y++)
            blend.Row(pixels.Slice(y * w + area.X0, aw), paint.Slice((y - area.Y0) * aw, aw), area.X0, y);
        canvas.MarkChanged();
    }

    private static TexelRect TriangleBounds(in TexelMap m) => TexelRect.FromBounds(
        MathF.Min(m.V0.X, MathF.Min(m.V1.X, m.V2.X)), MathF.Min(m.V0.Y, MathF.Min(m.V1.Y, m.V2.Y)),
        MathF.Max(m.V0.X, MathF.Max(m.V1.X, m.V2.X)), MathF.Max(m.V0.Y, MathF.Max(m.V1.Y, m.V2.Y)));

    /// <summary>The texels of a row inside a triangle, from its three edge functions.</summary>
    private readonly struct TriangleEdges
    {
        private readonly Vector2 _a0, _a1, _a2, _d0, _d1, _d2;
        private readonly float _s0, _s1, _s2;

        public TriangleEdges(in TexelMap m)
        {
            Vector2 v0 = m.V0, v1 = m.V1, v2 = m.V2;
            var e1 = v1 - v0;
            var e2 = v2 - v0;
            if (e1.X * e2.Y - e1.Y * e2.X < 0) (v1, v2) = (v2, v1); // counter-clockwise in texel space
            _a0 = v0; _d0 = v1 - v0;
            _a1 = v1; _d1 = v2 - v1;
            _a2 = v2; _d2 = v0 - v2;
            _s0 = EdgeSlack * _d0.Length();
            _s1 = EdgeSlack * _d1.Length();
            _s2 = EdgeSlack * _d2.Length();
        }

        public bool Span(int y, int minX, int maxX, out int xa, out int xb)
        {
            float lo = minX, hi = maxX;
            if (!Edge(_a0, _d0, _s0, y, ref lo, ref hi) || !Edge(_a1, _d1, _s1, y, ref lo, ref hi) || !Edge(_a2, _d2, _s2, y, ref lo, ref hi))
            {
                xa = xb = 0;
                return false;
            }
            xa = (int)MathF.Ceiling(lo);
            xb = (int)MathF.Floor(hi);
            return xb >= xa;
        }

        // Inside: d.X * (y - a.Y) - d.Y * (x - a.X) >= -slack, a half-plane bounding x on this row.
        private static bool Edge(Vector2 a, Vector2 d, float slack, int y, ref float lo, ref float hi)
        {
            float alpha = d.X * (y - a.Y) + d.Y * a.X + slack;
            float beta = d.Y;
            if (beta > 0) hi = MathF.Min(hi, alpha / beta);
            else if (beta < 0) lo = MathF.Max(lo, alpha / beta);
            else if (alpha < 0) return false;
            return lo <= hi;
        }
    }

    /// <summary>
    /// Blends paint into a canvas row: source over destination for the channels on the mask (each channel moves
    /// toward the paint by its mask weight), the canvas keeping straight (not premultiplied) colour. With paint alpha
    /// a and canvas alpha d: alpha' = d + m.a · a · (1 − d); colour' = c + m.c · (paint·a − a·c) / lerp(1, alpha', m.a).
    /// </summary>
    private readonly struct Blender
    {
        private readonly Vector4 _mask;
        private readonly float _strength;
        private readonly Vector3 _colour;
        private readonly CpuTexture? _pattern;

        public Blender(Vector4 mask, float strength, in PaintSource source)
        {
            _mask = mask;
            _strength = strength;
            _colour = source.Colour;
            _pattern = source.Kind == PaintSourceKind.Pattern ? source.Pattern : null;
        }

        /// <summary>Blends paint into the canvas row that starts at texel (x0, y).</summary>
        public void Row(Span<uint> dst, in PaintRow paint, int x0, int y)
        {
            if (_pattern is { } pattern)
            {
                // The pattern's row under this canvas row, taken in runs that do not cross the tile's edge.
                int pw = pattern.Width;
                var line = MemoryMarshal.Cast<byte, uint>(pattern.Pixels.AsSpan()).Slice(Wrap(y, pattern.Height) * pw, pw);
                int px = Wrap(x0, pw);
                for (int i = 0; i < dst.Length;)
                {
                    int run = Math.Min(dst.Length - i, pw - px);
                    Run(dst.Slice(i, run), paint.Slice(i, run), line.Slice(px, run));
                    i += run;
                    px = 0;
                }
                return;
            }
            Run(dst, paint, default);
        }

        /// <summary>v mod size, in 0 .. size − 1 (a mask when the size is a power of two).</summary>
        private static int Wrap(int v, int size) => (size & (size - 1)) == 0 ? v & (size - 1) : ((v % size) + size) % size;

        private void Run(Span<uint> dst, in PaintRow paint, ReadOnlySpan<uint> pattern)
        {
            int done = Vector.IsHardwareAccelerated && Vector<float>.Count >= 4 ? Vectors(dst, paint, pattern) : 0;
            for (int k = done; k < dst.Length; k++) Scalar(ref dst[k], paint, k, pattern);
        }

        /// <summary>Blends the row's whole vectors of texels; returns how many texels that was.</summary>
        private int Vectors(Span<uint> dst, in PaintRow paint, ReadOnlySpan<uint> pattern)
        {
            int i = 0;
            {
                // Colours are worked in 0..255, alpha in 0..1.
                int count = Vector<float>.Count;
                var k = new Vector<float>(_strength);
                var k255 = new Vector<float>(_strength * 255f);
                var ma = new Vector<float>(_mask.W);
                var mr = new Vector<float>(_mask.X);
                var mg = new Vector<float>(_mask.Y);
                var mb = new Vector<float>(_mask.Z);
                var cr = new Vector<float>(_colour.X * 255f);
                var cg = new Vector<float>(_colour.Y * 255f);
                var cb = new Vector<float>(_colour.Z * 255f);
                var one = Vector<float>.One;
                var inv255 = new Vector<float>(1f / 255f);
                var byteMask = new Vector<uint>(0xFF);
                var opaque = new Vector<uint>(0xFF000000u);
                bool fullAlpha = _mask.W == 1f;
                ref uint d0 = ref MemoryMarshal.GetReference(dst);
                ref float w0 = ref MemoryMarshal.GetReference(paint.W);
                for (; i + count <= dst.Length; i += count)
                {
                    var a = Vector.LoadUnsafe(ref w0, (nuint)i);
                    if (Vector.LessThanOrEqualAll(a, Vector<float>.Zero)) continue;
                    a *= k;
                    var px = Vector.LoadUnsafe(ref d0, (nuint)i);
                    var dr = Channel(px, 0, byteMask);
                    var dg = Channel(px, 8, byteMask);
                    var db = Channel(px, 16, byteMask);
                    Vector<float> pr, pg, pb;
                    if (!pattern.IsEmpty)
                    {
                        // The pattern's texels here: their alpha thins the paint, their colour is the paint's.
                        var p = Vector.LoadUnsafe(ref MemoryMarshal.GetReference(pattern), (nuint)i);
                        a *= Vector.ConvertToSingle(Vector.AsVectorInt32(Vector.ShiftRightLogical(p, 24))) * inv255;
                        pr = a * cr * Channel(p, 0, byteMask) * inv255;
                        pg = a * cg * Channel(p, 8, byteMask) * inv255;
                        pb = a * cb * Channel(p, 16, byteMask) * inv255;
                    }
                    else if (paint.HasColour)
                    {
                        pr = Vector.LoadUnsafe(ref MemoryMarshal.GetReference(paint.R), (nuint)i) * k255;
                        pg = Vector.LoadUnsafe(ref MemoryMarshal.GetReference(paint.G), (nuint)i) * k255;
                        pb = Vector.LoadUnsafe(ref MemoryMarshal.GetReference(paint.B), (nuint)i) * k255;
                    }
                    else
                    {
                        pr = a * cr;
                        pg = a * cg;
                        pb = a * cb;
                    }
                    Vector<float> r, g, b;
                    Vector<uint> outAlpha;
                    if (fullAlpha && Vector.GreaterThanOrEqualAll(px, opaque))
                    {
                        // An opaque canvas stays opaque: plain source over, no division.
                        r = dr + mr * (pr - a * dr);
                        g = dg + mg * (pg - a * dg);
                        b = db + mb * (pb - a * db);
                        outAlpha = opaque;
                    }
                    else
                    {
                        var da = Vector.ConvertToSingle(Vector.AsVectorInt32(Vector.ShiftRightLogical(px, 24))) * inv255;
                        var outA = da + ma * a * (one - da);
                        var invD = one / Vector.MaxNative(one + ma * (outA - one), new Vector<float>(1e-6f));
                        r = dr + mr * (pr - a * dr) * invD;
                        g = dg + mg * (pg - a * dg) * invD;
                        b = db + mb * (pb - a * db) * invD;
                        outAlpha = ToByte(outA * new Vector<float>(255f)) << 24;
                    }
                    var packed = ToByte(r) | (ToByte(g) << 8) | (ToByte(b) << 16) | outAlpha;
                    packed.StoreUnsafe(ref d0, (nuint)i);
                }
            }
            return i;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static Vector<float> Channel(Vector<uint> px, int shift, Vector<uint> byteMask) =>
            Vector.ConvertToSingle(Vector.AsVectorInt32(Vector.ShiftRightLogical(px, shift) & byteMask));

        /// <summary>0..255 floats to bytes, rounded and clamped.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static Vector<uint> ToByte(Vector<float> v) =>
            Vector.AsVectorUInt32(Vector.ConvertToInt32Native(Vector.MinNative(Vector.MaxNative(v + new Vector<float>(0.5f), Vector<float>.Zero), new Vector<float>(255.49f))));

        private void Scalar(ref uint dst, in PaintRow paint, int i, ReadOnlySpan<uint> pattern)
        {
            float a = paint.W[i];
            if (a <= 0f) return;
            a *= _strength;
            Vector3 p;
            if (!pattern.IsEmpty)
            {
                var t = Texel.Unpack(pattern[i]) * (1f / 255f);
                a *= t.W;
                p = new Vector3(t.X, t.Y, t.Z) * _colour * a;
            }
            else p = paint.HasColour ? new Vector3(paint.R[i], paint.G[i], paint.B[i]) * _strength : _colour * a;
            var d = Texel.Unpack(dst) * (1f / 255f);
            float outA = d.W + _mask.W * a * (1f - d.W);
            float invD = 1f / MathF.Max(1f + _mask.W * (outA - 1f), 1e-6f);
            var c = new Vector3(d.X, d.Y, d.Z);
            c += new Vector3(_mask.X, _mask.Y, _mask.Z) * (p - a * c) * invD;
            dst = Texel.Pack(new Vector4(c, outA) * 255f);
        }
    }

    /// <summary>
    /// The occluder of a part as seen along the stamp's direction: for each texel of the part, where the line
    /// through it meets the occluder, and how much the occluder's mask lets through there (1 − alpha).
    /// </summary>
    private struct OccluderView
    {
        private readonly byte[] _mask;
        private readonly int _mw, _mh;
        private readonly Vector3 _origin, _du, _dv, _normal, _dir;
        private readonly float _g00, _g01, _g11;
        // Mask texel coordinates of the part's texel (x, y): m = M0 + x · Mx + y · My.
        private Vector2 _m0, _mx, _my;
        // Aligned: the mask texel of part texel (x, y) is exactly (x + _ox, y + _oy).
        private bool _aligned;
        private int _ox, _oy;

        public OccluderView(PaintableModel occluder, Vector3 direction)
        {
            _dir = direction;
            var mask = occluder.OcclusionMask!;
            _mask = mask.Pixels;
            _mw = mask.Width;
            _mh = mask.Height;
            var t = occluder.PaintData!.Triangles[0];
            var m = occluder.LocalToWorld;
            _origin = Vector3.Transform(t.Origin, m);
            _du = Vector3.TransformNormal(t.Du, m);
            _dv = Vector3.TransformNormal(t.Dv, m);
            _normal = Vector3.Normalize(Vector3.Cross(_du, _dv));
            float a = Vector3.Dot(_du, _du), b = Vector3.Dot(_du, _dv), c = Vector3.Dot(_dv, _dv);
            float det = a * c - b * b;
            _g00 = c / det; _g01 = -b / det; _g11 = a / det;
            _m0 = _mx = _my = default;
            _aligned = false;
            _ox = _oy = 0;
        }

        /// <summary>Sets up one triangle of the part; false when the occluder does not lie before it along the stamp.</summary>
        public bool Prepare(in TexelMap map)
        {
            float facing = Vector3.Dot(_dir, _normal);
            if (MathF.Abs(facing) < 1e-6f) return false;
            // Depth of the part behind the occluder along the stamp, at the triangle's corners: the occluder must be in front.
            float d0 = Vector3.Dot(map.World(map.V0.X, map.V0.Y) - _origin, _normal) / facing;
            float d1 = Vector3.Dot(map.World(map.V1.X, map.V1.Y) - _origin, _normal) / facing;
            float d2 = Vector3.Dot(map.World(map.V2.X, map.V2.Y) - _origin, _normal) / facing;
            if (d0 <= 0 && d1 <= 0 && d2 <= 0) return false;
            _m0 = MaskCoord(map.Base, facing);
            _mx = MaskStep(map.Ax, facing);
            _my = MaskStep(map.Ay, facing);
            // Lying straight over the part, texel on texel (a stencil film over its sticker): read the mask directly.
            const float StepTolerance = 1e-5f, OffsetTolerance = 1e-3f;
            _aligned = MathF.Abs(_mx.X - 1f) < StepTolerance && MathF.Abs(_mx.Y) < StepTolerance &&
                       MathF.Abs(_my.X) < StepTolerance && MathF.Abs(_my.Y - 1f) < StepTolerance &&
                       MathF.Abs(_m0.X - MathF.Round(_m0.X)) < OffsetTolerance && MathF.Abs(_m0.Y - MathF.Round(_m0.Y)) < OffsetTolerance &&
                       MathF.Abs(_m0.X) < 1 << 24 && MathF.Abs(_m0.Y) < 1 << 24;
            _ox = _aligned ? (int)MathF.Round(_m0.X) : 0;
            _oy = _aligned ? (int)MathF.Round(_m0.Y) : 0;
            return true;
        }

        /// <summary>How far the mask coordinate moves for a step <paramref name="v"/> across the part (the linear part of <see cref="MaskCoord"/>).</summary>
        private readonly Vector2 MaskStep(Vector3 v, float facing)
        {
            var along = v - _dir * (Vector3.Dot(v, _normal) / facing);
            float a = Vector3.Dot(_du, along), b = Vector3.Dot(_dv, along);
            return new Vector2((_g00 * a + _g01 * b) * _mw, (_g01 * a + _g11 * b) * _mh);
        }

        private readonly Vector2 MaskCoord(Vector3 p, float facing)
        {
            var onPlane = p - _dir * (Vector3.Dot(p - _origin, _normal) / facing);
            var rel = onPlane - _origin;
            float a = Vector3.Dot(_du, rel), b = Vector3.Dot(_dv, rel);
            float u = _g00 * a + _g01 * b, v = _g01 * a + _g11 * b;
            return new Vector2(u * _mw - 0.5f, v * _mh - 0.5f);
        }

        public readonly void Apply(in PaintRow row, int x0, int y)
        {
            if (_aligned)
            {
                ApplyAligned(row, x0, y);
                return;
            }
            int i = Avx2.IsSupported ? ApplyVectors(row, x0, y) : 0;
            var m = _m0 + (x0 + i) * _mx + y * _my;
            var w = row.W;
            float maxX = _mw - 0.5f, maxY = _mh - 0.5f;
            for (; i < w.Length; i++, m += _mx)
            {
                if (w[i] <= 0f) continue;
                // Outside the occluder's 0..1 square nothing is held back.
                if (m.X < -0.5f || m.Y < -0.5f || m.X > maxX || m.Y > maxY) continue;
                float open = 1f - Texel.SampleAlpha(_mask, _mw, _mh, m.X, m.Y);
                w[i] *= open;
                if (row.HasColour)
                {
                    row.R[i] *= open;
                    row.G[i] *= open;
                    row.B[i] *= open;
                }
            }
        }

        /// <summary>Texel on texel: each part texel is held back by the alpha of one mask texel; outside the mask nothing is.</summary>
        private readonly void ApplyAligned(in PaintRow row, int x0, int y)
        {
            int my = y + _oy;
            if (my < 0 || my >= _mh) return;
            int mx0 = x0 + _ox;
            // The texels of the row that lie over the mask.
            int start = Math.Max(0, -mx0), end = Math.Min(row.W.Length, _mw - mx0);
            if (end <= start) return;
            var mask = MemoryMarshal.Cast<byte, uint>(_mask.AsSpan()).Slice(my * _mw + mx0 + start, end - start);
            var part = row.Slice(start, end - start);
            var w = part.W;
            int i = 0;
            if (Vector256.IsHardwareAccelerated)
            {
                var one = Vector256<float>.One;
                var inv255 = Vector256.Create(1f / 255f);
                ref uint m0 = ref MemoryMarshal.GetReference(mask);
                ref float w0 = ref MemoryMarshal.GetReference(w);
                for (; i + 8 <= w.Length; i += 8)
                {
                    var wv = Vector256.LoadUnsafe(ref w0, (nuint)i);
                    if (Vector256.LessThanOrEqualAll(wv, Vector256<float>.Zero)) continue;
                    var alpha = Vector256.ConvertToSingle(Vector256.ShiftRightLogical(Vector256.LoadUnsafe(ref m0, (nuint)i), 24).AsInt32());
                    var open = one - alpha * inv255;
                    (wv * open).StoreUnsafe(ref w0, (nuint)i);
                    if (part.HasColour)
                    {
                        ref float r0 = ref MemoryMarshal.GetReference(part.R);
                        ref float g0 = ref MemoryMarshal.GetReference(part.G);
                        ref float b0 = ref MemoryMarshal.GetReference(part.B);
                        (Vector256.LoadUnsafe(ref r0, (nuint)i) * open).StoreUnsafe(ref r0, (nuint)i);
                        (Vector256.LoadUnsafe(ref g0, (nuint)i) * open).StoreUnsafe(ref g0, (nuint)i);
                        (Vector256.LoadUnsafe(ref b0, (nuint)i) * open).StoreUnsafe(ref b0, (nuint)i);
                    }
                }
            }
            for (; i < w.Length; i++)
            {
                if (w[i] <= 0f) continue;
                float open = 1f - (mask[i] >> 24) * (1f / 255f);
                w[i] *= open;
                if (part.HasColour)
                {
                    part.R[i] *= open;
                    part.G[i] *= open;
                    part.B[i] *= open;
                }
            }
        }

        /// <summary>Eight texels at a time, the four bilinear taps of the mask's alpha gathered. Returns the texels done.</summary>
        private readonly unsafe int ApplyVectors(in PaintRow row, int x0, int y)
        {
            var w = row.W;
            int done = 0;
            var m = _m0 + x0 * _mx + y * _my;
            var lane = Vector256.Create(0f, 1f, 2f, 3f, 4f, 5f, 6f, 7f);
            var stepX = Vector256.Create(_mx.X);
            var stepY = Vector256.Create(_mx.Y);
            var lo = Vector256.Create(-0.5f);
            var hiX = Vector256.Create(_mw - 0.5f);
            var hiY = Vector256.Create(_mh - 0.5f);
            var maxIx = Vector256.Create(_mw - 1);
            var maxIy = Vector256.Create(_mh - 1);
            var width = Vector256.Create(_mw);
            var one = Vector256<float>.One;
            var inv255 = Vector256.Create(1f / 255f);
            fixed (byte* maskBytes = _mask)
            fixed (float* wp = w)
            fixed (float* rp = row.R)
            fixed (float* gp = row.G)
            fixed (float* bp = row.B)
            {
                int* px = (int*)maskBytes;
                for (; done + 8 <= w.Length; done += 8)
                {
                    var wv = Vector256.Load(wp + done);
                    if (Vector256.LessThanOrEqualAll(wv, Vector256<float>.Zero)) continue;
                    var k = lane + Vector256.Create((float)done);
                    var fx = Vector256.Create(m.X) + k * stepX;
                    var fy = Vector256.Create(m.Y) + k * stepY;
                    var inside = Vector256.GreaterThanOrEqual(fx, lo) & Vector256.GreaterThanOrEqual(fy, lo) &
                                 Vector256.LessThanOrEqual(fx, hiX) & Vector256.LessThanOrEqual(fy, hiY);
                    Texel.Taps(fx, fy, maxIx, maxIy, width, out var i00, out var i10, out var i01, out var i11, out var tx, out var ty);
                    var a00 = Alpha(Avx2.GatherVector256(px, i00, 4));
                    var a10 = Alpha(Avx2.GatherVector256(px, i10, 4));
                    var a01 = Alpha(Avx2.GatherVector256(px, i01, 4));
                    var a11 = Alpha(Avx2.GatherVector256(px, i11, 4));
                    var top = a00 + (a10 - a00) * tx;
                    var bottom = a01 + (a11 - a01) * tx;
                    var open = Vector256.ConditionalSelect(inside, one - (top + (bottom - top) * ty) * inv255, one);
                    (wv * open).Store(wp + done);
                    if (row.HasColour)
                    {
                        (Vector256.Load(rp + done) * open).Store(rp + done);
                        (Vector256.Load(gp + done) * open).Store(gp + done);
                        (Vector256.Load(bp + done) * open).Store(bp + done);
                    }
                }
            }
            return done;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static Vector256<float> Alpha(Vector256<int> rgba) =>
            Vector256.ConvertToSingle(Vector256.ShiftRightLogical(rgba.AsUInt32(), 24).AsInt32());
    }
}

/// <summary>Small texel helpers: packing RGBA bytes to and from floats, bilinear sampling.</summary>
internal static class Texel
{
    /// <summary>RGBA bytes (little-endian uint) to 0..255 floats.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector4 Unpack(uint px)
    {
        if (Vector128.IsHardwareAccelerated)
        {
            var bytes = Vector128.CreateScalarUnsafe(px).AsByte();
            var ints = Vector128.WidenLower(Vector128.WidenLower(bytes));
            return Vector128.ConvertToSingle(ints.AsInt32()).AsVector4();
        }
        return new Vector4(px & 0xFF, (px >> 8) & 0xFF, (px >> 16) & 0xFF, px >> 24);
    }

    /// <summary>0..255 floats to RGBA bytes, rounded and clamped.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Pack(Vector4 v)
    {
        if (Vector128.IsHardwareAccelerated)
        {
            var f = Vector128.MinNative(Vector128.MaxNative(v.AsVector128() + Vector128.Create(0.5f), Vector128<float>.Zero), Vector128.Create(255.49f));
            var ints = Vector128.ConvertToInt32Native(f).AsUInt32();
            var shorts = Vector128.Narrow(ints, ints);
            return Vector128.Narrow(shorts, shorts).AsUInt32().ToScalar();
        }
        v = Vector4.Clamp(v + new Vector4(0.5f), Vector4.Zero, new Vector4(255.49f));
        return (uint)v.X | ((uint)v.Y << 8) | ((uint)v.Z << 16) | ((uint)v.W << 24);
    }

    /// <summary>
    /// The four bilinear taps of eight samples at texel coordinates (x, y) (centres on integers) of an image
    /// <paramref name="width"/> texels wide, clamped to texels 0..maxX and 0..maxY: their indices and the weights along x and y.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Taps(Vector256<float> x, Vector256<float> y, Vector256<int> maxX, Vector256<int> maxY, Vector256<int> width,
        out Vector256<int> i00, out Vector256<int> i10, out Vector256<int> i01, out Vector256<int> i11, out Vector256<float> tx, out Vector256<float> ty)
    {
        var flx = Vector256.Floor(x);
        var fly = Vector256.Floor(y);
        tx = x - flx;
        ty = y - fly;
        var ix0 = Vector256.ConvertToInt32Native(flx);
        var iy0 = Vector256.ConvertToInt32Native(fly);
        var ix1 = Vector256.Min(Vector256.Max(ix0 + Vector256<int>.One, Vector256<int>.Zero), maxX);
        var iy1 = Vector256.Min(Vector256.Max(iy0 + Vector256<int>.One, Vector256<int>.Zero), maxY) * width;
        ix0 = Vector256.Min(Vector256.Max(ix0, Vector256<int>.Zero), maxX);
        iy0 = Vector256.Min(Vector256.Max(iy0, Vector256<int>.Zero), maxY) * width;
        i00 = iy0 + ix0;
        i10 = iy0 + ix1;
        i01 = iy1 + ix0;
        i11 = iy1 + ix1;
    }

    /// <summary>Bilinear alpha (0..1) of an RGBA byte image at texel coordinates (centres on integers), clamped at the edges.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SampleAlpha(byte[] rgba, int width, int height, float fx, float fy)
    {
        int x0 = (int)(fx + 1f) - 1, y0 = (int)(fy + 1f) - 1;
        float tx = fx - x0, ty = fy - y0;
        int xa = Math.Clamp(x0, 0, width - 1), xb = Math.Clamp(x0 + 1, 0, width - 1);
        int ya = Math.Clamp(y0, 0, height - 1), yb = Math.Clamp(y0 + 1, 0, height - 1);
        float a00 = rgba[(ya * width + xa) * 4 + 3], a10 = rgba[(ya * width + xb) * 4 + 3];
        float a01 = rgba[(yb * width + xa) * 4 + 3], a11 = rgba[(yb * width + xb) * 4 + 3];
        float top = a00 + (a10 - a00) * tx, bottom = a01 + (a11 - a01) * tx;
        return (top + (bottom - top) * ty) * (1f / 255f);
    }

    /// <summary>Bilinear sample of a float RGBA image at texel coordinates (centres on integers), clamped at the edges.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector4 Sample(ReadOnlySpan<Vector4> image, int width, int height, float fx, float fy)
    {
        int x0 = (int)(fx + 1f) - 1, y0 = (int)(fy + 1f) - 1;
        float tx = fx - x0, ty = fy - y0;
        int xa = Math.Clamp(x0, 0, width - 1), xb = Math.Min(x0 + 1, width - 1);
        if (xb < 0) xb = 0;
        int ya = Math.Clamp(y0, 0, height - 1) * width, yb = Math.Min(y0 + 1, height - 1);
        if (yb < 0) yb = 0;
        yb *= width;
        ref var p = ref MemoryMarshal.GetReference(image);
        var a = Unsafe.Add(ref p, ya + xa);
        var top = a + (Unsafe.Add(ref p, ya + xb) - a) * tx;
        var c = Unsafe.Add(ref p, yb + xa);
        var bottom = c + (Unsafe.Add(ref p, yb + xb) - c) * tx;
        return top + (bottom - top) * ty;
    }
}
