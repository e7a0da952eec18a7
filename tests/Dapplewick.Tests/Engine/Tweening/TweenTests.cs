/*
 * Tests tweens by stepping a World through fixed frames and comparing transforms, materials and
 * plain values with results worked out by hand. Setup gives each test its own world and one
 * object; starting a tween changes nothing until Run steps that world. The tests cover easing,
 * delays, loop kinds and rotation paths, then how a tween ends: by finishing, CompleteAll,
 * KillTweens or the destruction of its target. Only finishing runs the completion step. The last
 * tests tie tweens to delayed calls, routines and chained tweens.
 */
using System.Collections;
using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Rendering;
using Dapplewick.Engine.Tweening;

namespace Dapplewick.Tests.Engine.Tweening;

public class TweenTests
{
    // 1/16 s frames add up exactly, so "after 1 s" is exactly 16 frames.
    private const float Dt = 1f / 16f;

    /// <summary>
    /// The object starts at the origin with scale 1, facing +Z; the expected values below count
    /// from there.
    /// </summary>
    private static (World World, Transform T) Setup()
    {
        var world = new World(seed: 1);
        var o = world.CreateObject("gadget");
        return (world, o.Transform);
    }

    private static void Run(World w, float seconds)
    {
        // Rounds to whole frames, so times that aren't multiples of 1/16 s shift slightly: 2.1 s
        // is 33.6 frames and runs as 34, or 2.125 s.
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) w.Step(Dt);
    }

    private static void Near(float expected, float actual, float tol = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Delay_waits_then_reads_the_start_value_when_it_begins()
    {
        var (w, t) = Setup();
        // The delay comes before the duration, so this tween ends at 1.5 s, not 1 s.
        t.MoveTo(new Vector3(10, 0, 0), 1f).Delay(0.5f).Ease(Ease.Linear);
        Run(w, 0.25f);
        Assert.Equal(Vector3.Zero, t.Position);
        t.Position = new Vector3(2, 0, 0); // moved while the tween still waits
        Run(w, 0.25f + 0.5f);
        Near(new Vector3(6, 0, 0), t.Position); // halfway from where it was when the tween began
        Run(w, 0.5f);
        Near(new Vector3(10, 0, 0), t.Position);
    }

    /// <summary>
    /// The second value is the eased progress at half time. Scale runs from 1 to 3, so 0.75 means 1
    /// + 2 × 0.75 = 2.5, and OutBack's 1.0877 means about 3.175, past the end. Progress must not be
    /// clamped to 1 on the way.
    /// </summary>
    [Theory]
    [InlineData(Ease.Default, 0.75f)]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.OutElastic, 1.015625f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    public void Each_ease_reaches_the_end_value_exactly(Ease ease, float atHalf)
    {
        var (w, t) = Setup();
        t.ScaleTo(3f, 1f).Ease(ease);
        Run(w, 0.5f);
        Near(1f + 2f * atHalf, t.LocalScale.X, 1e-3f);
        Run(w, 0.5f);
        // Exact equality, unlike the halfway check: the last frame has to land on the end value
        // itself, with no rounding left over from the curve.
        Assert.Equal(new Vector3(3f), t.LocalScale);
        Assert.False(t.IsTweening());
    }

    [Fact]
    public void Every_ease_starts_at_0_and_ends_at_1()
    {
        // Walks the enum itself, so an ease added later is checked without touching this test.
        foreach (var e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0f));
            Assert.Equal(1f, Easing.Evaluate(e, 1f));
        }
    }

    [Fact]
    public void Yoyo_goes_back_and_forth_and_the_completion_step_runs_once_at_the_very_end()
    {
        var (w, t) = Setup();
        int done = 0;
        t.ScaleTo(2f, 1f).Ease(Ease.Linear).Loops(3, LoopKind.Yoyo).OnComplete(() => done++);
        Run(w, 0.5f);
        Near(1.5f, t.LocalScale.X);
        Run(w, 0.75f); // 1.25 s: on the way back
        // A quarter of the way back from 2 to 1 gives 1.75; restarting loops would give 1.25 here.
        Near(1.75f, t.LocalScale.X);
        Run(w, 0.75f); // 2 s: back at the start, second loop over
        Near(1f, t.LocalScale.X);
        Assert.Equal(0, done);
        Run(w, 1f);
        Near(2f, t.LocalScale.X); // three loops end at the far end
        Assert.Equal(1, done);
        Run(w, 2f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Incremental_loops_keep_adding_the_same_change()
    {
        var (w, t) = Setup();
        t.LocalMoveTo(new Vector3(1, 0, 0), 1f).Ease(Ease.Linear).Loops(3, LoopKind.Incremental);
        // The first loop ends at 1 and the second runs from 1 to 2, so 1.5 s gives 1.5. The next
        // run goes past the 3 s total, and the value must stay at 3.
        Run(w, 1.5f);
        Near(new Vector3(1.5f, 0, 0), t.LocalPosition);
        Run(w, 2f);
        Near(new Vector3(3f, 0, 0), t.LocalPosition);
    }

    [Fact]
    public void Restart_loops_jump_back_to_the_start()
    {
        var (w, t) = Setup();
        // No loop kind is given, so this also pins the default. At 1.25 s a restart gives 0.25,
        // where yoyo would give 0.75 and incremental 1.25.
        t.LocalMoveTo(new Vector3(1, 0, 0), 1f).Ease(Ease.Linear).Loops(2);
        Run(w, 1.25f);
        Near(new Vector3(0.25f, 0, 0), t.LocalPosition);
    }

    [Fact]
    public void Unwrapped_euler_spins_beyond_360_and_endless_incremental_keeps_turning()
    {
        var (w, t) = Setup();
        // At 720° per second, 0.125 s is 90°, which turns forward from +Z to +X.
        t.LocalRotateTo(new Vector3(0, 720, 0), 1f, TurnMode.Unwrapped).Ease(Ease.Linear);
        Run(w, 0.125f); // a quarter turn
        Near(Vector3.UnitX, t.Forward);
        Run(w, 0.125f); // half a turn: a shortest-way tween to 720° would not have moved at all
        Near(-Vector3.UnitZ, t.Forward);
        Run(w, 0.75f);
        Near(Vector3.UnitZ, t.Forward);

        var (w2, t2) = Setup();
        // A count of -1 means endless. Each loop adds 90°, so after 3.5 s the angle is 315°, and
        // the tween is still active.
        t2.LocalRotateTo(new Vector3(0, 90, 0), 1f, TurnMode.Unwrapped).Ease(Ease.Linear).Loops(-1, LoopKind.Incremental);
        Run(w2, 2f);
        Near(-Vector3.UnitZ, t2.Forward); // two loops: 180°
        Run(w2, 1.5f);
        Near(Vector3.Normalize(new Vector3(-1, 0, 1)), t2.Forward); // 315°
        Assert.True(t2.IsTweening());
    }

    [Fact]
    public void Quaternion_rotation_takes_the_shortest_way()
    {
        var (w, t) = Setup();
        t.Rotation = Euler.ToQuaternion(0, 350, 0);
        // From 350° to 10° is 20° through 0°, so halfway must face +Z; blending the raw angles
        // would pass 180° and face -Z.
        t.RotateTo(new Vector3(0, 10, 0), 1f).Ease(Ease.Linear);
        Run(w, 0.5f);
        Near(Vector3.UnitZ, t.Forward); // through 0°, not the long way round through 180°
        Run(w, 0.5f);
        Near(10f, t.EulerAngles.Y, 1e-2f);
    }

    [Fact]
    public void Complete_all_jumps_to_the_ends_without_running_completion_steps()
    {
        var (w, t) = Setup();
        var material = new Material();
        int called = 0;
        t.MoveTo(new Vector3(4, 0, 0), 1f).OnComplete(() => called++);
        t.ScaleTo(2f, 1f).Loops(2, LoopKind.Yoyo).OnComplete(() => called++);
        t.LocalRotateTo(new Vector3(0, 90, 0), 1f).Delay(5f).OnComplete(() => called++); // still waiting
        material.ColorTo(new Color(1, 0, 0, 0.5f), 1f).OnComplete(() => called++);
        Run(w, 0.25f);

        // Counts the object's move, scale and rotation, the last one even though its delay hasn't
        // run out. The material's tween belongs to the material and has to be completed through
        // it.
        Assert.Equal(3, Tweens.CompleteAll(w, t.Object));
        Assert.Equal(1, material.CompleteTweens());
        Assert.Equal(new Vector3(4, 0, 0), t.Position);
        Assert.Equal(Vector3.One, t.LocalScale); // two yoyo loops end where they began
        Near(90f, t.LocalEulerAngles.Y, 1e-2f);
        Assert.Equal(new Color(1, 0, 0, 0.5f), material.Color);

        // Running on shows that no completed tween writes its value again or calls its step late.
        Run(w, 3f);
        Assert.Equal(0, called);
        Assert.Equal(0, Tweens.Of(w).Count);
        Assert.Equal(new Vector3(4, 0, 0), t.Position);
    }

    [Fact]
    public void Kill_stops_where_it_is_without_the_completion_step()
    {
        var (w, t) = Setup();
        int called = 0;
        t.LocalMoveTo(new Vector3(1, 0, 0), 1f).Ease(Ease.Linear).OnComplete(() => called++);
        Run(w, 0.5f);
        Assert.Equal(1, t.KillTweens());
        Run(w, 1f);
        Near(new Vector3(0.5f, 0, 0), t.LocalPosition);
        Assert.Equal(0, called);
    }

    [Fact]
    public void Tweens_stand_still_while_the_time_scale_is_zero()
    {
        var (w, t) = Setup();
        t.LocalMoveTo(new Vector3(1, 0, 0), 1f).Ease(Ease.Linear).Delay(0.25f);
        // 0.25 s of delay and 0.25 s of movement give 0.25. The five seconds of frames at time
        // scale 0 must add nothing, which leaves exactly 0.75 s to finish.
        Run(w, 0.5f);
        w.Time.TimeScale = 0f;
        Run(w, 5f);
        Near(new Vector3(0.25f, 0, 0), t.LocalPosition);
        w.Time.TimeScale = 1f;
        Run(w, 0.75f);
        Near(new Vector3(1f, 0, 0), t.LocalPosition);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_stops_silently()
    {
        var (w, t) = Setup();
        w.ThrowOnComponentException = true;
        int called = 0;
        var tween = t.MoveTo(new Vector3(1, 0, 0), 1f).OnComplete(() => called++);
        // A value tween has only delegates and no object of its own; the target argument is what
        // makes it stop when the object is destroyed.
        var value = Tweens.Of(w).Value(() => 0f, _ => { }, 1f, 1f, target: t.Object).OnComplete(() => called++);
        Run(w, 0.25f);
        w.Destroy(t.Object);
        Run(w, 2f);
        Assert.False(tween.IsActive);
        Assert.False(value.IsActive);
        Assert.Equal(0, called);
        Assert.Empty(w.Log.Lines);
    }

    /// <summary>
    /// Starts a tween and a delayed call of equal length in the same frame and notes the frame in
    /// which each one ends; -1 means not yet.
    /// </summary>
    private sealed class Starter : Component
    {
        public long TweenEnded = -1, CallRan = -1;
        private bool _started;

        protected internal override void OnFrame()
        {
            // OnFrame runs again in later frames, and without this guard each would start another
            // pair and overwrite the recorded numbers.
            if (_started) return;
            _started = true;
            Transform.LocalMoveTo(Vector3.One, 1f).OnComplete(() => TweenEnded = World.Time.FrameCount);
            CallLater(nameof(Ring), 1f);
        }

        private void Ring() => CallRan = World.Time.FrameCount;
    }

    [Fact]
    public void A_tween_started_in_a_frame_ends_in_the_same_frame_as_a_delayed_call_of_the_same_length()
    {
        var (w, t) = Setup();
        var s = t.Object.AddComponent<Starter>();
        Run(w, 2f);
        // Without this check the test would pass if neither had run, since both fields would still
        // be -1.
        Assert.True(s.CallRan > 0);
        Assert.Equal(s.CallRan, s.TweenEnded);
    }

    private sealed class Waiter : Component
    {
        public float ResumedAt = -1;

        protected internal override void OnFirstFrame() => StartRoutine(Wait());

        private IEnumerator Wait()
        {
            // Yielding the tween itself suspends the routine until the tween is over, so the next
            // line records the time of resumption.
            yield return Transform.ScaleTo(2f, 0.5f);
            ResumedAt = Time.Time;
        }
    }

    [Fact]
    public void A_routine_can_wait_for_a_tween()
    {
        var (w, t) = Setup();
        var waiter = t.Object.AddComponent<Waiter>();
        Run(w, 0.25f);
        Assert.Equal(-1f, waiter.ResumedAt);
        Run(w, 0.5f);
        // The routine can't resume before the tween's 0.5 s are up, and may lag by up to two
        // frames, so 0.625 s is the latest accepted time.
        Assert.InRange(waiter.ResumedAt, 0.5f, 0.5f + 2 * Dt);
        Assert.Equal(new Vector3(2f), t.LocalScale);
    }

    [Fact]
    public void A_completion_step_can_chain_the_next_tween()
    {
        var (w, t) = Setup();
        int pulses = 0;
        // Each completion step starts the next tween, so the chain never ends. A pulse is counted
        // at each peak: ideally at 0.25, 0.75, 1.25 and 1.75 s, which makes 4. If each hand-over
        // costs a frame, only 3 fit, hence the range below.
        void Pulse() => t.ScaleTo(1.3f, 0.25f).OnComplete(() => { pulses++; t.ScaleTo(1.1f, 0.25f).OnComplete(Pulse); });
        Pulse();
        Run(w, 2.1f);
        Assert.InRange(pulses, 3, 4);
        // Finished tweens must leave the list even when their completion step adds a new one
        // during the same update; otherwise the count would grow with each pulse.
        Assert.Equal(1, Tweens.Of(w).Count);
    }

    [Fact]
    public void Value_and_fade_tweens_change_only_what_they_name()
    {
        var (w, t) = Setup();
        float v = 2f;
        var m = new Material();
        m.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        // The getter supplies the start value, so v goes from 2 to 4 and is 3 at half time.
        Tweens.Of(w).Value(() => v, x => v = x, 4f, 1f).Ease(Ease.Linear);
        m.FadeTo(0f, 1f).Ease(Ease.Linear);
        t.MoveAxisTo(Axis.Z, 7f, 1f);
        Run(w, 0.5f);
        Near(3f, v);
        Near(0.5f, m.Color.A);
        t.Position = t.Position with { X = 5 }; // another axis moved by someone else stays moved
        Run(w, 0.5f);
        // Red, green and blue are compared exactly, so a fade that rewrote them with rounding
        // would fail.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), m.Color);
        Near(new Vector3(5, 0, 7), t.Position);
    }

    [Fact]
    public void Loops_refuse_a_count_of_zero()
    {
        var (_, t) = Setup();
        // The exception comes from the Loops call itself, so no frame has to run.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => t.ScaleTo(2f, 1f).Loops(0));
        Assert.Contains("at least one loop", e.Message);
    }
}
