using System.Numerics;
using Dapplewick.Engine.Animation;
using Dapplewick.Engine.Audio;
using Dapplewick.Engine.Cameras;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Painting;
using Dapplewick.Engine.Physics;
using Dapplewick.Engine.Rendering;
using Dapplewick.Engine.Tweening;
using Dapplewick.Game.Common;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Device;
using Dapplewick.Game.Store;

namespace Dapplewick.Game.Workshop;

/// <summary>
/// The workshop controller: what the player is doing with the current sticker (selecting, painting, peeling,
/// placing), which stencil layer is being worked on, and every move between them — down to sticking the finished
/// sticker onto the gadget, which saves it and counts a level. The touch handling of each action lives in the
/// other parts of this class (painting, peeling, placement).
/// </summary>
public sealed partial class Painter : Component
{
    /// <summary>The plane in which this workshop's stickers are placed on its gadgets.</summary>
    public enum Sticking
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public StrokePainter? painter;
    public SphereBrush? paintSphere;
    public DecalBrush? paintDecal;
    public SceneObject? zoomTutorial;
    public ActionType currentAction;
    public static Painter? Instance;
    public Vector3 prevPos;
    public bool paint;
    public PaintableModel[] stencilCanvases = Array.Empty<PaintableModel>();
    public PaintableModel[] stickerCanvases = Array.Empty<PaintableModel>();
    public AnimationController[] stencils = Array.Empty<AnimationController>();
    public Material[] stencilMaterials = Array.Empty<Material>();
    public AnimationController? colorPalette;
    public int currentStage;
    public SceneObject? colliderPlane;
    public SceneObject? stickingPos;
    public SceneObject? markerParent;
    public SceneObject? dragPoint;
    public SceneObject? stickButton;
    /// <summary>Each tool's model on the tool holder, by tool value (see <see cref="PaintingTools"/>).</summary>
    public SceneObject?[] toolModels = Array.Empty<SceneObject?>();
    public SceneObject? marker => ToolModel(Tool.Marker);
    public SceneObject? roller => ToolModel(Tool.Roller);
    public SceneObject? spray => ToolModel(Tool.Spray);
    public ParticleEffect? starsParticle;
    public ParticleEffect? confetti;
    /// <summary>The offer to try each locked tool, by tool value; none for a tool that is never offered.</summary>
    public SceneObject?[] tryOffers = Array.Empty<SceneObject?>();
    public SceneObject? trySprayMenu => TryOffer(Tool.Spray);
    public SceneObject? tryRollerMenu => TryOffer(Tool.Roller);
    public AudioSource? markerSound;
    public AudioSource? tearSound;
    public float volume = 0.01f;
    public Vector3 stickerScale;
    public int stickersPainted = 1;
    /// <summary>The stamp each tool's decal presses, by tool value: the marker's clear flow coat, the roller's and the spray's prints.</summary>
    public CpuTexture?[] toolStamps = Array.Empty<CpuTexture?>();
    public CpuTexture? defaultFlowTexture => ToolStamp(Tool.Marker);
    public CpuTexture? rollerTexture => ToolStamp(Tool.Roller);
    /// <summary>The shape of a soft tip's dab.</summary>
    public CpuTexture? bumpShape;
    public CpuTexture? sprayTexture => ToolStamp(Tool.Spray);
    /// <summary>Raised after every tool or colour change.</summary>
    public event Action? toolSelected;
    public Tool tool;
    public CpuTexture? decalTexture;
    public OverlayRaycaster m_Raycaster = new();
    public PointerEventRecord? m_PointerEventData;
    public World? m_EventSystem;
    public List<OverlayHit> results = new();
    public Vector3 prevHitPos;
    public float moveSensitivity = 0.01f;
    public Vector3 prevPos2;
    public float limitRightX = 1f, limitLeftX = -1f, limitUpY = 1f, limitDownY = -1f, limitRightZ = 1f, limitLeftZ = -1f;
    public Sticking sticking;
    public Vector3 startStickerScale;
    public float tempZoomDistance;
    public float zoomValue;
    public Vector3 standartOffset2;
    public float tearTime;
    public int _stage;

