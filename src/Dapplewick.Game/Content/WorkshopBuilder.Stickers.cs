using System.Numerics;
using Dapplewick.Engine.Animation;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Painting;
using Dapplewick.Engine.Rendering;
using Dapplewick.Engine.Tweening;
using Dapplewick.Game.Content.Art;
using Dapplewick.Game.Content.Models;
using Dapplewick.Game.Store;
using Dapplewick.Game.Unlocks;

namespace Dapplewick.Game.Content;

public static partial class WorkshopBuilder
{
    /// <summary>Side of a sticker (and of its stencil's films) while it is painted, in world units.</summary>
    public const float StickerSize = 4f;
    /// <summary>A sticker's own scale: how big it ends up on a gadget.</summary>
    public const float StickerTemplateScale = 0.5f;
    /// <summary>Pixels on a side of every painted part.</summary>
    public const int CanvasSize = 512;
    /// <summary>Undo steps each canvas keeps.</summary>
    public const int UndoStates = 10;
    /// <summary>Height of a stencil film over the sticker, and of the backing under it, relative to the stencil.</summary>
    public const float FilmHeight = 0.006f, BackingHeight = -0.035f;

    private static readonly Lazy<Mesh> StickerQuadMesh = new(() => MeshGenerators.Quad(new Vector2(StickerSize)));
    private static readonly Lazy<Mesh> FilmGridMesh = new(() => Grid(new Vector2(StickerSize), 28, 28));
    private static readonly Lazy<Mesh> BackingQuadMesh = new(() => MeshGenerators.Quad(new Vector2(StickerSize * 1.12f)));

    /// <summary>The quad of a sticker's part, the grid of a stencil film (enough vertices for its curl), and the backing's quad, a little wider.</summary>
    public static Mesh StickerQuad => StickerQuadMesh.Value;
    public static Mesh FilmGrid => FilmGridMesh.Value;
    public static Mesh BackingQuad => BackingQuadMesh.Value;

    /// <summary>Lays a flat part (a quad facing −z) face up, its image upright for a player looking down the bench.</summary>
    public static readonly Vector3 FaceUp = new(90, 180, 0);

    private static void BuildStickers(World world, WorkshopPlan plan, Built built)
    {
        var store = world.CreateObject("Sticker Store");
        var save = store.AddComponent<SaveManager>();
        var designs = plan.Designs;
        save.stickersPrefabs = designs.Select(StickerTemplate).ToArray();
        save.stencilPrefabs = designs.Select(StencilTemplate).ToArray();
        save.regularStickerCount = plan.RegularDesigns.Count;
        var spawn = world.CreateObject("Spawn Point");
        spawn.Transform.Position = Spots.Paint;
        save.spawnPoint = spawn;
        built.Save = save;
        BuildUniqueOffers(world, plan);
    }

    /// <summary>The unique stickers' display models, the dimming backdrop behind them and the burst that greets an offer.</summary>
    private static void BuildUniqueOffers(World world, WorkshopPlan plan)
    {
        var stage = world.CreateObject("Unique Offers");
        var offers = stage.AddComponent<UniqueStickers>();
        var held = stage.AddComponent<OfferStage>();
        // In the stage's own space the camera looks down its −y: things lie face up, as a sticker on the bench does.
        var back = Props.Backdrop(stage, name: "StickerDarkBack");
        back.Transform.LocalPosition = new Vector3(0, -1.5f, 0);
        back.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        offers.darkBack = back;
        offers.uniqueStickers = plan.UniqueDesigns.Select(design =>
        {
            var shown = new SceneObject($"{design.Name} Offer", stage);
            shown.Transform.LocalEulerAngles = FaceUp;
            shown.Transform.LocalScale = new Vector3(0.8f);
            var r = shown.AddComponent<MeshRenderer>();
            r.Mesh = StickerQuad;
            r.Material = new Material(Material.Transparent, $"{design.Name} offer") { MainTexture = design.Preview(CanvasSize), RenderOrder = 20 };
            shown.Transform.ScaleTo(0.9f, 0.7f).Loops(-1, LoopKind.Yoyo).Ease(Ease.InOutSine);
            shown.SetActive(false);
            return shown;
        }).ToArray();
        held.Shows = offers.uniqueStickers;
        var burst = Effects.Stars(stage, "Offer Stars");
        burst.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
    }

