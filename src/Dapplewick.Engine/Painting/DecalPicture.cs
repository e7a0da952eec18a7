using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Engine.Painting;

/// <summary>
/// A decal's picture ready to stamp: texture × tint × shape mask, premultiplied. Rebuilt only when the texture, the
/// shape (or their pixels) or the tint change; each build gets a new <see cref="Generation"/>.
/// </summary>
internal sealed class DecalPicture
{
    private CpuTexture? _texture, _shape;
    private int _textureVersion = -1, _shapeVersion = -1;
    private Color _color;
    private bool _built;
    private int _generation;

    /// <summary>Premultiplied RGBA, 0..1.</summary>
    public Vector4[] Pixels { get; private set; } = Array.Empty<Vector4>();
    /// <summary>The same picture as premultiplied RGBA bytes, for gathering.</summary>
    public uint[] Packed { get; private set; } = Array.Empty<uint>();
    /// <summary>The picture's alpha alone, 0..1, for gathering when only the strength is wanted.</summary>
    public float[] Alpha { get; private set; } = Array.Empty<float>();
    public int Width { get; private set; }
    public int Height { get; private set; }
    public int Generation => _generation;
    /// <summary>True when no texel has any alpha: the picture paints nothing.</summary>
    public bool IsClear { get; private set; }
    /// <summary>The one straight colour of every texel that has alpha, or null when the colours differ.</summary>
    public Vector3? UniformColour { get; private set; }

    public DecalPicture Get(CpuTexture? texture, CpuTexture? shape, Color color)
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
        _generation++;
        _textureVersion = texture?.Version ?? -1;
        _shapeVersion = shape?.Version ?? -1;
        Width = texture?.Width ?? shape?.Width ?? 1;
        Height = texture?.Height ?? shape?.Height ?? 1;
        if (Pixels.Length < Width * Height)
        {
            Pixels = new Vector4[Width * Height];
            Packed = new uint[Width * Height];
            Alpha = new float[Width * Height];
        }
        var tint = color.ToVector4();
        bool clear = true, uniform = true;
        uint firstRgb = 0;
        bool haveFirst = false;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                uint raw = texture != null ? BitConverter.ToUInt32(texture.Pixels, (y * Width + x) * 4) : 0xFFFFFFFFu;
                var c = Texel.Unpack(raw) * (1f / 255f) * tint;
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
                Alpha[y * Width + x] = (Packed[y * Width + x] >> 24) * (1f / 255f);
                if (c.W <= 0f) continue;
                clear = false;
                uint rgb = raw & 0xFFFFFF;
                if (!haveFirst) { firstRgb = rgb; haveFirst = true; }
                else if (rgb != firstRgb) uniform = false;
            }
        IsClear = clear;
        UniformColour = uniform && haveFirst
            ? new Vector3(firstRgb & 0xFF, (firstRgb >> 8) & 0xFF, (firstRgb >> 16) & 0xFF) * (1f / 255f) * new Vector3(tint.X, tint.Y, tint.Z)
            : uniform ? new Vector3(tint.X, tint.Y, tint.Z) : null;
    }
}

/// <summary>
/// A decal's picture laid onto a canvas's texel grid once for one placement — how the decal's axes run across the
/// texels — centred on a whole texel, so every stamp with the same placement copies it instead of sampling the
/// picture again. Each row keeps only the columns that take paint: alpha and, when the picture has colours of its
/// own, premultiplied R, G, B, one row after another.
/// </summary>
internal sealed class PlacedPicture
{
    /// <summary>Texel offsets of the first column and row from the centre texel, and the size of the box.</summary>
    public int X0, Y0, Width, Height;
    /// <summary>Per row, the first and last column (offsets from the centre texel) that take any paint (last &lt; first when none), and where the row's values start.</summary>
    public int[] First = Array.Empty<int>(), Last = Array.Empty<int>(), Start = Array.Empty<int>();
    public float[] W = Array.Empty<float>(), R = Array.Empty<float>(), G = Array.Empty<float>(), B = Array.Empty<float>();
    /// <summary>Values stored per plane.</summary>
    public int Stored;