    private SceneObject? Sticker => SaveManager.Instance?.currentSticker;

    // ---------------- lifecycle ----------------

    protected override void OnCreated()
    {
        Instance = this;
        m_EventSystem ??= World;
        var prefs = World.Prefs();
        if (prefs.HasKey("StickersPainted")) stickersPainted = prefs.GetIntInRange("StickersPainted", 0, int.MaxValue);
        else
        {
            prefs.SetInt("StickersPainted", stickersPainted);
            prefs.Flush();
        }
        toolSelected += ToolSelected;
        PlayerSettings.Of(World).Changed += FollowSettings;
        FollowSettings();
    }

    protected override void OnFirstFrame()
    {
        results = new List<OverlayHit>();
        Tool = PaintingTools.First.Tool;
    }

    protected override void OnDestroyed()
    {
        toolSelected -= ToolSelected;
        PlayerSettings.Of(World).Changed -= FollowSettings;
        if (Instance == this) Instance = null;
    }

    protected override void OnFrame()
    {
        // Every touch-down is first tested against the overlay: a stroke, a peel or a placement drag starts only on the scene.
        if (World.Input.PointerPressed)
        {
            TestPressAgainstOverlay();
            _strokeStage = -1; // a stroke begins only with a touch-down on the scene while painting
        }
        switch (currentAction)
        {
            case ActionType.Painting:
                PaintingState();
                break;
            case ActionType.Sticking:
                StickingState();
                break;
            case ActionType.Unsticking:
                if (tearSound != null) tearSound.Volume = 0.3f;
                UnstickingState();
                break;
        }
        if (currentAction != ActionType.Unsticking && tearSound is { IsPlaying: true }) tearSound.Stop();
    }

    // ---------------- the two state properties ----------------

    public ActionType CurrentAction
    {
        get => currentAction;
        set
        {
            switch (value)
            {
                case ActionType.Selecting: EnterSelecting(); break;
                case ActionType.Painting: EnterPainting(); break;
                case ActionType.Sticking: EnterSticking(); break;
                case ActionType.Unsticking: EnterUnsticking(); break;
                case ActionType.Idle: EnterIdle(); break;
            }
            currentAction = value;
        }
    }

    private CameraBlender? Blender => CameraBlender.OfMainCamera(World);

    /// <summary>Slides the colours up into view or below the screen; of two orders in one frame, the later holds.</summary>
    private void SlidePalette(bool shown)
    {
        colorPalette?.ResetTrigger(shown ? "Hide" : "Show");
        colorPalette?.SetTrigger(shown ? "Show" : "Hide");
    }

    private void SetBlendTime(float seconds)
    {
        var b = Blender;
        if (b != null) b.DefaultBlendTime = seconds;
    }

    private void DetachMainCamera() => Camera.Main(World)?.Transform.SetParent(null, keepWorldPose: true);

    /// <summary>Makes the view of <paramref name="order"/> (one of <see cref="CameraViews"/>) live.</summary>
    private static void SetOrder(int order)
    {
        if (CameraManager.Instance != null) CameraManager.Instance.CameraOrder = order;
    }

    /// <summary>The virtual camera of a view (one of <see cref="CameraViews"/>).</summary>
    private static VirtualCamera? Cam(int view)
    {
        var cams = CameraManager.Instance?.cams;
        return cams != null && view < cams.Length ? cams[view] : null;
    }

