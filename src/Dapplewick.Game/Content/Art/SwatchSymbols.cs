/*
 * Turns a SwatchSymbol value into a white sprite of 64 by 64 pixels and keeps it for the rest of
 * the run. Of is the way in: the first request for a symbol runs Draw through SpriteMaker, and
 * later requests get the stored sprite. Jobs wraps the same call in one action per enum value, so
 * running those actions fills the cache that Of reads. Draw has the shapes in coordinates from 0
 * to 1, leaning on Polygon and Star for the regular outlines.
 */
using System.Collections.Concurrent;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Rendering;
using SkiaSharp;

namespace Dapplewick.Game.Content.Art;

/// <summary>
/// The symbols of the palette's swatches: bold, simple shapes that stay readable at the size of a thumbnail, drawn in
/// white so an image's colour tints them, once per run and shared.
/// </summary>
public static class SwatchSymbols
{
    /// <summary>Pixels on a side of a symbol's picture.</summary>
    public const int Size = 64;

    /// <summary>
    /// GetOrAdd may run its factory on several threads at once, but only one Lazy is stored and
    /// handed out, so a symbol is drawn once and other callers wait for it. A drawing that throws
    /// is remembered too: asking again rethrows the same exception.
    /// </summary>
    private static readonly ConcurrentDictionary<SwatchSymbol, Lazy<Sprite>> Drawn = new();

    /// <summary>The picture of <paramref name="symbol"/>.</summary>
    public static Sprite Of(SwatchSymbol symbol) =>
        Drawn.GetOrAdd(symbol, s => new Lazy<Sprite>(() => SpriteMaker.DrawInUnitSquare(Size, Size, $"symbol {s}", Color.White, (c, p) => Draw(s, c, p)))).Value;

    /// <summary>Every symbol's picture, one job each, for drawing ahead of the build.</summary>
    internal static IEnumerable<Action> Jobs() => Enum.GetValues<SwatchSymbol>().Select<SwatchSymbol, Action>(s => () => Of(s));

