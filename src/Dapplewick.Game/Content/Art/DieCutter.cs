using System.Runtime.CompilerServices;
using SkiaSharp;

namespace Dapplewick.Game.Content.Art;

/// <summary>
/// Finds the die-cut line around a design: the shape grown by a margin, with narrow gaps and small enclosed holes
/// filled, traced back into a smooth closed outline. The growing and shrinking happen on a distance field over a
/// fine grid, which stays reliable however many little parts the design has.
/// </summary>
internal static class DieCutter
{
    private const int Grid = 640;
    private const float From = -0.3f, To = 1.3f; // the unit box plus room for the growth

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static SKPath Cut(SKPath shape, float margin, float bridge, float smallestHole)
    {
        float cell = (To - From) / Grid;
        var inside = Rasterize(shape);

        // Grow by margin + bridge: everything within that distance of the shape.
        var toShape = DistanceTo(inside);
        float grow = (margin + bridge) / cell;
        var grown = new bool[Grid * Grid];
        for (int i = 0; i < grown.Length; i++) grown[i] = toShape[i] <= grow * grow;

        // Shrink back by the bridge: what lies further than that from the outside.
        var outside = new bool[grown.Length];
        for (int i = 0; i < grown.Length; i++) outside[i] = !grown[i];
        var toOutside = DistanceTo(outside);
        var field = new float[grown.Length];
        float shrink = bridge / cell;
        for (int i = 0; i < field.Length; i++) field[i] = MathF.Sqrt(toOutside[i]) - shrink - 0.5f;

        // Small enclosed holes left over are filled; the trace then has no line around them.
        var solid = new bool[field.Length];
        for (int i = 0; i < field.Length; i++) solid[i] = field[i] > 0;
        FillHoles(solid, (int)(smallestHole / (cell * cell)));
        for (int i = 0; i < field.Length; i++)
            if (solid[i] && field[i] <= 0) field[i] = 1f;

        return Trace(field, cell);
    }

    /// <summary>The shape drawn on the grid, one flag a cell: inside or not.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool[] Rasterize(SKPath shape)
    {
        using var mask = new SKBitmap(new SKImageInfo(Grid, Grid, SKColorType.Alpha8, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(mask))
        {
            canvas.Clear(SKColors.Transparent);
            float scale = Grid / (To - From);
            canvas.SetMatrix(SKMatrix.CreateScaleTranslation(scale, scale, -From * scale, -From * scale));
            using var paint = new SKPaint { IsAntialias = true, Color = SKColors.Black };
            canvas.DrawPath(shape, paint);
        }
        var pixels = mask.GetPixelSpan();
        var inside = new bool[Grid * Grid];
        for (int y = 0; y < Grid; y++)
            for (int x = 0; x < Grid; x++)
                inside[y * Grid + x] = pixels[y * mask.RowBytes + x] >= 128;
        return inside;
    }

    /// <summary>Squared distance (in cells) from each cell to the nearest flagged cell (exact Euclidean transform).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] DistanceTo(bool[] flagged)
    {
        const float far = 1e12f;
        var d = new float[Grid * Grid];
        for (int i = 0; i < d.Length; i++) d[i] = flagged[i] ? 0f : far;
        var line = new float[Grid];
        var result = new float[Grid];
        var v = new int[Grid];
        var z = new float[Grid + 1];
        for (int y = 0; y < Grid; y++)
        {
            for (int x = 0; x < Grid; x++) line[x] = d[y * Grid + x];
            Transform1D(line, result, v, z);
            for (int x = 0; x < Grid; x++) d[y * Grid + x] = result[x];
        }
        for (int x = 0; x < Grid; x++)
        {
            for (int y = 0; y < Grid; y++) line[y] = d[y * Grid + x];
            Transform1D(line, result, v, z);
            for (int y = 0; y < Grid; y++) d[y * Grid + x] = result[y];
        }
        return d;
    }

    /// <summary>The lower envelope of parabolas: one pass of the separable squared distance transform.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Transform1D(float[] f, float[] d, int[] v, float[] z)
    {
        int n = f.Length, k = 0;
        v[0] = 0;
        z[0] = float.NegativeInfinity;
        z[1] = float.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            float s;
            while (true)
            {
                int p = v[k];
                s = ((f[q] + q * q) - (f[p] + p * p)) / (2f * (q - p));
                if (s <= z[k] && k > 0) { k--; continue; }
                break;
            }
            if (s <= z[k]) { v[k] = q; z[k] = float.NegativeInfinity; z[k + 1] = float.PositiveInfinity; continue; }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = float.PositiveInfinity;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            int p = v[k];
            d[q] = (q - p) * (q - p) + f[p];
        }
    }

