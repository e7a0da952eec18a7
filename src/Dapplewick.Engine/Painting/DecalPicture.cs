using System.Numerics;
using System.Runtime.CompilerServices;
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
/// picture again. Rows hold alpha and, when the picture has colours of its own, premultiplied R, G, B.
/// </summary>
internal sealed class PlacedPicture
{
    public int Generation = -1;
    public bool Colour;
    public float Sx, Sy, Tx, Ty;
    /// <summary>Texel offsets of the first column and row from the centre texel, and the size.</summary>
    public int X0, Y0, Width, Height;
    public float[] W = Array.Empty<float>(), R = Array.Empty<float>(), G = Array.Empty<float>(), B = Array.Empty<float>();
    /// <summary>Per row, the first and last column that take any paint (last &lt; first when none).</summary>
    public int[] First = Array.Empty<int>(), Last = Array.Empty<int>();
    public long LastUse;

    public bool Matches(int generation, bool colour, float sx, float sy, float tx, float ty, int pictureSize)
    {
        if (generation != Generation || colour != Colour) return false;
        // Close enough when no texel of the placement would sample more than a hundredth of a picture texel away.
        float reach = MathF.Max(Width, Height) * pictureSize;
        float tol = 0.01f / MathF.Max(reach, 1f);
        return MathF.Abs(sx - Sx) <= tol && MathF.Abs(sy - Sy) <= tol && MathF.Abs(tx - Tx) <= tol && MathF.Abs(ty - Ty) <= tol;
    }

    public void Build(DecalPicture picture, bool colour, float sx, float sy, float tx, float ty, float det)
    {
        Generation = picture.Generation;
        Colour = colour;
        Sx = sx; Sy = sy; Tx = tx; Ty = ty;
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
        int n = Width * Height;
        Ensure(ref W, n);
        if (colour) { Ensure(ref R, n); Ensure(ref G, n); Ensure(ref B, n); }
        Ensure(ref First, Height);
        Ensure(ref Last, Height);
        W.AsSpan(0, n).Clear();
        if (colour) { R.AsSpan(0, n).Clear(); G.AsSpan(0, n).Clear(); B.AsSpan(0, n).Clear(); }

        for (int row = 0; row < Height; row++)
        {
            int y = Y0 + row;
            float sr = 0.5f + y * sy, tr = 0.5f + y * ty;
            float lo = X0, hi = X0 + Width - 1;
            First[row] = 0; Last[row] = -1;
            if (!PictureSampler.Clip(sr, sx, 0f, 1f, ref lo, ref hi) || !PictureSampler.Clip(tr, tx, 0f, 1f, ref lo, ref hi)) continue;
            int first = (int)MathF.Ceiling(lo), last = (int)MathF.Floor(hi);
            if (last < first) continue;
            float fx = (sr + first * sx) * picture.Width - 0.5f, fy = (tr + first * tx) * picture.Height - 0.5f;
            int at = row * Width + (first - X0), count = last - first + 1;
            var paint = colour
                ? new PaintRow(W.AsSpan(at, count), R.AsSpan(at, count), G.AsSpan(at, count), B.AsSpan(at, count))
                : new PaintRow(W.AsSpan(at, count), default, default, default);
            PictureSampler.Row(picture, paint, fx, fy, sx * picture.Width, tx * picture.Height);
            // Trim the columns that take no paint, so stamps blend only what the picture covers.
            var w = W.AsSpan(at, count);
            int a = 0, b = count - 1;
            while (a <= b && w[a] <= 0f) a++;
            while (b >= a && w[b] <= 0f) b--;
            if (a <= b) { First[row] = first + a; Last[row] = first + b; }
        }
    }

    private static void Ensure<T>(ref T[] array, int length)
    {
        if (array.Length < length) array = new T[Math.Max(length, array.Length * 2)];
    }
}

/// <summary>The few latest placements of one decal's picture (a turned spray changes placement every frame).</summary>
internal sealed class PlacedPictures
{
    private readonly PlacedPicture[] _entries = { new(), new(), new(), new() };
    private long _clock;

