using System.Numerics;
using Dapplewick.Engine.Painting;
using Dapplewick.Engine.Physics;
using Dapplewick.Engine.Rendering;
using static Dapplewick.Tests.Engine.Painting.PaintFixture;

namespace Dapplewick.Tests.Engine.Painting;

public class UndoTests
{
    private static readonly Color[] Inks = { Color.Red, Color.Green, Color.Blue, Color.Black, new(1, 1, 0, 1) };
    private static readonly float[] Spots = { -0.8f, -0.4f, 0f, 0.4f, 0.8f };

    /// <summary>A sticker under a stencil; the decal paints both, as the workshop's tools do.</summary>
    private static (PaintableModel Sticker, PaintableModel Stencil, StrokePainter Painter, DecalBrush Brush) Bench(int keep)
    {
        var f = new PaintFixture();
        var sticker = f.Part("sticker", StickerLayer, 0f, 64);
        var stencil = f.Part("stencil", StencilLayer, -0.01f, 64);
        sticker.Texture!.MaxUndoStates = keep;
        stencil.Texture!.MaxUndoStates = keep;
        DecalBrush brush = null!;
        var painter = f.Painter(o => brush = o.AddComponent<DecalBrush>());
        brush.LayerMask = Layers.Mask("Sticker", "Stencil");
        return (sticker, stencil, painter, brush);
    }

    private static void Stroke(StrokePainter painter, DecalBrush brush, int k)
    {
        brush.Color = Inks[k];
        MoveTo(painter, Spots[k], 0);
        painter.PaintStep();
        painter.BreakStroke();
    }

    private static void AssertStrokes(PaintableModel part, int shown)
    {
        for (int k = 0; k < Spots.Length; k++)
            Assert.Equal(k < shown, Near(At(part, Spots[k], 0), Inks[k]));
    }

    [Fact]
    public void EachUndoTakesBackOneStrokeOnBothCanvasesAndStopsAtTheOldestStateKept()
    {
        var (sticker, stencil, painter, brush) = Bench(keep: 3);
        var canvases = new[] { sticker.Texture!, stencil.Texture! };

        // As the workshop arms a stroke: a state on each canvas, then the stroke.
        for (int k = 0; k < 5; k++)
        {
            foreach (var c in canvases) c.StoreState();
            Stroke(painter, brush, k);
        }
        foreach (var c in canvases) c.StoreState(); // armed again after the last release
        Assert.All(canvases, c => Assert.Equal(3, c.StoredStateCount));

        for (int shown = 4; shown >= 3; shown--)
        {
            foreach (var c in canvases) Assert.True(c.Undo());
            AssertStrokes(sticker, shown);
            AssertStrokes(stencil, shown);
        }
        // The oldest state kept (after stroke 2) is on show: further undo changes nothing.
        foreach (var c in canvases) Assert.False(c.Undo());
        AssertStrokes(sticker, 3);
        AssertStrokes(stencil, 3);
    }

    [Fact]
    public void UndoOfAStrokeInProgressReturnsToItsStateAndStoringTwiceKeepsOneState()
    {
        var (sticker, _, painter, brush) = Bench(keep: 5);
        var canvas = sticker.Texture!;

        canvas.StoreState();
        Stroke(painter, brush, 0);
        canvas.StoreState();
        canvas.StoreState(); // nothing painted in between
        Assert.Equal(2, canvas.StoredStateCount);
        Stroke(painter, brush, 1); // painted, no state stored after it

        Assert.True(canvas.Undo());
        AssertStrokes(sticker, 1);
        Assert.True(canvas.Undo());
        AssertStrokes(sticker, 0);
        Assert.False(canvas.Undo());
        canvas.StoreState(); // the picture on show is already kept
        Stroke(painter, brush, 0);
        Assert.True(canvas.Undo());
        AssertStrokes(sticker, 0);
    }

    private static readonly Color[] GridInks =
    {
        Color.Red, Color.Green, Color.Blue, Color.Black, new(1, 1, 0, 1), new(1, 0, 1, 1), new(0, 1, 1, 1), new(0.5f, 0.25f, 0, 1),
        new(0.5f, 0.5f, 0.5f, 1),
    };

    private static Vector2 GridSpot(int k) => new(-0.6f + 0.6f * (k % 3), -0.6f + 0.6f * (k / 3));

