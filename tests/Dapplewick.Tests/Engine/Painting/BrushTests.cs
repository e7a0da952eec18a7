/*
 * Checks what sphere and decal brushes leave on a canvas: the layers they reach, their extent and
 * turn, the cut of a shape, the channels written and the build-up of repeated coats. Each test
 * makes its own PaintFixture with flat parts near z = 0, then stamps a brush made by Add, or lets
 * a StrokePainter drive its child brushes. The result is read back from the part's texture, mostly
 * through At, and compared with a small tolerance.
 */
using System.Numerics;
using Dapplewick.Engine.Painting;
using Dapplewick.Engine.Physics;
using Dapplewick.Engine.Rendering;
using static Dapplewick.Tests.Engine.Painting.PaintFixture;
using Dapplewick.Engine.Core;

namespace Dapplewick.Tests.Engine.Painting;

public class BrushTests
{
    /// <summary>
    /// Differs from white by at least 0.1 in red, green and blue, far more than the tolerance of
    /// Near, so painted and bare texels can't be confused.
    /// </summary>
    private static readonly Color Paint = new(0.9f, 0.1f, 0.2f, 1f);

    [Theory]
    [InlineData("sphere", "Sticker", true, false)]
    [InlineData("sphere", "Default", false, true)]
    [InlineData("sphere", "Sticker,Default", true, true)]
    [InlineData("sphere", "", false, false)]
    [InlineData("decal", "Sticker", true, false)]
    [InlineData("decal", "Default", false, true)]
    [InlineData("decal", "", false, false)]
    public void TheLayerMaskDecidesWhichCanvasesTakePaint(string kind, string layers, bool stickerPainted, bool otherPainted)
    {
        var f = new PaintFixture();
        var sticker = f.Part("sticker", StickerLayer, 0f);
        // The second part lies only 0.02 behind the first, well within the sphere's radius of 0.3,
        // so distance can't be what keeps paint off it; the mask has to.
        var other = f.Part("other", Layers.Default, 0.02f);
        // An empty string is turned into mask 0 here because Split would return one empty layer
        // name instead of no names.
        int mask = layers.Length == 0 ? 0 : Layers.Mask(layers.Split(','));
        Brush brush = kind == "sphere"
            ? Add<SphereBrush>(f, b => { b.Color = Paint; b.Radius = 0.3f; b.LayerMask = mask; })
            : Add<DecalBrush>(f, b => { b.Color = Paint; b.LayerMask = mask; });

        brush.Stamp(StampAt(0, 0));

        Assert.Equal(stickerPainted, Near(At(sticker, 0, 0), Paint));
        Assert.Equal(otherPainted, Near(At(other, 0, 0), Paint));
    }

    [Fact]
    public void TheSphereFillsItsRadiusAndFadesAtTheEdge()
    {
        var f = new PaintFixture();
        var part = f.Part("sticker", StickerLayer, 0f, 256);
        // The hard core reaches 0.25 × 0.5 = 0.125 from the centre. The samples at 0.12, 0.21 and
        // 0.27 therefore fall in the core, in the rim and outside, each clear of the borders by a
        // good part of a texel or more.
        var brush = Add<SphereBrush>(f, b => { b.Color = Paint; b.Radius = 0.25f; b.Hardness = 0.5f; b.LayerMask = Layers.AllMask; });

        brush.Stamp(StampAt(0.3f, -0.2f));

        Assert.True(Near(At(part, 0.3f, -0.2f), Paint));
        Assert.True(Near(At(part, 0.3f + 0.12f, -0.2f), Paint)); // inside the hard core
        var edge = At(part, 0.3f, -0.2f + 0.21f);                 // in the soft rim: part way
        // Green runs from 1 on bare white down to 0.1 under full paint, so a value between these
        // limits shows partial cover.
        Assert.InRange(edge.G, 0.2f, 0.95f);
        Assert.True(Near(At(part, 0.3f + 0.27f, -0.2f), Color.White)); // beyond the radius
        Assert.True(Near(At(part, -0.3f, 0.2f), Color.White));
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("decal")]
    public void PaintLandsUnderTheStampOnAPartLyingTurnedAndScaledOnTheBench(string kind)
    {
        var f = new PaintFixture();
        var part = f.Part("sticker", StickerLayer, 0f, 256);
        part.Transform.Position = new Vector3(3f, 0.5f, -2f);
        part.Transform.EulerAngles = new Vector3(90f, 30f, 0f); // lying face up, turned on the bench
        part.Transform.LocalScale = new Vector3(1.5f, 0.8f, 1f);
        Brush brush = kind == "sphere"
            ? Add<SphereBrush>(f, b => { b.Color = Paint; b.Radius = 0.1f; })
            : Add<DecalBrush>(f, b => { b.Color = Paint; b.Scale = new Vector3(0.8f, 0.8f, 1f); });
        // The hit point is taken through the part's transform, so it must be computed after the
        // position, turn and scale are set. The stamp then travels downwards onto the part lying
        // face up.
        var hit = part.Transform.TransformPoint(new Vector3(0.4f, -0.3f, 0f));

        brush.Stamp(PaintStamp.Create(hit, -Axes.Up, Vector3.UnitZ));

        // Local (0.4, -0.3) on the 2 × 2 quad is texture (0.7, 0.35).
        var canvas = part.Texture!.Texture;
        Assert.True(Near(canvas.GetPixel((int)(0.7f * 256), (int)(0.35f * 256)), Paint));
        // This texel and the next mirror the painted one across the vertical and the horizontal
        // middle, so a flipped x or y would put paint on one of them.
        Assert.True(Near(canvas.GetPixel((int)(0.3f * 256), (int)(0.35f * 256)), Color.White));
        Assert.True(Near(canvas.GetPixel((int)(0.7f * 256), (int)(0.65f * 256)), Color.White));
    }

