using Dapplewick.Engine.Rendering;
using SkiaSharp;

namespace Dapplewick.Game.Content.Art;

/// <summary>
/// A repeating pattern the palette offers instead of a plain colour: a seamless square tile
/// (<see cref="CpuTexture.Repeat"/> on) and a round swatch for the palette strip.
/// Cached and shared: do not change the textures.
/// </summary>
public sealed class PatternDesign
{
    private readonly Action<SKCanvas, float> _drawTile;

    internal PatternDesign(string name, Action<SKCanvas, float> drawTile)
    {
        Name = name;
        _drawTile = drawTile;
    }

    /// <summary>A single word, e.g. "Stripes".</summary>
    public string Name { get; }

    public override string ToString() => Name;

    /// <summary>The pattern tile, <paramref name="size"/> pixels square, seamless when repeated.</summary>
    public CpuTexture Texture(int size)
    {
        ArtRaster.CheckSize(size, $"pattern '{Name}'");
        return ArtCache.Get("pattern", Name, 0, size, () =>
        {
            using var bitmap = DrawTile(size);
            var tex = ArtRaster.ToTexture(bitmap, $"{Name}.Pattern", SKColors.White);
            tex.Repeat = true;
            return tex;
        });
    }

    /// <summary>A round palette swatch showing the pattern, with a white rim and a soft shadow; clear around it.</summary>
    public CpuTexture Swatch(int size)
    {
        ArtRaster.CheckSize(size, $"swatch '{Name}'");
        return ArtCache.Get("swatch", Name, 0, size, () =>
        {
            using var tile = DrawTile(size);
            return ArtRaster.Render(size, $"{Name}.Swatch", SKColors.White, canvas =>
            {
                float c = size / 2f, r = size * 0.42f, rim = MathF.Max(1.5f, size * 0.045f);
                using (var shadow = new SKPaint
                {
                    IsAntialias = true, Color = new SKColor(0x3C, 0x2C, 0x20, 80),
                    MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.025f),
                })
                    canvas.DrawCircle(c, c + size * 0.025f, r, shadow);
                using (var white = new SKPaint { IsAntialias = true, Color = SKColors.White })
                    canvas.DrawCircle(c, c, r, white);
                using var clip = new SKPath();
                clip.AddCircle(c, c, r - rim);
                canvas.Save();
                canvas.ClipPath(clip, SKClipOperation.Intersect, true);
                canvas.DrawBitmap(tile, 0, 0);
                canvas.Restore();
            });
        });
    }

    private SKBitmap DrawTile(int size)
    {
        var bitmap = ArtRaster.NewBitmap(size, size);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.White);
        _drawTile(canvas, size);
        return bitmap;
    }
}

/// <summary>The patterns of the colour palette, in the order the palette shows them.</summary>
public static class Patterns
{
    public static IReadOnlyList<PatternDesign> All { get; } = new[]
    {
        new PatternDesign("Stripes", Stripes),
        new PatternDesign("Dots", Dots),
        new PatternDesign("Gingham", Gingham),
        new PatternDesign("Stars", Stars),
        new PatternDesign("Rainbow", Rainbow),
        new PatternDesign("Confetti", Confetti),
        new PatternDesign("Hearts", Hearts),
    };

    /// <summary>The pattern with this name, or an error naming the patterns there are.</summary>
    public static PatternDesign ByName(string name) =>
        All.FirstOrDefault(p => p.Name == name)
        ?? throw new KeyNotFoundException($"There is no pattern '{name}'; the patterns are {string.Join(", ", All)}.");

    private static readonly SKColor[] Candy =
    {
        new(0xFF, 0x6F, 0x91), new(0xFF, 0xC7, 0x5F), new(0x4E, 0xCD, 0xC4), new(0x84, 0x5E, 0xC2),
        new(0x5B, 0xC0, 0xEB), new(0x9B, 0xE5, 0x64),
    };

