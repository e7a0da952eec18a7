using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Game.Unlocks;

/// <summary>
/// One swatch of the palette strip. A tap on it (press and release less than 0.2 s apart) paints in its colour, or
/// in its pattern when it has one, and moves the shared selection ring onto it; while held it shrinks a little.
/// </summary>
public sealed class ColorSelector : Component, IPointerDownReceiver, IPointerUpReceiver
{
    /// <summary>The longest press that still counts as a tap, in seconds.</summary>
    public const float TapSeconds = 0.2f;
    /// <summary>Size of a held swatch, as a share of its own size.</summary>
    public const float PressedScale = 0.8f;

    /// <summary>The swatch's picture on the overlay.</summary>
    public OverlayImage? markerColor;
    /// <summary>The pattern painted with this swatch; none for a plain colour.</summary>
    public CpuTexture? markerTexture;
    /// <summary>The paint colour.</summary>
    public Color color = Color.White;
    public bool pressed;
    public Vector3 startScale;
    /// <summary>The selection ring shared by the swatches; a sibling of the swatch.</summary>
    public OverlayRect? colorSelection;
    public float tapTime;

    protected override void OnFirstFrame()
    {
        startScale = Transform.LocalScale;
        if (Transform.ChildCount > 2) Transform.GetChild(2).Object.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (World.Input.PointerReleased) pressed = false;
        var scale = pressed ? startScale * PressedScale : startScale;
        if (Transform.LocalScale != scale) Transform.LocalScale = scale; // unchanged: leave the layout be
    }

    public void OnPointerDown(PointerEventInfo e)
    {
        pressed = true;
        tapTime = Time.Time;
    }

    public void OnPointerUp(PointerEventInfo e)
    {
        // The release reaches the swatch before its every-frame step, so a press still shows as pressed here.
        if (pressed && Time.Time - tapTime < TapSeconds) ChooseThisColor();
    }

    /// <summary>Paints in this swatch's colour or pattern and puts the selection ring on it.</summary>
    public void ChooseThisColor()
    {
        Painter.Instance?.ChooseColor(color, markerTexture, GetComponent<SwatchName>()?.colourName);
        if (colorSelection != null && GetComponent<OverlayRect>() is { } own) colorSelection.AnchoredPosition = own.AnchoredPosition;
    }
}
