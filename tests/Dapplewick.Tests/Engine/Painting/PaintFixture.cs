using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Painting;
using Dapplewick.Engine.Physics;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Tests.Engine.Painting;

/// <summary>
/// A small workbench for painting tests: flat parts are quads in the local x-y plane facing −z (texture (0, 0) at
/// (−x, −y)); the stroke painter stands in front of them at z = −1 and reaches through to z = +1, so paint travels
/// along +z and a stencil "above" a sticker lies at a slightly smaller z.
/// </summary>
internal sealed class PaintFixture
{
    public static readonly int StickerLayer = Layers.NameToLayer("Sticker");
    public static readonly int StencilLayer = Layers.NameToLayer("Stencil");

    public PaintFixture() => World = new World(seed: 1) { ThrowOnComponentException = true };

    public World World { get; }

    public static Mesh Quad(float width, float height)
    {
        float x = width / 2, y = height / 2;
        var n = -Vector3.UnitZ;
        return new Mesh(
            new[] { new Vector3(-x, -y, 0), new Vector3(x, -y, 0), new Vector3(x, y, 0), new Vector3(-x, y, 0) },
            new[] { n, n, n, n },
            new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
            new[] { 0, 3, 2, 0, 2, 1 }, "quad");
    }

    /// <summary>A paintable part: a width × height quad at z, with a starting texture of size × size.</summary>
    public PaintableModel Part(string name, int layer, float z, CpuTexture start, float width = 2f, float height = 2f)
    {
        PaintableModel model = null!;
        World.Build(() =>
        {
            var o = World.CreateObject(name);
            o.Layer = layer;
            o.Transform.Position = new Vector3(0, 0, z);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = Quad(width, height);
            r.Material = new Material(Material.Unlit) { MainTexture = start };
            o.AddComponent<MaterialCloner>();
            o.AddComponent<PaintableTexture>();
            model = o.AddComponent<PaintableModel>();
        });
        return model;
    }

    public PaintableModel Part(string name, int layer, float z, int size = 128, Color? fill = null) =>
        Part(name, layer, z, new CpuTexture(size, size, fill ?? Color.White));

    /// <summary>A stroke painter at (x, y) with its brushes as children.</summary>
    public StrokePainter Painter(params Func<SceneObject, Brush>[] brushes)
    {
        StrokePainter painter = null!;
        World.Build(() =>
        {
            var o = World.CreateObject("painter");
            o.Transform.Position = new Vector3(0, 0, 0);
            var a = World.CreateObject("end 0", o);
            a.Transform.LocalPosition = new Vector3(0, 0, -1);
            var b = World.CreateObject("end 1", o);
            b.Transform.LocalPosition = new Vector3(0, 0, 1);
            foreach (var add in brushes) add(World.CreateObject("brush", o));
            painter = o.AddComponent<StrokePainter>();
            painter.EndPoint0 = a.Transform;
            painter.EndPoint1 = b.Transform;
        });
        return painter;
    }

    public static void MoveTo(StrokePainter painter, float x, float y) => painter.Transform.Position = new Vector3(x, y, 0);

    /// <summary>A stamp straight onto the parts at (x, y), travelling along +z with up +y.</summary>
    public static PaintStamp StampAt(float x, float y) => new(new Vector3(x, y, 0), Vector3.UnitZ, Axes.Up);

    /// <summary>The canvas colour under world point (x, y) of a part of the given size centred on the axis.</summary>
    public static Color At(PaintableModel part, float x, float y, float width = 2f, float height = 2f)
    {
        var t = part.Texture!.Texture;
        int px = Math.Clamp((int)MathF.Floor((x / width + 0.5f) * t.Width), 0, t.Width - 1);
        int py = Math.Clamp((int)MathF.Floor((y / height + 0.5f) * t.Height), 0, t.Height - 1);
        return t.GetPixel(px, py);
    }

    public static bool Near(Color a, Color b, float tol = 2.5f / 255f) =>
        MathF.Abs(a.R - b.R) <= tol && MathF.Abs(a.G - b.G) <= tol && MathF.Abs(a.B - b.B) <= tol && MathF.Abs(a.A - b.A) <= tol;
}

/// <summary>A 16 × 16 decal picture of four quadrants, to tell where each corner of a stamp lands and which way it is turned.</summary>
internal static class QuadrantColours
{
    public static readonly Color BottomLeft = Color.Red, BottomRight = Color.Green, TopLeft = Color.Blue, TopRight = new(1, 1, 0, 1);

    public static CpuTexture Picture()
    {
        var t = new CpuTexture(16, 16);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                t.SetPixel(x, y, Of(new Vector2(x - 7.5f, y - 7.5f)));
        return t;
    }

    /// <summary>The quadrant's colour at a point of the picture given from its centre (x right, y up).</summary>
    public static Color Of(Vector2 fromCentre) =>
        fromCentre.Y < 0 ? (fromCentre.X < 0 ? BottomLeft : BottomRight) : (fromCentre.X < 0 ? TopLeft : TopRight);
}
