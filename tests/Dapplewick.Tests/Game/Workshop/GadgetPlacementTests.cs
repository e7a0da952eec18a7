/*
 * Checks where stickers come to rest on gadgets and how finished gadgets stand on the shelf. The
 * placement tests open a game from stored preferences with a chosen gadget on the bench, paint up
 * to placement, press the stick button and measure the sticker against the gadget's surface
 * collider in AssertOnSurface. The shelf tests compare a gadget with its resting pose in
 * spawnedGadgetsPos and with its neighbours' extents in AssertTurnedInPlace. Movements take game
 * time, so the waits before the measurements are part of each test.
 */
using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Physics;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Content;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Store;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Tests.Game.Workshop;

/// <summary>
/// Stickers on every gadget: the sticker being placed glides above the surface it will land on, lands on it (also
/// when it was let go beside a narrow gadget), and the finished gadgets turned on the shelf keep their stickers to
/// the room without touching their neighbours.
/// </summary>
[Collection(GameCollection.Name)]
public class GadgetPlacementTests
{
    /// <summary>Every gadget of every workshop: (workshop, gadget).</summary>
    public static TheoryData<int, int> EveryGadget()
    {
        // The cases come from the scene plans, so a gadget added to a plan is tested without a
        // change here.
        var data = new TheoryData<int, int>();
        for (int s = 0; s < GameScenes.Plans.Length; s++)
            for (int g = 0; g < GameScenes.Plans[s].Gadgets.Count; g++) data.Add(s, g);
        return data;
    }

    /// <summary>A game left with gadget <paramref name="gadget"/> of workshop <paramref name="scene"/> on the bench.</summary>
    private static GameHarness OnTheBench(int scene, int gadget)
    {
        // Progress is kept per workshop, with the scene index at the end of the key. Workshop 1
        // with gadget 2 gives acceptedGadgetNumber1 = 2 and gadgetAccepted1 = 1.
        var dir = GameHarness.DataDirWith(("scene", scene), ("acceptedGadgetNumber" + scene, gadget), ("gadgetAccepted" + scene, 1), ("nokiaAccepted", 1), ("lvl", 3));
        var game = new GameHarness(dir);
        game.Step(3);
        Assert.Equal(scene, game.World.Scenes.ActiveIndex);
        return game;
    }

    /// <summary>
    /// Single throws unless exactly one box collider of the gadget lies on this layer, so a second
    /// one there would break these tests.
    /// </summary>
    private static BoxCollider SurfaceOf(SceneObject gadget) =>
        gadget.GetComponentsInChildren<BoxCollider>().Single(b => b.Object.Layer == Layers.NameToLayer("Ipad"));

    /// <summary>The sticker lies on the gadget's surface, above the stickers already there, inside its edges.</summary>
    private static void AssertOnSurface(SceneObject sticker, SceneObject gadget, int stickersBefore, string what)
    {
        var surface = SurfaceOf(gadget);
        // The sticker must be the gadget's child so that it moves along with it.
        Assert.Same(gadget, sticker.Parent);
        var at = sticker.Transform.Position;
        // Stickers stack in steps of 0.01: the first lies 0.01 above the surface, the second 0.02.
        // The tolerance of 0.002 is smaller than a step, so a sticker in the wrong layer is
        // caught.
        Assert.True(MathF.Abs(at.Y - (surface.WorldTop + 0.01f * (stickersBefore + 1))) < 2e-3f,
            $"{what}: the sticker at height {at.Y} does not lie on the surface at {surface.WorldTop}.");
        // The right height does not prove that the sticker is over the gadget. A ray from 5 above
        // it straight down hits the collider only if the sticker's middle is inside the edges.
        Assert.True(surface.Raycast(new Ray(at + new Vector3(0, 5, 0), -Axes.Up), 10f, out _),
            $"{what}: the sticker at {at} is not over its gadget's surface.");
    }

