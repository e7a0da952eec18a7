using Dapplewick.Engine.Core;
using Dapplewick.Engine.Painting;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Content;
using Dapplewick.Game.Store;

namespace Dapplewick.Game.Gallery;

/// <summary>
/// One saved sticker as a picture of its own: its parts laid over one another in their stacking order, each read
/// from its saved image at the size it was painted at (a part whose image is missing or damaged shows as the design
/// left it, as it does on the gadget). Clear around the sticker's shape. Everything here can run on another core.
/// </summary>
/// <param name="Images">The image file of each part, bottom part first (null: none usable).</param>
/// <param name="Unpainted">The design's own picture of each part, in the same order, for a part without its image.</param>
public sealed record StickerPicture(IReadOnlyList<string?> Images, IReadOnlyList<CpuTexture?> Unpainted)
{
    /// <summary>
    /// The parts of a saved sticker made from <paramref name="template"/>, whose image of part k is
    /// <paramref name="imageOfPart"/>[k], put in stacking order, the bottom first.
    /// </summary>
    public static StickerPicture Of(SceneObject template, IReadOnlyList<string?> imageOfPart)
    {
        var parts = SaveManager.PartsOf(template);
        var order = Enumerable.Range(0, parts.Count)
            .OrderBy(k => parts[k].Object.GetComponent<MeshRenderer>()?.StackLevel ?? 0).ThenBy(k => k).ToList();
        return new StickerPicture(order.Select(k => k < imageOfPart.Count ? imageOfPart[k] : null).ToList(),
            order.Select(k => SaveManager.MainTexture(parts[k].Object)).ToList());
    }

    /// <summary>The sticker as a PNG of the size its parts were painted at; problems with single parts go to <paramref name="log"/>.</summary>
    public byte[] Encode(GameLog log)
    {
        var layers = new List<Picture?>();
        var pooled = new List<Picture>();
        try
        {
            for (int k = 0; k < Images.Count; k++)
            {
                Picture? layer = null;
                if (Images[k] is { } path)
                {
                    try
                    {
                        var read = StickerImageReader.ReadPooled(path, WorkshopBuilder.CanvasSize, WorkshopBuilder.CanvasSize, SaveManager.MaxImageFileBytes);
                        pooled.Add(read);
                        layer = read;
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidImageException or ArgumentException)
                    {
                        log.Warning($"A sticker saved as a picture shows part {k} unpainted: {e.Message}");
                    }
                }
                if (layer == null && k < Unpainted.Count && Unpainted[k] is { } design) layer = new Picture(design.Pixels, design.Width, design.Height);
                layers.Add(layer);
            }
            int side = layers.Select(l => l is { } p ? Math.Max(p.Width, p.Height) : 0).DefaultIfEmpty(0).Max();
            if (side <= 0) side = WorkshopBuilder.CanvasSize;
            var picture = new CpuTexture(side, side, "sticker");
            StickerTile.Flatten(layers, side, picture.Pixels, 0, side * 4);
            picture.MarkChanged();
            return PngImage.Encode(picture);
        }
        finally
        {
            foreach (var p in pooled) StickerImageReader.Return(p);
        }
    }
}
