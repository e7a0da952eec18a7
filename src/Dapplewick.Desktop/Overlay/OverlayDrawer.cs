using System.Numerics;
using Dapplewick.Desktop.Rendering;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Raylib_cs;
using EngineColor = Dapplewick.Engine.Rendering.Color;

namespace Dapplewick.Desktop.Overlay;

/// <summary>
/// Draws the world's overlay over the 3D scene from the overlay's draw list: solid and rounded rectangles, ellipses,
/// sprites from CPU textures and texts in the rounded font, each turned about its pivot. The list is in screen
/// pixels from the bottom left; the window counts from the top left, so every y is flipped here.
/// </summary>
public sealed class OverlayDrawer : IDisposable
{
    private readonly SceneRenderer _scene;
    private readonly Task<FontBook.Prepared> _preparedFonts;
    private readonly GameLog _log;
    private readonly List<OverlayDrawItem> _items = new();
    private readonly FontBook _fonts = new();

    /// <param name="fonts">The fonts, laid out on another core (<see cref="FontBook.Prepare"/>).</param>
    public OverlayDrawer(SceneRenderer scene, Task<FontBook.Prepared> fonts, GameLog log)
    {
        _scene = scene;
        _preparedFonts = fonts;
        _log = log;
    }

    /// <summary>Items drawn in the last frame.</summary>

    /// <summary>Loads the fonts and makes them the world's text measurer, so layout matches what is drawn.</summary>
    public void Init(World world)
    {
        LoadFonts();
        Attach(world);
    }

    /// <summary>Loads the fonts (needs the window, not the world).</summary>
    public void LoadFonts() => _fonts.Load(_preparedFonts, _log);

    /// <summary>Makes the loaded fonts the world's text measurer.</summary>
    public void Attach(World world) => OverlayScreen.SetTextMeasurer(world, _fonts);

    public void Draw(World world, int width, int height)
    {
        OverlayScreen.BuildDrawList(world, _items);
        if (_items.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling(); // turned and flipped quads face either way
        foreach (var item in _items) DrawItem(item, height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawItem(in OverlayDrawItem item, float screenHeight)
    {
        var color = ToRaylib(item.Color);
        if (color.A == 0) return;
        bool turned = MathF.Abs(item.Rotation) > 1e-3f;
        if (turned)
        {
            // Turn about the pivot: counter-clockwise on screen is clockwise in the window's y-down frame.
            var pivot = new Vector2(item.Pivot.X, screenHeight - item.Pivot.Y);
            Rlgl.PushMatrix();
            Rlgl.Translatef(pivot.X, pivot.Y, 0);
            Rlgl.Rotatef(-item.Rotation, 0, 0, 1);
            Rlgl.Translatef(-pivot.X, -pivot.Y, 0);
        }

        var r = item.Rect;
        var box = new Rectangle(r.X, screenHeight - (r.Y + r.Height), r.Width, r.Height);
        switch (item.Kind)
        {
            case OverlayDrawKind.Rectangle:
                Raylib.DrawRectangleRec(box, color);
                break;
            case OverlayDrawKind.RoundedRectangle:
                float shorter = MathF.Max(1f, MathF.Min(box.Width, box.Height));
                float roundness = Math.Clamp(item.CornerRadius * 2f / shorter, 0f, 1f);
                Raylib.DrawRectangleRounded(box, roundness, Segments(item.CornerRadius), color);
                break;
            case OverlayDrawKind.Ellipse:
                DrawEllipse(box, color);
                break;
            case OverlayDrawKind.Sprite when item.Texture != null:
                DrawSprite(item, box, color);
                break;
            case OverlayDrawKind.Text:
                for (int i = 0; i < item.LineCount; i++)
                {
                    var line = item.LineRect(i);
                    _fonts.DrawLine(item.LineText(i), new Vector2(line.X, screenHeight - (line.Y + line.Height)), item.FontSize, item.Bold, color);
                }
                break;
        }
        if (turned)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.PopMatrix();
        }
    }

    private static int Segments(float radius) => Math.Clamp((int)(radius / 2f), 6, 24);

    private static void DrawEllipse(Rectangle box, Raylib_cs.Color color)
    {
        var centre = new Vector2(box.X + box.Width / 2f, box.Y + box.Height / 2f);
        float rx = box.Width / 2f, ry = box.Height / 2f;
        int segments = Math.Clamp((int)(MathF.Max(rx, ry) / 2f), 16, 96);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            Rlgl.Vertex2f(centre.X, centre.Y);
            Rlgl.Vertex2f(centre.X + MathF.Cos(a1) * rx, centre.Y + MathF.Sin(a1) * ry);
            Rlgl.Vertex2f(centre.X + MathF.Cos(a0) * rx, centre.Y + MathF.Sin(a0) * ry);
        }
        Rlgl.End();
    }

    private void DrawSprite(in OverlayDrawItem item, Rectangle box, Raylib_cs.Color color)
    {
        var t = item.Texture!;
        var texture = _scene.Textures.GetTexture2D(t, _scene.Frame);
        // The texture's rows go bottom first (v up), raylib samples top down: ask for the region upside down.
        float u0 = item.UvMin.X, u1 = item.UvMax.X, v0 = item.UvMin.Y, v1 = item.UvMax.Y;
        var source = new Rectangle(
            MathF.Min(u0, u1) * t.Width, MathF.Min(v0, v1) * t.Height,
            MathF.Abs(u1 - u0) * t.Width * (u0 > u1 ? -1f : 1f),
            MathF.Abs(v1 - v0) * t.Height * (v0 > v1 ? 1f : -1f));
        Raylib.DrawTexturePro(texture, source, box, Vector2.Zero, 0f, color);
    }

    internal static Raylib_cs.Color ToRaylib(EngineColor c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose() => _fonts.Dispose();
}
