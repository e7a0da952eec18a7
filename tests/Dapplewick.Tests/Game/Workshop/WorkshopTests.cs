/*
 * Checks the workshop's rules one by one in a running game: how each tool sets up its brushes,
 * undo, peeling, the done button, and sizing and sticking on the finished sticker. ReadyToPaint
 * starts a game and waits for the first sticker at stage 0; ReadyToPlace goes on from there and
 * peels until placement begins. The tests then send taps, drags, keys and wheel turns, or call the
 * painter directly, and read the results from the static Instance properties, which they do only
 * once a game has been started.
 */
using System.Numerics;
using Dapplewick.Engine.Input;
using Dapplewick.Engine.Painting;
using Dapplewick.Engine.Physics;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Services;
using Dapplewick.Game.Store;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Tests.Game.Workshop;

/// <summary>The workshop's rules, met the way a player meets them, from a sticker waiting on the bench.</summary>
[Collection(GameCollection.Name)]
public class WorkshopTests
{
    /// <summary>A game with the first gadget on the bench and its first sticker at stage 0, ready to paint.</summary>
    private static GameHarness ReadyToPaint()
    {
        var game = new GameHarness();
        game.Step(3);
        game.Input.Tap(new Vector2(270, 620));
        game.Play();
        var p = Painter.Instance!;
        // Stage 0 alone would not show that a sticker has arrived, so the wait also asks for
        // stencils.
        game.Until(() => p.CurrentAction == ActionType.Painting && p.CurrentStage == 0 && p.stencils.Length > 0, what: "stage 0");
        // The sticker needs this time to settle at the spawn point, which is where StickerOnScreen
        // aims.
        game.Seconds(1.2f);
        return game;
    }

    /// <summary>
    /// Follows the spawn point and not the sticker itself, so it fits only while the sticker lies
    /// there, and only for the camera's present view.
    /// </summary>
    private static Vector2 StickerOnScreen(GameHarness game) => game.ScreenOf(SaveManager.Instance!.spawnPoint!.Transform.Position);

    /// <summary>
    /// Each row gives the tool and whether a pattern is chosen, then what must follow. The texture
    /// and shape are names that Named turns into the painter's own textures, with "none" as null.
    /// With a pattern the tool's texture gives way to the pattern: the roller's plain paint uses
    /// "roller" as its texture and no shape, its pattern paint uses "pattern" as the texture and
    /// "roller" as the shape.
    /// </summary>
    [Theory]
    [InlineData(Tool.Marker, false, true, DecalBlend.Flow, 1f, "flow", "bump", false)]
    [InlineData(Tool.Marker, true, false, DecalBlend.AlphaBlend, 1f, "pattern", "bump", true)]
    [InlineData(Tool.Roller, false, false, DecalBlend.AlphaBlend, 3.3f, "roller", "none", false)]
    [InlineData(Tool.Roller, true, false, DecalBlend.AlphaBlend, 3.3f, "pattern", "roller", true)]
    [InlineData(Tool.Spray, false, false, DecalBlend.AlphaBlend, 2f, "spray", "none", false)]
    [InlineData(Tool.Spray, true, false, DecalBlend.AlphaBlend, 2f, "pattern", "spray", true)]
    public void Each_tool_and_paint_sets_up_the_brushes_and_shows_its_model(Tool tool, bool pattern, bool sphereOnSticker,
        DecalBlend blend, float scale, string texture, string shape, bool whiteDecal)
    {
        using var game = ReadyToPaint();
        var p = Painter.Instance!;
        var patternTexture = new CpuTexture(8, 8, Color.Blue, "pattern");
        // The paint is chosen before the tool, so changing the tool has to carry it over to the
        // new brush.
        p.ChooseColor(Color.Green, pattern ? patternTexture : null);
        int raised = 0;
        p.toolSelected += () => raised++;
        p.Tool = tool;

        // The marker is already in hand when a game starts, so its rows also show that choosing
        // the same tool again raises the event.
        Assert.Equal(1, raised);
        Assert.Equal(sphereOnSticker ? Layers.Mask("Sticker") : 0, p.paintSphere!.LayerMask);
        Assert.Equal(blend, p.paintDecal!.BlendMode.Kind);
        Assert.Equal(new Vector3(scale), p.paintDecal.Scale);
        CpuTexture? Named(string n) => n switch
        {
            "flow" => p.defaultFlowTexture, "roller" => p.rollerTexture, "spray" => p.sprayTexture, "bump" => p.bumpShape,
            "pattern" => patternTexture, _ => null,
        };
        Assert.Same(Named(texture), p.paintDecal.Texture);
        Assert.Same(Named(shape), p.paintDecal.Shape);
        Assert.Equal(pattern, p.paintDecal.TileTexture);
        // The condition reads as (whiteDecal or the marker), then white, else green. The marker's
        // decal is white even for plain green, and only the roller and the spray take the colour
        // when there is no pattern.
        Assert.Equal(whiteDecal || tool == Tool.Marker ? Color.White : Color.Green, p.paintDecal.Color);
        Assert.Equal(tool == Tool.Marker, p.marker!.ActiveSelf);
        Assert.Equal(tool == Tool.Roller, p.roller!.ActiveSelf);
        Assert.Equal(tool == Tool.Spray, p.spray!.ActiveSelf);
        // The paint on the roller's model is its third material. It is checked in every row, so it
        // has to follow the chosen paint even while another tool is in hand.
        var rollerPaint = p.roller.GetComponent<MeshRenderer>()!.Materials[2];
        Assert.Equal(pattern ? Color.White : Color.Green, rollerPaint.Color);
        Assert.Same(pattern ? patternTexture : null, rollerPaint.GetTexture(PaintingTools.PatternProperty));
    }

