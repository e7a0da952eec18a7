using System.Globalization;
using System.Numerics;
using Dapplewick.Engine.Cameras;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Rendering;
using Dapplewick.Engine.Tweening;
using Dapplewick.Game.Common;
using Dapplewick.Game.Kit;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Game.Customers;

/// <summary>
/// The customers of one workshop: its row of gadgets served strictly in order — accepted, presented, laid on the
/// bench, decorated, sent home — and, in the first workshop, the special phone offered for a rewarded video.
/// All progress is kept in per-scene preferences so the workshop resumes where it was left.
/// </summary>
public sealed class ItemManager : Component
{
    public static ItemManager? Instance;

    public SceneObject[] itemOnTable = Array.Empty<SceneObject>();
    public SceneObject? notDonePos;
    public SceneObject[] items = Array.Empty<SceneObject>();
    public SceneObject? currentGadget;
    public SceneObject? rays;
    public SceneObject[] spawnedGadgets = Array.Empty<SceneObject>();
    public SceneObject? darkBack;
    public int[] stickersCountForDevices = Array.Empty<int>();
    public ObjectData[] spawnedGadgetsPos = Array.Empty<ObjectData>();
    public int gadgetAccepted;
    public int acceptedGadgetNumber;
    public int gadgetsCompleted;
    [KeptFor("a documented scene reference without behaviour")]
    public SceneObject? buySound;
    public Speech? speech;
    public int nokiaAccepted;
    [KeptFor("documented; written, never read")]
    public float levelStartTime;
    public int stickerCount;
    /// <summary>Raised after every new level; the sticker bar and the start caption refresh on it.</summary>
    public event Action? takeNewLevelEvent;
    public bool offering;
    /// <summary>This workshop's finished row has asked for the next workshop (a tap and the scheduled acceptance in one frame ask once).</summary>
    private bool _nextSceneAsked;

    private int SceneIndex => World.Scenes.ActiveIndex;
    private string Key(string name) => name + SceneIndex.ToString(CultureInfo.InvariantCulture);

    public int StickerCount => stickerCount;

    protected override void OnCreated()
    {
        Instance = this;
        var prefs = World.Prefs();
        // Stored values are held to what this workshop's row allows (an edited or stale file must not strand the
        // player): the next gadget lies within the row or just past its end, and only a gadget of the row can be on the bench.
        int row = spawnedGadgets.Length;
        acceptedGadgetNumber = prefs.GetIntInRange(Key("acceptedGadgetNumber"), 0, row);
        gadgetAccepted = prefs.GetIntInRange(Key("gadgetAccepted"), 0, acceptedGadgetNumber < row ? 1 : 0);

        spawnedGadgetsPos = new ObjectData[spawnedGadgets.Length];
        for (int j = 0; j < spawnedGadgets.Length; j++)
        {
            var t = spawnedGadgets[j].Transform;
            spawnedGadgetsPos[j] = new ObjectData(t.Position, t.Rotation, t.LossyScale);
            if (j > 0 && j > acceptedGadgetNumber && notDonePos != null)
                t.Position = notDonePos.Transform.Position;
        }

        if (prefs.HasKey("nokiaAccepted"))
        {
            nokiaAccepted = prefs.GetIntInRange("nokiaAccepted", 0, 1);
            if (acceptedGadgetNumber != 1 && SceneIndex == 0) CallLater(nameof(FlipNokia), 1f);
        }
        // A gadget still being worked on lacks at least one of the stickers it needs.
        int needed = acceptedGadgetNumber < stickersCountForDevices.Length ? stickersCountForDevices[acceptedGadgetNumber] : 1;
        stickerCount = prefs.GetIntInRange(Key("stickerCount"), 0, needed - 1);
        if (prefs.HasKey(Key("gadgetsCompleted"))) gadgetsCompleted = prefs.GetIntInRange(Key("gadgetsCompleted"), 0, row);
        if (acceptedGadgetNumber >= 4 && SceneIndex == 0) FlipPhone();
        takeNewLevelEvent += OnNewLevel;
    }

    private void OnNewLevel() { }

    protected override void OnDestroyed()
    {
        takeNewLevelEvent -= OnNewLevel;
        if (Instance == this) Instance = null;
    }

    protected override void OnFirstFrame()
    {
        World.Time.TargetFrameRate = 200;
        if (gadgetAccepted == 1 && acceptedGadgetNumber >= 0 && acceptedGadgetNumber < spawnedGadgets.Length)
        {
            currentGadget = spawnedGadgets[acceptedGadgetNumber];
            currentGadget.Transform.SetParent(null, keepWorldPose: true);
            var bench = itemOnTable[acceptedGadgetNumber].Transform;
            currentGadget.Transform.Position = bench.Position;
            currentGadget.Transform.Rotation = bench.Rotation;
            currentGadget.Transform.LocalScale = bench.LocalScale;
            if (Painter.Instance != null) Painter.Instance.CurrentAction = ActionType.Selecting;
            var blender = CameraBlender.OfMainCamera(World);
            if (blender != null) blender.DefaultBlendTime = 0f;
        }
    }

