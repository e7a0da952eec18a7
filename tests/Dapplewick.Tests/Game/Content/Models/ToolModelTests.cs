/*
 * Checks the models of the painting tools against what the workshop expects of them: which
 * material slot takes the paint, where the working end sits and how the spray's mists fly. The
 * tests build tools under a fresh holder at the origin, so mesh and world positions can be
 * compared with the origin directly. Shape and material checks read the finished model, while the
 * mist test steps a seeded world to let particles out.
 */
using System.Numerics;
using Dapplewick.Engine.Animation;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;
using Dapplewick.Game.Content.Models;
using Dapplewick.Tests.Engine.Rendering;

namespace Dapplewick.Tests.Game.Content.Models;

public class ToolModelTests
{
    /// <summary>
    /// Single throws unless exactly one tool has this caption, so a renamed or doubled caption
    /// fails here and not in a later assertion.
    /// </summary>
    private static ToolModel Build(string tool, SceneObject parent) => ToolModels.For(PaintingTools.All.Single(t => t.Caption == tool), parent);

    [Theory]
    [InlineData("Marker", 1)]
    [InlineData("Roller", 2)]
    [InlineData("Spray", 0)]
    public void The_paint_material_sits_in_the_slot_the_workshop_tints(string tool, int slot)
    {
        var model = Build(tool, new SceneObject("Holder"));
        Assert.Equal(slot, model.PaintSlot);

        // The workshop looks the renderer up as the first one in the tool's tree, hidden objects included.
        var renderer = model.Root.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        // An extra renderer placed earlier in the tree, even a hidden one, would be found first
        // and break this.
        Assert.Same(model.Renderer, renderer);
        Assert.True(renderer!.Materials.Length > slot);
        var paint = renderer.Materials[slot];
        // The material must declare the pattern property and yet hold no texture in it, so a new
        // tool starts with plain paint.
        Assert.True(paint.HasTexture(PaintingTools.PatternProperty));
        Assert.Null(paint.GetTexture(PaintingTools.PatternProperty));

        var mesh = renderer.Mesh!;
        // With one material per submesh, the slot number picks out both the material and the
        // triangles it colours.
        Assert.Equal(renderer.Materials.Length, mesh.SubmeshCount);
        Assert.True(mesh.GetSubmesh(slot).Count > 0, $"{tool}: the paint slot draws nothing");
        MeshChecks.WindingAgreesWithNormals(mesh);

        // Each tool's paint is its own: tinting the marker must not tint the roller.
        var other = Build(tool == "Marker" ? "Roller" : "Marker", new SceneObject("Holder"));
        // The marker is compared with the roller and the other tools with the marker, so no tool
        // is compared with itself.
        Assert.NotSame(paint, other.Paint);
    }

    [Theory]
    [InlineData("Marker", 2.3f, 2.6f)]
    [InlineData("Roller", 2.5f, 3.2f)]
    [InlineData("Spray", 2.3f, 2.7f)]
    public void The_working_end_is_at_the_origin_and_the_body_rises_up_and_back(string tool, float minLength, float maxLength)
    {
        var mesh = Build(tool, new SceneObject("Holder")).Renderer.Mesh!;
        var low = mesh.Positions.OrderBy(p => p.Y).First();
        var high = mesh.Positions.OrderByDescending(p => p.Y).First();
        if (tool == "Spray")
            Assert.InRange(low.Y, 0.4f, 0.6f); // the nozzle hangs just above the spot it sprays
        else
            Assert.Equal(0f, low.Y, 3);
        // Measured on the ground plane only, ignoring height. The roller gets a wider limit
        // because its lowest vertices are spread along x and any of them may come first.
        Assert.True(new Vector2(low.X, low.Z).Length() < (tool == "Roller" ? 0.8f : 0.2f), $"{tool}: the working end is at {low}");
        Assert.True(high.Z < -0.3f, $"{tool}: the body does not lean back ({high})");
        // The distance from the origin to the highest vertex stands for the tool's length; for the
        // spray it includes the gap below the nozzle.
        Assert.InRange(Vector3.Distance(high, Vector3.Zero), minLength, maxLength);
        if (tool == "Roller")
        {
            // The roller touches the bench along a line through the origin, across x.
            var touching = mesh.Positions.Where(p => p.Y < 0.005f).ToList();
            // Vertices lower than 0.005 count as touching. They must stay within 0.01 of z = 0 and
            // reach beyond 0.7 on both sides, which makes the contact a line and not a patch.
            Assert.All(touching, p => Assert.True(MathF.Abs(p.Z) < 0.01f));
            Assert.True(touching.Max(p => p.X) > 0.7f && touching.Min(p => p.X) < -0.7f);
        }
    }

    [Fact]
    public void The_spray_mists_start_hidden_and_fly_from_the_nozzle_to_the_origin()
    {
        var world = new World(seed: 3);
        var holder = world.CreateObject("Holder");
        var spray = ToolModels.For(PaintingTools.Spray, holder);
        Assert.True(spray.Root.Transform.ChildCount >= 2);

        // The mists are told apart by child order alone: the plain one comes first, the patterned
        // one second.
        var plain = spray.Root.Transform.GetChild(0).Object;
        var pattern = spray.Root.Transform.GetChild(1).Object;
        foreach (var mist in new[] { plain, pattern })
        {
            Assert.False(mist.ActiveSelf);
            Assert.NotNull(mist.GetComponent<ParticleEffect>());
        }
        Assert.True(plain.GetComponent<ParticleEffect>()!.Trails);
        Assert.False(pattern.GetComponent<ParticleEffect>()!.Trails);

        foreach (var mist in new[] { plain, pattern })
        {
            mist.SetActive(true);
            // Twelve steps of 1/60 make 0.2 seconds, long enough for more than five particles to
            // be out.
            for (int i = 0; i < 12; i++) world.Step(1f / 60f);
            var effect = mist.GetComponent<ParticleEffect>()!;
            Assert.True(effect.IsPlaying);
            Assert.True(effect.Count > 5, $"{mist.Name} let out {effect.Count} particles");
            var nozzle = mist.Transform.Position;
            foreach (var p in effect.Particles)
            {
                Assert.True(p.Position.Y < nozzle.Y + 0.01f, $"{mist.Name}: a particle at {p.Position} rises above the nozzle");
                // Heading for the spot under the tool: the velocity points at the origin, give or take the spread.
                var towards = Vector3.Normalize(-nozzle);
                // A dot product above 0.7 allows about 45 degrees of spread around the line from
                // nozzle to origin.
                Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), towards) > 0.7f, $"{mist.Name}: a particle flies {p.Velocity}");
            }
            mist.SetActive(false);
        }
    }
}
