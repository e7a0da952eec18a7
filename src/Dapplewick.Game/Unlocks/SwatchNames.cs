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
/// does a drag that slides the strip. Lives on the tray; the label is a child of the tray drawn over the swatches.
/// </summary>
public sealed class SwatchNameLabel : Component
{
    /// <summary>How far above the swatch's centre the label's centre sits, in reference units.</summary>
    public const float Above = 130f;

    public SceneObject? label;
    public OverlayText? words;
    /// <summary>The strip of swatches (a child of the tray, like the label).</summary>
    public OverlayRect? strip;

    private SwatchName? _shown;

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
        var button = World.System<OverlayEvents>().HoverButton;
        if (button == null || button.GetComponent<SwatchName>() is not { } swatch || !button.Object.ActiveInHierarchy) return null;
        var rect = button.GetComponent<OverlayRect>();
        return rect != null && rect.ContainsScreenPoint(input.PointerPosition) ? swatch : null;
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
