/*
 * Checks the stage props and particle effects by building them in a bare scene or a seeded world
 * and reading back their meshes, materials and particles. The prop tests look at a single built
 * state: shader, starting alpha, winding and bounds. The effect tests also need time, so they show
 * the effect's object, step the world and compare particle counts and average heights at chosen
 * moments. The fixed seeds are there to keep the bursts the same from run to run.
 */
using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Content.Models;
using Dapplewick.Tests.Engine.Rendering;

namespace Dapplewick.Tests.Game.Content.Models;

public class PropsAndEffectsTests
{
    /// <summary>Every triangle's front (by its winding) faces +z, towards the camera.</summary>
    private static void FacesTheCamera(Mesh mesh)
    {
        var p = mesh.Positions;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            // The cross product of two edges points to the side from which the corners run
            // anticlockwise: (0,0,0), (1,0,0), (0,1,0) gives (0,0,1). A triangle without area
            // gives zero and fails as well.
            var n = Vector3.Cross(p[mesh.Indices[t + 1]] - p[mesh.Indices[t]], p[mesh.Indices[t + 2]] - p[mesh.Indices[t]]);
            Assert.True(n.Z > 0, $"{mesh.Name}: triangle {t / 3} faces {n}");
        }
    }

    [Fact]
    public void The_backdrop_starts_invisible_and_the_rays_glow_additively_towards_the_camera()
    {
        var scene = new SceneObject("Scene");
        var back = Props.Backdrop(scene).GetComponent<MeshRenderer>()!;
        Assert.Equal(Material.Transparent, back.Material!.Shader);
        Assert.Equal(0f, back.Material.GetColor(Material.ColorName).A);
        FacesTheCamera(back.Mesh!);

        var rays = Props.LightRays(scene, radius: 5f, rays: 10).GetComponent<MeshRenderer>()!;
        Assert.Equal(Material.Additive, rays.Material!.Shader);
        Assert.NotNull(rays.Material.MainTexture);
        Assert.Equal(10, rays.Mesh!.TriangleCount);
        FacesTheCamera(rays.Mesh);
        MeshChecks.WindingAgreesWithNormals(rays.Mesh);
        Assert.Equal(5f, rays.Mesh.Positions.Max(p => p.Length()), 4);
        Assert.Throws<ArgumentOutOfRangeException>(() => Props.LightRays(scene, rays: 0));
    }

    [Fact]
    public void The_speech_bubble_waits_hidden_with_its_front_to_the_camera()
    {
        var bubble = Props.SpeechBubble(new SceneObject("Scene"));
        Assert.False(bubble.ActiveSelf);
        var mesh = bubble.GetComponent<MeshRenderer>()!.Mesh!;
        MeshChecks.WindingAgreesWithNormals(mesh);
        // The dots sit on the face nearest the camera.
        Assert.True(mesh.BoundsMax.Z > 0.15f && mesh.BoundsMax.Z < 0.25f);
    }

    [Theory]
    [InlineData("Confetti")]
    [InlineData("Stars")]
    public void A_celebration_bursts_once_each_time_it_is_shown(string kind)
    {
        var world = new World(seed: 5);
        var spot = world.CreateObject("Spot");
        var effect = kind == "Confetti" ? Effects.Confetti(spot) : Effects.Stars(spot);
        Assert.False(effect.Object.ActiveSelf);
        // Stepping while hidden shows that time alone does not set off the burst.
        world.Step();
        Assert.Equal(0, effect.Count);

        effect.Object.SetActive(true);
        world.Step();
        int burst = effect.Bursts.Sum(b => b.Count);
        Assert.True(burst >= 30);
        Assert.Equal(burst, effect.Count);
        // Taken right after the burst, because Average throws on an empty list and every particle
        // is gone by the later checks.
        float startY = effect.Particles.ToArray().Average(p => p.Position.Y);

        for (int i = 0; i < 180; i++) world.Step();
        Assert.Equal(0, effect.Count);
        Assert.False(effect.IsPlaying);
        Assert.True(startY < 1f);

        // The count was zero before this second showing, so reaching the full burst again cannot
        // come from leftovers.
        effect.Object.SetActive(false);
        effect.Object.SetActive(true);
        world.Step();
        Assert.Equal(burst, effect.Count);
    }

    [Fact]
    public void Confetti_flies_up_then_falls()
    {
        var world = new World(seed: 9);
        var effect = Effects.Confetti(world.CreateObject("Spot"));
        effect.Object.SetActive(true);
        world.Step();
        // The rise is measured after these 15 further steps and the fall after 60 more, while
        // particles must still be alive for Average to work.
        for (int i = 0; i < 15; i++) world.Step();
        float early = effect.Particles.ToArray().Average(p => p.Position.Y);
        Assert.True(early > 0.5f, $"confetti only rose to {early}");
        for (int i = 0; i < 60; i++) world.Step();
        Assert.True(effect.Particles.ToArray().Average(p => p.Velocity.Y) < 0f);
    }
}