    /// <summary>
    /// Attribute arguments must be constants, so the test rows name a quadrant by a string and look
    /// its colour up here.
    /// </summary>
    private static readonly Dictionary<string, Color> Quadrant = new()
    {
        ["BL"] = QuadrantColours.BottomLeft, ["BR"] = QuadrantColours.BottomRight, ["TL"] = QuadrantColours.TopLeft,
        ["TR"] = QuadrantColours.TopRight, ["none"] = Color.White,
    };

    private static CpuTexture QuadrantPicture() => QuadrantColours.Picture();

    // Scale (4, 2): a footprint 1 × 0.5 world units. Positive angles turn it counter-clockwise as the projector sees it.
    [Theory]
    [InlineData(0f, 0.4f, 0.2f, "TR")]
    [InlineData(0f, -0.4f, -0.2f, "BL")]
    [InlineData(0f, 0.4f, -0.2f, "BR")]
    [InlineData(0f, -0.4f, 0.2f, "TL")]
    [InlineData(0f, 0.55f, 0f, "none")]
    [InlineData(0f, 0.1f, 0.3f, "none")]
    [InlineData(90f, -0.2f, 0.4f, "TR")]
    [InlineData(90f, 0.2f, 0.4f, "BR")]
    [InlineData(90f, -0.2f, -0.4f, "TL")]
    [InlineData(90f, 0.3f, 0.1f, "none")]
    [InlineData(180f, -0.4f, -0.2f, "TR")]
    [InlineData(180f, 0.4f, 0.2f, "BL")]
    public void TheDecalIsPlacedByItsAngleAndScale(float angle, float x, float y, string expected)
    {
        var f = new PaintFixture();
        var part = f.Part("sticker", StickerLayer, 0f, 256);
        // At 90 degrees the picture's point (0.4, 0.2) moves to (−0.2, 0.4), which is why that row
        // expects TR. The half extents 0.5 and 0.25 swap as well, so (0.3, 0.1) falls outside the
        // turned stamp though it would be inside the unturned one.
        var brush = Add<DecalBrush>(f, b => { b.Texture = QuadrantPicture(); b.Scale = new Vector3(4, 2, 1); b.Angle = angle; });

        brush.Stamp(StampAt(0, 0));

        var got = At(part, x, y);
        Assert.True(Near(got, Quadrant[expected]), $"at ({x}, {y}) expected {expected}, found {got}");
    }

    [Fact]
    public void TheShapeCutsTheStamp()
    {
        var f = new PaintFixture();
        var part = f.Part("sticker", StickerLayer, 0f, 256);
        // The two cuts are kept apart: the left half is white with no alpha, the dark row is black
        // with full alpha. Each sample thus tests one factor alone.
        var shape = new CpuTexture(8, 8, Color.White);
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 4; x++) shape.SetPixel(x, y, new Color(1, 1, 1, 0)); // left half transparent
        for (int x = 4; x < 8; x++) shape.SetPixel(x, 7, Color.Black);               // top row of the right half dark
        var brush = Add<DecalBrush>(f, b => { b.Color = Paint; b.Shape = shape; b.Scale = new Vector3(4, 4, 1); });

