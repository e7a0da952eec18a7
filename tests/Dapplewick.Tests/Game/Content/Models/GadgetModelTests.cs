/*
 * Checks the gadget models that stickers are put on, by building each one and measuring it with
 * rays, mesh bounds and vertex positions. A list of kind names drives the theories, and one
 * builder turns a name into a model, so a kind needs an entry in both. The ray tests compare two
 * things at the same points: the collider that stickers land on and the visible body under it.
 * Further tests cover the resting pose and meshes of each gadget, the surface in a copy made from
 * a template, and the laptop's hinged lid.
 */
using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Physics;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Content.Models;
using Dapplewick.Tests.Engine.Rendering;

namespace Dapplewick.Tests.Game.Content.Models;

public class GadgetModelTests
{
    /// <summary>
    /// Each name must have an arm in Build, which throws for a name it does not know. The preview
    /// tests take their cases from this list too.
    /// </summary>
    public static readonly TheoryData<string> Gadgets = new() { "Phone", "RetroPhone", "Tablet", "Laptop", "Case", "Guitar" };

    /// <summary>
    /// The kind doubles as the name of the model's root object.
    /// </summary>
    internal static GadgetModel Build(string kind, SceneObject parent) => kind switch
    {
        "Phone" => GadgetModels.Phone(parent, kind, Palette.Sky),
        "RetroPhone" => GadgetModels.RetroPhone(parent, kind, Palette.Mint),
        "Tablet" => GadgetModels.Tablet(parent, kind, Palette.Lilac),
        "Laptop" => GadgetModels.Laptop(parent, kind, Palette.Butter),
        "Case" => GadgetModels.Case(parent, kind, Palette.Coral),
        "Guitar" => GadgetModels.Guitar(parent, kind, Palette.Peach),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>Points across the decorated face, as shares of its size, clear of camera bumps and strings.</summary>
    private static readonly Vector2[] FacePoints = { new(0, 0), new(0.35f, 0), new(-0.35f, 0), new(0, -0.35f), new(0.3f, 0.35f), new(-0.45f, 0.45f) };

    private static IEnumerable<Vector3> AboveFace(GadgetModel g, Transform frame)
    {
        foreach (var p in FacePoints)
        {
            // Shares run from the centre of the surface, so 0.35 on a face 2 wide is 0.7 to the
            // side, and 0.5 would be its edge. The offset is in the frame's space; the 20 units of
            // height are added after the transform, along the world's up.
            var local = g.SurfaceCentre + new Vector3(p.X * g.SurfaceSize.X, 0, p.Y * g.SurfaceSize.Y);
            yield return frame.TransformPoint(local) + Axes.Up * 20f;
        }
    }

    [Theory]
    [MemberData(nameof(Gadgets))]
    public void A_sticker_dropped_straight_down_lands_on_the_decorated_face(string kind)
    {
        var world = new World();
        var bench = world.CreateObject("Bench");
        // Away from the origin, a surface that ignored its parent's position would be missed by
        // the rays.
        bench.Transform.Position = new Vector3(2f, 1f, -3f);
        var g = Build(kind, bench);

        Assert.Same(g.Surface, g.Root.FindChild(GadgetModel.SurfaceName));
        Assert.Equal(Layers.NameToLayer("Ipad"), g.Surface.Layer);
        Assert.NotNull(g.Surface.GetComponent<BoxCollider>());

        // The body's own top under each point, found with a collider on the mesh itself.
        g.Body.Object.AddComponent<MeshCollider>();
        foreach (var from in AboveFace(g, bench.Transform))
        {
            // The ray starts 20 above the face and reaches 100, so it passes through the whole
            // gadget.
            var down = new Ray(from, -Axes.Up);
            Assert.True(world.Raycast(down, out var hit, 100f, Layers.Mask("Ipad")), $"{kind}: nothing under {from}");
            Assert.Same(g.Surface, hit.Object);
            Assert.Equal(1f, hit.Normal.Y, 4);
            Assert.Equal(bench.Transform.Position.Y + g.SurfaceHeight, hit.Point.Y, 4);

            // The same ray again, with a mask that leaves out the layer of the sticker surface, so
            // that the body's mesh collider answers instead.
            Assert.True(world.Raycast(down, out var face, 100f, Layers.Mask("Default")), $"{kind}: the body has no face under {from}");
            Assert.True(MathF.Abs(face.Point.Y - hit.Point.Y) < 0.025f,
                $"{kind}: the surface's top ({hit.Point.Y}) is not at the body's face ({face.Point.Y}) under {from}");
        }
    }

    [Theory]
    [MemberData(nameof(Gadgets))]
    public void Gadgets_rest_on_their_origin_with_the_long_side_along_z_and_sound_meshes(string kind)
    {
        var g = Build(kind, new SceneObject("Templates"));
        var renderers = g.Root.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        Assert.Contains(g.Body, renderers);
        Assert.True(g.Body.CastsShadow);

        // Starts inverted, so the first mesh replaces both corners.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in renderers)
        {
            var mesh = r.Mesh!;
            MeshChecks.WindingAgreesWithNormals(mesh);
            Assert.Equal(r.Materials.Length, mesh.SubmeshCount);
            for (int s = 0; s < mesh.SubmeshCount; s++) Assert.True(mesh.GetSubmesh(s).Count > 0, $"{kind}: material slot {s} draws nothing");
            Assert.All(r.Materials, m => Assert.Equal(Material.Lit, m.Shader));
            // Bounds are taken in each mesh's own space, with no transform applied.
            min = Vector3.Min(min, mesh.BoundsMin);
            max = Vector3.Max(max, mesh.BoundsMax);
        }
        Assert.Equal(0f, min.Y, 3);
        Assert.True(max.Z - min.Z > max.X - min.X, $"{kind}: the long side is not along z");
        // The midpoint may be up to 0.4 off: a gadget from -2 to 2.6 has its middle at 0.3 and
        // passes.
        Assert.True(MathF.Abs(max.Z + min.Z) / 2f < 0.4f, $"{kind}: not centred along z ({min.Z} .. {max.Z})");
        // Parts may rise above the decorated face, but by less than 0.2.
        Assert.True(max.Y >= g.SurfaceHeight && max.Y - g.SurfaceHeight < 0.2f, $"{kind}: the decorated face ({g.SurfaceHeight}) is not the top ({max.Y})");
        Assert.InRange(g.Size.Z, max.Z - min.Z - 0.2f, max.Z - min.Z + 0.2f);
    }

    [Fact]
    public void Gadgets_built_as_templates_keep_their_surface_in_every_copy()
    {
        var template = GadgetModels.Phone(new SceneObject("Templates"), "Phone", Palette.Rose).Root;
        var world = new World();
        var copy = world.Instantiate(template, new Vector3(-4f, 0, 2f), Quaternion.Identity);
        world.Step();

        Assert.True(world.Raycast(new Ray(new Vector3(-4f, 10f, 2f), -Axes.Up), out var hit, 100f, Layers.Mask("Ipad")));
        // Looked up under the copy, so a hit on the template's own surface would fail.
        Assert.Same(copy.FindChild(GadgetModel.SurfaceName), hit.Object);
        // The copy stands at height 0, so this is the height of the phone's surface itself.
        Assert.Equal(0.35f, hit.Point.Y, 4);
    }

    [Fact]
    public void The_laptop_lid_turns_about_its_hinge_when_blend_shape_0_is_raised()
    {
        var laptop = GadgetModels.Laptop(new SceneObject("Templates"), "Laptop", Palette.Sky);
        var mesh = laptop.Body.Mesh!;
        var shape = Assert.Single(mesh.BlendShapes);
        Assert.Equal(GadgetModels.LidBlendShape, shape.Name);
        Assert.Equal(0f, laptop.Body.GetBlendShapeWeight(0));
        Assert.Equal(mesh.Positions.Length, shape.DeltaPositions.Length);

        // The hinge as x and y; its line runs along z, which is why the distances below leave z
        // out.
        var hinge = new Vector2(2.65f, 0.3f);
        int moved = 0;
        float highest = float.MinValue;
        for (int i = 0; i < mesh.Positions.Length; i++)
        {
            var p = mesh.Positions[i];
            var open = p + shape.DeltaPositions[i];
            // The limit is on the squared length, so a vertex that shifts by less than 0.00001
            // counts as still. Such a vertex must lie below the lid or close to the hinge line,
            // where a turn hardly moves it.
            if (shape.DeltaPositions[i].LengthSquared() < 1e-10f)
            {
                Assert.True(p.Y < 0.3f || MathF.Abs(p.X - hinge.X) < 0.15f, $"a lid vertex at {p} does not move");
                continue;
            }
            moved++;
            highest = MathF.Max(highest, open.Y);
            // A rigid turn about the hinge line: every vertex keeps its distance to the hinge and its place along it.
            Assert.Equal(Vector2.Distance(new(p.X, p.Y), hinge), Vector2.Distance(new(open.X, open.Y), hinge), 3);
            Assert.Equal(p.Z, open.Z, 4);
            Assert.True(p.Y >= 0.28f, $"a base vertex at {p} moves with the lid");
        }
        // Without this, a blend shape that moves nothing could get through the loop.
        Assert.True(moved > 100);
        Assert.True(highest > 5f, $"the open lid only reaches {highest}");
    }
}
