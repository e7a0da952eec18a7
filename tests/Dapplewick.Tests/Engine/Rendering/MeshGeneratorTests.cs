/*
 * Checks the meshes that MeshGenerators builds, and the point lists from Outlines, by measuring
 * the finished geometry. ClosedShapes sends a table of solids through the general checks in
 * MeshChecks, and further tests look at single shapes: bounds, normals, texture layout, bevels,
 * merging and mirroring. The helpers make outlines and work out areas and volumes by separate
 * formulas, so the expected numbers do not come from the generators under test. Throughout, the
 * front of a shape has the normal −z.
 */
using System.Numerics;
using Dapplewick.Engine.Rendering;
using Dapplewick.Engine.Core;

namespace Dapplewick.Tests.Engine.Rendering;

public class MeshGeneratorTests
{
    /// <summary>
    /// Runs counter-clockwise and encloses an area of 4, so a slab 0.2 deep has a volume of 0.8.
    /// </summary>
    private static readonly Vector2[] Square = { new(-1, -1), new(1, -1), new(1, 1), new(-1, 1) };

    /// <summary>A five-pointed star: concave, with sharp tips.</summary>
    private static Vector2[] Star(float outer = 1f, float inner = 0.45f, bool clockwise = false)
    {
        // Even points lie at the outer radius and odd ones at the inner, 36 degrees apart,
        // starting with a tip straight up. The offset (0.3, -0.2) moves the star off the origin,
        // so code that takes the origin for the middle of the outline is caught.
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2f + (clockwise ? -1 : 1) * i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r + new Vector2(0.3f, -0.2f);
        }
        return pts;
    }

    /// <summary>A smooth round outline.</summary>
    private static Vector2[] Circle(float r, int n) =>
        Enumerable.Range(0, n).Select(i => new Vector2(MathF.Cos(2 * MathF.PI * i / n), MathF.Sin(2 * MathF.PI * i / n)) * r).ToArray();

    /// <summary>
    /// Shoelace formula: each edge adds the cross product of its two ends, and the modulo joins the
    /// last point to the first. The absolute value makes the result the same for both directions of
    /// travel, whereas SignedArea keeps the sign.
    /// </summary>
    private static double PolygonArea(IReadOnlyList<Vector2> pts)
    {
        double a = 0;
        for (int i = 0; i < pts.Count; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % pts.Count];
            a += p.X * q.Y - q.X * p.Y;
        }
        return Math.Abs(a / 2);
    }

    /// <summary>
    /// Even-odd rule: counts the edges crossed on the way from the point towards +x, and an odd
    /// count means inside, for concave outlines too. An edge counts only when its ends lie on
    /// different sides of the point's height, which also keeps horizontal edges, and with them a
    /// division by zero, out of the second condition.
    /// </summary>
    private static bool Inside(IReadOnlyList<Vector2> poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) &&
                p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        return inside;
    }

    /// <summary>
    /// Adds up the parts: the core shrunk by r on every side, six slabs of thickness r, twelve
    /// quarter cylinders along the edges and eight corner pieces that make one ball. With size (1,
    /// 1, 1) and r = 0.5 the core vanishes and only the ball, 4/3 π / 8, is left.
    /// </summary>
    private static double RoundedBoxVolume(Vector3 s, float r)
    {
        double a = s.X - 2 * r, b = s.Y - 2 * r, c = s.Z - 2 * r;
        return a * b * c + 2 * r * (a * b + b * c + a * c) + Math.PI * r * r * (a + b + c) + 4.0 / 3.0 * Math.PI * r * r * r;
    }

    /// <summary>Closed shapes with their expected volume (−1: only that it is positive).</summary>
    public static TheoryData<string, Mesh, double> ClosedShapes()
    {
        double sidedCircle = 48 / 2.0 * 0.36 * 0.36 * Math.Sin(2 * Math.PI / 48); // the area of the 48-sided cap
        // Both stars expect the same volume, since the direction of the points must not change the
        // solid. The pebble asks for a bevel of 0.5 on a slab whose half depth is 0.1, and must
        // still come out closed.
        return new TheoryData<string, Mesh, double>
        {
            { "box", MeshGenerators.Box(new Vector3(2, 3, 0.5f)), 3.0 },
            { "rounded box", MeshGenerators.RoundedBox(new Vector3(2, 3, 1), 0.3f, 16), RoundedBoxVolume(new Vector3(2, 3, 1), 0.3f) },
            { "phone body", MeshGenerators.RoundedBox(new Vector3(1, 2, 0.2f), 0.1f, 6), RoundedBoxVolume(new Vector3(1, 2, 0.2f), 0.1f) },
            { "fully rounded box", MeshGenerators.RoundedBox(new Vector3(1, 1, 1), 0.5f, 24), 4.0 / 3.0 * Math.PI / 8 },
            { "cylinder", MeshGenerators.Cylinder(0.36f, 2f, 48), 2 * sidedCircle },
            { "square slab", MeshGenerators.Extrude(Square, 0.2f), 0.8 },
            { "star", MeshGenerators.Extrude(Star(), 0.1f), PolygonArea(Star()) * 0.1 },
            { "clockwise star", MeshGenerators.Extrude(Star(clockwise: true), 0.1f), PolygonArea(Star()) * 0.1 },
            { "bevelled disc", MeshGenerators.Extrude(Circle(1, 64), 0.4f, bevel: 0.1f, bevelSegments: 6), -1 },
            { "pebble", MeshGenerators.Extrude(Circle(1, 40), 0.2f, bevel: 0.5f, bevelSegments: 5), -1 },
            { "bevelled star", MeshGenerators.Extrude(Star(), 0.2f, bevel: 0.03f), -1 },
        };
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Every_shape_is_closed_wound_with_its_normals_and_faces_outward(string what, Mesh mesh, double volume)
    {
        MeshChecks.WindingAgreesWithNormals(mesh);
        MeshChecks.IsClosed(mesh);
        // A shape turned wholly inside out, normals included, would pass both checks above; only
        // the sign of the volume tells outward from inward.
        float v = MeshChecks.Volume(mesh);
        Assert.True(v > 0, $"{what}: the volume {v} is not positive, the triangles face inward");
        // One percent of slack allows for round parts made of flat pieces, which hold a little
        // less than the exact formula says.
        if (volume > 0) Assert.Equal(volume, v, volume * 0.01);
        Assert.Equal(mesh.Positions.Length, mesh.UVs.Length);
        Assert.All(mesh.UVs, uv => Assert.True(uv.X is >= -1e-5f and <= 1.00001f && uv.Y is >= -1e-5f and <= 1.00001f, $"{what}: uv {uv}"));
    }

    [Fact]
    public void The_normals_of_round_shapes_point_away_from_their_centre()
    {
        // The check holds only for shapes that are convex about the given centre, so no star
        // appears here.
        MeshChecks.NormalsPointAwayFrom(MeshGenerators.Box(new Vector3(1, 2, 3)), Vector3.Zero);
        MeshChecks.NormalsPointAwayFrom(MeshGenerators.RoundedBox(new Vector3(1, 2, 3), 0.25f, 6), Vector3.Zero);
        MeshChecks.NormalsPointAwayFrom(MeshGenerators.Cylinder(0.5f, 1f, 12), Vector3.Zero);
        MeshChecks.NormalsPointAwayFrom(MeshGenerators.Extrude(Circle(1, 40), 0.5f, 0.2f), Vector3.Zero);
    }

    [Fact]
    public void A_rounded_box_has_round_edges_flat_faces_and_the_box_size()
    {
        var size = new Vector3(2, 1, 0.6f);
        var mesh = MeshGenerators.RoundedBox(size, 0.2f, 8);

        Assert.Equal(-size / 2, mesh.BoundsMin);
        Assert.Equal(size / 2, mesh.BoundsMax);
        // Every point lies on the surface: within r of the inner box, at distance r exactly outside the flat parts.
        var inner = size / 2 - new Vector3(0.2f);
        foreach (var p in mesh.Positions)
            Assert.Equal(0.2f, Vector3.Distance(p, Vector3.Clamp(p, -inner, inner)), 4);
        // The middle of the front is flat and faces −z.
        var middle = Enumerable.Range(0, mesh.Positions.Length)
            .Where(i => MathF.Abs(mesh.Positions[i].X) <= 0.8001f && MathF.Abs(mesh.Positions[i].Y) <= 0.3001f && mesh.Positions[i].Z < 0).ToList();
        // The inner box has half sizes (0.8, 0.3, 0.1), so the flat part of the front should have
        // just its four corners, at (±0.8, ±0.3, -0.3), with none doubled and no vertex between
        // them.
        Assert.Equal(4, middle.Count);
        Assert.All(middle, i => Assert.Equal((-Vector3.UnitZ, -0.3f), (mesh.Normals[i], mesh.Positions[i].Z)));
        Assert.Equal("RoundedBox", mesh.Name);
        // With a radius of 0 there is nothing to round, so the 8 segments must not add triangles
        // to those of a plain box.
        Assert.Equal(MeshGenerators.Box(size).TriangleCount, MeshGenerators.RoundedBox(size, 0, 8).TriangleCount);
    }

    [Fact]
    public void A_quad_faces_minus_z_with_its_texture_from_the_bottom_left()
    {
        var quad = MeshGenerators.Quad(new Vector2(2, 1));
        MeshChecks.WindingAgreesWithNormals(quad);
        Assert.All(quad.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        // Width 2 and height 1 give u = x / 2 + 0.5 and v = y + 0.5: corner (-1, -0.5) maps to (0,
        // 0) and (1, 0.5) to (1, 1).
        for (int i = 0; i < 4; i++)
        {
            var p = quad.Positions[i];
            Assert.Equal(0f, p.Z);
            Assert.Equal(new Vector2(p.X / 2 + 0.5f, p.Y + 0.5f), quad.UVs[i]);
        }
        Assert.Equal(new Vector3(-1, -0.5f, 0), quad.BoundsMin);
        Assert.Equal(new Vector3(1, 0.5f, 0), quad.BoundsMax);
    }

    [Fact]
    public void The_box_front_is_laid_like_a_quad_and_every_face_shows_the_whole_image_upright()
    {
        var box = MeshGenerators.Box(new Vector3(2, 4, 6));
        // Grouping by normal works because each face has vertices of its own; eight shared corners
        // with averaged normals would give eight groups, not six.
        var face = new Dictionary<Vector3, List<(Vector3 P, Vector2 Uv)>>();
        for (int i = 0; i < box.Positions.Length; i++)
        {
            if (!face.TryGetValue(box.Normals[i], out var list)) face[box.Normals[i]] = list = new();
            list.Add((box.Positions[i], box.UVs[i]));
        }
        Assert.Equal(6, face.Count);
        foreach (var (normal, corners) in face)
        {
            // Sorted, the corners of a face hold 0 and 1 twice on each axis, so the whole image is
            // used. The checks further down settle which way up it lies.
            Assert.Equal(new[] { 0f, 0f, 1f, 1f }, corners.Select(c => c.Uv.X).OrderBy(x => x));
            Assert.Equal(new[] { 0f, 0f, 1f, 1f }, corners.Select(c => c.Uv.Y).OrderBy(x => x));
            if (normal.Y == 0)
                Assert.All(corners, c => Assert.Equal(c.P.Y > 0 ? 1f : 0f, c.Uv.Y)); // sides stand upright
        }
        Assert.All(face[-Vector3.UnitZ], c => Assert.Equal(new Vector2(c.P.X / 2 + 0.5f, c.P.Y / 4 + 0.5f), c.Uv));
        Assert.All(face[Axes.Up], c => Assert.Equal(c.P.Z > 0 ? 1f : 0f, c.Uv.Y)); // the top's image leans back
    }

    [Fact]
    public void A_cylinder_stands_on_y_with_its_seam_at_the_back_and_its_texture_wrapping_rightward()
    {
        // Sixteen sides put vertices on the x and z axes themselves, so the bounds reach the full
        // radius; the tolerance covers the rounding of sine and cosine.
        var c = MeshGenerators.Cylinder(0.5f, 2f, 16);
        Assert.Equal(new Vector3(-0.5f, -1, -0.5f), c.BoundsMin, new Vec3Tolerance(1e-5f));
        Assert.Equal(new Vector3(0.5f, 1, 0.5f), c.BoundsMax, new Vec3Tolerance(1e-5f));

        // The side vertex facing the viewer (−z) is half way round, and u grows towards +x seen from the front.
        int front = Array.FindIndex(c.Normals, n => Vector3.Distance(n, -Vector3.UnitZ) < 1e-4f);
        Assert.Equal(0.5f, c.UVs[front].X, 4);
        int frontRight = Array.FindIndex(c.Normals, n => n.Y == 0 && n.X > 0.3f && n.Z < -0.3f);
        Assert.True(c.UVs[frontRight].X > 0.5f);
        // The radius is 0.5, so z above 0.49 picks the very back, where the texture must begin or
        // end.
        Assert.Contains(c.Positions.Select((p, i) => (p, i)), x => x.p.Z > 0.49f && (c.UVs[x.i].X is 0f or 1f));
    }

    [Fact]
    public void An_extruded_silhouette_has_its_front_mapped_from_the_outlines_bounds_and_its_back_mirrored()
    {
        var star = Star();
        var mesh = MeshGenerators.Extrude(star, 0.1f);
        // The texture is laid over the outline's own bounds, which are worked out here because the
        // star is not centred on the origin.
        var min = new Vector2(star.Min(p => p.X), star.Min(p => p.Y));
        var max = new Vector2(star.Max(p => p.X), star.Max(p => p.Y));

        Assert.Equal(-0.05f, mesh.BoundsMin.Z, 5);
        Assert.Equal(0.05f, mesh.BoundsMax.Z, 5);
        int fronts = 0, backs = 0;
        for (int i = 0; i < mesh.Positions.Length; i++)
        {
            var p = mesh.Positions[i];
            var uv = mesh.UVs[i];
            // The exact comparison picks the flat faces only; wall vertices fall through both
            // branches.
            if (mesh.Normals[i] == -Vector3.UnitZ)
            {
                fronts++;
                Assert.Equal((p.X - min.X) / (max.X - min.X), uv.X, 4);
                Assert.Equal((p.Y - min.Y) / (max.Y - min.Y), uv.Y, 4);
            }
            else if (mesh.Normals[i] == Vector3.UnitZ)
            {
                backs++;
                // Seen from behind, x runs the other way, so u is mirrored to keep the image
                // readable: the star's leftmost point has u = 0 in front and u = 1 at the back.
                Assert.Equal((max.X - p.X) / (max.X - min.X), uv.X, 4);
            }
        }
        // One vertex for each of the ten outline points on either face.
        Assert.Equal(10, fronts);
        Assert.Equal(10, backs);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.02f)]
    public void The_walls_of_a_concave_silhouette_face_out_of_it(float bevel)
    {
        var star = Star();
        var mesh = MeshGenerators.Extrude(star, 0.2f, bevel);
        int walls = 0;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var corners = new[] { mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2] };
            var n = Vector3.Normalize(corners.Aggregate(Vector3.Zero, (sum, i) => sum + mesh.Normals[i]));
            if (MathF.Abs(n.Z) > 1e-3f) continue; // faces and rims
            walls++;
            var c = corners.Aggregate(Vector3.Zero, (sum, i) => sum + mesh.Positions[i]) / 3;
            var at = new Vector2(c.X, c.Y);
            // Steps 0.002 to both sides of the wall triangle's middle: outwards must leave the
            // star and inwards must enter it. The step is small so that it does not cross another
            // edge near a sharp tip.
            var side = Vector2.Normalize(new Vector2(n.X, n.Y)) * 0.002f;
            Assert.False(Inside(star, at + side), $"the wall normal {n} at {c} points into the star");
            Assert.True(Inside(star, at - side), $"the wall at {c} is not on the star's edge");
        }
        // Ten outline edges with two triangles each; a bevel adds rims but no further upright
        // walls.
        Assert.Equal(20, walls);
    }

    [Fact]
    public void Sharp_corners_stay_crisp_and_a_round_outline_is_shaded_smooth()
    {
        var square = MeshGenerators.Extrude(Square, 0.5f);
        // A corner normal averaged from two walls would have components of 0.707, so a largest
        // component of 1 shows that each wall keeps its own normal.
        Assert.All(square.Normals.Where(n => n.Z == 0), n => Assert.Equal(1f, MathF.Max(MathF.Abs(n.X), MathF.Abs(n.Y)), 4));

        // Neighbouring sides of a 32-gon differ by 11.25 degrees, so the normal of a flat side
        // would be 5.6 degrees off the radius at its corners, a dot product of 0.995. Asking for
        // more than 0.999 therefore accepts only smoothed normals.
        var disc = MeshGenerators.Extrude(Circle(1, 32), 0.5f);
        for (int i = 0; i < disc.Positions.Length; i++)
            if (MathF.Abs(disc.Normals[i].Z) < 0.5f)
                Assert.True(Vector3.Dot(disc.Normals[i], Vector3.Normalize(disc.Positions[i] with { Z = 0 })) > 0.999f);
    }

    [Fact]
    public void A_bevel_rounds_the_rims_and_keeps_the_outline_size()
    {
        var plain = MeshGenerators.Extrude(Circle(1, 48), 0.4f);
        var bevelled = MeshGenerators.Extrude(Circle(1, 48), 0.4f, bevel: 0.1f, bevelSegments: 4);
        // The bevel has to be cut inwards from the outline, so the bounds stay as they were.
        Assert.Equal(plain.BoundsMax, bevelled.BoundsMax, new Vec3Tolerance(1e-5f));
        float lost = MeshChecks.Volume(plain) - MeshChecks.Volume(bevelled);
        Assert.True(lost > 0, "a bevel takes some of the edge away");
        // Rounded rims on both faces: a square of b² less a quarter circle cut in 4 chords, swept round the edge.
        double profileLost = (1 - 2 * Math.Sin(Math.PI / 8)) * 0.1 * 0.1;
        // A quarter circle in 4 chords has the area 4 × ½ × b² × sin(22.5°) = 2 sin(π/8) b², so
        // each rim loses 0.235 × 0.01 = 0.00235 in profile. Swept along a circle of radius 0.98,
        // just inside the outline because the lost strip lies there, and taken for two rims, this
        // makes about 0.0289.
        double expected = 2 * profileLost * 2 * Math.PI * 0.98;
        Assert.Equal(expected, lost, expected * 0.03);
        Assert.Contains(bevelled.Normals, n => n.Z < -0.3f && n.Z > -0.95f); // the rim turns from the face to the wall
    }

    [Fact]
    public void Ready_made_outlines_run_counter_clockwise_with_the_expected_area()
    {
        var lid = Outlines.RoundedRectangle(new Vector2(3, 2), 0.4f, 8);
        // Each corner loses a square of r² less a quarter circle, in all (4 - π) × 0.16 = 0.137
        // out of 6.
        double roundedArea = 3 * 2 - (4 - Math.PI) * 0.4 * 0.4;
        Assert.Equal(roundedArea, SignedArea(lid), roundedArea * 0.005);
        // Eight segments need nine points on each of the four corners; without a radius every
        // corner is a single point.
        Assert.Equal(4 * 9, lid.Length);
        Assert.Equal(4, Outlines.RoundedRectangle(new Vector2(3, 2), 0).Length);

        var badge = Outlines.Ellipse(new Vector2(2, 1), 64);
        // The argument (2, 1) is the full size, so the half axes are 1 and 0.5 and the area is π ×
        // 1 × 0.5.
        Assert.Equal(Math.PI / 2, SignedArea(badge), 0.01);

        var star = Outlines.Star(5, 1f, 0.4f);
        Assert.Equal(10, star.Length);
        Assert.True(Vector2.Distance(new Vector2(0, 1), star[0]) < 1e-6f, "the first tip points up");
        Assert.True(SignedArea(star) > 0);

        foreach (var outline in new[] { lid, badge, star })
            MeshChecks.IsClosed(MeshGenerators.Extrude(outline, 0.1f, 0.02f));
    }

    /// <summary>
    /// Positive for counter-clockwise points and negative for clockwise ones, so a check on the
    /// value covers the direction as well as the size. The square (0, 0), (1, 0), (1, 1), (0, 1)
    /// gives (0 + 1 + 1 + 0) / 2 = 1.
    /// </summary>
    private static double SignedArea(IReadOnlyList<Vector2> pts)
    {
        double a = 0;
        for (int i = 0; i < pts.Count; i++)
            a += pts[i].X * (double)pts[(i + 1) % pts.Count].Y - pts[(i + 1) % pts.Count].X * (double)pts[i].Y;
        return a / 2;
    }

    [Theory]
    [InlineData(2, 0.1f)]
    [InlineData(4, 0f)]
    [InlineData(4, -1f)]
    public void A_silhouette_that_cannot_be_extruded_is_refused_with_a_clear_message(int points, float depth)
    {
        // The first point is repeated at the end. With points = 2 that makes three entries but
        // only two places, hence no area; with 4 the square does enclose an area, and the depth of
        // 0 or -1 is what must be refused.
        var outline = Square.Take(points).Append(Square[0]).ToArray();
        // Any kind of ArgumentException will do, but the message has to carry the mesh's name so
        // that the bad shape can be found.
        var e = Assert.ThrowsAny<ArgumentException>(() => MeshGenerators.Extrude(outline, depth, name: "BrokenSticker"));
        Assert.Contains("BrokenSticker", e.Message);
    }

    [Fact]
    public void Merging_keeps_each_part_in_its_own_submesh_and_moves_it_into_place()
    {
        var body = MeshGenerators.RoundedBox(new Vector3(1, 2, 0.2f), 0.1f, 4);
        var screen = MeshGenerators.Quad(new Vector2(0.8f, 1.6f));
        var bump = MeshGenerators.Cylinder(0.1f, 0.05f, 12);
        // Matrix products apply from left to right: a bump is first turned from the y axis to the
        // z axis and then moved. Four parts fill three slots, since both bumps ask for slot 2 and
        // the body, given no slot, goes to 0.
        var mesh = MeshGenerators.Merge(new[]
        {
            new MeshPart(body),
            new MeshPart(screen, Matrix4x4.CreateTranslation(0, 0, -0.101f), 1),
            new MeshPart(bump, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0.3f, 0.7f, 0.12f), 2),
            new MeshPart(bump, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0.1f, 0.7f, 0.12f), 2),
        }, "Phone");

        Assert.Equal("Phone", mesh.Name);
        Assert.Equal(3, mesh.SubmeshCount);
        // A submesh is a start and a count in the shared index list, laid out in slot order, so
        // the screen begins where the body ends.
        Assert.Equal((0, body.Indices.Length), mesh.GetSubmesh(0));
        Assert.Equal((body.Indices.Length, screen.Indices.Length), mesh.GetSubmesh(1));
        Assert.Equal(2 * bump.Indices.Length, mesh.GetSubmesh(2).Count);
        Assert.Equal(body.Positions.Length + screen.Positions.Length + 2 * bump.Positions.Length, mesh.Positions.Length);
        MeshChecks.WindingAgreesWithNormals(mesh);

        var (start, count) = mesh.GetSubmesh(1);
        var screenPoints = mesh.Indices.Skip(start).Take(count).Select(i => mesh.Positions[i]).ToArray();
        Assert.All(screenPoints, p => Assert.Equal(-0.101f, p.Z, 5));
        // The bumps stand out of the back (+z) after their quarter turn.
        var (bs, bc) = mesh.GetSubmesh(2);
        // The bump's centre at z = 0.12 plus half its height of 0.05 gives 0.145.
        Assert.Equal(0.145f, mesh.Indices.Skip(bs).Take(bc).Max(i => mesh.Positions[i].Z), 4);
    }

    [Fact]
    public void A_mirroring_transform_keeps_the_triangles_facing_out()
    {
        var box = MeshGenerators.RoundedBox(new Vector3(1, 2, 3), 0.2f, 4);
        // A negative scale on one axis reverses the winding of every triangle, so it has to be
        // swapped back, or the volume would come out negative. The determinant is -1 × 1 × 2 = -2,
        // hence twice the volume.
        var mirrored = MeshGenerators.Transformed(box, Matrix4x4.CreateScale(-1, 1, 2));

        MeshChecks.WindingAgreesWithNormals(mirrored);
        MeshChecks.IsClosed(mirrored);
        Assert.Equal(2 * MeshChecks.Volume(box), MeshChecks.Volume(mirrored), 3);
    }

    [Fact]
    public void Merging_meshes_by_list_puts_mesh_i_in_slot_i_and_a_single_mesh_has_one_submesh()
    {
        var merged = MeshGenerators.Merge(MeshGenerators.Box(Vector3.One), MeshGenerators.Quad(Vector2.One));
        Assert.Equal(2, merged.SubmeshCount);
        // The box's 12 triangles take 36 indices, so the quad's 6 begin at 36.
        Assert.Equal((36, 6), merged.GetSubmesh(1));

        var again = MeshGenerators.Merge(merged, MeshGenerators.Cylinder(1, 1, 8));
        Assert.Equal(3, again.SubmeshCount);
        // The merged mesh keeps its two submeshes, so the cylinder lands in slot 2, after 36 + 6 =
        // 42 indices. Each of its 8 sides takes 12 indices: two wall triangles and one in each
        // cap.
        Assert.Equal((42, 8 * 12), again.GetSubmesh(2));

        Assert.Equal(1, MeshGenerators.Transformed(MeshGenerators.Box(Vector3.One), Matrix4x4.Identity).SubmeshCount);
        // A mesh with one submesh has an empty list, although its count is 1.
        Assert.Empty(MeshGenerators.Transformed(MeshGenerators.Box(Vector3.One), Matrix4x4.Identity).Submeshes);
    }

    private sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that compare equal must share a hash code. Closeness cannot be read from a hash
        /// of the components, so one constant serves for every vector and Equals decides.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
