/*
 * Runs the real workshop scenes through a game harness and checks that props are attached to the
 * right scene objects and behave properly over time. Each test gets its props through one helper
 * and then steps the world by frames or seconds before checking. The tests reach game state
 * through static instances such as UIManager.Instance, so they share an xUnit collection, whose
 * tests do not run in parallel. The last test loads a second scene in the same world to follow the
 * music across.
 */
using System.Numerics;
using Dapplewick.Engine.Audio;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;
using Dapplewick.Game.Content;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Device;
using Dapplewick.Game.Services;

namespace Dapplewick.Tests.Game.Content;

/// <summary>The props and widgets in the real workshops: wired onto the scene, the laptop's lid, the music across workshops.</summary>
[Collection(GameCollection.Name)]
public class WorkshopPropsTests
{
    /// <summary>The workshop's props (built with the scene, or put in now for a scene built without them).</summary>
    private static WorkshopBuilder.BuiltProps Props(GameHarness game)
    {
        // Calling this for a scene that already has its props is harmless, as the first test
        // checks, so every test can start here.
        WorkshopBuilder.BuildProps(game.World, game.Scene);
        return WorkshopBuilder.PropsOf(game.World)!;
    }

    [Fact]
    public void A_workshop_gets_its_reminders_rays_bubble_buttons_laptop_poses_and_music_once()
    {
        using var game = new GameHarness();
        var props = Props(game);
        WorkshopBuilder.BuildProps(game.World, game.Scene); // a second call for the same scene adds nothing
        game.Step(2);
        var scene = game.Scene;

        Assert.Single(game.World.FindAll<NotifySrc>());
        // The order counts as well as the ids, since the two sequences are compared element by
        // element.
        Assert.Equal(new[] { 1001, 1002, 1003 }, NotificationService.Of(game.World).Notifications.Select(n => n.Id));
        Assert.Same(scene.Items.rays!.GetComponent<Rays>(), props.Rays);
        Assert.Same(scene.Items.speech, props.Speech!.speech);
        Assert.Same(scene.Overlay.SpeechBubble, props.Speech.Object);
        Assert.Same(props.Poses, ObjectPoses.Instance);
        Assert.All(new[] { props.Poses.phonePos, props.Poses.ipadPos, props.Poses.casePos, props.Poses.guitarPos }, Assert.NotNull);
        Assert.Equal(WorkshopBuilder.LaptopMesh.LidOpen, props.Laptop.meshRenderer!.Mesh!.BlendShapes[0].Name);
        Assert.Single(game.World.FindAll<Music>());

        Assert.Contains(scene.Overlay.StickButton.GetComponent<ButtonAnim>(), props.Buttons);
        Assert.Null(scene.Overlay.DoneButton.GetComponent<ButtonAnim>());
        // A button listed twice would make the distinct count smaller than the full one.
        Assert.Equal(props.Buttons.Count, props.Buttons.Distinct().Count());
        foreach (var b in props.Buttons) Assert.Equal(new Vector2(0.5f), b.GetComponent<OverlayRect>()!.Pivot);
    }

    [Fact]
    public void The_offered_phones_rays_spin_in_the_pictures_plane()
    {
        using var game = new GameHarness();
        var rays = Props(game).Rays!;
        rays.Object.SetActive(true);
        var camera = Camera.Main(game.World)!.Transform.Forward;
        for (int i = 0; i < 8; i++)
        {
            game.Seconds(0.6f);
            // The fan's local up axis is the normal of its face. Turning about that axis leaves it
            // on z, while any other spin tilts it; 0.999 allows under 3 degrees. The absolute
            // value accepts either side.
            var facing = Vector3.Transform(Axes.Up, rays.Transform.Rotation);
            Assert.True(MathF.Abs(Vector3.Dot(facing, Vector3.UnitZ)) > 0.999f, $"the fan tilts out of the picture: it faces {facing}");
        }
        // The camera looks mainly along z, which is what makes the plane across z the plane of the
        // picture.
        Assert.True(MathF.Abs(camera.Z) > 0.9f);
    }

