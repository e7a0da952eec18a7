/*
 * Checks the flat list of draw items that OverlayScreen.BuildDrawList makes from a scene: which
 * controls get an item, in what order, and with which pixel rectangle, colour, texture region and
 * text lines. The tests place controls in canvas units, build the list through Draw and look items
 * up by the name of their source. Most expected numbers are worked out by hand from the scale,
 * which is half a pixel per unit by default and one in the sprite test. The list is a snapshot, so
 * a changed control shows up after another Draw.
 */
using System.Numerics;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Tests.Engine.Overlay;

public class OverlayDrawListTests
{
    /// <summary>
    /// The list handed in is not empty, so the tests also require BuildDrawList to clear it. A
    /// leftover default entry would break the lookups by source name.
    /// </summary>
    private static List<OverlayDrawItem> Draw(OverlayTestScene scene)
    {
        var items = new List<OverlayDrawItem> { default }; // stale entry from a previous frame
        OverlayScreen.BuildDrawList(scene.World, items);
        return items;
    }

    /// <summary>
    /// Single makes this a check as well: a control that is missing or drawn twice fails here.
    /// </summary>
    private static OverlayDrawItem ItemOf(List<OverlayDrawItem> items, string name) => items.Single(i => i.Source.Name == name);

    /// <summary>
    /// The popup's 800 by 600 units become 400 by 300 pixels around 270,480, so its corner is at
    /// 70,330, and the radius of 40 becomes 20.
    /// </summary>
    [Fact]
    public void Items_come_bottom_first_with_group_alpha_multiplied_in()
    {
        var scene = new OverlayTestScene();
        var popup = scene.Image("popup", null, Anchor.Center, Vector2.Zero, new Vector2(800, 600));
        popup.Kind = ImageKind.Rounded;
        popup.CornerRadius = 40;
        popup.Object.AddComponent<OverlayGroup>().Alpha = 0.5f;
        // A group without a picture gives no item of its own, but its alpha still counts for what
        // lies inside it.
        var inner = scene.Rect("inner", popup.Object, Anchor.Center, Vector2.Zero, new Vector2(400, 400));
        inner.AddComponent<OverlayGroup>().Alpha = 0.5f;
        var dot = scene.Image("dot", inner, Anchor.Center, Vector2.Zero, new Vector2(50, 50));
        dot.Kind = ImageKind.Circle;
        dot.Color = new Color(1, 0, 0, 0.8f);
        // Two ways to be left out of the list: an inactive object, and a colour that is fully
        // clear.
        scene.Image("hidden", null, Anchor.Center, Vector2.Zero, new Vector2(50, 50)).Object.SetActive(false);
        scene.Image("gone", null, Anchor.Center, Vector2.Zero, new Vector2(50, 50)).Color = Color.Clear;
        var top = scene.World.CreateObject("TopCanvas").AddComponent<Canvas>();
        top.SortOrder = 1;
        scene.Image("toast", top.Object, Anchor.Top, Vector2.Zero, new Vector2(300, 80));
        scene.Image("late", null, Anchor.Center, Vector2.Zero, new Vector2(50, 50)); // last sibling of the first canvas

        var items = Draw(scene);
        // Canvas order comes before creation order: "late" was made after "toast" but belongs to
        // the lower canvas, so it is drawn beneath it.
        Assert.Equal(new[] { "popup", "dot", "late", "toast" }, items.Select(i => i.Source.Name));
        var p = ItemOf(items, "popup");
        Assert.Equal(OverlayDrawKind.RoundedRectangle, p.Kind);
        Assert.Equal(20f, p.CornerRadius);
        Assert.Equal(new ScreenRect(70, 330, 400, 300), p.Rect);
        Assert.Equal(0.5f, p.Color.A, 5);
        var d = ItemOf(items, "dot");
        Assert.Equal(OverlayDrawKind.Ellipse, d.Kind);
        // The dot's own 0.8 is multiplied by both groups, 0.5 × 0.5, which gives 0.2. Red stays at
        // 1 because group alpha touches the alpha channel alone.
        Assert.Equal(0.8f * 0.25f, d.Color.A, 5);
        Assert.Equal(1f, d.Color.R);

        // At zero group alpha the popup drops out of the list together with the dot nested inside
        // it.
        popup.Object.GetComponent<OverlayGroup>()!.Alpha = 0f;
        Assert.Equal(new[] { "late", "toast" }, Draw(scene).Select(i => i.Source.Name));
    }

