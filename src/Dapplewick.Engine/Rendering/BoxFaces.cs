using System.Numerics;
using Dapplewick.Engine.Core;

namespace Dapplewick.Engine.Rendering;

/// <summary>
/// How a box lays its texture on its six faces: each face shows the whole image, upright as seen from outside with
/// y up (the top face has its image's top towards +z, the bottom face towards −z). The front face (−z) is laid like
/// a quad: u along +x, v along +y. Shared by the box mesh and the box collider so a painted hit lands on the pixel
/// that is drawn there.
/// </summary>
internal static class BoxFaces
{
    /// <summary>Outward normal, the direction of growing u and the direction of growing v, per face.</summary>
    public static readonly (Vector3 Normal, Vector3 U, Vector3 V)[] All =
    {
        (-Vector3.UnitZ, Vector3.UnitX, Axes.Up),
        (Vector3.UnitZ, -Vector3.UnitX, Axes.Up),
        (Vector3.UnitX, Vector3.UnitZ, Axes.Up),
        (-Vector3.UnitX, -Vector3.UnitZ, Axes.Up),
        (Axes.Up, Vector3.UnitX, Vector3.UnitZ),
        (-Axes.Up, Vector3.UnitX, -Vector3.UnitZ),
    };

    /// <summary>Index into <see cref="All"/> of the face whose outward normal is <paramref name="sign"/> along <paramref name="axis"/> (0 x, 1 y, 2 z).</summary>
    public static int FaceOf(int axis, int sign) => axis switch
    {
        0 => sign > 0 ? 2 : 3,
        1 => sign > 0 ? 4 : 5,
        _ => sign > 0 ? 1 : 0,
    };

    /// <summary>Texture coordinate of a point on face <paramref name="face"/> of a box of <paramref name="size"/> centred on the origin.</summary>
    public static Vector2 TextureCoord(int face, Vector3 point, Vector3 size)
    {
        var (_, u, v) = All[face];
        float su = MathF.Abs(Vector3.Dot(size, u)), sv = MathF.Abs(Vector3.Dot(size, v));
        return new Vector2(
            su > 0 ? Vector3.Dot(point, u) / su + 0.5f : 0.5f,
            sv > 0 ? Vector3.Dot(point, v) / sv + 0.5f : 0.5f);
    }
}
