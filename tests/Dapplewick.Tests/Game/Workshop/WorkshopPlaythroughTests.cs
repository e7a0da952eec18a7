/*
 * Plays one sticker through the whole workshop: the gadget arrives, two layers are painted and
 * peeled, the sticker is placed and saved, and a second game opens on the same data directory. On
 * the way it checks that no paint gets under the closed film, that the record and the image files
 * are written, and that the restored sticker shows its parts in their stacking order. Each step
 * starts from the state the last one left, so their order matters.
 */
using System.Numerics;
using Dapplewick.Engine.Painting;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Store;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Tests.Game.Workshop;

/// <summary>
/// The tests reach the game through static Instance properties. Tests in one xUnit collection do
/// not run in parallel, which keeps two of them from sharing those at the same time.
/// </summary>
[Collection(GameCollection.Name)]
public class WorkshopPlaythroughTests
{
    /// <summary>True when the film is closed on this pixel and all around it (away from the soft edge of an opening).</summary>
    private static bool InteriorOfCover(byte[] mask, int pixel, int width)
    {
        // The pixel argument counts whole pixels, while the mask holds four bytes for each. With a
        // width of 100, pixel 205 is x 5, y 2, and its alpha is byte 823.
        int x0 = pixel % width, y0 = pixel / width, height = mask.Length / 4 / width;
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
            {
                // At the border the clamp repeats the edge pixels, so the search never leaves the
                // mask.
                int x = Math.Clamp(x0 + dx, 0, width - 1), y = Math.Clamp(y0 + dy, 0, height - 1);
                // A single pixel in the 5 by 5 square that is not fully opaque is enough to rule
                // this one out.
                if (mask[(y * width + x) * 4 + 3] != 255) return false;
            }
        return true;
    }

