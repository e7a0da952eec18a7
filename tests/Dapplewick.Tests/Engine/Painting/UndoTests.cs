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

    [Fact]
    public void ACanvasKeepsAtLeastOneState()
    {
        var (sticker, _, _, _) = Bench(keep: 2);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => sticker.Texture!.MaxUndoStates = 0);
        Assert.Contains("at least one", e.Message);
    }
}