    /// <summary>
    /// The sheet is 64 wide and "right" covers its right half, so its U range is 0.5 to 1. The
    /// three images each test a different change to the rectangle or to that range.
    /// </summary>
    [Fact]
    public void Sprites_carry_their_region_fill_aspect_mirror_and_turn()
    {
        var scene = new OverlayTestScene(1080, 1920); // one pixel per unit
        var sheet = new CpuTexture(64, 32, Color.White, "sheet");
        var right = new Sprite(sheet, new PixelRegion(32, 0, 32, 32), "right");
        var wide = new Sprite(sheet, "wide");

        var bar = scene.Image("bar", null, Anchor.BottomLeft, new Vector2(100, 100), new Vector2(400, 40));
        bar.Sprite = right;
        bar.FillAmount = 0.25f;

        var logo = scene.Image("logo", null, Anchor.BottomLeft, new Vector2(100, 300), new Vector2(100, 100));
        logo.Sprite = wide;
        logo.PreserveAspect = true;

        var finger = scene.Image("finger", null, Anchor.Center, Vector2.Zero, new Vector2(100, 100));
        finger.Object.GetComponent<OverlayRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        finger.Sprite = right;
        finger.Transform.LocalScale = new Vector3(-1, 1, 1);
        finger.Transform.LocalEulerAngles = new Vector3(0, 0, 30);

        var items = Draw(scene);
        var b = ItemOf(items, "bar");
        Assert.Equal(OverlayDrawKind.Sprite, b.Kind);
        Assert.Same(sheet, b.Texture);
        // A quarter fill cuts the width from 400 to 100 and the region with it: 0.5 + 0.25 × 0.5 =
        // 0.625. Cutting both by the same share keeps the picture from being squeezed.
        Assert.Equal(new ScreenRect(100, 100, 100, 40), b.Rect);
        Assert.Equal(new Vector2(0.5f, 0), b.UvMin);
        Assert.Equal(new Vector2(0.625f, 1), b.UvMax);

        // A sprite twice as wide as high fits a 100-unit square as 100 by 50. The spare 50 is
        // split evenly, so it starts at 300 + 25.
        Assert.Equal(new ScreenRect(100, 325, 100, 50), ItemOf(items, "logo").Rect);

        var f = ItemOf(items, "finger");
        // The rectangle is given unturned, with the rotation and the pivot beside it. Mirroring is
        // not seen in the rectangle either: it swaps the U values, while the angle stays 30.
        Assert.Equal(new ScreenRect(490, 910, 100, 100), f.Rect);
        Assert.Equal(new Vector2(540, 960), f.Pivot);
        Assert.Equal(30f, f.Rotation, 3);
        Assert.Equal(new Vector2(1, 0), f.UvMin); // mirrored: the region's right edge on the left
        Assert.Equal(new Vector2(0.5f, 1), f.UvMax);

        // An empty bar gets no item at all, not one of zero width.
        bar.FillAmount = 0f;
        Assert.DoesNotContain(Draw(scene), i => i.Source == bar);
    }

    [Fact]
    public void Texts_are_sized_in_pixels_and_laid_out_in_their_rectangle()
    {
        var scene = new OverlayTestScene(); // 0.5 px per unit
        var o = scene.Rect("label", null, Anchor.Center, Vector2.Zero, new Vector2(400, 300));
        var text = o.AddComponent<OverlayText>();
        text.Text = "Tap to start";
        text.FontSize = 60;
        text.Bold = true;
        text.Alignment = TextAlignment.Top;

        // Font size and rectangle are both scaled by 0.5: 60 becomes 30, and 400 by 300 units
        // become 200 by 150 pixels around the centre.
        var item = ItemOf(Draw(scene), "label");
        Assert.Equal(OverlayDrawKind.Text, item.Kind);
        Assert.Equal(30f, item.FontSize);
        Assert.True(item.Bold);
        Assert.Equal(new ScreenRect(170, 405, 200, 150), item.Rect);
        Assert.True(item.LineCount >= 1);
        var first = item.LineRect(0);
        // Top alignment puts the first line against the upper edge and centres it sideways. The
        // small tolerance on the width allows for rounding.
        Assert.Equal(item.Rect.Top, first.Top, 3);
        Assert.Equal(item.Rect.Center.X, first.Center.X, 3);
        Assert.True(first.Width <= item.Rect.Width + 0.01f);

        // A changed text and a host measurer both reach the next draw list: 30 units a character, 400 units a line.
        OverlayScreen.SetTextMeasurer(scene.World, new FixedWidthMeasurer());
        text.Text = "aaaa bbbb cccc";
        item = ItemOf(Draw(scene), "label");
        // All 14 characters would need 420 units, more than the 400 there are, while "aaaa bbbb"
        // needs 270. The break falls at the space, which belongs to neither line.
        Assert.Equal(new[] { "aaaa bbbb", "cccc" }, Enumerable.Range(0, item.LineCount).Select(item.LineText));
        text.Text = "";
        Assert.DoesNotContain(Draw(scene), i => i.Source == text);
    }
}

/// <summary>Every character half the font size wide, lines one font size apart: easy numbers.</summary>
internal sealed class FixedWidthMeasurer : ITextMeasurer
{
    /// <summary>
    /// Spaces count like letters, and bold and font make no difference, so a width follows from the
    /// character count and font size alone.
    /// </summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold, string font) => text.Length * fontSize * 0.5f;
    public float LineHeight(float fontSize, bool bold, string font) => fontSize;
}
