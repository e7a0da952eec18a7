/*
 * Checks that a decal brush with TileTexture on lays its tile in step with the canvas's texels,
 * whatever the stroke's path, angle, scale, tint or stencil. The tests build a scene with
 * PaintFixture, copy the canvas bytes, move a StrokePainter over the part and hand canvas, copy
 * and tile to PatternCheck.Compare, which reports how many texels were painted and how many do not
 * show the pattern. The copies must be taken before the stroke they are compared with. A second
 * test swaps the tile between strokes, then turns tiling off and checks a single stretched stamp.
 */
using System.Numerics;
using Dapplewick.Engine.Painting;
using Dapplewick.Engine.Physics;
using Dapplewick.Engine.Rendering;
using static Dapplewick.Tests.Engine.Painting.PaintFixture;

namespace Dapplewick.Tests.Engine.Painting;

/// <summary>A pattern laid down by the decal brush lies in the canvas's own texels, not along the stroke.</summary>
public class PatternTests
{
    /// <summary>A tile of 24 × 20 texels, each its own colour, so any texel taken from the wrong place shows.</summary>
    private static CpuTexture Tile()
    {
        // The unequal sides let a mix-up of the two axes show.
        var t = new CpuTexture(24, 20, "tile") { Repeat = true };
        // The fixed seed makes repeated calls return the same picture, so a failure can be
        // reproduced.
        var random = new Random(11);
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                t.SetPixel(x, y, new Color(random.Next(256) / 255f, random.Next(256) / 255f, random.Next(256) / 255f, 1f));
        return t;
    }

    /// <summary>A soft round dab: opaque in the middle, fading at the rim.</summary>
    private static CpuTexture Dab(int size)
    {
        var t = new CpuTexture(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Texel centres are mapped to -1..1, which puts the rim of the dab at distance 1
                // whatever its size.
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                // Full strength holds out to 0.75 of the radius and falls to nothing at the rim:
                // at 0.9 the alpha is (1 - 0.9) * 4 = 0.4. The clamp keeps the corners, which lie
                // beyond 1, at zero.
                t.SetPixel(x, y, new Color(1, 1, 1, Math.Clamp((1f - MathF.Sqrt(dx * dx + dy * dy)) * 4f, 0f, 1f)));
            }
        return t;
    }

    /// <summary>A stencil film over the sticker: closed grey, with two openings.</summary>
    private static CpuTexture Film()
    {
        var t = new CpuTexture(256, 256, new Color(0.5f, 0.5f, 0.55f, 1f));
        // The bounds are exclusive: the rectangle opens texels 41..109 × 61..199, and the disc has
        // a radius of 50 about (180, 128). The two do not touch.
        for (int y = 0; y < 256; y++)
            for (int x = 0; x < 256; x++)
                if ((x is > 40 and < 110 && y is > 60 and < 200) || (x - 180) * (x - 180) + (y - 128) * (y - 128) < 50 * 50)
                    t.SetPixel(x, y, Color.Clear);
        return t;
    }

    /// <summary>
    /// The first value only labels failure messages; the others set up the stroke.
    /// </summary>
    public static TheoryData<string, float, bool, bool, bool> Strokes => new()
    {
        // tool-like setting, decal scale, turned at random every step, tinted, through a stencil
        { "marker", 1f, false, false, false },
        { "marker over a stencil", 1f, false, false, true },
        { "roller", 3.3f, false, false, false },
        { "roller over a stencil", 3.3f, false, false, true },
        { "spray", 2f, true, false, false },
        { "spray over a stencil", 2f, true, false, true },
        { "tinted marker", 1f, false, true, false },
    };

