using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;

namespace Dapplewick.Game.Common;

/// <summary>
/// A touch-down is first tested against the overlay; the scene only gets it when no control lies under it. Only
/// controls keep a press (buttons, swatches, the palette tray, windows and their backdrops): a prompt, a caption, a
/// bar or a picture lets it through to the scene, so "Tap to start" starts and a hint never swallows a stroke.
/// </summary>
public static class OverlayInput
{
    public static bool PressIsOnOverlay(World world) => OverlayScreen.IsPointerOverControl(world, world.Input.PointerPosition);
}

/// <summary>Where a touch-down happened, for the overlay hit test.</summary>
public sealed class PointerEventRecord
{
    public PointerEventRecord(World eventSystem, Vector2 position)
    {
        EventSystem = eventSystem;
        _position = position;
    }

    private readonly Vector2 _position;
    public World EventSystem { get; }
    public Vector2 position => _position;
}

/// <summary>Casts a pointer record against the overlay: every control under it, topmost first (pictures that are no part of a control are not listed).</summary>
public sealed class OverlayRaycaster
{
    public void Raycast(PointerEventRecord record, List<OverlayHit> results) =>
        OverlayScreen.ControlsUnder(record.EventSystem, record.position, results);
}