    [Fact]
    public void Choosing_a_value_no_tool_has_changes_nothing_and_a_locked_one_is_still_chosen()
    {
        using var game = ReadyToPaint();
        var p = Painter.Instance!;
        int raised = 0;
        p.toolSelected += () => raised++;
        // The count is one past the last tool and -1 is one before the first; both must be turned
        // down without raising the event.
        p.ChooseTool(PaintingTools.All.Count);
        p.ChooseTool(-1);
        Assert.Equal((Tool.Marker, 0), (p.Tool, raised));
        p.ChooseTool(1);
        // One event in all, which comes from the valid choice alone.
        Assert.Equal((Tool.Roller, 1), (p.Tool, raised));
    }

    [Fact]
    public void The_release_of_a_stroke_ticks_twice_and_one_undo_takes_the_stroke_back()
    {
        using var game = ReadyToPaint();
        var p = Painter.Instance!;
        var canvas = p.stickerCanvases[0].Object.GetComponent<PaintableTexture>()!;
        var clean = (byte[])canvas.Texture.Pixels.Clone();
        var centre = StickerOnScreen(game);
        // The pointer stays down, so that the ticks of the release can be told apart from what the
        // stroke itself caused.
        game.Input.Drag(centre, centre + new Vector2(30, 10), 10, release: false);
        game.Play();
        Assert.NotEqual(clean, canvas.Texture.Pixels);
        var vib = Vibrator.Of(game.World);
        int before = vib.Count;
        game.Input.Release();
        game.Step();
        // Skipping the durations counted before the release leaves only its own two ticks of 5.
        Assert.Equal(new long[] { 5, 5 }, vib.Durations.Skip(before).ToArray());
        p.Undo();
        Assert.Equal(clean, canvas.Texture.Pixels);
    }

    [Fact]
    public void A_resting_tool_grows_its_sphere_and_a_fast_stroke_thins_it()
    {
        using var game = ReadyToPaint();
        var p = Painter.Instance!;
        var centre = StickerOnScreen(game);
        // The pointer is held still on the sticker, which gives the sphere time to reach its full
        // radius of 0.3.
        game.Input.Press(centre).Wait(90);
        game.Play();
        Assert.Equal(0.3f, p.paintSphere!.Radius, 3);
        // The pointer swings between 120 px left and 120 px right of the centre, so after the
        // first step each move covers 240 px.
        for (int i = 1; i <= 30; i++) game.Input.MoveTo(centre + new Vector2(i % 2 == 0 ? 120 : -120, 0));
        game.Play();
        Assert.InRange(p.paintSphere.Radius, 0.2f, 0.21f);
        game.Input.Release();
        game.Play();
    }

