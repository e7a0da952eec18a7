using System.Numerics;
using Dapplewick.Desktop.Rendering;
using Dapplewick.Engine.Core;

namespace Dapplewick.Tests.Desktop.Rendering;

public class HandednessTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 75f, 0f)]
    [InlineData(0f, 0f, 40f)]
    [InlineData(12f, 200f, -33f)]
    public void Mirroring_a_pose_matrix_matches_mirroring_its_rotation_and_position(float x, float y, float z)
    {
        var q = Euler.ToQuaternion(x, y, z);
        var pos = new Vector3(1.5f, -2f, 3f);
        var lh = Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(pos);
        var expected = Matrix4x4.CreateFromQuaternion(Handedness.Rotation(q)) * Matrix4x4.CreateTranslation(Handedness.Point(pos));
        var actual = Handedness.Matrix(lh);
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
                Assert.Equal(expected[i, j], actual[i, j], 4);
    }

    /// <summary>Where a left-handed world point lands on screen (normalised −1..1, y up) through the GL path.</summary>
    private static Vector3 Project(Vector3 world, Matrix4x4 cameraToWorld)
    {
        var clip = Vector4.Transform(new Vector4(Handedness.Point(world), 1), Handedness.View(cameraToWorld) * Handedness.Perspective(60, 1, 0.1f, 100));
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    [Fact]
    public void The_picture_is_what_the_left_handed_camera_sees_not_a_mirror_image()
    {
        // The camera at Euler (90, 180, 0) looks straight down with world −x on the screen's right.
        var cam = Matrix4x4.CreateFromQuaternion(Euler.ToQuaternion(90, 180, 0)) * Matrix4x4.CreateTranslation(0, 10, 0);
        Assert.True(Project(new Vector3(-1, 0, 0), cam).X > 0.05f);
        Assert.True(Project(new Vector3(1, 0, 0), cam).X < -0.05f);

        // An unturned camera sees +x on the right and +y up, and nearer points have smaller depth.
        var plain = Matrix4x4.CreateTranslation(0, 0, -5);
        var right = Project(new Vector3(1, 0, 0), plain);
        var up = Project(new Vector3(0, 1, 0), plain);
        Assert.True(right.X > 0.05f && MathF.Abs(right.Y) < 1e-4f);
        Assert.True(up.Y > 0.05f && MathF.Abs(up.X) < 1e-4f);
        Assert.True(Project(new Vector3(0, 0, -2), plain).Z < Project(new Vector3(0, 0, 2), plain).Z);
        Assert.InRange(Project(new Vector3(0, 0, -4.5f), plain).Z, -1f, 1f);
    }

    [Fact]
    public void Front_faces_stay_front_for_GL()
    {
        // A triangle facing the camera: clockwise seen from the front in the game's space.
        var cam = Matrix4x4.CreateFromQuaternion(Euler.ToQuaternion(20, 35, 0)) * Matrix4x4.CreateTranslation(-2, 2, -4);
        var forward = Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(20, 35, 0));
        var centre = new Vector3(-2, 2, -4) + forward * 5;
        var right = Vector3.Transform(Vector3.UnitX, Euler.ToQuaternion(20, 35, 0));
        var upv = Vector3.Transform(Axes.Up, Euler.ToQuaternion(20, 35, 0));
        var tri = new[] { centre, centre + upv, centre + right }; // up then right: clockwise to the viewer
        var indices = new[] { 0, 1, 2 };
        var gl = new int[3];
        Handedness.ReverseWinding(indices, gl);
        var a = Project(tri[gl[0]], cam); var b = Project(tri[gl[1]], cam); var c = Project(tri[gl[2]], cam);
        float signedArea = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
        Assert.True(signedArea > 0, "GL front faces are counter-clockwise on screen");
    }
}
