using System.Diagnostics;
using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Painting;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;

namespace Dapplewick.Game.Store;

/// <summary>
/// Puts a workshop's saved stickers back on their gadgets within a fixed amount of memory: each sticker becomes one
/// picture of <see cref="StickerTile.Side"/> pixels (its parts laid over one another, each image read once and never
/// larger than that), stickers naming the same images share one picture, and the pictures of a gadget are drawn
/// together from a few pages (<see cref="StuckStickerSheet"/>). When a record file holds more than fits, the stickers
/// saved first come back and the rest stay in the file, untouched, for a later version of the game; the player is
/// told how many were left out.
/// </summary>
public static class StuckStickerRestore
{
    /// <summary>
    /// The most memory the pictures of one workshop's saved stickers may take: room for about 1,400 different stickers,
    /// while the window (which holds a second copy for drawing) stays within a gigabyte.
    /// </summary>
    public const long MaxPictureBytes = 200L * 1024 * 1024;
    /// <summary>The most saved stickers one workshop puts back (each is an object and a surface on its gadget's page).</summary>
    public const int MaxStickers = 5000;

    /// <summary>Half the cores lay out the pictures: the other half keep drawing the frames (the rasteriser's threads too).</summary>
    private static readonly ParallelOptions LayingOut = new() { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };

    /// <summary>A saved sticker to put back: its record, template, gadget and the image file of each part (null: none usable).</summary>
    public readonly record struct Planned(StickerData Record, SceneObject Template, SceneObject Gadget, string?[] Images);

    /// <summary>What came back: the stickers' objects in save order (with the plan each was made from), and how many records did not fit.</summary>
    public sealed record Result(IReadOnlyList<SceneObject> Stickers, int LeftOut, int Pictures)
    {
        public IReadOnlyList<Planned> Plans { get; init; } = Array.Empty<Planned>();
    }

    private sealed class Tile
    {
        public required Planned First;
        public required StuckStickerSheet Sheet;
        public int Page, Slot;
        public string? Problem;
    }

    public static Result Restore(World world, IReadOnlyList<Planned> plans, long maxImageFileBytes,
        long maxPictureBytes = MaxPictureBytes, int maxStickers = MaxStickers)
    {
        // Which stickers fit, and which picture each one shows: one per gadget, template and set of images.
        int maxPictures = (int)Math.Min(int.MaxValue, maxPictureBytes / StickerTile.Bytes);
        var tiles = new List<Tile>();
        var tileOf = new Dictionary<(SceneObject Gadget, SceneObject Template, string Key), Tile>();
        var placed = new List<(Planned Plan, Tile Tile)>();
        int leftOut = 0;
        foreach (var plan in plans)
        {
            var key = (plan.Gadget, plan.Template, string.Join("\n", plan.Images.Select(i => i ?? "")));
            if (placed.Count >= maxStickers || (!tileOf.ContainsKey(key) && tiles.Count >= maxPictures))
            {
                leftOut++;
                continue;
            }
            if (!tileOf.TryGetValue(key, out var tile))
            {
                tile = new Tile { First = plan, Sheet = null! };
                tileOf[key] = tile;
                tiles.Add(tile);
            }
            placed.Add((plan, tile));
        }

        // The pages: each gadget's pictures in order of first use, a page after another as they fill up.
        var pagesOf = new Dictionary<SceneObject, List<int>>(); // slots used on each page of a gadget
        foreach (var tile in tiles)
        {
            var g = tile.First.Gadget;
            if (!pagesOf.TryGetValue(g, out var pages)) pagesOf[g] = pages = new List<int>();
            if (pages.Count == 0 || pages[^1] == StuckStickerSheet.PageTiles) pages.Add(0);
            tile.Page = pages.Count - 1;
            tile.Slot = pages[^1]++;
        }
        // Each page's picture is laid out on other cores: every sticker's images read (each at most a picture's
        // size) and laid over one another into its slot. The workshop plays on meanwhile; a page shows when it is done.
        var sheets = new Dictionary<SceneObject, StuckStickerSheet>();
        var started = Stopwatch.StartNew();
        int pagesLeft = pagesOf.Values.Sum(p => p.Count);
        foreach (var (gadget, pages) in pagesOf)
        {
            var sheet = StuckStickerSheet.Of(gadget);
            int existing = sheet.Pages.Count;
            var mine = tiles.Where(t => t.First.Gadget == gadget).ToList();
            foreach (var t in mine) { t.Sheet = sheet; t.Page += existing; }
            for (int page = 0; page < pages.Count; page++)
            {
                int index = existing + page;
                var onPage = mine.Where(t => t.Page == index).ToArray();
                int stride = Math.Min(pages[page], StuckStickerSheet.PageColumns) * StickerTile.Side * 4;
                sheet.AddPage(pages[page], Material.Transparent, pixels =>
                {
                    Parallel.ForEach(onPage, LayingOut, tile => Lay(tile, pixels, stride, maxImageFileBytes));
                    foreach (var tile in onPage)
                        if (tile.Problem != null) world.Log.Warning($"A saved sticker image {tile.Problem}; that part shows unpainted.");
                    if (Interlocked.Decrement(ref pagesLeft) == 0)
                        world.Log.Info($"The pictures of {tiles.Count} saved stickers were laid out in {started.ElapsedMilliseconds} ms.");
                });
            }
            sheets[gadget] = sheet;
        }

        // The stickers themselves, in save order: plain objects in their saved pose, drawn by their gadget's sheet.
        var stickers = new List<SceneObject>(placed.Count);
        foreach (var (plan, tile) in placed)
        {
            var r = plan.Record;
            var sticker = world.CreateObject(plan.Template.Name, plan.Gadget);
            sticker.Transform.LocalPosition = r.LocalPosition;
            sticker.Transform.LocalEulerAngles = r.LocalEuler;
            sticker.Transform.LocalScale = new Vector3(r.scaleX);
            var (surface, inSticker) = TopSurface(plan.Template);
            if (surface != null) tile.Sheet.Add(sticker, tile.Page, tile.Slot, surface, inSticker);
            stickers.Add(sticker);
        }
        foreach (var sheet in sheets.Values) sheet.Seal();
        return new Result(stickers, leftOut, tiles.Count) { Plans = placed.Select(p => p.Plan).ToList() };
    }

