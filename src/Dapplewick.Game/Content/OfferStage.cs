using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Game.Content;

/// <summary>
/// Holds an offered unique sticker up in front of the camera, wherever the view happens to be, with the dimming
/// backdrop behind it. Its children face the camera along their local +y (the way a sticker lying face up faces).
/// </summary>
public sealed class OfferStage : Component
{
    /// <summary>How far in front of the camera the offer is held, and how far above the middle of the view.</summary>
    public float Distance = 8f, Lift = 0.7f;
    public SceneObject[] Shows = Array.Empty<SceneObject>();

    private static readonly Quaternion FaceCamera =
        Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2) * Quaternion.CreateFromAxisAngle(Axes.Up, MathF.PI);

    protected override void OnFrame()
    {
        bool showing = false;
        foreach (var s in Shows) showing |= s.ActiveSelf;
        if (!showing) return;
        var cam = Camera.Main(World)?.Transform;
        if (cam == null) return;
        Transform.Position = cam.Position + cam.Forward * Distance + cam.Up * Lift;
        Transform.Rotation = cam.Rotation * FaceCamera;
    }
}
