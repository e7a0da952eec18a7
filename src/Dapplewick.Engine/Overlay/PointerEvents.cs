using System.Numerics;
using Dapplewick.Engine.Core;

namespace Dapplewick.Engine.Overlay;

/// <summary>
/// One press of the primary pointer on the overlay, as the receivers see it. The same record is handed to the
/// pointer-down, pointer-up and click notifications of that press.
/// </summary>
public sealed class PointerEventInfo
{
    /// <summary>The pointer's screen position at this notification, pixels from the bottom left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Game time of the press, in seconds.</summary>
    public float PressTime { get; internal set; }

    /// <summary>Unscaled time of the press (for controls that work while game time stands still).</summary>
    public float UnscaledPressTime { get; internal set; }

    /// <summary>The object that received the press: the hit object or the first ancestor with a receiver.</summary>
    public SceneObject? PressedObject { get; internal set; }

    /// <summary>The topmost control under the pointer at the press.</summary>
    public SceneObject? PressHitObject { get; internal set; }

    /// <summary>The topmost control under the pointer at this notification (null over empty space).</summary>
    public SceneObject? HitObject { get; internal set; }

    /// <summary>True between the press and the release.</summary>
    public bool IsHeld { get; internal set; }
}

/// <summary>A component told when the primary pointer goes down on its object (or on a part of it that has no receiver of its own).</summary>
public interface IPointerDownReceiver
{
    void OnPointerDown(PointerEventInfo e);
}

/// <summary>A component told when a press that went down on its object is released, wherever the pointer is then.</summary>
public interface IPointerUpReceiver
{
    void OnPointerUp(PointerEventInfo e);
}

/// <summary>A component told when a press on its object is released over the same object.</summary>
public interface IClickReceiver
{
    void OnClick(PointerEventInfo e);
}
