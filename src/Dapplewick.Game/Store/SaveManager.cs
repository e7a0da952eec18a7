using System.Globalization;
using Dapplewick.Engine.Animation;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Painting;
using Dapplewick.Engine.Rendering;
using Dapplewick.Engine.Storage;
using Dapplewick.Game.Common;
using Dapplewick.Game.Customers;

namespace Dapplewick.Game.Store;

/// <summary>
/// The sticker store of a workshop: spawns each new sticker with its stencil, saves every finished sticker (a record
/// in the scene's record file, then one PNG per painted part) and rebuilds all saved stickers on their gadgets when
/// the scene opens. A damaged record file is set aside and the scene starts with no saved stickers; a missing or
/// damaged image leaves that sticker unpainted; nothing outside the data directory is ever read or deleted.
/// </summary>
public sealed partial class SaveManager : Component
{
    public const string RecordFilePrefix = "SaveFilePathes";
    public const string RecordFileExtension = ".json";
    /// <summary>Largest record file the store reads (ten thousand stickers take well under a megabyte).</summary>
    public const long MaxRecordFileBytes = 64L * 1024 * 1024;
    /// <summary>Largest image file the store reads.</summary>
    public const long MaxImageFileBytes = 64L * 1024 * 1024;

    public SceneObject[] stickersPrefabs = Array.Empty<SceneObject>();
    public SceneObject[] stencilPrefabs = Array.Empty<SceneObject>();
    public StickerList stickerDatas = new();
    public SceneObject? currentSticker;
    public SceneObject? currentStencil;
    public CpuTexture[] tempTextures = Array.Empty<CpuTexture>();
    public int stickerIndex;
    /// <summary>The template the sticker being worked on was made from (-1 while there is none); its record and images name it.</summary>
    public int currentStickerIndex = -1;
    public static SaveManager? Instance;
    public SceneObject? spawnPoint;
    public SceneObject? nextButton;
    [KeptFor("a documented scene reference without behaviour")]
    public ParticleEffect? disappearParticle;
    public bool uniqueSticker;
    /// <summary>How many of the templates are regular stickers (the unique ones follow them).</summary>
    public int regularStickerCount = -1;

    private bool _recordFileRefused; // the record file may not be read, so it must not be replaced either
    private readonly List<(StickerData Record, SceneObject Sticker)> _stuckThisRun = new();

    /// <summary>The stickers stuck on since the workshop opened, each with its record, in the order they were stuck.</summary>
    public IReadOnlyList<(StickerData Record, SceneObject Sticker)> StuckThisRun => _stuckThisRun;

    private string StickerIndexKey => "stickerIndex" + World.Scenes.ActiveIndex.ToString(CultureInfo.InvariantCulture);

    /// <summary>The record file of the active scene.</summary>
    public string RecordFilePath => World.DataPath() + "/" + RecordFilePrefix + World.Scenes.ActiveName + RecordFileExtension;

    protected override void OnCreated()
    {
        Instance = this;
        var prefs = World.Prefs();
        if (prefs.HasKey(StickerIndexKey)) stickerIndex = StoredStickerIndex(prefs);
    }

    /// <summary>How many of the templates are regular stickers, handed out in turn.</summary>
    private int RegularCount => regularStickerCount >= 0 ? Math.Min(regularStickerCount, stickersPrefabs.Length) : stickersPrefabs.Length;

    /// <summary>The stored index of the next regular sticker: one of them, or just past the last when all were handed out.</summary>
    private int StoredStickerIndex(PreferenceStore prefs) => prefs.GetIntInRange(StickerIndexKey, 0, RegularCount);

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnFirstFrame()
    {
        LoadData();
        SpawnPaintedStickers();
    }

    // ---------------- record file ----------------

    private void LoadData()
    {
        var path = RecordFilePath;
        var content = RegularFile.Read(path, MaxRecordFileBytes);
        if (content.Outcome == FileReadOutcome.Missing)
        {
            stickerDatas = new StickerList();
            SaveData();
            World.Log.Error("Save file not found");
            return;
        }
        if (content.Outcome == FileReadOutcome.Denied)
        {
            // Not damage: the stickers are still in there. Leave the file alone and never write over it this run.
            _recordFileRefused = true;
            stickerDatas = new StickerList();
            World.Log.Error($"The saved stickers in {path} may not be read (permission denied); the file is left as it is and this workshop's new stickers are not saved this run.");
            return;
        }
        string problem;
        if (content.Ok)
        {
            try
            {
                stickerDatas = StickerRecordFile.Read(content.Bytes);
                return;
            }
            catch (RecordFileException e) { problem = e.Message; }
        }
        else problem = $"the file {content.Problem}";
        World.Log.Error($"The saved stickers of this workshop could not be read ({problem}); the file is kept aside and the workshop starts without them.");
        SafeFile.SetAside(path, World.Log, problem);
        stickerDatas = new StickerList();
        SaveData();
    }

    /// <summary>
    /// The record file is replaced together with the preferences at the end of the frame, after the images of the
    /// frame's new stickers are on the disk (a disk that refuses keeps it all in memory and tries again).
    /// </summary>
    private void SaveData()
    {
        if (_recordFileRefused)
        {
            World.Log.Error($"The saved stickers were not written to {RecordFilePath}: the game may not read that file, so it does not replace it.");
            return;
        }
        World.Saves().Replace(RecordFilePath, StickerRecordFile.Write(stickerDatas));
    }

    // ---------------- saving a sticker ----------------