    private void EnterSelecting()
    {
        SlidePalette(shown: false);
        DetachMainCamera();
        // Once a sticker is stuck on, the views that followed it stay over the bench instead of trailing it when its
        // gadget goes home to the shelf (the next sticker gives them a new target).
        if (Sticker == null)
            foreach (int view in CameraViews.FollowingTheSticker)
                if (Cam(view) is { } cam) { cam.Follow = null; cam.LookAt = null; }
        SetOrder(CameraViews.Bench);
        stickButton?.SetActive(false);
        SetBlendTime(1f);
    }

    private void EnterPainting()
    {
        var sticker = Sticker;
        var formerParent = sticker?.Parent;
        SetBlendTime(1f);
        sticker?.Transform.SetParent(null, keepWorldPose: true);
        formerParent?.SetActive(false);
        SlidePalette(shown: true);
        stickButton?.SetActive(false);
        if (UIManager.Instance is { MenuMode: MenuMode.PaintMode } ui) ui.ShowPaintingTools(true);
        InvokeDoneButtonActivating();
        foreach (int view in CameraViews.FollowingTheSticker)
        {
            var cam = Cam(view);
            if (cam == null || sticker == null) continue;
            cam.Follow = sticker.Transform;
            cam.LookAt = sticker.Transform;
        }
        SetOrder(CameraViews.Painting);
        var spawn = SaveManager.Instance?.spawnPoint;
        if (sticker != null && spawn != null)
        {
            sticker.Transform.MoveTo(spawn.Transform.Position + 0.02f * -Axes.Up, 1f).Delay(0.5f);
            sticker.Transform.RotateTo(spawn.Transform.Rotation, 1f).Delay(0.5f);
        }
    }

    private void EnterSticking()
    {
        if (LevelManager.Instance?.currentLevel == 0) zoomTutorial?.SetActive(true);
        var sticker = Sticker;
        if (sticker != null) startStickerScale = sticker.Transform.LocalScale;
        SetBlendTime(1f);
        SlidePalette(shown: false);
        UIManager.Instance?.ShowPaintingTools(false);
        stickButton?.SetActive(true);
        if (sticker != null) sticker.Transform.LocalScale = stickerScale;
        RideAboveSurface();
        SetOrder(CameraViews.Bench);
        if ((LevelManager.Instance?.currentLevel ?? 0) >= 1) CallLater(nameof(InvokeStickTutor), 0.5f);
    }

    private void EnterUnsticking()
    {
        if (currentStage >= 0 && currentStage < stencils.Length && stencils[currentStage] is { IsDestroyed: false } anim)
            World.Destroy(anim);
        SlidePalette(shown: false);
        UIManager.Instance?.ShowPaintingTools(false);
        if (Cam(CameraViews.Peeling) is { } peeling)
        {
            peeling.FollowOffset = standartOffset2;
            peeling.TrackedObjectOffset = Vector3.Zero;
        }
        if (currentStage >= 0 && currentStage < stencilMaterials.Length)
        {
            var m = stencilMaterials[currentStage];
            var v = m.GetVector(Material.PeelVectorName);
            m.SetVector(Material.PeelVectorName, v with { X = v.X + 0.4f });
        }
        SetOrder(CameraViews.Peeling);
    }

    private void EnterIdle()
    {
        stickButton?.SetActive(false);
        DetachMainCamera();
        SetOrder(CameraViews.Idle);
        UIManager.Instance?.chooseStickerHint?.SetActive(true);
    }

    public int CurrentStage
    {
        get => currentStage;
        set
        {
            int v = value;
            int n = stencils.Length;
            Vibration.Vibrate(10);
            LayLayersFor(v);
            if (v == n - 1) CallLater(nameof(SetStickingStage), 0.5f);
            else if (currentAction == ActionType.Unsticking) CurrentAction = ActionType.Painting;
            if (v == 0) ToolCheck();
            currentStage = v;
        }
    }

