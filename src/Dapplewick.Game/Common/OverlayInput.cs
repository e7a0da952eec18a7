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
    public PointerEventRecord(World eventSystem, System.Numerics.Vector2 position)
    {
        EventSystem = eventSystem;
        position_ = position;
    }

    private readonly System.Numerics.Vector2 position_;
    public World EventSystem { get; }
    public System.Numerics.Vector2 position => position_;
}

/// <summary>Casts a pointer record against the overlay: every control under it, topmost first (pictures that are no part of a control are not listed).</summary>
public sealed class OverlayRaycaster
{
    public void Raycast(PointerEventRecord record, List<OverlayHit> results) =>
        OverlayScreen.ControlsUnder(record.EventSystem, record.position, results);
}
