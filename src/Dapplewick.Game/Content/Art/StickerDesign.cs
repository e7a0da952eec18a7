using Dapplewick.Engine.Rendering;
using SkiaSharp;

namespace Dapplewick.Game.Content.Art;

/// <summary>
/// One sticker of the workshop and its stencil, drawn from vector shapes at any size.
/// The sticker has <see cref="StageCount"/> flat parts: parts 0..N−2 start transparent and take the paint,
/// part N−1 is the white die-cut base. The stencil has N layers: layers 0..N−2 are masking films with open
/// holes (painted and peeled in that order), layer N−1 is the backing sheet.
/// All pictures share one square layout, so the parts and layers of one size line up pixel for pixel.
/// Returned textures are cached and shared: do not change them; clone one before painting on it. They are handed out
/// at once and drawn on another core; whoever reads their pixels first waits for them.
/// </summary>
public sealed class StickerDesign
{
    // The design's unit box fills the middle of the texture; the die-cut border and the backing sheet use the rim.
    private const float ArtPad = 0.1f;
    internal const float DieCutMargin = 0.05f;
    private const float DieCutBridge = 0.08f;
    private const float OutlineWidth = 0.011f;
    private const float BackingInset = 0.035f;

    private static readonly SKColor Paper = new(0xFF, 0xFE, 0xFB);
    private static readonly SKColor Outline = new(0xD9, 0xD6, 0xD2);
    private static readonly SKColor RareOutline = new(0xE3, 0xCF, 0x96);
    private static readonly SKColor Liner = new(0xFB, 0xF6, 0xEA);
    private static readonly SKColor[] Films = { new(0xBD, 0xE8, 0xD3), new(0xF8, 0xCA, 0xDA), new(0xC4, 0xDB, 0xF6) };
    private static readonly SKColor[] RareFilms = { new(0xD9, 0xCC, 0xF5), new(0xF7, 0xE6, 0xA8), new(0xB9, 0xE9, 0xEC) };

    private readonly Func<DesignShapes> _shapes;

    internal StickerDesign(string name, bool isUnique, Color[] suggestedColors, Func<DesignShapes> shapes)
    {
        if (name.Length == 0 || !name.All(char.IsAsciiLetter))
            throw new ArgumentException($"A sticker design's name is used in save file names and must be letters only: '{name}'.", nameof(name));
        Name = name;
        IsUnique = isUnique;
        _shapes = shapes;
        using var probe = shapes();
        StageCount = probe.Holes.Count + 1;
        if (StageCount is < 2 or > 4)
            throw new ArgumentException($"Sticker '{name}' has {probe.Holes.Count} stencil films; 1 to 3 are possible.", nameof(shapes));
        if (suggestedColors.Length < probe.Holes.Count)
            throw new ArgumentException($"Sticker '{name}' needs a suggested colour for each of its {probe.Holes.Count} films.", nameof(suggestedColors));
        SuggestedColors = Array.AsReadOnly(suggestedColors.ToArray());
    }

    /// <summary>A single word of letters, e.g. "Star"; part of the save file names.</summary>
    public string Name { get; }

    /// <summary>N: the number of stencil layers and sticker parts (2..4); the last one is the base / backing.</summary>
    public int StageCount { get; }

    /// <summary>The number of films with holes, N − 1.</summary>
    public int FilmCount => StageCount - 1;

    /// <summary>A rare design, handed out only through the unique-sticker offer.</summary>
    public bool IsUnique { get; }

    /// <summary>A colour for each film that shows the design at its best (the carousel's default look).</summary>
    public IReadOnlyList<Color> SuggestedColors { get; }

    public override string ToString() => Name;

    // ---- the pictures ------------------------------------------------------------------------------------------

    /// <summary>The sticker's base, part N−1: white sticker paper in the die-cut shape with a soft grey rim; clear outside.</summary>
    public CpuTexture Silhouette(int size) => Cached("silhouette", 0, size, $"{Name}.Silhouette", () => DrawSilhouette(size));

