/*
 * Checks what World.Raycast and World.RaycastAll report for quad, box, sphere and mesh colliders:
 * which one is hit, where, and with what normal, distance and texture coordinate. The filter tests
 * cast Forward through Panels, three quads in a row, so that each rule shows in which panel
 * answers. The shape tests place a collider at a known pose, or two kinds at the same pose, and
 * compare the hits with worked-out numbers or with each other. The last test counts the memory
 * that warm casts allocate. Each test makes its own World, so nothing carries over between them.
 */
using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Physics;
using Dapplewick.Engine.Rendering;
using static Dapplewick.Tests.Engine.Core.EulerTests;

namespace Dapplewick.Tests.Engine.Physics;

public class RaycastTests
{
    /// <summary>
    /// The start is the origin and the direction has length 1, so the distance of a hit on a panel
    /// equals that panel's z: 2, 4 or 6.
    /// </summary>
    private static readonly Ray Forward = new(Vector3.Zero, Vector3.UnitZ);

    /// <summary>Three panels straight ahead at z = 2, 4, 6 on the Sticker, Stencil and Default layers.</summary>
    private static (World World, QuadCollider Near, QuadCollider Middle, QuadCollider Far) Panels()
    {
        var world = new World();
        // Every panel sits at x = y = 0 and keeps the collider's default size, so the ray down the
        // z axis meets all of them and only the filters decide which one answers.
        QuadCollider Panel(string name, float z, string layer)
        {
            var o = world.CreateObject(name);
            o.Layer = Layers.NameToLayer(layer);
            o.Transform.Position = new Vector3(0, 0, z);
            return o.AddComponent<QuadCollider>();
        }
        // Added far first, so the nearest is not simply the first one found.
        var far = Panel("Far", 6, "Default");
        var middle = Panel("Middle", 4, "Stencil");
        var near = Panel("Near", 2, "Sticker");
        return (world, near, middle, far);
    }

