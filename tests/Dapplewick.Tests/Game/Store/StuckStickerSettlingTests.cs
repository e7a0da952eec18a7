/*
 * Follows a newly stuck sticker from being drawn by its painted parts to being drawn from its
 * gadget's sheet. Drawn counts both ways of drawing it, PictureOf samples its picture on the
 * sheet, and AssertSamePicture compares two such samples. The first test samples pictures in one
 * game, disposes it, then opens a second on the same directory and compares. The second test stays
 * in one game and checks each frame from the press until the sheet takes over. Managers are
 * reached through static Instance properties, so they are looked up afresh in the second game.
 */
using System.Diagnostics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Painting;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Content.Art;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Store;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Tests.Game.Store;

/// <summary>
/// A sticker stuck on during play lets go of its canvases once its images are saved and is drawn from then on as the
/// one picture a restart puts back: never twice, never not at all, the same picture as after the restart, on the
/// first sticker and the second.
/// </summary>
[Collection(GameCollection.Name)]
public class StuckStickerSettlingTests
{
    /// <summary>How many times the window would draw <paramref name="sticker"/> now: by its painted parts, and by its gadget's sheet.</summary>
    private static (int Parts, int Sheet) Drawn(SceneObject sticker, SceneObject gadget)
    {
        // The sticker's own renderer is left out, so only its children count as painted parts, and
        // a disabled or meshless one draws nothing.
        int parts = sticker.GetComponentsInChildren<MeshRenderer>().Count(r => r.Enabled && r.Mesh != null && r.Object != sticker);
        int sheet = 0;
        // An entry alone is not enough: its page must exist, be enabled, have a mesh and hold a
        // finished picture. Until then the painted parts still have to be showing.
        foreach (var s in gadget.GetComponentsInChildren<StuckStickerSheet>())
            foreach (var e in s.Entries)
                if (e.Sticker == sticker && s.Pages[e.Page] is { } page && page.Renderer.Enabled && page.Renderer.Mesh != null && page.Picture.IsReady) sheet++;
        // Many parts make one drawing, so they fold to 1, while sheet entries are counted singly
        // to expose duplicates. (1, 0) is still as painted, (0, 1) settled, (1, 1) drawn twice and
        // (0, 0) a gap.
        return (parts > 0 ? 1 : 0, sheet);
    }

    private static Color[] PictureOf(SceneObject gadget, StuckStickerSheet.Entry entry)
    {
        var colours = new Color[StickerTile.Side * StickerTile.Side];
        // Adding 0.5 samples the middle of each pixel rather than the edge between two. Rows
        // follow one another, so pixel (3, 2) lands at 2 * Side + 3.
        for (int y = 0; y < StickerTile.Side; y++)
            for (int x = 0; x < StickerTile.Side; x++)
                colours[y * StickerTile.Side + x] = SavedStickerPictures.PixelAt(gadget, entry, (x + 0.5f) / StickerTile.Side, (y + 0.5f) / StickerTile.Side);
        return colours;
    }

    /// <summary>
    /// Takes the largest difference in any channel and allows 1 for rounding: red 10 against 11
    /// passes, 10 against 12 fails. Both arrays must come from PictureOf, as the loop trusts want's
    /// length.
    /// </summary>
    private static void AssertSamePicture(Color[] want, Color[] got, string what)
    {
        int worst = 0;
        for (int i = 0; i < want.Length; i++)
        {
            // Colour under full transparency is invisible, so it may differ. A pixel clear in only
            // one picture is still compared, and its alpha gives it away.
            if (want[i].A8 == 0 && got[i].A8 == 0) continue;
            worst = Math.Max(worst, Math.Max(Math.Max(Math.Abs(want[i].R8 - got[i].R8), Math.Abs(want[i].G8 - got[i].G8)),
                Math.Max(Math.Abs(want[i].B8 - got[i].B8), Math.Abs(want[i].A8 - got[i].A8))));
        }
        Assert.True(worst <= 1, $"{what}: the pictures differ by up to {worst} in a channel");
    }

