using System.Numerics;
using Dapplewick.Engine.Audio;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;
using Dapplewick.Game.Content.Art;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Device;

using Dapplewick.Game.Content.Models;

namespace Dapplewick.Game.Content;

public static partial class WorkshopBuilder
{
    /// <summary>What <see cref="BuildProps"/> put into a workshop (tests reach the props through it).</summary>
    public sealed class BuiltProps
    {
        public Built Scene = null!;
        public NotifySrc Notifications = null!;
        public Rays? Rays;
        public SpeechPop? Speech;
        public LapTop Laptop = null!;
        public ObjectPoses Poses = null!;
        /// <summary>This workshop's music object; it gives way when the music of an earlier workshop still plays.</summary>
        public Music Music = null!;
        public List<ButtonAnim> Buttons = new();
    }

    /// <summary>The props of the workshop most recently built in the world.</summary>
    public static BuiltProps? PropsOf(World world) => world.TryService<BuiltProps>();

    /// <summary>Where the laptop stands: the back right corner of the bench, clear of a gadget lying on it.</summary>
    public static readonly Vector3 LaptopSpot = new(-4.0f, 0f, -4.0f);


    /// <summary>
    /// Puts the workshop's props and widgets into a built scene: the reminders, the light rays' turn and pulse, the
    /// speech bubble's pop, the popping buttons, the laptop, the reference poses and the music that plays on across
    /// workshops. Called once per built scene; a second call for the same scene changes nothing.
    /// </summary>
    internal static void BuildProps(World world, Built built)
    {
        if (PropsOf(world)?.Scene == built) return;
        var props = new BuiltProps { Scene = built };
        world.SetService(props);
        // One batch, as a scene is built: every component has its fields set before it is created.
        world.Build(() =>
        {
            props.Notifications = world.CreateObject("Notifications").AddComponent<NotifySrc>();
            props.Rays = WireRays(built.Items.rays);
            if (built.Overlay.SpeechBubble is { } bubble)
            {
                props.Speech = bubble.AddComponent<SpeechPop>();
                props.Speech.speech = built.Items.speech;
            }
            WireButtons(built.Overlay, props.Buttons);
            props.Laptop = BuildLaptop(world);
            props.Poses = BuildObjectPoses(world);
            props.Music = BuildMusic(world);
        });
    }

    private static Rays? WireRays(SceneObject? rays)
    {
        if (rays == null) return null;
        // The rays turn about their own x axis; resting at (0, 270, 90) that axis points at the camera, so the fan,
        // laid in its own x-z plane, spins in the picture's plane.
        if (rays.GetComponent<MeshRenderer>() is { Mesh: { } fan } r)
        {
            r.Mesh = MeshGenerators.Transformed(fan, Matrix4x4.CreateRotationX(MathF.PI / 2f), "Rays");
            if (r.Material != null) r.Material.DoubleSided = true;
        }
        rays.Transform.LocalEulerAngles = new Vector3(0f, 270f, 90f);
        return rays.AddComponent<Rays>();
    }

    /// <summary>
    /// The buttons that pop in when they appear and give under the finger. A popping button cannot be hit in the
    /// frame it appears (it has no size yet), so the done button, which turns up in the middle of painting, stays
    /// still: a tap meant for it in that frame would land on the sticker as a dab of paint.
    /// </summary>
    private static void WireButtons(WorkshopOverlay overlay, List<ButtonAnim> wired)
    {
        var buttons = new List<SceneObject?>
        {
            overlay.UndoButton, overlay.RedoButton, overlay.StickButton, overlay.PaintButton, overlay.BackButton, overlay.NextButton,
            overlay.ToolMenuButton, overlay.SettingsButton, overlay.AcceptWithVideo, overlay.Decline, overlay.AcceptOffer, overlay.DeclineOffer,
        };
        foreach (var tool in overlay.ToolMenu.Buttons) buttons.Add(tool.Object);
        foreach (var button in buttons)
        {
            if (button == null || button.GetComponent<ButtonAnim>() != null) continue;
            if (button.GetComponent<OverlayRect>() is { } rect) PivotOnCentre(rect);
            wired.Add(button.AddComponent<ButtonAnim>());
        }
    }

    /// <summary>Moves a rectangle's pivot to its middle without moving the rectangle, so it pops and turns about its centre.</summary>
    internal static void PivotOnCentre(OverlayRect rect)
    {
        if (rect.AnchorMin != rect.AnchorMax) return;
        var centre = new Vector2(0.5f);
        rect.AnchoredPosition += (centre - rect.Pivot) * rect.SizeDelta;
        rect.Pivot = centre;
    }