    [Fact]
    public void The_nearest_of_several_colliders_is_hit()
    {
        var (world, near, _, _) = Panels();
        Assert.True(world.Raycast(Forward, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Same(near.Object, hit.Object);
        Assert.Equal(2f, hit.Distance, 4);
        Assert.Equal(3, world.RaycastAll(Forward).Count);
        // The list must be ordered by distance, not by creation, which ran Far, Middle, Near.
        Assert.Equal(new[] { "Near", "Middle", "Far" }, world.RaycastAll(Forward).Select(h => h.Object.Name));
    }

    /// <summary>
    /// Each of the first three rows drops the nearest layer of the row before, so the expected hit
    /// steps back one panel at a time. No panel is on the Ipad layer, so that mask must find
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Sticker", "Stencil", "Default" }, "Near")]
    [InlineData(new[] { "Stencil", "Default" }, "Middle")]
    [InlineData(new[] { "Default" }, "Far")]
    [InlineData(new[] { "Ipad" }, null)]
    public void Only_colliders_on_the_layers_of_the_mask_are_hit(string[] layers, string? expected)
    {
        var (world, _, _, _) = Panels();
        bool found = world.Raycast(Forward, out var hit, layerMask: Layers.Mask(layers));
        Assert.Equal(expected, found ? hit.Object.Name : null);
    }

    [Fact]
    public void The_default_mask_leaves_out_the_layer_that_ignores_rays()
    {
        var (world, near, _, _) = Panels();
        // Only the layer changes; the panel still stands first in line. Without a mask the cast
        // must pass through it to Middle, and with AllMask it must stop at Near again.
        near.Object.Layer = Layers.IgnoreRays;
        Assert.True(world.Raycast(Forward, out var hit));
        Assert.Equal("Middle", hit.Object.Name);
        Assert.True(world.Raycast(Forward, out hit, layerMask: Layers.AllMask));
        Assert.Equal("Near", hit.Object.Name);
    }

    [Theory]
    [InlineData(TriggerHits.Collide, "Near")]
    [InlineData(TriggerHits.Ignore, "Middle")]
    public void Triggers_count_only_when_the_cast_asks_for_them(TriggerHits triggers, string expected)
    {
        var (world, near, _, _) = Panels();
        near.IsTrigger = true;
        Assert.True(world.Raycast(Forward, out var hit, triggers: triggers));
        Assert.Equal(expected, hit.Object.Name);
        // As a trigger, Near is the third hit under Collide and drops out under Ignore, which
        // leaves Middle and Far.
        Assert.Equal(expected == "Near" ? 3 : 2, world.RaycastAll(Forward, triggers: triggers).Count);
    }

    /// <summary>
    /// The nearest panel is 2 away, so limits of 1.99 and 2.01 close in on it from both sides, and
    /// infinity must also work as a limit.
    /// </summary>
    [Theory]
    [InlineData(1.99f, null)]
    [InlineData(2.01f, "Near")]
    [InlineData(float.PositiveInfinity, "Near")]
    public void Nothing_beyond_the_maximum_distance_is_hit(float maxDistance, string? expected)
    {
        var (world, _, _, _) = Panels();
        bool found = world.Raycast(Forward, out var hit, maxDistance);
        Assert.Equal(expected, found ? hit.Object.Name : null);
    }

    /// <summary>
    /// Each way takes Near and Middle out of play by other means, so Far must be the one hit left.
    /// </summary>
    [Theory]
    [InlineData("object")]
    [InlineData("parent")]
    [InlineData("collider")]
    [InlineData("destroyed")]
    public void Inactive_objects_and_disabled_colliders_are_not_hit(string how)
    {
        var (world, near, middle, _) = Panels();
        var holder = world.CreateObject("Holder");
        // The holder is never moved, so Middle stays in the ray's way. It serves the parent case,
        // which switches Middle off through an ancestor while its own object and collider stay on.
        middle.Transform.SetParent(holder.Transform);
        switch (how)
        {
            case "object": near.Object.SetActive(false); middle.Object.SetActive(false); break;
            case "parent": near.Enabled = false; holder.SetActive(false); break;
            case "collider": near.Enabled = false; middle.Enabled = false; break;
            // One call destroys a whole object and the other only a collider component. The world
            // is stepped before the cast, so the test says nothing about hits between a Destroy
            // call and the next step.
            case "destroyed": world.Destroy(near.Object); world.Destroy(middle); world.Step(); break;
        }
        Assert.True(world.Raycast(Forward, out var hit));
        Assert.Equal("Far", hit.Object.Name);
        Assert.Single(world.RaycastAll(Forward));
    }

    [Fact]
    public void A_collider_behind_the_ray_is_not_hit()
    {
        var (world, _, _, _) = Panels();
        // The start at z = 10 is past the last panel at z = 6, so all three lie at negative
        // distances along the ray.
        Assert.False(world.Raycast(new Ray(new Vector3(0, 0, 10), Vector3.UnitZ), out _));
    }

    /// <summary>
    /// For a quad of 2 by 1 the coordinate is u = x / 2 + 0.5 and v = y + 0.5: the point (0.5,
    /// 0.25) gives (0.75, 0.75), and (-0.99, -0.49), close to the bottom left corner, gives (0.005,
    /// 0.01).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.5f, 0.5f)]
    [InlineData(0.5f, 0.25f, 0.75f, 0.75f)]
    [InlineData(-0.99f, -0.49f, 0.005f, 0.01f)]
    [InlineData(0.99f, 0.49f, 0.995f, 0.99f)]
    public void A_quad_reports_its_texture_coordinate_from_the_bottom_left(float x, float y, float u, float v)
    {
        var world = new World();
        var quad = world.CreateObject("Sticker").AddComponent<QuadCollider>();
        quad.Size = new Vector2(2, 1);
        quad.Transform.Position = new Vector3(0, 0, 3);

        Assert.True(world.Raycast(new Ray(new Vector3(x, y, 0), Vector3.UnitZ), out var hit));
        Near(new Vector3(x, y, 3), hit.Point);
        Near(-Vector3.UnitZ, hit.Normal);
        Assert.Equal(u, hit.TextureCoord.X, 3);
        Assert.Equal(v, hit.TextureCoord.Y, 3);
        // The half width is 1, so x = 1.01 passes just outside the right edge.
        Assert.False(world.Raycast(new Ray(new Vector3(1.01f, 0, 0), Vector3.UnitZ), out _));
    }

    /// <summary>A posed object: moved, turned every way, unevenly scaled.</summary>
    private static SceneObject Posed(World world, string name)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = new Vector3(1, -2, 8);
        o.Transform.EulerAngles = new Vector3(20, 160, 35);
        // Three different scales together with a turn on every axis expose a collider that carries
        // normals or distances through the transform as if the scale were even.
        o.Transform.LocalScale = new Vector3(2, 3, 1.5f);
        return o;
    }

    /// <summary>Local points of a unit quad; world rays are aimed at them from a camera-like spot in front.</summary>
    public static TheoryData<float, float> QuadPoints => new() { { 0, 0 }, { 0.3f, -0.2f }, { -0.45f, 0.4f }, { 0.1f, 0.49f } };

    [Theory]
    [MemberData(nameof(QuadPoints))]
    public void A_quad_mesh_collider_agrees_with_the_quad_collider_on_a_scaled_and_turned_object(float x, float y)
    {
        // Both shapes take the same pose and overlap exactly, so layers keep them apart: the quad
        // answers on layer 0 and the mesh on layer 8, and the mask of each cast lets just one of
        // them through.
        var world = new World();
        var a = Posed(world, "QuadShape");
        var quad = a.AddComponent<QuadCollider>();
        var b = Posed(world, "MeshShape");
        b.Layer = 8;
        b.AddComponent<MeshCollider>().Mesh = MeshGenerators.Quad(Vector2.One);

        // The aim is chosen in local space and carried to the world, so the expected hit is known
        // before the cast. The start lies at local z = -4, on the side the quad faces.
        var target = a.Transform.TransformPoint(new Vector3(x, y, 0));
        var from = a.Transform.TransformPoint(new Vector3(0.2f, 0.1f, -4f));
        var ray = new Ray(from, Vector3.Normalize(target - from));

        Assert.True(world.Raycast(ray, out var q, layerMask: 1 << 0));
        Assert.True(world.Raycast(ray, out var m, layerMask: 1 << 8));
        Assert.Same(quad, q.Collider);
        Near(target, q.Point, 1e-3f);
        Near(target, m.Point, 1e-3f);
        // The ray's direction was normalised in world space, so the distance must come out in
        // world units in spite of the uneven scale.
        Assert.Equal(Vector3.Distance(from, target), q.Distance, 3);
        Assert.Equal(q.Distance, m.Distance, 3);
        // In local space a unit quad has u = x + 0.5 and v = y + 0.5 whatever the pose: (0.3,
        // -0.2) gives (0.8, 0.3).
        Near(new Vector2(x + 0.5f, y + 0.5f).AsVector3(), q.TextureCoord.AsVector3(), 1e-3f);
        Near(q.TextureCoord.AsVector3(), m.TextureCoord.AsVector3(), 1e-3f);
        Near(a.Transform.TransformDirection(-Vector3.UnitZ), q.Normal, 1e-3f);
        Near(q.Normal, m.Normal, 1e-3f);
    }

    /// <summary>Rays from outside at local points of a box's faces: (origin, aim) in the box's local space.</summary>
    public static TheoryData<Vector3, Vector3> BoxRays => new()
    {
        { new Vector3(0, 0, -5), new Vector3(0.2f, 0.3f, -0.5f) },
        { new Vector3(0.1f, 0, 5), new Vector3(-0.3f, -0.1f, 0.5f) },
        { new Vector3(5, 0.2f, 0), new Vector3(0.5f, 0.25f, 0.4f) },
        { new Vector3(-5, 0, 0.3f), new Vector3(-0.5f, -0.4f, 0.1f) },
        { new Vector3(0, 6, 0), new Vector3(0.35f, 0.5f, 0.2f) },
        { new Vector3(0.2f, -6, 0.1f), new Vector3(-0.1f, -0.5f, -0.3f) },
    };

    /// <summary>
    /// Each aim has one coordinate at plus or minus 0.5, the half size, so the six rows strike the
    /// six faces. The other two coordinates are off centre, so that a swapped or mirrored texture
    /// axis shows up.
    /// </summary>
    [Theory]
    [MemberData(nameof(BoxRays))]
    public void A_box_collider_agrees_with_a_mesh_collider_on_the_box_mesh(Vector3 localFrom, Vector3 localAim)
    {
        var world = new World();
        var size = new Vector3(1, 1, 1);
        var a = Posed(world, "BoxShape");
        var box = a.AddComponent<BoxCollider>();
        box.Size = size;
        var b = Posed(world, "MeshShape");
        b.Layer = 8;
        b.AddComponent<MeshCollider>().Mesh = MeshGenerators.Box(size);

        var from = a.Transform.TransformPoint(localFrom);
        var target = a.Transform.TransformPoint(localAim);
        var ray = new Ray(from, Vector3.Normalize(target - from));

        Assert.True(world.Raycast(ray, out var h, layerMask: 1 << 0));
        Assert.True(world.Raycast(ray, out var m, layerMask: 1 << 8));
        Assert.Same(box, h.Collider);
        // The known target checks the box by itself. The mesh then serves as the reference for the
        // normal and the texture coordinate, which have no worked-out value here.
        Near(target, h.Point, 1e-3f);
        Near(m.Point, h.Point, 1e-3f);
        Near(m.Normal, h.Normal, 1e-3f);
        Assert.Equal(m.TextureCoord.X, h.TextureCoord.X, 3);
        Assert.Equal(m.TextureCoord.Y, h.TextureCoord.Y, 3);
        Assert.Equal(Vector3.Distance(from, target), h.Distance, 3);
        Assert.True(Vector3.Dot(h.Normal, ray.Direction) < 0, "the normal faces the ray");
    }

    /// <summary>
    /// The box is 1 wide and 2 high, so u = x + 0.5 and v = y / 2 + 0.5: (-0.25, -0.5) gives (0.25,
    /// 0.25).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.5f, 0.5f)]
    [InlineData(0.5f, 1f, 1f, 1f)]
    [InlineData(-0.25f, -0.5f, 0.25f, 0.25f)]
    public void A_box_front_face_is_laid_like_a_quad_and_its_centre_and_size_count(float x, float y, float u, float v)
    {
        var world = new World();
        var box = world.CreateObject("Gadget").AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0, 2);
        box.Size = new Vector3(1, 2, 1);

        // The factor 0.999 pulls the corner row just inside the face, so that rounding cannot make
        // the ray miss the edge. The coordinate becomes 0.9995, which still counts as 1 at the two
        // decimals compared below.
        Assert.True(world.Raycast(new Ray(new Vector3(x * 0.999f, y * 0.999f, -1), Vector3.UnitZ), out var hit));
        // The centre at z = 2 less half the depth of 1 puts the front face at z = 1.5.
        Near(new Vector3(x * 0.999f, y * 0.999f, 1.5f), hit.Point, 1e-3f);
        Near(-Vector3.UnitZ, hit.Normal);
        Assert.Equal(u, hit.TextureCoord.X, 2);
        Assert.Equal(v, hit.TextureCoord.Y, 2);
    }

