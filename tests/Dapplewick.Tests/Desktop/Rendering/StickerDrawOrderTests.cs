using System.Numerics;
using Dapplewick.Desktop.Rendering;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Painting;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;
using Dapplewick.Game.Content.Art;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Store;
using Dapplewick.Game.Workshop;
using Dapplewick.Tests.Game;

namespace Dapplewick.Tests.Desktop.Rendering;

/// <summary>
/// The order in which the window draws the stickers, read from the world as the renderer reads it: a sticker's parts
/// bottom to top in the order they were painted, and a sticker stuck later over an earlier one, from the first stroke
/// to the next start of the game.
/// </summary>
[Collection(GameCollection.Name)]
public class StickerDrawOrderTests
{
    private static readonly ShaderRegistry Shaders = new("", new GameLog());

    /// <summary>The see-through parts of every sticker, in the order the renderer draws them.</summary>
    private static List<(SceneObject Sticker, int Stage)> PartsInDrawOrder(GameHarness game)
    {
        var world = game.World;
        var solid = new List<DrawEntry>();
        var seeThrough = new List<DrawEntry>();
        DrawOrder.Collect(world, Camera.Main(world)!.Transform.Position, m => Shaders.IsSeeThrough(m.Shader), solid, seeThrough);
        Assert.DoesNotContain(solid, e => IsStickerPart(e.Renderer));
        var drawn = new List<(SceneObject Sticker, int Stage)>();
        foreach (var e in seeThrough)
        {
            if (IsStickerPart(e.Renderer)) drawn.Add((e.Renderer.Object.Parent!, int.Parse(e.Renderer.Object.Name["Part".Length..])));
            // A page of a gadget's sheet draws the whole pictures of its stickers, one after another.
            else if (e.Renderer.Object.Parent?.GetComponent<StuckStickerSheet>() is { } sheet)
            {
                int page = sheet.Pages.ToList().FindIndex(p => p.Renderer == e.Renderer);
                drawn.AddRange(sheet.Entries.Where(x => x.Page == page).Select(x => (x.Sticker, WholePicture)));
            }
        }
        return drawn;
    }

    /// <summary>The "stage" of a sticker drawn as one picture from its gadget's sheet.</summary>
    private const int WholePicture = -1;

    private static bool IsStickerPart(MeshRenderer r) =>
        r.Object.Name.StartsWith("Part", StringComparison.Ordinal) && r.Object.Parent?.GetComponent<DrawStack>() != null;

    /// <summary>Stage order bottom to top for a sticker of <paramref name="stages"/> stages: the base, then 0, 1, ….</summary>
    private static int[] PaintingOrder(int stages) => new[] { stages - 1 }.Concat(Enumerable.Range(0, stages - 1)).ToArray();

    private static void AssertPartsInPaintingOrder(GameHarness game, SceneObject sticker, int stages, string when)
    {
        var order = PartsInDrawOrder(game).Where(p => p.Sticker == sticker).Select(p => p.Stage).ToArray();
        Assert.True(PaintingOrder(stages).SequenceEqual(order),
            $"{when}: the parts of '{sticker.Name}' draw as stages [{string.Join(", ", order)}], not base first and then in painting order.");
    }

    /// <summary>Every sticker's parts draw together, one sticker after another, in <paramref name="bottomToTop"/>'s order.</summary>
    private static void AssertStickersDrawInOrder(GameHarness game, IReadOnlyList<SceneObject> bottomToTop, string when)
    {
        var order = PartsInDrawOrder(game).Select(p => p.Sticker).Where(bottomToTop.Contains).ToList();
        var blocks = order.Where((s, i) => i == 0 || order[i - 1] != s).ToList();
        Assert.True(bottomToTop.SequenceEqual(blocks),
            $"{when}: the stickers draw as [{string.Join(", ", order.Select(s => bottomToTop.ToList().IndexOf(s)))}], not each whole and the later over the earlier.");
    }

    private static List<SceneObject> StickersOn(SceneObject gadget) => SavedStickerPictures.StickersOn(gadget);


