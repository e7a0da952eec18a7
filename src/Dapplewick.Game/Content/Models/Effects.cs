using System.Numerics;
using Dapplewick.Engine.Animation;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Game.Content.Models;

/// <summary>
/// Ready-made celebrations: a confetti burst and a sparkle of stars. Each is built on a new child object that starts
/// hidden; showing it (SetActive(true)) fires one burst, and hiding and showing it again once the burst has died
/// out fires another (to fire again sooner, call Stop(clear: true) and then Play()). The particles are left behind
/// in the world, so moving the object afterwards does not drag them along.
/// </summary>
public static class Effects
{
    /// <summary>Bright, happy colours for confetti and sparkles.</summary>
    public static readonly Color[] Bright =
    {
        Color.FromHex("#FF6B8B"), Color.FromHex("#FFC93C"), Color.FromHex("#4FD1A5"),
        Color.FromHex("#56B4FF"), Color.FromHex("#B483FF"), Color.FromHex("#FF9F4A"),
    };

    /// <summary>A burst of about 90 confetti strips thrown up and out, tumbling down under gravity over two seconds.</summary>
    public static ParticleEffect Confetti(SceneObject parent, string name = "Confetti")
    {
        var e = NewBurst(parent, name, 90);
        e.Duration = 2.5f;
        e.Lifetime = new FloatRange(1.6f, 2.4f);
        e.StartSpeed = new FloatRange(5f, 9f);
        e.Direction = Axes.Up;
        e.Spread = 40f;
        e.EmitRadius = 0.3f;
        e.Gravity = new Vector3(0, -9f, 0);
        e.Drag = 1.3f;
        e.StartSize = new FloatRange(0.14f, 0.26f);
        e.StartColors = Bright;
        e.Texture = ModelTextures.Confetti;
        e.ColorOverLife = new Gradient((0f, Color.White), (0.8f, Color.White), (1f, Color.White.WithAlpha(0f)));
        return e;
    }

    /// <summary>A sparkle of about 40 glowing stars flying out every way, growing and shrinking away within a second and a half.</summary>
    public static ParticleEffect Stars(SceneObject parent, string name = "Stars")
    {
        var e = NewBurst(parent, name, 40);
        e.Duration = 1.5f;
        e.Lifetime = new FloatRange(0.8f, 1.4f);
        e.StartSpeed = new FloatRange(2f, 5f);
        e.Spread = 180f;
        e.EmitRadius = 0.2f;
        e.Gravity = new Vector3(0, -2f, 0);
        e.Drag = 1.5f;
        e.StartSize = new FloatRange(0.25f, 0.45f);
        e.SizeOverLife = new Curve((0f, 0.2f), (0.2f, 1.15f), (0.6f, 0.9f), (1f, 0f));
        e.StartColors = new[] { Color.FromHex("#FFE27A"), Color.FromHex("#FFFFFF"), Color.FromHex("#FFB3D1"), Color.FromHex("#A8E6FF") };
        e.Texture = ModelTextures.Star;
        e.Additive = true;
        return e;
    }

    private static ParticleEffect NewBurst(SceneObject parent, string name, int count)
    {
        var o = new SceneObject(name, parent);
        var e = o.AddComponent<ParticleEffect>();
        e.PlayOnShow = true;
        e.Looping = false;
        e.EmissionRate = 0f;
        e.Bursts = new List<ParticleBurst> { new(0f, count) };
        e.MaxParticles = count * 2;
        e.Space = SimulationSpace.World;
        o.SetActive(false);
        return e;
    }
}
