using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Rendering;
using SkiaSharp;

namespace Dapplewick.Game.Common;

/// <summary>
/// The game's icons, beside its colours (<see cref="Theme"/>): the glyphs of its buttons (check, cross, lock, arrow, undo, redo, gear, play, video), the hand of the
/// hints and the cursor, and each painting tool's picture. Drawn anti-aliased on a transparent background, in white by
/// default so an image's colour tints them; each call draws a new texture, so make them once and share the sprites.
/// </summary>
public static class GameIcons
{
    private static readonly Color HandOutline = new(0.22f, 0.16f, 0.14f, 1f);

    /// <summary>The picture of a painting tool, for its button and the tool menu button.</summary>
    public static Sprite Of(PaintingTool tool, int size = 128, Color? color = null) => tool.Tool switch
    {
        Tool.Marker => Marker(size, color),
        Tool.Roller => Roller(size, color),
        Tool.Spray => Spray(size, color),
        _ => throw new ArgumentOutOfRangeException(nameof(tool), $"There is no icon for the {tool} (tool {(int)tool.Tool}); each painting tool needs one here."),
    };

    public static Sprite Check(int size = 128, Color? color = null) =>
        SpriteMaker.DrawInUnitSquare(size, size, "check", color, (c, p) =>
        {
            SpriteMaker.Stroke(p, 0.13f);
            using var path = new SKPath();
            path.MoveTo(0.2f, 0.52f);
            path.LineTo(0.42f, 0.72f);
            path.LineTo(0.8f, 0.3f);
            c.DrawPath(path, p);
        });

    /// <summary>An X, for close and decline buttons.</summary>
    public static Sprite Cross(int size = 128, Color? color = null) =>
        SpriteMaker.DrawInUnitSquare(size, size, "cross", color, (c, p) =>
        {
            SpriteMaker.Stroke(p, 0.13f);
            c.DrawLine(0.25f, 0.25f, 0.75f, 0.75f, p);
            c.DrawLine(0.75f, 0.25f, 0.25f, 0.75f, p);
        });

    /// <summary>A padlock with a keyhole, for locked tools.</summary>
    public static Sprite Lock(int size = 128, Color? color = null) =>
        SpriteMaker.DrawInUnitSquare(size, size, "lock", color, (c, p) =>
        {
            c.DrawRoundRect(new SKRect(0.2f, 0.44f, 0.8f, 0.9f), 0.08f, 0.08f, p);
            using (var shackle = new SKPaint { IsAntialias = true, Color = p.Color })
            {
                SpriteMaker.Stroke(shackle, 0.09f);
                using var path = new SKPath();
                path.MoveTo(0.32f, 0.47f);
                path.LineTo(0.32f, 0.32f);
                path.ArcTo(new SKRect(0.32f, 0.14f, 0.68f, 0.5f), 180f, 180f, false);
                path.LineTo(0.68f, 0.47f);
                c.DrawPath(path, shackle);
            }
            using var hole = SpriteMaker.Cutter();
            c.DrawCircle(0.5f, 0.62f, 0.06f, hole);
            c.DrawRect(new SKRect(0.47f, 0.62f, 0.53f, 0.78f), hole);
        });

    public static Sprite ArrowRight(int size = 128, Color? color = null) =>
        SpriteMaker.DrawInUnitSquare(size, size, "arrow", color, (c, p) =>
        {
            using var head = new SKPath();
            head.MoveTo(0.52f, 0.2f);
            head.LineTo(0.88f, 0.5f);
            head.LineTo(0.52f, 0.8f);
            head.Close();
            c.DrawPath(head, p);
            SpriteMaker.Stroke(p, 0.13f);
            p.StrokeCap = SKStrokeCap.Round;
            c.DrawLine(0.14f, 0.5f, 0.6f, 0.5f, p);
        });

    /// <summary>A curled arrow turning back to the left.</summary>
    public static Sprite Undo(int size = 128, Color? color = null) =>
        SpriteMaker.DrawInUnitSquare(size, size, "undo", color, CurledArrow);

