using System.Numerics;
using Dapplewick.Engine.Painting;
using Dapplewick.Engine.Physics;
using Dapplewick.Engine.Rendering;
using static Dapplewick.Tests.Engine.Painting.PaintFixture;

namespace Dapplewick.Tests.Engine.Painting;

/// <summary>
/// The brushes' quick paths meet the same rules as the slow ones: a decal's picture laid on the texels once and
/// reused, the flow coat's smoothing, a stencil lying texel on texel over its sticker, the sphere's full-strength
/// core, and a quad that covers its whole canvas.
/// </summary>
public class StampPathTests
{
    private static readonly Color Ink = new(0.2f, 0.4f, 0.9f, 1f);

    /// <summary>The world offset of a point given in the picture's own frame, the picture turned by <paramref name="angle"/>.</summary>
    private static Vector2 Turned(float angle, Vector2 local)
    {
        float rad = angle * MathF.PI / 180f;
        return new Vector2(local.X * MathF.Cos(rad) - local.Y * MathF.Sin(rad), local.X * MathF.Sin(rad) + local.Y * MathF.Cos(rad));
    }

    [Fact]
    public void Every_stamp_lands_at_its_own_angle_and_picture_while_they_change_between_stamps()
    {
        var f = new PaintFixture();
        var part = f.Part("sticker", StickerLayer, 0f, new CpuTexture(512, 512, Color.White), 4f, 4f);
        var picture = QuadrantColours.Picture();
        DecalBrush brush = null!;
        f.World.Build(() =>
        {
            brush = f.World.CreateObject("decal").AddComponent<DecalBrush>();
            brush.Texture = picture;
            brush.Scale = new Vector3(2f, 2f, 1f); // 0.5 × 0.5 world units
        });
        // More turns than the brush keeps laid out, coming back to earlier ones, as the spray can does.
        float[] angles = { 0, 90, 0, 180, 45, -90, 30, 0, 90, -135, 0 };
        for (int k = 0; k < angles.Length; k++)
        {
            float cx = -1.6f + (k % 6) * 0.62f, cy = k < 6 ? -1f : 1f;
            brush.Angle = angles[k];
            if (k == 8) { picture.Fill(Color.Black); picture.MarkChanged(); }
            brush.Stamp(StampAt(cx, cy));
            // Points of the picture (in its own frame, clear of its quadrants' borders), found where the turn puts them.
            foreach (var local in new Vector2[] { new(-0.12f, -0.1f), new(0.13f, -0.11f), new(-0.1f, 0.14f), new(0.12f, 0.12f), new(0.18f, -0.05f), new(0.05f, -0.18f) })
            {
                var at = Turned(angles[k], local);
                var want = k >= 8 ? Color.Black : QuadrantColours.Of(local);
                var got = At(part, cx + at.X, cy + at.Y, 4f, 4f);
                Assert.True(Near(got, want), $"stamp {k} at {angles[k]}°: picture point {local} shows {got}, expected {want}");
            }
        }
    }

