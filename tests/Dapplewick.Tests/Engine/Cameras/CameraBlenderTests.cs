/*
 * Checks how the camera blender picks a virtual camera and moves the main camera to it. Rig builds
 * a world with one main camera and its blender, adds virtual cameras on request and steps the
 * frames. The tests change priorities, activation or targets between runs, then read the live
 * camera and the main camera's pose. A change is noticed on the next frame, which starts the blend
 * at zero progress, so many runs add one Dt to the blend time they want.
 */
using System.Numerics;
using Dapplewick.Engine.Cameras;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Rendering;
using Dapplewick.Engine.Tweening;

namespace Dapplewick.Tests.Engine.Cameras;

public class CameraBlenderTests
{
    private const float Dt = 1f / 16f;

    private sealed class Rig
    {
        public readonly World World = new(seed: 1);
        public readonly Camera Main;
        public readonly CameraBlender Blender;

        public Rig(float blendTime)
        {
            var cam = World.CreateObject("Main Camera");
            cam.Tag = Camera.MainTag;
            Main = cam.AddComponent<Camera>();
            Blender = cam.AddComponent<CameraBlender>();
            Blender.DefaultBlendTime = blendTime;
        }

        /// <summary>
        /// Cameras become active as they are made, so the order of calls to Cam decides ties in
        /// priority.
        /// </summary>
        public VirtualCamera Cam(string name, Vector3 position, int priority, float fov = 60f)
        {
            var o = World.CreateObject(name);
            o.Transform.Position = position;
            var v = o.AddComponent<VirtualCamera>();
            v.Priority = priority;
            v.FieldOfView = fov;
            return v;
        }

        public void Run(float seconds)
        {
            int frames = (int)MathF.Round(seconds / Dt);
            for (int i = 0; i < frames; i++) World.Step(Dt);
        }

        public Vector3 Position => Main.Transform.Position;
    }

    /// <summary>
    /// Compares by distance, since eased blends and normalised directions carry float rounding.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    [Fact]
    public void The_highest_priority_camera_is_live_and_the_first_one_is_cut_to()
    {
        // The long blend time shows that the first live camera is cut to: a blend would still be
        // near its start after one frame.
        var rig = new Rig(blendTime: 2f);
        var low = rig.Cam("low", new Vector3(0, 0, 0), 0);
        var high = rig.Cam("high", new Vector3(10, 0, 0), 1);
        rig.Run(Dt);
        Assert.Same(high, rig.Blender.LiveCamera);
        Assert.False(rig.Blender.IsBlending);
        Near(new Vector3(10, 0, 0), rig.Position);
        Assert.Same(rig.Blender, CameraBlender.OfMainCamera(rig.World));
    }

    [Fact]
    public void A_change_blends_over_the_blend_time_eased_in_and_out()
    {
        var rig = new Rig(blendTime: 1f);
        var a = rig.Cam("a", new Vector3(0, 0, 0), 1, fov: 40f);
        var b = rig.Cam("b", new Vector3(8, 0, 0), 0, fov: 80f);
        rig.Run(Dt);
        // Both cameras have priority 0 for a moment, but no frame runs until b is raised, so the
        // blender meets only the final order.
        a.Priority = 0;
        b.Priority = 1;
        rig.Run(Dt); // the change is seen: the blend starts from where the view is
        Assert.Same(b, rig.Blender.LiveCamera);
        Assert.True(rig.Blender.IsBlending);
        Near(Vector3.Zero, rig.Position);

        rig.Run(0.25f);
        // Uses the blender's own curve for the expected position, while the range below pins its
        // shape. A quadratic ease, for example, gives 2 × 0.25² = 0.125.
        float quarter = Easing.Evaluate(rig.Blender.BlendCurve, 0.25f);
        Assert.InRange(quarter, 0.1f, 0.2f); // slow start, not the linear 0.25
        Near(new Vector3(8 * quarter, 0, 0), rig.Position);

        rig.Run(0.25f);
        Near(new Vector3(4, 0, 0), rig.Position); // the midpoint of an ease-in-out is halfway
        // The field of view blends along with the position: halfway from 40 to 80 is 60.
        Assert.Equal(60f, rig.Main.FieldOfView, 2);

        // Brings the blend to its full second, where it must end exactly on b's pose and report
        // that it is over.
        rig.Run(0.5f);
        Assert.False(rig.Blender.IsBlending);
        Near(new Vector3(8, 0, 0), rig.Position);
        Assert.Equal(80f, rig.Main.FieldOfView, 3);
    }

