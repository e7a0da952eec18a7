using Dapplewick.Engine.Painting;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Content;
using Dapplewick.Game.Content.Art;
using Dapplewick.Game.Store;

namespace Dapplewick.Tests.Game;

/// <summary>
/// How well the saved stickers of a data directory are painted: for every painted part, the share of the pixels
/// inside its film's openings that carry paint (the parts start clear, and paint reaches them only there).
/// </summary>
internal sealed record PaintedShare(int Stickers, int Films, long OpenPixels, long PaintedPixels, int MostlyPaintedFilms)
{
    /// <summary>Painted pixels inside the openings over all open pixels, 0..1.</summary>
    public double Share => OpenPixels == 0 ? 0 : PaintedPixels / (double)OpenPixels;

    public override string ToString() =>
        $"{Stickers} stickers, {Films} painted parts: {Share:P1} of the pixels inside the openings painted; " +
        $"{MostlyPaintedFilms} of {Films} parts ({(Films == 0 ? 0 : MostlyPaintedFilms / (double)Films):P0}) more than half painted";

    /// <summary>Reads every workshop's record file in <paramref name="dataDir"/> and the images of its stickers.</summary>
    public static PaintedShare Of(string dataDir)
    {
        int stickers = 0, films = 0, mostly = 0;
        long open = 0, painted = 0;
        foreach (var plan in GameScenes.Plans)
        {
            var file = Path.Combine(dataDir, SaveManager.RecordFilePrefix + plan.SceneName + SaveManager.RecordFileExtension);
            if (!File.Exists(file)) continue;
            foreach (var record in StickerRecordFile.Read(File.ReadAllBytes(file)))
            {
                var design = StickerDesigns.All[record.prefabNumber];
                stickers++;
                int n = design.StageCount;
                for (int stage = 0; stage < n - 1; stage++)
                {
                    // The parts are saved base first: image k is the part of stage n − 1 − k.
                    var image = Path.Combine(dataDir, Path.GetFileName(record.filePath) + (n - 1 - stage));
                    var part = PngImage.Decode(File.ReadAllBytes(image));
                    var film = design.StencilLayer(stage, part.Width);
                    var (o, p) = Count(film, part);
                    films++;
                    open += o;
                    painted += p;
                    if (p * 2 > o) mostly++;
                }
            }
        }
        return new PaintedShare(stickers, films, open, painted, mostly);
    }

    private static (long Open, long Painted) Count(CpuTexture film, CpuTexture part)
    {
        long open = 0, painted = 0;
        var f = film.Pixels;
        var q = part.Pixels;
        for (int i = 3; i < f.Length; i += 4)
        {
            if (f[i] >= 128) continue; // closed film
            open++;
            if (q[i] >= 128) painted++;
        }
        return (open, painted);
    }
}
