using System.Globalization;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Storage;
using Dapplewick.Game.Common;
using Dapplewick.Game.Content;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Store;

namespace Dapplewick.Game.Gallery;

/// <summary>One decorated gadget of the gallery: its workshop, its place in that workshop's row and its saved stickers in the order they were stuck on.</summary>
/// <param name="Finished">The customer has had it back (every sticker it needed is on); otherwise it is still being decorated.</param>
/// <param name="InOpenWorkshop">It belongs to the workshop that is open now.</param>
/// <param name="OnBench">It is on the open workshop's bench now, being decorated (shown even before its first sticker).</param>
public sealed record GalleryGadget(int Workshop, WorkshopPlan Plan, int Index, IReadOnlyList<StickerData> Stickers, bool Finished, bool InOpenWorkshop,
    bool OnBench = false)
{
    public GadgetPlan Gadget => Plan.Gadgets[Index];
}

/// <summary>
/// Everything the gallery shows: every gadget of every workshop that carries at least one saved sticker, in the order
/// of the workshops and of their rows, and the gadget on the open workshop's bench, however few stickers it has yet.
/// The open workshop's stickers are those it holds (the newest may not be on the
/// disk yet); the other workshops' are read from their record files, which are never changed, set aside or written
/// here (a file that does not read is the workshop's own business when it opens; the gallery only says so).
/// </summary>
public sealed record GalleryCatalogue(IReadOnlyList<GalleryGadget> Gadgets, IReadOnlyList<string> Problems)
{
    public int StickerCount => Gadgets.Sum(g => g.Stickers.Count);

    /// <summary>
    /// Takes what the open workshop holds and the progress of every workshop now (on the main thread), then reads the
    /// other workshops' record files on another core.
    /// </summary>
    public static Task<GalleryCatalogue> Read(World world)
    {
        var plans = GameScenes.Plans;
        int open = SaveManager.Instance is { IsDestroyed: false } ? world.Scenes.ActiveIndex : -1;
        var openRecords = open >= 0 ? SaveManager.Instance!.stickerDatas.ToList() : new List<StickerData>();
        int bench = open >= 0 && ItemManager.Instance is { IsDestroyed: false, gadgetAccepted: 1 } items ? items.acceptedGadgetNumber : -1;
        var prefs = world.Prefs();
        var next = new int[plans.Length];
        for (int s = 0; s < plans.Length; s++)
            next[s] = prefs.GetIntInRange("acceptedGadgetNumber" + s.ToString(CultureInfo.InvariantCulture), 0, plans[s].Gadgets.Count);
        string dataPath = world.DataPath();
        return Task.Run(() =>
        {
            var gadgets = new List<GalleryGadget>();
            var problems = new List<string>();
            for (int s = 0; s < plans.Length; s++)
            {
                var plan = plans[s];
                IReadOnlyList<StickerData> records = s == open ? openRecords : ReadRecords(dataPath, plan, problems);
                for (int g = 0; g < plan.Gadgets.Count; g++)
                {
                    var on = records.Where(r => r.deviceID == g).ToList();
                    bool onBench = s == open && g == bench;
                    if (on.Count > 0 || onBench) gadgets.Add(new GalleryGadget(s, plan, g, on, g < next[s] && !onBench, s == open, onBench));
                }
            }
            return new GalleryCatalogue(gadgets, problems);
        });
    }

    /// <summary>The records of a workshop that is not open, as its file has them; none when there is no file or it does not read.</summary>
    private static IReadOnlyList<StickerData> ReadRecords(string dataPath, WorkshopPlan plan, List<string> problems)
    {
        string path = Path.Combine(dataPath, SaveManager.RecordFilePrefix + plan.SceneName + SaveManager.RecordFileExtension);
        var content = RegularFile.Read(path, SaveManager.MaxRecordFileBytes);
        if (content.Outcome == FileReadOutcome.Missing) return Array.Empty<StickerData>();
        if (!content.Ok)
        {
            problems.Add($"the saved stickers of {plan.Title} could not be read ({Path.GetFileName(path)} {content.Problem})");
            return Array.Empty<StickerData>();
        }
        try { return StickerRecordFile.Read(content.Bytes).ToList(); }
        catch (RecordFileException e)
        {
            problems.Add($"the saved stickers of {plan.Title} could not be read ({Path.GetFileName(path)}: {e.Message})");
            return Array.Empty<StickerData>();
        }
    }
}
