using System.Numerics;
using Dapplewick.Engine.Painting;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Game.Autoplay;

/// <summary>One open cell of a stencil film: its place in the grid, its texture coordinate and its world point.</summary>
public readonly record struct Opening(int Row, int Column, Vector2 Uv, Vector3 Point);

/// <summary>Where a stencil film is open: the points of the sticker beneath that take paint at the film's stage.</summary>
public static class StencilOpenings
{
    /// <summary>A film's mask is open where its alpha is below this.</summary>
    public const float OpenBelow = 0.5f;

    /// <summary>
    /// The centres of the open cells of a <paramref name="cells"/> × <paramref name="cells"/> grid laid over the film,
    /// in world space, row by row (texture rows from v = 0), each row from u = 0. Empty for a film without a mask or a mesh.
    /// </summary>
    public static List<Opening> Find(PaintableModel film, int cells)
    {
        var found = new List<Opening>();
        var mask = film.OcclusionMask;
        var mesh = film.Mesh;
        if (mask == null || mesh == null || mesh.Indices.Length < 3 || cells < 1) return found;
        if (!PlaneMap(mesh, out var origin, out var alongU, out var alongV)) return found;
        var toWorld = film.LocalToWorld;
        for (int row = 0; row < cells; row++)
        {
            float v = (row + 0.5f) / cells;
            for (int col = 0; col < cells; col++)
            {
                float u = (col + 0.5f) / cells;
                if (mask.Sample(u, v).A >= OpenBelow) continue;
                found.Add(new Opening(row, col, new Vector2(u, v), Vector3.Transform(origin + alongU * u + alongV * v, toWorld)));
            }
        }
        return found;
    }

    /// <summary>The flat mapping of a mesh's first triangle: the local point of a texture coordinate (u, v) is origin + u·alongU + v·alongV.</summary>
    private static bool PlaneMap(Mesh mesh, out Vector3 origin, out Vector3 alongU, out Vector3 alongV)
    {
        origin = alongU = alongV = default;
        int i0 = mesh.Indices[0], i1 = mesh.Indices[1], i2 = mesh.Indices[2];
        Vector3 p0 = mesh.Positions[i0], p1 = mesh.Positions[i1], p2 = mesh.Positions[i2];
        Vector2 t0 = mesh.UVs[i0], t1 = mesh.UVs[i1], t2 = mesh.UVs[i2];
        Vector2 du = t1 - t0, dv = t2 - t0;
        float det = du.X * dv.Y - dv.X * du.Y;
        if (MathF.Abs(det) < 1e-8f) return false;
        // Solve (p1 − p0, p2 − p0) = (alongU, alongV) · (du, dv).
        Vector3 e1 = p1 - p0, e2 = p2 - p0;
        alongU = (e1 * dv.Y - e2 * du.Y) / det;
        alongV = (e2 * du.X - e1 * dv.X) / det;
        origin = p0 - alongU * t0.X - alongV * t0.Y;
        return true;
    }
}