    /// <summary>The undo arrow turned the other way: a curled arrow going on to the right.</summary>
    public static Sprite Redo(int size = 128, Color? color = null) =>
        SpriteMaker.DrawInUnitSquare(size, size, "redo", color, (c, p) =>
        {
            c.Scale(-1f, 1f, 0.5f, 0.5f);
            CurledArrow(c, p);
        });

    private static void CurledArrow(SKCanvas c, SKPaint p)
    {
        using var head = new SKPath();
        head.MoveTo(0.1f, 0.36f);
        head.LineTo(0.36f, 0.14f);
        head.LineTo(0.36f, 0.58f);
        head.Close();
        c.DrawPath(head, p);
        SpriteMaker.Stroke(p, 0.11f);
        using var curl = new SKPath();
        curl.MoveTo(0.3f, 0.36f);
        curl.LineTo(0.58f, 0.36f);
        curl.ArcTo(new SKRect(0.38f, 0.36f, 0.84f, 0.82f), -90f, 180f, false);
        curl.LineTo(0.34f, 0.82f);
        c.DrawPath(curl, p);
    }

    /// <summary>A hand pointing up with its index finger: the tutorial cursor. Filled light with a dark outline so it reads on any background.</summary>
    public static Sprite Hand(int size = 128, Color? fill = null, Color? outline = null) =>
        SpriteMaker.Render(size, size, "hand", canvas =>
        {
            canvas.Scale(size);
            using var hand = new SKPath();
            void Add(SKRect r, float radius, float turn = 0f)
            {
                using var part = new SKPath();
                part.AddRoundRect(r, radius, radius);
                if (turn != 0f) part.Transform(SKMatrix.CreateRotationDegrees(turn, r.MidX, r.MidY));
                using var joined = hand.Op(part, SKPathOp.Union);
                if (joined != null) { hand.Reset(); hand.AddPath(joined); }
            }
            Add(new SKRect(0.36f, 0.07f, 0.52f, 0.62f), 0.08f);  // index finger
            Add(new SKRect(0.5f, 0.36f, 0.64f, 0.66f), 0.07f);   // middle
            Add(new SKRect(0.62f, 0.41f, 0.75f, 0.68f), 0.065f); // ring
            Add(new SKRect(0.72f, 0.47f, 0.84f, 0.7f), 0.06f);   // little finger
            Add(new SKRect(0.36f, 0.5f, 0.84f, 0.93f), 0.15f);   // palm
            Add(new SKRect(0.17f, 0.47f, 0.35f, 0.75f), 0.09f, -32f); // thumb
            using var body = SpriteMaker.Fill(fill);
            canvas.DrawPath(hand, body);
            using var line = SpriteMaker.Fill(outline ?? HandOutline);
            SpriteMaker.Stroke(line, 0.035f);
            canvas.DrawPath(hand, line);
        });

    /// <summary>A felt-tip marker, slanted.</summary>
    public static Sprite Marker(int size = 128, Color? color = null) =>
        SpriteMaker.DrawInUnitSquare(size, size, "marker", color, (c, p) =>
        {
            c.RotateDegrees(40f, 0.5f, 0.5f);
            c.DrawRoundRect(new SKRect(0.39f, 0.08f, 0.61f, 0.66f), 0.06f, 0.06f, p);
            using var tip = new SKPath();
            tip.MoveTo(0.41f, 0.7f);
            tip.LineTo(0.59f, 0.7f);
            tip.LineTo(0.53f, 0.9f);
            tip.LineTo(0.47f, 0.9f);
            tip.Close();
            c.DrawPath(tip, p);
            using var cut = SpriteMaker.Cutter();
            c.DrawRect(new SKRect(0.36f, 0.24f, 0.64f, 0.27f), cut); // where the cap meets the barrel
        });

