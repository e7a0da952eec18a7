/*
 * Checks that instantiating a paintable object gives the copy its own material and texture, and
 * leaves the source's paint and history alone. The tests stamp with a sphere brush, switching off
 * a copy that lies in the same place when only one object should take paint. They then compare
 * object references, sampled colours and stored state counts.
 */
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Painting;
using Dapplewick.Engine.Rendering;
using static Dapplewick.Tests.Engine.Painting.PaintFixture;

namespace Dapplewick.Tests.Engine.Painting;

public class MaterialClonerTests
{
    [Fact]
    public void TwoStickersFromOneTemplateNeverSharePaint()
    {
        var f = new PaintFixture();
        var start = new CpuTexture(32, 32, Color.White, "sticker art");
        var template = new SceneObject("Star") { Layer = StickerLayer };
        var renderer = template.AddComponent<MeshRenderer>();
        renderer.Mesh = Quad(2, 2);
        var templateMaterial = new Material(Material.Unlit) { MainTexture = start };
        renderer.Material = templateMaterial;
        // The cloner and the two paint components are added in the same order as in
        // PaintFixture.Part, after the renderer has its mesh and material.
        template.AddComponent<MaterialCloner>();
        template.AddComponent<PaintableTexture>();
        template.AddComponent<PaintableModel>();

        var a = f.World.Instantiate(template);
        var b = f.World.Instantiate(template);
        var brush = f.World.CreateObject("marker").AddComponent<SphereBrush>();
        brush.Color = Color.Red;
        brush.Radius = 0.5f;
        b.SetActive(false); // only a is under the brush
        brush.Stamp(StampAt(0, 0));
        b.SetActive(true);

        Material ma = a.GetComponent<MeshRenderer>()!.Material!, mb = b.GetComponent<MeshRenderer>()!.Material!;
        Assert.NotSame(ma, mb);
        Assert.NotSame(templateMaterial, ma);
        // Each renderer's material has to show the very texture its brush strokes go into; with
        // any other texture there, the paint would not appear on the sticker.
        Assert.Same(a.GetComponent<PaintableTexture>()!.Texture, ma.MainTexture);
        Assert.Same(b.GetComponent<PaintableTexture>()!.Texture, mb.MainTexture);
        Assert.True(Near(At(a.GetComponent<PaintableModel>()!, 0, 0), Color.Red));
        Assert.True(Near(At(b.GetComponent<PaintableModel>()!, 0, 0), Color.White));
        // The template must still refer to the starting texture, and that texture must still be
        // white: the stroke went into a copy of it.
        Assert.Same(start, templateMaterial.MainTexture);
        Assert.True(Near(start.GetPixel(16, 16), Color.White));
    }

    [Fact]
    public void ACopyOfAPaintedStickerStartsFromItsPaintAndThenGoesItsOwnWay()
    {
        var f = new PaintFixture();
        var original = f.Part("sticker", StickerLayer, 0f, 32);
        var brush = f.World.CreateObject("marker").AddComponent<SphereBrush>();
        brush.Color = Color.Blue;
        brush.Radius = 0.3f;
        brush.Stamp(StampAt(0, 0));
        // Gives the original a stored state, so that the count of 0 on the copy below shows that
        // history is not carried over.
        original.Texture!.StoreState();

        var copy = f.World.Instantiate(original.Object).GetComponent<PaintableModel>()!;

        Assert.NotSame(original.Texture.Texture, copy.Texture!.Texture);
        Assert.True(Near(At(copy, 0, 0), Color.Blue));
        Assert.Equal(0, copy.Texture.StoredStateCount);
        copy.Object.SetActive(false);
        brush.Color = Color.Green;
        brush.Stamp(StampAt(0, 0));
        Assert.True(Near(At(original, 0, 0), Color.Green));
        Assert.True(Near(At(copy, 0, 0), Color.Blue));
    }

    [Fact]
    public void ACopyOfAStickerWithAnUndoneStrokeTakesNoneOfItsHistoryAndLeavesTheOriginalsRedo()
    {
        var f = new PaintFixture();
        var original = f.Part("sticker", StickerLayer, 0f, 32);
        var brush = f.World.CreateObject("marker").AddComponent<SphereBrush>();
        brush.Radius = 0.3f;
        brush.Color = Color.Blue;
        // The three stored states are white, blue and red. Undo steps back from red, leaving blue
        // on the canvas and red waiting for a redo when the copy is made.
        original.Texture!.StoreState();
        brush.Stamp(StampAt(0, 0));
        original.Texture.StoreState();
        brush.Color = Color.Red;
        brush.Stamp(StampAt(0, 0));
        original.Texture.StoreState();
        Assert.True(original.Texture.Undo());

        var copy = f.World.Instantiate(original.Object).GetComponent<PaintableModel>()!;

        Assert.True(Near(At(copy, 0, 0), Color.Blue));
        Assert.Equal(0, copy.Texture!.RedoStateCount);
        // With nothing to redo the call returns false and must leave the copy's blue paint as it
        // was.
        Assert.False(copy.Texture.Redo());
        Assert.True(Near(At(copy, 0, 0), Color.Blue));
        // Run after the copy's own failed redo, this shows that neither copying nor that call used
        // up the original's red state.
        Assert.True(original.Texture.Redo());
        Assert.True(Near(At(original, 0, 0), Color.Red));
    }
}