    /// <summary>
    /// Stage <paramref name="v"/>'s film drops onto the sticker and its two canvases take the paint (layer "Sticker");
    /// the other films lift off and their canvases rest (layer "Default"), the backing and the base as they are.
    /// </summary>
    private void LayLayersFor(int v)
    {
        int n = stencils.Length;
        int sticker = Layers.NameToLayer("Sticker"), deflt = Layers.Default;
        for (int j = 0; j < n; j++)
        {
            if (j == v)
            {
                if (!stencils[j].IsDestroyed) stencils[j].SetBool("Unsticked", false);
                if (j < stencilCanvases.Length) stencilCanvases[j].Object.Layer = sticker;
            }
            else if (j == n - 1) { }
            else
            {
                if (!stencils[j].IsDestroyed) stencils[j].SetBool("Unsticked", true);
                if (j < stencilCanvases.Length) stencilCanvases[j].Object.Layer = deflt;
            }
        }
        for (int j = 0; j < stickerCanvases.Length; j++)
        {
            if (j == v) stickerCanvases[j].Object.Layer = sticker;
            else if (j == n - 1) { }
            else stickerCanvases[j].Object.Layer = deflt;
        }
    }

    // ---------------- transitions ----------------

    public void AssignAll()
    {
        var sticker = Sticker;
        var stencil = SaveManager.Instance?.currentStencil;
        if (sticker == null || colliderPlane == null || markerParent == null) return;
        // A new sticker is on its first stage from the start (its effects follow when the stage is set a second
        // later), not on the last stage of the sticker before it.
        currentStage = 0;
        stickerScale = sticker.Transform.LocalScale;
        sticker.Transform.LocalScale = colliderPlane.Transform.LocalScale;
        if (stencil != null) stencil.Transform.LocalScale = colliderPlane.Transform.LocalScale;
        markerParent.Transform.SetParent(colliderPlane.Transform, keepWorldPose: true);
        if (dragPoint == null || dragPoint.IsDestroyed)
        {
            dragPoint = new SceneObject("DragPoint", World);
            dragPoint.Transform.SetParent(markerParent.Transform.Parent, keepWorldPose: false);
            dragPoint.Transform.LocalPosition = markerParent.Transform.LocalPosition;
        }
    }

    public void SetPaintingStage()
    {
        CurrentAction = ActionType.Painting;
        if (UIManager.Instance != null) UIManager.Instance.MenuMode = MenuMode.PaintMode;
    }

    [KeptFor("an operation a scene binds to a control")]
    public void SetSelectingStage()
    {
        CurrentAction = ActionType.Selecting;
        if (UIManager.Instance != null) UIManager.Instance.MenuMode = MenuMode.Selecting;
    }

    public void SetStickingStage()
    {
        CurrentAction = ActionType.Sticking;
        UIManager.Instance?.doneButton?.SetActive(false);
    }

    public void InvokeDoneButtonActivating() => CallLater(nameof(ActivateDoneButton), 3f);

    public void ActivateDoneButton()
    {
        if (currentAction == ActionType.Painting) UIManager.Instance?.doneButton?.SetActive(true);
    }

    /// <summary>Shows the stick hint, unless the sticker is no longer being placed (it was stuck on before the hint fell due).</summary>
    public void InvokeStickTutor()
    {
        if (currentAction == ActionType.Sticking) UIManager.Instance?.stickTutor?.SetActive(true);
    }

    public void Undo()
    {
        CanvasTexture(stickerCanvases, currentStage)?.Undo();
        CanvasTexture(stencilCanvases, currentStage)?.Undo();
    }

    /// <summary>Brings back the latest stroke undone on the layer being painted, on the sticker and on the film (nothing after a new stroke).</summary>
    public void Redo()
    {
        if (currentAction != ActionType.Painting) return;
        CanvasTexture(stickerCanvases, currentStage)?.Redo();
        CanvasTexture(stencilCanvases, currentStage)?.Redo();
    }

