using Dapplewick.Engine.Rendering;
using SkiaSharp;

namespace Dapplewick.Engine.Overlay;

/// <summary>
/// Draws the overlay's shapes into CPU textures, anti-aliased, on a transparent background: plain shapes here, and
/// any other picture through <see cref="Render"/> or, in a unit square with a fill paint, <see cref="DrawInUnitSquare"/>.
/// Shapes are drawn in white by default so an image's colour tints them. Each call draws a new texture: make them once
/// (when a scene is built) and share the sprites.
/// </summary>
public static class SpriteMaker
{
    public static Sprite Circle(int size = 128, Color? color = null) =>
        DrawInUnitSquare(size, size, "circle", color, (c, p) => c.DrawCircle(0.5f, 0.5f, 0.5f - Edge(size), p));

    /// <summary>A rounded rectangle filling the texture; <paramref name="radius"/> in pixels.</summary>
    public static Sprite RoundedRect(int width = 128, int height = 64, float radius = 16f, Color? color = null)
    {
        return Render(width, height, "rounded-rect", canvas =>
        {
            using var paint = Fill(color);
            canvas.DrawRoundRect(new SKRect(0.5f, 0.5f, width - 0.5f, height - 0.5f), radius, radius, paint);
        });
    }

    /// <summary>A circle outline; <paramref name="thickness"/> is a share of the size.</summary>
    public static Sprite Ring(int size = 128, float thickness = 0.12f, Color? color = null) =>
        DrawInUnitSquare(size, size, "ring", color, (c, p) =>
        {
            p.Style = SKPaintStyle.Stroke;
            p.StrokeWidth = thickness;
            c.DrawCircle(0.5f, 0.5f, 0.5f - thickness / 2f - Edge(size), p);
        });

    public static Sprite Star(int size = 128, int points = 5, float innerRatio = 0.45f, Color? color = null)
    {
        if (points < 3) throw new ArgumentOutOfRangeException(nameof(points), $"A star needs at least 3 points, not {points}.");
        return DrawInUnitSquare(size, size, "star", color, (c, p) =>
        {
            using var path = new SKPath();
            float outer = 0.47f, inner = outer * Math.Clamp(innerRatio, 0.05f, 1f);
            for (int i = 0; i < points * 2; i++)
            {
                float a = -MathF.PI / 2f + i * MathF.PI / points;
                float r = i % 2 == 0 ? outer : inner;
                float x = 0.5f + r * MathF.Cos(a), y = 0.53f + r * MathF.Sin(a);
                if (i == 0) path.MoveTo(x, y); else path.LineTo(x, y);
            }
            path.Close();
            p.StrokeJoin = SKStrokeJoin.Round;
            c.DrawPath(path, p);
        });
    }

    public static Sprite Heart(int size = 128, Color? color = null) =>
        DrawInUnitSquare(size, size, "heart", color, (c, p) =>
        {
            using var path = HeartPath();
            c.DrawPath(path, p);
        });

    /// <summary>The outline of a heart filling the unit square (y down), its point at the bottom.</summary>
    public static SKPath HeartPath()
    {
        var path = new SKPath();
        path.MoveTo(0.5f, 0.88f);
        path.CubicTo(0.2f, 0.66f, 0.06f, 0.5f, 0.06f, 0.34f);
        path.CubicTo(0.06f, 0.2f, 0.18f, 0.1f, 0.3f, 0.1f);
        path.CubicTo(0.4f, 0.1f, 0.47f, 0.16f, 0.5f, 0.24f);
        path.CubicTo(0.53f, 0.16f, 0.6f, 0.1f, 0.7f, 0.1f);
        path.CubicTo(0.82f, 0.1f, 0.94f, 0.2f, 0.94f, 0.34f);
        path.CubicTo(0.94f, 0.5f, 0.8f, 0.66f, 0.5f, 0.88f);
        path.Close();
        return path;
    }

    // ---- drawing ----

    /// <summary>Draws in a unit square (0..1, y down) scaled to the texture, with an anti-aliased fill paint of <paramref name="color"/> (white by default).</summary>
    public static Sprite DrawInUnitSquare(int width, int height, string name, Color? color, Action<SKCanvas, SKPaint> draw) =>
        Render(width, height, name, canvas =>
        {
            canvas.Scale(width, height);
            using var paint = Fill(color);
            draw(canvas, paint);
        });

    /// <summary>Runs a Skia drawing on a transparent surface and copies the result into a new texture, bottom row first.</summary>
    public static Sprite Render(int width, int height, string name, Action<SKCanvas> draw)
    {
        if (width <= 0 || height <= 0 || width > 4096 || height > 4096)
            throw new ArgumentOutOfRangeException(nameof(width), $"Sprite '{name}' cannot be {width} × {height} pixels (1 to 4096 a side).");
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info)
            ?? throw new InvalidOperationException($"Could not make a {width} × {height} drawing surface for sprite '{name}'.");
        surface.Canvas.Clear(SKColors.Transparent);
        draw(surface.Canvas);
        surface.Canvas.Flush();

        var straight = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var topFirst = new byte[width * height * 4];
        unsafe
        {
            fixed (byte* ptr = topFirst)
                if (!surface.ReadPixels(straight, (IntPtr)ptr, width * 4, 0, 0))
                    throw new InvalidOperationException($"Could not read back the pixels of sprite '{name}'.");
        }
        var texture = new CpuTexture(width, height, name);
        int row = width * 4;
        for (int y = 0; y < height; y++)
            Buffer.BlockCopy(topFirst, (height - 1 - y) * row, texture.Pixels, y * row, row);
        texture.MarkChanged();
        return new Sprite(texture, name);
    }

    /// <summary>An anti-aliased fill paint of <paramref name="color"/> (white by default).</summary>
    public static SKPaint Fill(Color? color)
    {
        var c = color ?? Color.White;
        return new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = new SKColor(c.R8, c.G8, c.B8, c.A8) };
    }

    /// <summary>Turns <paramref name="p"/> into a round-capped, round-joined stroke of <paramref name="width"/>.</summary>
    public static void Stroke(SKPaint p, float width)
    {
        p.Style = SKPaintStyle.Stroke;
        p.StrokeWidth = width;
        p.StrokeCap = SKStrokeCap.Round;
        p.StrokeJoin = SKStrokeJoin.Round;
    }

    /// <summary>A paint that clears what it covers: keyholes, gaps and holes.</summary>
    public static SKPaint Cutter() => new() { IsAntialias = true, BlendMode = SKBlendMode.Clear, Style = SKPaintStyle.Fill };

    /// <summary>One pixel in unit-square terms, left free at the edge so shapes fade out inside the texture.</summary>
    private static float Edge(int size) => 1f / size;
}