    [Theory]
    [InlineData("Smile", false)]
    [InlineData("Donut", false)]
    [InlineData("Smile", true)] // the game quits in the frame after the press, before the sticker settles
    public void A_stuck_sticker_becomes_the_picture_a_restart_shows_and_keeps_no_canvas(string design, bool quitAtOnce)
    {
        var dir = GameHarness.DataDirWith(("stickerIndex0", StickerDesigns.All.ToList().FindIndex(d => d.Name == design)));
        var pictures = new List<Color[]>();
        SceneObject gadget;
        using (var game = new GameHarness(dir))
        {
            game.Step(3);
            game.TapWorkshop();
            gadget = ItemManager.Instance!.spawnedGadgets[0];
            for (int n = 0; n < 2; n++)
            {
                // Only the second sticker is cut short, so the restart finds one that had settled
                // and one that had not.
                if (quitAtOnce && n == 1)
                {
                    // The press, and the quit in the very next frame: the sticker is still drawn as painted.
                    game.PaintUpToPlacement();
                    game.Seconds(0.8f);
                    var last = SaveManager.Instance!.currentSticker!;
                    game.Input.Tap(game.ScreenOf(Painter.Instance!.stickButton!));
                    for (int f = 0; f < 3; f++) game.World.Step(GameHarness.Frame);
                    // The record already exists while the parts still do the drawing. Leaving the
                    // loop here disposes the game in that state, and the restart must still bring
                    // back both.
                    Assert.Equal(2, SaveManager.Instance.stickerDatas.Count);
                    Assert.Equal((1, 0), Drawn(last, gadget));
                    break;
                }
                game.MakeSticker();
                var sticker = SavedStickerPictures.StickersOn(gadget)[n];
                SavedStickerPictures.UntilSettled(game);
                Assert.Equal((0, 1), Drawn(sticker, gadget));
                Assert.Empty(sticker.GetComponentsInChildren<PaintableTexture>());
                Assert.Empty(sticker.GetComponentsInChildren<PaintableModel>());
                Assert.Null(sticker.GetComponent<DrawStack>());
                var entry = SavedStickerPictures.RestoredOn(gadget).Single(e => e.Sticker == sticker);
                pictures.Add(PictureOf(gadget, entry));
            }
        }
        using (var again = new GameHarness(dir))
        {
            again.Step(3);
            // Pictures are made off the game's thread, so pixels can be read only once they are
            // ready.
            SavedStickerPictures.WaitForPictures(again);
            var restoredOn = ItemManager.Instance!.spawnedGadgets[0];
            var restored = SavedStickerPictures.RestoredOn(restoredOn);
            Assert.Equal(2, restored.Count);
            // Runs over the pictures taken, which is one when the game quit at once; the second
            // sticker is then covered by the count above. Pairing by n relies on stickers coming
            // back in the order they were stuck.
            for (int n = 0; n < pictures.Count; n++)
                AssertSamePicture(pictures[n], PictureOf(restoredOn, restored[n]), $"sticker {n + 1}, before and after the restart");
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public void In_every_frame_from_the_press_on_a_stuck_sticker_is_drawn_exactly_once_and_in_its_place()
    {
        using var game = new GameHarness();
        game.Step(3);
        game.TapWorkshop();
        var gadget = ItemManager.Instance!.spawnedGadgets[0];
        for (int n = 0; n < 2; n++)
        {
            game.PaintUpToPlacement();
            var sticker = SaveManager.Instance!.currentSticker!;
            game.StickOnceInPlace();
            var landed = sticker.Transform.LocalPosition;
            bool settled = false;
            var watch = Stopwatch.StartNew();
            // Bounded by real time, not frames, because the picture's maker does not follow the
            // game's clock. The check precedes the step, so frame 0 is the state straight after
            // the press.
            for (int f = 0; !settled && watch.Elapsed < TimeSpan.FromSeconds(20); f++)
            {
                var drawn = Drawn(sticker, gadget);
                Assert.True(drawn.Parts + drawn.Sheet == 1, $"sticker {n + 1}, frame {f} after the press: drawn {drawn.Parts} times as painted and {drawn.Sheet} from the sheet");
                settled = drawn.Sheet == 1;
                game.Step();
                Thread.Sleep(2); // the picture is made on another core in real time
            }
            Assert.True(settled, $"sticker {n + 1} never went onto its gadget's sheet");
            Assert.Equal(landed, sticker.Transform.LocalPosition);
            // Another second of play shows that the hand-over lasts and the parts do not come
            // back.
            game.Seconds(1f);
            Assert.Equal((0, 1), Drawn(sticker, gadget));
        }
    }
}
