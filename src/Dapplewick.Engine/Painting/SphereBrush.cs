using System.Numerics;
using System.Runtime.InteropServices;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Engine.Painting;

/// <summary>
/// The round brush of the plain-colour marker: paints its colour on every canvas of every part on its layer mask
/// that lies inside a sphere around the stamp, full strength out to <see cref="Hardness"/> × radius and fading
/// smoothly to nothing at the radius. Paint is blended source-over on all four channels.
/// </summary>
public sealed class SphereBrush : Brush
{
    private float _radius = 0.25f;
    private float _hardness = 0.8f;

    /// <summary>The paint colour; its alpha is the strength of one stamp.</summary>
    public Color Color { get; set; } = Color.Black;

    /// <summary>Radius of the sphere in world units.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = MathF.Max(0f, value);
    }

    /// <summary>Fraction of the radius painted at full strength (1: a hard edge; 0: soft all the way from the centre).</summary>
    public float Hardness
    {
        get => _hardness;
        set => _hardness = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Which channels take paint (1 each by default).</summary>
    public Vector4 Channels { get; set; } = Vector4.One;

    internal override void PaintModel(in PaintStamp stamp, PaintableModel model, PaintRegistry registry)
    {
        if (_radius <= 0f || Color.A <= 0f) return;
        model.GetWorldBounds(out var min, out var max);
        var c = stamp.Position;
        var nearest = Vector3.Clamp(c, min, max);
        if (Vector3.DistanceSquared(nearest, c) > _radius * _radius) return;

        var shader = new Shader(c, _radius, _hardness, Color.A);
        var colour = new Vector3(Color.R, Color.G, Color.B);
        var textures = model.Textures;
        for (int i = 0; i < textures.Count; i++)
            StampRaster.Paint(ref shader, model, textures[i].Texture, registry, stamp.Direction, Channels, 1f, 0, PaintSource.Uniform(colour));
    }

    private struct Shader : IStampShader
    {
        private readonly Vector3 _centre;
        private readonly float _r2, _invR, _hard, _hardR2, _invSoft, _alpha;
        private Vector3 _base, _ax, _ay;
        private float _aa, _invAa;

        public Shader(Vector3 centre, float radius, float hardness, float alpha)
        {
            _centre = centre;
            _r2 = radius * radius;
            _invR = 1f / radius;
            _hard = hardness;
            _hardR2 = hardness * hardness * radius * radius;
            _invSoft = hardness < 1f ? 1f / (1f - hardness) : 0f;
            _alpha = alpha;
            _base = _ax = _ay = default;
            _aa = _invAa = 0;
        }

        public bool BeginTriangle(in TexelMap map, out TexelRect footprint)
        {
            footprint = default;
            var n = Vector3.Cross(map.Ax, map.Ay);
            float nl = n.Length();
            if (nl < 1e-20f) return false;
            n /= nl;
            var rel = _centre - map.Base;
            float height = Vector3.Dot(rel, n);
            float disc2 = _r2 - height * height;
            if (disc2 <= 0f) return false;
            // The disc where the sphere cuts the triangle's plane, in texel coordinates.
            var onPlane = rel - n * height;
            float a = Vector3.Dot(map.Ax, map.Ax), b = Vector3.Dot(map.Ax, map.Ay), c = Vector3.Dot(map.Ay, map.Ay);
            float det = a * c - b * b;
            if (det <= 0f) return false;
            float i00 = c / det, i01 = -b / det, i11 = a / det;
            float pa = Vector3.Dot(map.Ax, onPlane), pb = Vector3.Dot(map.Ay, onPlane);
            float cx = i00 * pa + i01 * pb, cy = i01 * pa + i11 * pb;
            float discR = MathF.Sqrt(disc2);
            float ex = discR * (i00 * map.Ax + i01 * map.Ay).Length();
            float ey = discR * (i01 * map.Ax + i11 * map.Ay).Length();
            footprint = TexelRect.FromBounds(cx - ex, cy - ey, cx + ex, cy + ey);
            _base = map.Base - _centre;
            _ax = map.Ax;
            _ay = map.Ay;
            _aa = a;
            _invAa = 1f / a;
            return true;
        }

        public (int First, int Last) ShadeRow(int y, int xa, int xb, in PaintRow row)
        {
            // Distance² to the centre along the row: q(x) = aa·x² + 2·b·x + c.
            var w0 = _base + y * _ay;
            float b = Vector3.Dot(w0, _ax), c = Vector3.Dot(w0, w0);
            float disc = b * b - _aa * (c - _r2);
            if (disc <= 0f) return (0, -1);
            float root = MathF.Sqrt(disc);
            int first = Math.Max(xa, (int)MathF.Ceiling((-b - root) * _invAa));
            int last = Math.Min(xb, (int)MathF.Floor((-b + root) * _invAa));
            if (last < first) return (0, -1);
            var w = row.W;
            int count = Vector<float>.Count;
            if (!Vector.IsHardwareAccelerated || xb - xa + 1 < count)
            {
                for (int i = first; i <= last; i++) w[i - xa] = Strength(i, b, c);
                return (first, last);
            }
            // Whole vectors over the chord; the last one ends on it (or on the row) and may repeat texels already
            // done, and texels beyond the chord but on the row take 0, which is what they hold.
            int end = last + 1, rowEnd = xb + 1;
            // The hard core's chord, one texel in from its exact ends so rounding never puts a rim texel inside.
            float coreDisc = b * b - _aa * (c - _hardR2);
            int coreFirst = end, coreLast = last;
            if (coreDisc > 0f)
            {
                float coreRoot = MathF.Sqrt(coreDisc);
                coreFirst = Math.Max(first, (int)MathF.Ceiling((-b - coreRoot) * _invAa) + 1);
                coreLast = Math.Min(last, (int)MathF.Floor((-b + coreRoot) * _invAa) - 1);
            }
            if (coreLast - coreFirst + 1 < count)
            {
                Rims(w, xa, rowEnd, first, end, b, c);
                return (first, last);
            }
            Rims(w, xa, rowEnd, first, coreFirst, b, c);
            var alpha = new Vector<float>(_alpha);
            ref float target = ref MemoryMarshal.GetReference(w);
            for (int at = coreFirst; at < coreLast + 1; at += count)
                alpha.StoreUnsafe(ref target, (nuint)(Math.Min(at, coreLast + 1 - count) - xa));
            Rims(w, xa, rowEnd, coreLast + 1, end, b, c);
            return (first, last);
        }

        /// <summary>
        /// The strength by distance over whole vectors of texels from <paramref name="from"/> up to <paramref name="to"/>
        /// (the last vector kept on the row). A vector may reach past the chord, where it writes the 0 those texels
        /// hold, or into the core, where it writes the core's full strength.
        /// </summary>
        private readonly void Rims(Span<float> w, int xa, int rowEnd, int from, int to, float b, float c)
        {
            int count = Vector<float>.Count;
            var aa = new Vector<float>(_aa);
            var twoB = new Vector<float>(2f * b);
            var vc = new Vector<float>(c);
            ref float target = ref MemoryMarshal.GetReference(w);
            for (int at = from; at < to; at += count)
            {
                int s = Math.Min(at, rowEnd - count);
                var x = Vector<float>.Indices + new Vector<float>(s);
                Rim((aa * x + twoB) * x + vc).StoreUnsafe(ref target, (nuint)(s - xa));
            }
        }

        /// <summary>The strength at squared distances q: full in the hard core, the smooth fall-off on the rim, 0 beyond.</summary>
        private readonly Vector<float> Rim(Vector<float> q)
        {
            var one = Vector<float>.One;
            var inside = Vector.LessThan(q, new Vector<float>(_r2));
            q = Vector.MaxNative(q, Vector<float>.Zero);
            var t = Vector.SquareRoot(q) * new Vector<float>(_invR);
            var u = Vector.MinNative(Vector.MaxNative((one - t) * new Vector<float>(_invSoft), Vector<float>.Zero), one);
            var f = Vector.ConditionalSelect(Vector.GreaterThan(t, new Vector<float>(_hard)), u * u * (new Vector<float>(3f) - u - u), one);
            return Vector.ConditionalSelect(inside, f, Vector<float>.Zero) * new Vector<float>(_alpha);
        }

        private readonly float Strength(float x, float b, float c)
        {
            float q = (_aa * x + 2f * b) * x + c;
            if (q >= _r2) return 0f;
            float t = MathF.Sqrt(MathF.Max(q, 0f)) * _invR;
            float f = 1f;
            if (t > _hard)
            {
                float u = Math.Clamp((1f - t) * _invSoft, 0f, 1f);
                f = u * u * (3f - 2f * u);
            }
            return f * _alpha;
        }
    }
}