    public void Build(DecalPicture picture, bool colour, float sx, float sy, float tx, float ty, float det, PlacementScratch scratch)
    {
        // The corners of the picture, relative to its centre (s = t = 0.5) on the texel grid.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int k = 0; k < 4; k++)
        {
            float ds = (k & 1) - 0.5f, dt = (k >> 1) - 0.5f;
            float x = (ty * ds - sy * dt) / det, y = (-tx * ds + sx * dt) / det;
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
        }
        X0 = (int)MathF.Floor(minX); Y0 = (int)MathF.Floor(minY);
        Width = (int)MathF.Ceiling(maxX) - X0 + 1;
        Height = (int)MathF.Ceiling(maxY) - Y0 + 1;
        Ensure(ref First, Height);
        Ensure(ref Last, Height);
        Ensure(ref Start, Height);
        var row = scratch.Row(Width, colour);
        Stored = 0;
        for (int r = 0; r < Height; r++)
        {
            int y = Y0 + r;
            float sr = 0.5f + y * sy, tr = 0.5f + y * ty;
            float lo = X0, hi = X0 + Width - 1;
            First[r] = 0; Last[r] = -1; Start[r] = Stored;
            if (!PictureSampler.Clip(sr, sx, 0f, 1f, ref lo, ref hi) || !PictureSampler.Clip(tr, tx, 0f, 1f, ref lo, ref hi)) continue;
            int first = (int)MathF.Ceiling(lo), last = (int)MathF.Floor(hi);
            if (last < first) continue;
            float fx = (sr + first * sx) * picture.Width - 0.5f, fy = (tr + first * tx) * picture.Height - 0.5f;
            int count = last - first + 1;
            var sampled = row.Slice(0, count);
            PictureSampler.Row(picture, sampled, fx, fy, sx * picture.Width, tx * picture.Height);
            // Keep the columns that take paint, so stamps copy and blend only what the picture covers.
            int a = FirstPositive(sampled.W);
            if (a < 0) continue;
            int b = LastPositive(sampled.W), kept = b - a + 1;
            First[r] = first + a;
            Last[r] = first + b;
            Append(ref W, sampled.W.Slice(a, kept));
            if (colour)
            {
                Append(ref R, sampled.R.Slice(a, kept));
                Append(ref G, sampled.G.Slice(a, kept));
                Append(ref B, sampled.B.Slice(a, kept));
            }
            Stored += kept;
        }
    }

    private void Append(ref float[] plane, ReadOnlySpan<float> values)
    {
        if (plane.Length < Stored + values.Length) Array.Resize(ref plane, Math.Max(Stored + values.Length, plane.Length * 2));
        values.CopyTo(plane.AsSpan(Stored));
    }

    private static int FirstPositive(ReadOnlySpan<float> w)
    {
        int i = 0, count = Vector<float>.Count;
        if (Vector.IsHardwareAccelerated)
            for (; i + count <= w.Length; i += count)
                if (Vector.GreaterThanAny(Vector.LoadUnsafe(ref MemoryMarshal.GetReference(w), (nuint)i), Vector<float>.Zero)) break;
        for (; i < w.Length; i++)
            if (w[i] > 0f) return i;
        return -1;
    }

    private static int LastPositive(ReadOnlySpan<float> w)
    {
        int i = w.Length, count = Vector<float>.Count;
        if (Vector.IsHardwareAccelerated)
            for (; i - count >= 0; i -= count)
                if (Vector.GreaterThanAny(Vector.LoadUnsafe(ref MemoryMarshal.GetReference(w), (nuint)(i - count)), Vector<float>.Zero)) break;
        for (i--; i >= 0; i--)
            if (w[i] > 0f) return i;
        return -1;
    }

    /// <summary>Makes the array at least this long; what it held is not kept.</summary>
    internal static void Ensure<T>(ref T[] array, int length)
    {
        if (array.Length < length) array = new T[Math.Max(length, array.Length * 2)];
    }
}

