using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Game.Common;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Game.Unlocks;

/// <summary>The name of a swatch's colour or pattern, in English (the overlay shows it in the player's language).</summary>
public sealed class SwatchName : Component
{
    public string colourName = "";
}

/// <summary>
/// The name of the swatch under a resting mouse, in a small label just above it on the palette tray; it follows the
/// swatch as the strip slides and keeps inside the window. A finger shows no name (it hides the swatch it is on), nor
/// do the swatches a drag slides past. Lives on the tray; the label is a child of the tray drawn over the swatches.
/// </summary>
public sealed class SwatchNameLabel : Component
{
    /// <summary>How far above the swatch's centre the label's centre sits, in reference units.</summary>
    public const float Above = 110f;
    /// <summary>How far a held pointer may move from where it went down, in pixels, and still be a tap rather than a slide.</summary>
    public const float TapWander = 12f;

    public SceneObject? label;
    public OverlayText? words;
    /// <summary>The strip of swatches (a child of the tray, like the label).</summary>
    public OverlayRect? strip;

    private SwatchName? _shown;
    private readonly List<OverlayHit> _hits = new();

    /// <summary>The swatch whose name is on show, or null.</summary>
    public SwatchName? Shown => label != null && label.ActiveSelf ? _shown : null;

    protected override void OnFrame()
    {
        if (label == null) return;
        var swatch = HoveredSwatch();
        if (swatch == null)
        {
            if (label.ActiveSelf) label.SetActive(false);
            return;
        }
        if (!ReferenceEquals(swatch, _shown) && words != null) words.Text = swatch.colourName; // written once per swatch: it is then translated
        _shown = swatch;
        Place(swatch);
        if (!label.ActiveSelf) label.SetActive(true);
    }

    private SwatchName? HoveredSwatch()
    {
        var input = World.Input;
        if (input.PointerIsTouch || !World.HasSystem<OverlayEvents>()) return null;
        if (Painter.Instance?.CurrentAction != ActionType.Painting) return null; // the tray is down
        // While the pointer is held, only the swatch of a tap in progress: none while the strip slides.
        var events = World.System<OverlayEvents>();
        if (input.PointerHeld && events.CurrentPress is { } press && Vector2.Distance(press.PressPosition, input.PointerPosition) > TapWander) return null;
        var button = input.PointerHeld ? events.PressedButton : events.HoverButton;
        if (button == null || button.GetComponent<SwatchName>() is not { } swatch || !button.Object.ActiveInHierarchy) return null;
        // The mouse may have rested there since before a window opened over the palette: the swatch must be on top.
        var rect = button.GetComponent<OverlayRect>();
        if (rect == null || !rect.ContainsScreenPoint(input.PointerPosition)) return null;
        return OverlayScreen.ControlsUnder(World, input.PointerPosition, _hits) > 0 && OverlayScreen.ControlOf(_hits[0].Object) == button.Object ? swatch : null;
    }

    /// <summary>Puts the label over the swatch, within the canvas's width.</summary>
    private void Place(SwatchName swatch)
    {
        var labelRect = label!.GetComponent<OverlayRect>();
        var swatchRect = swatch.GetComponent<OverlayRect>();
        if (labelRect == null || swatchRect == null || strip == null) return;
        var at = strip.AnchoredPosition + swatchRect.AnchoredPosition + new Vector2(0, Above);
        if (Object.GetComponentInParent<Canvas>() is { } canvas)
        {
            float room = MathF.Max(0f, canvas.Size.X / 2f - labelRect.SizeDelta.X / 2f - 20f);
            at.X = Math.Clamp(at.X, -room, room);
        }
        if (labelRect.AnchoredPosition != at) labelRect.AnchoredPosition = at;
    }
}