    [Fact]
    public void Peeling_follows_leftward_movement_only_and_the_last_layer_leads_to_placement()
    {
        using var game = ReadyToPaint();
        var p = Painter.Instance!;
        // The expected steps below hold for this sensitivity: 100 px to the left in one frame add
        // 1.0 to the peel and 0.2 to the camera's offset.
        p.moveSensitivity = 0.04f;
        game.Until(() => UIManager.Instance!.doneButton!.ActiveInHierarchy, what: "the done button");
        game.Click(UIManager.Instance!.doneButton!);
        var film = p.stencilMaterials[0];
        float start = film.GetVector(Material.PeelVectorName).X;
        var cam2 = CameraManager.Instance!.cams[CameraViews.Peeling];
        var offset = cam2.FollowOffset;

        game.Input.Press(new Vector2(400, 500)).MoveTo(new Vector2(500, 500)); // rightward: nothing
        game.Play();
        Assert.Equal(start, film.GetVector(Material.PeelVectorName).X);
        game.Input.MoveTo(new Vector2(400, 500)); // 100 px to the left in one frame
        // A single step is played here, so that the values below are those of one frame's
        // movement.
        game.Step();
        Assert.Equal(start + 1.0f, film.GetVector(Material.PeelVectorName).X, 4);
        Assert.Equal(offset.X + 0.2f, cam2.FollowOffset.X, 4);
        game.Input.MoveTo(new Vector2(380, 500)).Release();
        game.Play();
        // After 20 px more and the release the film is off, and painting goes on with the next
        // layer.
        Assert.Equal(1, p.CurrentStage);
        Assert.Equal(ActionType.Painting, p.CurrentAction);

        // The last painted layer: the stage reaches the backing and placement follows half a second later.
        game.Seconds(3.5f);
        // The wait above outlasts the three seconds that painting has to last before the done
        // button comes.
        game.Click(UIManager.Instance!.doneButton!);
        game.Input.Drag(new Vector2(500, 500), new Vector2(40, 500), 4);
        game.Play();
        Assert.Equal(2, p.CurrentStage);
        Assert.Equal(ActionType.Unsticking, p.CurrentAction);
        game.Seconds(0.6f);
        Assert.Equal(ActionType.Sticking, p.CurrentAction);
        Assert.False(UIManager.Instance!.doneButton!.ActiveSelf);
        Assert.True(p.stickButton!.ActiveSelf);
        game.Seconds(3.5f);
        Assert.True(p.stencilMaterials[0].GetVector(Material.PeelVectorName).X >= 100f, "a removed film rolls away completely");
    }

    [Fact]
    public void The_done_button_does_not_come_if_painting_was_left_within_three_seconds()
    {
        using var game = ReadyToPaint();
        var p = Painter.Instance!;
        // Painting is entered and left again at once. The 3.2 seconds run just past the button's
        // delay, so a button that came regardless of the action would be showing by then.
        p.CurrentAction = ActionType.Painting;
        p.CurrentAction = ActionType.Idle;
        game.Seconds(3.2f);
        Assert.False(UIManager.Instance!.doneButton!.ActiveSelf);
    }

    /// <summary>Paints nothing, peels every layer and waits for placement.</summary>
    private static GameHarness ReadyToPlace()
    {
        var game = ReadyToPaint();
        var p = Painter.Instance!;
        while (p.CurrentAction != ActionType.Sticking)
        {
            // Unstick is called directly, without waiting for the done button, and only while
            // painting: after the last film the action stays Unsticking until placement begins.
            if (p.CurrentAction == ActionType.Painting) p.Unstick();
            game.Input.Drag(new Vector2(520, 500), new Vector2(20, 500), 6);
            game.Play();
            // Longer than the half second between the last film and placement, so the loop sees
            // the new action and sends no needless drag.
            game.Seconds(0.7f);
        }
        game.Seconds(1f);
        return game;
    }

    [Fact]
    public void Placement_scales_with_the_wheel_within_the_pinch_bounds_and_ignores_other_buttons()
    {
        using var game = ReadyToPlace();
        var p = Painter.Instance!;
        var sticker = SaveManager.Instance!.currentSticker!;
        var start = p.startStickerScale;
        // Forty notches up, and sixty down afterwards, are more than the range holds, so the size
        // must stop exactly at twice and at a third of the starting scale.
        for (int i = 0; i < 40; i++) game.Input.Scroll(1);
        game.Play();
        Assert.Equal(2f * start, sticker.Transform.LocalScale);
        for (int i = 0; i < 60; i++) game.Input.Scroll(-1);
        game.Play();
        Assert.Equal(start / 3f, sticker.Transform.LocalScale);

        var target = p.stickingPos!.Transform.LocalPosition;
        // Button 1 is not the main button, so this drag must leave the target where it is.
        game.Input.Drag(new Vector2(100, 500), new Vector2(400, 300), 10, button: 1);
        game.Play();
        Assert.Equal(target, p.stickingPos.Transform.LocalPosition);
        game.Input.Drag(new Vector2(100, 500), new Vector2(2000, 500), 10);
        game.Play();
        // Dragging 1900 px to the right ends at limitLeftX, so that limit is the one met by
        // rightward movement.
        Assert.Equal(p.limitLeftX, p.stickingPos.Transform.LocalPosition.X, 4);
    }

