using SkiaSharp;

namespace Dapplewick.Game.Content.Art;

/// <summary>
/// Vector shapes for the sticker art: every builder returns a new path in the unit box (0..1 on both axes,
/// y pointing down as on a page), and the helpers below place, combine, grow and shrink them.
/// The caller owns (and disposes) every path it gets.
/// </summary>
public static class ShapePaths
{
    // ---- placing and combining ---------------------------------------------------------------------------------

    /// <summary>Maps a unit-box path into <paramref name="box"/>, turned by <paramref name="degrees"/> about the box centre.</summary>
    public static SKPath Place(SKPath unit, SKRect box, float degrees = 0f)
    {
        var m = SKMatrix.CreateScaleTranslation(box.Width, box.Height, box.Left, box.Top);
        if (degrees != 0f) m = m.PostConcat(SKMatrix.CreateRotationDegrees(degrees, box.MidX, box.MidY));
        return Transformed(unit, m);
    }

    /// <summary>Maps a unit-box path into the square of side <paramref name="size"/> centred on (cx, cy).</summary>
    public static SKPath Place(SKPath unit, float cx, float cy, float size, float degrees = 0f) =>
        Place(unit, SKRect.Create(cx - size / 2, cy - size / 2, size, size), degrees);

    /// <summary>A transformed copy of <paramref name="path"/>.</summary>
    public static SKPath Transformed(SKPath path, SKMatrix matrix)
    {
        var copy = new SKPath(path);
        copy.Transform(matrix);
        return copy;
    }

    /// <summary>The union of the paths (their outlines merged into one clean path).</summary>
    public static SKPath Union(params SKPath[] paths) => Union((IEnumerable<SKPath>)paths);

    public static SKPath Union(IEnumerable<SKPath> paths)
    {
        var result = new SKPath();
        foreach (var p in paths)
        {
            var next = Op(result, p, SKPathOp.Union) ?? Appended(result, p);
            result.Dispose();
            result = next;
        }
        return result;
    }

    /// <summary><paramref name="a"/> with <paramref name="b"/> taken away.</summary>
    public static SKPath Subtract(SKPath a, SKPath b) => Op(a, b, SKPathOp.Difference) ?? new SKPath(a);

    /// <summary>Where <paramref name="a"/> and <paramref name="b"/> overlap.</summary>
    public static SKPath Intersect(SKPath a, SKPath b) => Op(a, b, SKPathOp.Intersect) ?? new SKPath();

    /// <summary>The shape grown by <paramref name="amount"/> on every side, with rounded corners (a die-cut border).</summary>
    public static SKPath Outset(SKPath path, float amount)
    {
        if (amount <= 0f) return new SKPath(path);
        using var band = StrokeOutline(path, amount * 2f);
        return Op(path, band, SKPathOp.Union) ?? new SKPath(path);
    }

    /// <summary>The shape shrunk by <paramref name="amount"/> on every side; thin parts may vanish.</summary>
    public static SKPath Inset(SKPath path, float amount)
    {
        if (amount <= 0f) return new SKPath(path);
        using var band = StrokeOutline(path, amount * 2f);
        return Op(path, band, SKPathOp.Difference) ?? new SKPath(path);
    }

    /// <summary>
    /// The die-cut line around a shape: grown by <paramref name="margin"/>, with gaps and notches narrower than about
    /// 2 × <paramref name="bridge"/> filled, so scattered parts become one smooth piece. Enclosed holes smaller than
    /// <paramref name="smallestHole"/> (in squared unit lengths) are filled too; a big one, like a donut's, stays open.
    /// </summary>
    public static SKPath DieCut(SKPath path, float margin, float bridge, float smallestHole = 0.01f) =>
        DieCutter.Cut(path, margin, bridge, smallestHole);

    /// <summary>The area a round-capped, round-joined pen of the given width covers along the path.</summary>
    public static SKPath StrokeOutline(SKPath path, float width)
    {
        using var pen = new SKPaint
        {
            Style = SKPaintStyle.Stroke, StrokeWidth = width,
            StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round, IsAntialias = true,
        };
        using var big = Transformed(path, SKMatrix.CreateScale(OpScale, OpScale));
        pen.StrokeWidth = width * OpScale;
        using var outline = new SKPath();
        pen.GetFillPath(big, outline, 2f);
        using var simple = outline.Simplify() ?? new SKPath(outline);
        return Transformed(simple, SKMatrix.CreateScale(1f / OpScale, 1f / OpScale));
    }

    // Skia's path operations lose precision on shapes as small as the unit box, so they run on a blown-up copy.
    private const float OpScale = 1024f;

