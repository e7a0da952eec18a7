using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Game.Autoplay;

/// <summary>Where the code players aim on the screen: a point of the scene as the main camera sees it, the middle of a control.</summary>
internal static class ScreenPlaces
{
    /// <summary>A world point on the screen (pixels from the bottom left); the middle of the screen when no camera sees it.</summary>
    public static Vector2 Of(World world, Vector3 point)
    {
        var cam = Camera.Main(world);
        if (cam == null) return world.ScreenSize / 2;
        var p = cam.WorldToScreenPoint(point);
        return float.IsFinite(p.X) ? new Vector2(p.X, p.Y) : world.ScreenSize / 2;
    }

    /// <summary>The middle of an overlay control.</summary>
    public static Vector2 MiddleOf(SceneObject control) => control.GetComponent<OverlayRect>()!.GetScreenRect().Center;
}
