using System.Numerics;

namespace Dapplewick.Engine.Cameras;

/// <summary>Where a camera is, where it looks and how wide it sees (vertical field of view in degrees).</summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    /// <summary>Positions and fields of view lerped, rotations slerped, at weight <paramref name="w"/>.</summary>
    public static CameraPose Blend(in CameraPose a, in CameraPose b, float w) => new(
        Vector3.Lerp(a.Position, b.Position, w),
        Quaternion.Normalize(Quaternion.Slerp(a.Rotation, b.Rotation, w)),
        a.FieldOfView + (b.FieldOfView - a.FieldOfView) * w);
}
