using System.Numerics;
using Dapplewick.Engine.Audio;
using Dapplewick.Engine.Cameras;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Content.Art;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Kit;
using Dapplewick.Game.Services;
using Dapplewick.Game.Store;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Game.Content;

/// <summary>
/// Builds one workshop scene in code: the room and its light, the eight virtual cameras, the gadget row, the bench
/// with the painting tools, the sticker templates, the overlay and the sounds — every value the game's controllers
/// take from their scene.
/// </summary>
public static partial class WorkshopBuilder
{
    /// <summary>Where things stand on the bench (world units; the bench top is at y = 0, the player looks towards −z).</summary>
    public static class Spots
    {
        public static readonly Vector3 Paint = new(0f, 0.3f, 2.6f);
        public static readonly Vector3 GadgetOnBench = new(0f, 0f, -2.9f);
        public static readonly Vector3 StickArea = new(0f, 0.9f, -2.9f);
        public static readonly Vector3 Presentation = new(0f, 4.6f, 4.2f);
        public static readonly Vector3 Waiting = new(-16f, 6f, -7.2f);
        public static readonly Vector3 GadgetOnBenchEuler = Vector3.Zero;
        /// <summary>The widest a gadget may stand on the shelf, and the longest it may be on the bench or when shown.</summary>
        public const float ShelfWidth = 2.1f, BenchLength = 6.2f, PresentLength = 4.6f;
    }

    public sealed class Built
    {
        public Painter Painter = null!;
        public SaveManager Save = null!;
        public ItemManager Items = null!;
        public UIManager Ui = null!;
        public CameraManager Cameras = null!;
        public Camera MainCamera = null!;
        public WorkshopOverlay Overlay = null!;
        public EndOfGame End = null!;
        /// <summary>The plan the workshop was built from.</summary>
        public WorkshopPlan Plan = null!;
    }

    /// <summary>The scene most recently built in each world (tests reach its objects through it).</summary>
    public static Built? Last(World world) => world.TryService<Built>();

    public static Built Build(World world, WorkshopPlan plan)
    {
        var built = new Built { Plan = plan };
        world.SetService(built);
        int sceneIndex = Array.IndexOf(GameScenes.Plans, plan);

        if (sceneIndex <= 0 || LevelManager.Instance == null || LevelManager.Instance.IsDestroyed) BuildRunObjects(world);

        BuildLightAndCamera(world, plan, built);
        var room = BuildRoom(world, plan);
        BuildVirtualCameras(world, built);
        var sounds = BuildSounds(world);
        BuildGadgets(world, room, plan, built);
        BuildBench(world, plan, built, sounds);
        BuildStickers(world, plan, built);
        BuildOverlay(world, built);
        BuildPayoff(world, built, sounds);
        BuildSettings(built);
        built.Painter.colorPalette = built.Overlay.Palette.Animation;
        built.Painter.swatches = built.Overlay.Palette.Swatches.ToArray();
        built.Painter.colorStrip = built.Overlay.Palette.Strip;
        built.Painter.stickButton = built.Overlay.StickButton;
        built.Painter.zoomTutorial = built.Overlay.ZoomTutorial;
        built.Painter.offSurfaceHint = built.Overlay.OffSurfaceHint;
        built.Painter.tryOffers = built.Overlay.TryOffers;
        built.Save.nextButton = built.Overlay.NextButton;
        if (built.Items.speech != null) built.Items.speech.bubble = built.Overlay.SpeechBubble;
        BindUniqueOffers(built);
        foreach (var offer in built.Overlay.TryOffers.OfType<SceneObject>()) offer.AddComponent<PaintingHint>();
        BuildProps(world, built);
        // Last, so that it finds the gadget back on the bench and the overlay ready when it brings a sticker back.
        built.Save.Object.AddComponent<StickerInProgress>();
        return built;
    }

    /// <summary>The objects that live for the whole run: level progress and the publisher kit.</summary>
    private static void BuildRunObjects(World world)
    {
        var run = world.CreateObject("Run");
        run.AddComponent<LevelManager>();
        SaveProblemNotice.Build(run);
        var kit = world.CreateObject("Kit");
        kit.AddComponent<TamskManager>();
    }

    /// <summary>Where the main camera starts, and how it looks at the workshop (Euler degrees).</summary>
    private static readonly Vector3 MainCameraStart = new(0, 7.5f, 13f), MainCameraStartLook = new(22, 180, 0);