    [Theory]
    [MemberData(nameof(EveryGadget))]
    public void The_sticker_glides_above_every_gadgets_surface_and_lands_on_it(int scene, int gadget)
    {
        using var game = OnTheBench(scene, gadget);
        var onBench = ItemManager.Instance!.currentGadget!;
        Assert.Same(ItemManager.Instance.spawnedGadgets[gadget], onBench);
        var surface = SurfaceOf(onBench);
        game.PaintUpToPlacement();
        var sticker = SaveManager.Instance!.currentSticker!;
        game.Seconds(1.5f);
        float height = sticker.Transform.Position.Y - surface.WorldTop;
        Assert.True(height > 0.3f && height < 1f, $"{onBench.Name}: the sticker glides {height} above its surface.");

        game.Click(Painter.Instance!.stickButton!);
        // The small margin lets the slide end before the resting place is measured.
        game.Seconds(Painter.SlideBackSeconds + 0.1f);
        AssertOnSurface(sticker, onBench, 0, onBench.Name);
    }

    [Fact]
    public void A_sticker_let_go_beside_the_guitar_slides_onto_it_with_a_hint_and_stays_there_after_a_restart()
    {
        // There is no using here because this game must be disposed midway, before a second one
        // opens on its data directory.
        var game = OnTheBench(1, 2);
        var guitar = ItemManager.Instance!.currentGadget!;
        Assert.Equal("Guitar", guitar.Name);
        var p = Painter.Instance!;
        for (int n = 0; n < 2; n++)
        {
            // Both stickers are let go at the far left of the bench, well clear of the guitar's narrow body.
            game.PaintUpToPlacement();
            var sticker = SaveManager.Instance!.currentSticker!;
            game.Input.Drag(new Vector2(400, 480), new Vector2(-600, 480), 12);
            game.Play();
            game.Seconds(1.5f);
            // This guards the test's own setup: if the sticker were already over the guitar,
            // landing on it would prove nothing about the slide.
            Assert.False(SurfaceOf(guitar).Raycast(new Ray(sticker.Transform.Position, -Axes.Up), 10f, out _), "the sticker should be beside the guitar");

            game.Click(p.stickButton!);
            Assert.True(p.offSurfaceHint!.ActiveInHierarchy, "no hint that the sticker was slid onto the gadget");
            game.Seconds(Painter.SlideBackSeconds + 0.1f);
            // The round number is also the count of stickers already there, so the second must lie
            // one step above the first even though both were let go at the same place.
            AssertOnSurface(sticker, guitar, n, $"sticker {n + 1}");
            game.Seconds(2.5f);
            Assert.False(p.offSurfaceHint.ActiveInHierarchy, "the hint should go away by itself");
        }
        // Local positions are compared because the guitar itself may stand elsewhere after the
        // restart.
        var landed = SavedStickerPictures.StickersOn(guitar).Select(s => s.Transform.LocalPosition).ToArray();
        game.Dispose();

        using var again = new GameHarness(game.DataDir);
        again.Step(3);
        // ItemManager.Instance now belongs to the second game, so the guitar is looked up again by
        // its index, 2.
        var restored = SavedStickerPictures.RestoredOn(ItemManager.Instance!.spawnedGadgets[2]).Select(e => e.Sticker.Transform.LocalPosition).ToArray();
        Assert.Equal(landed.Length, restored.Length);
        // Positions are compared pair by pair, so the stickers must also come back in the same
        // order.
        for (int i = 0; i < landed.Length; i++) Assert.True(Vector3.Distance(landed[i], restored[i]) < 1e-4f);
        Directory.Delete(game.DataDir, true);
    }

    // ---- the turns of finished gadgets on the shelf ----

