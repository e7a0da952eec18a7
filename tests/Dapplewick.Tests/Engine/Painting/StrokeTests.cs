/*
 * Checks how StrokePainter links its steps: two steps in a row are joined by paint, unless
 * BreakStroke or a step that misses the part comes between them. It also checks that running the
 * world paints nothing without a call to PaintStep.
 */
using Dapplewick.Engine.Painting;
using Dapplewick.Engine.Physics;
using Dapplewick.Engine.Rendering;
using static Dapplewick.Tests.Engine.Painting.PaintFixture;

namespace Dapplewick.Tests.Engine.Painting;

public class StrokeTests
{
    private static readonly Color Ink = new(0.1f, 0.5f, 0.9f, 1f);

    private static (PaintFixture, PaintableModel, StrokePainter) Bench()
    {
        var f = new PaintFixture();
        var part = f.Part("sticker", StickerLayer, 0f, 128);
        var painter = f.Painter(o =>
        {
            var b = o.AddComponent<SphereBrush>();
            b.Color = Ink;
            // The radius is twice the Interval set below, so neighbouring stamps along a joined
            // stroke overlap.
            b.Radius = 0.1f;
            b.LayerMask = Layers.Mask("Sticker");
            return b;
        });
        painter.Interval = 0.05f;
        return (f, part, painter);
    }

    public enum Between { Nothing, BreakStroke, StepOffThePart }

    [Theory]
    [InlineData(Between.Nothing, true)]
    [InlineData(Between.BreakStroke, false)]
    [InlineData(Between.StepOffThePart, false)]
    public void AStepJoinsTheLastOneUnlessTheStrokeWasBroken(Between between, bool gapFilled)
    {
        var (_, part, painter) = Bench();

        MoveTo(painter, -0.6f, 0.3f);
        Assert.True(painter.PaintStep());
        if (between == Between.BreakStroke) painter.BreakStroke();
        if (between == Between.StepOffThePart)
        {
            // A miss makes PaintStep return false and also ends the stroke, so the next hit starts
            // afresh.
            MoveTo(painter, 5f, 5f);
            Assert.False(painter.PaintStep());
        }
        MoveTo(painter, 0.6f, 0.3f);
        Assert.True(painter.PaintStep());

        Assert.True(Near(At(part, -0.6f, 0.3f), Ink));
        Assert.True(Near(At(part, 0.6f, 0.3f), Ink));
        // These points lie at least 0.15 from both ends, beyond the 0.1 radius, so ink there can
        // only come from the joining stamps.
        foreach (var x in new[] { -0.3f, -0.025f, 0f, 0.2f, 0.45f })
            Assert.Equal(gapFilled, Near(At(part, x, 0.3f), Ink));
    }

    [Fact]
    public void ThePainterPaintsOnlyWhenAsked()
    {
        var (f, part, painter) = Bench();
        int before = part.Texture!.Version;

        for (int i = 0; i < 5; i++) f.World.Step();

        Assert.Equal(before, part.Texture.Version);
        // This step shows that the painter was over the part all along; otherwise the unchanged
        // version above would prove nothing.
        Assert.True(painter.PaintStep());
        Assert.NotEqual(before, part.Texture.Version);
    }
}
