using System.Diagnostics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Store;

namespace Dapplewick.Tests.Game;

/// <summary>What a restored sticker shows: read from its gadget's sheet of stuck stickers, as the renderer draws it.</summary>
public static class SavedStickerPictures
{
    /// <summary>Waits until every saved sticker's picture is laid out (they are, on other cores, while the workshop plays).</summary>
    public static void WaitForPictures(GameHarness game)
    {
        foreach (var sheet in game.World.FindAll<StuckStickerSheet>(activeOnly: false))
            foreach (var page in sheet.Pages) _ = page.Picture.Pixels;
    }

    /// <summary>
    /// Plays until every sticker stuck on is a picture on its gadget's sheet. The pictures are made on another core in
    /// real time, while test frames take far less than a 60th of a second, so the frames here leave it a little time.
    /// </summary>
    public static void UntilSettled(GameHarness game)
    {
        var settler = StuckStickerSettler.Of(SaveManager.Instance!);
        var watch = Stopwatch.StartNew();
        while (settler.WaitingCount > 0 && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            game.Step();
            Thread.Sleep(2);
        }
        Assert.True(settler.WaitingCount == 0, $"{settler.WaitingCount} stuck stickers never went onto their gadget's sheet");
    }

    /// <summary>
    /// The stickers on <paramref name="gadget"/> in the order they were put there: those still drawn as painted (a pile
    /// of their own) and those drawn from the gadget's sheet (saved ones put back, and ones stuck on and settled since).
    /// </summary>
    public static List<SceneObject> StickersOn(SceneObject gadget)
    {
        var onSheet = RestoredOn(gadget).Select(e => e.Sticker).ToHashSet();
        return gadget.Transform.ChildList.Select(c => c.Object)
            .Where(o => o.GetComponent<DrawStack>() != null || onSheet.Contains(o)).ToList();
    }

    /// <summary>The stickers drawn from <paramref name="gadget"/>'s sheet (restored, or stuck on and settled), in the order they are drawn.</summary>
    public static List<StuckStickerSheet.Entry> RestoredOn(SceneObject gadget)
    {
        var sheet = gadget.Transform.Children.Select(c => c.Object.GetComponent<StuckStickerSheet>()).FirstOrDefault(s => s != null);
        return sheet?.Entries.ToList() ?? new List<StuckStickerSheet.Entry>();
    }

    /// <summary>The colour a restored sticker shows at (u, v) of its own square (0..1 each way, v up).</summary>
    public static Color PixelAt(SceneObject gadget, StuckStickerSheet.Entry entry, float u, float v)
    {
        var sheet = gadget.Transform.Children.Select(c => c.Object.GetComponent<StuckStickerSheet>()).First(s => s != null)!;
        var page = sheet.Pages[entry.Page].Picture;
        var (x0, y0) = StuckStickerSheet.SlotOrigin(entry.Slot);
        int x = x0 + Math.Clamp((int)(u * StickerTile.Side), 0, StickerTile.Side - 1);
        int y = y0 + Math.Clamp((int)(v * StickerTile.Side), 0, StickerTile.Side - 1);
        return page.GetPixel(x, y);
    }

    /// <summary>
    /// Checks that the sticker shows <paramref name="bottomFirst"/> laid one over another in that order: wherever a part
    /// is solidly opaque and no part above it covers the spot, the sticker shows that part's colour there.
    /// </summary>
    public static void AssertShowsPartsInOrder(SceneObject gadget, StuckStickerSheet.Entry entry, IReadOnlyList<CpuTexture> bottomFirst, string when)
    {
        int checkedSpots = 0;
        for (int gy = 0; gy < 24; gy++)
            for (int gx = 0; gx < 24; gx++)
            {
                float u = (gx + 0.5f) / 24, v = (gy + 0.5f) / 24;
                int top = -1;
                bool clear = true;
                for (int k = bottomFirst.Count - 1; k >= 0 && top < 0; k--)
                {
                    var (solid, any) = Coverage(bottomFirst[k], u, v);
                    if (solid) top = k;
                    else if (any) clear = false; // a soft edge of an upper part: the mix is not checked here
                }
                if (top < 0 || !clear) continue;
                var want = Near(bottomFirst[top], u, v);
                var got = PixelAt(gadget, entry, u, v);
                checkedSpots++;
                Assert.True(Close(want, got), $"{when}: at ({u:0.00}, {v:0.00}) the sticker shows {got}, not {want} of part {top} from the bottom");
            }
        Assert.True(checkedSpots > 20, $"{when}: only {checkedSpots} spots could be checked");
    }

    private static Color Near(CpuTexture t, float u, float v) =>
        t.GetPixel(Math.Clamp((int)(u * t.Width), 0, t.Width - 1), Math.Clamp((int)(v * t.Height), 0, t.Height - 1));

    /// <summary>Whether the part is fully opaque all round the spot, and whether it covers any of it.</summary>
    private static (bool Solid, bool Any) Coverage(CpuTexture t, float u, float v)
    {
        bool solid = true, any = false;
        int cx = (int)(u * t.Width), cy = (int)(v * t.Height), r = Math.Max(2, t.Width / 64);
        for (int dy = -r; dy <= r; dy++)
            for (int dx = -r; dx <= r; dx++)
            {
                int x = Math.Clamp(cx + dx, 0, t.Width - 1), y = Math.Clamp(cy + dy, 0, t.Height - 1);
                byte a = t.Pixels[(y * t.Width + x) * 4 + 3];
                if (a != 255) solid = false;
                if (a != 0) any = true;
            }
        return (solid, any);
    }

    private static bool Close(Color a, Color b) =>
        Math.Abs(a.R8 - b.R8) <= 3 && Math.Abs(a.G8 - b.G8) <= 3 && Math.Abs(a.B8 - b.B8) <= 3 && Math.Abs(a.A8 - b.A8) <= 3;
}
