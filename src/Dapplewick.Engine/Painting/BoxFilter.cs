using System.Numerics;
using System.Runtime.InteropServices;

namespace Dapplewick.Engine.Painting;

/// <summary>
/// A box filter over a small block of floats (a stamp's dirty rectangle), in place: each value becomes the mean of
/// the (2r + 1) × (2r + 1) values around it, counting those outside the block as 0. Separable (rows, then columns),
/// whole SIMD vectors of columns at a time; small radii sum their neighbours directly, larger ones keep running sums.
/// </summary>
internal static class BoxFilter
{
    /// <summary>Up to this radius the neighbours are summed directly (exact, no running-sum drift).</summary>
    private const int DirectRadius = 4;

    /// <summary>Scratch floats <see cref="Apply"/> needs for a block of this size.</summary>
    public static int ScratchLength(int width, int height, int radius) => width * height + width + 2 * radius;

    public static void Apply(Span<float> data, int width, int height, int radius, Span<float> scratch)
    {
        if (radius <= 0 || width <= 0 || height <= 0) return;
        var temp = scratch.Slice(0, width * height);
        var padded = scratch.Slice(width * height, width + 2 * radius);
        float norm = 1f / (2 * radius + 1);
        for (int y = 0; y < height; y++)
            Row(data.Slice(y * width, width), temp.Slice(y * width, width), radius, norm, padded);
        if (radius <= DirectRadius) ColumnsDirect(temp, data, width, height, radius, norm);
        else ColumnsRunning(temp, data, width, height, radius, norm, padded.Slice(0, width));
    }

    /// <summary>One row: the mean of each value's 2r + 1 neighbours along the row.</summary>
    private static void Row(ReadOnlySpan<float> source, Span<float> target, int radius, float norm, Span<float> padded)
    {
        int width = source.Length;
        if (radius > DirectRadius)
        {
            float acc = 0f;
            for (int x = 0; x < Math.Min(radius, width); x++) acc += source[x];
            for (int x = 0; x < width; x++)
            {
                if (x + radius < width) acc += source[x + radius];
                if (x - radius - 1 >= 0) acc -= source[x - radius - 1];
                target[x] = acc * norm;
            }
            return;
        }
        // Zeros on both sides, so every output sums the same 2r + 1 shifted values.
        padded.Slice(0, radius).Clear();
        source.CopyTo(padded.Slice(radius));
        padded.Slice(radius + width, radius).Clear();
        int i = 0;
        int taps = 2 * radius + 1;
        if (Vector.IsHardwareAccelerated)
        {
            int count = Vector<float>.Count;
            var vnorm = new Vector<float>(norm);
            ref float p0 = ref MemoryMarshal.GetReference(padded);
            ref float t0 = ref MemoryMarshal.GetReference(target);
            for (; i + count <= width; i += count)
            {
                var sum = Vector.LoadUnsafe(ref p0, (nuint)i);
                for (int k = 1; k < taps; k++) sum += Vector.LoadUnsafe(ref p0, (nuint)(i + k));
                (sum * vnorm).StoreUnsafe(ref t0, (nuint)i);
            }
        }
        for (; i < width; i++)
        {
            float sum = 0f;
            for (int k = 0; k < taps; k++) sum += padded[i + k];
            target[i] = sum * norm;
        }
    }

    /// <summary>Columns, small radius: each output row is the sum of the 2r + 1 rows around it.</summary>
    private static void ColumnsDirect(ReadOnlySpan<float> source, Span<float> target, int width, int height, int radius, float norm)
    {
        for (int y = 0; y < height; y++)
        {
            int from = Math.Max(0, y - radius), to = Math.Min(height - 1, y + radius);
            var output = target.Slice(y * width, width);
            int i = 0;
            if (Vector.IsHardwareAccelerated)
            {
                int count = Vector<float>.Count;
                var vnorm = new Vector<float>(norm);
                ref float s0 = ref MemoryMarshal.GetReference(source);
                ref float o0 = ref MemoryMarshal.GetReference(output);
                for (; i + count <= width; i += count)
                {
                    var sum = Vector.LoadUnsafe(ref s0, (nuint)(from * width + i));
                    for (int r = from + 1; r <= to; r++) sum += Vector.LoadUnsafe(ref s0, (nuint)(r * width + i));
                    (sum * vnorm).StoreUnsafe(ref o0, (nuint)i);
                }
            }
            for (; i < width; i++)
            {
                float sum = 0f;
                for (int r = from; r <= to; r++) sum += source[r * width + i];
                output[i] = sum * norm;
            }
        }
    }

    /// <summary>Columns, large radius: a running sum per column, a whole row of columns at a time.</summary>
    private static void ColumnsRunning(ReadOnlySpan<float> source, Span<float> target, int width, int height, int radius, float norm, Span<float> acc)
    {
        acc.Clear();
        for (int y = 0; y < Math.Min(radius, height); y++) Add(acc, source.Slice(y * width, width), 1f);
        for (int y = 0; y < height; y++)
        {
            if (y + radius < height) Add(acc, source.Slice((y + radius) * width, width), 1f);
            if (y - radius - 1 >= 0) Add(acc, source.Slice((y - radius - 1) * width, width), -1f);
            var output = target.Slice(y * width, width);
            for (int x = 0; x < width; x++) output[x] = MathF.Max(acc[x] * norm, 0f);
        }
    }

    private static void Add(Span<float> acc, ReadOnlySpan<float> row, float sign)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            int count = Vector<float>.Count;
            var vs = new Vector<float>(sign);
            ref float a0 = ref MemoryMarshal.GetReference(acc);
            ref float r0 = ref MemoryMarshal.GetReference(row);
            for (; i + count <= acc.Length; i += count)
                (Vector.LoadUnsafe(ref a0, (nuint)i) + vs * Vector.LoadUnsafe(ref r0, (nuint)i)).StoreUnsafe(ref a0, (nuint)i);
        }
        for (; i < acc.Length; i++) acc[i] += sign * row[i];
    }
}
