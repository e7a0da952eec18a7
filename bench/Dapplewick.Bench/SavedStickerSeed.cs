using System.Numerics;
using Dapplewick.Engine.Painting;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;
using Dapplewick.Game.Content;
using Dapplewick.Game.Content.Art;
using Dapplewick.Game.Store;

namespace Dapplewick.Bench;

/// <summary>
/// A data directory holding saved stickers as a player leaves them: each part's image painted (a pattern through the
/// design's own base or film holes, different for every sticker and part, so they compress as painted ones do),
/// records spread over the first workshop's gadgets, one after another in the order they were stuck.
/// </summary>
public static class SavedStickerSeed
{
    public const string Scene = "Workbench";

    /// <summary>Fills <paramref name="dir"/> with <paramref name="count"/> saved stickers (images written on all cores).</summary>
    public static void Write(string dir, int count, int gadgets = 5)
    {
        Directory.CreateDirectory(dir);
        var designs = StickerDesigns.Regular;
        var patterns = Patterns.All;
        var list = new StickerList();
        var jobs = new List<(string Path, StickerDesign Design, int Part, int Pattern)>();
        for (int i = 0; i < count; i++)
        {
            var design = designs[i % designs.Count];
            int template = StickerDesigns.All.ToList().IndexOf(design);
            string path = $"{dir}/{design.Name} {i}";
            list.Add(new StickerData(path, template, (i % 6) * 0.3f - 0.8f, 0.4f, (i / 6 % 8) * 0.3f - 1.2f, new Vector3(0, i * 7 % 360, 0), 0.35f, i % gadgets));
            for (int k = 0; k < design.StageCount; k++) jobs.Add((path + k, design, k, (i * 3 + k) % patterns.Count));
        }
        Parallel.ForEach(jobs, job => File.WriteAllBytes(job.Path, PngImage.Encode(Painted(job.Design, job.Part, patterns[job.Pattern]))));
        File.WriteAllBytes(Path.Combine(dir, SaveManager.RecordFilePrefix + Scene + SaveManager.RecordFileExtension), StickerRecordFile.Write(list));
    }

    /// <summary>Part <paramref name="part"/> (in the order the sticker lists them: the base first) painted with a pattern.</summary>
    private static CpuTexture Painted(StickerDesign design, int part, PatternDesign pattern)
    {
        int size = WorkshopBuilder.CanvasSize, n = design.StageCount;
        int stage = n - 1 - part;
        var mask = design.Layer(stage, size); // the base's backing, or the film whose holes take this paint
        var baseArt = design.Silhouette(size);
        var tile = pattern.Texture(256);
        var t = new CpuTexture(size, size, $"{design.Name} painted {part}");
        var px = t.Pixels;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int i = (y * size + x) * 4;
                var c = tile.GetPixel(x % tile.Width, y % tile.Height);
                byte a = stage == n - 1 ? baseArt.Pixels[i + 3] : (byte)(255 - mask.Pixels[i + 3]);
                px[i] = c.R8; px[i + 1] = c.G8; px[i + 2] = c.B8; px[i + 3] = a;
            }
        t.MarkChanged();
        return t;
    }
}