    /// <summary>Binds the unique offer's accept and decline controls (after the overlay is built).</summary>
    private static void BindUniqueOffers(Built built)
    {
        Bind(built.Overlay.AcceptOffer, () => UniqueStickers.Instance?.AcceptOffet());
        Bind(built.Overlay.DeclineOffer, () => UniqueStickers.Instance?.DeclineOffer());
    }

    private static void Bind(SceneObject control, Action click)
    {
        var button = control.GetComponent<OverlayButton>() ?? control.AddComponent<OverlayButton>();
        button.Clicked.Clear();
        button.Clicked.Add(click);
    }

    /// <summary>The see-through drawing class of every sticker part (the stencils' films draw after it).</summary>
    public const int StickerRenderOrder = 1;
    /// <summary>How far each painted part lies above the one below it, in the sticker's own units.</summary>
    private const float PartGap = 0.004f;

    /// <summary>
    /// A sticker: its base (the last stage) first, then one paint part per stage down to stage 0. However the parts
    /// are listed, they lie in the order they are painted: the white base at the bottom, stage 0's paint on it, each
    /// later stage's paint over the earlier ones. The sticker is one pile of drawing, so a sticker laid later covers
    /// an earlier one.
    /// </summary>
    internal static SceneObject StickerTemplate(StickerDesign design)
    {
        var root = new SceneObject(design.Name);
        root.Transform.LocalScale = new Vector3(StickerTemplateScale);
        root.AddComponent<DrawStack>();
        int n = design.StageCount;
        for (int stage = n - 1; stage >= 0; stage--)
        {
            var part = new SceneObject($"Part{stage}", root);
            int level = StackLevelOf(stage, n);
            part.Transform.LocalPosition = new Vector3(0, PartGap * level, 0);
            part.Transform.LocalEulerAngles = FaceUp;
            var r = part.AddComponent<MeshRenderer>();
            r.Mesh = StickerQuad;
            r.StackLevel = level;
            r.Material = new Material(Material.Transparent, $"{design.Name} part {stage}") { RenderOrder = StickerRenderOrder, MainTexture = design.Part(stage, CanvasSize) };
            part.AddComponent<MaterialCloner>();
            part.AddComponent<PaintableTexture>().MaxUndoStates = UndoStates;
            part.AddComponent<PaintableModel>();
        }
        return root;
    }

    /// <summary>Where a sticker part lies in its pile: the base (stage N−1) at 0, stage s at s + 1.</summary>
    public static int StackLevelOf(int stage, int stageCount) => stage == stageCount - 1 ? 0 : stage + 1;

    /// <summary>A stencil: the backing first, then the films down to stage 0, each dropping onto the sticker for its stage.</summary>
    internal static SceneObject StencilTemplate(StickerDesign design)
    {
        var root = new SceneObject(design.Name + "Stencil");
        int n = design.StageCount;
        for (int stage = n - 1; stage >= 0; stage--)
        {
            bool backing = stage == n - 1;
            var layer = new SceneObject(backing ? "Backing" : $"Film{stage}", root);
            float y = backing ? BackingHeight : FilmHeight;
            layer.Transform.LocalPosition = new Vector3(0, y, 0);
            layer.Transform.LocalEulerAngles = FaceUp;
            var r = layer.AddComponent<MeshRenderer>();
            var material = new Material(backing ? Material.Lit : Material.Peel, $"{design.Name} film {stage}")
            {
                MainTexture = design.Layer(stage, CanvasSize),
                RenderOrder = 10,
            };
            material.SetVector(Material.PeelVectorName, new Vector4(PeelStart, 0, 0, 0));
            r.Mesh = backing ? BackingQuad : FilmGrid;
            r.Material = material;
            layer.AddComponent<MaterialCloner>();
            layer.AddComponent<PaintableTexture>().MaxUndoStates = UndoStates;
            var model = layer.AddComponent<PaintableModel>();
            model.Mesh = backing ? BackingQuad : StickerQuad; // brushes paint the flat film, the grid is only for its curl
            layer.AddComponent<AnimationController>().Setup(backing ? null : new Vector3(0, y, 0));
        }
        return root;
    }

