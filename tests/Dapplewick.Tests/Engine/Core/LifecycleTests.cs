/*
 * Checks when components get their lifecycle steps: created, shown, first, frame, hidden and
 * destroyed. Recorder components write the steps they receive to the world's Trace, and the tests
 * compare that text with the expected order, for the whole world or for one object by name. Build
 * and LoadSceneNow hold back creation until the scene callback is done, while Step runs the
 * first-frame and every-frame work and then removes what was destroyed. Several tests clear the
 * trace after a first step, so that only later events remain.
 */
using Dapplewick.Engine.Core;

namespace Dapplewick.Tests.Engine.Core;

public class LifecycleTests
{
    private sealed class Peer : Recorder
    {
        public Peer? Partner;
        public string SeenPartner = "";
        protected internal override void OnCreated()
        {
            base.OnCreated();
            // Read during creation, so it shows whether the partner was set by then; "none" would
            // mean that creation ran too early.
            SeenPartner = Partner?.Name ?? "none";
        }
    }

    /// <summary>
    /// The trace is a service of the world, so tests with their own worlds do not see each other's
    /// lines.
    /// </summary>
    private static Trace TraceOf(World w) => w.Service<Trace>();

    [Fact]
    public void Every_object_of_a_scene_is_created_before_any_first_frame_and_sees_its_fields_set()
    {
        var world = new World();
        Peer a = null!, b = null!;
        // Registers the builder without running it; a and b stay null until LoadSceneNow runs
        // scene 0.
        world.Scenes.Add("Workshop", w =>
        {
            a = w.CreateObject("A").AddComponent<Peer>();
            b = w.CreateObject("B").AddComponent<Peer>();
            // The two refer to each other, so neither field can be set until both exist. Creation
            // therefore has to wait for the end of the builder.
            a.Partner = b;
            b.Partner = a;
        });

        world.LoadSceneNow(0);
        world.Step();

        // The steps go phase by phase across the scene, not object by object: both are created
        // before either is shown, and both have their first step before either has a frame.
        Assert.Equal("A.created B.created A.shown B.shown A.first B.first A.frame B.frame", TraceOf(world).ToString());
        Assert.Equal("B", a.SeenPartner);
        Assert.Equal("A", b.SeenPartner);
    }

    [Fact]
    public void A_component_is_created_only_when_its_object_is_first_active()
    {
        var world = new World();
        var parent = world.CreateObject("Parent");
        // Switched off before the child exists, so the child is inactive through its parent alone.
        parent.SetActive(false);
        var child = parent.AddChild("Child");
        child.AddComponent<Recorder>();
        world.Step();
        Assert.Empty(TraceOf(world).Lines);

        parent.SetActive(true);
        world.Step();
        Assert.Equal("created shown first frame", TraceOf(world).Of("Child"));
    }

    [Fact]
    public void Moving_an_object_out_from_under_an_inactive_parent_shows_it_and_back_hides_it()
    {
        var world = new World();
        var drawer = world.CreateObject("Drawer");
        drawer.SetActive(false);
        var tool = drawer.AddChild("Tool");
        tool.AddComponent<Recorder>();
        var bench = world.CreateObject("Bench");

        // The tool's own active switch is never touched; changing the parent is enough to show or
        // hide it.
        tool.Transform.SetParent(bench.Transform);
        world.Step();
        tool.Transform.SetParent(drawer.Transform);
        world.Step();

        // The second step adds no frame, because the tool was hidden again before it ran.
        Assert.Equal("created shown first frame hidden", TraceOf(world).Of("Tool"));
    }

    [Fact]
    public void An_object_switched_off_while_its_scene_is_built_is_not_created_until_switched_on()
    {
        var world = new World();
        SceneObject hidden = null!;
        world.Build(() =>
        {
            hidden = world.CreateObject("Hidden");
            hidden.AddComponent<Recorder>();
            // Still in time, although the recorder is already attached, because creation waits
            // until the Build callback returns.
            hidden.SetActive(false);
        });
        world.Step();
        Assert.Equal("", TraceOf(world).Of("Hidden"));

        hidden.SetActive(true);
        world.Step();
        Assert.Equal("created shown first frame", TraceOf(world).Of("Hidden"));
    }

    [Fact]
    public void Shown_and_hidden_follow_activation_and_the_enabled_switch()
    {
        var world = new World();
        var parent = world.CreateObject("Parent");
        var o = parent.AddChild("O");
        var r = o.AddComponent<Recorder>();
        world.Step();
        TraceOf(world).Clear();

        parent.SetActive(false);
        world.Step();
        parent.SetActive(true);
        r.Enabled = false;
        world.Step();
        r.Enabled = true;
        o.SetActive(false);
        o.SetActive(true);
        world.Step();

        // In order: parent off, parent on, component disabled, component enabled, object off,
        // object on. Of the three steps only the last finds the component showing, hence one
        // frame, and "first" does not come again.
        Assert.Equal("hidden shown hidden shown hidden shown frame", TraceOf(world).Of("O"));
    }

