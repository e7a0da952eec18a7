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
            StampRaster.Paint(ref shader, model, textures[i].Texture, registry, stamp.Direction, Channels, 1f, 0, colour);
    }

    private struct Shader : IStampShader
    {
        private readonly Vector3 _centre;
        private readonly float _r2, _invR, _hard, _invSoft, _alpha;
        private Vector3 _base, _ax, _ay;
        private float _aa;

        public Shader(Vector3 centre, float radius, float hardness, float alpha)
        {
            _centre = centre;
            _r2 = radius * radius;
            _invR = 1f / radius;
            _hard = hardness;
            _invSoft = hardness < 1f ? 1f / (1f - hardness) : 0f;
            _alpha = alpha;
            _base = _ax = _ay = default;
            _aa = 0;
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
            int first = Math.Max(xa, (int)MathF.Ceiling((-b - root) / _aa));
            int last = Math.Min(xb, (int)MathF.Floor((-b + root) / _aa));
            if (last < first) return (0, -1);
            var w = row.W.Slice(first - xa, last - first + 1);
            float aa = _aa, twoB = 2f * b;
            int i = 0;
            if (Vector.IsHardwareAccelerated)
            {
                int count = Vector<float>.Count;
                var step = Vector<float>.Indices;
                var vaa = new Vector<float>(aa);
                var v2b = new Vector<float>(twoB);
                var vc = new Vector<float>(c);
                var r2 = new Vector<float>(_r2);
                var invR = new Vector<float>(_invR);
                var hard = new Vector<float>(_hard);
                var invSoft = new Vector<float>(_invSoft);
                var alpha = new Vector<float>(_alpha);
                var one = Vector<float>.One;
                ref float w0Ref = ref MemoryMarshal.GetReference(w);
                for (; i + count <= w.Length; i += count)
                {
                    var x = step + new Vector<float>(first + i);
                    var q = Vector.MaxNative((vaa * x + v2b) * x + vc, Vector<float>.Zero);
                    var t = Vector.SquareRoot(q) * invR;
                    var u = Vector.MinNative(Vector.MaxNative((one - t) * invSoft, Vector<float>.Zero), one);
                    var f = Vector.ConditionalSelect(Vector.GreaterThan(t, hard), u * u * (new Vector<float>(3f) - u - u), one);
                    f = Vector.ConditionalSelect(Vector.LessThan(q, r2), f, Vector<float>.Zero);
                    (f * alpha).StoreUnsafe(ref w0Ref, (nuint)i);
                }
            }
            for (; i < w.Length; i++)
            {
                float x = first + i;
                float q = (aa * x + twoB) * x + c;
                if (q >= _r2) continue;
                float t = MathF.Sqrt(MathF.Max(q, 0f)) * _invR;
                float f = 1f;
                if (t > _hard)
                {
                    float u = Math.Clamp((1f - t) * _invSoft, 0f, 1f);
                    f = u * u * (3f - 2f * u);
                }
                w[i] = f * _alpha;
            }
            return (first, last);
        }
    }
}
