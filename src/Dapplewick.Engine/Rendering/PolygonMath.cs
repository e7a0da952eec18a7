using System.Numerics;

namespace Dapplewick.Engine.Rendering;

/// <summary>Plane polygon work for extruded silhouettes: tidying an outline, its winding, and cutting it into triangles.</summary>
internal static class PolygonMath
{
    /// <summary>The outline without repeated neighbouring points (the closing repeat of the first point included).</summary>
    public static List<Vector2> Clean(IReadOnlyList<Vector2> outline)
    {
        var list = new List<Vector2>(outline.Count);
        foreach (var p in outline)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
                throw new ArgumentException($"An outline point ({p.X}, {p.Y}) is not a finite number.", nameof(outline));
            if (list.Count == 0 || Vector2.DistanceSquared(list[^1], p) > 1e-12f) list.Add(p);
        }
        while (list.Count > 1 && Vector2.DistanceSquared(list[0], list[^1]) <= 1e-12f) list.RemoveAt(list.Count - 1);
        return list;
    }

    /// <summary>The enclosed area, positive when the points run counter-clockwise with x right and y up.</summary>
    public static float SignedArea(IReadOnlyList<Vector2> pts)
    {
        float a = 0;
        for (int i = 0; i < pts.Count; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % pts.Count];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a / 2f;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    /// <summary>
    /// Cuts a simple counter-clockwise polygon into triangles by clipping ears; each triangle is counter-clockwise.
    /// A self-crossing outline still gives triangles, though not a clean cover.
    /// </summary>
    public static List<(int, int, int)> Triangulate(IReadOnlyList<Vector2> pts)
    {
        var result = new List<(int, int, int)>(Math.Max(0, pts.Count - 2));
        var left = new List<int>(pts.Count);
        for (int i = 0; i < pts.Count; i++) left.Add(i);
        float scale = 0;
        foreach (var p in pts) scale = MathF.Max(scale, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)));
        float eps = 1e-9f * MathF.Max(1f, scale * scale);

        while (left.Count > 3)
        {
            int m = left.Count;
            int ear = -1;
            for (int k = 0; k < m && ear < 0; k++)
            {
                int a = left[(k + m - 1) % m], b = left[k], c = left[(k + 1) % m];
                if (Cross(pts[a], pts[b], pts[c]) <= eps) continue; // a dent or a straight run: not an ear
                bool empty = true;
                for (int q = 0; q < m && empty; q++)
                {
                    int v = left[q];
                    if (v == a || v == b || v == c) continue;
                    var p = pts[v];
                    if (p == pts[a] || p == pts[b] || p == pts[c]) continue;
                    if (Cross(pts[a], pts[b], p) >= -eps && Cross(pts[b], pts[c], p) >= -eps && Cross(pts[c], pts[a], p) >= -eps)
                        empty = false;
                }
                if (empty) ear = k;
            }
            if (ear < 0)
            {
                // No clean ear: drop a point on a straight run if there is one, else clip anyway.
                int straight = -1;
                for (int k = 0; k < m && straight < 0; k++)
                    if (MathF.Abs(Cross(pts[left[(k + m - 1) % m]], pts[left[k]], pts[left[(k + 1) % m]])) <= eps) straight = k;
                if (straight >= 0) { left.RemoveAt(straight); continue; }
                ear = 0;
            }
            result.Add((left[(ear + m - 1) % m], left[ear], left[(ear + 1) % m]));
            left.RemoveAt(ear);
        }
        if (left.Count == 3 && MathF.Abs(Cross(pts[left[0]], pts[left[1]], pts[left[2]])) > eps)
            result.Add((left[0], left[1], left[2]));
        return result;
    }
}
