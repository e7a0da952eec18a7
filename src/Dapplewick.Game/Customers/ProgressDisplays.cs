/*
 * Turns workshop progress into overlay widgets: sticker points with a level line, a gadget
 * percentage bar, a painting hint, the menu caption and a pulsing prompt. The widgets hold no game
 * state of their own; they read it from the ItemManager, LevelManager and Painter instances and
 * fall back to defaults when one is absent. The sticker points and the caption refresh on
 * takeNewLevelEvent, while the bar and the hint poll in OnFrame. The prompt only restarts its
 * tween when shown.
 */
using System.Globalization;
using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Tweening;
using Dapplewick.Game.Common;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Game.Customers;

/// <summary>One point per sticker the gadget on the bench needs (done, in progress, to do) and the level line.</summary>
public sealed class StickerBar : Component
{
    public OverlayImage[] progressPoints = Array.Empty<OverlayImage>();
    public Sprite? done;
    public Sprite? inProcess;
    public Sprite? notDone;
    public OverlayText? level;
    public Vector2[] startPoses = Array.Empty<Vector2>();
    public bool started;

    protected override void OnFirstFrame()
    {
        // Resting positions are captured before the first UpdateProgress moves anything, since
        // every later shift is measured from them.
        startPoses = progressPoints.Select(p => p.Object.GetComponent<OverlayRect>()!.AnchoredPosition).ToArray();
        if (ItemManager.Instance != null) ItemManager.Instance.takeNewLevelEvent += UpdateProgress;
        started = true;
        UpdateProgress();
    }

    protected override void OnShown()
    {
        // A showing before the first frame is skipped: the points would be shifted first, and
        // OnFirstFrame would then record the shifted places as resting ones.
        if (started) UpdateProgress();
    }

    public void UpdateProgress()
    {
        var items = ItemManager.Instance;
        if (items == null) return;
        int n = items.acceptedGadgetNumber;
        // A gadget number outside the table needs 0 stickers, which hides all the points.
        int r = n >= 0 && n < items.stickersCountForDevices.Length ? items.stickersCountForDevices[n] : 0;
        int s = items.stickerCount;
        for (int i = 0; i < progressPoints.Length; i++)
        {
            var rect = progressPoints[i].Object.GetComponent<OverlayRect>()!;
            var start = i < startPoses.Length ? startPoses[i] : rect.AnchoredPosition;
            // Shifts the row by the number of points in use, from the resting place so repeated
            // updates don't add up: r = 3 gives no shift, r = 5 moves it 20 left, r = 1 moves it
            // 20 right.
            rect.AnchoredPosition = start - new Vector2(r * 10 - 30, 0);
            progressPoints[i].Object.SetActive(i < r);
        }
        // With s = 2, points 0 and 1 are done, point 2 is in progress and the rest are still to
        // do.
        for (int i = 0; i < progressPoints.Length; i++)
            progressPoints[i].Sprite = i < s ? done : i == s ? inProcess : notDone;
        if (level != null)
            level.Text = "LEVEL " + ((LevelManager.Instance?.currentLevel ?? 0) + 1).ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The share of the workshop's gadgets finished: a filling bar and a percentage, climbing smoothly.</summary>
public sealed class ProgressBar : Component
{
    public float xMin;
    public float xMax = 100f;
    public OverlayText? percent;
    public OverlayImage? filling;
    public int gadgetsCount = 1;
    public float smoothValue;

    protected override void OnFrame()
    {
        // The divisor is at least 1, so a gadgetsCount of 0 can't divide by zero.
        float target = (ItemManager.Instance?.gadgetsCompleted ?? 0) / (float)Math.Max(1, gadgetsCount);
        // Moves 0.01 a frame, so speed follows the frame rate; snapping within one step stops it
        // swinging around the target.
        if (MathF.Abs(target - smoothValue) <= 0.01f) smoothValue = target;
        else smoothValue += target >= smoothValue ? 0.01f : -0.01f;
        smoothValue = Math.Clamp(smoothValue, 0f, 1f);
        // Rounds down, so 100% appears only once smoothValue has reached 1.
        if (percent != null) percent.Text = ((int)MathF.Floor(smoothValue * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        if (filling?.Object.GetComponent<OverlayRect>() is { } rect)
            rect.SizeDelta = rect.SizeDelta with { X = xMin + (xMax - xMin) * smoothValue };
    }
}

/// <summary>
/// A label shown only while painting or peeling, saying what to do now: label 0 while the first layer is painted,
/// label 1 while a film is peeled, label 2 while a later layer is painted.
/// </summary>
public sealed class LevelLabel : Component
{
    public string[] labels = Array.Empty<string>();
    public OverlayText? level;
    public static LevelLabel? Instance;
    /// <summary>
    /// No label has the index -1, so the first valid one is always written.
    /// </summary>
    private int _shown = -1;

    protected override void OnCreated()
    {
        Instance = this;
        level = Object.GetComponent<OverlayText>();
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnFrame()
    {
        if (level == null) return;
        var painter = Painter.Instance;
        var a = painter?.CurrentAction;
        level.Enabled = a is ActionType.Painting or ActionType.Unsticking;
        if (!level.Enabled) return;
        int num = a == ActionType.Unsticking ? 1 : painter!.CurrentStage > 0 ? 2 : 0;
        if (num != _shown) SetLevel(num);
    }

    public void SetLevel(int num)
    {
        // A rejected number leaves _shown unchanged, so OnFrame tries again next frame.
        if (level == null || num < 0 || num >= labels.Length) return;
        level.Text = labels[num];
        _shown = num;
    }
}

/// <summary>The main menu caption: the start text on the first level, the accept text afterwards.</summary>
public sealed class AcceptButton : Component
{
    public SceneObject? acceptText;
    public SceneObject? startText;

    protected override void OnFirstFrame()
    {
        if (ItemManager.Instance != null) ItemManager.Instance.takeNewLevelEvent += ChooseText;
        ChooseText();
    }

    protected override void OnDestroyed()
    {
        if (ItemManager.Instance != null) ItemManager.Instance.takeNewLevelEvent -= ChooseText;
    }

    public void ChooseText()
    {
        bool first = (LevelManager.Instance?.currentLevel ?? 0) < 1;
        startText?.SetActive(first);
        acceptText?.SetActive(!first);
    }
}

/// <summary>The tap-to-start prompt, pulsing whenever it is shown.</summary>
public sealed class TapToStart : Component
{
    protected override void OnShown()
    {
        // Ends the pulse left from an earlier showing before the scale is reset, so two loops
        // never pull on it together.
        Transform.CompleteTweens();
        Transform.LocalScale = Vector3.One;
        Transform.ScaleTo(new Vector3(1.1f), 0.5f).Loops(999999, LoopKind.Yoyo);
    }
}