    [Theory]
    [InlineData("Smile")]
    [InlineData("Donut")]
    public void A_stickers_parts_draw_base_first_then_in_painting_order_while_painted_placed_stuck_and_after_a_restart(string design)
    {
        var dir = GameHarness.DataDirWith(("stickerIndex0", StickerDesigns.All.ToList().FindIndex(d => d.Name == design)));
        int stages = StickerDesigns.All.First(d => d.Name == design).StageCount;
        using (var game = new GameHarness(dir))
        {
            game.Step(3);
            game.TapWorkshop();
            game.WaitForStickerToPaint();
            var sticker = SaveManager.Instance!.currentSticker!;
            Assert.Equal(design, sticker.Name);
            for (int stage = 0; stage < stages - 1; stage++)
            {
                AssertPartsInPaintingOrder(game, sticker, stages, $"painting stage {stage}");
                game.PaintAndPeelLayer();
            }
            game.Until(() => Painter.Instance!.CurrentAction == ActionType.Sticking, what: "placement");
            AssertPartsInPaintingOrder(game, sticker, stages, "placing");
            game.StickOnceInPlace();
            game.Step();
            AssertPartsInPaintingOrder(game, sticker, stages, "stuck on the gadget");
        }
        using (var again = new GameHarness(dir))
        {
            again.Step(3);
            // Back on its gadget, the sticker is one picture: its saved images laid base first, then in painting order.
            var gadget = ItemManager.Instance!.spawnedGadgets[0];
            var restored = Assert.Single(SavedStickerPictures.RestoredOn(gadget));
            Assert.Equal(design, restored.Sticker.Name);
            var record = SaveManager.Instance!.stickerDatas.Single();
            var template = SaveManager.Instance.stickersPrefabs[record.prefabNumber];
            var stageOfImage = SaveManager.PartsOf(template).Select(p => int.Parse(p.Object.Name["Part".Length..])).ToList();
            var bottomFirst = PaintingOrder(stages)
                .Select(stage => PngImage.Decode(File.ReadAllBytes(record.filePath + stageOfImage.IndexOf(stage)))).ToList();
            SavedStickerPictures.AssertShowsPartsInOrder(gadget, restored, bottomFirst, "after a restart");
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_sticker_stuck_later_draws_over_an_earlier_one_even_when_farther_from_the_camera_and_after_a_restart()
    {
        var dir = GameHarness.DataDirWith();
        using (var game = new GameHarness(dir))
        {
            game.Step(3);
            game.TapWorkshop();
            game.MakeSticker();
            var gadget = ItemManager.Instance!.currentGadget!;
            var first = Assert.Single(StickersOn(gadget));

            // The second sticker is placed half a sticker farther from the player, overlapping the first: nearer to
            // the camera is not what decides.
            // The first sticker becomes a picture on the gadget's sheet: the one placed next is drawn over it all the same.
            SavedStickerPictures.UntilSettled(game);
            Assert.Equal(first, Assert.Single(SavedStickerPictures.RestoredOn(gadget)).Sticker);
            game.PaintUpToPlacement();
            var second = SaveManager.Instance!.currentSticker!;
            int stages = Painter.Instance!.stencils.Length;
            game.Input.Drag(new Vector2(270, 420), new Vector2(270, 505), 10);
            game.Play();
            game.Seconds(1.5f);
            AssertStickersDrawInOrder(game, new[] { first, second }, "placing the second sticker over the first");
            game.Click(Painter.Instance!.stickButton!);
            game.Step();
            Assert.Equal(new[] { first, second }, StickersOn(gadget));
            var eye = Camera.Main(game.World)!.Transform.Position;
            Assert.True(Vector3.Distance(second.Transform.Position, eye) > Vector3.Distance(first.Transform.Position, eye),
                "the second sticker should lie farther from the camera than the first for this check");

            AssertStickersDrawInOrder(game, new[] { first, second }, "both stuck on");
            AssertPartsInPaintingOrder(game, second, stages, "the second sticker stuck on");

            // Once their images are saved both are pictures on the gadget's sheet, still the later over the earlier.
            SavedStickerPictures.UntilSettled(game);
            Assert.Equal(new[] { first, second }, StickersOn(gadget));
            Assert.Equal(new[] { first, second }, SavedStickerPictures.RestoredOn(gadget).Select(e => e.Sticker));
            Assert.All(PartsInDrawOrder(game), p => Assert.Equal(WholePicture, p.Stage));
            AssertStickersDrawInOrder(game, new[] { first, second }, "both on the gadget's sheet");
        }
        using (var again = new GameHarness(dir))
        {
            again.Step(3);
            // Back on the gadget, both are drawn from one page in one pass, in the order they were saved: the
            // later over the earlier whatever their distance from the camera.
            var restored = SavedStickerPictures.RestoredOn(ItemManager.Instance!.spawnedGadgets[0]);
            Assert.Equal(2, restored.Count);
            Assert.Equal(SaveManager.Instance!.stickerDatas.Select(r => r.prefabNumber),
                restored.Select(e => StickerDesigns.All.ToList().FindIndex(d => d.Name == e.Sticker.Name)));
            Assert.Equal(restored[0].Page, restored[1].Page);
            var page = ItemManager.Instance.spawnedGadgets[0].GetComponentsInChildren<StuckStickerSheet>().Single().Pages[restored[0].Page];
            Assert.Equal(2, page.QuadCount);
        }
        Directory.Delete(dir, true);
    }
}
