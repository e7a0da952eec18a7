/*
 * Runs the Rays component in a bare World and checks its scale and rotation against the time since
 * it was shown. Build makes a hidden object, Show activates it and records a sample per frame, and
 * the tests query the resulting Timeline by seconds. Every Show counts from zero again, so a
 * second showing can be held to the same times as the first.
 */
using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Game.Customers;

namespace Dapplewick.Tests.Game.Customers;

/// <summary>The light rays behind an offered gadget: grow in, turn, pulse; and all of it again when shown again.</summary>
public class RaysTests
{
    private const float Frame = 1f / 60f;
    private static readonly Vector3 Rest = new(0f, 270f, 90f);

    private sealed class Timeline
    {
        public readonly List<(float T, Vector3 Scale, Quaternion Turn)> Frames = new();

        /// <summary>
        /// Relies on the samples being in time order, and throws if t lies beyond the last one, so
        /// a test must record longer than the latest time it asks for.
        /// </summary>
        public Vector3 ScaleAt(float t) => Frames.First(f => f.T >= t).Scale;
        public Quaternion TurnAt(float t) => Frames.First(f => f.T >= t).Turn;
        /// <summary>
        /// Finds a pulse's peak without needing its exact frame.
        /// </summary>
        public float MaxX(float from, float to) => Frames.Where(f => f.T >= from && f.T <= to).Max(f => f.Scale.X);
    }

    private static Rays Build(World world)
    {
        var o = world.CreateObject("Rays");
        o.Transform.LocalEulerAngles = Rest;
        // Hidden before the component is added, so that it first becomes active in Show, at time
        // 0.
        o.SetActive(false);
        return o.AddComponent<Rays>();
    }

    private static Timeline Show(World world, Rays rays, float seconds)
    {
        rays.Object.SetActive(true);
        var timeline = new Timeline();
        // Sampled before any step, so it catches the state that activation itself leaves.
        timeline.Frames.Add((0f, rays.Transform.LocalScale, rays.Transform.LocalRotation));
        // The half frame absorbs rounding: 4 seconds gives 240 steps even if 240 * Frame comes out
        // slightly above 4.
        for (int i = 1; i * Frame <= seconds + Frame / 2; i++)
        {
            world.Step(Frame);
            timeline.Frames.Add((i * Frame, rays.Transform.LocalScale, rays.Transform.LocalRotation));
        }
        return timeline;
    }

    private static void AssertTurn(Vector3 euler, Quaternion actual)
    {
        // A quaternion and its negative are the same rotation, hence the absolute value. The limit
        // allows about 1.6 degrees; at 72 degrees a second a frame is 1.2, so one frame's
        // difference passes and two do not.
        float dot = MathF.Abs(Quaternion.Dot(Euler.ToQuaternion(euler), actual));
        Assert.True(dot > 0.9999f, $"expected the turn {euler}, got {Euler.FromQuaternion(actual)}");
    }

    private static void AssertScale(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected the scale {expected}, got {actual}");

    [Fact]
    public void Shown_they_grow_in_after_half_a_second_then_pulse_every_2_7_seconds_keeping_their_depth()
    {
        var world = new World { ThrowOnComponentException = true };
        var t = Show(world, Build(world), 9.2f);

        AssertScale(Vector3.Zero, t.ScaleAt(0f));
        AssertScale(Vector3.Zero, t.ScaleAt(0.45f));
        Assert.InRange(t.ScaleAt(1f).X, 0.1f, 1.09f);
        AssertScale(new Vector3(1.1f), t.ScaleAt(2.5f));
        Assert.Equal(1.3f, t.MaxX(3.4f, 4.0f), 3); // the first pulse
        // After the pulse X and Y return to 1.1 while Z stays at 1.3.
        AssertScale(new Vector3(1.1f, 1.1f, 1.3f), t.ScaleAt(5.2f));
        Assert.Equal(1.3f, t.MaxX(6.1f, 6.7f), 3); // and the next, 2.7 s later
        AssertScale(new Vector3(1.1f, 1.1f, 1.3f), t.ScaleAt(8f));
    }

    /// <summary>
    /// Expected angles follow from (t - 0.5) / 5 of a turn: 1.75 s gives a quarter, 90 degrees, and
    /// 9.25 s gives one and three quarters, seen as 270.
    /// </summary>
    [Fact]
    public void They_turn_about_their_own_x_axis_a_full_turn_every_five_seconds_from_half_a_second_on()
    {
        var world = new World { ThrowOnComponentException = true };
        var t = Show(world, Build(world), 10.6f);

        AssertTurn(Rest, t.TurnAt(0.45f));
        AssertTurn(Rest + new Vector3(90f, 0, 0), t.TurnAt(1.75f));
        AssertTurn(Rest + new Vector3(180f, 0, 0), t.TurnAt(3f));
        AssertTurn(Rest, t.TurnAt(5.5f));
        AssertTurn(Rest + new Vector3(90f, 0, 0), t.TurnAt(6.75f)); // and on, loop after loop
        AssertTurn(Rest + new Vector3(270f, 0, 0), t.TurnAt(9.25f));
    }

    [Fact]
    public void Hidden_and_shown_again_they_start_over_from_nothing_and_turn_again_after_half_a_second()
    {
        var world = new World { ThrowOnComponentException = true };
        var rays = Build(world);
        Show(world, rays, 3.6f); // mid-pulse and mid-turn
        rays.Object.SetActive(false);
        // Lets a frame pass while the rays are hidden, before they are shown again.
        world.Step(Frame);

        var t = Show(world, rays, 4f);

        AssertScale(Vector3.Zero, t.ScaleAt(0f));
        AssertScale(Vector3.Zero, t.ScaleAt(0.45f));
        AssertTurn(Rest, t.TurnAt(0f));
        AssertTurn(Rest, t.TurnAt(0.45f));
        AssertTurn(Rest + new Vector3(90f, 0, 0), t.TurnAt(1.75f));
        AssertScale(new Vector3(1.1f), t.ScaleAt(3f)); // the old pulse is gone: no 1.3 before the new one is due
    }
}
