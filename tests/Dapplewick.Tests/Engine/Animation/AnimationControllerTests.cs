/*
 * Tests AnimationController, a small state machine that plays one clip per state and changes state
 * on bools, triggers or the end of a clip. Each test builds states first and transitions after
 * them, sets parameters, steps the world with Run and reads the state or the animated transform or
 * material. Timing matters: as the expected values show, neither a controller's first frame nor
 * the frame that takes a transition adds time to the clip, so several runs include an extra Dt.
 */
using System.Numerics;
using Dapplewick.Engine.Animation;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Rendering;
using static Dapplewick.Engine.Animation.TransitionCondition;
using Dapplewick.Engine.Tweening;

namespace Dapplewick.Tests.Engine.Animation;

public class AnimationControllerTests
{
    /// <summary>
    /// A sixteenth is exact in binary, so adding up frames brings no rounding error and the tests
    /// can name exact clip times.
    /// </summary>
    private const float Dt = 1f / 16f;

    private static void Run(World w, float seconds)
    {
        // Rounds to whole frames: 0.25 seconds is 4 steps and 0.5 seconds is 8.
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) w.Step(Dt);
    }

    /// <summary>A stencil layer: lying on the sticker, or peeled off (raised) while "Unsticked" is true.</summary>
    private static AnimationController Layer(SceneObject o)
    {
        var c = o.AddComponent<AnimationController>();
        // The state added first is the one the controller starts in, so a new layer begins lying
        // on the sticker.
        c.AddState("On", AnimationClip.Slide("lower", 1f, new Vector3(0, 1, 0), Vector3.Zero, Ease.Linear))
         .AddState("Off", AnimationClip.Slide("raise", 1f, Vector3.Zero, new Vector3(0, 1, 0), Ease.Linear))
         .AddTransition("On", "Off", IsTrue("Unsticked"))
         .AddTransition("Off", "On", IsFalse("Unsticked"));
        return c;
    }

    [Fact]
    public void A_bool_parameter_moves_between_states_and_the_clip_plays_from_its_start()
    {
        var w = new World(seed: 1);
        var o = w.CreateObject("layer");
        var c = Layer(o);
        Run(w, 2f);
        Assert.Equal("On", c.CurrentState);
        Assert.Equal(Vector3.Zero, o.Transform.LocalPosition);

        c.SetBool("Unsticked", true);
        Assert.True(c.GetBool("Unsticked"));
        // This frame only changes the state. The 8 frames after it put 0.5 seconds on the one
        // second clip, hence a height of 0.5.
        Run(w, Dt);
        Assert.Equal("Off", c.CurrentState);
        Run(w, 0.5f);
        Assert.Equal(0.5f, o.Transform.LocalPosition.Y, 4);
        Run(w, 1f);
        // The clip has ended by now and does not loop, so the layer stays at its end position.
        Assert.Equal(1f, o.Transform.LocalPosition.Y, 4);

        c.SetBool("Unsticked", false);
        Run(w, Dt);
        Assert.Equal("On", c.CurrentState);
    }

    [Fact]
    public void A_trigger_is_used_up_by_its_transition_and_can_be_taken_back()
    {
        var w = new World(seed: 1);
        var o = w.CreateObject("palette");
        var c = o.AddComponent<AnimationController>();
        c.AddState("Hidden", AnimationClip.Still("hidden"))
         .AddState("Shown", AnimationClip.Pose("show", 0.5f, false,
             new PoseKey(0f, Scale: Vector3.Zero), new PoseKey(1f, Scale: Vector3.One)))
         .AddTransitionFromAny("Shown", Trigger("Show"))
         .AddTransitionFromAny("Hidden", Trigger("Hide"));

        c.SetTrigger("Show");
        // One frame starts the controller in Hidden and the next takes the transition. Four more
        // frames then give 0.25 of the clip's 0.5 seconds, so the scale is 0.5.
        Run(w, Dt * 2);
        Assert.Equal("Shown", c.CurrentState);
        // This transition applies from any state, Shown included, so a trigger left set could keep
        // restarting the clip.
        Assert.False(c.IsTriggerSet("Show"));
        Run(w, 0.25f);
        Assert.Equal(0.5f, o.Transform.LocalScale.X, 4); // not restarted: the trigger fired once

        c.SetTrigger("Hide");
        // Taken back before a step has run, the trigger is never seen by the controller.
        c.ResetTrigger("Hide");
        Run(w, 0.5f);
        Assert.Equal("Shown", c.CurrentState);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
    }

    [Fact]
    public void A_state_can_move_on_when_its_clip_has_finished()
    {
        var w = new World(seed: 1);
        var o = w.CreateObject("hint");
        var c = o.AddComponent<AnimationController>();
        c.AddState("Pop", new AnimationClip("pop", 0.5f, false, (_, _) => { }))
         .AddState("Idle", null)
         .AddTransition("Pop", "Idle", ClipFinished);
        Run(w, 0.25f);
        Assert.Equal("Pop", c.CurrentState);
        // Twelve frames have now passed, more than the 0.5 second clip needs, so ClipFinished
        // holds.
        Run(w, 0.5f);
        Assert.Equal("Idle", c.CurrentState);
    }

    [Fact]
    public void A_disabled_controller_stops_advancing_and_carries_on_when_enabled()
    {
        var w = new World(seed: 1);
        var o = w.CreateObject("finger");
        var c = o.AddComponent<AnimationController>();
        c.AddState("Wave", AnimationClip.Slide("wave", 1f, Vector3.Zero, new Vector3(2, 0, 0), Ease.Linear, loop: true));
        // With the first frame adding nothing, the clip stands at 0.25 seconds, a quarter of the
        // way to x = 2.
        Run(w, 0.25f + Dt);
        Assert.Equal(0.5f, o.Transform.LocalPosition.X, 4);
        c.Enabled = false;
        c.SetBool("nothing", true); // an unknown parameter is reported once, not thrown
        Run(w, 1f);
        Assert.Equal(0.5f, o.Transform.LocalPosition.X, 4);
        c.Enabled = true;
        Run(w, 0.25f);
        // The clip resumes at 0.25 seconds and reaches 0.5, so x = 1. Enabling again costs no
        // extra frame, unlike the first start.
        Assert.Equal(1f, o.Transform.LocalPosition.X, 4);
        Assert.True(w.Log.Contains("no parameter 'nothing'", LogLevel.Warning));
    }

    [Fact]
    public void Copies_of_a_template_keep_their_own_parameters()
    {
        var w = new World(seed: 1);
        // The template is made outside the world, so only its copies are stepped.
        var template = new SceneObject("stencil layer");
        Layer(template);
        var first = w.Instantiate(template).GetComponent<AnimationController>()!;
        var second = w.Instantiate(template).GetComponent<AnimationController>()!;
        first.SetBool("Unsticked", true);
        Run(w, Dt * 2);
        Assert.Equal("Off", first.CurrentState);
        Assert.Equal("On", second.CurrentState);
        Assert.False(second.GetBool("Unsticked"));
    }

    [Fact]
    public void Fading_a_material_and_a_transition_to_a_missing_state_say_what_is_wrong()
    {
        var w = new World(seed: 1);
        var o = w.CreateObject("dimmer");
        var r = o.AddComponent<MeshRenderer>();
        r.Material = new Material(Material.Transparent);
        var c = o.AddComponent<AnimationController>();
        c.AddState("Fade", AnimationClip.FadeMaterial("fade", 1f, 1f, 0f));
        Run(w, 0.5f + Dt);
        Assert.Equal(0.5f, r.Material.Color.A, 4);
        // The target state is looked up when the transition is added, so a misspelt name fails
        // during setup and not later when the trigger fires. States must therefore be added before
        // transitions that name them.
        var e = Assert.Throws<ArgumentException>(() => c.AddTransition("Fade", "Gone", Trigger("Go")));
        Assert.Contains("no state 'Gone'", e.Message);
    }
}