    [Fact]
    public void A_player_makes_a_sticker_from_spawn_to_save_and_finds_it_again_after_a_restart()
    {
        using var game = new GameHarness();
        game.Step(5);
        var painter = Painter.Instance!;
        Assert.Equal(MenuMode.MainMenu, UIManager.Instance!.MenuMode);

        // Tap the workshop: the first gadget comes in, lands on the bench and the first sticker is spawned.
        game.Input.Tap(new Vector2(270, 620));
        game.Play();
        Assert.Equal(1, ItemManager.Instance!.gadgetAccepted);
        game.Until(() => painter.CurrentAction == ActionType.Painting && painter.CurrentStage == 0 && painter.stencils.Length > 0, what: "the first stencil stage");
        int stages = painter.stencils.Length;
        Assert.Equal(3, stages);
        game.Seconds(1.2f); // the sticker settles at the spawn point

        // The last of the three stages is the backing, which is neither painted nor peeled, so
        // only stages 0 and 1 are played.
        for (int stage = 0; stage < stages - 1; stage++)
        {
            Assert.Equal(stage, painter.CurrentStage);
            var sticker = painter.stickerCanvases[stage].Object.GetComponent<PaintableTexture>()!;
            var stencil = painter.stencilCanvases[stage].Object.GetComponent<PaintableTexture>()!;
            var before = (byte[])sticker.Texture.Pixels.Clone();

            // A scribble around the middle of the sticker.
            var centre = game.ScreenOf(SaveManager.Instance!.spawnPoint!.Transform.Position);
            game.Input.Press(centre);
            // The distance from the centre grows from 20 to 98 px, and X and Y turn at different
            // speeds, so the scribble spreads over the sticker instead of repeating a circle.
            for (int i = 0; i < 40; i++)
                game.Input.MoveTo(centre + new Vector2(MathF.Cos(i * 0.5f), MathF.Sin(i * 0.7f)) * (20 + i * 2));
            game.Input.Release();
            game.Play();

            int changed = 0, leaked = 0;
            var after = sticker.Texture.Pixels;
            // The mask is the film as it was before painting, because strokes change the film's
            // own texture as well.
            var mask = stencil.Original!.Pixels;
            for (int p = 0; p < after.Length; p += 4)
            {
                bool differs = after[p] != before[p] || after[p + 1] != before[p + 1] || after[p + 2] != before[p + 2] || after[p + 3] != before[p + 3];
                if (!differs) continue;
                changed++;
                // The pixel's own alpha is tested first, so the search around it runs only where
                // the film is closed.
                if (mask[p + 3] == 255 && InteriorOfCover(mask, p / 4, sticker.Texture.Width)) leaked++;
            }
            Assert.True(changed > 100, $"stage {stage}: the scribble changed only {changed} sticker pixels");
            Assert.True(leaked == 0, $"stage {stage}: {leaked} of {changed} painted pixels lie under the closed film");

            // Done, then peel the film off with leftward drags.
            game.Until(() => UIManager.Instance!.doneButton!.ActiveInHierarchy, what: "the done button");
            game.Click(UIManager.Instance!.doneButton!);
            Assert.Equal(ActionType.Unsticking, painter.CurrentAction);
            // At most 20 drags: a film that will not come off then fails the stage check below
            // instead of looping for ever.
            int guard = 0;
            while (painter.CurrentStage == stage && guard++ < 20)
            {
                game.Input.Drag(new Vector2(480, 500), new Vector2(60, 500), 20);
                game.Play();
            }
            Assert.Equal(stage + 1, painter.CurrentStage);
        }

        game.Until(() => painter.CurrentAction == ActionType.Sticking, what: "placement");
        game.Input.Drag(new Vector2(270, 480), new Vector2(250, 470), 10);
        game.Play();
        game.Seconds(1f);
        var placed = SaveManager.Instance!.currentSticker!;
        // Both lists are taken before the sticker is stuck on. This one gives the number of image
        // files to expect; the next holds copies of the pictures from the bottom of the stack up,
        // to compare after the restart.
        var parts = placed.GetComponentsInChildren<PaintableModel>().Select(m => (byte[])m.Object.GetComponent<PaintableTexture>()!.Texture.Pixels.Clone()).ToList();
        var bottomFirst = placed.GetComponentsInChildren<PaintableModel>()
            .OrderBy(m => m.Object.GetComponent<MeshRenderer>()!.StackLevel)
            .Select(m => m.Object.GetComponent<PaintableTexture>()!.Texture.Clone()).ToList();
        game.Click(painter.stickButton!);

        Assert.Equal(ActionType.Selecting, painter.CurrentAction);
        var record = SaveManager.Instance.stickerDatas.Single();
        Assert.Equal(0, record.deviceID);
        var recordFile = Path.Combine(game.DataDir, SaveManager.RecordFilePrefix + "Workbench.json");
        Assert.True(File.Exists(recordFile));
        // Each image's path is the record's path with the part's index added directly, so the
        // first ends in 0.
        for (int k = 0; k < parts.Count; k++) Assert.True(File.Exists(record.filePath + k), $"image {k} missing");
        Assert.Single(StickerRecordFile.Read(File.ReadAllBytes(recordFile)));

        // Close the game and open it again on the same data directory.
        using var again = new GameHarness(game.DataDir);
        again.Step(3);
        var gadget = ItemManager.Instance!.spawnedGadgets[0];
        var restored = Assert.Single(SavedStickerPictures.RestoredOn(gadget));
        // The name is the first word of the path's last segment: "a/b/Star 12" would give "Star".
        Assert.Equal(record.filePath.Split('/').Last().Split(' ')[0], restored.Sticker.Name);
        // The restored sticker has no paintable parts, so its look is checked through the pictures
        // on the gadget instead.
        Assert.Empty(restored.Sticker.GetComponentsInChildren<PaintableModel>());
        SavedStickerPictures.AssertShowsPartsInOrder(gadget, restored, bottomFirst, "after a restart");
    }
}