    public void SaveSticker()
    {
        var sticker = currentSticker;
        var gadget = ItemManager.Instance?.currentGadget;
        if (sticker == null)
        {
            World.Log.Error("No sticker to save.");
            return;
        }
        if (gadget != null) sticker.Transform.SetParent(gadget.Transform, keepWorldPose: true);

        // The record names the template that was painted, whatever the next sticker has become meanwhile.
        int painted = currentStickerIndex >= 0 ? currentStickerIndex : stickerIndex;
        string templateName = painted >= 0 && painted < stickersPrefabs.Length ? stickersPrefabs[painted].Name : sticker.Name;
        int level = LevelManager.Instance?.currentLevel ?? 0;
        string filePath = World.DataPath() + "/" + FreeImageName(templateName + " " + level.ToString(CultureInfo.InvariantCulture), PartsOf(sticker).Count);
        var t = sticker.Transform;
        var record = new StickerData(filePath, painted, t.LocalPosition.X, t.LocalPosition.Y, t.LocalPosition.Z,
            t.LocalEulerAngles, t.LocalScale.X, ItemManager.Instance?.acceptedGadgetNumber ?? 0);
        // The images go to the disk first, then the record that names them, then the level that counts it.
        var images = CaptureImages(sticker, filePath);
        stickerDatas.Add(record);
        _stuckThisRun.Add((record, sticker));
        SaveData();
        // Once its images are written, the sticker keeps only its picture on the gadget's sheet.
        if (gadget != null && painted >= 0 && painted < stickersPrefabs.Length)
            StuckStickerSettler.Of(this).Add(sticker, new StuckStickerRestore.Planned(record, stickersPrefabs[painted], gadget, images));
        // Every stick-on saves the preferences with the record, so the two are renamed into place together.
        World.Prefs().Flush();
        // The sticker is no longer in progress: its file goes once the record and the level that count it are written.
        World.Saves().Delete(StickerInProgress.PathIn(World));

        if (currentStencil != null) World.Destroy(currentStencil);
        currentStencil = null;
        currentSticker = null;
        currentStickerIndex = -1;

        var prefs = World.Prefs();
        if (uniqueSticker)
        {
            uniqueSticker = false;
            stickerIndex = StoredStickerIndex(prefs);
        }
        else
        {
            stickerIndex = Counting.Next(stickerIndex);
            prefs.SetInt(StickerIndexKey, stickerIndex);
            prefs.Flush();
        }
    }

    /// <summary>
    /// The name for a new sticker's images: <paramref name="wanted"/> ("Star 12"), or, when that name is taken — by an
    /// image on the disk or by a record of this workshop (the level starts again from 0 after the preferences were
    /// lost, say) — the first free one of "Star 12-2", "Star 12-3", …, so a saved sticker's images are never replaced.
    /// </summary>
    private string FreeImageName(string wanted, int parts)
    {
        var dir = World.DataPath();
        var named = new HashSet<string>(stickerDatas.Select(r => Path.GetFileName(r.filePath ?? "")), StringComparer.Ordinal);
        var saves = World.Saves();
        bool Taken(string name)
        {
            if (named.Contains(name)) return true;
            for (int k = 0; k < Math.Max(1, parts); k++)
            {
                string image = Path.Combine(dir, name + k.ToString(CultureInfo.InvariantCulture));
                if (File.Exists(image) || saves.IsPending(image)) return true;
            }
            return false;
        }
        string candidate = wanted;
        for (int n = 2; Taken(candidate); n++) candidate = wanted + "-" + n.ToString(CultureInfo.InvariantCulture);
        if (candidate != wanted) World.Log.Info($"The images \"{wanted}\" belong to a saved sticker already; this sticker's are saved as \"{candidate}\".");
        return candidate;
    }

    /// <summary>The painted parts of a sticker: its paintable models, active ones only, depth first.</summary>
    internal static List<PaintableModel> PartsOf(SceneObject sticker) => sticker.GetComponentsInChildren<PaintableModel>();

    /// <summary>
    /// Copies each painted part's texture (cheap, on the main thread) and asks for its image file; the PNG encoding
    /// and the writing happen on the save writer's worker, on all cores, while the game plays on.
    /// </summary>
    /// <returns>The image file asked for each part (null for a part without a texture).</returns>
    private string?[] CaptureImages(SceneObject sticker, string filePath)
    {
        var parts = PartsOf(sticker);
        var saves = World.Saves();
        var images = new string?[parts.Count];
        for (int k = 0; k < parts.Count; k++)
        {
            var tex = MainTexture(parts[k].Object);
            if (tex == null) continue;
            var pixels = tex.Clone();
            images[k] = filePath + k.ToString(CultureInfo.InvariantCulture);
            saves.WriteNew(images[k]!, () => PngImage.Encode(pixels));
        }
        return images;
    }

    /// <summary>
    /// What the picture of a sticker on a gadget's sheet was made from — a saved sticker put back when the workshop
    /// opened, or one stuck on since and settled — or null for any other object.
    /// </summary>
    public StuckStickerRestore.Planned? PictureSourceOf(SceneObject sticker)
    {
        if (GetComponent<StuckStickerSettler>()?.PlanOf(sticker) is { } settled) return settled;
        var restored = Restored;
        if (restored == null) return null;
        for (int i = 0; i < restored.Stickers.Count && i < restored.Plans.Count; i++)
            if (restored.Stickers[i] == sticker) return restored.Plans[i];
        return null;
    }

    internal static CpuTexture? MainTexture(SceneObject part) =>
        part.GetComponent<MeshRenderer>()?.Material?.MainTexture;
}
