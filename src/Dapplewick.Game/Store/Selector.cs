using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Physics;
using Dapplewick.Engine.Rendering;
using Dapplewick.Engine.Tweening;
using Dapplewick.Game.Common;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Game.Store;

/// <summary>
/// The sticker carousel: a row of sticker items over the bench. The player slides it sideways with a finger while
/// choosing a sticker and taps an item to make that template the next sticker: the item lights its highlight
/// (child 1), rises out of the row, and the paint button appears. The row slides into view and out of it along
/// the world z axis.
/// </summary>
public sealed class Selector : Component
{
    /// <summary>World z of the row in view, and parked out of it.</summary>
    public const float ShownZ = -2.05f, HiddenZ = 7f;
    public const float SlideSeconds = 1f;
    /// <summary>The longest press that still counts as a tap, in seconds.</summary>
    public const float TapSeconds = 0.2f;
    public const float RayLength = 100f;
    /// <summary>World units the row moves per pixel of finger movement.</summary>
    public const float DragPerPixel = 0.01f;
    /// <summary>How far the chosen item rises out of the row.</summary>
    public const float Lift = 1f;
    /// <summary>How fast the row and the items catch up with their targets (per second, as a share of the way).</summary>
    public const float Follow = 30f;
    public const int HighlightChild = 1;

    public Vector3 prevMousePos;
    /// <summary>Smallest local x the row may be dragged to.</summary>
    public float leftXLimit;
    /// <summary>Largest local x the row may be dragged to.</summary>
    public float rightXLimit;
    public Vector3 newPos;
    /// <summary>The items; item i stands for sticker template i. Each carries a collider; its child 1 is its highlight.</summary>
    public SceneObject[] selectible = Array.Empty<SceneObject>();
    /// <summary>An object on the row that is not a sticker; taps on it are not choices. Hidden on the first frame.</summary>
    public SceneObject? getMoreButton;
    public int selectedNum;
    public bool selected;
    public Vector3[] selectiblePoses = Array.Empty<Vector3>();
    public static Selector? Instance;
    [KeptFor("documented; written, never read")]
    public SceneObject? selectedObj;
    /// <summary>What the ray of the last press hit, if anything.</summary>
    public RayHit? hit;
    public float tapTime;

    /// <summary>The row has been brought into view to choose from (and not put away since).</summary>
    public bool IsOpen { get; private set; }

    /// <summary>The player is choosing the next sticker: the row is open and the workshop waits between stickers.</summary>
    private bool Choosing => IsOpen && Painter.Instance?.currentAction == ActionType.Selecting
                             && UIManager.Instance?.menuMode == MenuMode.Selecting && SaveManager.Instance?.currentSticker == null;

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnFirstFrame()
    {
        newPos = Transform.LocalPosition;
        selectiblePoses = new Vector3[selectible.Length];
        for (int i = 0; i < selectible.Length; i++) selectiblePoses[i] = selectible[i].Transform.LocalPosition;
        HideSelectionMenu();
        getMoreButton?.SetActive(false);
        ShowAvailableStickers();
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        var pointer = new Vector3(input.PointerPosition, 0f);
        if (EscapeKey.GalleryOpen(World))
        {
            // The gallery over the workshop has the pointer: no press there (nor the one that closes it) is a tap on the row.
            hit = null;
            return;
        }
        if (EscapeKey.Of(World) is { WindowOverTheRowOpen: true })
        {
            // The keys' card or another window over the row has the pointer: a press, a drag or a release there (the
            // one that closes it too) neither slides the row nor chooses from it.
            hit = null;
            prevMousePos = pointer;
        }
        else if (input.PointerPressed)
        {
            newPos = Transform.LocalPosition;
            prevMousePos = pointer;
            tapTime = Time.Time;
            // A press on an overlay control (the paint button over the row) is no tap on the row.
            hit = !OverlayInput.PressIsOnOverlay(World) && CastPointerRay(out var h) ? h : null;
        }
        else if (input.PointerHeld && Painter.Instance?.currentAction == ActionType.Selecting
                 && UIManager.Instance?.menuMode == MenuMode.Selecting)
        {
            float d = pointer.X - prevMousePos.X;
            newPos.X -= DragPerPixel * d;
            if (newPos.X < leftXLimit) newPos.X = leftXLimit;
            else if (newPos.X > rightXLimit) newPos.X = rightXLimit;
            var current = Transform.LocalPosition;
            Transform.LocalPosition = current + (newPos - current) * Step();
            prevMousePos = pointer;
        }

        if (input.PointerReleased) Tap();

        if (selected)
        {
            float t = Step();
            for (int i = 0; i < selectible.Length && i < selectiblePoses.Length; i++)
            {
                var target = selectiblePoses[i];
                if (i == selectedNum) target += new Vector3(0f, Lift, 0f);
                var item = selectible[i].Transform;
                var next = item.LocalPosition + (target - item.LocalPosition) * t;
                if (next != item.LocalPosition) item.LocalPosition = next;
            }
        }
    }