    [Fact]
    public void A_component_disabled_from_the_start_gets_its_first_frame_when_switched_on()
    {
        var world = new World();
        Recorder r = null!;
        world.Build(() =>
        {
            r = world.CreateObject("Late").AddComponent<Recorder>();
            // The object is active, so the component is still created; being disabled holds back
            // only its shown, first and frame steps.
            r.Enabled = false;
        });
        world.Step();
        Assert.Equal("created", TraceOf(world).Of("Late"));

        r.Enabled = true;
        world.Step();
        Assert.Equal("created shown first frame", TraceOf(world).Of("Late"));
    }

    [Fact]
    public void A_component_added_during_a_frame_gets_its_first_frame_before_its_first_every_frame_step_next_frame()
    {
        var world = new World();
        var spawner = world.CreateObject("Spawner").AddComponent<Recorder>();
        spawner.RecordFrames = false;
        spawner.OnFrameDo = s =>
        {
            // Unhooks itself so that the second step does not spawn another object.
            s.OnFrameDo = null;
            s.World.CreateObject("Spawned").AddComponent<Recorder>();
        };

        world.Step();
        // Created and shown happen at once inside the running frame, but the first step waits for
        // the next one.
        Assert.Equal("created shown", TraceOf(world).Of("Spawned"));
        world.Step();
        Assert.Equal("created shown first frame", TraceOf(world).Of("Spawned"));
    }

    [Fact]
    public void Every_frame_steps_run_in_creation_order()
    {
        // The object named Second is made first, but its component is created only on activation,
        // after First's. The order therefore follows the creation of components, not of objects.
        var world = new World();
        var second = world.CreateObject("Second");
        second.SetActive(false);
        second.AddComponent<Recorder>();
        world.CreateObject("First").AddComponent<Recorder>();
        second.SetActive(true);
        world.Step();
        TraceOf(world).Clear();

        world.Step();
        Assert.Equal("First.frame Second.frame", TraceOf(world).ToString());
    }

    [Fact]
    public void An_object_destroyed_during_a_frame_lives_to_the_end_of_it()
    {
        var world = new World();
        var victim = world.CreateObject("Victim");
        victim.AddChild("Kid").AddComponent<Recorder>();
        victim.AddComponent<Recorder>();
        var killer = world.CreateObject("Killer").AddComponent<Recorder>();
        killer.RecordFrames = false;
        world.Step();
        TraceOf(world).Clear();

        // The killer runs after the victim this frame, so the victim's every-frame step has already run.
        killer.OnFrameDo = k => { k.World.Destroy(victim); Assert.False(victim.IsDestroyed); };
        // Destroy only marks the victim; hiding and destroying come at the end of this step, and
        // its child goes with it.
        world.Step();

        Assert.Equal("frame hidden destroyed", TraceOf(world).Of("Victim"));
        Assert.Equal("frame hidden destroyed", TraceOf(world).Of("Kid"));
        Assert.True(victim.IsDestroyed);
        Assert.DoesNotContain(victim, world.Roots);

        TraceOf(world).Clear();
        world.Step();
        Assert.Empty(TraceOf(world).Lines);
    }

    [Fact]
    public void A_single_component_destroyed_leaves_its_object_and_the_other_components()
    {
        var world = new World();
        var o = world.CreateObject("O");
        var doomed = o.AddComponent<Recorder>();
        var stays = o.AddComponent<LifecycleSpy>();
        world.Step();
        TraceOf(world).Clear();

        world.Destroy(doomed);
        // Still attached after Destroy, since removal waits for the end of the frame.
        Assert.Same(doomed, o.GetComponent<Recorder>());
        world.Step();

        Assert.Equal("frame hidden destroyed", TraceOf(world).Of("O"));
        Assert.Null(o.GetComponent<Recorder>());
        Assert.True(doomed.IsDestroyed);
        Assert.False(o.IsDestroyed);
        // One frame from each step: losing its neighbour did not cost this component its turn.
        Assert.Equal(2, stays.Frames);
    }

    /// <summary>
    /// Counts frames in a field of its own, for tests that need a number and not a trace.
    /// </summary>
    private sealed class LifecycleSpy : Component
    {
        public int Frames;
        protected internal override void OnFrame() => Frames++;
    }

    private sealed class Faulty : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("broken widget");
    }

    [Fact]
    public void A_component_that_throws_is_logged_and_does_not_stop_the_others()
    {
        var world = new World();
        // Made before Good, so it runs first and its exception comes ahead of Good's turn in each
        // step.
        world.CreateObject("Bad").AddComponent<Faulty>();
        var good = world.CreateObject("Good").AddComponent<LifecycleSpy>();

        world.Step();
        world.Step();

        Assert.Equal(2, good.Frames);
        // The exception does not leave Step; its message goes to the world's log as an error.
        Assert.True(world.Log.Contains("broken widget", LogLevel.Error));
    }

    [Fact]
    public void A_template_runs_no_lifecycle_steps()
    {
        var world = new World();
        // Made with the constructor and not by a world, so no world runs its steps.
        var template = new SceneObject("Template");
        var spy = template.AddComponent<LifecycleSpy>();
        template.AddComponent<Recorder>();
        // Switching off and on would create and show the components of an object in a world; here
        // it must do nothing.
        template.SetActive(false);
        template.SetActive(true);
        world.Step();

        Assert.False(spy.IsCreated);
        Assert.Equal(0, spy.Frames);
        Assert.Empty(TraceOf(world).Lines);
    }
}