    /// <summary>
    /// The rows for levels 3 and 4 mark the boundary: the lid stays shut up to level 3. The later
    /// rows change the accepted gadget or the mode and expect it open at 100.
    /// </summary>
    [Theory]
    [InlineData(MenuMode.MainMenu, 0, 0, 0f)]
    [InlineData(MenuMode.MainMenu, 0, 3, 0f)]
    [InlineData(MenuMode.MainMenu, 0, 4, 100f)]
    [InlineData(MenuMode.MainMenu, 0, 9, 100f)]
    [InlineData(MenuMode.MainMenu, 1, 0, 100f)]
    [InlineData(MenuMode.Accepting, 0, 0, 100f)]
    [InlineData(MenuMode.Selecting, 1, 2, 100f)]
    [InlineData(MenuMode.PaintMode, 1, 0, 100f)]
    public void The_laptops_lid_is_shut_only_in_the_main_menu_of_the_first_levels_and_eases_there_at_a_rate_of_five(
        MenuMode mode, int gadgetAccepted, int level, float target)
    {
        using var game = new GameHarness();
        var laptop = Props(game).Laptop;
        game.Step(2);
        // Set after the first two steps, so nothing done at start-up can overwrite the values.
        UIManager.Instance!.menuMode = mode;
        ItemManager.Instance!.gadgetAccepted = gadgetAccepted;
        LevelManager.Instance!.currentLevel = level;
        var lid = laptop.meshRenderer!;
        // Starting halfway forces the lid to move for both targets; from 0 or 100, some rows would
        // pass with a lid that never moves.
        lid.SetBlendShapeWeight(0, 50f);

        game.World.Step(1f / 200f); // at 200 frames a second, 2.5 % of the gap closes each frame
        // The share is the rate of 5 divided by 200 frames. Towards 100 the first frame gives
        // 51.25, towards 0 it gives 48.75.
        Assert.Equal(50f + (target - 50f) * 0.025f, lid.GetBlendShapeWeight(0), 3);
        // Each frame leaves 97.5 % of the gap, so after 600 more only about 0.00001 of the
        // original 50 remains.
        for (int i = 0; i < 600; i++) game.World.Step(1f / 200f);
        Assert.Equal(target, lid.GetBlendShapeWeight(0), 1);
    }

    [Fact]
    public void The_music_plays_on_into_the_next_workshop_and_the_copy_that_brings_gives_way()
    {
        using var game = new GameHarness();
        var music = Props(game).Music;
        game.Seconds(1f);
        var tune = music.GetComponent<AudioSource>()!;
        Assert.True(tune.IsPlaying && tune.Loop);

        game.World.LoadScene(1);
        game.Step();
        // The helper now works on the newly loaded scene, so this is the music object that came
        // with it. The half second that follows gives it time to give way.
        var arriving = Props(game).Music;
        game.Seconds(0.5f);

        Assert.Equal(1, game.World.Scenes.ActiveIndex);
        Assert.NotSame(music, arriving);
        Assert.True(arriving.IsDestroyed);
        // The null fallback covers a destroyed object that no longer hands out its audio source;
        // either way the copy must not have played a note.
        Assert.Equal(0, arriving.GetComponent<AudioSource>()?.PlayCount ?? 0);
        Assert.Same(music, Assert.Single(game.World.FindAll<Music>()));
        Assert.Single(game.World.FindAll<AudioSource>(), s => s.Clip == tune.Clip);
        Assert.True(tune.IsPlaying);
        Assert.Equal(1, tune.PlayCount); // never restarted
        // One second before the change and half a second after make about 1.5. A tune restarted by
        // the new scene would be near 0.5.
        Assert.True(tune.Playhead > 1.4f);
    }
}
