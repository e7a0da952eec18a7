using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Rendering;
using SkiaSharp;

namespace Dapplewick.Game.Content.Models;

/// <summary>
/// The pictures on the workshop's models, drawn once on first use and shared (nothing paints on them): the bench's
/// wood grain, the wallpaper, the window's sky, the poster, the pegboard, the laptop's keyboard, and the soft
/// pictures of light rays, confetti and stars. Skia draws top row first; <see cref="SpriteMaker.Render"/> turns the
/// result into a texture with its bottom row first.
/// </summary>
public static class ModelTextures
{
    private static readonly Lazy<CpuTexture> WoodTexture = new(() => DrawWood(1024, 576, 5, seed: 7, "BenchWood"));
    private static readonly Lazy<CpuTexture> ShelfWoodTexture = new(() => DrawWood(512, 64, 1, seed: 11, "ShelfWood"));
    private static readonly Lazy<CpuTexture> WallpaperTexture = new(DrawWallpaper);
    private static readonly Lazy<CpuTexture> SkyTexture = new(DrawSky);
    private static readonly Lazy<CpuTexture> PosterTexture = new(DrawPoster);
    private static readonly Lazy<CpuTexture> PegboardTexture = new(DrawPegboard);
    private static readonly Lazy<CpuTexture> KeyboardTexture = new(DrawKeyboard);
    private static readonly Lazy<CpuTexture> RayTexture = new(DrawRay);
    private static readonly Lazy<CpuTexture> ConfettiTexture = new(() => SpriteMaker.RoundedRect(16, 32, 3f).Texture);
    private static readonly Lazy<CpuTexture> StarTexture = new(() => SpriteMaker.Star(64).Texture);

    /// <summary>Honey-coloured planks running along u (the bench's long side), five across v.</summary>
    public static CpuTexture Wood => WoodTexture.Value;
    /// <summary>One long plank for the shelf board.</summary>
    public static CpuTexture ShelfWood => ShelfWoodTexture.Value;
    /// <summary>Soft peach stripes with little dots for the back wall.</summary>
    public static CpuTexture Wallpaper => WallpaperTexture.Value;
    /// <summary>A bright sky with clouds and a green hill, seen through the window.</summary>
    public static CpuTexture Sky => SkyTexture.Value;
    /// <summary>A cheerful poster: a rainbow, a big star and hearts.</summary>
    public static CpuTexture Poster => PosterTexture.Value;
    /// <summary>A tan board with a grid of holes.</summary>
    public static CpuTexture Pegboard => PegboardTexture.Value;
    /// <summary>Cream keys on a dark deck; rows run along v (the laptop's long side), the space bar at small u.</summary>
    public static CpuTexture Keyboard => KeyboardTexture.Value;
    /// <summary>One light ray: bright at v = 0 (the centre), fading towards v = 1 and to both sides (black adds nothing).</summary>
    public static CpuTexture Ray => RayTexture.Value;
    /// <summary>A white confetti strip (tinted by each particle's colour).</summary>
    public static CpuTexture Confetti => ConfettiTexture.Value;
    /// <summary>A white five-pointed star (tinted by each particle's colour).</summary>
    public static CpuTexture Star => StarTexture.Value;

    private static SKColor Sk(Color c, float alpha = 1f) => new(c.R8, c.G8, c.B8, (byte)Math.Clamp((int)(c.A * alpha * 255f), 0, 255));