    /// <summary>Draws <paramref name="draw"/> nine times, shifted by a whole tile each way, so shapes crossing an edge come back on the other side.</summary>
    private static void Wrapped(SKCanvas canvas, float size, Action<SKCanvas> draw)
    {
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                canvas.Save();
                canvas.Translate(dx * size, dy * size);
                draw(canvas);
                canvas.Restore();
            }
    }

    /// <summary>Diagonal candy stripes on cream; eight stripes a tile, so the four colours come round evenly.</summary>
    private static void Stripes(SKCanvas canvas, float size)
    {
        canvas.Clear(new SKColor(0xFF, 0xF6, 0xE6));
        const int count = 8;
        float period = size / count, width = period * 0.62f;
        using var paint = new SKPaint { IsAntialias = true };
        for (int k = -1; k <= 2 * count; k++)
        {
            paint.Color = Candy[((k % 4) + 4) % 4];
            float c = k * period;
            using var band = new SKPath();
            band.AddPoly(new SKPoint[] { new(c, 0), new(c + width, 0), new(c + width - size, size), new(c - size, size) }, true);
            canvas.DrawPath(band, paint);
        }
    }

    /// <summary>White and lemon polka dots on teal, in staggered rows.</summary>
    private static void Dots(SKCanvas canvas, float size)
    {
        canvas.Clear(new SKColor(0x3F, 0xC1, 0xB5));
        const int n = 4;
        float cell = size / n;
        using var white = new SKPaint { IsAntialias = true, Color = SKColors.White };
        using var lemon = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xE6, 0x6D) };
        Wrapped(canvas, size, c =>
        {
            for (int row = 0; row < n * 2; row++)
                for (int col = 0; col < n; col++)
                {
                    float x = (col + (row % 2 == 0 ? 0.25f : 0.75f)) * cell, y = (row + 0.5f) * cell / 2;
                    c.DrawCircle(x, y, cell * 0.16f, (row / 2 + col) % 2 == 0 ? white : lemon);
                }
        });
    }

    /// <summary>Raspberry gingham: see-through bands both ways, darker where they cross.</summary>
    private static void Gingham(SKCanvas canvas, float size)
    {
        canvas.Clear(SKColors.White);
        const int n = 6;
        float cell = size / n;
        // Bands start a quarter cell in, so no band edge falls on the tile's edge.
        using var band = new SKPaint { IsAntialias = true, Color = new SKColor(0xF2, 0x4B, 0x6A, 0x80) };
        for (int i = 0; i < n; i++)
        {
            canvas.DrawRect(i * cell + cell / 4, 0, cell / 2, size, band);
            canvas.DrawRect(0, i * cell + cell / 4, size, cell / 2, band);
        }
        // a fine woven line through each band
        using var thread = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(60), StrokeWidth = MathF.Max(1f, size / 256f) };
        for (int i = 0; i < n; i++)
        {
            float p = i * cell + cell / 2;
            canvas.DrawLine(p, 0, p, size, thread);
            canvas.DrawLine(0, p, size, p, thread);
        }
    }

    /// <summary>Golden stars and tiny white twinkles on a night blue.</summary>
    private static void Stars(SKCanvas canvas, float size)
    {
        canvas.Clear(new SKColor(0x2B, 0x2F, 0x77));
        using var starUnit = ShapePaths.Star(5, 0.48f, 0.04f);
        var random = new Random(21);
        var places = Scatter(random, 4, size, 0.25f);
        using var gold = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xD9, 0x3D) };
        using var twinkle = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(220) };
        var stars = places.Select(p => ShapePaths.Place(starUnit, p.X, p.Y, size / 4 * (0.45f + 0.25f * (float)random.NextDouble()), random.Next(0, 72))).ToArray();
        var dots = Scatter(random, 5, size, 0.35f);
        Wrapped(canvas, size, c =>
        {
            foreach (var s in stars) c.DrawPath(s, gold);
            foreach (var d in dots) c.DrawCircle(d.X + size / 10, d.Y + size / 10, MathF.Max(1f, size / 110f), twinkle);
        });
        foreach (var s in stars) s.Dispose();
    }

    /// <summary>Soft rainbow bands running diagonally; the hue goes round exactly once a tile.</summary>
    private static void Rainbow(SKCanvas canvas, float size)
    {
        int n = (int)size;
        using var bitmap = ArtRaster.NewBitmap(n, n);
        // Each diagonal has one colour: the 2n − 1 of them worked out once, the pixels written straight (all opaque).
        var hues = new SKColor[2 * n];
        for (int d = 0; d < hues.Length; d++) hues[d] = SKColor.FromHsv(d / (float)n % 1f * 360f, 55f, 100f);
        var pixels = bitmap.GetPixelSpan();
        int rowBytes = bitmap.RowBytes;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                var c = hues[x + y];
                int i = y * rowBytes + x * 4;
                pixels[i] = c.Red; pixels[i + 1] = c.Green; pixels[i + 2] = c.Blue; pixels[i + 3] = 255;
            }
        bitmap.NotifyPixelsChanged();
        canvas.DrawBitmap(bitmap, 0, 0);
    }

    /// <summary>Confetti pieces of every colour on warm white.</summary>
    private static void Confetti(SKCanvas canvas, float size)
    {
        canvas.Clear(new SKColor(0xFF, 0xF9, 0xEF));
        var random = new Random(5);
        var places = Scatter(random, 6, size, 0.35f);
        var pieces = new List<(SKPath Path, SKColor Color)>();
        foreach (var p in places)
        {
            float len = size * (0.035f + 0.02f * (float)random.NextDouble());
            var color = Candy[random.Next(Candy.Length)];
            float turn = (float)(random.NextDouble() * Math.PI);
            SKPath path = random.Next(3) switch
            {
                0 => ShapePaths.Ellipse(p.X, p.Y, len * 0.45f, len * 0.45f),
                1 => ShapePaths.Capsule(p.X - len * MathF.Cos(turn), p.Y - len * MathF.Sin(turn), p.X + len * MathF.Cos(turn), p.Y + len * MathF.Sin(turn), len * 0.5f),
                _ => ShapePaths.RoundedPolygon(new SKPoint[]
                {
                    new(p.X + len * MathF.Cos(turn), p.Y + len * MathF.Sin(turn)),
                    new(p.X + len * MathF.Cos(turn + 2.094f), p.Y + len * MathF.Sin(turn + 2.094f)),
                    new(p.X + len * MathF.Cos(turn + 4.189f), p.Y + len * MathF.Sin(turn + 4.189f)),
                }, len * 0.15f),
            };
            pieces.Add((path, color));
        }
        using var paint = new SKPaint { IsAntialias = true };
        Wrapped(canvas, size, c =>
        {
            foreach (var (path, color) in pieces) { paint.Color = color; c.DrawPath(path, paint); }
        });
        foreach (var (path, _) in pieces) path.Dispose();
    }

    /// <summary>Red and white hearts in staggered rows on pink.</summary>
    private static void Hearts(SKCanvas canvas, float size)
    {
        canvas.Clear(new SKColor(0xFF, 0xD3, 0xDE));
        using var heartUnit = ShapePaths.Heart();
        const int n = 4;
        float cell = size / n;
        using var red = new SKPaint { IsAntialias = true, Color = new SKColor(0xF2, 0x3F, 0x64) };
        using var white = new SKPaint { IsAntialias = true, Color = SKColors.White };
        Wrapped(canvas, size, c =>
        {
            for (int row = 0; row < n; row++)
                for (int col = 0; col < n; col++)
                {
                    float x = (col + (row % 2 == 0 ? 0.25f : 0.75f)) * cell, y = (row + 0.5f) * cell;
                    using var heart = ShapePaths.Place(heartUnit, x, y, cell * 0.42f, row % 2 == 0 ? -12f : 12f);
                    c.DrawPath(heart, (row + col) % 2 == 0 ? red : white);
                }
        });
    }

    /// <summary>One spot per cell of an n × n grid, jittered by up to <paramref name="jitter"/> of a cell.</summary>
    private static List<SKPoint> Scatter(Random random, int n, float size, float jitter)
    {
        float cell = size / n;
        var list = new List<SKPoint>(n * n);
        for (int row = 0; row < n; row++)
            for (int col = 0; col < n; col++)
                list.Add(new SKPoint(
                    (col + 0.5f + jitter * (float)(random.NextDouble() * 2 - 1)) * cell,
                    (row + 0.5f + jitter * (float)(random.NextDouble() * 2 - 1)) * cell));
        return list;
    }
}