    /// <summary>Draws a symbol in the unit square (y down) with a white fill paint.</summary>
    private static void Draw(SwatchSymbol symbol, SKCanvas c, SKPaint p)
    {
        switch (symbol)
        {
            case SwatchSymbol.Dot: c.DrawCircle(0.5f, 0.5f, 0.26f, p); break;
            case SwatchSymbol.Square: c.DrawRoundRect(new SKRect(0.24f, 0.24f, 0.76f, 0.76f), 0.05f, 0.05f, p); break;
            // The centre sits below 0.5 because a triangle reaches further to its tip than to its
            // flat side: y runs from 0.56 - 0.36 = 0.20 to 0.56 + 0.18 = 0.74. TriangleDown
            // mirrors this, from 0.26 to 0.80.
            case SwatchSymbol.Triangle: Polygon(c, p, 3, 0.36f, -90f, 0.56f); break;
            case SwatchSymbol.TriangleDown: Polygon(c, p, 3, 0.36f, 90f, 0.44f); break;
            case SwatchSymbol.Diamond: Polygon(c, p, 4, 0.34f, -90f); break;
            // Centre 0.53 evens out the space above and below: the tip is at 0.21 and the flat
            // base at about 0.79.
            case SwatchSymbol.Pentagon: Polygon(c, p, 5, 0.32f, -90f, 0.53f); break;
            case SwatchSymbol.Hexagon: Polygon(c, p, 6, 0.31f, 0f); break;
            case SwatchSymbol.Star: Star(c, p, 5, 0.36f, 0.15f); break;
            case SwatchSymbol.Asterisk:
                SpriteMaker.Stroke(p, 0.1f);
                for (int i = 0; i < 3; i++)
                {
                    // Angles of 90, 150 and 210 degrees; each line runs 0.3 both ways from the
                    // centre, so three lines give six arms.
                    float a = MathF.PI * i / 3f + MathF.PI / 2f;
                    float dx = 0.3f * MathF.Cos(a), dy = 0.3f * MathF.Sin(a);
                    c.DrawLine(0.5f - dx, 0.5f - dy, 0.5f + dx, 0.5f + dy, p);
                }
                break;
            case SwatchSymbol.Heart:
            {
                // The game's heart, two thirds of the size, in the middle.
                using var path = SpriteMaker.HeartPath();
                c.Save();
                // The last call acts on the path first: its point (0.5, 0.49) moves to the origin,
                // is scaled by 0.68 and lands on (0.5, 0.5). Swapping these calls would shift the
                // heart off centre.
                c.Translate(0.5f, 0.5f);
                c.Scale(0.68f);
                c.Translate(-0.5f, -0.49f);
                c.DrawPath(path, p);
                c.Restore();
                break;
            }
            case SwatchSymbol.Plus:
                c.DrawRoundRect(new SKRect(0.41f, 0.2f, 0.59f, 0.8f), 0.04f, 0.04f, p);
                c.DrawRoundRect(new SKRect(0.2f, 0.41f, 0.8f, 0.59f), 0.04f, 0.04f, p);
                break;
            case SwatchSymbol.Cross:
                SpriteMaker.Stroke(p, 0.16f);
                c.DrawLine(0.28f, 0.28f, 0.72f, 0.72f, p);
                c.DrawLine(0.72f, 0.28f, 0.28f, 0.72f, p);
                break;
            case SwatchSymbol.Ring:
                SpriteMaker.Stroke(p, 0.11f);
                c.DrawCircle(0.5f, 0.5f, 0.24f, p);
                break;
            case SwatchSymbol.Moon:
            {
                using var disc = new SKPath();
                disc.AddCircle(0.5f, 0.5f, 0.3f);
                using var bite = new SKPath();
                bite.AddCircle(0.64f, 0.4f, 0.25f);
                // The bite's centre lies up and to the right of the disc's, which leaves a
                // crescent thickest at the lower left. Op gives null when Skia can't work out the
                // difference, and the picture then stays blank.
                using var moon = disc.Op(bite, SKPathOp.Difference);
                if (moon != null) c.DrawPath(moon, p);
                break;
            }
            case SwatchSymbol.Drop:
            {
                using var path = new SKPath();
                path.MoveTo(0.5f, 0.16f);
                path.CubicTo(0.58f, 0.32f, 0.74f, 0.46f, 0.74f, 0.6f);
                path.CubicTo(0.74f, 0.74f, 0.63f, 0.84f, 0.5f, 0.84f);
                path.CubicTo(0.37f, 0.84f, 0.26f, 0.74f, 0.26f, 0.6f);
                path.CubicTo(0.26f, 0.46f, 0.42f, 0.32f, 0.5f, 0.16f);
                path.Close();
                c.DrawPath(path, p);
                break;
            }
            case SwatchSymbol.Bolt:
            {
                using var path = new SKPath();
                path.MoveTo(0.58f, 0.14f);
                path.LineTo(0.26f, 0.56f);
                path.LineTo(0.48f, 0.56f);
                path.LineTo(0.4f, 0.86f);
                path.LineTo(0.74f, 0.42f);
                path.LineTo(0.52f, 0.42f);
                path.Close();
                c.DrawPath(path, p);
                break;
            }
            case SwatchSymbol.Flower:
                for (int i = 0; i < 4; i++)
                {
                    // Petals at 0, 90, 180 and 270 degrees. Neighbouring centres are about 0.21
                    // apart, less than two radii (0.28), so the petals join up.
                    float a = MathF.PI / 2f * i;
                    c.DrawCircle(0.5f + 0.15f * MathF.Cos(a), 0.5f + 0.15f * MathF.Sin(a), 0.14f, p);
                }
                break;
            case SwatchSymbol.Chevron:
            {
                SpriteMaker.Stroke(p, 0.13f);
                // Left open on purpose: closing the path would add a stroke along the bottom and
                // make it a triangle.
                using var path = new SKPath();
                path.MoveTo(0.24f, 0.64f);
                path.LineTo(0.5f, 0.36f);
                path.LineTo(0.76f, 0.64f);
                c.DrawPath(path, p);
                break;
            }
            case SwatchSymbol.HalfDisc:
            {
                using var path = new SKPath();
                // The arc starts at the left (180 degrees) and sweeps clockwise over the top to
                // the right; Close then adds the flat edge at y = 0.56, the middle of the
                // rectangle.
                path.AddArc(new SKRect(0.2f, 0.26f, 0.8f, 0.86f), 180f, 180f);
                path.Close();
                c.DrawPath(path, p);
                break;
            }
            case SwatchSymbol.Wave:
            {
                SpriteMaker.Stroke(p, 0.11f);
                using var path = new SKPath();
                path.MoveTo(0.18f, 0.5f);
                path.CubicTo(0.3f, 0.3f, 0.4f, 0.3f, 0.5f, 0.5f);
                // The first control point continues the line from (0.4, 0.3) through (0.5, 0.5),
                // so the crest runs into the trough without a kink.
                path.CubicTo(0.6f, 0.7f, 0.7f, 0.7f, 0.82f, 0.5f);
                c.DrawPath(path, p);
                break;
            }
            case SwatchSymbol.Leaf:
            {
                using var path = new SKPath();
                path.MoveTo(0.24f, 0.76f);
                path.CubicTo(0.22f, 0.4f, 0.44f, 0.22f, 0.78f, 0.22f);
                path.CubicTo(0.78f, 0.56f, 0.6f, 0.78f, 0.24f, 0.76f);
                path.Close();
                c.DrawPath(path, p);
                break;
            }
            default:
                // A new enum value needs a case above; until then both Of and its action from Jobs
                // end here.
                throw new ArgumentOutOfRangeException(nameof(symbol), $"The swatch symbol {symbol} has no drawing; draw it here.");
        }
    }

    /// <summary>
    /// Fills a regular polygon whose corners lie on a circle of the given radius. With y down, -90
    /// degrees is the top and growing angles go clockwise: the triangle's corners come at -90, 30
    /// and 150 degrees. centreY shifts shapes whose top and bottom reach differ.
    /// </summary>
    private static void Polygon(SKCanvas c, SKPaint p, int corners, float radius, float firstDegrees, float centreY = 0.5f)
    {
        using var path = new SKPath();
        for (int i = 0; i < corners; i++)
        {
            float a = (firstDegrees + 360f * i / corners) * MathF.PI / 180f;
            float x = 0.5f + radius * MathF.Cos(a), y = centreY + radius * MathF.Sin(a);
            if (i == 0) path.MoveTo(x, y); else path.LineTo(x, y);
        }
        path.Close();
        c.DrawPath(path, p);
    }

    /// <summary>
    /// Walks twice as many corners as there are points, alternating the outer and inner radius from
    /// the top. With 5 points the step is 36 degrees: corner 0 is a tip at (0.5, 0.17), corner 1 a
    /// notch at -54 degrees.
    /// </summary>
    private static void Star(SKCanvas c, SKPaint p, int points, float outer, float inner)
    {
        using var path = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            float x = 0.5f + r * MathF.Cos(a), y = 0.53f + r * MathF.Sin(a);
            if (i == 0) path.MoveTo(x, y); else path.LineTo(x, y);
        }
        path.Close();
        c.DrawPath(path, p);
    }
}