    private static SKPath? Op(SKPath a, SKPath b, SKPathOp op)
    {
        var up = SKMatrix.CreateScale(OpScale, OpScale);
        using var bigA = Transformed(a, up);
        using var bigB = Transformed(b, up);
        using var result = bigA.Op(bigB, op);
        return result == null ? null : Transformed(result, SKMatrix.CreateScale(1f / OpScale, 1f / OpScale));
    }

    /// <summary>A closed polygon whose corners are rounded off with the given radius (clamped to fit each edge).</summary>
    public static SKPath RoundedPolygon(IReadOnlyList<SKPoint> points, float radius)
    {
        var path = new SKPath();
        int n = points.Count;
        for (int i = 0; i < n; i++)
        {
            var prev = points[(i + n - 1) % n];
            var cur = points[i];
            var next = points[(i + 1) % n];
            float r = MathF.Min(radius, MathF.Min(Dist(prev, cur), Dist(cur, next)) * 0.45f);
            var a = Toward(cur, prev, r);
            var b = Toward(cur, next, r);
            if (i == 0) path.MoveTo(a); else path.LineTo(a);
            path.QuadTo(cur, b);
        }
        path.Close();
        return path;
    }

    // ---- basic shapes ------------------------------------------------------------------------------------------

    public static SKPath Circle()
    {
        var p = new SKPath();
        p.AddCircle(0.5f, 0.5f, 0.5f);
        return p;
    }

