using System.Globalization;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Rendering;
using Dapplewick.Engine.Storage;
using Dapplewick.Game.Common;
using Dapplewick.Game.Customers;

namespace Dapplewick.Game.Store;

/// <summary>Rebuilding the saved stickers on their gadgets, and wiping them.</summary>
public sealed partial class SaveManager
{
    /// <summary>
    /// The image file of part <paramref name="k"/> of a record, inside the data directory. A record pointing elsewhere
    /// (a hand-edited file, or a data directory that was moved) is looked up by its file name inside the data directory.
    /// </summary>
    internal string? ImagePath(StickerData record, int k) => ImagePath(record, k, Session.Of(World).DataDirectory, World.Log);

    /// <summary>The image file of part <paramref name="k"/> of a record of any workshop, inside <paramref name="dir"/> (see the other overload).</summary>
    internal static string? ImagePath(StickerData record, int k, DataDirectory dir, GameLog log)
    {
        string path = (record.filePath ?? "") + k.ToString(CultureInfo.InvariantCulture);
        // A name directly in the folder is the game's, whatever is there now (a link there is refused when read).
        if (Path.IsPathFullyQualified(path) && Path.GetDirectoryName(Path.GetFullPath(path)) == dir.Path) return Path.GetFullPath(path);
        if (dir.IsInside(path)) return path;
        var mapped = dir.MapInside(path);
        log.Warning(mapped == null
            ? $"A saved sticker points outside the data directory ({path}) and has no usable file name; it is left unpainted."
            : $"A saved sticker points outside the data directory ({path}); using {mapped} instead.");
        return mapped;
    }

    /// <summary>The most memory the pictures of the restored stickers may take, and the most stickers put back.</summary>
    public long restoreMemoryBudget = StuckStickerRestore.MaxPictureBytes;
    public int restoreStickerLimit = StuckStickerRestore.MaxStickers;

    /// <summary>What the last opening of the workshop put back (null before the first frame).</summary>
    public StuckStickerRestore.Result? Restored { get; private set; }

    private void SpawnPaintedStickers()
    {
        var gadgets = ItemManager.Instance?.spawnedGadgets ?? Array.Empty<SceneObject>();

        // First work out every sticker and image to read; the restore reads and lays them out on all cores.
        var plans = new List<StuckStickerRestore.Planned>();
        foreach (var r in stickerDatas)
        {
            r.prefabNumber = TemplateOf(r);
            if (r.prefabNumber < 0 || r.prefabNumber >= stickersPrefabs.Length || r.deviceID < 0 || r.deviceID >= gadgets.Length || !r.IsFinite)
            {
                World.Log.Warning($"A saved sticker ({r.filePath}) names template {r.prefabNumber} on gadget {r.deviceID}, which this workshop does not have; it is skipped.");
                continue;
            }
            var template = stickersPrefabs[r.prefabNumber];
            int parts = PartsOf(template).Count;
            var images = new string?[parts];
            for (int k = 0; k < parts; k++) images[k] = ImagePath(r, k);
            plans.Add(new StuckStickerRestore.Planned(r, template, gadgets[r.deviceID], images));
        }

        var restored = StuckStickerRestore.Restore(World, plans, MaxImageFileBytes, restoreMemoryBudget, restoreStickerLimit);
        Restored = restored;
        tempTextures = Array.Empty<CpuTexture>();
        if (restored.LeftOut > 0)
        {
            string message = $"{restored.Stickers.Count} of the {restored.Stickers.Count + restored.LeftOut} saved stickers of this workshop are shown; " +
                             $"the other {restored.LeftOut} are more than the game can hold at once. They stay saved in {Path.GetFileName(RecordFilePath)}.";
            World.Log.Warning(message);
            NoticeBanner.Show(World, message);
        }
    }

    /// <summary>
    /// The template a record was saved from. A record keeps its template's position in the list, and the list changes
    /// when designs are added; its images are named after the design ("Star 12" + part), so when the name and the
    /// position disagree, the name wins (the longest template name the image name begins with, then a blank).
    /// </summary>
    internal int TemplateOf(StickerData record) => TemplateOf(record, stickersPrefabs, World.Log);

    /// <summary>The template among <paramref name="stickersPrefabs"/> a record of any workshop was saved from (see the other overload).</summary>
    internal static int TemplateOf(StickerData record, IReadOnlyList<SceneObject> stickersPrefabs, GameLog log)
    {
        string image = Path.GetFileName(record.filePath ?? "");
        bool NamedAfter(int i) => image.StartsWith(stickersPrefabs[i].Name + " ", StringComparison.Ordinal);
        int byPosition = record.prefabNumber;
        if (byPosition >= 0 && byPosition < stickersPrefabs.Count && NamedAfter(byPosition)) return byPosition;
        int byName = -1;
        for (int i = 0; i < stickersPrefabs.Count; i++)
            if (NamedAfter(i) && (byName < 0 || stickersPrefabs[i].Name.Length > stickersPrefabs[byName].Name.Length)) byName = i;
        if (byName < 0) return byPosition;
        log.Info($"A saved sticker ({image}) was stored as design {byPosition}, which is now " +
                       (byPosition >= 0 && byPosition < stickersPrefabs.Count ? $"\"{stickersPrefabs[byPosition].Name}\"" : "gone") +
                       $"; it comes back as \"{stickersPrefabs[byName].Name}\", design {byName}, whose name its images carry.");
        return byName;
    }

    [KeptFor("an operation a scene binds to a control")]
    public void ResetStickerData()
    {
        var dir = Session.Of(World).DataDirectory;
        foreach (var r in stickerDatas)
        {
            if (r.prefabNumber < 0 || r.prefabNumber >= stickersPrefabs.Length) continue;
            int count = PartsOf(stickersPrefabs[r.prefabNumber]).Count;
            for (int k = 0; k < count; k++)
            {
                var path = ImagePath(r, k);
                if (path == null || !dir.IsInside(path)) continue;
                // Deleted once the emptied record file no longer names it.
                World.Saves().Delete(path);
            }
        }
        stickerDatas = new StickerList();
        SaveData();
    }
}