    /// <summary>A sticker part before painting: clear everywhere (white, alpha 0, so soft paint edges stay clean).</summary>
    public CpuTexture Blank(int size)
    {
        ArtRaster.CheckSize(size, $"sticker '{Name}'");
        return ArtCache.Get(Name, "blank", 0, size, () => new CpuTexture(size, size, new Color(1, 1, 1, 0), $"{Name}.Blank"));
    }

    /// <summary>Masking film <paramref name="layer"/> (0..N−2): opaque pastel film with clear holes where this stage's paint goes.</summary>
    public CpuTexture StencilLayer(int layer, int size)
    {
        if (layer < 0 || layer >= FilmCount)
            throw new ArgumentOutOfRangeException(nameof(layer), layer,
                $"Sticker '{Name}' has films 0 to {FilmCount - 1}; layer {FilmCount} is its backing sheet.");
        return Cached("film", layer, size, $"{Name}.Film{layer}", () => DrawFilm(layer, size));
    }

    /// <summary>The stencil's backing sheet, layer N−1: a cream release liner a little larger than the sticker, with a soft shadow.</summary>
    public CpuTexture Backing(int size) => Cached("backing", 0, size, $"{Name}.Backing", () => DrawBacking(size));

    /// <summary>Sticker part <paramref name="stage"/>: <see cref="Blank"/> for 0..N−2, <see cref="Silhouette"/> for N−1.</summary>
    public CpuTexture Part(int stage, int size)
    {
        CheckStage(stage);
        return stage == StageCount - 1 ? Silhouette(size) : Blank(size);
    }

    /// <summary>Stencil layer <paramref name="stage"/>: a film for 0..N−2, <see cref="Backing"/> for N−1.</summary>
    public CpuTexture Layer(int stage, int size)
    {
        CheckStage(stage);
        return stage == StageCount - 1 ? Backing(size) : StencilLayer(stage, size);
    }

    /// <summary>
    /// The finished sticker painted in <paramref name="a"/> (first film) and <paramref name="b"/> (second film);
    /// a third film takes <paramref name="c"/>, or a deep shade of <paramref name="a"/> when none is given.
    /// </summary>
    public CpuTexture Preview(int size, Color a, Color b, Color? c = null)
    {
        ArtRaster.CheckSize(size, $"sticker '{Name}'");
        var third = c ?? Color.Lerp(a, new Color(0.18f, 0.12f, 0.2f), 0.55f).WithAlpha(1f);
        return ArtCache.GetLater(Name, "preview", 0, size, $"{Name}.Preview", () => DrawPreview(size, new[] { a, b, third }), a, b, third);
    }

    /// <summary>The preview in the design's own suggested colours.</summary>
    public CpuTexture Preview(int size) =>
        Preview(size, SuggestedColors[0], SuggestedColors.Count > 1 ? SuggestedColors[1] : SuggestedColors[0],
            SuggestedColors.Count > 2 ? SuggestedColors[2] : null);

    // ---- drawing -----------------------------------------------------------------------------------------------

    /// <summary>A picture of this design, drawn on another core the first time it is asked for (its readers wait for it).</summary>
    private CpuTexture Cached(string kind, int index, int size, string name, Func<CpuTexture> make)
    {
        ArtRaster.CheckSize(size, $"sticker '{Name}'");
        return ArtCache.GetLater(Name, kind, index, size, name, make);
    }

    private void CheckStage(int stage)
    {
        if (stage < 0 || stage >= StageCount)
            throw new ArgumentOutOfRangeException(nameof(stage), stage, $"Sticker '{Name}' has stages 0 to {StageCount - 1}.");
    }

    /// <summary>From the design's unit box to the pixels of a texture of side <paramref name="size"/>.</summary>
    private static SKMatrix ToPixels(int size)
    {
        float s = size * (1f - 2f * ArtPad), o = size * ArtPad;
        return SKMatrix.CreateScaleTranslation(s, s, o, o);
    }

    private static float Px(int size, float units) => units * size * (1f - 2f * ArtPad);

