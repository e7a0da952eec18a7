using System.Numerics;
using Dapplewick.Engine.Animation;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;

namespace Dapplewick.Game.Content.Models;

/// <summary>
/// A painting tool as built: its root (which carries the renderer), the slot of its paint material, and whether its
/// first two children are mists (plain, pattern) to show while the player paints.
/// </summary>
public sealed record ToolModel(SceneObject Root, MeshRenderer Renderer, int PaintSlot, bool HasMists = false)
{
    /// <summary>The material the workshop tints with the chosen colour or pattern.</summary>
    public Material Paint => Renderer.Materials[PaintSlot];
}

/// <summary>
/// The models of the painting tools the tool holder carries: the marker, the roller and the spray can. Each tool's
/// working end sits at its origin (the marker's tip and the roller's contact line touch y = 0; the spray can's nozzle
/// hangs straight above it and its mist lands on the origin) and its body rises upward, leaning back (towards −z) and a
/// little towards −x, as if held by a hand over the bench. The renderer is on the root; its paint material sits in the
/// slot the tool's description gives and carries the pattern texture property, empty at first.
/// </summary>
public static class ToolModels
{
    /// <summary>Height of the spray can's nozzle straight above its origin (the mist covers the rest).</summary>
    public const float SprayNozzleHeight = 0.55f;

    /// <summary>The colour the tools' paint shows before the player picks one.</summary>
    public static readonly Color DefaultPaint = Palette.Coral;

    /// <summary>The model of <paramref name="tool"/>, named after it.</summary>
    public static ToolModel For(PaintingTool tool, SceneObject parent) => tool.Tool switch
    {
        Tool.Marker => Marker(parent, tool.Caption, tool.PaintSlot),
        Tool.Roller => Roller(parent, tool.Caption, tool.PaintSlot),
        Tool.Spray => Spray(parent, tool.Caption, tool.PaintSlot),
        _ => throw new ArgumentOutOfRangeException(nameof(tool), $"There is no model for the {tool} (tool {(int)tool.Tool}); each painting tool needs one here."),
    };

    /// <summary>The hand's lean: 22° back and 10° towards −x, about the working end.</summary>
    private static readonly Matrix4x4 Lean = Matrix4x4.CreateRotationZ(10f * MathF.PI / 180f) * Matrix4x4.CreateRotationX(-22f * MathF.PI / 180f);

    /// <summary>
    /// A felt-tip marker 2.5 long: a white barrel with a grey collar and clip; the felt tip, a band round the barrel
    /// and the end cap show the paint.
    /// </summary>
    private static ToolModel Marker(SceneObject parent, string name, int paintSlot)
    {
        var root = new SceneObject(name, parent);
        var barrel = ModelMaterials.Lit("MarkerBarrel", Palette.White, 0.4f);
        var paint = PaintMaterial("MarkerPaint");
        var grey = ModelMaterials.Lit("MarkerTrim", Color.FromHex("#9A9BA6"), 0.45f);
        var asm = new MeshAssembly().Reserve(WithPaintAt(paintSlot, paint, barrel, grey));

        asm.Add(Shapes.Lathe(new Vector2[] { new(0f, 0f), new(0.03f, 0.02f), new(0.07f, 0.06f), new(0.1f, 0.14f), new(0.11f, 0.2f), new(0.11f, 0.32f) }, 12, "MarkerTip"), Lean, paint);
        asm.Add(Shapes.Lathe(new Vector2[] { new(0.11f, 0.3f), new(0.17f, 0.36f), new(0.21f, 0.5f), new(0.21f, 0.58f) }, 16, "MarkerCollar"), Lean, grey);
        asm.Add(Shapes.Lathe(new Vector2[] { new(0.21f, 0.56f), new(0.25f, 0.62f), new(0.25f, 2.06f) }, 18, "MarkerBarrel"), Lean, barrel);
        asm.Add(MeshGenerators.Cylinder(0.262f, 0.3f, 18), Matrix4x4.CreateTranslation(0, 1.4f, 0) * Lean, paint);
        asm.Add(Shapes.Lathe(new Vector2[] { new(0.265f, 2.02f), new(0.275f, 2.06f), new(0.275f, 2.36f), new(0.22f, 2.46f), new(0.12f, 2.5f), new(0f, 2.5f) }, 18, "MarkerCap"), Lean, paint);
        asm.Add(MeshGenerators.RoundedBox(new Vector3(0.12f, 0.55f, 0.06f), 0.03f, 2), Matrix4x4.CreateTranslation(0, 2.12f, 0.3f) * Lean, grey);

        var renderer = asm.AttachTo(root, name, castsShadow: true);
        return new ToolModel(root, renderer, paintSlot);
    }

