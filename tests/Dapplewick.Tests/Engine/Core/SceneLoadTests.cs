/*
 * Checks that a scene load waits for the end of the frame, which objects and delayed calls outlive
 * it, and that a bad index loads nothing. TwoScenes registers two scene builders, loads the first
 * and steps once, so tests begin after the first frame. Recorder components write their steps into
 * the world's Trace, which a test clears just before the part it judges.
 */
using Dapplewick.Engine.Core;

namespace Dapplewick.Tests.Engine.Core;

public class SceneLoadTests
{
    private sealed class Loader : Recorder
    {
        /// <summary>
        /// A negative value means no load; any other is the scene index to ask for on the next
        /// OnFrame, which then resets it so the load is asked for once.
        /// </summary>
        public int LoadOnFrame = -1;
        public bool CheckedStillHere;
        protected internal override void OnFrame()
        {
            base.OnFrame();
            if (LoadOnFrame < 0) return;
            World.LoadScene(LoadOnFrame);
            LoadOnFrame = -1;
            CheckedStillHere = World.FindObject("Bench") != null && World.Scenes.ActiveIndex == 0;
        }
    }

    private static World TwoScenes()
    {
        var world = new World();
        world.Scenes.Add("Workshop1", w =>
        {
            w.CreateObject("Bench").AddComponent<Recorder>();
            var manager = w.CreateObject("LevelKeeper");
            manager.AddComponent<Loader>();
            w.KeepAcrossLoads(manager);
            // KeptLamp is kept but its parent Shelf is not, so after the load the lamp must turn
            // up as a root of its own.
            var nested = w.CreateObject("Shelf").AddChild("KeptLamp");
            w.KeepAcrossLoads(nested);
        });
        world.Scenes.Add("Workshop2", w => w.CreateObject("Stool").AddComponent<Recorder>());
        world.LoadSceneNow(0);
        world.Step();
        return world;
    }

    [Fact]
    public void A_load_asked_for_mid_frame_happens_at_the_end_of_the_frame_and_keeps_kept_objects()
    {
        var world = TwoScenes();
        var keeper = world.FindObject("LevelKeeper")!;
        var loader = keeper.GetComponent<Loader>()!;
        world.Service<Trace>().Clear();

        loader.LoadOnFrame = 1;
        world.Step();

        Assert.True(loader.CheckedStillHere);
        Assert.Equal(1, world.Scenes.ActiveIndex);
        Assert.Equal("Workshop2", world.Scenes.ActiveName);
        Assert.Equal(new[] { "LevelKeeper", "KeptLamp", "Stool" }, world.Roots.Select(o => o.Name));
        Assert.Equal("frame hidden destroyed", world.Service<Trace>().Of("Bench"));
        // The load comes after the frame's callbacks, so Stool is only created and shown here; its
        // first frame belongs to the next step.
        Assert.Equal("created shown", world.Service<Trace>().Of("Stool"));
        Assert.False(keeper.IsDestroyed);
        Assert.Equal("frame", world.Service<Trace>().Of("LevelKeeper"));

        world.Step();
        Assert.Equal("created shown first frame", world.Service<Trace>().Of("Stool"));
    }

    [Fact]
    public void A_scene_index_outside_the_list_is_logged_and_nothing_is_loaded()
    {
        var world = TwoScenes();
        world.LoadScene(5);
        world.Step();
        Assert.Equal(0, world.Scenes.ActiveIndex);
        Assert.True(world.Log.Contains("Scene index 5", LogLevel.Error));
        Assert.Equal(1, world.Scenes.IndexOf("Workshop2"));
    }

    [Fact]
    public void Delayed_calls_of_the_old_scene_die_with_it()
    {
        var world = TwoScenes();
        var bench = world.FindObject("Bench")!.GetComponent<Recorder>()!;
        // The real first frame is already past and the trace is cleared next, so a "Bench.first"
        // line could only come from this call.
        bench.CallLater("OnFirstFrame", 0.1f);
        world.Service<Trace>().Clear();
        world.LoadScene(1);
        world.Step();
        for (int i = 0; i < 20; i++) world.Step();
        Assert.Equal(0, world.Scheduler.Count);
        Assert.DoesNotContain("Bench.first", world.Service<Trace>().Lines);
    }
}
