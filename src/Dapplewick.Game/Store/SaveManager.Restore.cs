using System.Globalization;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Painting;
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
    internal string? ImagePath(StickerData record, int k)
    {
        var dir = Session.Of(World).DataDirectory;
        string path = (record.filePath ?? "") + k.ToString(CultureInfo.InvariantCulture);
        // A name directly in the folder is the game's, whatever is there now (a link there is refused when read).
        if (Path.IsPathFullyQualified(path) && Path.GetDirectoryName(Path.GetFullPath(path)) == dir.Path) return Path.GetFullPath(path);
        if (dir.IsInside(path)) return path;
        var mapped = dir.MapInside(path);
        World.Log.Warning(mapped == null
            ? $"A saved sticker points outside the data directory ({path}) and has no usable file name; it is left unpainted."
            : $"A saved sticker points outside the data directory ({path}); using {mapped} instead.");
        return mapped;
    }

    private void SpawnPaintedStickers()
    {
        var gadgets = ItemManager.Instance?.spawnedGadgets ?? Array.Empty<SceneObject>();

        // First work out every image to read, then read and decode them on all cores, then build on the main thread.
        var plans = new List<(StickerData Record, SceneObject Template, SceneObject Gadget)>();
        var files = new List<string?>();
        var firstFile = new List<int>();
        foreach (var r in stickerDatas)
        {
            if (r.prefabNumber < 0 || r.prefabNumber >= stickersPrefabs.Length || r.deviceID < 0 || r.deviceID >= gadgets.Length || !r.IsFinite)
            {
                World.Log.Warning($"A saved sticker ({r.filePath}) names template {r.prefabNumber} on gadget {r.deviceID}, which this workshop does not have; it is skipped.");
                continue;
            }
            var template = stickersPrefabs[r.prefabNumber];
            plans.Add((r, template, gadgets[r.deviceID]));
            firstFile.Add(files.Count);
            int parts = PartsOf(template).Count;
            for (int k = 0; k < parts; k++) files.Add(ImagePath(r, k));
        }

        var decoded = new CpuTexture?[files.Count];
        var problems = new string?[files.Count];
        Parallel.For(0, files.Count, i =>
        {
            var path = files[i];
            if (path == null) { problems[i] = "has no file inside the data directory"; return; }
            var content = RegularFile.Read(path, MaxImageFileBytes);
            if (!content.Ok) { problems[i] = $"{path} {content.Problem}"; return; }
            try { decoded[i] = PngImage.Decode(content.Bytes, path); }
            catch (Exception e) { problems[i] = $"{path} could not be read ({e.Message})"; }
        });

        for (int s = 0; s < plans.Count; s++)
        {
            var (r, template, gadget) = plans[s];
            var copy = World.Instantiate(template, gadget);
            copy.Transform.LocalPosition = r.LocalPosition;
            copy.Transform.LocalEulerAngles = r.LocalEuler;
            copy.Transform.LocalScale = new System.Numerics.Vector3(r.scaleX);
            var parts = PartsOf(copy);
            tempTextures = new CpuTexture[parts.Count];
            for (int k = 0; k < parts.Count; k++)
            {
                var part = parts[k].Object;
                int f = firstFile[s] + k;
                var image = f < decoded.Length ? decoded[f] : null;
                if (image == null)
                {
                    World.Log.Warning($"A saved sticker image {(f < problems.Length ? problems[f] : "is missing")}; that part shows unpainted.");
                    image = MainTexture(part) ?? new CpuTexture(1, 1, Color.Clear);
                }
                tempTextures[k] = image;
                foreach (var c in part.Components.ToArray())
                    if (c is MaterialCloner or PaintableTexture or PaintableModel) World.Destroy(c);
                var mat = part.GetComponent<MeshRenderer>()?.Material;
                if (mat != null) mat.MainTexture = image;
            }
        }
    }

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
                try { File.Delete(path); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    World.Log.Warning($"A sticker image could not be deleted ({path}): {e.Message}");
                }
            }
        }
        stickerDatas = new StickerList();
        SaveData();
    }
}