    private static (float Min, float Max) ShelfSpan(SceneObject gadget)
    {
        var r = gadget.GetComponentInChildren<MeshRenderer>()!;
        var m = r.Mesh!;
        float lo = float.MaxValue, hi = float.MinValue;
        // The bits of i pick the low or high bound on each axis; i = 5, for example, takes the
        // high X, low Y and high Z. All eight corners are needed because after a turn any of them
        // can be the outermost in world X.
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? m.BoundsMin.X : m.BoundsMax.X, (i & 2) == 0 ? m.BoundsMin.Y : m.BoundsMax.Y, (i & 4) == 0 ? m.BoundsMin.Z : m.BoundsMax.Z);
            float x = r.Transform.TransformPoint(corner).X;
            lo = MathF.Min(lo, x);
            hi = MathF.Max(hi, x);
        }
        return (lo, hi);
    }

    /// <summary>The turned gadget faces the room as it did at rest and keeps out of its neighbours' places on the shelf.</summary>
    private static void AssertTurnedInPlace(int index)
    {
        var items = ItemManager.Instance!;
        var gadget = items.spawnedGadgets[index];
        var rest = items.spawnedGadgetsPos[index];
        // A quaternion and its negative are the same rotation, so a dot product near either 1 or
        // -1 means no turn. The limit counts anything below about 1.6 degrees as unturned.
        Assert.True(Quaternion.Dot(gadget.Transform.Rotation, rest.rotation) is < 0.9999f and > -0.9999f, $"gadget {index} was not turned");
        var faceAtRest = Vector3.Transform(Axes.Up, rest.rotation);
        var face = gadget.Transform.Up;
        // The turn has to go round the face's own axis: the face may lean at most about 2.6
        // degrees from its direction at rest.
        Assert.True(Vector3.Dot(face, faceAtRest) > 0.999f, $"gadget {index} turned its stickers away from the room (face {face}, at rest {faceAtRest})");
        var (lo, hi) = ShelfSpan(gadget);
        foreach (int n in new[] { index - 1, index + 1 })
        {
            // The gadgets at the ends of the shelf have only one neighbour.
            if (n < 0 || n >= items.spawnedGadgets.Length) continue;
            // A neighbour away from its resting place, such as one on the bench, leaves nothing to
            // collide with there.
            if (Vector3.Distance(items.spawnedGadgets[n].Transform.Position, items.spawnedGadgetsPos[n].position) > 0.01f) continue; // not at home
            var (nlo, nhi) = ShelfSpan(items.spawnedGadgets[n]);
            // The spans must be fully apart in world X; even touching edges fail.
            Assert.True(hi < nlo || lo > nhi, $"gadget {index} ({lo}..{hi}) reaches into gadget {n}'s place ({nlo}..{nhi})");
        }
    }

    [Fact]
    public void The_special_phone_taken_earlier_and_gadget_three_turn_from_their_resting_pose_at_the_next_start()
    {
        var dir = GameHarness.DataDirWith(("acceptedGadgetNumber0", 5), ("nokiaAccepted", 1), ("gadgetsCompleted0", 5));
        using var game = new GameHarness(dir);
        game.Step(3);
        // Gadget 3 must already be turned after the first three steps, while gadget 1 is given
        // another 1.5 seconds.
        AssertTurnedInPlace(3);
        game.Seconds(1.5f);
        AssertTurnedInPlace(1);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Gadget_three_turns_from_its_resting_pose_once_it_is_finished_and_home()
    {
        var dir = GameHarness.DataDirWith(("acceptedGadgetNumber0", 3), ("nokiaAccepted", 1));
        using var game = new GameHarness(dir);
        game.Step(3);
        // The stored keys make gadget 3 the next one but do not mark it as accepted, so it takes a
        // tap to bring it to the bench.
        game.TapWorkshop();
        game.FinishGadget();
        // The number moving on from 3 to 4 is the sign that gadget 3 is done; the wait after it
        // gives the turn time to happen.
        game.Until(() => ItemManager.Instance!.acceptedGadgetNumber == 4, what: "gadget 3 to go home");
        game.Seconds(1.5f);
        AssertTurnedInPlace(3);
        Directory.Delete(dir, true);
    }
}