    protected override void OnFrame()
    {
        if (World.Input.PointerPressed && WaitsForACustomer && !OverlayInput.PressIsOnOverlay(World)) AcceptGagdet();
    }

    /// <summary>In the main menu with no gadget on the bench, a tap on the workshop takes the next customer.</summary>
    private bool WaitsForACustomer => UIManager.Instance is { MenuMode: MenuMode.MainMenu } && gadgetAccepted == 0;

    /// <summary>What a tap on the workshop does (Space does it too): the next customer comes when one is awaited.</summary>
    public void TakeNextCustomer()
    {
        if (WaitsForACustomer) AcceptGagdet();
    }

    /// <summary>Raised by the level manager after every new level.</summary>
    internal void RaiseTakeNewLevel() => takeNewLevelEvent?.Invoke();

    public void IncrementStickerCount()
    {
        stickerCount = Counting.Next(stickerCount);
        var prefs = World.Prefs();
        prefs.SetInt(Key("stickerCount"), stickerCount);
        prefs.Flush();
    }

    public int RequiredStickersCount() =>
        acceptedGadgetNumber >= 0 && acceptedGadgetNumber < stickersCountForDevices.Length ? stickersCountForDevices[acceptedGadgetNumber] : int.MaxValue;

    public void AcceptGagdet()
    {
        // A scheduled acceptance that finds the gadget already taken by an early tap leaves it be: no second
        // presentation and no second next-sticker step for one gadget.
        if (gadgetAccepted == 1) return;
        int n = acceptedGadgetNumber;
        if (n == 1 && SceneIndex == 0)
        {
            MakeOfferNokia();
            offering = true;
            return;
        }
        if (!offering && n < spawnedGadgets.Length)
        {
            currentGadget = spawnedGadgets[n];
            currentGadget.Transform.SetParent(null, keepWorldPose: true);
            gadgetAccepted = 1;
            var prefs = World.Prefs();
            prefs.SetInt(Key("gadgetAccepted"), 1);
            prefs.Flush();
            MoveTo(currentGadget, items[n].Transform);
            if (CameraManager.Instance != null) CameraManager.Instance.CameraOrder = CameraViews.Presentation;
            UIManager.Instance?.tapToStart?.SetActive(false);
            CallLater(nameof(MoveGadgetOnTable), 2f);
            return;
        }
        if (n >= spawnedGadgets.Length)
        {
            // One finished row loads the next workshop once, not the one after it.
            if (_nextSceneAsked) return;
            bool loading = LevelManager.Instance?.LoadNextScene() ?? false;
            if (loading) _nextSceneAsked = true;
            else
            {
                speech?.SaySomething();
                EndOfGame.Instance?.Arrive();
            }
        }
    }

    public void MoveGadgetOnTable()
    {
        if (UIManager.Instance != null) UIManager.Instance.MenuMode = MenuMode.Selecting;
        if (currentGadget != null) MoveTo(currentGadget, itemOnTable[acceptedGadgetNumber].Transform);
    }

    public void MakeOfferNokia()
    {
        rays?.SetActive(true);
        var mat = darkBack?.GetComponent<MeshRenderer>()?.Material;
        if (mat != null) mat.FadeTo(0.5f, 1f);
        currentGadget = spawnedGadgets[1];
        currentGadget.Transform.SetParent(null, keepWorldPose: true);
        MoveTo(currentGadget, items[acceptedGadgetNumber].Transform);
        if (UIManager.Instance != null) UIManager.Instance.MenuMode = MenuMode.Accepting;
    }

    public void AcceptDevice()
    {
        var ads = TamskManager.Instance?.adsManager;
        if (ads == null) return;
        ads.ShowRewarded(ok =>
        {
            if (!ok) return;
            gadgetAccepted = 1;
            nokiaAccepted = 1;
            var prefs = World.Prefs();
            prefs.SetInt(Key("gadgetAccepted"), 1);
            prefs.SetInt("nokiaAccepted", 1);
            prefs.Flush();
            acceptedGadgetNumber = 1;
            if (UIManager.Instance != null) UIManager.Instance.MenuMode = MenuMode.Selecting;
            if (currentGadget != null) MoveTo(currentGadget, itemOnTable[1].Transform);
            offering = false;
            rays?.SetActive(false);
            ClearBackdrop();
        });
    }