    /// <summary>Peel progress of a film lying flat.</summary>
    public const float PeelStart = 0f;

    /// <summary>Gives a stencil film its "Unsticked" animation: off (waiting above the bench) or on (lying on the sticker).</summary>
    private static void Setup(this AnimationController anim, Vector3? down)
    {
        anim.AddBool("Unsticked", true);
        if (down is not { } d)
        {
            anim.AddState("Still", AnimationClip.Still("Still"));
            return;
        }
        var up = d + new Vector3(0, 2.2f, 0);
        anim.AddState("Waiting", AnimationClip.Pose("Waiting", 0f, false, new PoseKey(0, up, null, new Vector3(0.001f))));
        // The film keeps its full size on the way down: seen along the stroke it always covers the sticker exactly,
        // so paint laid while it is still dropping stays where the film is open.
        anim.AddState("On", AnimationClip.Pose("On", 0.45f, false,
            new PoseKey(0, d + new Vector3(0, 1.6f, 0), null, Vector3.One),
            new PoseKey(0.75f, d + new Vector3(0, 0.08f, 0), null, Vector3.One),
            new PoseKey(1, d, null, Vector3.One)));
        anim.AddState("Off", AnimationClip.Pose("Off", 0.35f, false,
            new PoseKey(0, d, null, Vector3.One),
            new PoseKey(1, up, null, new Vector3(0.001f))));
        anim.AddTransition("Waiting", "On", TransitionCondition.IsFalse("Unsticked"));
        anim.AddTransition("Off", "On", TransitionCondition.IsFalse("Unsticked"));
        anim.AddTransition("On", "Off", TransitionCondition.IsTrue("Unsticked"));
    }

    /// <summary>A flat grid in the x-y plane facing −z, mapped like a quad: enough vertices for a film to curl.</summary>
    public static Mesh Grid(Vector2 size, int columns, int rows)
    {
        int vx = columns + 1, vy = rows + 1;
        var pos = new Vector3[vx * vy];
        var nrm = new Vector3[vx * vy];
        var uv = new Vector2[vx * vy];
        for (int y = 0; y < vy; y++)
            for (int x = 0; x < vx; x++)
            {
                float u = x / (float)columns, v = y / (float)rows;
                int i = y * vx + x;
                pos[i] = new Vector3((u - 0.5f) * size.X, (v - 0.5f) * size.Y, 0);
                nrm[i] = -Vector3.UnitZ;
                uv[i] = new Vector2(u, v);
            }
        var quad = MeshGenerators.Quad(Vector2.One);
        // Follow the quad generator's winding so the grid faces the same way.
        var qi = quad.Indices;
        var qp = quad.Positions;
        int Corner(int k) => (qp[qi[k]].X > 0 ? 1 : 0) + (qp[qi[k]].Y > 0 ? 2 : 0);
        var pattern = Enumerable.Range(0, 6).Select(Corner).ToArray();
        var idx = new int[columns * rows * 6];
        int w = 0;
        for (int y = 0; y < rows; y++)
            for (int x = 0; x < columns; x++)
            {
                int c0 = y * vx + x;
                int[] corners = { c0, c0 + 1, c0 + vx, c0 + vx + 1 };
                foreach (var p in pattern) idx[w++] = corners[p];
            }
        return new Mesh(pos, nrm, uv, idx, "Film grid");
    }
}
