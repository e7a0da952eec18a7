using System.Numerics;
using Dapplewick.Engine.Overlay;

namespace Dapplewick.Tests.Engine.Overlay;

public class OverlayLayoutTests
{
    private static void Near(ScreenRect expected, ScreenRect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    [Theory]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(1080, 960, 0f, 1f)]       // follows the width only
    [InlineData(1080, 960, 1f, 0.5f)]     // follows the height only
    [InlineData(1080, 960, 0.5f, 0.70711f)] // log-space blend: sqrt(1 × 0.5)
    [InlineData(2160, 480, 0.5f, 0.70711f)] // twice as wide, a quarter as tall: 2^((1 − 2) / 2)
    public void Canvas_scale_blends_width_and_height_ratios_in_log_space(float w, float h, float match, float expected)
    {
        var scene = new OverlayTestScene(w, h);
        scene.Canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, scene.Canvas.ScaleFactor, 4);
        // The canvas's own rectangle is the screen in reference units.
        Assert.Equal(w, scene.Canvas.Size.X * scene.Canvas.ScaleFactor, 2);
        Assert.Equal(h, scene.Canvas.Size.Y * scene.Canvas.ScaleFactor, 2);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void Anchors_pivot_and_size_place_rectangles_on_the_screen(float w, float h)
    {
        var scene = new OverlayTestScene(w, h);
        float s = w / 1080f;

        // A corner button: pivot on its top-right corner, 20 and 30 units in from the screen's corner.
        var corner = scene.Rect("corner", null, Anchor.TopRight, new Vector2(-20, -30), new Vector2(200, 100));
        Near(new ScreenRect(w - (20 + 200) * s, h - (30 + 100) * s, 200 * s, 100 * s), corner.GetComponent<OverlayRect>()!.GetScreenRect());

        // A bar across the bottom: anchors stretch along x, 40 units of margin on each side, 20 up.
        var bar = scene.World.CreateObject("bar", scene.Root).AddComponent<OverlayRect>();
        bar.AnchorMin = new Vector2(0, 0);
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = new Vector2(0.5f, 0);
        bar.SizeDelta = new Vector2(-80, 150);
        bar.AnchoredPosition = new Vector2(0, 20);
        Near(new ScreenRect(40 * s, 20 * s, w - 80 * s, 150 * s), bar.GetScreenRect());

        // Filling the screen with margins.
        var panel = scene.World.CreateObject("panel", scene.Root).AddComponent<OverlayRect>().Stretch(10, 20, 30, 40);
        Near(new ScreenRect(10 * s, 20 * s, w - 40 * s, h - 60 * s), panel.GetScreenRect());
        Assert.Equal(new Vector2(1040, 1860), panel.Size);
    }

    [Fact]
    public void Children_follow_their_parent_rectangle_scale_and_turn()
    {
        var scene = new OverlayTestScene(); // 0.5 px per unit
        var parent = scene.Rect("parent", null, Anchor.Center, Vector2.Zero, new Vector2(400, 200));
        var child = scene.Rect("child", parent, Anchor.BottomLeft, new Vector2(10, 10), new Vector2(50, 50));
        var childRect = child.GetComponent<OverlayRect>()!;

        // Parent's lower-left corner on the screen is (270 − 100, 480 − 50).
        Near(new ScreenRect(175, 435, 25, 25), childRect.GetScreenRect());

        // The parent pops to twice its size about its centre: the child grows and moves out with it.
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        Near(new ScreenRect(80, 390, 50, 50), childRect.GetScreenRect());

        // A quarter turn counter-clockwise: the parent's lower-left corner swings to the lower right.
        parent.Transform.LocalScale = Vector3.One;
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        Near(new ScreenRect(270 + 50 - 30, 480 - 100 + 5, 25, 25), childRect.GetScreenRect());
        Assert.True(childRect.ContainsScreenPoint(new Vector2(270 + 50 - 20, 480 - 100 + 15)));
    }

    [Theory]
    [InlineData(540, 960, 100, 700)]
    [InlineData(1080, 1920, 13, 1900)]
    [InlineData(720, 1280, 700, 5)]
    public void Screen_and_anchored_positions_convert_both_ways(float w, float h, float x, float y)
    {
        var scene = new OverlayTestScene(w, h);
        var panel = scene.Rect("panel", null, Anchor.TopLeft, new Vector2(100, -300), new Vector2(600, 600));
        panel.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        var cursor = scene.Rect("cursor", panel, Anchor.Bottom, new Vector2(0, 40), new Vector2(80, 80)).GetComponent<OverlayRect>()!;

        var point = new Vector2(x, y);
        var anchored = cursor.ScreenToAnchoredPosition(point);
        Assert.Equal(point.X, cursor.AnchoredToScreenPosition(anchored).X, 2);
        Assert.Equal(point.Y, cursor.AnchoredToScreenPosition(anchored).Y, 2);

        // Moving the cursor there puts its pivot under the finger.
        cursor.AnchoredPosition = anchored;
        Assert.Equal(point.X, cursor.ScreenPivot.X, 2);
        Assert.Equal(point.Y, cursor.ScreenPivot.Y, 2);
    }

    [Fact]
    public void A_window_resize_keeps_anchored_layout_and_moves_pixels()
    {
        var scene = new OverlayTestScene(540, 960);
        var rect = scene.Rect("hud", null, Anchor.TopLeft, new Vector2(30, -30), new Vector2(120, 60)).GetComponent<OverlayRect>()!;
        var before = rect.GetScreenRect();
        scene.World.ScreenSize = new Vector2(1080, 1920);
        var after = rect.GetScreenRect();
        Assert.Equal(new Vector2(30, -30), rect.AnchoredPosition);
        Assert.Equal(before.Width * 2, after.Width, 3);
        Assert.Equal(1920 - 30 - 60, after.Y, 3);
    }
}