        brush.Stamp(StampAt(0, 0));

        Assert.True(Near(At(part, -0.3f, 0f), Color.White));   // alpha 0: no paint
        Assert.True(Near(At(part, 0.3f, 0f), Paint));          // opaque white: full paint
        // Scale 4 gives a footprint one unit high, so each of the eight rows covers 0.125 and the
        // top one spans 0.375 to 0.5. The sample at 0.48 is in that row and still under the stamp.
        Assert.True(Near(At(part, 0.3f, 0.48f), Color.White)); // black: luminance 0, no paint
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f)]
    [InlineData(0f, 1f, 1f, 0f)]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(1f, 1f, 1f, 1f)]
    public void TheChannelMaskChoosesWhichChannelsChange(float r, float g, float b, float a)
    {
        var f = new PaintFixture();
        // No channel starts at 1, so a channel the mask lets through visibly jumps to white's 1
        // and a masked one must keep its own distinct value.
        var start = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        var part = f.Part("sticker", StickerLayer, 0f, 64, start);
        var brush = Add<DecalBrush>(f, d => { d.Color = Color.White; d.BlendMode = BlendMode.AlphaBlend(new Vector4(r, g, b, a)); });

        brush.Stamp(StampAt(0, 0));

        var got = At(part, 0, 0);
        Assert.Equal(r == 1 ? 1f : start.R, got.R, 0.01f);
        Assert.Equal(g == 1 ? 1f : start.G, got.G, 0.01f);
        Assert.Equal(b == 1 ? 1f : start.B, got.B, 0.01f);
        Assert.Equal(a == 1 ? 1f : start.A, got.A, 0.01f);
    }

    [Fact]
    public void FlowBuildsUpOverRepeatedStepsWhileAlphaBlendStopsAtItsColour()
    {
        // Both parts lie in the same place but on different layers, and each brush is masked to
        // one of them. One PaintStep thus gives both blend modes the same stamp without mixing
        // their paint.
        var f = new PaintFixture();
        var flowPart = f.Part("flow", StickerLayer, 0f, 64, Color.White);
        var blendPart = f.Part("blend", Layers.Default, 0f, 64, Color.White);
        var blue = new Color(0.1f, 0.2f, 1f, 1f);
        var painter = f.Painter(
            o => Configure(o.AddComponent<DecalBrush>(), b => { b.Color = blue; b.BlendMode = BlendMode.Flow(1, Vector4.One); b.LayerMask = Layers.Mask("Sticker"); }),
            o => Configure(o.AddComponent<DecalBrush>(), b => { b.Color = blue; b.BlendMode = BlendMode.AlphaBlend(Vector4.One); b.LayerMask = Layers.Mask("Default"); }));

        var flow = new List<float>();
        var blend = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            Assert.True(painter.PaintStep()); // the tool rests: every step stamps the same place
            flow.Add(At(flowPart, 0, 0).R);
            blend.Add(At(blendPart, 0, 0).R);
        }

        // Red is the telling channel, falling from 1 on white towards 0.1. Each flow coat must
        // lower it further yet stay above 0.1, while the alpha blend is there after the first coat
        // and remains.
        for (int i = 1; i < flow.Count; i++) Assert.True(flow[i] < flow[i - 1], $"flow coat {i} did not build up: {string.Join(", ", flow)}");
        Assert.All(flow, v => Assert.True(v > blue.R));
        Assert.All(blend, v => Assert.Equal(blue.R, v, 0.01f));
    }

    /// <summary>
    /// Creates and sets up the brush inside World.Build, as the fixture does for its parts. The
    /// callback has to run before Build returns, since the captured variable is handed back
    /// straight afterwards.
    /// </summary>
    private static T Add<T>(PaintFixture f, Action<T> setup) where T : Brush, new()
    {
        T brush = null!;
        f.World.Build(() => brush = Configure(f.World.CreateObject(typeof(T).Name).AddComponent<T>(), setup));
        return brush;
    }

    /// <summary>
    /// Returns the brush it was given so that creation and setup form one expression, as the
    /// functions passed to Painter need.
    /// </summary>
    private static T Configure<T>(T brush, Action<T> setup) where T : Brush
    {
        setup(brush);
        return brush;
    }
}
