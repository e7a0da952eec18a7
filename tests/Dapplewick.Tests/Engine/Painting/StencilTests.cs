/*
 * Checks that a stencil set as a sticker's Occluder holds paint back where it is opaque and lets
 * it through where it is clear. Bench builds the pair, and the tests then paint with a decal or
 * sphere brush and read colours back at world positions. The layer mask decides whether the
 * stencil itself takes paint, while its position decides whether it still covers the sticker.
 */
using System.Numerics;
using Dapplewick.Engine.Painting;
using Dapplewick.Engine.Physics;
using Dapplewick.Engine.Rendering;
using static Dapplewick.Tests.Engine.Painting.PaintFixture;

namespace Dapplewick.Tests.Engine.Painting;

public class StencilTests
{
    private static readonly Color Ink = new(0.2f, 0.7f, 0.3f, 1f);
    private static readonly Color StencilGrey = new(0.6f, 0.6f, 0.6f, 1f);

    /// <summary>A stencil layer over a sticker: opaque, with a star-sized square opening at x in [-0.4, 0], y in [-0.2, 0.2].</summary>
    private static (PaintFixture, PaintableModel Sticker, PaintableModel Stencil) Bench()
    {
        var f = new PaintFixture();
        var mask = new CpuTexture(128, 128, StencilGrey);
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                // Texel centres are mapped to the part's -1..1 span, which makes the opening
                // texels 38..63 × 51..76.
                float wx = (x + 0.5f) / 128f * 2f - 1f, wy = (y + 0.5f) / 128f * 2f - 1f;
                if (wx >= -0.4f && wx <= 0f && wy >= -0.2f && wy <= 0.2f) mask.SetPixel(x, y, new Color(0.1f, 0.1f, 0.1f, 0f));
            }
        var sticker = f.Part("sticker", StickerLayer, 0f, 128);
        // The small negative z puts the stencil in front of the sticker, as paint travels towards
        // positive z.
        var stencil = f.Part("stencil", StencilLayer, -0.01f, mask);
        sticker.Occluder = stencil;
        return (f, sticker, stencil);
    }

    [Theory]
    [InlineData("decal")]
    [InlineData("sphere")]
    public void PaintThroughTheStencilReachesTheStickerOnlyWhereItIsOpen(string kind)
    {
        var (f, sticker, stencil) = Bench();
        var painter = f.Painter(o =>
        {
            if (kind == "sphere")
            {
                var s = o.AddComponent<SphereBrush>(); // the plain marker: only the sticker layer is on its mask
                // Radius 0.6 around (-0.1, 0) reaches all the points checked below, and full
                // hardness gives them the same strength. A white point was therefore held back by
                // the stencil, not missed by the brush.
                s.Color = Ink; s.Radius = 0.6f; s.Hardness = 1f; s.LayerMask = Layers.Mask("Sticker");
                return s;
            }
            var d = o.AddComponent<DecalBrush>();
            // Scale 5 is 1.25 world units, so this stamp covers the same points. Its mask also
            // names the stencil's layer.
            d.Color = Ink; d.Scale = new Vector3(5, 5, 1); d.LayerMask = Layers.Mask("Sticker", "Stencil");
            return d;
        });
        MoveTo(painter, -0.1f, 0f);

        for (int i = 0; i < 3; i++) painter.PaintStep(); // later stamps must not be shut out by paint on the stencil

        Assert.True(Near(At(sticker, -0.2f, 0f), Ink));           // under the opening
        Assert.True(Near(At(sticker, -0.35f, 0.15f), Ink));
        Assert.True(Near(At(sticker, 0.2f, 0f), Color.White));    // under the closed stencil
        Assert.True(Near(At(sticker, -0.2f, 0.35f), Color.White));
        // The decal paints over the opening as well, leaving ink where the stencil was clear. The
        // sticker must still have been reached through it on all three steps.
        bool stencilPainted = kind == "decal";
        Assert.Equal(stencilPainted, Near(At(stencil, 0.2f, 0f), Ink));
        Assert.Equal(stencilPainted, Near(At(stencil, -0.2f, 0f), Ink));
    }

    [Fact]
    public void AStencilMovedAsideNoLongerHoldsPaintBack()
    {
        var (f, sticker, stencil) = Bench();
        // Occluder stays set, so the position alone has to let the paint pass.
        stencil.Transform.Position = new Vector3(0, 0, 0.5f); // peeled: now behind the sticker as the paint travels
        var brush = f.World.CreateObject("marker").AddComponent<SphereBrush>();
        brush.Color = Ink; brush.Radius = 0.3f; brush.LayerMask = Layers.Mask("Sticker");

        // This point lies under the closed part of the stencil in the test above, where it stayed
        // white.
        brush.Stamp(StampAt(0.2f, 0f));

        Assert.True(Near(At(sticker, 0.2f, 0f), Ink));
    }
}