    /// <summary>The wheel turned over a window opened while placing (the keys' card, the quit question) leaves the sticker's size alone; once the window is closed it scales again.</summary>
    [Theory]
    [InlineData(Key.F1)]
    [InlineData(Key.Escape)]
    public void The_wheel_behind_a_window_leaves_the_sticker_being_placed_as_it_is(Key opens)
    {
        using var game = ReadyToPlace();
        var sticker = SaveManager.Instance!.currentSticker!;
        var size = sticker.Transform.LocalScale;
        var escape = EscapeKey.Of(game.World)!;
        game.Input.KeyTap(opens);
        game.Play();
        // Checked first, so that a key which opens nothing is reported as such and not as a wrong
        // size below.
        Assert.True(escape.AnyWindowOpen, $"{opens} opened no window while placing");

        for (int i = 0; i < 5; i++) game.Input.Scroll(1);
        game.Play();
        Assert.Equal(size, sticker.Transform.LocalScale);

        game.Input.KeyTap(opens == Key.F1 ? Key.F1 : Key.Space); // the card's own key, or "any other key" for the question
        game.Play();
        Assert.False(escape.AnyWindowOpen);
        game.Input.Scroll(1);
        game.Play();
        // A single notch must change the size again, which shows that it was the window that held
        // the wheel back and not a limit of the scale.
        Assert.NotEqual(size, sticker.Transform.LocalScale);
    }

    [Fact]
    public void Two_fingers_pinching_apart_grow_the_sticker_and_on_the_first_level_swap_the_hints()
    {
        using var game = ReadyToPlace();
        var p = Painter.Instance!;
        var sticker = SaveManager.Instance!.currentSticker!;
        Assert.True(p.zoomTutorial!.ActiveSelf);
        var before = sticker.Transform.LocalScale;
        game.Input.Pinch(new Vector2(270, 480), 100, 400, 30);
        game.Play();
        // 300 px more between the fingers over half a second grow the scale by about 300 × (1/60) / 20 per axis, less the first frame.
        Assert.InRange(sticker.Transform.LocalScale.X - before.X, 0.2f, 0.26f);
        // The length takes all three axes together, and the small allowance covers rounding at the
        // upper bound.
        Assert.True(sticker.Transform.LocalScale.Length() <= 2f * p.startStickerScale.Length() + 1e-4f);
        Assert.False(p.zoomTutorial.ActiveSelf);
        // The first hint goes during the pinch, but the next one comes only after a short delay.
        game.Seconds(0.4f);
        Assert.True(UIManager.Instance!.stickTutor!.ActiveSelf);
    }

    [Fact]
    public void Sticking_on_drops_the_sticker_onto_the_gadget_above_the_ones_already_there()
    {
        using var game = ReadyToPlace();
        var p = Painter.Instance!;
        var sticker = SaveManager.Instance!.currentSticker!;
        var surface = ItemManager.Instance!.currentGadget!.FindChild("StickerSurface")!;
        var box = surface.GetComponent<BoxCollider>()!;
        // The middle of the box's upper face, raised by half its height in local space and only
        // then turned into world space, so that the surface's own position, rotation and scale
        // count.
        float top = surface.Transform.TransformPoint(box.Center + new Vector3(0, box.Size.Y / 2, 0)).Y;
        game.Click(p.stickButton!);
        // This is the first sticker on the gadget, so it rests 0.01 above the surface.
        Assert.Equal(top + 0.01f, sticker.Transform.Position.Y, 3);
        // The sticker becomes a child of the gadget and so moves along with it.
        Assert.Same(ItemManager.Instance.currentGadget, sticker.Parent);
        Assert.Equal(1, ItemManager.Instance.stickerCount);
        Assert.Equal(1, LevelManager.Instance!.currentLevel);
    }

    [Fact]
    public void The_first_launch_counts_one_painted_sticker_and_later_launches_keep_it()
    {
        using var game = new GameHarness();
        game.Step(2);
        var prefs = game.World.Prefs();
        Assert.Equal(1, prefs.GetInt("StickersPainted"));
        // A first launch gives 1, so reading 7 back can only mean that the stored count was kept.
        prefs.SetInt("StickersPainted", 7);
        // The second game starts while the first is still open, so the value has to be written out
        // before that.
        prefs.Flush();
        using var again = new GameHarness(game.DataDir);
        again.Step(2);
        Assert.Equal(7, Painter.Instance!.stickersPainted);
    }
}