    public static SKPath Ellipse(float cx, float cy, float rx, float ry, float degrees = 0f)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        if (degrees != 0f) p.Transform(SKMatrix.CreateRotationDegrees(degrees, cx, cy));
        return p;
    }

    /// <summary>A ring whose hole has <paramref name="innerRatio"/> of the outer radius.</summary>
    public static SKPath Ring(float innerRatio = 0.6f)
    {
        var p = new SKPath { FillType = SKPathFillType.EvenOdd };
        p.AddCircle(0.5f, 0.5f, 0.5f);
        p.AddCircle(0.5f, 0.5f, 0.5f * Math.Clamp(innerRatio, 0f, 0.99f));
        return p;
    }

    /// <summary>The unit square with corners of the given radius (in unit-box lengths).</summary>
    public static SKPath RoundedRect(float cornerRadius = 0.2f)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(0, 0, 1, 1), cornerRadius, cornerRadius);
        return p;
    }

    /// <summary>A capsule (a pill) from (x0, y0) to (x1, y1) of the given thickness.</summary>
    public static SKPath Capsule(float x0, float y0, float x1, float y1, float thickness)
    {
        using var line = new SKPath();
        line.MoveTo(x0, y0);
        line.LineTo(x1, y1);
        return StrokeOutline(line, thickness);
    }

    /// <summary>An arc of the circle around (cx, cy), drawn with a round-capped pen (smiles, rainbow bands).</summary>
    public static SKPath ArcStroke(float cx, float cy, float radius, float startDegrees, float sweepDegrees, float thickness)
    {
        using var arc = new SKPath();
        arc.AddArc(new SKRect(cx - radius, cy - radius, cx + radius, cy + radius), startDegrees, sweepDegrees);
        return StrokeOutline(arc, thickness);
    }

    /// <summary>A star with <paramref name="points"/> tips, the inner corners at <paramref name="innerRatio"/> of the tip radius, first tip up.</summary>
    public static SKPath Star(int points = 5, float innerRatio = 0.5f, float roundness = 0.04f)
    {
        if (points < 3) throw new ArgumentOutOfRangeException(nameof(points), $"A star needs at least 3 points, not {points}.");
        var corners = new List<SKPoint>(points * 2);
        for (int i = 0; i < points * 2; i++)
        {
            float angle = -MathF.PI / 2 + i * MathF.PI / points;
            float r = (i % 2 == 0 ? 0.5f : 0.5f * innerRatio);
            corners.Add(new SKPoint(0.5f + r * MathF.Cos(angle), 0.5f + r * MathF.Sin(angle)));
        }
        return RoundedPolygon(corners, roundness);
    }

    /// <summary>A four-pointed twinkle with concave sides, the sparkle of the rare stickers.</summary>
    public static SKPath Sparkle()
    {
        var p = new SKPath();
        p.MoveTo(0.5f, 0f);
        p.QuadTo(0.56f, 0.44f, 1f, 0.5f);
        p.QuadTo(0.56f, 0.56f, 0.5f, 1f);
        p.QuadTo(0.44f, 0.56f, 0f, 0.5f);
        p.QuadTo(0.44f, 0.44f, 0.5f, 0f);
        p.Close();
        return p;
    }

    public static SKPath Heart()
    {
        var p = new SKPath();
        p.MoveTo(0.5f, 0.97f);
        p.CubicTo(0.30f, 0.80f, 0.0f, 0.60f, 0.0f, 0.32f);
        p.CubicTo(0.0f, 0.13f, 0.13f, 0.03f, 0.27f, 0.03f);
        p.CubicTo(0.39f, 0.03f, 0.47f, 0.11f, 0.5f, 0.20f);
        p.CubicTo(0.53f, 0.11f, 0.61f, 0.03f, 0.73f, 0.03f);
        p.CubicTo(0.87f, 0.03f, 1.0f, 0.13f, 1.0f, 0.32f);
        p.CubicTo(1.0f, 0.60f, 0.70f, 0.80f, 0.5f, 0.97f);
        p.Close();
        return p;
    }

    public static SKPath Bolt() => RoundedPolygon(new SKPoint[]
    {
        new(0.40f, 0.00f), new(0.80f, 0.00f), new(0.58f, 0.38f), new(0.84f, 0.38f),
        new(0.28f, 1.00f), new(0.42f, 0.57f), new(0.16f, 0.57f),
    }, 0.035f);

    /// <summary>Oval petals around the centre, leaving the middle free for the flower's heart.</summary>
    public static SKPath Flower(int petals = 6, float petalWidth = 0.3f)
    {
        var parts = new List<SKPath>();
        for (int i = 0; i < petals; i++)
        {
            float deg = -90f + i * 360f / petals;
            float rad = deg * MathF.PI / 180f;
            parts.Add(Ellipse(0.5f + 0.27f * MathF.Cos(rad), 0.5f + 0.27f * MathF.Sin(rad), 0.23f, petalWidth / 2f, deg));
        }
        var u = Union(parts);
        foreach (var p in parts) p.Dispose();
        return u;
    }

    public static SKPath Crown()
    {
        using var body = RoundedPolygon(new SKPoint[]
        {
            new(0.06f, 0.30f), new(0.30f, 0.52f), new(0.50f, 0.16f), new(0.70f, 0.52f), new(0.94f, 0.30f),
            new(0.86f, 0.88f), new(0.14f, 0.88f),
        }, 0.03f);
        using var a = Ellipse(0.07f, 0.25f, 0.065f, 0.065f);
        using var b = Ellipse(0.50f, 0.09f, 0.075f, 0.075f);
        using var c = Ellipse(0.93f, 0.25f, 0.065f, 0.065f);
        return Union(body, a, b, c);
    }

    /// <summary>A cut gem: flat table on top, a wide girdle, a point at the bottom.</summary>
    public static SKPath Diamond() => RoundedPolygon(DiamondOutline, 0.025f);

    private static readonly SKPoint[] DiamondOutline =
        { new(0.24f, 0.08f), new(0.76f, 0.08f), new(0.99f, 0.36f), new(0.5f, 0.96f), new(0.01f, 0.36f) };

    /// <summary>The gem's eight facets (five in the crown, three in the pavilion), left to right, top row first.</summary>
    public static IReadOnlyList<SKPath> DiamondFacets()
    {
        SKPoint t0 = new(0.24f, 0.08f), tm = new(0.5f, 0.08f), t1 = new(0.76f, 0.08f);
        SKPoint g0 = new(0.01f, 0.36f), ga = new(0.34f, 0.36f), gb = new(0.66f, 0.36f), g1 = new(0.99f, 0.36f);
        SKPoint tip = new(0.5f, 0.96f);
        SKPoint[][] facets =
        {
            new[] { g0, t0, ga }, new[] { t0, tm, ga }, new[] { tm, gb, ga }, new[] { tm, t1, gb }, new[] { t1, g1, gb },
            new[] { g0, ga, tip }, new[] { ga, gb, tip }, new[] { gb, g1, tip },
        };
        return facets.Select(f => RoundedPolygon(f, 0.015f)).ToArray();
    }

    public static SKPath Cloud()
    {
        using var a = Ellipse(0.27f, 0.62f, 0.22f, 0.20f);
        using var b = Ellipse(0.50f, 0.42f, 0.27f, 0.27f);
        using var c = Ellipse(0.75f, 0.58f, 0.21f, 0.22f);
        using var d = new SKPath();
        d.AddRoundRect(new SKRect(0.06f, 0.56f, 0.95f, 0.82f), 0.13f, 0.13f);
        return Union(a, b, c, d);
    }

    public static SKPath Drop()
    {
        var p = new SKPath();
        p.MoveTo(0.5f, 0f);
        p.CubicTo(0.62f, 0.22f, 0.86f, 0.42f, 0.86f, 0.64f);
        p.CubicTo(0.86f, 0.84f, 0.70f, 1f, 0.5f, 1f);
        p.CubicTo(0.30f, 1f, 0.14f, 0.84f, 0.14f, 0.64f);
        p.CubicTo(0.14f, 0.42f, 0.38f, 0.22f, 0.5f, 0f);
        p.Close();
        return p;
    }

    /// <summary>A crescent opening to the upper right; <paramref name="thickness"/> moves the bite (0..1).</summary>
    public static SKPath Moon(float thickness = 0.5f)
    {
        using var full = Ellipse(0.5f, 0.5f, 0.5f, 0.5f);
        float shift = 0.1f + 0.25f * (1f - Math.Clamp(thickness, 0f, 1f));
        using var bite = Ellipse(0.5f + shift, 0.5f - shift * 0.75f, 0.42f, 0.42f);
        return Subtract(full, bite);
    }

    public static SKPath Ghost()
    {
        var p = new SKPath();
        p.MoveTo(0.12f, 0.45f);
        p.CubicTo(0.12f, 0.18f, 0.30f, 0.02f, 0.5f, 0.02f);
        p.CubicTo(0.70f, 0.02f, 0.88f, 0.18f, 0.88f, 0.45f);
        p.LineTo(0.88f, 0.86f);
        // a wavy hem of four round scallops, right to left
        float[] xs = { 0.88f, 0.69f, 0.50f, 0.31f, 0.12f };
        for (int i = 0; i < 4; i++)
            p.CubicTo(xs[i] - 0.01f, 1.0f, xs[i + 1] + 0.01f, 1.0f, xs[i + 1], 0.86f);
        p.Close();
        return p;
    }

    /// <summary>The toadstool's cap (upper part of the unit box).</summary>
    public static SKPath MushroomCap()
    {
        var p = new SKPath();
        p.MoveTo(0.04f, 0.56f);
        p.CubicTo(0.02f, 0.26f, 0.24f, 0.04f, 0.5f, 0.04f);
        p.CubicTo(0.76f, 0.04f, 0.98f, 0.26f, 0.96f, 0.56f);
        p.CubicTo(0.95f, 0.66f, 0.80f, 0.64f, 0.5f, 0.64f);
        p.CubicTo(0.20f, 0.64f, 0.05f, 0.66f, 0.04f, 0.56f);
        p.Close();
        return p;
    }

    /// <summary>The toadstool's stem, meant to sit under <see cref="MushroomCap"/> in the same box.</summary>
    public static SKPath MushroomStem()
    {
        var p = new SKPath();
        p.MoveTo(0.36f, 0.60f);
        p.LineTo(0.64f, 0.60f);
        p.CubicTo(0.66f, 0.74f, 0.70f, 0.86f, 0.70f, 0.90f);
        p.CubicTo(0.70f, 0.97f, 0.60f, 0.98f, 0.5f, 0.98f);
        p.CubicTo(0.40f, 0.98f, 0.30f, 0.97f, 0.30f, 0.90f);
        p.CubicTo(0.30f, 0.86f, 0.34f, 0.74f, 0.36f, 0.60f);
        p.Close();
        return p;
    }

    /// <summary>A round cat face with two pointed ears.</summary>
    public static SKPath CatHead()
    {
        using var face = Ellipse(0.5f, 0.60f, 0.44f, 0.36f);
        using var left = RoundedPolygon(new SKPoint[] { new(0.08f, 0.55f), new(0.14f, 0.06f), new(0.46f, 0.30f) }, 0.05f);
        using var right = RoundedPolygon(new SKPoint[] { new(0.92f, 0.55f), new(0.86f, 0.06f), new(0.54f, 0.30f) }, 0.05f);
        return Union(face, left, right);
    }

    /// <summary>The pink insides of both cat ears, to match <see cref="CatHead"/>.</summary>
    public static SKPath CatInnerEars()
    {
        using var left = RoundedPolygon(new SKPoint[] { new(0.17f, 0.38f), new(0.19f, 0.15f), new(0.35f, 0.29f) }, 0.03f);
        using var right = RoundedPolygon(new SKPoint[] { new(0.83f, 0.38f), new(0.81f, 0.15f), new(0.65f, 0.29f) }, 0.03f);
        return Union(left, right);
    }

    /// <summary>A round dough ring with its hole; <see cref="Ring"/> with the donut's proportions.</summary>
    public static SKPath DonutRing() => Ring(0.34f);

    /// <summary>The icing of a donut: a wavy ring with drips, a little inside <see cref="DonutRing"/>.</summary>
    public static SKPath DonutIcing()
    {
        var p = new SKPath { FillType = SKPathFillType.EvenOdd };
        AddWavyLoop(p, 0.5f, 0.5f, r: a => 0.405f + 0.022f * MathF.Sin(7 * a + 0.6f) + Drip(a), steps: 240);
        AddWavyLoop(p, 0.5f, 0.5f, r: a => 0.215f + 0.012f * MathF.Sin(5 * a), steps: 160);
        return p.Simplify() ?? p;

        static float Drip(float a)
        {
            // three rounded drips hanging from the icing's rim
            float d = 0f;
            foreach (var c in new[] { 1.2f, 2.3f, 4.0f, 5.4f })
            {
                float x = WrapAngle(a - c) / 0.16f;
                d += 0.045f * MathF.Exp(-x * x * 2f);
            }
            return d;
        }
    }

    /// <summary>A unicorn's head and neck in profile, facing right, with one ear (no horn, no mane).</summary>
    public static SKPath UnicornHead()
    {
        using var head = new SKPath();
        head.MoveTo(0.40f, 0.22f);
        head.CubicTo(0.56f, 0.20f, 0.70f, 0.38f, 0.84f, 0.56f);   // forehead and nose bridge
        head.CubicTo(0.93f, 0.67f, 0.92f, 0.81f, 0.80f, 0.82f);   // round nose tip
        head.CubicTo(0.72f, 0.83f, 0.67f, 0.78f, 0.61f, 0.74f);   // chin
        head.CubicTo(0.54f, 0.70f, 0.52f, 0.82f, 0.52f, 0.97f);   // jaw into the throat
        head.LineTo(0.22f, 0.97f);
        head.CubicTo(0.19f, 0.72f, 0.22f, 0.42f, 0.31f, 0.28f);   // back of the neck
        head.CubicTo(0.34f, 0.24f, 0.37f, 0.225f, 0.40f, 0.22f);
        head.Close();
        using var ear = RoundedPolygon(new SKPoint[] { new(0.39f, 0.27f), new(0.43f, 0.04f), new(0.52f, 0.25f) }, 0.03f);
        return Union(head, ear);
    }

    /// <summary>The unicorn's spiral horn, rising forward from its forehead.</summary>
    public static SKPath UnicornHorn() => RoundedPolygon(new SKPoint[] { new(0.55f, 0.26f), new(0.76f, 0.02f), new(0.65f, 0.32f) }, 0.02f);

    /// <summary>The unicorn's curly mane, falling down the back of its neck.</summary>
    public static SKPath UnicornMane()
    {
        using var spine = new SKPath();
        spine.MoveTo(0.36f, 0.21f);
        spine.CubicTo(0.28f, 0.22f, 0.20f, 0.40f, 0.18f, 0.62f);
        spine.CubicTo(0.17f, 0.76f, 0.17f, 0.86f, 0.19f, 0.96f);
        var locks = new List<SKPath> { StrokeOutline(spine, 0.1f) };
        foreach (var (x, y, r) in new[] { (0.37f, 0.19f, 0.05f), (0.30f, 0.25f, 0.07f), (0.22f, 0.38f, 0.085f), (0.15f, 0.54f, 0.09f), (0.12f, 0.71f, 0.085f), (0.11f, 0.86f, 0.075f), (0.15f, 0.96f, 0.045f) })
            locks.Add(Ellipse(x, y, r, r));
        var u = Union(locks);
        foreach (var p in locks) p.Dispose();
        return u;
    }

    // ---- small helpers -----------------------------------------------------------------------------------------

    private static void AddWavyLoop(SKPath p, float cx, float cy, Func<float, float> r, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            float a = i * MathF.Tau / steps;
            float rr = r(a);
            var pt = new SKPoint(cx + rr * MathF.Cos(a), cy + rr * MathF.Sin(a));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
    }

    private static float WrapAngle(float a)
    {
        a %= MathF.Tau;
        if (a > MathF.PI) a -= MathF.Tau;
        if (a < -MathF.PI) a += MathF.Tau;
        return a;
    }

    private static SKPath Appended(SKPath a, SKPath b)
    {
        var p = new SKPath(a);
        p.AddPath(b);
        return p;
    }

    private static float Dist(SKPoint a, SKPoint b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));

    private static SKPoint Toward(SKPoint from, SKPoint to, float d)
    {
        float len = Dist(from, to);
        return len <= 0f ? from : new SKPoint(from.X + (to.X - from.X) * d / len, from.Y + (to.Y - from.Y) * d / len);
    }
}
