/*
 * Checks how overlay text is cut into lines and where each line lands in its box. The tests go
 * through Lay, which puts a text component into a fresh scene, installs a fixed-width measurer and
 * lays the text out, so the expected widths and offsets follow from counting characters.
 */
using System.Numerics;
using Dapplewick.Engine.Overlay;

namespace Dapplewick.Tests.Engine.Overlay;

public class TextLayoutTests
{
    private static TextLayout Lay(string text, float width, float height = 100, TextAlignment alignment = TextAlignment.Center, bool wrap = true)
    {
        var scene = new OverlayTestScene();
        var t = scene.Root.AddChild("t").AddComponent<OverlayText>();
        t.Text = text;
        t.FontSize = 10; // 5 units a character, 10 a line
        t.Alignment = alignment;
        t.WordWrap = wrap;
        OverlayScreen.SetTextMeasurer(scene.World, new FixedWidthMeasurer());
        return t.Layout(new Vector2(width, height));
    }

    /// <summary>
    /// At 5 units a character a width of 35 holds seven, so "aaa bbb" just fits and "ccc" moves
    /// down. The spaces at a break are dropped, even a run of three.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 35, true, "aaa bbb|ccc")]
    [InlineData("aaa bbb ccc", 15, true, "aaa|bbb|ccc")]
    [InlineData("aaa   bbb", 15, true, "aaa|bbb")]
    [InlineData("abcdefgh", 15, true, "abc|def|gh")]       // a word longer than the line is cut
    [InlineData("one\ntwo three", 100, true, "one|two three")]
    [InlineData("aaa bbb ccc", 15, false, "aaa bbb ccc")]
    [InlineData("Watch a video to unlock the roller", 80, true, "Watch a video to|unlock the|roller")]
    public void Lines_break_at_spaces_to_fit_the_width(string text, float width, bool wrap, string expected)
    {
        var layout = Lay(text, width, wrap: wrap);
        Assert.Equal(expected, string.Join("|", layout.Lines.Select(l => l.Text)));
        if (wrap) Assert.All(layout.Lines, l => Assert.True(l.Width <= width));
    }

    [Theory]
    [InlineData(TextAlignment.TopLeft, 0, 90)]
    [InlineData(TextAlignment.Top, 37.5f, 90)]
    [InlineData(TextAlignment.Center, 37.5f, 45)]
    [InlineData(TextAlignment.Right, 75, 45)]
    [InlineData(TextAlignment.BottomRight, 75, 0)]
    [InlineData(TextAlignment.BottomLeft, 0, 0)]
    public void Alignment_places_the_block_of_lines_in_the_rectangle(TextAlignment alignment, float x, float y)
    {
        var line = Assert.Single(Lay("ab cd", 100, 100, alignment).Lines);
        Assert.Equal(new Vector2(x, y), line.Offset);
        Assert.Equal(25, line.Width);
    }

    [Fact]
    public void Several_lines_stack_downwards_centred_as_a_block()
    {
        // Two lines take 20 of the 100 units, leaving 40 below the block: the second line sits at
        // 40 and the first at 50.
        var lines = Lay("aaa bbb", 20, 100, TextAlignment.Center).Lines;
        Assert.Equal(new[] { 50f, 40f }, lines.Select(l => l.Offset.Y));
    }
}
