using System.Numerics;
using Dapplewick.Engine.Audio;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Painting;
using Dapplewick.Engine.Physics;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;
using Dapplewick.Game.Content.Art;
using Dapplewick.Game.Content.Models;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Game.Content;

public static partial class WorkshopBuilder
{
    /// <summary>The workshop's drag and peel speed: world units per screen pixel.</summary>
    public const float MoveSensitivity = 0.012f;

    private static void BuildBench(World world, WorkshopPlan plan, Built built, Sounds sounds)
    {
        var bench = world.CreateObject("Workshop");
        var painter = bench.AddComponent<Painter>();
        built.Painter = painter;

        // The painting plane: the pointer's ray lands on it, and the tool holder moves across it.
        var plane = world.CreateObject("Painting Plane");
        plane.Transform.Position = Spots.Paint;
        var planeHit = new SceneObject("Plane Collider", plane);
        planeHit.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        planeHit.AddComponent<QuadCollider>().Size = new Vector2(30f, 30f);
        painter.colliderPlane = plane;

        // The tool holder carries the tools and the stroke painter's two end points.
        var holder = world.CreateObject("Tool Holder");
        holder.Transform.Position = Spots.Paint;
        painter.markerParent = holder;
        var top = new SceneObject("Stroke Top", holder);
        top.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        var bottom = new SceneObject("Stroke Bottom", holder);
        bottom.Transform.LocalPosition = new Vector3(0, -1.5f, 0);

        var brushes = new SceneObject("Brushes", bench);
        var sphere = brushes.AddComponent<SphereBrush>();
        sphere.Color = Color.FromHex("#FF5D73");
        sphere.Radius = 0.25f;
        sphere.LayerMask = Layers.Mask("Sticker");
        var decal = brushes.AddComponent<DecalBrush>();
        decal.LayerMask = Layers.Mask("Sticker");
        decal.Depth = 0.2f;
        var stroke = holder.AddComponent<StrokePainter>();
        stroke.EndPoint0 = top.Transform;
        stroke.EndPoint1 = bottom.Transform;
        stroke.Interval = 0.06f;
        stroke.Brushes = new List<Brush> { sphere, decal };
        painter.painter = stroke;
        painter.paintSphere = sphere;
        painter.paintDecal = decal;

        // Each tool, as its description has it: its stamp, and its model on the holder, the first tool in hand.
        var tools = PaintingTools.All;
        painter.toolStamps = tools.Select(BrushTextures.StampOf).ToArray<CpuTexture?>();
        painter.bumpShape = BrushTextures.BumpShape(BrushTextures.BumpSize);
        painter.toolModels = new SceneObject?[tools.Count];
        foreach (var tool in tools)
        {
            var model = ToolModels.For(tool, holder);
            if (model.HasMists) model.Root.AddComponent<Spray>(); // shows the mists while the player paints with it
            painter.toolModels[(int)tool.Tool] = model.Root;
        }
        foreach (var tool in tools)
            if (tool != PaintingTools.First) painter.toolModels[(int)tool.Tool]!.SetActive(false);

        // Placement: the sticker glides after this target over the gadget on the bench.
        var area = world.CreateObject("Stick Area");
        area.Transform.Position = Spots.StickArea;
        var target = new SceneObject("Stick Target", area);
        painter.stickingPos = target;
        painter.sticking = plan.Sticking;
        painter.limitLeftX = -1.3f;
        painter.limitRightX = 1.3f;
        painter.limitLeftZ = -2.6f;
        painter.limitRightZ = 2.6f;
        painter.limitDownY = -1f;
        painter.limitUpY = 1f;
        painter.moveSensitivity = MoveSensitivity;
        painter.standartOffset2 = CameraViews.PeelingOffset;
        painter.volume = 0.02f;

        var scribble = bench.AddComponent<AudioSource>();
        scribble.Clip = sounds.Scribble;
        scribble.Loop = true;
        scribble.PlayOnShow = true;
        scribble.Volume = 0f;
        painter.markerSound = scribble;
        var tearObj = new SceneObject("Tear", bench);
        var tear = tearObj.AddComponent<AudioSource>();
        tear.Clip = sounds.Tear;
        tear.Loop = true;
        tear.Volume = 0.3f;
        painter.tearSound = tear;

        // The keyboard peel (U): the film's corner nearest the player on the right is pulled off to the left.
        var corner = world.CreateObject("Peel Corner");
        corner.Transform.Position = Spots.Paint + new Vector3(-StickerSize / 2f, 0f, StickerSize / 2f);
        var cornerTarget = world.CreateObject("Peel Target");
        cornerTarget.Transform.Position = Spots.Paint + new Vector3(StickerSize * 0.75f, 0.5f, 0f);
        var unsticker = bench.AddComponent<Unsticker>();
        unsticker.corner = corner;
        unsticker.targetPos = cornerTarget;

        var fx = world.CreateObject("Stick Effects");
        fx.Transform.Position = Spots.GadgetOnBench + new Vector3(0, 0.8f, 0);
        painter.starsParticle = Effects.Stars(fx);
        painter.confetti = Effects.Confetti(fx);
    }
}