    /// <summary>A paint roller on its handle.</summary>
    public static Sprite Roller(int size = 128, Color? color = null) =>
        SpriteMaker.DrawInUnitSquare(size, size, "roller", color, (c, p) =>
        {
            c.DrawRoundRect(new SKRect(0.12f, 0.1f, 0.74f, 0.36f), 0.07f, 0.07f, p);
            c.DrawRoundRect(new SKRect(0.44f, 0.6f, 0.58f, 0.92f), 0.05f, 0.05f, p);
            using var arm = new SKPaint { IsAntialias = true, Color = p.Color };
            SpriteMaker.Stroke(arm, 0.055f);
            using var path = new SKPath();
            path.MoveTo(0.74f, 0.23f);
            path.LineTo(0.86f, 0.23f);
            path.LineTo(0.86f, 0.47f);
            path.LineTo(0.51f, 0.5f);
            path.LineTo(0.51f, 0.62f);
            c.DrawPath(path, arm);
        });

    /// <summary>A spray can with a puff of mist.</summary>
    public static Sprite Spray(int size = 128, Color? color = null) =>
        SpriteMaker.DrawInUnitSquare(size, size, "spray", color, (c, p) =>
        {
            c.DrawRoundRect(new SKRect(0.34f, 0.34f, 0.72f, 0.92f), 0.07f, 0.07f, p);
            c.DrawRoundRect(new SKRect(0.4f, 0.22f, 0.66f, 0.36f), 0.03f, 0.03f, p);
            c.DrawRect(new SKRect(0.46f, 0.13f, 0.58f, 0.23f), p);
            c.DrawCircle(0.27f, 0.14f, 0.035f, p);
            c.DrawCircle(0.16f, 0.08f, 0.03f, p);
            c.DrawCircle(0.15f, 0.2f, 0.03f, p);
            c.DrawCircle(0.06f, 0.14f, 0.025f, p);
            using var cut = SpriteMaker.Cutter();
            c.DrawRect(new SKRect(0.34f, 0.52f, 0.72f, 0.56f), cut); // the label band
        });

    /// <summary>A cog, for the settings button.</summary>
    public static Sprite Gear(int size = 128, int teeth = 8, Color? color = null) =>
        SpriteMaker.DrawInUnitSquare(size, size, "gear", color, (c, p) =>
        {
            using var path = new SKPath();
            int n = Math.Max(3, teeth);
            for (int i = 0; i < n * 4; i++)
            {
                // Each tooth: two points out, two points in.
                float a = i * MathF.PI * 2f / (n * 4);
                float r = (i % 4) is 0 or 1 ? 0.46f : 0.35f;
                float x = 0.5f + r * MathF.Cos(a), y = 0.5f + r * MathF.Sin(a);
                if (i == 0) path.MoveTo(x, y); else path.LineTo(x, y);
            }
            path.Close();
            p.StrokeJoin = SKStrokeJoin.Round;
            c.DrawPath(path, p);
            using var hole = SpriteMaker.Cutter();
            c.DrawCircle(0.5f, 0.5f, 0.14f, hole);
        });

    /// <summary>A play triangle with rounded corners, for watch-a-video buttons.</summary>
    public static Sprite Play(int size = 128, Color? color = null) =>
        SpriteMaker.DrawInUnitSquare(size, size, "play", color, (c, p) =>
        {
            using var path = new SKPath();
            path.MoveTo(0.32f, 0.2f);
            path.LineTo(0.8f, 0.5f);
            path.LineTo(0.32f, 0.8f);
            path.Close();
            p.Style = SKPaintStyle.StrokeAndFill;
            p.StrokeWidth = 0.08f;
            p.StrokeJoin = SKStrokeJoin.Round;
            c.DrawPath(path, p);
        });

    /// <summary>A video: a rounded screen with a play triangle cut out of it (what watching a video earns).</summary>
    public static Sprite Video(int size = 128, Color? color = null) =>
        SpriteMaker.DrawInUnitSquare(size, size, "video", color, (c, p) =>
        {
            c.DrawRoundRect(new SKRect(0.08f, 0.2f, 0.92f, 0.8f), 0.14f, 0.14f, p);
            using var path = new SKPath();
            path.MoveTo(0.4f, 0.34f);
            path.LineTo(0.66f, 0.5f);
            path.LineTo(0.4f, 0.66f);
            path.Close();
            using var cut = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear };
            c.DrawPath(path, cut);
        });
}