    private static void BuildLightAndCamera(World world, WorkshopPlan plan, Built built)
    {
        var camObj = world.CreateObject("Main Camera");
        camObj.Tag = Camera.MainTag;
        camObj.Transform.Position = MainCameraStart;
        camObj.Transform.EulerAngles = MainCameraStartLook;
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.NearClip = 0.1f;
        cam.FarClip = 200f;
        cam.Background = Color.Lerp(plan.Wall, Color.White, 0.3f);
        camObj.AddComponent<CameraBlender>().DefaultBlendTime = 1f;
        built.MainCamera = cam;

        var ambience = world.Service<Ambience>();
        ambience.Sky = Color.Lerp(plan.Wall, new Color(0.85f, 0.88f, 0.97f), 0.5f);
        ambience.Ground = new Color(0.52f, 0.42f, 0.36f);
    }

    private static void BuildVirtualCameras(World world, Built built)
    {
        var rig = world.CreateObject("Cameras");
        var manager = rig.AddComponent<CameraManager>();
        var cams = new VirtualCamera[CameraViews.Count];
        // The empty slots wait where the main camera starts.
        var resting = (Pos: MainCameraStart, Euler: MainCameraStartLook, Fov: 50f);
        var poses = new (Vector3 Pos, Vector3 Euler, float Fov)[CameraViews.Count];
        for (int i = 0; i < poses.Length; i++) poses[i] = resting;
        poses[CameraViews.Painting] = (Spots.Paint + CameraViews.PaintingOffset, CameraViews.PaintingLook, 55f);
        poses[CameraViews.Peeling] = (Spots.Paint + CameraViews.PeelingOffset, CameraViews.PeelingLook, 55f);
        poses[CameraViews.Bench] = (new Vector3(0, 14.5f, 2.4f), new Vector3(82, 180, 0), 55f);
        poses[CameraViews.Idle] = (new Vector3(0, 12f, -1.5f), CameraViews.StraightDown, 55f);
        poses[CameraViews.Presentation] = (Spots.Presentation + new Vector3(0, 1.2f, 10.5f), new Vector3(6, 180, 0), 45f);
        poses[CameraViews.MainMenu] = (new Vector3(0, 8.5f, 15.5f), new Vector3(18, 180, 0), 50f);
        for (int i = 0; i < cams.Length; i++)
        {
            var o = new SceneObject($"Cam{i}", rig);
            o.Transform.Position = poses[i].Pos;
            o.Transform.EulerAngles = poses[i].Euler;
            var vc = o.AddComponent<VirtualCamera>();
            vc.FieldOfView = poses[i].Fov;
            vc.Priority = i == CameraViews.MainMenu ? 1 : 0;
            cams[i] = vc;
        }
        // The painting, peeling and bench views follow the sticker once the workshop hands it to them.
        cams[CameraViews.Painting].FollowOffset = CameraViews.PaintingOffset;
        cams[CameraViews.Peeling].FollowOffset = CameraViews.PeelingOffset;
        cams[CameraViews.Bench].FollowOffset = CameraViews.BenchOffset;
        var follow = cams[CameraViews.Idle].Object.AddComponent<CameraController>();
        follow.offset = CameraViews.PaintingOffset;
        follow.offsetPaint = new Vector3(0, 7.8f, 2.4f);
        follow.offsetSticking = CameraViews.BenchOffset;
        follow.offsetUnsticking = CameraViews.PeelingOffset;
        follow.idleOffset = new Vector3(0, 11f, 1.2f);
        follow.speed = 3f;
        manager.cams = cams;
        manager.brain = built.MainCamera.Object.GetComponent<CameraBlender>();
        built.Cameras = manager;
    }

    /// <summary>The scene's sounds, made once per run.</summary>
    internal sealed record Sounds(AudioClip Scribble, AudioClip Tear, AudioClip Click, AudioClip Chime, AudioClip Pop);

    private static Sounds BuildSounds(World world)
    {
        var sounds = new Sounds(WorkshopSounds.Scribble, WorkshopSounds.Tear, WorkshopSounds.Click, WorkshopSounds.Chime, WorkshopSounds.Pop);
        var o = world.CreateObject("Haptics");
        var click = o.AddComponent<AudioSource>();
        click.Clip = sounds.Click;
        click.Volume = 0.25f;
        o.AddComponent<VibrationFeedback>().Click = click;
        return sounds;
    }
}

public static partial class WorkshopBuilder
{
    private static void BuildOverlay(World world, Built built) => built.Overlay = WorkshopOverlay.Build(world, built);
}