    private static SKPaint Fill(Color c, float alpha = 1f) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = Sk(c, alpha) };

    private static SKPaint Line(Color c, float width, float alpha = 1f) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, Color = Sk(c, alpha),
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    private static CpuTexture Render(int w, int h, string name, Action<SKCanvas> draw)
    {
        var t = SpriteMaker.Render(w, h, name, draw).Texture;
        t.Name = name;
        return t;
    }

    // ---- wood ----

    private static CpuTexture DrawWood(int w, int h, int planks, int seed, string name) => Render(w, h, name, c =>
    {
        var rnd = new Random(seed);
        float plankH = h / (float)planks;
        var dark = Palette.Shade(Palette.Honey, 0.62f);
        for (int p = 0; p < planks; p++)
        {
            float y0 = p * plankH;
            float tint = 0.92f + 0.14f * rnd.NextSingle();
            using (var fill = Fill(Palette.Shade(Palette.Honey, tint)))
                c.DrawRect(0, y0, w, plankH, fill);

            // Grain: long wavy lines along the plank, some bolder than others.
            int lines = (int)(plankH / 4f);
            for (int g = 0; g < lines; g++)
            {
                float baseY = y0 + plankH * (g + rnd.NextSingle()) / lines;
                float amp = 1f + 3f * rnd.NextSingle(), freq = 0.004f + 0.01f * rnd.NextSingle(), phase = rnd.NextSingle() * 6.28f;
                using var path = new SKPath();
                for (int x = 0; x <= w; x += 8)
                {
                    float y = baseY + amp * MathF.Sin(x * freq + phase) + 0.8f * MathF.Sin(x * freq * 3.7f + phase * 2f);
                    if (x == 0) path.MoveTo(x, y); else path.LineTo(x, y);
                }
                using var stroke = Line(dark, 0.8f + 2f * rnd.NextSingle(), 0.08f + 0.16f * rnd.NextSingle());
                c.DrawPath(path, stroke);
            }

            // A knot or two.
            int knots = rnd.Next(0, 3);
            for (int k = 0; k < knots; k++)
            {
                float kx = w * (0.1f + 0.8f * rnd.NextSingle()), ky = y0 + plankH * (0.3f + 0.4f * rnd.NextSingle());
                float r = plankH * (0.08f + 0.08f * rnd.NextSingle());
                using (var core = Fill(dark, 0.55f)) c.DrawOval(kx, ky, r * 1.6f, r, core);
                for (int ring = 1; ring <= 3; ring++)
                    using (var ringPaint = Line(dark, 1.2f, 0.3f / ring)) c.DrawOval(kx, ky, r * (1.6f + ring * 1.1f), r * (1f + ring * 0.7f), ringPaint);
            }

            // Where one board ends and the next begins.
            if (planks > 1 && rnd.NextSingle() < 0.7f)
            {
                float jx = w * (0.2f + 0.6f * rnd.NextSingle());
                using var joint = Line(dark, 2.5f, 0.55f);
                c.DrawLine(jx, y0 + 2, jx, y0 + plankH - 2, joint);
            }
            if (p > 0)
                using (var seam = Line(dark, 3f, 0.75f)) c.DrawLine(0, y0, w, y0, seam);
        }
    });

    // ---- walls and pictures ----

    private static CpuTexture DrawWallpaper() => Render(512, 512, "Wallpaper", c =>
    {
        using (var bg = Fill(Palette.WallPeach)) c.DrawRect(0, 0, 512, 512, bg);
        var light = Palette.Shade(Palette.WallPeach, 1.35f);
        using (var stripe = Fill(light, 0.6f))
            for (int i = 0; i < 16; i++) c.DrawRect(i * 32, 0, 14, 512, stripe);
        using var dot = Fill(Palette.Shade(Palette.WallPeach, 0.88f));
        for (int i = 0; i < 16; i++)
            for (int j = 0; j < 16; j++)
                c.DrawCircle(i * 32 + 23, j * 32 + (i % 2 == 0 ? 8 : 24), 2.2f, dot);
    });

    private static CpuTexture DrawSky() => Render(256, 256, "Sky", c =>
    {
        using (var sky = new SKPaint())
        {
            sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 256),
                new[] { Sk(Color.FromHex("#7CC3F2")), Sk(Color.FromHex("#DDF1FF")) }, SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, 256, 256, sky);
        }
        using (var sun = Fill(Color.FromHex("#FFF2B0"))) c.DrawCircle(196, 58, 26, sun);
        using (var cloud = Fill(Color.White, 0.95f))
            foreach (var (x, y, s) in new[] { (60f, 70f, 1f), (150f, 118f, 0.8f) })
            {
                c.DrawCircle(x, y, 20 * s, cloud);
                c.DrawCircle(x + 22 * s, y - 8 * s, 24 * s, cloud);
                c.DrawCircle(x + 46 * s, y, 18 * s, cloud);
                c.DrawRect(x, y, 46 * s, 16 * s, cloud);
            }
        using (var far = Fill(Color.FromHex("#9ED58F"))) c.DrawOval(70, 250, 150, 60, far);
        using (var near = Fill(Color.FromHex("#79C27A"))) c.DrawOval(210, 262, 140, 62, near);
    });

    private static CpuTexture DrawPoster() => Render(256, 336, "Poster", c =>
    {
        using (var bg = Fill(Palette.Cream)) c.DrawRect(0, 0, 256, 336, bg);
        using (var border = Line(Palette.Rose, 10f)) c.DrawRoundRect(new SKRect(12, 12, 244, 324), 14, 14, border);
        var bands = new[] { Palette.Coral, Palette.Butter, Palette.Mint, Palette.Sky, Palette.Lilac };
        for (int i = 0; i < bands.Length; i++)
        {
            using var arc = Line(bands[i], 13f);
            arc.StrokeCap = SKStrokeCap.Butt;
            float r = 96 - i * 13;
            c.DrawArc(new SKRect(128 - r, 210 - r, 128 + r, 210 + r), 180, 180, false, arc);
        }
        using (var star = new SKPath())
        {
            for (int i = 0; i < 10; i++)
            {
                float a = -MathF.PI / 2f + i * MathF.PI / 5f;
                float r = i % 2 == 0 ? 46 : 20;
                float x = 128 + r * MathF.Cos(a), y = 150 + r * MathF.Sin(a);
                if (i == 0) star.MoveTo(x, y); else star.LineTo(x, y);
            }
            star.Close();
            using var fill = Fill(Color.FromHex("#FFD45C"));
            c.DrawPath(star, fill);
            using var edge = Line(Palette.Shade(Color.FromHex("#FFB23C"), 0.9f), 4f);
            c.DrawPath(star, edge);
        }
        using var heart = Fill(Palette.Rose);
        foreach (var (x, y, s) in new[] { (58f, 270f, 1f), (196f, 262f, 0.8f), (128f, 292f, 0.6f) })
        {
            using var path = new SKPath();
            path.MoveTo(x, y + 14 * s);
            path.CubicTo(x - 24 * s, y - 2 * s, x - 12 * s, y - 20 * s, x, y - 8 * s);
            path.CubicTo(x + 12 * s, y - 20 * s, x + 24 * s, y - 2 * s, x, y + 14 * s);
            c.DrawPath(path, heart);
        }
        using var tape = Fill(Color.FromHex("#F4E9B8"), 0.85f);
        c.Save(); c.RotateDegrees(-30, 18, 18); c.DrawRect(0, 10, 40, 14, tape); c.Restore();
        c.Save(); c.RotateDegrees(30, 238, 18); c.DrawRect(216, 10, 40, 14, tape); c.Restore();
    });

    private static CpuTexture DrawPegboard() => Render(384, 256, "Pegboard", c =>
    {
        var board = Color.FromHex("#D8B48A");
        using (var bg = Fill(board)) c.DrawRect(0, 0, 384, 256, bg);
        using var hole = Fill(Palette.Shade(board, 0.45f));
        for (float x = 12; x < 384; x += 16)
            for (float y = 12; y < 256; y += 16)
                c.DrawCircle(x, y, 2.6f, hole);
    });

    private static CpuTexture DrawKeyboard() => Render(256, 640, "Keyboard", c =>
    {
        using (var deck = Fill(Color.FromHex("#3B3944"))) c.DrawRect(0, 0, 256, 640, deck);
        var keyColor = Color.FromHex("#F3F0EA");
        using var key = Fill(keyColor);
        using var shadow = Fill(Color.Black, 0.35f);
        const float Margin = 10f, Pitch = 44.2f, Gap = 5f;
        void Key(float x, float width, float along, float units)
        {
            float y = Margin + along * Pitch, len = units * Pitch - Gap;
            var rect = new SKRect(x, y, x + width, y + len);
            c.DrawRoundRect(new SKRect(rect.Left + 1.5f, rect.Top + 1.5f, rect.Right + 1.5f, rect.Bottom + 1.5f), 5, 5, shadow);
            c.DrawRoundRect(rect, 5, 5, key);
        }
        // Image left is the side nearest the typist: the space bar row first, the thin function row last.
        float x0 = 10f;
        Key(x0, 36, 0, 1); Key(x0, 36, 1, 1); Key(x0, 36, 2, 1.5f); Key(x0, 36, 3.5f, 6); Key(x0, 36, 9.5f, 1.5f);
        Key(x0, 36, 11, 1); Key(x0, 36, 12, 1); Key(x0, 36, 13, 1);
        for (int row = 1; row <= 4; row++)
        {
            float x = x0 + row * 41f;
            float lead = row switch { 1 => 2.2f, 2 => 1.7f, 3 => 1.4f, _ => 1f };
            Key(x, 36, 0, lead);
            for (float a = lead; a + 1f <= 14f - 0.05f; a += 1f) Key(x, 36, a, 1);
        }
        for (int i = 0; i < 14; i++) Key(x0 + 5 * 41f, 24, i, 1);
    });

    // ---- soft pictures ----

    private static CpuTexture DrawRay()
    {
        const int W = 64, H = 128;
        var t = new CpuTexture(W, H, "Ray");
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float u = (x + 0.5f) / W, v = (y + 0.5f) / H;
                float across = MathF.Pow(MathF.Sin(MathF.PI * u), 2f);
                float along = MathF.Pow(1f - v, 1.6f);
                float k = across * along;
                t.SetPixel(x, y, new Color(k, k, k, 1f));
            }
        t.MarkChanged();
        return t;
    }
}