    [Theory]
    [MemberData(nameof(Strokes))]
    public void A_stroke_with_a_pattern_shows_the_pattern_itself_wherever_it_passed(string tool, float scale, bool turned, bool tinted, bool stencil)
    {
        var f = new PaintFixture();
        var sticker = f.Part("sticker", StickerLayer, 0f, new CpuTexture(256, 256, Color.Clear));
        // The film sits on the sticker's own layer, so the brush's mask takes in both and the
        // stroke paints the film as well as what lies under its openings.
        var film = stencil ? f.Part("film", StickerLayer, -0.02f, Film()) : null;
        if (film != null) sticker.Occluder = film;
        var tile = Tile();
        var tint = tinted ? new Color(0.5f, 1f, 0.8f, 1f) : Color.White;
        // Set inside the callback below, so it may be used only once Painter has run that
        // callback.
        DecalBrush decal = null!;
        var painter = f.Painter(o =>
        {
            decal = o.AddComponent<DecalBrush>();
            decal.Texture = tile;
            decal.TileTexture = true;
            decal.Shape = Dab(64);
            decal.Color = tint;
            decal.Scale = new Vector3(scale);
            decal.LayerMask = Layers.Mask("Sticker");
            return decal;
        });
        painter.Interval = 0.06f;
        // ToArray copies the bytes; holding Pixels itself would compare the canvas with itself
        // after painting.
        var startSticker = sticker.Texture!.Texture.Pixels.ToArray();
        var startFilm = film?.Texture!.Texture.Pixels.ToArray();
        var random = new Random(5);

        // A zigzag over the part, in small steps as a dragging hand makes them.
        for (int leg = 0; leg < 3; leg++)
        {
            // Without the break, the end of one leg would be joined to the start of the next by a
            // line of paint.
            painter.BreakStroke();
            for (float t = -0.8f; t <= 0.8f; t += 0.035f)
            {
                // The turn is set before the step so that the step's paint uses it. The dab turns,
                // yet the pattern must stay put.
                if (turned) decal.Angle = random.Next(-180, 180);
                // The legs centre on -0.6, 0 and 0.6 and swing by 0.25, so y stays within ±0.85
                // and the painter's centre never leaves the part. Neighbouring positions are at
                // most about 0.05 apart, less than Interval.
                MoveTo(painter, t, -0.6f + 0.6f * leg + 0.25f * MathF.Sin(t * 4f));
                Assert.True(painter.PaintStep(), $"{tool}: the step hits the part");
            }
        }

        var onSticker = PatternCheck.Compare(sticker.Texture!.Texture, startSticker, tile, tint);
        // The lower bound comes first because a stroke that painted nothing would also have no
        // wrong texels.
        Assert.True(onSticker.Painted > 2000, $"{tool}: the stroke painted only {onSticker.Painted} texels of the sticker");
        Assert.True(onSticker.Wrong == 0, $"{tool}: {onSticker.Wrong} of {onSticker.Painted} painted texels of the sticker are not the pattern; {onSticker.FirstWrong}");
        if (film != null)
        {
            var onFilm = PatternCheck.Compare(film.Texture!.Texture, startFilm!, tile, tint);
            Assert.True(onFilm.Painted > 1000, $"{tool}: the stroke painted only {onFilm.Painted} texels of the film's openings");
            Assert.True(onFilm.Wrong == 0, $"{tool}: {onFilm.Wrong} of {onFilm.Painted} texels of the film are not the pattern; {onFilm.FirstWrong}");
        }
    }