/// <summary>One row of scratch planes for laying a picture out.</summary>
internal sealed class PlacementScratch
{
    private float[] _planes = Array.Empty<float>();

    public PaintRow Row(int width, bool colour)
    {
        PlacedPicture.Ensure(ref _planes, 4 * width);
        var p = _planes.AsSpan();
        return colour
            ? new PaintRow(p.Slice(0, width), p.Slice(width, width), p.Slice(2 * width, width), p.Slice(3 * width, width))
            : new PaintRow(p.Slice(0, width), default, default, default);
    }
}

/// <summary>
/// Every placement of one decal's picture laid out so far, found by how the decal's axes run across the texels
/// (to a millionth of a texel step, far below what shows). A spray turned to a new whole degree every frame soon
/// has each of its turns laid out once (360 of them, about 2 MiB, for the workshop's spray). The placements are
/// dropped when the picture changes, or when they take more than <see cref="MaxBytes"/>; their memory is kept for the
/// next ones.
/// </summary>
internal sealed class PlacedPictures
{
    /// <summary>At most this much memory is kept laid out for one brush.</summary>
    public const long MaxBytes = 16L << 20;
    private const float Quantum = 1f / (1 << 20);

    private readonly Dictionary<(int, int, int, int), PlacedPicture> _placed = new();
    private readonly Stack<PlacedPicture> _spare = new();
    private readonly PlacementScratch _scratch = new();
    private int _generation = -1;
    private bool _colour;
    private long _stored;

    public int Count => _placed.Count;

    public PlacedPicture Get(DecalPicture picture, bool colour, float sx, float sy, float tx, float ty, float det)
    {
        if (picture.Generation != _generation || colour != _colour || _stored * sizeof(float) * (colour ? 4 : 1) > MaxBytes)
        {
            Drop();
            _generation = picture.Generation;
            _colour = colour;
        }
        var key = (Q(sx), Q(sy), Q(tx), Q(ty));
        if (_placed.TryGetValue(key, out var placed)) return placed;
        placed = _spare.Count > 0 ? _spare.Pop() : new PlacedPicture();
        placed.Build(picture, colour, sx, sy, tx, ty, det, _scratch);
        _stored += placed.Stored;
        _placed[key] = placed;
        return placed;
    }

    private static int Q(float v) => (int)MathF.Round(Math.Clamp(v, -1000f, 1000f) / Quantum);

    private void Drop()
    {
        foreach (var p in _placed.Values) _spare.Push(p);
        _placed.Clear();
        _stored = 0;
    }
}

/// <summary>Bilinear samples of a decal's picture along a row of texels.</summary>
internal static class PictureSampler
{
    /// <summary>
    /// Samples the picture at (fx + i · stepX, fy + i · stepY) (picture texel coordinates, centres on integers,
    /// clamped at the edges) into row[i]: alpha into W and, when the row has colour planes, premultiplied R, G, B.
    /// </summary>
    public static void Row(DecalPicture picture, in PaintRow row, float fx, float fy, float stepX, float stepY)
    {
        int n = row.W.Length;
        if (Avx2.IsSupported && n > 0)
        {
            const int Lanes = 8;
            int done = Vectors(picture, row, fx, fy, stepX, stepY);
            if (done == n) return;
            if (n >= Lanes)
            {
                // The last few texels: one more vector ending on the row's end, repeating some already sampled.
                int back = n - Lanes;
                Vectors(picture, row.Slice(back, Lanes), fx + back * stepX, fy + back * stepY, stepX, stepY);
                return;
            }
            // A row shorter than a vector: sample a whole vector into scratch and keep what the row holds.
            Span<float> scratch = stackalloc float[4 * Lanes];
            var lanes = row.HasColour
                ? new PaintRow(scratch.Slice(0, Lanes), scratch.Slice(Lanes, Lanes), scratch.Slice(2 * Lanes, Lanes), scratch.Slice(3 * Lanes, Lanes))
                : new PaintRow(scratch.Slice(0, Lanes), default, default, default);
            Vectors(picture, lanes, fx, fy, stepX, stepY);
            lanes.W.Slice(0, n).CopyTo(row.W);
            if (row.HasColour)
            {
                lanes.R.Slice(0, n).CopyTo(row.R);
                lanes.G.Slice(0, n).CopyTo(row.G);
                lanes.B.Slice(0, n).CopyTo(row.B);
            }
            return;
        }
        Scalar(picture, row, fx, fy, stepX, stepY);
    }

