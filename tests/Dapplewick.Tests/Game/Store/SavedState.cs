using Dapplewick.Engine.Core;
using Dapplewick.Engine.Painting;
using Dapplewick.Engine.Storage;
using Dapplewick.Game.Content;
using Dapplewick.Game.Content.Art;
using Dapplewick.Game.Store;

namespace Dapplewick.Tests.Game.Store;

/// <summary>
/// What the data directory holds after a start, read straight from the files: whether it agrees with itself, as it
/// must after any crash. The level counts exactly the saved stickers of every workshop; every saved sticker has all of
/// its images, and they decode; each workshop's gadget counts agree with its records (a finished gadget stays
/// finished, the gadget on the bench carries its stickers); a sticker in progress reads and is the next one of the gadget
/// on the bench; nothing half-written or set aside is left.
/// </summary>
internal static class SavedState
{
    public sealed record Summary(int Level, int Records, int Images);

    public static Summary AssertAgrees(string dir, string context)
    {
        var names = Directory.GetFiles(dir).Select(Path.GetFileName).ToArray();
        Assert.True(!names.Any(n => n!.Contains(".tmp-", StringComparison.Ordinal)), $"{context}: a temporary file was left: {string.Join(", ", names.Where(n => n!.Contains(".tmp-")))}");
        Assert.True(!names.Any(n => n!.Contains(".corrupt-", StringComparison.Ordinal)), $"{context}: a file was set aside as damaged: {string.Join(", ", names.Where(n => n!.Contains(".corrupt-")))}");

        var log = new GameLog();
        var prefs = PreferenceStore.Load(dir, log);
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
        int records = 0, images = 0;
        for (int s = 0; s < GameScenes.Plans.Length; s++)
        {
            string file = Path.Combine(dir, SaveManager.RecordFilePrefix + GameScenes.Plans[s].SceneName + SaveManager.RecordFileExtension);
            var list = File.Exists(file) ? StickerRecordFile.Read(File.ReadAllBytes(file)) : new StickerList();
            records += list.Count;
            foreach (var r in list)
            {
                int parts = StickerDesigns.All[r.prefabNumber].StageCount;
                for (int k = 0; k < parts; k++)
                {
                    string image = r.filePath + k;
                    Assert.True(File.Exists(image), $"{context}: the image {Path.GetFileName(image)} of a saved sticker is missing");
                    PngImage.Decode(File.ReadAllBytes(image), image);
                    images++;
                }
            }
            string i = s.ToString();
            int n = prefs.GetInt("acceptedGadgetNumber" + i);
            int onBench = list.Count(r => r.deviceID == n);
            if (prefs.GetInt("gadgetAccepted" + i) == 0)
                Assert.True(onBench == 0, $"{context}: workshop {s} has {onBench} stickers on gadget {n}, which is not on the bench");
            Assert.True(onBench == prefs.GetInt("stickerCount" + i),
                $"{context}: workshop {s} counts {prefs.GetInt("stickerCount" + i)} stickers on gadget {n}, its records {onBench}");
            int finished = list.Where(r => r.deviceID < n).Select(r => r.deviceID).Distinct().Count();
            Assert.True(finished == prefs.GetInt("gadgetsCompleted" + i),
                $"{context}: workshop {s} counts {prefs.GetInt("gadgetsCompleted" + i)} finished gadgets, its records show {finished}");
            Assert.DoesNotContain(list, r => r.deviceID > n);
        }
        Assert.True(records == prefs.GetInt("lvl"), $"{context}: the level is {prefs.GetInt("lvl")} with {records} saved stickers");

        // A sticker in progress reads, and is the one still to come on the gadget on the bench: not one stuck on already.
        string kept = Path.Combine(dir, StickerInProgressFile.FileName);
        if (File.Exists(kept))
        {
            var doc = StickerInProgressFile.TryRead(File.ReadAllBytes(kept), out string problem);
            Assert.True(doc != null, $"{context}: the sticker in progress does not read: {problem}");
            int scene = prefs.GetInt("scene");
            string at = scene.ToString();
            Assert.True(doc.Workshop == GameScenes.Plans[scene].SceneName && doc.Level == prefs.GetInt("lvl")
                        && prefs.GetInt("gadgetAccepted" + at) == 1 && doc.Gadget == prefs.GetInt("acceptedGadgetNumber" + at),
                $"{context}: the sticker in progress (workshop {doc.Workshop}, level {doc.Level}, gadget {doc.Gadget}) is not the one to come in workshop {scene} at level {prefs.GetInt("lvl")}");
        }
        return new Summary(prefs.GetInt("lvl"), records, images);
    }
}
