using Dapplewick.Engine.Core;
using Dapplewick.Engine.Rendering;
using Dapplewick.Engine.Tweening;

namespace Dapplewick.Engine.Cameras;

/// <summary>
/// Drives the main camera (the <see cref="Camera"/> on the same object) from the virtual cameras. Each frame the
/// highest-priority active virtual camera is live; when the live camera changes, the view blends from where the main
/// camera is to the new camera's pose over <see cref="DefaultBlendTime"/> seconds of game time (0 cuts), eased in and
/// out, and then follows the live camera. With no active virtual camera the main camera is left where it is.
/// </summary>
public sealed class CameraBlender : Component
{
    private CameraPose _from;
    private float _blendElapsed;

    /// <summary>Seconds of the next blend; 0 makes the next change a cut. Read when the live camera changes.</summary>
    public float DefaultBlendTime { get; set; } = 1f;
    /// <summary>The curve of a blend.</summary>
    public Ease BlendCurve { get; set; } = Ease.InOutSine;

    /// <summary>The virtual camera the view shows (or blends to).</summary>
    public VirtualCamera? LiveCamera { get; private set; }
    /// <summary>The live camera before the last change.</summary>
    public VirtualCamera? PreviousCamera { get; private set; }
    public bool IsBlending { get; private set; }
    /// <summary>Length of the running blend in seconds.</summary>
    public float BlendDuration { get; private set; }
    /// <summary>Progress of the running blend, 0..1 (1 when not blending).</summary>
    public float BlendProgress => IsBlending && BlendDuration > 0f ? Math.Clamp(_blendElapsed / BlendDuration, 0f, 1f) : 1f;

    /// <summary>The blender on the world's main camera, if there is one.</summary>
    public static CameraBlender? OfMainCamera(World world) => Camera.Main(world)?.GetComponent<CameraBlender>();

    protected internal override void OnShown() => World.System<VirtualCameras>().Add(this);
    protected internal override void OnHidden() => World.System<VirtualCameras>().Remove(this);
    protected internal override void OnDestroyed() => World.System<VirtualCameras>().Remove(this);

    internal void Step(VirtualCamera? best, float dt)
    {
        if (best == null)
        {
            if (LiveCamera != null) PreviousCamera = LiveCamera;
            LiveCamera = null;
            IsBlending = false;
            return;
        }
        var camera = GetComponent<Camera>();
        if (best != LiveCamera)
        {
            bool first = LiveCamera == null && PreviousCamera == null;
            PreviousCamera = LiveCamera;
            LiveCamera = best;
            if (first || DefaultBlendTime <= 0f) IsBlending = false;
            else
            {
                // Blend from wherever the view is now, also from the middle of another blend.
                _from = new CameraPose(Transform.Position, Transform.Rotation, camera?.FieldOfView ?? best.FieldOfView);
                BlendDuration = DefaultBlendTime;
                _blendElapsed = 0f;
                IsBlending = true;
            }
        }
        else if (IsBlending)
        {
            _blendElapsed += dt;
            if (_blendElapsed >= BlendDuration) IsBlending = false;
        }

        var target = best.Pose;
        var pose = IsBlending ? CameraPose.Blend(_from, target, Easing.Evaluate(BlendCurve, _blendElapsed / BlendDuration)) : target;
        Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        if (camera != null) camera.FieldOfView = pose.FieldOfView;
    }
}
