using System.Numerics;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Content.Models;
using Dapplewick.Tests.Engine.Rendering;

namespace Dapplewick.Tests.Game.Content.Models;

public class ShapesTests
{
    /// <summary>Closed turned and laid-down shapes with their expected volume.</summary>
    public static TheoryData<string, Mesh, double> ClosedShapes()
    {
        const int N = 32;
        double polygon = N / 2.0 * Math.Sin(2 * Math.PI / N); // area of a unit N-gon
        return new TheoryData<string, Mesh, double>
        {
            // An open profile closed with flat caps: a cylinder of radius 1 and height 2.
            { "capped", Shapes.Lathe(new Vector2[] { new(1, 0), new(1, 2) }, N), polygon * 2 },
            // A profile from the axis to the axis: a cone of radius 1 and height 3.
            { "cone", Shapes.Lathe(new Vector2[] { new(0, 0), new(1, 0), new(0, 3) }, N), polygon * 3 / 3 },
            // A closed loop: a square ring from radius 1 to 2, 1 tall.
            { "ring", Shapes.Lathe(new Vector2[] { new(1, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 0) }, N), polygon * (4 - 1) },
            { "sphere", Shapes.Sphere(1f, 16, N), 4.0 / 3.0 * Math.PI * 0.97 },
            { "slab", Shapes.Slab(new Vector2[] { new(-1, -2), new(1, -2), new(1, 2), new(-1, 2) }, 0.5f, 1.5f), 8 },
        };
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Turned_and_laid_down_shapes_are_closed_and_face_outward(string name, Mesh mesh, double volume)
    {
        MeshChecks.WindingAgreesWithNormals(mesh);
        MeshChecks.IsClosed(mesh);
        Assert.True(Math.Abs(MeshChecks.Volume(mesh) - volume) < volume * 0.03, $"{name}: volume {MeshChecks.Volume(mesh)}, expected about {volume}");
    }

    [Fact]
    public void A_slab_lies_on_the_bench_with_its_top_face_up_and_its_picture_laid_like_a_box_top()
    {
        var slab = Shapes.RoundedSlab(new Vector2(3, 6), 0.5f, 0.1f, 0.4f, bevel: 0.05f, centre: new Vector2(1, -2));
        Assert.Equal(new Vector3(-0.5f, 0.1f, -5f), slab.BoundsMin, new Vector3Tolerance(1e-4f));
        Assert.Equal(new Vector3(2.5f, 0.4f, 1f), slab.BoundsMax, new Vector3Tolerance(1e-4f));
        var top = Enumerable.Range(0, slab.Positions.Length).Where(i => slab.Normals[i].Y > 0.999f).ToList();
        Assert.NotEmpty(top);
        Assert.All(top, i => Assert.Equal(0.4f, slab.Positions[i].Y, 4));
        // u grows along +x and v along +z, as on a box's top face.
        var east = top.MaxBy(i => slab.Positions[i].X);
        var north = top.MaxBy(i => slab.Positions[i].Z);
        Assert.True(slab.UVs[east].X > 0.9f && slab.UVs[north].Y > 0.9f);
    }

    [Fact]
    public void An_open_ended_turn_keeps_its_mouth_open()
    {
        var shade = Shapes.Lathe(new Vector2[] { new(1, 0), new(0.5f, 1), new(0, 1) }, 16, closeEnds: false);
        MeshChecks.WindingAgreesWithNormals(shade);
        Assert.DoesNotContain(shade.Positions, p => p.Y < 0.5f && new Vector2(p.X, p.Z).Length() < 0.9f);
    }

    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