    [Fact]
    public void A_stamp_after_the_tint_changes_takes_the_new_tint_at_the_same_placement()
    {
        var f = new PaintFixture();
        var part = f.Part("sticker", StickerLayer, 0f, 128);
        DecalBrush brush = null!;
        f.World.Build(() => brush = f.World.CreateObject("decal").AddComponent<DecalBrush>());
        brush.Color = Color.Red;
        brush.Stamp(StampAt(-0.5f, 0f));
        brush.Color = Ink;
        brush.Stamp(StampAt(0.5f, 0f));
        Assert.True(Near(At(part, -0.5f, 0f), Color.Red));
        Assert.True(Near(At(part, 0.5f, 0f), Ink));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]  // the widest summed directly
    [InlineData(5)]  // the narrowest kept as running sums
    [InlineData(9)]
    public void A_flow_coat_is_smoothed_over_its_kernel_evenly_on_both_sides_and_keeps_its_paint(int kernel)
    {
        var f = new PaintFixture();
        // A clear canvas takes the coat's alpha as it is, so the canvas's alpha is the smoothed coat.
        var part = f.Part("sticker", StickerLayer, 0f, new CpuTexture(256, 256, Color.Clear));
        DecalBrush brush = null!;
        f.World.Build(() => brush = f.World.CreateObject("decal").AddComponent<DecalBrush>());
        brush.Color = Ink;
        brush.Scale = new Vector3(2.4f, 2.4f, 1f); // 0.6 world units: 76.8 texels
        brush.BlendMode = BlendMode.Flow(kernel, Vector4.One, rate: 1f);

        brush.Stamp(StampAt(0.05f, -0.1f));

        var canvas = part.Texture!.Texture;
        int cx = (int)((0.05f / 2f + 0.5f) * 256), cy = (int)((-0.1f / 2f + 0.5f) * 256);
        float[] row = Enumerable.Range(0, 256).Select(x => canvas.GetPixel(x, cy).A).ToArray();
        float[] column = Enumerable.Range(0, 256).Select(y => canvas.GetPixel(cx, y).A).ToArray();
        foreach (var (line, name) in new[] { (row, "row"), (column, "column") })
        {
            int first = Array.FindIndex(line, a => a > 0f), last = Array.FindLastIndex(line, a => a > 0f);
            // Unsmoothed, the coat is a run of full texels; the filter turns each edge into a ramp of 2r steps.
            int full = last - first + 1 - 2 * kernel;
            Assert.InRange(full, 76, 78);
            for (int k = 0; k < 2 * kernel; k++)
            {
                float ramp = (k + 1) / (2f * kernel + 1f);
                Assert.True(MathF.Abs(line[first + k] - ramp) <= 1.5f / 255f, $"{name}: texel {k} of the rising edge is {line[first + k]}, not {ramp}");
                Assert.True(MathF.Abs(line[last - k] - ramp) <= 1.5f / 255f, $"{name}: texel {k} of the falling edge is {line[last - k]}, not {ramp}");
            }
            for (int x = first + 2 * kernel; x <= last - 2 * kernel; x++)
                Assert.True(line[x] >= 254f / 255f, $"{name}: texel {x} inside the coat is {line[x]}");
            Assert.Equal(full, line.Sum(), 1.0);
        }
    }

    [Fact]
    public void A_clear_coat_leaves_the_canvas_as_it_was_and_tells_the_host_nothing_changed()
    {
        var f = new PaintFixture();
        var part = f.Part("sticker", StickerLayer, 0f, 64, new Color(0.3f, 0.6f, 0.2f, 0.8f));
        DecalBrush brush = null!;
        f.World.Build(() => brush = f.World.CreateObject("decal").AddComponent<DecalBrush>());
        brush.Texture = new CpuTexture(8, 8, Color.Clear);
        brush.BlendMode = BlendMode.Flow(1, Vector4.One);
        var before = part.Texture!.Texture.Pixels.ToArray();
        int version = part.Texture.Version;

        brush.Stamp(StampAt(0f, 0f));

        Assert.Equal(before, part.Texture.Texture.Pixels);
        Assert.Equal(version, part.Texture.Version);
    }

    /// <summary>A stencil of 128 texels over a 2-unit sticker, opaque but for a square opening at texels 40..71 × 48..79.</summary>
    private static CpuTexture OpenSquare()
    {
        var t = new CpuTexture(128, 128, new Color(0.6f, 0.6f, 0.6f, 1f));
        for (int y = 48; y < 80; y++) for (int x = 40; x < 72; x++) t.SetPixel(x, y, Color.Clear);
        return t;
    }

