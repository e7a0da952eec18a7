using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Physics;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Game.Content.Models;

/// <summary>
/// A customer's gadget as built: its root object, the sticker surface (a child named "StickerSurface" on layer
/// "Ipad" whose collider's top is the decorated face), that face's size, the main body renderer and the gadget's
/// overall size. In the gadget's own frame the decorated face points +y, the long side runs along z, and the
/// gadget is centred on its origin with its bottom at y = 0.
/// </summary>
/// <param name="Root">The gadget; place, turn and scale this.</param>
/// <param name="Surface">The sticker surface. Its origin sits at the centre of the decorated face (local +y up).</param>
/// <param name="SurfaceSize">The decorated face's size along local x and local z.</param>
/// <param name="Body">The main renderer (casts the soft shadow; the laptop's lid blend shape lives on it).</param>
/// <param name="Size">The gadget's bounding size along x, y and z, give or take small knobs.</param>
public sealed record GadgetModel(SceneObject Root, SceneObject Surface, Vector2 SurfaceSize, MeshRenderer Body, Vector3 Size)
{
    public const string SurfaceName = "StickerSurface";
    public const string BodyName = "Body";
    public const string SurfaceLayer = "Ipad";
    /// <summary>Thickness of the sticker surface's box, which lies just under the decorated face.</summary>
    public const float SurfaceThickness = 0.05f;

    /// <summary>Height of the decorated face above the gadget's origin, in its own units.</summary>
    public float SurfaceHeight => Surface.Transform.LocalPosition.Y;

    /// <summary>The decorated face's centre in the gadget's own frame.</summary>
    public Vector3 SurfaceCentre => Surface.Transform.LocalPosition;

    /// <summary>Adds the sticker surface under <paramref name="root"/>: a thin box whose top is the face at <paramref name="height"/>, centred on (x, z) = <paramref name="centre"/>.</summary>
    internal static SceneObject AddSurface(SceneObject root, Vector2 size, float height, Vector2 centre = default)
    {
        var surface = new SceneObject(SurfaceName, root) { Layer = Layers.NameToLayer(SurfaceLayer) };
        surface.Transform.LocalPosition = new Vector3(centre.X, height, centre.Y);
        var box = surface.AddComponent<BoxCollider>();
        box.Size = new Vector3(size.X, SurfaceThickness, size.Y);
        box.Center = new Vector3(0, -SurfaceThickness / 2f, 0);
        return surface;
    }
}
