/*
 * Pins down the angle conventions that poses depend on: degrees, the order z then x then y, and
 * positive x pitching forward down. Conversions are tested by going from angles to a quaternion
 * and back, comparing either the rotation or the angles themselves. One test carries the
 * convention through to a camera's screen rays, and the last two cover the wrapping helpers.
 */
using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Tests.Engine.Core;

public class EulerTests
{
    /// <summary>Two rotations are the same when they turn every axis the same way.</summary>
    internal static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        // Comparing the quaternions' components would not do: q and −q are the same rotation with
        // opposite signs throughout.
        foreach (var axis in new[] { Vector3.UnitX, Axes.Up, Vector3.UnitZ })
        {
            float d = Vector3.Distance(Vector3.Transform(axis, expected), Vector3.Transform(axis, actual));
            Assert.True(d <= tolerance, $"rotations differ: expected {expected}, got {actual} ({axis} off by {d})");
        }
    }

    internal static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The rows include negative angles, more than a full turn, and x at ±90, where y and z turn
    /// about the same axis and many angle pairs give one rotation. That is why the rotation is
    /// compared here and not the angles.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(-30, -45, -60)]
    [InlineData(10, 370, 0)]
    [InlineData(0, -90, 0)]
    [InlineData(0, 720.5f, -359)]
    [InlineData(89.9f, 10, 20)]
    [InlineData(-89.9f, 200, 30)]
    [InlineData(90, 180, 0)]
    [InlineData(-90, 45, 0)]
    [InlineData(90, 30, 40)]
    [InlineData(120, 10, 0)]
    [InlineData(200, -400, 500)]
    [InlineData(359.99f, 0, 0)]
    public void Reading_back_gives_the_same_rotation_with_every_angle_in_0_to_360(float x, float y, float z)
    {
        var q = Euler.ToQuaternion(x, y, z);
        var back = Euler.FromQuaternion(q);

        foreach (var a in new[] { back.X, back.Y, back.Z })
            Assert.InRange(a, 0f, 359.99999f);
        SameRotation(q, Euler.ToQuaternion(back), 2e-4f);
    }

    /// <summary>
    /// These rows keep x within ±90, where the angles can be recovered. Beyond that another triple
    /// comes back: (120, 10, 0) is the same rotation as (60, 190, 180).
    /// </summary>
    [Theory]
    [InlineData(30, 45, 60)]
    [InlineData(-30, -45, -60)]
    [InlineData(10, 370, 0)]
    [InlineData(0, 720.5f, -359)]
    [InlineData(-89.9f, 200, 30)]
    [InlineData(45, -1, -1)]
    public void Angles_of_an_ordinary_pose_read_back_as_given_modulo_360(float x, float y, float z)
    {
        var back = Euler.FromQuaternion(Euler.ToQuaternion(x, y, z));

        // The difference is taken round the circle, so −30 read back as 330 counts as equal.
        Assert.Equal(0f, Euler.DeltaAngle(x, back.X), 2);
        Assert.Equal(0f, Euler.DeltaAngle(y, back.Y), 2);
        Assert.Equal(0f, Euler.DeltaAngle(z, back.Z), 2);
    }

    [Fact]
    public void Angles_apply_about_z_then_x_then_y()
    {
        // In a quaternion product the right-hand factor is applied first, so this turns about z,
        // then x, then y.
        var composed = Quaternion.CreateFromAxisAngle(Axes.Up, 40 * Euler.Deg2Rad)
                     * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 20 * Euler.Deg2Rad)
                     * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 70 * Euler.Deg2Rad);

        SameRotation(composed, Euler.ToQuaternion(20, 40, 70));
    }

    [Fact]
    public void Positive_x_pitches_the_forward_axis_down()
    {
        var forward = Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(30, 0, 0));
        // The exact value is −sin 30° = −0.5; the bound leaves room for rounding.
        Assert.True(forward.Y < -0.49f);
    }

    [Fact]
    public void A_camera_at_90_180_0_looks_straight_down_with_world_minus_x_on_the_right_of_the_screen()
    {
        var world = new World();
        var cam = world.CreateObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 10, 0);
        cam.Transform.EulerAngles = new Vector3(90, 180, 0);

        // Pitching by 90 sends forward to straight down, and the yaw leaves it there. Right is
        // untouched by the pitch and reversed by the yaw of 180.
        Near(-Axes.Up, cam.Transform.Forward);
        Near(-Vector3.UnitX, cam.Transform.Right);

        var size = world.ScreenSize;
        // Screen y grows upwards, so size.Y is the top edge and size.X the right one.
        var centre = cam.ScreenPointToRay(size / 2);
        var right = cam.ScreenPointToRay(new Vector2(size.X, size.Y / 2));
        var top = cam.ScreenPointToRay(new Vector2(size.X / 2, size.Y));
        Near(-Axes.Up, centre.Direction);
        Assert.True(right.Direction.X < -0.1f, "the screen's right edge sees world −x");
        Assert.True(top.Direction.Z < -0.1f, "the screen's top edge sees world −z");

        // A rightward drag that moves a target by −x keeps it under the finger.
        var target = new Vector3(-1, 0, 0);
        Assert.True(cam.WorldToScreenPoint(target).X > size.X / 2);
    }

    /// <summary>
    /// The last row is a rounding trap: −0.00001 + 360 rounds to exactly 360 in a float, which must
    /// still come out as 0.
    /// </summary>
    [Theory]
    [InlineData(370, 10)]
    [InlineData(-10, 350)]
    [InlineData(-720, 0)]
    [InlineData(360, 0)]
    [InlineData(-0.00001f, 0)]
    public void Wrap_puts_an_angle_into_0_to_360(float input, float expected) =>
        Assert.Equal(expected, Euler.Wrap(input), 3);

    /// <summary>
    /// The result is b − a brought to the short way round. A half turn is a tie and comes out as
    /// +180 from either side.
    /// </summary>
    [Theory]
    [InlineData(10, 350, -20)]
    [InlineData(350, 10, 20)]
    [InlineData(0, 180, 180)]
    [InlineData(0, -180, 180)]
    [InlineData(720, 10, 10)]
    public void DeltaAngle_takes_the_short_way(float a, float b, float expected) =>
        Assert.Equal(expected, Euler.DeltaAngle(a, b), 3);
}
