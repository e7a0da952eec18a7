/*
 * Checks the built workshop room through physics rays, its published anchor points and the
 * triangles of its meshes. Tests that only read use one shared room, while those that need other
 * settings, another place or an extra collider build their own world. Rays confirm that the bench
 * and shelf are where the anchors say, and the mesh test walks the vertices and wall triangles to
 * confirm that they stay inside and face inwards. A last test reads sky pixels to pin down the row
 * order of pictures.
 */
using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Physics;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Content.Models;
using Dapplewick.Tests.Engine.Rendering;

namespace Dapplewick.Tests.Game.Content.Models;

public class WorkshopRoomTests
{
    /// <summary>
    /// Built on first use and kept static, because xUnit makes a new class instance for each test
    /// case. Tests must not move or add anything in it, or results would depend on the order they
    /// run in.
    /// </summary>
    private static readonly Lazy<(World World, WorkshopRoom Room)> Shared = new(() =>
    {
        var world = new World();
        return (world, WorkshopRoom.Build(world));
    });

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(8.8f, 4.8f)]
    [InlineData(-8.8f, -4.8f)]
    [InlineData(3f, -2f)]
    public void The_bench_top_catches_rays_at_height_0_on_the_default_layer(float x, float z)
    {
        var (world, room) = Shared.Value;
        Assert.Equal(Layers.Default, room.Bench.Layer);
        // The ray starts 20 above the bench and can travel 100, so a miss means that no collider
        // on this layer lies below the point.
        Assert.True(world.Raycast(new Ray(new Vector3(x, 20f, z), -Axes.Up), out var hit, 100f, Layers.Mask("Default")));
        Assert.Same(room.Bench, hit.Object);
        Assert.Equal(0f, hit.Point.Y, 4);
        // The same ray with another layer's mask must find nothing, so the bench cannot be
        // mistaken for the iPad.
        Assert.False(world.Raycast(new Ray(new Vector3(x, 20f, z), -Axes.Up), out _, 100f, Layers.Mask("Ipad")));
    }

    [Fact]
    public void Shelf_spots_stand_on_the_shelf_board_from_left_to_right()
    {
        var world = new World();
        var room = WorkshopRoom.Build(world, shelfSpots: 6);
        var spots = room.ShelfSpots;
        Assert.Equal(6, spots.Count);
        // Comparing the list with its own copy sorted by x shows that it is already in
        // left-to-right order.
        Assert.Equal(spots.OrderBy(s => s.X), spots);
        // Lets the rays strike the shelf's actual mesh, so the spots are compared with the visible
        // board.
        room.Shelf.AddComponent<MeshCollider>();
        foreach (var spot in spots)
        {
            Assert.InRange(spot.X, WorkshopRoom.ShelfLeftX, WorkshopRoom.ShelfRightX);
            // Starts 5 above the spot and reaches 5 below it on all layers. Anything standing over
            // the spot would be hit first and fail the next check.
            Assert.True(world.Raycast(new Ray(spot + Axes.Up * 5f, -Axes.Up), out var hit, 10f, Layers.AllMask));
            Assert.Same(room.Shelf, hit.Object);
            Assert.Equal(spot.Y, hit.Point.Y, 3);
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => WorkshopRoom.Build(world, shelfSpots: 0));
    }

    [Fact]
    public void Anchors_are_world_positions_wherever_the_room_is_put()
    {
        var world = new World();
        var parent = world.CreateObject("Scene");
        parent.Transform.Position = new Vector3(10f, -2f, 1f);
        var room = WorkshopRoom.Build(parent);
        Assert.Equal(new Vector3(10f, -2f, 1f), room.BenchCentre);
        // The parent's height of -2 must be added to the shelf's own height; anchors left in local
        // space would be off by 2.
        Assert.All(room.ShelfSpots, s => Assert.Equal(-2f + WorkshopRoom.ShelfTopY, s.Y, 4));
        Assert.Equal(1f + WorkshopRoom.ShelfZ, room.ShelfSpots[0].Z, 4);
    }

    [Fact]
    public void The_room_stays_light_and_every_surface_faces_into_the_room()
    {
        var (_, room) = Shared.Value;
        Assert.InRange(room.TriangleCount, 500, 6000);
        var inside = new Vector3(0, 3f, 0);
        foreach (var r in room.Root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var mesh = r.Mesh!;
            MeshChecks.WindingAgreesWithNormals(mesh);
            Assert.Equal(r.Materials.Length, mesh.SubmeshCount);
            var toWorld = r.Transform.LocalToWorld;
            foreach (var p in mesh.Positions)
            {
                var w = Vector3.Transform(p, toWorld);
                // The 0.001 slack absorbs rounding for vertices lying exactly on a wall or the
                // floor.
                Assert.True(w.Z >= WorkshopRoom.WallZ - 1e-3f && w.Y >= WorkshopRoom.FloorY - 1e-3f && MathF.Abs(w.X) <= WorkshopRoom.SideWallX + 1e-3f,
                    $"{r.Name}: a vertex at {w} is outside the room");
            }
        }

        // The back wall, the side walls and the floor all show their front to the inside.
        var walls = room.Root.FindChild("Walls")!.GetComponent<MeshRenderer>()!.Mesh!;
        // Counts the triangles recognised for each panel, so the facing check cannot pass merely
        // because nothing was recognised.
        var faced = new Dictionary<string, int> { ["back"] = 0, ["side"] = 0, ["floor"] = 0 };
        for (int t = 0; t < walls.Indices.Length; t += 3)
        {
            var a = walls.Positions[walls.Indices[t]];
            var b = walls.Positions[walls.Indices[t + 1]];
            var c = walls.Positions[walls.Indices[t + 2]];
            // Corners are taken in the mesh's own coordinates and compared with room constants,
            // which relies on the walls sitting unmoved at the origin.
            var centre = (a + b + c) / 3f;
            var facing = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // Sorts a triangle by the plane its centre lies on. Back triangles need a corner above
            // y = 2; side and floor ones must lie more than 1 in front of the back wall.
            // Everything else, such as trim, is skipped.
            string? panel =
                MathF.Abs(centre.Z - WorkshopRoom.WallZ) < 1e-3f && MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) > 2f ? "back"
                : MathF.Abs(MathF.Abs(centre.X) - WorkshopRoom.SideWallX) < 1e-3f && centre.Z > WorkshopRoom.WallZ + 1f ? "side"
                : MathF.Abs(centre.Y - WorkshopRoom.FloorY) < 1e-3f && centre.Z > WorkshopRoom.WallZ + 1f ? "floor"
                : null;
            if (panel == null) continue;
            // The dot product is positive when the front points to the same side as the line from
            // the panel to a point in mid-room.
            Assert.True(Vector3.Dot(facing, inside - centre) > 0, $"a {panel} panel at {centre} faces {facing}, away from the room");
            faced[panel]++;
        }
        // Two triangles make one rectangle, the least that each kind of panel can consist of.
        Assert.All(faced, kv => Assert.True(kv.Value >= 2, $"no {kv.Key} panel found"));
    }

    [Fact]
    public void Pictures_are_stored_bottom_row_first()
    {
        // The window's sky: blue at the top of the picture (v = 1), the green hill along the bottom (v = 0).
        var sky = ModelTextures.Sky;
        var top = sky.GetPixel(8, sky.Height - 2);
        var bottom = sky.GetPixel(sky.Width / 2, 1);
        Assert.True(top.B > top.G && top.B > top.R, $"the top row is {top}");
        Assert.True(bottom.G > bottom.B && bottom.G > bottom.R, $"the bottom row is {bottom}");
    }
}