    private static LapTop BuildLaptop(World world)
    {
        var o = world.CreateObject("Laptop");
        o.Transform.Position = LaptopSpot;
        o.Transform.EulerAngles = new Vector3(0f, 20f, 0f);
        o.Transform.LocalScale = new Vector3(0.7f);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = LaptopMesh.Build();
        r.Materials = new[]
        {
            ModelMaterials.Lit("Laptop Shell", Color.FromHex("#B39BE0"), gloss: 0f),
            ModelMaterials.Lit("Laptop Keys", Theme.Ink, gloss: 0f),
            new Material(Material.Unlit, "Laptop Screen") { Color = Color.FromHex("#A8DCFF") },
        };
        r.CastsShadow = true;
        r.SetBlendShapeWeight(0, 0f);
        return o.AddComponent<LapTop>();
    }

    private static ObjectPoses BuildObjectPoses(World world)
    {
        var o = world.CreateObject("Object Poses");
        var poses = o.AddComponent<ObjectPoses>();
        SceneObject Pose(string name)
        {
            var p = new SceneObject(name, o);
            p.Transform.Position = Spots.GadgetOnBench;
            return p;
        }
        poses.phonePos = Pose("Phone Pose");
        poses.ipadPos = Pose("Ipad Pose");
        poses.casePos = Pose("Case Pose");
        poses.guitarPos = Pose("Guitar Pose");
        return poses;
    }

    private static Music BuildMusic(World world)
    {
        var o = world.CreateObject("Music");
        // The music component first: a copy that gives way does so before its sound is ever switched on.
        var music = o.AddComponent<Music>();
        var source = o.AddComponent<AudioSource>();
        source.Clip = WorkshopSounds.Music;
        source.Kind = SoundKind.Music;
        source.Loop = true;
        source.PlayOnShow = true;
        source.Volume = 0.8f;
        return music;
    }

    /// <summary>
    /// The laptop's mesh: a base with keys and a touchpad, and a lid lying shut on it. Blend shape 0, "LidOpen",
    /// swings the lid and its screen up about the hinge at the back edge until the screen faces forward (+z).
    /// Submeshes: 0 shell, 1 keys, 2 screen.
    /// </summary>
    internal static class LaptopMesh
    {
        public const string LidOpen = "LidOpen";
        private const float Width = 2.8f, Depth = 1.9f, BaseHeight = 0.14f, LidThickness = 0.08f, LidGap = 0.01f;
        private const float OpenAngle = 105f;

        public static Mesh Build()
        {
            float lidBottom = BaseHeight + LidGap;
            var shell = MeshGenerators.RoundedBox(new Vector3(Width, BaseHeight, Depth), 0.06f);
            var keys = MeshGenerators.Quad(new Vector2(Width * 0.86f, Depth * 0.46f));
            var pad = MeshGenerators.Quad(new Vector2(Width * 0.28f, Depth * 0.22f));
            var lid = MeshGenerators.RoundedBox(new Vector3(Width, LidThickness, Depth), 0.035f);
            var screen = MeshGenerators.Quad(new Vector2(Width * 0.9f, Depth * 0.84f));
            var faceUp = Matrix4x4.CreateRotationX(MathF.PI / 2f);
            var faceDown = Matrix4x4.CreateRotationX(-MathF.PI / 2f);
            var parts = new[]
            {
                new MeshPart(shell, Matrix4x4.CreateTranslation(0, BaseHeight / 2f, 0), 0),
                new MeshPart(keys, faceUp * Matrix4x4.CreateTranslation(0, BaseHeight + 0.001f, -Depth * 0.14f), 1),
                new MeshPart(pad, faceUp * Matrix4x4.CreateTranslation(0, BaseHeight + 0.001f, Depth * 0.3f), 1),
                new MeshPart(lid, Matrix4x4.CreateTranslation(0, lidBottom + LidThickness / 2f, 0), 0),
                new MeshPart(screen, faceDown * Matrix4x4.CreateTranslation(0, lidBottom - 0.001f, 0.02f), 2),
            };
            var mesh = MeshGenerators.Merge(parts, "Laptop");

            int lidStart = shell.Positions.Length + keys.Positions.Length + pad.Positions.Length;
            var hinge = new Vector3(0, lidBottom, -Depth / 2f);
            var swing = Matrix4x4.CreateRotationX(-OpenAngle * Euler.Deg2Rad);
            var dp = new Vector3[mesh.Positions.Length];
            var dn = new Vector3[mesh.Positions.Length];
            for (int i = lidStart; i < dp.Length; i++)
            {
                dp[i] = Vector3.Transform(mesh.Positions[i] - hinge, swing) + hinge - mesh.Positions[i];
                dn[i] = Vector3.TransformNormal(mesh.Normals[i], swing) - mesh.Normals[i];
            }
            mesh.BlendShapes.Add(new BlendShape(LidOpen, dp, dn));
            return mesh;
        }
    }
}