    [Fact]
    public void A_ray_starting_inside_a_box_or_a_ball_does_not_hit_it()
    {
        // Both shapes surround the origin, where the ray starts, and nothing else is in the world,
        // so a hit could only come from a surface met from within.
        var world = new World();
        world.CreateObject("Box").AddComponent<BoxCollider>().Size = new Vector3(4, 4, 4);
        world.CreateObject("Ball").AddComponent<SphereCollider>().Radius = 1;
        Assert.False(world.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out _));
    }

    [Fact]
    public void A_ball_is_hit_where_the_ray_enters_with_the_normal_out_of_its_centre()
    {
        var world = new World();
        var o = world.CreateObject("Ball");
        o.Transform.Position = new Vector3(0, 0, 10);
        o.Transform.LocalScale = new Vector3(2, 2, 2);
        var ball = o.AddComponent<SphereCollider>();
        // The object's scale of 2 applies to centre and radius alike: the centre lands at (0, 0.5
        // × 2, 10) = (0, 1, 10) and the radius becomes 2. A ray along y = 1 therefore enters at z
        // = 10 - 2 = 8, and the top of the ball is at y = 3.
        ball.Center = new Vector3(0, 0.5f, 0);
        ball.Radius = 1;

        Assert.True(world.Raycast(new Ray(new Vector3(0, 1, 0), Vector3.UnitZ), out var hit));
        Near(new Vector3(0, 1, 8), hit.Point, 1e-4f);
        Near(-Vector3.UnitZ, hit.Normal, 1e-4f);
        Assert.Equal(8f, hit.Distance, 4);

        var grazing = new Ray(new Vector3(0, 3, 0), Vector3.UnitZ); // just touches the top of the ball
        Assert.True(world.Raycast(grazing, out hit));
        // Close to a tangent a tiny rounding error in height moves the entry point a long way
        // along the ray, so the tolerance is 0.02 here instead of 0.0001.
        Near(new Vector3(0, 3, 10), hit.Point, 2e-2f);
        Near(Axes.Up, hit.Normal, 2e-2f);
        Assert.False(world.Raycast(new Ray(new Vector3(0, 3.01f, 0), Vector3.UnitZ), out _));
    }

    [Fact]
    public void A_mesh_collider_reads_the_renderers_mesh_when_it_has_none_of_its_own()
    {
        var world = new World();
        var o = world.CreateObject("Tablet");
        o.Transform.Position = new Vector3(0, 0, 5);
        // Only the renderer is given a mesh. The body is 1 deep about z = 5, so its flat front is
        // at 4.5, and the ray meets the middle of it, which is (0.5, 0.5) in the texture.
        o.AddComponent<MeshRenderer>().Mesh = MeshGenerators.RoundedBox(new Vector3(2, 2, 1), 0.2f);
        o.AddComponent<MeshCollider>();

        Assert.True(world.Raycast(Forward, out var hit));
        Near(new Vector3(0, 0, 4.5f), hit.Point, 1e-4f);
        Near(new Vector2(0.5f, 0.5f).AsVector3(), hit.TextureCoord.AsVector3(), 1e-4f);
    }

    [Fact]
    public void Casting_rays_and_finding_the_camera_allocate_nothing()
    {
        var world = new World();
        // Boxes, balls and meshes are nested three levels deep, so the count covers the hierarchy
        // as well as these shapes. Shelf 10 stands at x = 0, z = 15, right on the ray.
        for (int i = 0; i < 20; i++)
        {
            var shelf = world.CreateObject($"Shelf{i}");
            shelf.Transform.Position = new Vector3(i - 10, 0, 5 + i);
            shelf.AddComponent<BoxCollider>();
            var jar = shelf.AddChild("Jar");
            jar.AddComponent<SphereCollider>();
            jar.AddChild("Label").AddComponent<MeshCollider>().Mesh = MeshGenerators.Quad(Vector2.One);
        }
        var cam = world.CreateObject("Camera").AddComponent<Camera>();
        var ray = new Ray(new Vector3(0, 0, -1), Vector3.UnitZ);
        world.Raycast(ray, out _);
        world.Raycast(ray, out _, layerMask: Layers.AllMask); // warm the very calls that are measured
        Camera.Main(world);

        // Measured on a thread of its own, after enough calls for the runtime to settle on its final code, so that
        // nothing but the casts themselves is counted.
        for (int i = 0; i < 200; i++) { world.Raycast(ray, out _, layerMask: Layers.AllMask); Camera.Main(world); }
        bool hit = false;
        // Starts at -1 so that a measurement that never ran cannot pass for zero bytes.
        long allocated = -1;
        var measure = new Thread(() =>
        {
            // These calls come first on the new thread, so that anything set up once per thread is
            // paid for before the counter is read.
            world.Raycast(ray, out _, layerMask: Layers.AllMask);
            Camera.Main(world);
            // The counter covers the calling thread only, so it has to be read on this same thread
            // before and after the loop.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                hit |= world.Raycast(ray, out _, layerMask: Layers.AllMask);
                Camera.Main(world);
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        measure.Start();
        // Waiting for the thread to end also makes the values it wrote visible here before they
        // are read.
        measure.Join();

        Assert.True(hit);
        Assert.Equal(0, allocated);
    }
}