    /// <summary>
    /// A paint roller about 3 long: a pastel handle, a bent metal frame and the roller itself (the paint), 1.5 wide
    /// along x, touching the bench along its bottom line through the origin.
    /// </summary>
    private static ToolModel Roller(SceneObject parent, string name, int paintSlot)
    {
        const float R = 0.32f, Half = 0.75f;
        var root = new SceneObject(name, parent);
        var handle = ModelMaterials.Lit("RollerHandle", Palette.Shade(Palette.Sky, 0.85f), 0.4f);
        var metal = ModelMaterials.Metal("RollerFrame");
        var paint = PaintMaterial("RollerPaint");
        var asm = new MeshAssembly().Reserve(WithPaintAt(paintSlot, paint, handle, metal));

        var alongX = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        // 24 sides (a multiple of 4), so one edge of the roller lies right on the bench.
        asm.Add(MeshGenerators.Cylinder(R, 2f * Half, 24), alongX * Matrix4x4.CreateTranslation(0, R, 0), paint);
        foreach (float s in new[] { -1f, 1f })
            asm.Add(MeshGenerators.Cylinder(0.2f, 0.06f, 16), alongX * Matrix4x4.CreateTranslation(s * (Half + 0.03f), R, 0), metal);

        // The frame: out of the roller's +x end, up and back, then across over the middle to the handle.
        var axleEnd = new Vector3(Half + 0.22f, R, 0);
        var bend = new Vector3(Half + 0.22f, 1.05f, -0.32f);
        var grip = new Vector3(0.1f, 1.4f, -0.5f);
        asm.Rod(new Vector3(Half, R, 0), axleEnd, 0.045f, metal, 8);
        asm.Rod(axleEnd, bend, 0.045f, metal, 8);
        asm.Rod(bend, grip, 0.045f, metal, 8);
        asm.Add(Shapes.Sphere(0.05f, 4, 8), Matrix4x4.CreateTranslation(axleEnd), metal);
        asm.Add(Shapes.Sphere(0.05f, 4, 8), Matrix4x4.CreateTranslation(bend), metal);

        var up = Vector3.Normalize(new Vector3(-0.08f, 0.9f, -0.4f));
        var place = Matrix4x4.CreateFromQuaternion(Shapes.TurnUpTo(up)) * Matrix4x4.CreateTranslation(grip);
        asm.Add(Shapes.Lathe(new Vector2[] { new(0.07f, -0.05f), new(0.1f, 0.05f), new(0.1f, 0.15f) }, 12, "RollerFerrule"), place, metal);
        asm.Add(Shapes.Lathe(new Vector2[] { new(0.1f, 0.12f), new(0.15f, 0.25f), new(0.16f, 0.6f), new(0.13f, 0.95f), new(0.15f, 1.3f), new(0.11f, 1.45f), new(0f, 1.47f) }, 14, "RollerHandle"), place, handle);

        var renderer = asm.AttachTo(root, name, castsShadow: true);
        return new ToolModel(root, renderer, paintSlot);
    }