    public void DeclineOffer()
    {
        if (!offering) return; // answered already: a second press skips no further gadget
        if (currentGadget != null) MoveHome(currentGadget, spawnedGadgetsPos[acceptedGadgetNumber]);
        offering = false;
        rays?.SetActive(false);
        ClearBackdrop();
        if (UIManager.Instance != null) UIManager.Instance.MenuMode = MenuMode.MainMenu;
        acceptedGadgetNumber += 1;
        var prefs = World.Prefs();
        prefs.SetInt(Key("acceptedGadgetNumber"), acceptedGadgetNumber);
        prefs.Flush();
        CallLater(nameof(AcceptGagdet), 1f);
    }

    public void GadgetComplete()
    {
        gadgetAccepted = 0;
        gadgetsCompleted += 1;
        var prefs = World.Prefs();
        prefs.SetInt(Key("gadgetAccepted"), 0);
        prefs.SetInt(Key("gadgetsCompleted"), gadgetsCompleted);
        // Finished for good from this moment: a game closed before the gadget has gone home opens with the next one.
        prefs.SetInt(Key("stickerCount"), 0);
        prefs.SetInt(Key("acceptedGadgetNumber"), acceptedGadgetNumber + 1);
        prefs.Flush();
        bool lastOfWorkshop = acceptedGadgetNumber >= spawnedGadgets.Length - 1;
        Payoff.Instance?.GadgetFinished(currentGadget, lastOfWorkshop, lastOfWorkshop && SceneIndex >= World.Scenes.Count - 1);
        CallLater(nameof(InvokeMenu), 1.5f);
        CallLater(nameof(AcceptGagdet), 2.5f);
    }

    public void InvokeMenu()
    {
        if (currentGadget != null) MoveHome(currentGadget, spawnedGadgetsPos[acceptedGadgetNumber]);
        if (UIManager.Instance != null) UIManager.Instance.MenuMode = MenuMode.MainMenu;
        if (acceptedGadgetNumber == 1 && SceneIndex == 0) CallLater(nameof(FlipNokia), 1.1f);
        if (acceptedGadgetNumber == 3 && SceneIndex == 0) CallLater(nameof(FlipPhone), 1.1f);
        currentGadget = spawnedGadgets[acceptedGadgetNumber];
        ResetStickerCountAndIncrementGadgetNumber();
    }

    public void ResetStickerCountAndIncrementGadgetNumber()
    {
        stickerCount = 0;
        acceptedGadgetNumber += 1;
        var prefs = World.Prefs();
        prefs.SetInt(Key("stickerCount"), 0);
        prefs.SetInt(Key("acceptedGadgetNumber"), acceptedGadgetNumber);
        prefs.Flush();
    }

    /// <summary>
    /// The special phone's turn once it is finished, in its own frame: propped at a jaunty angle about its face normal,
    /// so it stays in its place on the shelf with its stickers to the room.
    /// </summary>
    public static readonly Vector3 SpecialPhoneTurn = new(0, 14, 0);
    /// <summary>Gadget 3's turn once it is finished, in its own frame: a little the other way.</summary>
    public static readonly Vector3 FourthGadgetTurn = new(0, -10, 0);

    public void FlipNokia() => TurnAtHome(1, SpecialPhoneTurn);

    public void FlipPhone() => TurnAtHome(3, FourthGadgetTurn);

    /// <summary>Turns gadget <paramref name="index"/> from its resting pose by <paramref name="turn"/> (Euler degrees in the gadget's own axes).</summary>
    private void TurnAtHome(int index, Vector3 turn)
    {
        if (index >= spawnedGadgets.Length || index >= spawnedGadgetsPos.Length) return;
        var rest = spawnedGadgetsPos[index].rotation;
        spawnedGadgets[index].Transform.RotateTo(rest * Euler.ToQuaternion(turn.X, turn.Y, turn.Z), 0.3f);
    }

    private void ClearBackdrop()
    {
        var mat = darkBack?.GetComponent<MeshRenderer>()?.Material;
        if (mat == null) return;
        mat.KillTweens();
        mat.Color = mat.Color with { A = 0f };
    }

    /// <summary>A gadget's move: position, rotation and scale tweened together over a second.</summary>
    private static void MoveTo(SceneObject gadget, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        gadget.Transform.MoveTo(position, 1f);
        gadget.Transform.RotateTo(rotation, 1f);
        gadget.Transform.ScaleTo(scale, 1f);
    }

    private static void MoveTo(SceneObject gadget, Transform pose) => MoveTo(gadget, pose.Position, pose.Rotation, pose.LocalScale);

    private static void MoveHome(SceneObject gadget, ObjectData home) => MoveTo(gadget, home.position, home.rotation, home.scale);
}