    /// <summary>A copy of the die-cut outline in unit-box space: holes and paper grown into one smooth piece (worked out once).</summary>
    internal SKPath CutLine()
    {
        lock (_cutLock)
        {
            if (_cut == null)
            {
                using var shapes = _shapes();
                using var all = ShapePaths.Union(shapes.Holes.Concat(shapes.Paper));
                _cut = ShapePaths.DieCut(all, DieCutMargin, shapes.Bridge ?? DieCutBridge);
            }
            return new SKPath(_cut);
        }
    }

    private readonly object _cutLock = new();
    private SKPath? _cut;

    internal DesignShapes BuildShapes() => _shapes();

    /// <summary>The die-cut rim: light grey, or a pale gold on the rare designs.</summary>
    private SKColor RimColor => IsUnique ? RareOutline : Outline;

    private CpuTexture DrawSilhouette(int size)
    {
        using var cut = CutLine();
        return ArtRaster.Render(size, $"{Name}.Silhouette", RimColor, canvas => PaintPaper(canvas, size, cut));
    }

    /// <summary>White paper with a light rim that fades softly into it; the outer edge stays crisp.</summary>
    private void PaintPaper(SKCanvas canvas, int size, SKPath cutUnits)
    {
        using var cut = ShapePaths.Transformed(cutUnits, ToPixels(size));
        float rimWidth = Px(size, OutlineWidth);
        canvas.Save();
        canvas.ClipPath(cut, SKClipOperation.Intersect, true);
        using (var paper = new SKPaint { IsAntialias = true, Color = Paper })
            canvas.DrawPath(cut, paper);
        // A pen twice the rim's width along the cut line; only its inner half shows inside the clip.
        using (var rim = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = rimWidth * 2f, StrokeJoin = SKStrokeJoin.Round,
            Color = RimColor, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, MathF.Max(0.4f, rimWidth * 0.25f)),
        })
            canvas.DrawPath(cut, rim);
        canvas.Restore();
    }

    private CpuTexture DrawFilm(int layer, int size)
    {
        var film = (IsUnique ? RareFilms : Films)[layer % Films.Length];
        var dark = ArtRaster.Shade(film, 0.16f);
        using var shapes = _shapes();
        using var cut = CutLine();
        var m = ToPixels(size);
        using var holes = ShapePaths.Transformed(shapes.Holes[layer], m);
        using var cutPx = ShapePaths.Transformed(cut, m);
        return ArtRaster.Render(size, $"{Name}.Film{layer}", dark, canvas =>
        {
            canvas.Clear(film);
            float line = MathF.Max(1f, size / 340f);
            // A faint printed grid, as on real masking film.
            using (var grid = new SKPaint { IsAntialias = true, Color = ArtRaster.Shade(film, 0.05f), StrokeWidth = line * 0.8f })
            {
                int cells = 12;
                for (int i = 1; i < cells; i++)
                {
                    float p = i * size / (float)cells;
                    canvas.DrawLine(p, 0, p, size, grid);
                    canvas.DrawLine(0, p, size, p, grid);
                }
            }
            // A soft diagonal sheen makes the film read as glossy and thin.
            using (var sheen = new SKPaint
            {
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(size, size),
                    new[] { SKColors.White.WithAlpha(0), SKColors.White.WithAlpha(70), SKColors.White.WithAlpha(0), SKColors.White.WithAlpha(40), SKColors.White.WithAlpha(0) },
                    new[] { 0.15f, 0.3f, 0.45f, 0.62f, 0.72f }, SKShaderTileMode.Clamp),
            })
                canvas.DrawRect(0, 0, size, size, sheen);
            // The sticker's die-cut line shows faintly through the film.
            using (var ghost = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = line * 1.4f, Color = ArtRaster.Shade(film, 0.09f) })
                canvas.DrawPath(cutPx, ghost);
            // The film's edge is a little darker, with a light line just inside it.
            float edge = MathF.Max(2f, size * 0.012f);
            using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = edge * 2, Color = dark })
                canvas.DrawRect(0, 0, size, size, rim);
            using (var shine = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = line, Color = ArtRaster.Shade(film, -0.45f) })
                canvas.DrawRect(edge + line, edge + line, size - 2 * (edge + line), size - 2 * (edge + line), shine);
            // Cut edges of the holes: a thin darker rim, then the holes themselves are cleared to nothing.
            using (var cutEdge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = MathF.Max(2f, size / 160f), Color = dark })
                canvas.DrawPath(holes, cutEdge);
            using (var punch = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear })
                canvas.DrawPath(holes, punch);
        });
    }

    private CpuTexture DrawBacking(int size)
    {
        float inset = size * BackingInset, radius = size * 0.05f;
        var sheet = new SKRect(inset, inset, size - inset, size - inset);
        return ArtRaster.Render(size, $"{Name}.Backing", Liner, canvas =>
        {
            using (var shadow = new SKPaint
            {
                IsAntialias = true, Color = new SKColor(0x5A, 0x46, 0x32, 70),
                MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.008f),
            })
                canvas.DrawRoundRect(SKRect.Create(sheet.Left, sheet.Top + size * 0.008f, sheet.Width, sheet.Height), radius, radius, shadow);
            using (var liner = new SKPaint { IsAntialias = true, Color = Liner })
                canvas.DrawRoundRect(sheet, radius, radius, liner);
            // Faint lines printed on the liner, and a slightly darker rim where the sheet was cut.
            canvas.Save();
            canvas.ClipRoundRect(new SKRoundRect(sheet, radius), SKClipOperation.Intersect, true);
            using (var print = new SKPaint { IsAntialias = true, Color = ArtRaster.Shade(Liner, 0.035f), StrokeWidth = MathF.Max(1f, size / 300f) })
            {
                for (float d = -size; d < size; d += size / 14f)
                    canvas.DrawLine(d, size, d + size, 0, print);
            }
            using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = MathF.Max(2f, size * 0.01f), Color = ArtRaster.Shade(Liner, 0.08f) })
                canvas.DrawRoundRect(sheet, radius, radius, rim);
            canvas.Restore();
        });
    }

    private CpuTexture DrawPreview(int size, Color[] colors)
    {
        using var shapes = _shapes();
        using var cut = CutLine();
        var m = ToPixels(size);
        return ArtRaster.Render(size, $"{Name}.Preview", RimColor, canvas =>
        {
            PaintPaper(canvas, size, cut);
            for (int i = 0; i < shapes.Holes.Count; i++)
            {
                using var hole = ShapePaths.Transformed(shapes.Holes[i], m);
                using var ink = new SKPaint { IsAntialias = true, Color = ArtRaster.ToSk(colors[Math.Min(i, colors.Length - 1)]).WithAlpha(255) };
                canvas.DrawPath(hole, ink);
            }
            // A soft gloss across the finished sticker, laid only on what is there.
            using var gloss = new SKPaint
            {
                BlendMode = SKBlendMode.SrcATop,
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(size * 0.7f, size * 0.9f),
                    new[] { SKColors.White.WithAlpha(90), SKColors.White.WithAlpha(0) }, new[] { 0.2f, 0.55f }, SKShaderTileMode.Clamp),
            };
            canvas.DrawRect(0, 0, size, size, gloss);
        });
    }
}

/// <summary>
/// The vector shapes of one design in its unit box: the holes of each film, and the parts of the sticker that
/// stay white paper (left out of every hole, but inside the die-cut). The die-cut line is grown around both.
/// </summary>
internal sealed class DesignShapes : IDisposable
{
    public DesignShapes(IReadOnlyList<SKPath> holes, params SKPath[] paper)
    {
        Holes = holes;
        Paper = paper;
    }

    public IReadOnlyList<SKPath> Holes { get; }
    public IReadOnlyList<SKPath> Paper { get; }

    /// <summary>How widely the die-cut bridges gaps and notches, when the design wants a smoother outline than usual.</summary>
    public float? Bridge { get; init; }

    public void Dispose()
    {
        foreach (var h in Holes) h.Dispose();
        foreach (var p in Paper) p.Dispose();
    }
}
