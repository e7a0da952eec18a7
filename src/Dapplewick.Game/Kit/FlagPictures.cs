/*
 * Draws each flag as a sprite at the size the caller asks for. The public methods supply only a
 * painter for their flag's bands and crosses, and Flag runs it inside a shared frame: white card,
 * rounded clip, painter, then sheen. A painter works from (0, 0) to the width and height it
 * receives, which are those of the area inside the rim, so its shapes must scale from these
 * values.
 */
using Dapplewick.Engine.Overlay;
using SkiaSharp;

namespace Dapplewick.Game.Kit;

/// <summary>The flags of the game's languages, drawn as rounded cards with a soft white rim, in the overlay's friendly style.</summary>
public static class FlagPictures
{
    public const int Width = 192, Height = 128;

    public static Sprite France(int width, int height) => Flag(width, height, "flag-fr", (c, w, h) =>
    {
        Fill(c, new SKRect(0, 0, w / 3f, h), new SKColor(0x00, 0x55, 0xA4));
        Fill(c, new SKRect(w / 3f, 0, 2 * w / 3f, h), SKColors.White);
        Fill(c, new SKRect(2 * w / 3f, 0, w, h), new SKColor(0xEF, 0x41, 0x35));
    });

    public static Sprite Germany(int width, int height) => Flag(width, height, "flag-de", (c, w, h) =>
    {
        Fill(c, new SKRect(0, 0, w, h / 3f), new SKColor(0x1E, 0x1E, 0x1E));
        Fill(c, new SKRect(0, h / 3f, w, 2 * h / 3f), new SKColor(0xDD, 0x00, 0x00));
        Fill(c, new SKRect(0, 2 * h / 3f, w, h), new SKColor(0xFF, 0xCE, 0x00));
    });

    public static Sprite UnitedKingdom(int width, int height) => Flag(width, height, "flag-gb", (c, w, h) =>
    {
        var blue = new SKColor(0x01, 0x21, 0x69);
        var red = new SKColor(0xC8, 0x10, 0x2E);
        Fill(c, new SKRect(0, 0, w, h), blue);
        // Height alone sets the unit: a 192 × 128 sprite leaves 179.2 × 115.2 inside the rim, so a
        // unit is 3.84 and the width about 46.7 units.
        float unit = h / 30f; // the flag is 60 × 30 units
        using (var white = Stroke(SKColors.White, 6 * unit))
        {
            c.DrawLine(0, 0, w, h, white);
            c.DrawLine(w, 0, 0, h, white);
        }
        // The red saltire is offset: in each arm it lies on the clockwise side of the white.
        {
            float cx = w / 2f, cy = h / 2f;
            using var redStroke = Stroke(red, 2 * unit);
            // Clips only ever shrink, so each quarter needs its own Save and Restore; without them
            // the next quarter's clip would meet this one and leave nothing to draw on.
            c.Save();
            c.ClipRect(new SKRect(0, 0, cx, cy));
            // This arm moves one unit left and one down, which keeps its 2-unit stroke within the
            // 6-unit white one.
            c.DrawLine(-unit, unit, cx - unit, cy + unit, redStroke);
            c.Restore();
            c.Save();
            c.ClipRect(new SKRect(cx, 0, w, cy));
            c.DrawLine(w - unit, -unit, cx - unit, cy - unit, redStroke);
            c.Restore();
            c.Save();
            c.ClipRect(new SKRect(cx, cy, w, h));
            c.DrawLine(w + unit, h - unit, cx + unit, cy - unit, redStroke);
            c.Restore();
            c.Save();
            c.ClipRect(new SKRect(0, cy, cx, h));
            c.DrawLine(unit, h + unit, cx + unit, cy + unit, redStroke);
            c.Restore();
        }
        // The cross must follow the diagonals, as it hides their joins at the centre; red 6 units
        // wide over white 10 leaves a 2-unit white edge on each side.
        Fill(c, new SKRect(w / 2f - 5 * unit, 0, w / 2f + 5 * unit, h), SKColors.White);
        Fill(c, new SKRect(0, h / 2f - 5 * unit, w, h / 2f + 5 * unit), SKColors.White);
        Fill(c, new SKRect(w / 2f - 3 * unit, 0, w / 2f + 3 * unit, h), red);
        Fill(c, new SKRect(0, h / 2f - 3 * unit, w, h / 2f + 3 * unit), red);
    });

    /// <summary>A flag inside a rounded card with a white rim and a gentle sheen.</summary>
    private static Sprite Flag(int width, int height, string name, Action<SKCanvas, float, float> draw) =>
        SpriteMaker.Render(width, height, name, c =>
        {
            // At height 128 the rim is 6.4; below height 40 the minimum of 2 applies.
            float rim = MathF.Max(2f, height * 0.05f);
            float radius = height * 0.18f;
            var outer = new SKRect(0.5f, 0.5f, width - 0.5f, height - 0.5f);
            using (var rimPaint = new SKPaint { IsAntialias = true, Color = SKColors.White })
                c.DrawRoundRect(outer, radius, radius, rimPaint);
            var inner = new SKRect(rim, rim, width - rim, height - rim);
            c.Save();
            using (var shape = new SKPath())
            {
                shape.AddRoundRect(inner, radius - rim * 0.6f, radius - rim * 0.6f);
                c.ClipPath(shape, antialias: true);
            }
            // Moving the origin after the clip is set leaves the clip in sprite coordinates while
            // the painter and the sheen start at (0, 0).
            c.Translate(inner.Left, inner.Top);
            draw(c, inner.Width, inner.Height);
            using (var sheen = new SKPaint { IsAntialias = true })
            {
                sheen.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, inner.Height),
                    new[] { new SKColor(255, 255, 255, 70), new SKColor(255, 255, 255, 0), new SKColor(0, 0, 0, 28) },
                    new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp);
                c.DrawRect(new SKRect(0, 0, inner.Width, inner.Height), sheen);
            }
            c.Restore();
        });

    private static void Fill(SKCanvas c, SKRect rect, SKColor color)
    {
        // Without antialiasing, bands that meet at a fractional edge, such as 179.2 / 3, show no
        // blended seam.
        using var paint = new SKPaint { IsAntialias = false, Color = color };
        c.DrawRect(rect, paint);
    }

    /// <summary>
    /// The caller owns the paint and must dispose of it.
    /// </summary>
    private static SKPaint Stroke(SKColor color, float width) =>
        new() { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, Color = color };
}
