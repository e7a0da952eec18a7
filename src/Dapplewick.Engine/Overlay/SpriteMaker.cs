using Dapplewick.Engine.Rendering;
using SkiaSharp;

namespace Dapplewick.Engine.Overlay;

/// <summary>
/// Draws the overlay's shapes and icons into CPU textures, anti-aliased, on a transparent background. Icons are
/// drawn in white by default so an image's colour tints them. Each call draws a new texture: make them once (when a
/// scene is built) and share the sprites.
/// </summary>
public static class SpriteMaker
{
    private static readonly Color DefaultOutline = new(0.22f, 0.16f, 0.14f, 1f);

    public static Sprite Circle(int size = 128, Color? color = null) =>
        Draw(size, size, "circle", color, (c, p) => c.DrawCircle(0.5f, 0.5f, 0.5f - Edge(size), p));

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
        Draw(size, size, "ring", color, (c, p) =>
        {
            p.Style = SKPaintStyle.Stroke;
            p.StrokeWidth = thickness;
            c.DrawCircle(0.5f, 0.5f, 0.5f - thickness / 2f - Edge(size), p);
        });

    public static Sprite Star(int size = 128, int points = 5, float innerRatio = 0.45f, Color? color = null)
    {
        if (points < 3) throw new ArgumentOutOfRangeException(nameof(points), $"A star needs at least 3 points, not {points}.");
        return Draw(size, size, "star", color, (c, p) =>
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
        Draw(size, size, "heart", color, (c, p) =>
        {
            using var path = new SKPath();
            path.MoveTo(0.5f, 0.88f);
            path.CubicTo(0.2f, 0.66f, 0.06f, 0.5f, 0.06f, 0.34f);
            path.CubicTo(0.06f, 0.2f, 0.18f, 0.1f, 0.3f, 0.1f);
            path.CubicTo(0.4f, 0.1f, 0.47f, 0.16f, 0.5f, 0.24f);
            path.CubicTo(0.53f, 0.16f, 0.6f, 0.1f, 0.7f, 0.1f);
            path.CubicTo(0.82f, 0.1f, 0.94f, 0.2f, 0.94f, 0.34f);
            path.CubicTo(0.94f, 0.5f, 0.8f, 0.66f, 0.5f, 0.88f);
            path.Close();
            c.DrawPath(path, p);
        });

    public static Sprite Check(int size = 128, Color? color = null) =>
        Draw(size, size, "check", color, (c, p) =>
        {
            Stroke(p, 0.13f);
            using var path = new SKPath();
            path.MoveTo(0.2f, 0.52f);
            path.LineTo(0.42f, 0.72f);
            path.LineTo(0.8f, 0.3f);
            c.DrawPath(path, p);
        });

    /// <summary>An X, for close and decline buttons.</summary>
    public static Sprite Cross(int size = 128, Color? color = null) =>
        Draw(size, size, "cross", color, (c, p) =>
        {
            Stroke(p, 0.13f);
            c.DrawLine(0.25f, 0.25f, 0.75f, 0.75f, p);
            c.DrawLine(0.75f, 0.25f, 0.25f, 0.75f, p);
        });

    /// <summary>A padlock with a keyhole, for locked tools.</summary>
    public static Sprite Lock(int size = 128, Color? color = null) =>
        Draw(size, size, "lock", color, (c, p) =>
        {
            c.DrawRoundRect(new SKRect(0.2f, 0.44f, 0.8f, 0.9f), 0.08f, 0.08f, p);
            using (var shackle = new SKPaint { IsAntialias = true, Color = p.Color })
            {
                Stroke(shackle, 0.09f);
                using var path = new SKPath();
                path.MoveTo(0.32f, 0.47f);
                path.LineTo(0.32f, 0.32f);
                path.ArcTo(new SKRect(0.32f, 0.14f, 0.68f, 0.5f), 180f, 180f, false);
                path.LineTo(0.68f, 0.47f);
                c.DrawPath(path, shackle);
            }
            using var hole = Cutter();
            c.DrawCircle(0.5f, 0.62f, 0.06f, hole);
            c.DrawRect(new SKRect(0.47f, 0.62f, 0.53f, 0.78f), hole);
        });

    public static Sprite ArrowRight(int size = 128, Color? color = null) =>
        Draw(size, size, "arrow", color, (c, p) =>
        {
            using var head = new SKPath();
            head.MoveTo(0.52f, 0.2f);
            head.LineTo(0.88f, 0.5f);
            head.LineTo(0.52f, 0.8f);
            head.Close();
            c.DrawPath(head, p);
            Stroke(p, 0.13f);
            p.StrokeCap = SKStrokeCap.Round;
            c.DrawLine(0.14f, 0.5f, 0.6f, 0.5f, p);
        });

    /// <summary>A curled arrow turning back to the left.</summary>
    public static Sprite Undo(int size = 128, Color? color = null) =>
        Draw(size, size, "undo", color, (c, p) =>
        {
            using var head = new SKPath();
            head.MoveTo(0.1f, 0.36f);
            head.LineTo(0.36f, 0.14f);
            head.LineTo(0.36f, 0.58f);
            head.Close();
            c.DrawPath(head, p);
            Stroke(p, 0.11f);
            using var curl = new SKPath();
            curl.MoveTo(0.3f, 0.36f);
            curl.LineTo(0.58f, 0.36f);
            curl.ArcTo(new SKRect(0.38f, 0.36f, 0.84f, 0.82f), -90f, 180f, false);
            curl.LineTo(0.34f, 0.82f);
            c.DrawPath(curl, p);
        });

    /// <summary>A hand pointing up with its index finger: the tutorial cursor. Filled light with a dark outline so it reads on any background.</summary>
    public static Sprite Hand(int size = 128, Color? fill = null, Color? outline = null) =>
        Render(size, size, "hand", canvas =>
        {
            canvas.Scale(size);
            using var hand = new SKPath();
            void Add(SKRect r, float radius, float turn = 0f)
            {
                using var part = new SKPath();
                part.AddRoundRect(r, radius, radius);
                if (turn != 0f) part.Transform(SKMatrix.CreateRotationDegrees(turn, r.MidX, r.MidY));
                using var joined = hand.Op(part, SKPathOp.Union);
                if (joined != null) { hand.Reset(); hand.AddPath(joined); }
            }
            Add(new SKRect(0.36f, 0.07f, 0.52f, 0.62f), 0.08f);  // index finger
            Add(new SKRect(0.5f, 0.36f, 0.64f, 0.66f), 0.07f);   // middle
            Add(new SKRect(0.62f, 0.41f, 0.75f, 0.68f), 0.065f); // ring
            Add(new SKRect(0.72f, 0.47f, 0.84f, 0.7f), 0.06f);   // little finger
            Add(new SKRect(0.36f, 0.5f, 0.84f, 0.93f), 0.15f);   // palm
            Add(new SKRect(0.17f, 0.47f, 0.35f, 0.75f), 0.09f, -32f); // thumb
            using var body = Fill(fill);
            canvas.DrawPath(hand, body);
            using var line = Fill(outline ?? DefaultOutline);
            Stroke(line, 0.035f);
            canvas.DrawPath(hand, line);
        });

    /// <summary>A felt-tip marker, slanted.</summary>
    public static Sprite Marker(int size = 128, Color? color = null) =>
        Draw(size, size, "marker", color, (c, p) =>
        {
            c.RotateDegrees(40f, 0.5f, 0.5f);
            c.DrawRoundRect(new SKRect(0.39f, 0.08f, 0.61f, 0.66f), 0.06f, 0.06f, p);
            using var tip = new SKPath();
            tip.MoveTo(0.41f, 0.7f);
            tip.LineTo(0.59f, 0.7f);
            tip.LineTo(0.53f, 0.9f);
            tip.LineTo(0.47f, 0.9f);
            tip.Close();
            c.DrawPath(tip, p);
            using var cut = Cutter();
            c.DrawRect(new SKRect(0.36f, 0.24f, 0.64f, 0.27f), cut); // where the cap meets the barrel
        });

    /// <summary>A paint roller on its handle.</summary>
    public static Sprite Roller(int size = 128, Color? color = null) =>
        Draw(size, size, "roller", color, (c, p) =>
        {
            c.DrawRoundRect(new SKRect(0.12f, 0.1f, 0.74f, 0.36f), 0.07f, 0.07f, p);
            c.DrawRoundRect(new SKRect(0.44f, 0.6f, 0.58f, 0.92f), 0.05f, 0.05f, p);
            using var arm = new SKPaint { IsAntialias = true, Color = p.Color };
            Stroke(arm, 0.055f);
            using var path = new SKPath();
            path.MoveTo(0.74f, 0.23f);
            path.LineTo(0.86f, 0.23f);
            path.LineTo(0.86f, 0.47f);
            path.LineTo(0.51f, 0.5f);
            path.LineTo(0.51f, 0.62f);
            c.DrawPath(path, arm);
        });

    /// <summary>A spray can with a puff of mist.</summary>
    public static Sprite Spray(int size = 128, Color? color = null) =>
        Draw(size, size, "spray", color, (c, p) =>
        {
            c.DrawRoundRect(new SKRect(0.34f, 0.34f, 0.72f, 0.92f), 0.07f, 0.07f, p);
            c.DrawRoundRect(new SKRect(0.4f, 0.22f, 0.66f, 0.36f), 0.03f, 0.03f, p);
            c.DrawRect(new SKRect(0.46f, 0.13f, 0.58f, 0.23f), p);
            c.DrawCircle(0.27f, 0.14f, 0.035f, p);
            c.DrawCircle(0.16f, 0.08f, 0.03f, p);
            c.DrawCircle(0.15f, 0.2f, 0.03f, p);
            c.DrawCircle(0.06f, 0.14f, 0.025f, p);
            using var cut = Cutter();
            c.DrawRect(new SKRect(0.34f, 0.52f, 0.72f, 0.56f), cut); // the label band
        });

    /// <summary>A cog, for the settings button.</summary>
    public static Sprite Gear(int size = 128, int teeth = 8, Color? color = null) =>
        Draw(size, size, "gear", color, (c, p) =>
        {
            using var path = new SKPath();
            int n = Math.Max(3, teeth);
            for (int i = 0; i < n * 4; i++)
            {
                // Each tooth: two points out, two points in.
                float a = i * MathF.PI * 2f / (n * 4);
                float r = (i % 4) is 0 or 1 ? 0.46f : 0.35f;
                float x = 0.5f + r * MathF.Cos(a), y = 0.5f + r * MathF.Sin(a);
                if (i == 0) path.MoveTo(x, y); else path.LineTo(x, y);
            }
            path.Close();
            p.StrokeJoin = SKStrokeJoin.Round;
            c.DrawPath(path, p);
            using var hole = Cutter();
            c.DrawCircle(0.5f, 0.5f, 0.14f, hole);
        });

    /// <summary>A play triangle with rounded corners, for watch-a-video buttons.</summary>
    public static Sprite Play(int size = 128, Color? color = null) =>
        Draw(size, size, "play", color, (c, p) =>
        {
            using var path = new SKPath();
            path.MoveTo(0.32f, 0.2f);
            path.LineTo(0.8f, 0.5f);
            path.LineTo(0.32f, 0.8f);
            path.Close();
            p.Style = SKPaintStyle.StrokeAndFill;
            p.StrokeWidth = 0.08f;
            p.StrokeJoin = SKStrokeJoin.Round;
            c.DrawPath(path, p);
        });

    /// <summary>A video: a rounded screen with a play triangle cut out of it (what watching a video earns).</summary>
    public static Sprite Video(int size = 128, Color? color = null) =>
        Draw(size, size, "video", color, (c, p) =>
        {
            c.DrawRoundRect(new SKRect(0.08f, 0.2f, 0.92f, 0.8f), 0.14f, 0.14f, p);
            using var path = new SKPath();
            path.MoveTo(0.4f, 0.34f);
            path.LineTo(0.66f, 0.5f);
            path.LineTo(0.4f, 0.66f);
            path.Close();
            using var cut = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear };
            c.DrawPath(path, cut);
        });

    // ---- drawing ----

    /// <summary>Draws in a unit square (0..1, y down) scaled to the texture, with an anti-aliased fill paint.</summary>
    private static Sprite Draw(int width, int height, string name, Color? color, Action<SKCanvas, SKPaint> draw) =>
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

    private static SKPaint Fill(Color? color)
    {
        var c = color ?? Color.White;
        return new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = new SKColor(c.R8, c.G8, c.B8, c.A8) };
    }

    private static void Stroke(SKPaint p, float width)
    {
        p.Style = SKPaintStyle.Stroke;
        p.StrokeWidth = width;
        p.StrokeCap = SKStrokeCap.Round;
        p.StrokeJoin = SKStrokeJoin.Round;
    }

    /// <summary>A paint that clears what it covers: keyholes, gaps and holes.</summary>
    private static SKPaint Cutter() => new() { IsAntialias = true, BlendMode = SKBlendMode.Clear, Style = SKPaintStyle.Fill };

    /// <summary>One pixel in unit-square terms, left free at the edge so shapes fade out inside the texture.</summary>
    private static float Edge(int size) => 1f / size;
}
