using Dapplewick.Engine.Rendering;
using SkiaSharp;

namespace Dapplewick.Game.Content.Art;

/// <summary>
/// A contact sheet of all sticker designs for the art review: per design the stencil as it lies on the bench,
/// each film, the backing, the white base, the sticker painted through its films, and the carousel preview.
/// Also the brushes and the patterns along the bottom.
/// </summary>
internal static class ArtSheet
{
    private const int Gutter = 8;
    private const int Columns = 8;
    private static readonly SKColor Background = new(0x9A, 0xA5, 0xB1);
    private static readonly SKColor CellBackground = new(0x86, 0x92, 0xA0);

    /// <summary>Writes the sheet as a PNG; a list of designs gives a close-up of just those (without the tools).</summary>
    public static void Save(string path, IReadOnlyList<StickerDesign>? only = null, int cell = 200, int textureSize = 512)
    {
        ArtRaster.CheckSize(cell, "contact sheet cell");
        var designs = only ?? StickerDesigns.All;
        int rows = designs.Count + (only == null ? 2 : 0);
        int width = Gutter + Columns * (cell + Gutter), height = Gutter + rows * (cell + Gutter);
        using var sheet = ArtRaster.NewBitmap(width, height);
        using (var canvas = new SKCanvas(sheet))
        {
            canvas.Clear(Background);
            for (int r = 0; r < designs.Count; r++)
                DrawDesignRow(new Grid(canvas, cell), designs[r], r, textureSize);
            if (only == null) DrawToolsRow(new Grid(canvas, cell), designs.Count);
        }
        using var data = sheet.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    /// <summary>The sheet's canvas with its cell size.</summary>
    private readonly record struct Grid(SKCanvas Canvas, int Cell);

    private static void DrawDesignRow(Grid canvas, StickerDesign d, int row, int size)
    {
        var colors = d.SuggestedColors;
        int col = 0;
        // The stencil as spawned: backing at the bottom, film 0 on top.
        var stack = new List<CpuTexture> { d.Backing(size) };
        for (int k = d.FilmCount - 1; k >= 0; k--) stack.Add(d.StencilLayer(k, size));
        DrawCell(canvas, row, col++, stack.ToArray());
        for (int k = 0; k < 3; k++, col++)
            if (k < d.FilmCount) DrawCell(canvas, row, col, d.StencilLayer(k, size));
        DrawCell(canvas, row, col++, d.Backing(size));
        DrawCell(canvas, row, col++, d.Silhouette(size));
        DrawCell(canvas, row, col++, PaintThroughFilms(d, size, colors));
        DrawCell(canvas, row, col, d.Preview(size));
    }

    private static void DrawToolsRow(Grid canvas, int row)
    {
        DrawCell(canvas, row, 0, BrushTextures.DefaultFlow(256));
        DrawCell(canvas, row, 1, BrushTextures.Roller(256));
        DrawCell(canvas, row, 2, BrushTextures.BumpShape(256));
        DrawCell(canvas, row, 3, BrushTextures.Spray(256));
        var patterns = Patterns.All;
        for (int i = 0; i < patterns.Count; i++)
        {
            int r = row + (4 + i) / Columns, c = (4 + i) % Columns;
            if (i % 2 == 0) DrawTiled(canvas, r, c, patterns[i].Texture(256));
            else DrawCell(canvas, r, c, patterns[i].Swatch(128));
        }
    }

    /// <summary>What the player makes: the base, with each film's holes filled in its colour (the paint on parts 0..N−2).</summary>
    private static CpuTexture PaintThroughFilms(StickerDesign d, int size, IReadOnlyList<Color> colors)
    {
        var result = d.Silhouette(size).Clone("painted");
        var px = result.Pixels;
        for (int k = 0; k < d.FilmCount; k++)
        {
            var film = d.StencilLayer(k, size).Pixels;
            var c = colors[Math.Min(k, colors.Count - 1)];
            for (int i = 0; i < px.Length; i += 4)
            {
                float t = (255 - film[i + 3]) / 255f * (px[i + 3] / 255f);
                if (t <= 0) continue;
                px[i] = (byte)MathF.Round(px[i] + (c.R8 - px[i]) * t);
                px[i + 1] = (byte)MathF.Round(px[i + 1] + (c.G8 - px[i + 1]) * t);
                px[i + 2] = (byte)MathF.Round(px[i + 2] + (c.B8 - px[i + 2]) * t);
            }
        }
        return result;
    }

    private static SKRect CellRect(Grid g, int row, int col) =>
        SKRect.Create(Gutter + col * (g.Cell + Gutter), Gutter + row * (g.Cell + Gutter), g.Cell, g.Cell);

    private static void DrawCell(Grid g, int row, int col, params CpuTexture[] layers)
    {
        var canvas = g.Canvas;
        var rect = CellRect(g, row, col);
        using (var bg = new SKPaint { Color = CellBackground }) canvas.DrawRect(rect, bg);
        foreach (var t in layers)
        {
            using var bmp = ArtRaster.ToBitmap(t);
            using var image = SKImage.FromBitmap(bmp);
            canvas.DrawImage(image, rect, new SKSamplingOptions(SKCubicResampler.Mitchell), null);
        }
    }

    /// <summary>A pattern drawn 2 × 2 times, so any seam would show in the cell's middle.</summary>
    private static void DrawTiled(Grid g, int row, int col, CpuTexture pattern)
    {
        var rect = CellRect(g, row, col);
        using var bmp = ArtRaster.ToBitmap(pattern);
        float scale = g.Cell / 2f / pattern.Width;
        using var shader = bmp.ToShader(SKShaderTileMode.Repeat, SKShaderTileMode.Repeat,
            new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None),
            SKMatrix.CreateScaleTranslation(scale, scale, rect.Left, rect.Top));
        using var paint = new SKPaint { Shader = shader };
        g.Canvas.DrawRect(rect, paint);
    }
}