    /// <summary>One sticker's images, read and laid over one another into its slot of <paramref name="page"/> (rows <paramref name="stride"/> bytes apart).</summary>
    private static void Lay(Tile tile, byte[] page, int stride, long maxImageFileBytes)
    {
        var (x, y) = StuckStickerSheet.SlotOrigin(tile.Slot);
        var parts = SaveManager.PartsOf(tile.First.Template);
        var layers = new Picture?[parts.Count];
        var pooled = new List<Picture>();
        var problems = new List<string>();
        for (int k = 0; k < parts.Count; k++)
        {
            var path = k < tile.First.Images.Length ? tile.First.Images[k] : null;
            Picture? image = null;
            if (path == null) problems.Add($"of part {k} has no file inside the data directory");
            else
            {
                try
                {
                    var read = StickerImageReader.ReadPooled(path, StickerTile.Side, Content.WorkshopBuilder.CanvasSize, maxImageFileBytes);
                    pooled.Add(read);
                    image = read;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidImageException or ArgumentException)
                {
                    problems.Add(e is UnreadableImageException ? e.Message : $"{path} could not be read ({e.Message})");
                }
            }
            // A part without its image shows as the design left it, unpainted.
            layers[k] = image ?? (SaveManager.MainTexture(parts[k].Object) is { } t ? new Picture(t.Pixels, t.Width, t.Height) : null);
        }
        StickerTile.Flatten(BottomFirst(parts, layers), page, y * stride + x * 4, stride);
        foreach (var p in pooled) StickerImageReader.Return(p);
        if (problems.Count > 0) tile.Problem = string.Join("; ", problems);
    }

    /// <summary>The pictures of a sticker's parts (listed as the sticker lists them) from the lowest part in its pile to the highest.</summary>
    internal static List<T> BottomFirst<T>(IReadOnlyList<PaintableModel> parts, IReadOnlyList<T> pictures) =>
        Enumerable.Range(0, parts.Count)
            .OrderBy(k => parts[k].Object.GetComponent<MeshRenderer>()?.StackLevel ?? 0).ThenBy(k => k)
            .Select(k => pictures[k]).ToList();

    /// <summary>The uppermost part's surface of a sticker template and where it lies inside the sticker.</summary>
    internal static (Mesh? Surface, Matrix4x4 InSticker) TopSurface(SceneObject template)
    {
        MeshRenderer? top = null;
        foreach (var part in SaveManager.PartsOf(template))
            if (part.Object.GetComponent<MeshRenderer>() is { Mesh: not null } r && (top == null || r.StackLevel >= top.StackLevel)) top = r;
        if (top == null) return (null, Matrix4x4.Identity);
        var m = Matrix4x4.Identity;
        for (var t = top.Transform; t != null && t != template.Transform; t = t.Parent) m *= StuckStickerSheet.LocalMatrix(t);
        return (top.Mesh, m);
    }
}
