using System.Collections.Concurrent;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;
using SkiaSharp;

namespace Dapplewick.Game.Content.Art;

/// <summary>
/// The pictures of the palette and of the sticker row over the bench, drawn once per run: the swatches of the plain
/// colours, the ring on the paint in use, the glow under the chosen sticker and the "more" sign.
/// </summary>
public static class OverlayArt
{
    /// <summary>Pixels on a side of a pattern's tile, of its swatch on the palette, and of a sticker's picture on the row.</summary>
    public const int PatternTextureSize = 256, PatternSwatchSize = 128, RowPictureSize = 256;

    /// <summary>The plain colours of the palette strip, in order; the first is the paint the workshop starts with (named in <see cref="PaletteSwatches"/>).</summary>
    public static readonly Color[] Paints = PaletteSwatches.Colours.Select(s => s.Color).ToArray();

    private static readonly ConcurrentDictionary<Color, Lazy<Sprite>> Swatches = new();
    private static readonly Lazy<Sprite> RingSprite = new(() => SpriteMaker.Ring(160, 0.075f));
    private static readonly Lazy<Sprite> GlowSprite = new(DrawGlow);
    private static readonly Lazy<Sprite> MoreSprite = new(DrawMore);

    public static Sprite Ring => RingSprite.Value;
    public static Sprite Glow => GlowSprite.Value;
    public static Sprite More => MoreSprite.Value;

    /// <summary>A round swatch of a plain colour, drawn like the pattern swatches: soft shadow, white rim, a little shine.</summary>
    public static Sprite Swatch(Color c) => Swatches.GetOrAdd(c, k => new Lazy<Sprite>(() => DrawSwatch(k))).Value;

    /// <summary>These pictures, one job each, for drawing ahead of the build.</summary>
    internal static IEnumerable<Action> Jobs()
    {
        foreach (var c in Paints) yield return () => Swatch(c);
        yield return () => _ = Ring;
        yield return () => _ = Glow;
        yield return () => _ = More;
        foreach (var job in SwatchSymbols.Jobs()) yield return job;
    }

    private static Sprite DrawSwatch(Color color) =>
        SpriteMaker.Render(128, 128, $"swatch {color.R8:X2}{color.G8:X2}{color.B8:X2}", canvas =>
        {
            const float size = 128f, centre = size / 2f, r = size * 0.42f, rim = size * 0.045f;
            var fill = ArtRaster.ToSk(color);
            using (var shadow = new SKPaint
            {
                IsAntialias = true, Color = new SKColor(0x3C, 0x2C, 0x20, 80),
                MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.025f),
            })
                canvas.DrawCircle(centre, centre + size * 0.025f, r, shadow);
            using (var white = new SKPaint { IsAntialias = true, Color = SKColors.White })
                canvas.DrawCircle(centre, centre, r, white);
            using (var paint = new SKPaint { IsAntialias = true, Color = fill })
                canvas.DrawCircle(centre, centre, r - rim, paint);
            using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f, Color = ArtRaster.Shade(fill, 0.16f) })
                canvas.DrawCircle(centre, centre, r - rim, edge);
            using var shine = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 85) };
            canvas.Save();
            canvas.RotateDegrees(-35f, centre - r * 0.32f, centre - r * 0.38f);
            canvas.DrawOval(centre - r * 0.32f, centre - r * 0.38f, r * 0.3f, r * 0.16f, shine);
            canvas.Restore();
        });

    /// <summary>A soft glowing rounded square, white so a material colour tints it.</summary>
    private static Sprite DrawGlow() =>
        SpriteMaker.Render(128, 128, "carousel glow", canvas =>
        {
            using var paint = new SKPaint
            {
                IsAntialias = true, Color = SKColors.White,
                MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 9f),
            };
            canvas.DrawRoundRect(new SKRect(18, 18, 110, 110), 26, 26, paint);
        });

    /// <summary>A round "more" sign with a plus.</summary>
    private static Sprite DrawMore() =>
        SpriteMaker.Render(128, 128, "carousel more", canvas =>
        {
            using (var disc = new SKPaint { IsAntialias = true, Color = ArtRaster.ToSk(Theme.Cream) })
                canvas.DrawCircle(64, 64, 52, disc);
            using var plus = new SKPaint
            {
                IsAntialias = true, Color = ArtRaster.ToSk(Theme.Ink), Style = SKPaintStyle.Stroke, StrokeWidth = 12, StrokeCap = SKStrokeCap.Round,
            };
            canvas.DrawLine(64, 40, 64, 88, plus);
            canvas.DrawLine(40, 64, 88, 64, plus);
        });
}