    private static void Scalar(DecalPicture picture, in PaintRow row, float fx, float fy, float stepX, float stepY)
    {
        var pixels = new ReadOnlySpan<Vector4>(picture.Pixels, 0, picture.Width * picture.Height);
        var w = row.W;
        for (int i = 0; i < w.Length; i++, fx += stepX, fy += stepY)
        {
            var p = Texel.Sample(pixels, picture.Width, picture.Height, fx, fy);
            w[i] = p.W;
            if (row.HasColour)
            {
                row.R[i] = p.X;
                row.G[i] = p.Y;
                row.B[i] = p.Z;
            }
        }
    }

    /// <summary>Eight texels at a time, the four bilinear taps gathered from the packed picture; returns the texels done.</summary>
    private static unsafe int Vectors(DecalPicture picture, in PaintRow row, float fx, float fy, float stepX, float stepY)
    {
        int count = row.W.Length, done = 0;
        int pw = picture.Width, ph = picture.Height;
        var lane = Vector256.Create(0f, 1f, 2f, 3f, 4f, 5f, 6f, 7f);
        var vsx = Vector256.Create(stepX);
        var vsy = Vector256.Create(stepY);
        var maxX = Vector256.Create(pw - 1);
        var maxY = Vector256.Create(ph - 1);
        var width = Vector256.Create(pw);
        var byteMask = Vector256.Create(0xFFu);
        var inv255 = Vector256.Create(1f / 255f);
        bool colour = row.HasColour;
        fixed (uint* image = picture.Packed)
        fixed (float* alpha = picture.Alpha)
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
                Texel.Taps(px, py, maxX, maxY, width, out var i00, out var i10, out var i01, out var i11, out var tx, out var ty);
                if (!colour)
                {
                    var a00 = Avx2.GatherVector256(alpha, i00, 4);
                    var a10 = Avx2.GatherVector256(alpha, i10, 4);
                    var a01 = Avx2.GatherVector256(alpha, i01, 4);
                    var a11 = Avx2.GatherVector256(alpha, i11, 4);
                    var top = a00 + (a10 - a00) * tx;
                    var bottom = a01 + (a11 - a01) * tx;
                    (top + (bottom - top) * ty).Store(wp + done);
                    continue;
                }
                var t00 = Avx2.GatherVector256(taps, i00, 4).AsUInt32();
                var t10 = Avx2.GatherVector256(taps, i10, 4).AsUInt32();
                var t01 = Avx2.GatherVector256(taps, i01, 4).AsUInt32();
                var t11 = Avx2.GatherVector256(taps, i11, 4).AsUInt32();
                (Lerp(t00, t10, t01, t11, 24, byteMask, tx, ty) * inv255).Store(wp + done);
                (Lerp(t00, t10, t01, t11, 0, byteMask, tx, ty) * inv255).Store(rp + done);
                (Lerp(t00, t10, t01, t11, 8, byteMask, tx, ty) * inv255).Store(gp + done);
                (Lerp(t00, t10, t01, t11, 16, byteMask, tx, ty) * inv255).Store(bp + done);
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

    /// <summary>Narrows [lo, hi] to the x where v0 + x·dv lies in [min, max].</summary>
    public static bool Clip(float v0, float dv, float min, float max, ref float lo, ref float hi)
    {
        if (MathF.Abs(dv) < 1e-12f) return v0 >= min && v0 <= max && lo <= hi;
        float a = (min - v0) / dv, b = (max - v0) / dv;
        if (a > b) (a, b) = (b, a);
        lo = MathF.Max(lo, a);
        hi = MathF.Min(hi, b);
        return lo <= hi;
    }
}
