/*
 * Checks PeelCurl.Displace, which moves each point of a sticker's film for a given peel progress,
 * and holds its constants against those written in the peel shaders. Most tests displace a whole
 * film grid through Peel, pick vertices out with At, and test position, normal and visibility.
 * Between them they follow the film from lying flat, through the lifted corner and the travelling
 * roll, to flying off and fading. Displacement works in film space, with height above the sticker
 * in +z; the bench test converts that to world and camera space. The last test parses the shader
 * text, so the shaders and this arithmetic must change together.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Dapplewick.Desktop.Rendering;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Content;
using Dapplewick.Game.Customers;

namespace Dapplewick.Tests.Desktop.Rendering;

public class PeelCurlTests
{
    /// <summary>
    /// Cells along each side, so a row holds 29 vertices and the grid 29 × 29 = 841. The count is
    /// even, so Cells / 2 falls exactly on the middle row.
    /// </summary>
    private const int Cells = 28;
    private static readonly Mesh Film = WorkshopBuilder.Grid(new Vector2(WorkshopBuilder.StickerSize), Cells, Cells);

    /// <summary>
    /// The result keeps the order of Film.Positions, so index i is the same vertex at each progress
    /// and At works on every result.
    /// </summary>
    private static PeelVertex[] Peel(float progress) =>
        Film.Positions.Select(p => PeelCurl.Displace(new Vector2(p.X, p.Y), progress)).ToArray();

    /// <summary>
    /// Row by row from the bottom left, with Cells + 1 vertices to a row: At(1, 2) is 2 × 29 + 1 =
    /// 59. At(Cells, 0) is the bottom right corner, 28, and At(Cells, Cells) the last vertex, 840.
    /// </summary>
    private static int At(int x, int y) => y * (Cells + 1) + x;

    [Theory]
    [InlineData(0f)]
    [InlineData(0.2f)]
    public void A_film_not_yet_peeled_lies_exactly_where_its_mesh_puts_it(float progress)
    {
        var peeled = Peel(progress);
        for (int i = 0; i < peeled.Length; i++)
        {
            var rest = new Vector3(Film.Positions[i].X, Film.Positions[i].Y, 0f);
            Assert.True(Vector3.Distance(rest, peeled[i].Position) < 1e-5f, $"vertex {i} moved from {rest} to {peeled[i].Position}");
            // The normal and visibility must match exactly, while the position has a small
            // tolerance for rounding.
            Assert.Equal(Vector3.UnitZ, peeled[i].Normal);
            Assert.Equal(1f, peeled[i].Visibility);
        }
    }

    [Fact]
    public void The_roll_line_runs_from_the_right_edge_to_past_the_left_one_always_moving_left()
    {
        // The roll line is measured across the film in u, with 1 at the right edge and 0 at the
        // left. At 0.2 it has not yet come onto the film, which is why the flat test can use that
        // progress too.
        Assert.True(PeelCurl.RollU(0.2f) >= 1f);
        Assert.True(PeelCurl.RollU(PeelCurl.PeelTo) <= 0f);
        // Starting at the largest float lets the first roll line pass the strict comparison.
        float last = float.MaxValue;
        int lastLifted = 0;
        // The small slack keeps rounding in the repeated 0.05 steps from losing the step at
        // PeelTo, which the final check needs in order to find the whole film lifted.
        for (float p = PeelCurl.PeelFrom; p <= PeelCurl.PeelTo + 1e-4f; p += 0.05f)
        {
            float u = PeelCurl.RollU(p);
            Assert.True(u < last, $"the roll line stood still or went back at progress {p}");
            last = u;
            // More and more of the film comes up, and never goes back down.
            int lifted = Peel(p).Count(v => v.Position.Z > 1e-6f);
            // Equal counts are allowed here, unlike for the roll line: the line can move a little
            // without reaching another vertex.
            Assert.True(lifted >= lastLifted, $"film went back down at progress {p}");
            lastLifted = lifted;
        }
        Assert.Equal(Film.Positions.Length, lastLifted);
    }

    [Fact]
    public void The_hint_lifts_only_the_corner_nearest_the_player()
    {
        var hint = Peel(0.4f);
        int lifted = hint.Count(v => v.Position.Z > 1e-4f);
        // At least one vertex and at most 841 / 8 = 105 may be up, so the hint stays a corner and
        // does not become a strip along the edge.
        Assert.InRange(lifted, 1, hint.Length / 8);
        Assert.True(hint[At(Cells, 0)].Position.Z > 0.2f, "the bottom right corner should stand clearly off the sticker");
        Assert.Equal(0f, hint[At(0, Cells)].Position.Z);
        Assert.Equal(0f, hint[At(Cells, Cells)].Position.Z);
    }

    [Theory]
    [InlineData(0.4f)]
    [InlineData(0.8f)]
    [InlineData(1.2f)]
    [InlineData(1.6f)]
    [InlineData(5f)]
    public void The_film_bends_like_paper_without_stretching_and_its_normals_face_its_printed_side(float progress)
    {
        // Each vertex is compared with its neighbours at x + 1 and y + 1, so the loops stop one
        // short of the last column and row.
        var peeled = Peel(progress);
        float cell = WorkshopBuilder.StickerSize / Cells;
        for (int y = 0; y < Cells; y++)
            for (int x = 0; x < Cells; x++)
            {
                var here = peeled[At(x, y)];
                var alongU = peeled[At(x + 1, y)].Position - here.Position;
                var alongV = peeled[At(x, y + 1)].Position - here.Position;
                // A chord round the curl is a little shorter than the film it wraps; nothing gets longer.
                Assert.InRange(alongU.Length() / cell, 0.96f, 1.0001f);
                Assert.InRange(alongV.Length() / cell, 0.96f, 1.0001f);
                // The fourth argument is a number of decimal places, not a tolerance.
                Assert.Equal(1f, here.Normal.Length(), 4);
                // Lying flat the printed face looks up, u × v; bent, its normal still agrees with the grid's turn.
                var face = Vector3.Normalize(Vector3.Cross(alongU, alongV));
                // A dot product above 0.9 allows about 25 degrees between the two. The face is
                // flat across a cell while the normal belongs to one corner of it, so on the curl
                // they cannot agree exactly; a flipped normal would give a negative value.
                Assert.True(Vector3.Dot(face, here.Normal) > 0.9f, $"normal {here.Normal} against face {face} at ({x}, {y}), progress {progress}");
            }
    }

    [Fact]
    public void A_removed_film_flies_up_and_to_the_left_and_is_gone_long_before_the_end()
    {
        // Averages the vertex positions, so the test follows the film's overall path and tumbling
        // parts cannot upset it.
        Vector3 Middle(float p) => Peel(p).Aggregate(Vector3.Zero, (s, v) => s + v.Position) / Film.Positions.Length;
        var last = Middle(PeelCurl.PeelTo);
        for (float p = PeelCurl.PeelTo + 1f; p <= PeelCurl.FadeTo; p += 1f)
        {
            // Each step is compared with the one before it, so the film must keep rising and
            // moving left the whole way, not merely end up there.
            var m = Middle(p);
            Assert.True(m.Z > last.Z && m.X < last.X, $"the film did not rise and move left at progress {p}");
            last = m;
        }
        Assert.All(Peel(7.9f), v => Assert.Equal(1f, v.Visibility)); // whole while it flies off, fading only at the end
        // The late values check that the film stays invisible and far off once the fade is over,
        // and does not come back at large progress.
        foreach (float p in new[] { PeelCurl.FadeTo, 50f, 100f })
            Assert.All(Peel(p), v =>
            {
                Assert.Equal(0f, v.Visibility);
                Assert.True(v.Position.Length() > 5f, $"a vertex of the removed film is still near the sticker at {v.Position}");
            });
    }

    [Fact]
    public void On_the_bench_the_film_peels_up_off_the_sticker_and_over_to_the_players_left()
    {
        // As the workshop lays a film: face up, seen by the peeling camera.
        var film = new SceneObject("Film");
        film.Transform.EulerAngles = WorkshopBuilder.FaceUp;
        var camera = new SceneObject("Peeling Camera");
        camera.Transform.Position = CameraViews.PeelingOffset;
        camera.Transform.EulerAngles = CameraViews.PeelingLook;
        // Film space has the height above the sticker in z; the mesh's own frame has it along −z.
        Vector3 World(PeelVertex v) => film.Transform.TransformPoint(new Vector3(v.Position.X, v.Position.Y, -v.Position.Z));
        // Uses the camera's own x without dividing by depth, which is enough to tell left from
        // right but is not a pixel position.
        float ScreenX(Vector3 w) => camera.Transform.InverseTransformPoint(w).X;

        var flat = Peel(0f);
        var half = Peel(1f);
        int rightEdgeMiddle = At(Cells, Cells / 2);
        Assert.True(World(half[rightEdgeMiddle]).Y > 0.3f, "the peeled edge should rise off the bench");
        // The normal needs the same z flip as the position in World, but it is a direction, so it
        // is rotated only and not moved by the film's place.
        Assert.True(Vector3.Transform(half[rightEdgeMiddle].Normal * new Vector3(1, 1, -1), film.Transform.Rotation).Y < 0f,
            "the peeled-back part should show its printed face to the sticker");
        Assert.True(ScreenX(World(flat[At(Cells, Cells / 2)])) > ScreenX(World(flat[At(0, Cells / 2)])), "u = 1 should be the screen's right");
        Assert.True(ScreenX(World(half[rightEdgeMiddle])) < ScreenX(World(flat[rightEdgeMiddle])) - 1f, "the peeled edge should follow the finger left");
    }

    [Fact]
    public void The_shader_uses_the_same_numbers_as_the_arithmetic_kept_here()
    {
        // Keys are the constant names as the shaders spell them. A constant added to peel.vert
        // needs an entry here, or the test fails.
        var mirrored = new Dictionary<string, float>
        {
            ["PI"] = MathF.PI, ["FILM_SIZE"] = PeelCurl.FilmSize, ["TILT"] = PeelCurl.Tilt,
            ["PEEL_FROM"] = PeelCurl.PeelFrom, ["PEEL_TO"] = PeelCurl.PeelTo,
            ["RADIUS_FROM"] = PeelCurl.RadiusFrom, ["RADIUS_TO"] = PeelCurl.RadiusTo,
            ["LIFT_FROM"] = PeelCurl.LiftFrom, ["LIFT_TO"] = PeelCurl.LiftTo, ["MARGIN"] = PeelCurl.Margin,
            ["DRIFT_RATE"] = PeelCurl.DriftRate, ["RISE_SPEED"] = PeelCurl.RiseSpeed, ["RISE_ACCEL"] = PeelCurl.RiseAccel,
            ["SLIDE_SPEED"] = PeelCurl.SlideSpeed, ["SLIDE_ACCEL"] = PeelCurl.SlideAccel, ["TUMBLE"] = PeelCurl.Tumble,
            ["FADE_FROM"] = PeelCurl.FadeFrom, ["FADE_TO"] = PeelCurl.FadeTo,
        };
        // The curl has its own film size, so it is tied here to the size the workshop gives its
        // stickers.
        Assert.Equal(WorkshopBuilder.StickerSize, PeelCurl.FilmSize);
        // The vertex shader must declare exactly the mirrored set; the fragment shader may declare
        // part of it and have constants of its own.
        foreach (var (file, expectAll) in new[] { ("peel.vert", true), ("peel.frag", false) })
        {
            string text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "shaders", file));
            // Matches only constants written as a plain unsigned decimal. One written as an
            // expression or with a minus sign is not found, and in peel.vert it then shows up as a
            // missing name in the key comparison below.
            var found = Regex.Matches(text, @"const float (\w+) = ([0-9.]+);")
                .ToDictionary(m => m.Groups[1].Value, m => float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
            foreach (var (name, value) in found)
            {
                if (!mirrored.TryGetValue(name, out float expected))
                {
                    Assert.False(expectAll, $"{file} has {name}, which the arithmetic here does not mirror");
                    continue;
                }
                Assert.True(MathF.Abs(expected - value) < 1e-5f, $"{file}: {name} is {value}, here {expected}");
            }
            // Both sides are sorted, so the order of declarations in the shader does not matter.
            if (expectAll) Assert.Equal(mirrored.Keys.Order(), found.Keys.Order());
        }
    }
}
