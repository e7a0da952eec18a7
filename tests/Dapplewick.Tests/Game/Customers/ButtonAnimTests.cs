/*
 * Checks the pop-in and press feedback of ButtonAnim frame by frame, for overlay buttons and for
 * buttons standing in a 3D scene. The overlay tests share OverlayButton, which gives a button a
 * scale other than 1 before the component is added, and UntilAppeared, which steps to the frame in
 * which the pop-in ends. The scene test builds a camera and a collider by hand and looks at the
 * pressed flag alone. The last test covers the pivot change that lets a button scale about its
 * middle without moving.
 */
using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Input;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Physics;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Content;
using Dapplewick.Game.Customers;
using Dapplewick.Tests.Engine.Overlay;

namespace Dapplewick.Tests.Game.Customers;

/// <summary>Buttons that pop in when they appear and give under the finger.</summary>
public class ButtonAnimTests
{
    private static readonly Vector3 Placed = new(0.8f); // not 1, so a pop that forgets the button's own size shows
    /// <summary>
    /// The middle of the overlay button, and the point at which the scene test aims its touch when
    /// it is meant to hit.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);

    /// <summary>
    /// The scale is set before ButtonAnim is added, because the component takes the size it finds
    /// as the one to settle at (startScale).
    /// </summary>
    private static (OverlayTestScene Scene, ButtonAnim Anim) OverlayButton()
    {
        var scene = new OverlayTestScene();
        var button = scene.Button("Button", null, Anchor.Center, Vector2.Zero, new Vector2(400, 200));
        button.Transform.LocalScale = Placed;
        return (scene, button.Object.AddComponent<ButtonAnim>());
    }

    /// <summary>Steps until the pop-in has ended; returns the scale in that frame.</summary>
    private static Vector3 UntilAppeared(World world, ButtonAnim anim)
    {
        // Gives up after 60 frames, one second of world time, so a pop-in that never ends fails
        // the assertion instead of hanging the run.
        for (int i = 0; i < 60 && !anim.appeared; i++) world.Step(1f / 60f);
        Assert.True(anim.appeared, "the pop-in never ended");
        return anim.Transform.LocalScale;
    }

    [Fact]
    public void It_pops_in_from_nothing_to_110_percent_each_time_it_is_shown_then_settles_at_its_own_size()
    {
        var (scene, anim) = OverlayButton();
        // The second round starts from the hide and show at the end of the first. It would fail if
        // startScale had been read again while the button was at another size.
        for (int showing = 0; showing < 2; showing++)
        {
            Assert.Equal(Vector3.Zero, anim.Transform.LocalScale);
            Assert.False(anim.appeared);
            scene.Step(9);
            Assert.InRange(anim.Transform.LocalScale.X, 0.1f, Placed.X * 1.1f);
            // With a placed scale of 0.8 the peak is 0.88, and the frame after it returns to 0.8.
            Assert.Equal(Placed * 1.1f, UntilAppeared(scene.World, anim));
            scene.Step();
            Assert.Equal(Placed, anim.Transform.LocalScale);

            anim.Object.SetActive(false);
            anim.Object.SetActive(true);
        }
        Assert.Equal(Placed, anim.startScale);
    }

    [Fact]
    public void A_press_during_the_pop_in_shows_once_it_has_ended_and_a_release_restores_the_size_the_frame_after()
    {
        var (scene, anim) = OverlayButton();
        scene.Step(6);
        scene.Input.Press(Centre);
        scene.Step();
        Assert.True(anim.pressed);
        float during = anim.Transform.LocalScale.X;
        scene.Step();
        Assert.True(anim.Transform.LocalScale.X > during, "the pop-in goes on while the button is held");

        UntilAppeared(scene.World, anim);
        scene.Step();
        // The press shrinks the button to 80 percent of its own size: 0.8 times 0.8 is 0.64.
        Assert.Equal(Placed * 0.8f, anim.Transform.LocalScale);
        scene.Step(5);
        Assert.Equal(Placed * 0.8f, anim.Transform.LocalScale);

        scene.Input.Release();
        scene.Step();
        Assert.False(anim.pressed);
        // The flag falls first and the scale follows one frame later, so the pressed size is still
        // expected here.
        Assert.Equal(Placed * 0.8f, anim.Transform.LocalScale);
        scene.Step();
        Assert.Equal(Placed, anim.Transform.LocalScale);
    }

    [Theory]
    [InlineData(10f, "Button", false, true, true)]
    [InlineData(10f, "Button", true, true, true)] // trigger colliders count
    [InlineData(10f, "Button", false, false, false)] // a touch beside it
    [InlineData(10f, "Default", false, true, false)]
    [InlineData(99f, "Button", false, true, true)]
    [InlineData(102f, "Button", false, true, false)] // out of the ray's 100 units
    public void A_button_in_the_scene_is_pressed_by_a_touch_whose_ray_from_the_main_camera_meets_it(
        float distance, string layer, bool trigger, bool onIt, bool pressed)
    {
        var world = new World { ThrowOnComponentException = true };
        var input = (ScriptedInput)world.InputSource;
        var cam = world.CreateObject("Main Camera");
        cam.Tag = Camera.MainTag;
        cam.AddComponent<Camera>();
        var button = world.CreateObject("Scene Button");
        button.Layer = Layers.NameToLayer(layer);
        button.Transform.Position = new Vector3(0, 0, distance);
        var box = button.AddComponent<BoxCollider>();
        // The box is 2 units deep, so it begins about one unit nearer than its distance: near 98
        // for the row at 99, within the ray's reach, and near 101 for the row at 102, beyond it.
        box.Size = new Vector3(2f, 2f, 2f);
        box.IsTrigger = trigger;
        var anim = button.AddComponent<ButtonAnim>();
        UntilAppeared(world, anim);

        input.Press(onIt ? Centre : new Vector2(40, 900));
        world.Step(1f / 60f);

        Assert.Equal(pressed, anim.pressed);
    }

    [Theory]
    [InlineData(0f, 1f)] // the top left corner, as the settings button is laid out
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 0f)]
    public void A_button_set_to_pop_about_its_centre_keeps_its_place_on_the_screen(float anchorX, float anchorY)
    {
        var scene = new OverlayTestScene();
        var anchor = new Vector2(anchorX, anchorY);
        var rect = scene.Button("Button", null, anchor, new Vector2(40, -60), new Vector2(300, 170)).GetComponent<OverlayRect>()!;
        var before = rect.GetScreenRect();

        // Moving the pivot alone would shift the rectangle, so the call has to move its position
        // by the same amount; the checks below compare the rectangle before and after.
        WorkshopBuilder.PivotOnCentre(rect);

        Assert.Equal(new Vector2(0.5f), rect.Pivot);
        var after = rect.GetScreenRect();
        Assert.Equal(before.Center.X, after.Center.X, 3);
        Assert.Equal(before.Center.Y, after.Center.Y, 3);
        Assert.Equal((before.Width, before.Height), (after.Width, after.Height));
        Assert.True(Vector2.Distance(before.Center, rect.ScreenPivot) < 1e-3f);
    }
}