    private void Tap()
    {
        // Outside choosing (a sticker on its way or being worked on) a tap on the row chooses nothing.
        if (!Choosing) return;
        if (!CastPointerRay(out var release) || Time.Time - tapTime >= TapSeconds) return;
        var tapped = release.Object;
        if (hit is not { } press || press.Object != tapped || tapped == getMoreButton) return;
        selected = true;
        for (int i = 0; i < selectible.Length; i++)
        {
            if (selectible[i] == tapped)
            {
                selectedNum = i;
                Highlight(tapped)?.SetActive(true);
                if (SaveManager.Instance != null) SaveManager.Instance.stickerIndex = i;
                selectedObj = tapped;
                UIManager.Instance?.paintBtn?.SetActive(true);
            }
            else Highlight(selectible[i])?.SetActive(false);
        }
    }

    /// <summary>Slides the row into view and shows the hint that asks for a sticker; the next sticker waits for the choice.</summary>
    public void ShowSelectionMenu()
    {
        Transform.MoveAxisTo(Axis.Z, ShownZ, SlideSeconds);
        UIManager.Instance?.chooseStickerHint?.SetActive(true);
        IsOpen = true;
    }

    /// <summary>Slides the row out of view and hides the hint; a next sticker that waited for the row comes now.</summary>
    public void HideSelectionMenu()
    {
        Transform.MoveAxisTo(Axis.Z, HiddenZ, SlideSeconds);
        UIManager.Instance?.chooseStickerHint?.SetActive(false);
        bool wasOpen = IsOpen;
        IsOpen = false;
        if (wasOpen) UIManager.Instance?.StickerRowClosed();
    }

    /// <summary>Brings the row in, or puts it away when it is in view (the star button between stickers).</summary>
    public void ToggleSelectionMenu()
    {
        if (IsOpen) HideSelectionMenu();
        else ShowSelectionMenu();
    }

    public void ShowAvailableStickers()
    {
        foreach (var item in selectible) item.SetActive(true);
    }

    /// <summary>Forgets the choice: the highlight goes out and every item is back in the row at once.</summary>
    public void ResetSelection()
    {
        selected = false;
        if (selectedNum >= 0 && selectedNum < selectible.Length) Highlight(selectible[selectedNum])?.SetActive(false);
        for (int i = 0; i < selectible.Length && i < selectiblePoses.Length; i++) selectible[i].Transform.LocalPosition = selectiblePoses[i];
    }

    private float Step() => Math.Clamp(Follow * Time.FrameTime, 0f, 1f);

    private bool CastPointerRay(out RayHit rayHit)
    {
        rayHit = default;
        var cam = Camera.Main(World);
        return cam != null && World.Raycast(cam.ScreenPointToRay(World.Input.PointerPosition), out rayHit, RayLength);
    }

    private static SceneObject? Highlight(SceneObject item) =>
        item.Transform.ChildCount > HighlightChild ? item.Transform.GetChild(HighlightChild).Object : null;
}
