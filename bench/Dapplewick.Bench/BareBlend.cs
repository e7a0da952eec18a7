/*
 * Measures the cheapest possible painting step, as a speed floor for the real painters. The
 * constructor copies the canvases and builds one picture, so a timed call does no setup. Blend
 * turns each stamp into a clipped box and passes it row by row to SourceOver, which writes into
 * the copies. Those copies are never reset, so paint builds up from call to call.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Dapplewick.Engine.Painting;

namespace Dapplewick.Bench;

/// <summary>
/// The floor of a painting step: a ready-made premultiplied picture blended source-over into premultiplied copies
/// of the canvases over each stamp's rectangle of texels, sixteen bits a channel, eight texels at a time. No
/// rasterising, no sampling, no stencil: only the memory traffic and the blend every painter has to do.
/// </summary>
internal sealed class BareBlend
{
    private const int Side = 512;
    private readonly uint[][] _canvases;
    private readonly uint[] _picture = new uint[Side * Side];

    public BareBlend(PaintableModel[] parts)
    {
        // ToArray detaches the pixels from the game's textures. Blend uses Side as the row stride,
        // so each canvas must be 512 texels wide.
        _canvases = parts.Select(p => MemoryMarshal.Cast<byte, uint>(p.Texture!.Texture.Pixels).ToArray()).ToArray();
        for (int y = 0; y < Side; y++)
            for (int x = 0; x < Side; x++)
            {
                float dx = (x % 64 - 31.5f) / 32f, dy = (y % 64 - 31.5f) / 32f;
                // A soft dot in each 64-texel cell: near the middle 1.2 × 255 = 306 clamps to 255,
                // while in the corners the distance of about 1.39 gives 0. Scaling the colours by
                // a keeps them at or below alpha, so SourceOver's sums stay within a byte.
                uint a = (uint)Math.Clamp((1.2f - MathF.Sqrt(dx * dx + dy * dy)) * 255f, 0f, 255f);
                _picture[y * Side + x] = (a * 132 / 255) | ((a * 94 / 255) << 8) | ((a * 194 / 255) << 16) | (a << 24);
            }
    }

    public void Blend(List<TexelStamp> stamps)
    {
        foreach (var s in stamps)
        {
            // Half-size of the upright box around a turned stamp: axes (7, 7) and (−7, 7) give 14
            // each way.
            float ex = MathF.Abs(s.Right.X) + MathF.Abs(s.Up.X), ey = MathF.Abs(s.Right.Y) + MathF.Abs(s.Up.Y);
            int x0 = Math.Max(0, (int)MathF.Floor(s.Centre.X - ex)), x1 = Math.Min(Side - 1, (int)MathF.Ceiling(s.Centre.X + ex));
            int y0 = Math.Max(0, (int)MathF.Floor(s.Centre.Y - ey)), y1 = Math.Min(Side - 1, (int)MathF.Ceiling(s.Centre.Y + ey));
            var canvas = _canvases[s.Canvas];
            int w = x1 - x0 + 1;
            // Both ends are inclusive, hence the + 1 in w. The picture is read from its own
            // top-left corner for every stamp.
            for (int y = y0; y <= y1; y++)
                SourceOver(canvas.AsSpan(y * Side + x0, w), _picture.AsSpan((y - y0) * Side, w));
        }
    }

    private static readonly Vector256<byte> AlphaOfEach = Vector256.Create(
        (byte)3, 3, 3, 3, 7, 7, 7, 7, 11, 11, 11, 11, 15, 15, 15, 15, 19, 19, 19, 19, 23, 23, 23, 23, 27, 27, 27, 27, 31, 31, 31, 31);

    /// <summary>dst = src + dst · (255 − src.a) / 255 on premultiplied RGBA bytes.</summary>
    public static void SourceOver(Span<uint> dst, ReadOnlySpan<uint> src)
    {
        int i = 0;
        // The vector loads below skip bounds checks and the loop tests only dst, so src must be at
        // least as long.
        ref uint d0 = ref MemoryMarshal.GetReference(dst);
        ref uint s0 = ref MemoryMarshal.GetReference(src);
        if (Vector256.IsHardwareAccelerated)
        {
            var half = Vector256.Create((ushort)128);
            for (; i + 8 <= dst.Length; i += 8)
            {
                var s = Vector256.LoadUnsafe(ref s0, (nuint)i).AsByte();
                var d = Vector256.LoadUnsafe(ref d0, (nuint)i).AsByte();
                var keep = Vector256<byte>.AllBitsSet - Vector256.Shuffle(s, AlphaOfEach);
                var (dl, dh) = Vector256.Widen(d);
                var (kl, kh) = Vector256.Widen(keep);
                var pl = dl * kl + half;
                var ph = dh * kh + half;
                // Rounded division by 255 in 16 bits: 200 × 128 + 128 = 25728, plus 100, shifted
                // gives 100. The largest sum, 65407, still fits.
                pl = (pl + Vector256.ShiftRightLogical(pl, 8)) >>> 8;
                ph = (ph + Vector256.ShiftRightLogical(ph, 8)) >>> 8;
                (Vector256.Narrow(pl, ph) + s).AsUInt32().StoreUnsafe(ref d0, (nuint)i);
            }
        }
        // Finishes what the vectors leave, 5 texels of a row of 21, or the whole row without
        // 256-bit hardware, with the same rounding.
        for (; i < dst.Length; i++)
        {
            uint s = src[i], d = dst[i], keep = 255 - (s >> 24), o = 0;
            for (int c = 0; c < 32; c += 8)
            {
                uint p = ((d >> c) & 0xFF) * keep + 128;
                o |= ((((p + (p >> 8)) >> 8) + ((s >> c) & 0xFF)) & 0xFF) << c;
            }
            dst[i] = o;
        }
    }
}
