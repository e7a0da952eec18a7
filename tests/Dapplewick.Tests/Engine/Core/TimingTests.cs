/*
 * Checks the world's clock and the two ways a component can put work off: delayed calls, found by
 * method name, and routines, which are enumerators moved on by the world's steps. The tests drive
 * time by hand through World.Step, so results can be tied to exact frames. Both Make helpers step
 * once before handing over the component, which puts its first frame behind it and starts the
 * frame count at 1. Components write down what ran and when, and the scheduler and routine counts
 * show whether anything is left waiting.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Dapplewick.Engine.Core;

namespace Dapplewick.Tests.Engine.Core;

public class DelayedCallTests
{
    private sealed class Timer : Component
    {
        /// <summary>
        /// Holds the game time of each ring, so a test can check both how often and when the call
        /// ran.
        /// </summary>
        public readonly List<float> RanAt = new();
        public int Other;
        public void Ring() => RanAt.Add(Time.Time);
        [SuppressMessage("CodeQuality", "IDE0051", Justification = "Called by name, as a delayed call.")]
        private void Quiet() => Other++;
        /// <summary>
        /// Schedules from inside a delayed call, with no delay, to show whether the new call slips
        /// into the same frame.
        /// </summary>
        public void ScheduleAgain() { Other++; CallLater(nameof(Ring), 0f); }
    }

    private static (World, Timer) Make()
    {
        var world = new World();
        var timer = world.CreateObject("Timer").AddComponent<Timer>();
        world.Step();
        return (world, timer);
    }

    /// <summary>
    /// Steps until the given time is covered, about 30 frames for half a second. The small margin
    /// keeps a sum that rounds to just under the target from adding one more frame.
    /// </summary>
    private static void Run(World w, float seconds, float frame = 1f / 60f)
    {
        for (float t = 0; t < seconds - 1e-6f; t += frame) w.Step(frame);
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_time_has_passed()
    {
        var (world, timer) = Make();
        // Make has already moved the clock on by one frame, so the delay is measured from here and
        // not from zero.
        float start = world.Time.Time;
        timer.CallLater(nameof(Timer.Ring), 0.5f);

        Run(world, 0.45f);
        Assert.Empty(timer.RanAt);
        Run(world, 1f);

        float ranAt = Assert.Single(timer.RanAt);
        // A call can run only on a frame, so it may come up to two frames late; the lower bound
        // gives way only for float rounding.
        Assert.InRange(ranAt - start, 0.5f - 1e-4f, 0.5f + 2f / 60f);
        Assert.Equal(0, world.Scheduler.Count);
    }

    [Fact]
    public void A_delayed_call_stands_still_while_the_time_scale_is_zero()
    {
        var (world, timer) = Make();
        timer.CallLater(nameof(Timer.Ring), 0.2f);

        world.Time.TimeScale = 0f;
        // Two seconds of frames are ten times the delay, yet game time does not move at scale
        // zero, so the call is not due.
        Run(world, 2f);
        Assert.Empty(timer.RanAt);

        world.Time.TimeScale = 1f;
        Run(world, 0.25f);
        Assert.Single(timer.RanAt);
    }

    [Fact]
    public void Private_methods_run_and_a_call_scheduled_by_a_call_waits_for_the_next_frame()
    {
        var (world, timer) = Make();
        // Given as a string because the method is private to Timer and cannot be reached by nameof
        // from here.
        timer.CallLater("Quiet", 0f);
        timer.CallLater(nameof(Timer.ScheduleAgain), 0f);

        world.Step();
        // One count comes from Quiet and one from ScheduleAgain. The Ring it asked for has no
        // delay but still has to wait for the next step.
        Assert.Equal(2, timer.Other);
        Assert.Empty(timer.RanAt);
        world.Step();
        Assert.Single(timer.RanAt);
    }

    [Fact]
    public void Calls_due_in_the_same_frame_run_in_the_order_they_fall_due()
    {
        var world = new World();
        var order = new List<string>();
        var a = world.CreateObject("A").AddComponent<Named>();
        var b = world.CreateObject("B").AddComponent<Named>();
        // Both components write to one list, so their calls can be put in order against each
        // other.
        a.Sink = b.Sink = order;
        a.CallLater(nameof(Named.Say), 0.03f);
        b.CallLater(nameof(Named.Say), 0.01f);
        a.CallLater(nameof(Named.Say), 0.01f);

        // One long step makes the three calls due together. The two at 0.01 run in the order they
        // were scheduled, B before A, and the one at 0.03 comes last although it was scheduled
        // first.
        world.Step(0.05f);
        Assert.Equal(new[] { "B", "A", "A" }, order);
    }

    private sealed class Named : Component
    {
        public List<string> Sink = new();
        public void Say() => Sink.Add(Name);
    }

    [Fact]
    public void A_delayed_call_dies_with_its_component_but_not_with_deactivation()
    {
        var (world, timer) = Make();
        var other = timer.Object.AddComponent<Named>();
        timer.CallLater(nameof(Timer.Ring), 0.1f);
        other.CallLater(nameof(Named.Say), 0.1f);

        // Only the timer component goes. The other one stays on the same object, so its call
        // writes that object's name, "Timer".
        world.Destroy(timer);
        // Unlike a routine, which ends for good when its object is switched off, a delayed call
        // still runs.
        other.Object.SetActive(false);
        Run(world, 0.5f);

        Assert.Empty(timer.RanAt);
        Assert.Equal(new[] { "Timer" }, other.Sink);
    }

    [Fact]
    public void A_missing_method_is_logged_as_an_error_and_nothing_runs()
    {
        var (world, timer) = Make();
        timer.CallLater("NoSuchStep", 0.1f);

        // The name is looked up when the call is made, so the error is there before any step and
        // nothing enters the queue.
        Assert.True(world.Log.Contains("NoSuchStep", LogLevel.Error));
        Assert.Equal(0, world.Scheduler.Count);
        // Runs past the time the call would have been due; it passes if no step throws.
        Run(world, 0.3f);
    }

    [Theory]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void A_delay_below_zero_or_not_a_number_runs_on_the_next_frame(float seconds)
    {
        var (world, timer) = Make();
        // Both odd values act as a delay of zero. NaN needs care because comparisons such as
        // less-than are false for it.
        timer.CallLater(nameof(Timer.Ring), seconds);
        world.Step();
        Assert.Single(timer.RanAt);
    }

    /// <summary>
    /// Frame time is held between 0 and 0.1 seconds: 0.5 is cut to 0.1, −1 becomes 0, and 0.02
    /// passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.1f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.02f, 0.02f)]
    public void A_long_frame_is_clamped_so_a_stall_does_not_teleport_the_game(float real, float expected)
    {
        var world = new World();
        world.Step(real);
        Assert.Equal(expected, world.Time.FrameTime, 5);
        // The limit also applies to the unscaled time, so it is set before the time scale comes
        // in.
        Assert.Equal(expected, world.Time.UnscaledFrameTime, 5);
    }

    [Fact]
    public void Unscaled_time_runs_while_game_time_stands_still()
    {
        var world = new World();
        world.Time.TimeScale = 0f;
        world.Step(0.05f);
        world.Step(0.05f);
        Assert.Equal(0f, world.Time.Time);
        Assert.Equal(0f, world.Time.FrameTime);
        // Two steps of 0.05 add up here and in the frame count, though the game clock has not left
        // zero.
        Assert.Equal(0.1f, world.Time.UnscaledTime, 5);
        Assert.Equal(2, world.Time.FrameCount);
    }
}

public class RoutineTests
{
    private sealed class Runner : Component
    {
        public readonly List<string> Steps = new();

        /// <summary>
        /// Notes the frame number before each wait and "end" one step after the last, so n = 3
        /// started on frame 1 gives f1, f2, f3 and ends on frame 4.
        /// </summary>
        public IEnumerator Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Steps.Add($"f{Time.FrameCount}");
                yield return null;
            }
            Steps.Add("end");
        }

        public IEnumerator Outer()
        {
            Steps.Add("outer");
            // Yields the bare enumerator, without StartRoutine, so the routine that is running
            // must step into it and come back when it ends.
            yield return Inner();
            Steps.Add("outer-again");
        }

        private IEnumerator Inner()
        {
            Steps.Add("inner");
            yield return null;
            Steps.Add("inner-done");
        }

        /// <summary>
        /// Waits once on whatever it is given and notes the frame on which the wait was over.
        /// </summary>
        public IEnumerator WaitFor(object what)
        {
            yield return what;
            Steps.Add($"after@{Time.FrameCount}");
        }

        public IEnumerator StartFromFrame()
        {
            Steps.Add($"start@{Time.FrameCount}");
            yield return null;
            Steps.Add($"resume@{Time.FrameCount}");
        }

        /// <summary>
        /// Works once: OnFrame clears it before starting the routine, so later frames do not start
        /// another.
        /// </summary>
        public bool StartOnFrame;
        protected internal override void OnFrame()
        {
            if (!StartOnFrame) return;
            StartOnFrame = false;
            StartRoutine(StartFromFrame());
        }
    }

    /// <summary>
    /// A wait whose end the test decides by setting IsDone.
    /// </summary>
    private sealed class Flag : IWaitable
    {
        public bool IsDone { get; set; }
    }

    private static (World, Runner) Make()
    {
        var world = new World();
        var r = world.CreateObject("Runner").AddComponent<Runner>();
        world.Step(); // frame 1
        return (world, r);
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_and_then_once_a_frame()
    {
        var (world, r) = Make();
        var routine = r.StartRoutine(r.Frames(3));
        // No step since the start, so the body must have run up to its first yield inside
        // StartRoutine.
        Assert.Equal(new[] { "f1" }, r.Steps);

        world.Step();
        world.Step();
        Assert.Equal(new[] { "f1", "f2", "f3" }, r.Steps);
        Assert.False(routine.IsDone);
        world.Step();
        Assert.Equal("end", r.Steps[^1]);
        Assert.True(routine.IsDone);
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void A_routine_started_during_a_frame_resumes_on_the_next_frame()
    {
        var (world, r) = Make();
        r.StartOnFrame = true;
        world.Step();
        world.Step();
        // The routine starts within frame 2, before that step is over, and must not be moved on
        // again in the same step.
        Assert.Equal(new[] { "start@2", "resume@3" }, r.Steps);
    }

    [Fact]
    public void Nested_routines_run_inside_their_caller()
    {
        var (world, r) = Make();
        r.StartRoutine(r.Outer());
        Assert.Equal(new[] { "outer", "inner" }, r.Steps);
        world.Step();
        // One step finishes Inner and goes straight on in Outer; returning from a nested
        // enumerator costs no extra frame.
        Assert.Equal(new[] { "outer", "inner", "inner-done", "outer-again" }, r.Steps);
    }

    [Fact]
    public void A_routine_waits_for_a_waitable_a_task_another_routine_and_seconds()
    {
        var (world, r) = Make();
        var flag = new Flag();
        var tcs = new TaskCompletionSource();
        // Started before the routine that waits for it. It ends on frame 3, and the waiting one
        // goes on in that same frame, hence "after@3".
        var inner = r.StartRoutine(r.Frames(2));
        r.StartRoutine(r.WaitFor(flag));
        r.StartRoutine(r.WaitFor(tcs.Task));
        r.StartRoutine(r.WaitFor(inner));
        r.StartRoutine(r.WaitFor(new WaitSeconds(0.5f)));

        for (int i = 0; i < 5; i++) world.Step();
        Assert.Equal(new[] { "f1", "f2", "end", "after@3" }, r.Steps);

        flag.IsDone = true;
        tcs.SetResult();
        // Five steps have led to frame 6, so both waits, now over, are noticed on frame 7.
        world.Step();
        Assert.Equal(new[] { "after@7", "after@7" }, r.Steps.Skip(4));

        for (int i = 0; i < 30; i++) world.Step();
        // Four lines from the first five steps, two from the flag and the task, and one from the
        // wait in seconds.
        Assert.Equal(7, r.Steps.Count);
        Assert.Matches("^after@3[12]$", r.Steps[^1]); // half a second after it began, on frame 1
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void Waiting_seconds_stands_still_at_time_scale_zero()
    {
        var (world, r) = Make();
        r.StartRoutine(r.WaitFor(new WaitSeconds(0.1f)));
        world.Time.TimeScale = 0;
        for (int i = 0; i < 20; i++) world.Step();
        Assert.Empty(r.Steps);
        world.Time.TimeScale = 1;
        // Seven frames of a sixtieth are about 0.117 seconds, just past the 0.1 asked for; the
        // twenty frames at scale zero must have counted for nothing.
        for (int i = 0; i < 7; i++) world.Step();
        Assert.Single(r.Steps);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy-object")]
    [InlineData("destroy-component")]
    [InlineData("stop")]
    [InlineData("stop-all")]
    public void A_routine_stops_for_good(string how)
    {
        var (world, r) = Make();
        var routine = r.StartRoutine(r.Frames(100));
        world.Step();

        switch (how)
        {
            case "deactivate": r.Object.SetActive(false); break;
            case "destroy-object": world.Destroy(r.Object); world.Step(); break;
            case "destroy-component": world.Destroy(r); world.Step(); break;
            case "stop": r.StopRoutine(routine); break;
            case "stop-all": r.StopAllRoutines(); break;
        }
        // Counted only after the switch, so a step taken inside one of the destroy cases is not
        // held against the routine.
        int steps = r.Steps.Count;
        world.Step();
        // Switching the object on again must not bring the routine back, which matters most in the
        // deactivate case.
        r.Object.SetActive(true);
        world.Step();
        world.Step();

        Assert.Equal(steps, r.Steps.Count);
        Assert.True(routine.IsDone);
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        var (world, r) = Make();
        // Fifty more components with an OnFrame, so that an allocation made per object would show
        // in the total.
        for (int i = 0; i < 50; i++) world.CreateObject($"Prop{i}").AddComponent<Runner>();
        r.StartRoutine(Idle());
        r.CallLater(nameof(Runner.Frames), 1000f);
        // These steps get the components' first frames out of the way before measuring.
        world.Step();
        world.Step();

        // Measured on a thread of its own, so that nothing but the frames themselves is counted.
        long allocated = -1;
        var measure = new Thread(() =>
        {
            world.Step(); // the thread's own first frame sets up what a thread keeps for itself
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) world.Step();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        // The counter covers only the thread that reads it, so both readings are taken inside the
        // new thread. Join then waits for the result; its start value of −1 would fail the check
        // if it were never set.
        measure.Start();
        measure.Join();
        Assert.Equal(0, allocated);

        static IEnumerator Idle()
        {
            while (true) yield return null;
        }
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ends()
    {
        var (world, r) = Make();
        // The start itself goes well, since the exception lies behind the first yield. It is
        // thrown during the step, which must log it, end the routine and return normally.
        var routine = r.StartRoutine(Throwing());
        world.Step();
        Assert.True(routine.IsDone);
        Assert.True(world.Log.Contains("bad step", LogLevel.Error));

        static IEnumerator Throwing()
        {
            yield return null;
            throw new InvalidOperationException("bad step");
        }
    }
}