    // Shifts in texels of 128: whole texels lie texel on texel over the sticker, half texels between them.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, 0f)]
    [InlineData(-5f, 0f)]
    [InlineData(0f, 4f)]
    [InlineData(-2f, -7f)]
    [InlineData(2.5f, 0f)]
    [InlineData(0f, -1.5f)]
    public void Paint_goes_through_the_opening_where_the_stencil_now_lies(float shiftX, float shiftY)
    {
        var f = new PaintFixture();
        var sticker = f.Part("sticker", StickerLayer, 0f, 128);
        var stencil = f.Part("stencil", StencilLayer, -0.01f, OpenSquare());
        stencil.Transform.Position += new Vector3(shiftX, shiftY, 0) * (2f / 128f);
        sticker.Occluder = stencil;
        SphereBrush brush = null!;
        f.World.Build(() =>
        {
            brush = f.World.CreateObject("marker").AddComponent<SphereBrush>();
            brush.Color = Ink; brush.Radius = 0.9f; brush.Hardness = 1f; brush.LayerMask = Layers.Mask("Sticker");
        });

        brush.Stamp(StampAt(-0.3f, -0.1f));

        var canvas = sticker.Texture!.Texture;
        for (int y = 40; y < 90; y++)
            for (int x = 30; x < 82; x++)
            {
                // The opening's texels on the sticker: 40..71 × 48..79 moved by the shift.
                float ox = x - shiftX, oy = y - shiftY;
                bool open = ox >= 40 && ox <= 71 && oy >= 48 && oy <= 79;
                bool closed = ox < 39 || ox > 72 || oy < 47 || oy > 80;
                var got = canvas.GetPixel(x, y);
                if (open) Assert.True(Near(got, Ink), $"texel ({x}, {y}) under the opening shows {got}");
                if (closed) Assert.True(Near(got, Color.White), $"texel ({x}, {y}) under the closed stencil shows {got}");
            }
    }

    // Radius in texels of 256 on a 2-unit part, and hardness: small rims (shorter than a vector) and long ones.
    [Theory]
    [InlineData(5f, 0.8f)]
    [InlineData(12f, 0.5f)]
    [InlineData(40f, 0.8f)]
    [InlineData(60f, 0f)]
    [InlineData(30f, 1f)]
    public void The_sphere_paints_full_strength_inside_its_core_and_fades_smoothly_to_its_rim(float radiusTexels, float hardness)
    {
        var f = new PaintFixture();
        var part = f.Part("sticker", StickerLayer, 0f, new CpuTexture(256, 256, Color.Clear));
        SphereBrush brush = null!;
        f.World.Build(() =>
        {
            brush = f.World.CreateObject("marker").AddComponent<SphereBrush>();
            brush.Color = Ink; brush.Radius = radiusTexels * 2f / 256f; brush.Hardness = hardness;
        });
        // The centre on a texel centre, so distances are whole texels along the row.
        const int cx = 100, cy = 131;
        brush.Stamp(StampAt((cx + 0.5f) / 256f * 2f - 1f, (cy + 0.5f) / 256f * 2f - 1f));

        var canvas = part.Texture!.Texture;
        for (int y = cy - 3; y <= cy + 3; y++)
            for (int x = 0; x < 256; x++)
            {
                float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / radiusTexels;
                float want = d >= 1f ? 0f : d <= hardness ? 1f : Smooth((1f - d) / (1f - hardness));
                float got = canvas.GetPixel(x, y).A;
                Assert.True(MathF.Abs(got - want) <= 1.5f / 255f, $"texel ({x}, {y}), {d:0.000} of the radius out: strength {got}, expected {want}");
            }
    }

    private static float Smooth(float u) => u * u * (3f - 2f * u);

    [Fact]
    public void A_part_that_covers_half_of_its_canvas_takes_paint_only_there()
    {
        var f = new PaintFixture();
        var part = f.Part("sticker", StickerLayer, 0f, 128);
        // The same quad, its texture coordinates running over the left half of the canvas only.
        var n = -Vector3.UnitZ;
        part.Object.GetComponent<MeshRenderer>()!.Mesh = new Mesh(
            new[] { new Vector3(-1, -1, 0), new Vector3(1, -1, 0), new Vector3(1, 1, 0), new Vector3(-1, 1, 0) },
            new[] { n, n, n, n },
            new[] { new Vector2(0, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0, 1) },
            new[] { 0, 3, 2, 0, 2, 1 }, "half");
        var painter = f.Painter(o =>
        {
            var s = o.AddComponent<SphereBrush>();
            s.Color = Ink; s.Radius = 0.5f; s.Hardness = 1f;
            return s;
        });
        MoveTo(painter, 0.9f, 0f); // the right edge of the quad: the middle of the canvas

        Assert.True(painter.PaintStep());

        var canvas = part.Texture!.Texture;
        Assert.True(Near(canvas.GetPixel(60, 64), Ink), "the left half under the stamp takes paint");
        for (int y = 0; y < 128; y++)
            for (int x = 65; x < 128; x++)
                Assert.True(Near(canvas.GetPixel(x, y), Color.White), $"texel ({x}, {y}) lies on no triangle but took paint");
    }
}