    public PlacedPicture Get(DecalPicture picture, bool colour, float sx, float sy, float tx, float ty, float det)
    {
        int size = Math.Max(picture.Width, picture.Height);
        PlacedPicture oldest = _entries[0];
        foreach (var e in _entries)
        {
            if (e.Matches(picture.Generation, colour, sx, sy, tx, ty, size))
            {
                e.LastUse = ++_clock;
                return e;
            }
            if (e.LastUse < oldest.LastUse) oldest = e;
        }
        oldest.Build(picture, colour, sx, sy, tx, ty, det);
        oldest.LastUse = ++_clock;
        return oldest;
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
        int done = Avx2.IsSupported ? Vectors(picture, row, fx, fy, stepX, stepY) : 0;
        var pixels = new ReadOnlySpan<Vector4>(picture.Pixels, 0, picture.Width * picture.Height);
        fx += done * stepX;
        fy += done * stepY;
        var w = row.W;
        for (int i = done; i < w.Length; i++, fx += stepX, fy += stepY)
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
                (Lerp(t00, t10, t01, t11, 24, byteMask, tx, ty) * inv255).Store(wp + done);
                if (!colour) continue;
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

/// <summary>
/// Colours a row of paint with a pattern lying in the canvas's own texels: texel (x, y) takes the pattern's texel
/// (x mod width, y mod height), tinted; the paint's alpha so far says how strongly.
/// </summary>
internal static class PatternFill
{
    public static void Apply(CpuTexture pattern, Vector4 tint, in PaintRow row, int x0, int y)
    {
        int pw = pattern.Width, ph = pattern.Height;
        var texels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(pattern.Pixels.AsSpan());
        int py = ((y % ph) + ph) % ph;
        var line = texels.Slice(py * pw, pw);
        int n = row.W.Length;
        int px = ((x0 % pw) + pw) % pw;
        for (int i = 0; i < n;)
        {
            int run = Math.Min(n - i, pw - px);
            Run(line.Slice(px, run), tint, row.Slice(i, run));
            i += run;
            px = 0;
        }
    }

    private static void Run(ReadOnlySpan<uint> texels, Vector4 tint, in PaintRow row)
    {
        int i = 0, n = texels.Length;
        var w = row.W;
        float kr = tint.X / 255f, kg = tint.Y / 255f, kb = tint.Z / 255f;
        if (Vector256.IsHardwareAccelerated)
        {
            var byteMask = Vector256.Create(0xFFu);
            var inv255 = Vector256.Create(1f / 255f);
            var vr = Vector256.Create(kr);
            var vg = Vector256.Create(kg);
            var vb = Vector256.Create(kb);
            ref uint t0 = ref System.Runtime.InteropServices.MemoryMarshal.GetReference(texels);
            ref float w0 = ref System.Runtime.InteropServices.MemoryMarshal.GetReference(w);
            ref float r0 = ref System.Runtime.InteropServices.MemoryMarshal.GetReference(row.R);
            ref float g0 = ref System.Runtime.InteropServices.MemoryMarshal.GetReference(row.G);
            ref float b0 = ref System.Runtime.InteropServices.MemoryMarshal.GetReference(row.B);
            for (; i + 8 <= n; i += 8)
            {
                var p = Vector256.LoadUnsafe(ref t0, (nuint)i);
                var a = Vector256.LoadUnsafe(ref w0, (nuint)i) * Vector256.ConvertToSingle(Vector256.ShiftRightLogical(p, 24).AsInt32()) * inv255;
                a.StoreUnsafe(ref w0, (nuint)i);
                (a * vr * Vector256.ConvertToSingle((p & byteMask).AsInt32())).StoreUnsafe(ref r0, (nuint)i);
                (a * vg * Vector256.ConvertToSingle((Vector256.ShiftRightLogical(p, 8) & byteMask).AsInt32())).StoreUnsafe(ref g0, (nuint)i);
                (a * vb * Vector256.ConvertToSingle((Vector256.ShiftRightLogical(p, 16) & byteMask).AsInt32())).StoreUnsafe(ref b0, (nuint)i);
            }
        }
        for (; i < n; i++)
        {
            uint p = texels[i];
            float a = w[i] * (p >> 24) * (1f / 255f);
            w[i] = a;
            row.R[i] = a * kr * (p & 0xFF);
            row.G[i] = a * kg * ((p >> 8) & 0xFF);
            row.B[i] = a * kb * ((p >> 16) & 0xFF);
        }
    }
}
