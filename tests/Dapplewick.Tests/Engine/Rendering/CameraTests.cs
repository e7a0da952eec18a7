/*
 * Checks how a Camera converts between screen pixels and world rays, its view matrix, and how
 * Camera.Main picks a camera. Make builds a world with a 540 by 960 screen and one tagged camera
 * at a given pose; the tests convert points and compare the result with a round trip or with
 * angles known from the field of view. The selection test builds its own world, since it needs
 * several cameras that change state in turn.
 */
using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Rendering;
using static Dapplewick.Tests.Engine.Core.EulerTests;

namespace Dapplewick.Tests.Engine.Rendering;

public class CameraTests
{
    private static Camera Make(Vector3 position, Vector3 euler, float fov = 60f)
    {
        // The screen size belongs to the world, not to the camera; here pixel (270, 480) is the
        // centre.
        var world = new World { ScreenSize = new Vector2(540, 960) };
        var cam = world.CreateObject("Main Camera").AddComponent<Camera>();
        cam.Object.Tag = Camera.MainTag;
        cam.FieldOfView = fov;
        cam.Transform.Position = position;
        cam.Transform.EulerAngles = euler;
        return cam;
    }

    public static TheoryData<Vector3, Vector3, float, float, float> Views => new()
    {
        { Vector3.Zero, Vector3.Zero, 270, 480, 5 },
        { new Vector3(0, 10, 0), new Vector3(90, 180, 0), 0, 0, 3 },
        { new Vector3(1, 2, -6), new Vector3(25, -30, 10), 540, 960, 12 },
        { new Vector3(-3, 1, 4), new Vector3(-10, 200, 0), 100, 850, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void A_screen_point_cast_into_the_scene_comes_back_to_the_same_pixel(Vector3 position, Vector3 euler, float x, float y, float depth)
    {
        var cam = Make(position, euler);
        var ray = cam.ScreenPointToRay(new Vector2(x, y));
        var world = ray.GetPoint(depth);

        var screen = cam.WorldToScreenPoint(world);

        Assert.Equal(x, screen.X, 2);
        Assert.Equal(y, screen.Y, 2);
        Assert.True(screen.Z > 0, "in front of the camera");
        Assert.Equal(1f, ray.Direction.Length(), 4);
        // The ray starts on the near plane, so its origin is NearClip away when measured along the
        // view direction, even for a corner pixel, where the slanting distance is longer.
        Assert.Equal(cam.NearClip, Vector3.Dot(ray.Origin - cam.Transform.Position, cam.Transform.Forward), 4);
    }

    [Fact]
    public void The_screen_origin_is_the_bottom_left_corner()
    {
        var cam = Make(Vector3.Zero, Vector3.Zero);
        var bottom = cam.ScreenPointToRay(new Vector2(270, 0)).Direction;
        var left = cam.ScreenPointToRay(new Vector2(0, 480)).Direction;

        Assert.True(bottom.Y < 0, "screen y = 0 looks at the bottom of the view");
        Assert.Equal(30f, MathF.Atan2(-bottom.Y, bottom.Z) * Euler.Rad2Deg, 2); // half the vertical field of view
        Assert.True(left.X < 0, "screen x = 0 looks at the left of the view");

        var low = cam.WorldToScreenPoint(new Vector3(0, -1, 5));
        Assert.True(low.Y < 480);
        var behind = cam.WorldToScreenPoint(new Vector3(0, 0, -5));
        Assert.True(behind.Z < 0, "a point behind the camera has a negative depth");
    }

    [Fact]
    public void The_horizontal_view_widens_with_the_screens_aspect()
    {
        // Half of 90 degrees has a tangent of 1, so at the right edge x / z is the aspect itself:
        // 540 / 960 = 0.5625, then 1920 / 1080 = 1.78.
        var cam = Make(Vector3.Zero, Vector3.Zero, fov: 90f);
        var right = cam.ScreenPointToRay(new Vector2(540, 480)).Direction;
        Assert.Equal(540f / 960f, right.X / right.Z, 4);

        // Changed after a ray was already cast, so the camera must follow the world's current
        // size.
        cam.Object.World!.ScreenSize = new Vector2(1920, 1080);
        right = cam.ScreenPointToRay(new Vector2(1920, 540)).Direction;
        Assert.Equal(1920f / 1080f, right.X / right.Z, 4);
    }

    [Fact]
    public void The_main_camera_is_the_active_one_tagged_so()
    {
        var world = new World();
        var other = world.CreateObject("Preview").AddComponent<Camera>();
        // With no tagged camera present, an untagged one is returned.
        Assert.Same(other, Camera.Main(world));

        var main = world.CreateObject("Main").AddComponent<Camera>();
        main.Object.Tag = Camera.MainTag;
        Assert.Same(main, Camera.Main(world));

        main.Object.SetActive(false);
        Assert.Same(other, Camera.Main(world));

        // The first tagged camera is still inactive, so this nested one is the only active camera
        // with the tag.
        var deep = world.CreateObject("Rig").AddChild("Arm").AddComponent<Camera>();
        deep.Object.Tag = Camera.MainTag;
        Assert.Same(deep, Camera.Main(world));
        deep.Enabled = false;
        Assert.Same(other, Camera.Main(world));
    }

    [Fact]
    public void The_view_matrix_takes_world_points_into_the_cameras_own_space()
    {
        var cam = Make(new Vector3(1, 2, 3), new Vector3(30, 60, 0));
        var p = cam.Transform.TransformPoint(new Vector3(0.5f, -0.25f, 4));
        // The point keeps its local z of +4, so view space looks along +z.
        Near(new Vector3(0.5f, -0.25f, 4), Vector3.Transform(p, cam.ViewMatrix), 1e-4f);
    }
}
