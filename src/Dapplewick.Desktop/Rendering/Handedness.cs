using System.Numerics;

namespace Dapplewick.Desktop.Rendering;

/// <summary>
/// Takes the game's left-handed space (y up, +z forward) to the right-handed space of GL by mirroring z.
/// The picture is what a left-handed camera sees, not its mirror image: triangles are handed to GL with their
/// winding reversed so that front faces stay front. Matrices are row-vector (v * M), like System.Numerics.
/// </summary>
public static class Handedness
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static Quaternion Rotation(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    /// <summary>A left-handed local-to-world matrix as it acts on mirrored points: S · M · S.</summary>
    public static Matrix4x4 Matrix(in Matrix4x4 m) => Mirror * m * Mirror;

    /// <summary>The view matrix (world to camera) of a camera whose left-handed local-to-world is <paramref name="cameraToWorld"/>.
    /// The game's camera looks along its +z, which the mirror turns into GL's −z.</summary>
    public static Matrix4x4 View(in Matrix4x4 cameraToWorld)
    {
        var m = Matrix(cameraToWorld);
        // Scale on a camera would squash the picture; keep only its pose.
        Matrix4x4.Decompose(m, out _, out var rot, out var pos);
        var pose = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
        Matrix4x4.Invert(pose, out var view);
        return view;
    }

    /// <summary>GL's perspective projection (looking down −z, depth −1..1 in clip space) as a row-vector matrix.</summary>
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>Index triples with their last two corners swapped, for GL's counter-clockwise front faces.</summary>
    public static void ReverseWinding(ReadOnlySpan<int> source, Span<int> target)
    {
        for (int i = 0; i + 2 < source.Length; i += 3)
        {
            target[i] = source[i];
            target[i + 1] = source[i + 2];
            target[i + 2] = source[i + 1];
        }
    }
}