    /// <summary>While a layer is painted, a stroke undone on it can be brought back.</summary>
    public bool CanRedo => currentAction == ActionType.Painting
                           && (CanvasTexture(stickerCanvases, currentStage)?.CanRedo == true || CanvasTexture(stencilCanvases, currentStage)?.CanRedo == true);

    public void Unstick()
    {
        UIManager.Instance?.doneButton?.SetActive(false);
        CurrentAction = ActionType.Unsticking;
    }

    public void StickOn()
    {
        var sticker = Sticker;
        Vibration.Vibrate(20);
        SnapOntoGadget();
        zoomTutorial?.SetActive(false);
        LevelManager.Instance?.TakeNewLevel();
        SaveManager.Instance?.SaveSticker();
        var landed = sticker != null && !sticker.IsDestroyed ? sticker.Transform.Position : (Vector3?)null;
        if (sticker != null) ShowSlideBack(sticker);
        Payoff.Fire(starsParticle, landed);
        Payoff.Fire(confetti, landed);
        Payoff.Instance?.StickerStuck();
        CurrentAction = ActionType.Selecting;
        if (UIManager.Instance != null) UIManager.Instance.MenuMode = MenuMode.Selecting;
        var items = ItemManager.Instance;
        if (items != null && items.stickerCount >= items.RequiredStickersCount()) items.GadgetComplete();
    }

    /// <summary>
    /// A new sticker's first stage: a locked tool lent for the last sticker is put down (a tool's unlock is the
    /// presence of its button's key), and a locked tool is offered to try on its level.
    /// </summary>
    public void ToolCheck()
    {
        var prefs = World.Prefs();
        foreach (var t in PaintingTools.All)
            if (!t.StartsOpen && Tool == t.Tool && !prefs.HasKey(t.ButtonName)) Tool = PaintingTools.First.Tool;
        int level = LevelManager.Instance?.currentLevel ?? 0;
        foreach (var t in PaintingTools.All)
            if (t.TryLevel > 0 && level == t.TryLevel && !prefs.HasKey(t.ButtonName)) TryOffer(t.Tool)?.SetActive(true);
    }

    /// <summary>
    /// Whether <paramref name="t"/> may be in hand for a sticker of <paramref name="level"/>: it is open from the start,
    /// unlocked for good (as its button in the tool menu has it), or lent for that sticker by the offer to try it.
    /// </summary>
    public bool MayHold(PaintingTool t, int level)
    {
        var prefs = World.Prefs();
        return t.StartsOpen || (prefs.HasKey(t.ButtonName) && prefs.GetIntInRange(t.ButtonName, 0, 1) == 1) || (t.TryLevel > 0 && level == t.TryLevel);
    }

    private SceneObject? ToolModel(Tool t) => (int)t >= 0 && (int)t < toolModels.Length ? toolModels[(int)t] : null;

    private CpuTexture? ToolStamp(Tool t) => (int)t >= 0 && (int)t < toolStamps.Length ? toolStamps[(int)t] : null;

    private SceneObject? TryOffer(Tool t) => (int)t >= 0 && (int)t < tryOffers.Length ? tryOffers[(int)t] : null;

    private static PaintableTexture? CanvasTexture(PaintableModel[] canvases, int stage) =>
        stage >= 0 && stage < canvases.Length && !canvases[stage].IsDestroyed ? canvases[stage].Object.GetComponent<PaintableTexture>() : null;

    private Vector3 PointerPosition3 => new(World.Input.PointerPosition, 0f);

    /// <summary>Fills <see cref="results"/> with the overlay controls under the latest touch-down.</summary>
    private void TestPressAgainstOverlay()
    {
        m_PointerEventData = new PointerEventRecord(m_EventSystem ?? World, World.Input.PointerPosition);
        results = new List<OverlayHit>();
        m_Raycaster.Raycast(m_PointerEventData, results);
    }

    /// <summary>The latest touch-down landed on the scene, not on an overlay control.</summary>
    private bool PressOnScene => results.Count == 0;
}