    /// <summary>
    /// Plays strokes, undos and redos on a sticker and its stencil as the workshop does: "p" a stroke (a state stored as
    /// it is armed, the stroke, a state stored as the next one is armed), "h" a stroke still held (no state after it),
    /// "d" paint laid without any state stored, "u" undo, "r" redo. Each stroke paints the next ink on a spot of its
    /// own. After each group of moves both canvases show exactly the strokes <paramref name="shown"/> lists for it, pixel
    /// for pixel the picture they showed when those strokes were on show before.
    /// </summary>
    [Theory]
    [InlineData(10, "ppp u r", "012,01,012")]
    [InlineData(10, "ppp uu rr r", "012,0,012,012")]               // a redo with nothing undone does nothing
    [InlineData(10, "ppp uu p r", "012,0,03,03")]                  // a new stroke forgets what was undone
    [InlineData(10, "pp u p u r", "01,0,02,0,02")]                 // ...and only the newer stroke comes back
    [InlineData(10, "pp uu d r", "01,,2,2")]                       // paint laid after an undo: nothing to redo
    [InlineData(10, "pp h u u r r", "01,012,01,0,01,012")]         // a stroke in progress is undone and redone
    [InlineData(10, "u r", ",")]                                   // nothing painted: nothing to do
    [InlineData(3, "ppppp uuuu rrrr", "01234,012,01234")]          // the bound: undo stops at the oldest kept, redo comes back from it
    [InlineData(3, "ppppp uu p uu rr", "01234,012,0125,012,0125")]
    [InlineData(2, "ppp u r u r", "012,01,012,01,012")]
    [InlineData(2, "pp h uu rr uu", "01,012,0,012,01")]            // in progress at the bound: the oldest state gives way
    public void UndoAndRedoWalkTheHistoryOfStrokesOnBothCanvases(int keep, string moves, string shown)
    {
        var (sticker, stencil, painter, brush) = Bench(keep);
        var canvases = new[] { sticker.Texture!, stencil.Texture! };
        var groups = moves.Split(' ');
        var expected = shown.Split(',');
        Assert.Equal(groups.Length, expected.Length);
        var pictures = new Dictionary<string, (byte[] Sticker, byte[] Stencil)>();
        string Picture(PaintableModel part) => new(Enumerable.Range(0, GridInks.Length)
            .Where(k => Near(At(part, GridSpot(k).X, GridSpot(k).Y), GridInks[k])).Select(k => (char)('0' + k)).ToArray());
        void Paint(int k)
        {
            brush.Color = GridInks[k];
            MoveTo(painter, GridSpot(k).X, GridSpot(k).Y);
            painter.PaintStep();
            painter.BreakStroke();
        }

        int next = 0;
        for (int g = 0; g < groups.Length; g++)
        {
            foreach (char move in groups[g])
            {
                switch (move)
                {
                    case 'p':
                        foreach (var c in canvases) c.StoreState();
                        Paint(next++);
                        foreach (var c in canvases) c.StoreState();
                        break;
                    case 'h':
                        foreach (var c in canvases) c.StoreState();
                        Paint(next++);
                        break;
                    case 'd': Paint(next++); break;
                    case 'u': foreach (var c in canvases) c.Undo(); break;
                    case 'r': foreach (var c in canvases) c.Redo(); break;
                    default: throw new ArgumentException($"unknown move '{move}'");
                }
            }
            string want = expected[g];
            Assert.True(want == Picture(sticker), $"after \"{groups[g]}\" (group {g + 1} of \"{moves}\") the sticker shows strokes \"{Picture(sticker)}\", not \"{want}\"");
            Assert.True(want == Picture(stencil), $"after \"{groups[g]}\" (group {g + 1} of \"{moves}\") the stencil shows strokes \"{Picture(stencil)}\", not \"{want}\"");
            var now = (Sticker: sticker.Texture!.Texture.Pixels, Stencil: stencil.Texture!.Texture.Pixels);
            if (pictures.TryGetValue(want, out var before))
            {
                Assert.True(before.Sticker.AsSpan().SequenceEqual(now.Sticker), $"after group {g + 1} the sticker is not pixel for pixel its earlier \"{want}\"");
                Assert.True(before.Stencil.AsSpan().SequenceEqual(now.Stencil), $"after group {g + 1} the stencil is not pixel for pixel its earlier \"{want}\"");
            }
            else pictures[want] = ((byte[])now.Sticker.Clone(), (byte[])now.Stencil.Clone());
        }
        // Undone pictures are moved between the lists, never piled up: at most one more than the states kept.
        Assert.All(canvases, c => Assert.InRange(c.StoredStateCount + c.RedoStateCount, 0, keep + 1));
    }

    [Fact]
    public void ACanvasKeepsAtLeastOneState()
    {
        var (sticker, _, _, _) = Bench(keep: 2);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => sticker.Texture!.MaxUndoStates = 0);
        Assert.Contains("at least one", e.Message);
    }
}