    [Fact]
    public void A_blend_time_of_zero_cuts_and_a_new_blend_time_counts_from_the_next_change()
    {
        var rig = new Rig(blendTime: 1f);
        var a = rig.Cam("a", new Vector3(0, 0, 0), 1);
        var b = rig.Cam("b", new Vector3(8, 0, 0), 0);
        rig.Run(Dt);
        rig.Blender.DefaultBlendTime = 0f;
        b.Priority = 2;
        rig.Run(Dt);
        Assert.False(rig.Blender.IsBlending);
        Near(new Vector3(8, 0, 0), rig.Position);

        // Set while no blend is running, and used by the change back to a on the next frame.
        rig.Blender.DefaultBlendTime = 0.5f;
        a.Priority = 3;
        // One frame to notice the change, then 0.25 s of a 0.5 s blend: the midpoint, x = 4.
        rig.Run(Dt + 0.25f);
        Near(new Vector3(4, 0, 0), rig.Position);
        rig.Run(0.25f);
        Near(Vector3.Zero, rig.Position);
    }

    [Fact]
    public void Blends_stand_still_at_time_scale_zero()
    {
        var rig = new Rig(blendTime: 1f);
        var a = rig.Cam("a", Vector3.Zero, 1);
        var b = rig.Cam("b", new Vector3(8, 0, 0), 0);
        rig.Run(Dt);
        b.Priority = 2;
        rig.Run(Dt + 0.5f);
        rig.World.Time.TimeScale = 0f;
        // Two seconds of frames would finish the 1 s blend if it ran on unscaled time; it has to
        // stay at its midpoint.
        rig.Run(2f);
        Assert.True(rig.Blender.IsBlending);
        Near(new Vector3(4, 0, 0), rig.Position);
    }

    [Fact]
    public void Ties_go_to_the_camera_activated_last()
    {
        var rig = new Rig(blendTime: 0f);
        var a = rig.Cam("a", new Vector3(1, 0, 0), 1);
        var b = rig.Cam("b", new Vector3(2, 0, 0), 1);
        rig.Run(Dt);
        Assert.Same(b, rig.Blender.LiveCamera);
        // Switched off and on with no frame between, so the activation itself must renew a's place
        // in the order, not a check made once per frame.
        a.Object.SetActive(false);
        a.Object.SetActive(true);
        rig.Run(Dt);
        Assert.Same(a, rig.Blender.LiveCamera);
        Near(new Vector3(1, 0, 0), rig.Position);
        // This disables the component and leaves its object active, which must rule the camera out
        // just the same.
        a.Enabled = false; // an inactive camera is never live
        rig.Run(Dt);
        Assert.Same(b, rig.Blender.LiveCamera);
    }

    [Fact]
    public void Follow_and_look_at_targets_give_the_pose_with_their_offsets()
    {
        var rig = new Rig(blendTime: 0f);
        var target = rig.World.CreateObject("sticker").Transform;
        target.Position = new Vector3(3, 0, 0);
        var cam = rig.Cam("paint cam", Vector3.Zero, 1);
        cam.Follow = target;
        cam.LookAt = target;
        // The camera sits at the target plus this offset, (3, 4, 0). It aims at the target plus
        // the tracked offset, (3, 0, 4), which gives the direction (0, −4, 4).
        cam.FollowOffset = new Vector3(0, 4, 0);
        cam.TrackedObjectOffset = new Vector3(0, 0, 4);
        rig.Run(Dt);
        Near(new Vector3(3, 4, 0), rig.Position);
        Near(Vector3.Normalize(new Vector3(0, -4, 4)), rig.Main.Transform.Forward);
        Near(new Vector3(3, 4, 0), cam.Transform.Position); // the camera's own object shows where it is

        // Moves the target after the first pose, to show that the pose is worked out again on
        // later frames.
        target.Position = new Vector3(-1, 0, 0);
        rig.Run(Dt);
        Near(new Vector3(-1, 4, 0), rig.Position);

        cam.Follow = null; // without a follow target it stays where its object is, still aiming
        // The aim point is now (−1, 0, 4), straight ahead along +z from this position.
        cam.Transform.Position = new Vector3(-1, 0, -4);
        rig.Run(Dt);
        Near(new Vector3(-1, 0, -4), rig.Position);
        Near(Vector3.UnitZ, rig.Main.Transform.Forward);
    }

    [Fact]
    public void Without_an_active_camera_the_main_camera_is_left_alone()
    {
        var rig = new Rig(blendTime: 1f);
        var a = rig.Cam("a", new Vector3(5, 0, 0), 1);
        rig.Run(Dt);
        a.Object.SetActive(false);
        // Moved by hand while no virtual camera is active; the blender must neither undo this nor
        // forget it when a returns.
        rig.Main.Transform.Position = new Vector3(0, 9, 0);
        rig.Run(0.5f);
        Assert.Null(rig.Blender.LiveCamera);
        Near(new Vector3(0, 9, 0), rig.Position);
        a.Object.SetActive(true); // back again: a blend from where the camera was left
        rig.Run(Dt + 0.5f);
        // Halfway between (0, 9, 0) and a at (5, 0, 0). Unlike the very first camera, one that
        // returns is blended to.
        Near(new Vector3(2.5f, 4.5f, 0), rig.Position);
    }
}
