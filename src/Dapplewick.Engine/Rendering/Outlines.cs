using System.Numerics;

namespace Dapplewick.Engine.Rendering;

/// <summary>
/// Ready-made silhouettes in the x-y plane, centred on the origin and counter-clockwise, to feed
/// <see cref="MeshGenerators.Extrude"/>: rounded rectangles for gadget bodies and lids, ellipses for badges and
/// bumps, stars for stickers.
/// </summary>
public static class Outlines
{
    /// <summary>A rectangle of <paramref name="size"/> with corners rounded by <paramref name="radius"/> (clamped to half the shorter side), each corner in <paramref name="cornerSegments"/> steps.</summary>
    public static Vector2[] RoundedRectangle(Vector2 size, float radius, int cornerSegments = 6)
    {
        var half = Vector2.Abs(size) / 2f;
        float r = Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y));
        if (r <= 1e-6f) return new[] { -half, new Vector2(half.X, -half.Y), half, new Vector2(-half.X, half.Y) };
        int steps = Math.Max(1, cornerSegments);
        var inner = half - new Vector2(r);
        var centres = new[] { new Vector2(inner.X, -inner.Y), inner, new Vector2(-inner.X, inner.Y), -inner };
        var pts = new List<Vector2>(4 * (steps + 1));
        for (int c = 0; c < 4; c++)
            for (int s = 0; s <= steps; s++)
            {
                float a = -MathF.PI / 2f + c * MathF.PI / 2f + MathF.PI / 2f * s / steps;
                var p = centres[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                if (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], p) > 1e-12f) pts.Add(p);
            }
        if (Vector2.DistanceSquared(pts[0], pts[^1]) <= 1e-12f) pts.RemoveAt(pts.Count - 1);
        return pts.ToArray();
    }

    /// <summary>An ellipse filling <paramref name="size"/>, in <paramref name="segments"/> points starting at +x.</summary>
    public static Vector2[] Ellipse(Vector2 size, int segments = 32)
    {
        segments = Math.Max(3, segments);
        var pts = new Vector2[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = 2f * MathF.PI * i / segments;
            pts[i] = new Vector2(MathF.Cos(a) * size.X / 2f, MathF.Sin(a) * size.Y / 2f);
        }
        return pts;
    }

    /// <summary>A star of <paramref name="points"/> tips at <paramref name="outerRadius"/>, its dents at <paramref name="innerRadius"/>, the first tip pointing up.</summary>
    public static Vector2[] Star(int points, float outerRadius, float innerRadius)
    {
        points = Math.Max(2, points);
        var pts = new Vector2[2 * points];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = MathF.PI / 2f + MathF.PI * i / points;
            float r = i % 2 == 0 ? outerRadius : innerRadius;
            pts[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }
}