    /// <summary>
    /// A spray can about 2.5 tall, held upside down like a marking can so its nozzle points at the bench: the can's
    /// body (the paint), metal ends, a white cap and a dark nozzle. Child 0 is the plain-colour mist (with trails),
    /// child 1 the pattern mist (confetti-like); both start hidden and play when shown (the workshop's builder gives
    /// the root the component that shows them while the player sprays).
    /// </summary>
    private static ToolModel Spray(SceneObject parent, string name, int paintSlot)
    {
        var root = new SceneObject(name, parent);
        var nozzle = new Vector3(0, SprayNozzleHeight, 0);
        // The can leans about its nozzle, which stays right above the spot it sprays.
        var lean = Matrix4x4.CreateTranslation(-nozzle) * Lean * Matrix4x4.CreateTranslation(nozzle);

        // The mists come first: the spray component finds them as children 0 and 1.
        var plain = new SceneObject("PlainMist", root);
        plain.Transform.LocalPosition = nozzle;
        ConfigureMist(plain.AddComponent<ParticleEffect>(), Vector3.Normalize(-nozzle), trails: true);
        plain.SetActive(false);
        var pattern = new SceneObject("PatternMist", root);
        pattern.Transform.LocalPosition = nozzle;
        ConfigureMist(pattern.AddComponent<ParticleEffect>(), Vector3.Normalize(-nozzle), trails: false);
        pattern.SetActive(false);

        var paint = PaintMaterial("SprayPaint");
        var metal = ModelMaterials.Metal("SprayMetal");
        var cap = ModelMaterials.Lit("SprayCap", Palette.White, 0.45f);
        var tip = ModelMaterials.Lit("SprayNozzle", Palette.Rubber, 0.3f);
        var asm = new MeshAssembly().Reserve(WithPaintAt(paintSlot, paint, metal, cap, tip));

        float n = SprayNozzleHeight;
        asm.Add(Shapes.Lathe(new Vector2[] { new(0.05f, n), new(0.05f, n + 0.04f) }, 8, "SprayOrifice"), lean, tip);
        asm.Add(Shapes.Lathe(new Vector2[] { new(0.15f, n + 0.03f), new(0.17f, n + 0.06f), new(0.17f, n + 0.24f) }, 14, "SprayButton"), lean, cap);
        asm.Add(Shapes.Lathe(new Vector2[] { new(0.22f, n + 0.15f), new(0.33f, n + 0.2f), new(0.4f, n + 0.42f), new(0.4f, n + 0.5f) }, 20, "SprayCap"), lean, cap);
        asm.Add(Shapes.Lathe(new Vector2[] { new(0.3f, n + 0.45f), new(0.4f, n + 0.5f), new(0.46f, n + 0.62f), new(0.47f, n + 0.7f) }, 20, "SprayShoulder"), lean, metal);
        asm.Add(Shapes.Lathe(new Vector2[] { new(0.47f, n + 0.68f), new(0.47f, n + 1.85f) }, 22, "SprayBody"), lean, paint);
        asm.Add(MeshGenerators.Cylinder(0.478f, 0.1f, 22), Matrix4x4.CreateTranslation(0, n + 1.5f, 0) * lean, cap);
        asm.Add(Shapes.Lathe(new Vector2[] { new(0.47f, n + 1.83f), new(0.455f, n + 1.95f), new(0.41f, n + 2f), new(0.35f, n + 1.97f), new(0f, n + 1.93f) }, 22, "SprayBase"), lean, metal);

        var renderer = asm.AttachTo(root, name, castsShadow: true);
        return new ToolModel(root, renderer, paintSlot, HasMists: true);
    }

    private static Material PaintMaterial(string name)
    {
        var m = ModelMaterials.Lit(name, DefaultPaint, 0.35f);
        m.SetTexture(PaintingTools.PatternProperty, null);
        return m;
    }

    /// <summary>The model's materials in slot order: <paramref name="others"/> in turn, with the paint in <paramref name="paintSlot"/>.</summary>
    private static Material[] WithPaintAt(int paintSlot, Material paint, params Material[] others)
    {
        if (paintSlot < 0 || paintSlot > others.Length)
            throw new ArgumentOutOfRangeException(nameof(paintSlot), $"The paint cannot go in slot {paintSlot} of a model with {others.Length + 1} materials.");
        var materials = others.ToList();
        materials.Insert(paintSlot, paint);
        return materials.ToArray();
    }

    /// <summary>A short, dense mist from the nozzle to the spot below: soft dots with trails, or confetti-like flecks.</summary>
    private static void ConfigureMist(ParticleEffect e, Vector3 towardsSpot, bool trails)
    {
        e.PlayOnShow = true;
        e.Looping = true;
        e.Duration = 1f;
        e.Space = SimulationSpace.World;
        e.Direction = towardsSpot;
        e.MaxParticles = 240;
        if (trails)
        {
            e.EmissionRate = 110f;
            e.Lifetime = new FloatRange(0.16f, 0.26f);
            e.StartSpeed = new FloatRange(2.2f, 3.2f);
            e.Spread = 13f;
            e.StartSize = new FloatRange(0.05f, 0.1f);
            e.StartColors = new[] { new Color(1f, 1f, 1f, 0.55f) };
            e.SizeOverLife = new Curve((0f, 0.6f), (1f, 1.8f));
            e.ColorOverLife = new Gradient((0f, Color.White), (0.7f, Color.White.WithAlpha(0.6f)), (1f, Color.White.WithAlpha(0f)));
            e.Drag = 2f;
            e.Trails = true;
            e.TrailLength = 0.08f;
        }
        else
        {
            e.EmissionRate = 55f;
            e.Lifetime = new FloatRange(0.25f, 0.45f);
            e.StartSpeed = new FloatRange(1.8f, 2.8f);
            e.Spread = 22f;
            e.StartSize = new FloatRange(0.06f, 0.12f);
            e.StartColors = Effects.Bright;
            e.Texture = ModelTextures.Confetti;
            e.ColorOverLife = new Gradient((0f, Color.White), (0.75f, Color.White), (1f, Color.White.WithAlpha(0f)));
            e.Gravity = new Vector3(0, -4f, 0);
            e.Drag = 1f;
        }
    }
}
