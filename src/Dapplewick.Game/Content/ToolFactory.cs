/*
 * Assembles simple painting tools from primitive meshes and sets up the workshop's particle
 * effects. Build makes each tool through Tool and Paint, hangs it on the holder and leaves just
 * the marker showing. The spray tool also gets two mists from Effects, which start switched off.
 * Confetti and Stars are single bursts that wait to be played, while the mist is a steady stream.
 */
using System.Numerics;
using Dapplewick.Engine.Animation;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Game.Content;

/// <summary>The three painting tools on the tool holder. Their working end sits at the holder; the body rises above it.</summary>
public static class ToolFactory
{
    public sealed record Tools(SceneObject Marker, SceneObject Roller, SceneObject Spray);

    public static Tools Build(SceneObject holder)
    {
        // Materials follow the order of the merged parts, here body then tip, so a part added or
        // moved needs the same change in the material list.
        var marker = Tool(holder, "Marker", new Vector3(-18, 0, 12),
            MeshGenerators.Merge(
                MeshGenerators.Transformed(MeshGenerators.Cylinder(0.18f, 2.2f), Matrix4x4.CreateTranslation(0, 1.4f, 0)),
                MeshGenerators.Transformed(MeshGenerators.Cylinder(0.1f, 0.35f), Matrix4x4.CreateTranslation(0, 0.18f, 0))),
            Paint("Marker body", Color.FromHex("#F4F1EA")), Paint("Marker ink", Color.FromHex("#FF5D73")));
        // The drum is turned onto its side before it is lifted; in the opposite order the 0.3 lift
        // would be rotated into a sideways shift. With its radius of 0.28 it reaches down to 0.02,
        // just above the holder's origin.
        var roller = Tool(holder, "Roller", new Vector3(-10, 0, 0),
            MeshGenerators.Merge(
                MeshGenerators.Transformed(MeshGenerators.Cylinder(0.08f, 2.4f), Matrix4x4.CreateTranslation(0, 1.6f, 0)),
                MeshGenerators.Transformed(MeshGenerators.Box(new Vector3(1.6f, 0.08f, 0.08f)), Matrix4x4.CreateTranslation(0, 0.45f, 0)),
                MeshGenerators.Transformed(MeshGenerators.Cylinder(0.28f, 1.4f), Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.3f, 0))),
            Paint("Roller handle", Color.FromHex("#3D405B")), Paint("Roller frame", Color.FromHex("#B8BCC8")), Paint("Roller paint", Color.FromHex("#FF5D73")));
        var spray = Tool(holder, "Spray", new Vector3(-8, 0, 6),
            MeshGenerators.Merge(
                MeshGenerators.Transformed(MeshGenerators.Cylinder(0.45f, 1.9f), Matrix4x4.CreateTranslation(0, 1.7f, 0)),
                MeshGenerators.Transformed(MeshGenerators.Cylinder(0.16f, 0.3f), Matrix4x4.CreateTranslation(0, 2.8f, 0))),
            Paint("Spray can", Color.FromHex("#FF5D73")), Paint("Spray cap", Color.FromHex("#F4F1EA")));
        spray.AddComponent<Spray>();
        Effects.SprayMist(spray, "Mist", trails: true);
        Effects.SprayMist(spray, "Pattern Mist", trails: false);
        // Tools share one holder, so the two not in hand are hidden and the marker stays active.
        roller.SetActive(false);
        spray.SetActive(false);
        return new Tools(marker, roller, spray);
    }

    private static Material Paint(string name, Color c)
    {
        var m = new Material(Material.Lit, name) { Color = c };
        // With no base map set, the plain colour alone gives the surface its look.
        m.SetTexture(Painter.BaseMapProperty, null);
        return m;
    }

    private static SceneObject Tool(SceneObject holder, string name, Vector3 tilt, Mesh mesh, params Material[] slots)
    {
        var o = new SceneObject(name, holder);
        // The tilt turns the tool about the holder's origin, where its working end sits, so the
        // tip stays in place while the body leans.
        o.Transform.LocalEulerAngles = tilt;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Materials = slots;
        r.CastsShadow = true;
        return o;
    }
}

/// <summary>Particle presets of the workshop.</summary>
public static class Effects
{
    /// <summary>
    /// The 90 pieces come from the burst at time 0, as the steady rate is zero. Emission ends after
    /// 0.2 seconds, but pieces fly on for up to 2.
    /// </summary>
    public static ParticleEffect Confetti(SceneObject parent)
    {
        var o = new SceneObject("Confetti", parent);
        var p = o.AddComponent<ParticleEffect>();
        p.PlayOnShow = false;
        p.Looping = false;
        p.Duration = 0.2f;
        p.EmissionRate = 0;
        p.Bursts = new List<ParticleBurst> { new(0f, 90) };
        p.Lifetime = new FloatRange(1.2f, 2.0f);
        p.StartSpeed = new FloatRange(4f, 8f);
        p.Spread = 55f;
        p.Gravity = new Vector3(0, -9f, 0);
        p.Drag = 1.2f;
        p.StartSize = new FloatRange(0.12f, 0.22f);
        p.StartColors = new[] { Color.FromHex("#FF5D73"), Color.FromHex("#FFC857"), Color.FromHex("#5BC0EB"), Color.FromHex("#9BC53D"), Color.FromHex("#C3A6E8") };
        // Simulated in world space, pieces already in the air don't follow the parent when it
        // moves.
        p.Space = SimulationSpace.World;
        return p;
    }

    public static ParticleEffect Stars(SceneObject parent)
    {
        var o = new SceneObject("Stars", parent);
        var p = o.AddComponent<ParticleEffect>();
        p.PlayOnShow = false;
        p.Looping = false;
        p.Duration = 0.2f;
        p.EmissionRate = 0;
        p.Bursts = new List<ParticleBurst> { new(0f, 24) };
        p.Lifetime = new FloatRange(0.6f, 1.0f);
        p.StartSpeed = new FloatRange(2f, 4f);
        p.Spread = 80f;
        p.StartSize = new FloatRange(0.2f, 0.35f);
        // Shrinking to nothing lets the stars fade out by size instead of vanishing at full size.
        p.SizeOverLife = Curve.Between(1f, 0f);
        p.StartColors = new[] { Color.FromHex("#FFF3B0"), Color.FromHex("#FFD166") };
        p.Additive = true;
        p.Space = SimulationSpace.World;
        return p;
    }

    /// <summary>
    /// At 60 particles a second living 0.25 to 0.45 seconds, about 21 are in the air at once. The
    /// caller must activate the object for the mist to show.
    /// </summary>
    public static ParticleEffect SprayMist(SceneObject parent, string name, bool trails)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        var p = o.AddComponent<ParticleEffect>();
        p.EmissionRate = 60f;
        p.Lifetime = new FloatRange(0.25f, 0.45f);
        p.StartSpeed = new FloatRange(1.5f, 2.5f);
        p.Direction = -Vector3.UnitY;
        p.Spread = 20f;
        p.StartSize = new FloatRange(0.08f, 0.16f);
        p.SizeOverLife = Curve.Between(0.6f, 1.6f);
        // White at both ends leaves the particles' own colour alone; only the opacity falls, from
        // 0.8 to 0.
        p.ColorOverLife = Gradient.Between(new Color(1, 1, 1, 0.8f), new Color(1, 1, 1, 0));
        p.Trails = trails;
        // World space leaves the mist hanging behind a moving tool instead of dragging it along.
        p.Space = SimulationSpace.World;
        o.SetActive(false);
        return p;
    }
}