    [Fact]
    public void A_pattern_changed_between_strokes_is_the_one_laid_down_and_a_stretched_picture_comes_back_when_tiling_is_off()
    {
        var f = new PaintFixture();
        var sticker = f.Part("sticker", StickerLayer, 0f, new CpuTexture(256, 256, Color.Clear));
        var first = Tile();
        var second = Tile();
        // Fill replaces the noise but keeps the tile's size, so the two patterns differ in content
        // alone. The red texels added to row 7 give the flat green something that shows a shifted
        // tile.
        second.Fill(new Color(0.1f, 0.8f, 0.3f, 1f));
        for (int x = 0; x < second.Width; x += 3) second.SetPixel(x, 7, new Color(0.9f, 0.1f, 0.1f, 1f));
        DecalBrush decal = null!;
        var painter = f.Painter(o =>
        {
            decal = o.AddComponent<DecalBrush>();
            decal.Texture = first;
            decal.TileTexture = true;
            decal.Shape = Dab(32);
            decal.LayerMask = Layers.Mask("Sticker");
            return decal;
        });
        // On this 256-texel canvas, y = -0.5 is row 64 and y = 0.1 about row 141. The dabs stay
        // clear of each other, so bands 0..99 and 120..199 hold one stroke apiece.
        void Stroke(float y)
        {
            painter.BreakStroke();
            for (float t = -0.8f; t <= 0.8f; t += 0.03f)
            {
                MoveTo(painter, t, y);
                painter.PaintStep();
            }
        }
        var start = sticker.Texture!.Texture.Pixels.ToArray();

        Stroke(-0.5f);
        // The second stroke is measured against the canvas as the first one left it.
        var afterFirst = sticker.Texture!.Texture.Pixels.ToArray();
        decal.Texture = second; // the same placement, another pattern
        Stroke(0.1f);

        // Each stroke's texels show its own pattern: compare each band against the pattern painted there.
        var firstBand = PatternCheck.Compare(WithRows(sticker.Texture!.Texture, 0, 100), WithRows(start, 256, 0, 100), first);
        var secondBand = PatternCheck.Compare(WithRows(sticker.Texture!.Texture, 120, 200), WithRows(afterFirst, 256, 120, 200), second);
        Assert.True(firstBand.Painted > 500 && firstBand.Wrong == 0, $"first stroke: {firstBand}");
        Assert.True(secondBand.Painted > 500 && secondBand.Wrong == 0, $"second stroke: {secondBand}");

        // Tiling off: the picture is stretched over each stamp again (a tile's top-left colour fills a whole stamp's corner).
        decal.TileTexture = false;
        // The checked points lie 0.6 of the way to the stamp's edges, about 0.85 out from its
        // centre, where the round dab would let only some 60% of the colour through.
        decal.Shape = null;
        decal.Texture = QuarterPicture();
        // Scale 4 makes the stamp one world unit wide, so offsets of 0.3 fall well inside its
        // quadrants.
        decal.Scale = new Vector3(4f, 4f, 1f);
        decal.Stamp(StampAt(0f, 0.6f));
        Assert.True(Near(At(sticker, -0.3f, 0.6f - 0.3f), Color.Red), "the stretched picture's lower left lands at the stamp's lower left");
        Assert.True(Near(At(sticker, 0.3f, 0.6f + 0.3f), Color.Blue), "the stretched picture's upper right lands at the stamp's upper right");
    }

    /// <summary>
    /// Red lies lower left, blue upper right and green in the other two quarters. A flip of one
    /// axis brings green to the checked points, and a flip of both swaps red and blue.
    /// </summary>
    private static CpuTexture QuarterPicture()
    {
        var t = new CpuTexture(8, 8, Color.Green);
        for (int y = 0; y < 4; y++) for (int x = 0; x < 4; x++) t.SetPixel(x, y, Color.Red);
        for (int y = 4; y < 8; y++) for (int x = 4; x < 8; x++) t.SetPixel(x, y, Color.Blue);
        return t;
    }

    /// <summary>A copy of the canvas with only rows y0..y1 kept (the rest clear), to look at one band.</summary>
    private static CpuTexture WithRows(CpuTexture canvas, int y0, int y1)
    {
        var t = new CpuTexture(canvas.Width, canvas.Height, Color.Clear);
        int row = canvas.Width * 4;
        // Pixels take four bytes and y1 is exclusive: rows 0 to 100 copy rows 0..99.
        Array.Copy(canvas.Pixels, y0 * row, t.Pixels, y0 * row, (y1 - y0) * row);
        return t;
    }

    /// <summary>
    /// Raw bytes carry no width, so the caller gives it. Use the same bounds as for the canvas, or
    /// rows blanked on one side only would differ.
    /// </summary>
    private static byte[] WithRows(byte[] start, int width, int y0, int y1)
    {
        var bytes = new byte[start.Length];
        int row = width * 4;
        Array.Copy(start, y0 * row, bytes, y0 * row, (y1 - y0) * row);
        return bytes;
    }
}
