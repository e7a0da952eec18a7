using System.Numerics;
using Dapplewick.Engine.Core;

namespace Dapplewick.Engine.Cameras;

/// <summary>
/// A camera placement the main camera can take on. The <see cref="CameraBlender"/> makes the active one with the
/// highest <see cref="Priority"/> live (ties: the one activated last). Each frame the camera works out its pose:
/// with <see cref="Follow"/> set it sits at the follow target's position plus <see cref="FollowOffset"/> (world
/// space), otherwise where its own object is; with <see cref="LookAt"/> set it looks at that target's position plus
/// <see cref="TrackedObjectOffset"/>, otherwise it keeps its own rotation. The pose is also written to its own
/// object, so its transform shows where it is.
/// </summary>
public sealed class VirtualCamera : Component
{
    public int Priority { get; set; }
    public Transform? Follow { get; set; }
    public Transform? LookAt { get; set; }
    /// <summary>World-space offset from the follow target.</summary>
    public Vector3 FollowOffset { get; set; }
    /// <summary>Added to the look-at target's position to give the point looked at.</summary>
    public Vector3 TrackedObjectOffset { get; set; }
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>The pose worked out in the last camera step (or now, before the first).</summary>
    public CameraPose Pose { get; private set; }

    /// <summary>Counts activations, so a tie in priority goes to the camera shown last.</summary>
    internal long ActivationOrder { get; set; }

    protected internal override void OnShown() => World.System<VirtualCameras>().Activate(this);
    protected internal override void OnHidden() => World.System<VirtualCameras>().Deactivate(this);
    protected internal override void OnDestroyed() => World.System<VirtualCameras>().Deactivate(this);

    /// <summary>Works out the pose from the targets and writes it to the camera's own object.</summary>
    public CameraPose UpdatePose()
    {
        var position = Follow is { } f && !f.Object.IsDestroyed ? f.Position + FollowOffset : Transform.Position;
        var rotation = Transform.Rotation;
        if (LookAt is { } l && !l.Object.IsDestroyed)
        {
            var dir = l.Position + TrackedObjectOffset - position;
            if (dir.LengthSquared() > 1e-12f) rotation = Transform.LookRotation(dir, Axes.Up);
        }
        if (Transform.Position != position) Transform.Position = position;
        if (Transform.Rotation != rotation) Transform.Rotation = rotation;
        Pose = new CameraPose(position, rotation, FieldOfView);
        return Pose;
    }
}