    /// <summary>Closes every enclosed gap (not reaching the grid's rim) smaller than <paramref name="smallestCells"/> cells.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void FillHoles(bool[] solid, int smallestCells)
    {
        var seen = new bool[solid.Length];
        var region = new List<int>();
        var stack = new Stack<int>();
        for (int start = 0; start < solid.Length; start++)
        {
            if (solid[start] || seen[start]) continue;
            region.Clear();
            bool reachesRim = false;
            stack.Push(start);
            seen[start] = true;
            while (stack.Count > 0)
            {
                int i = stack.Pop();
                region.Add(i);
                int x = i % Grid, y = i / Grid;
                if (x == 0 || y == 0 || x == Grid - 1 || y == Grid - 1) { reachesRim = true; }
                if (x > 0) Visit(i - 1);
                if (x < Grid - 1) Visit(i + 1);
                if (y > 0) Visit(i - Grid);
                if (y < Grid - 1) Visit(i + Grid);
            }
            if (!reachesRim && region.Count < smallestCells)
                foreach (int i in region) solid[i] = true;
        }

        void Visit(int n)
        {
            if (solid[n] || seen[n]) return;
            seen[n] = true;
            stack.Push(n);
        }
    }

    /// <summary>Traces the zero line of the field (positive inside) into closed contours, with the crossing points interpolated.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static SKPath Trace(float[] field, float cell)
    {
        // Each crossing is named by the grid edge it lies on: horizontal edges 2·index, vertical edges 2·index + 1.
        var next = new Dictionary<int, int>();
        var points = new Dictionary<int, SKPoint>();
        float F(int x, int y) => field[y * Grid + x];

        SKPoint Crossing(int key)
        {
            if (points.TryGetValue(key, out var p)) return p;
            int index = key >> 1, x = index % Grid, y = index / Grid;
            bool horizontal = (key & 1) == 0;
            float a = F(x, y), b = horizontal ? F(x + 1, y) : F(x, y + 1);
            float t = a == b ? 0.5f : Math.Clamp(a / (a - b), 0f, 1f);
            float gx = horizontal ? x + t : x, gy = horizontal ? y : y + t;
            // Grid cell centres map back to the unit box.
            p = new SKPoint(From + (gx + 0.5f) * cell, From + (gy + 0.5f) * cell);
            points[key] = p;
            return p;
        }

        for (int y = 0; y < Grid - 1; y++)
            for (int x = 0; x < Grid - 1; x++)
            {
                bool tl = F(x, y) > 0, tr = F(x + 1, y) > 0, br = F(x + 1, y + 1) > 0, bl = F(x, y + 1) > 0;
                int top = 2 * (y * Grid + x), bottom = 2 * ((y + 1) * Grid + x);
                int left = 2 * (y * Grid + x) + 1, right = 2 * (y * Grid + x + 1) + 1;
                int c = (tl ? 8 : 0) | (tr ? 4 : 0) | (br ? 2 : 0) | (bl ? 1 : 0);
                // Segments run with the inside on their right (y down), so every loop closes consistently.
                switch (c)
                {
                    case 0: case 15: break;
                    case 1: next[left] = bottom; break;
                    case 2: next[bottom] = right; break;
                    case 3: next[left] = right; break;
                    case 4: next[right] = top; break;
                    case 6: next[bottom] = top; break;
                    case 7: next[left] = top; break;
                    case 8: next[top] = left; break;
                    case 9: next[top] = bottom; break;
                    case 11: next[top] = right; break;
                    case 12: next[right] = left; break;
                    case 13: next[right] = bottom; break;
                    case 14: next[bottom] = left; break;
                    case 5:
                    case 10:
                        bool middleInside = (F(x, y) + F(x + 1, y) + F(x + 1, y + 1) + F(x, y + 1)) > 0;
                        if (c == 5)
                        {
                            if (middleInside) { next[left] = top; next[right] = bottom; }
                            else { next[left] = bottom; next[right] = top; }
                        }
                        else
                        {
                            if (middleInside) { next[bottom] = left; next[top] = right; }
                            else { next[top] = left; next[bottom] = right; }
                        }
                        break;
                }
            }

        var path = new SKPath { FillType = SKPathFillType.EvenOdd };
        var done = new HashSet<int>();
        foreach (int start in next.Keys)
        {
            if (done.Contains(start)) continue;
            path.MoveTo(Crossing(start));
            int key = start;
            while (done.Add(key) && next.TryGetValue(key, out int to))
            {
                if (to == start) break;
                path.LineTo(Crossing(to));
                key = to;
            }
            path.Close();
        }
        return path;
    }
}
