using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Physics;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Game.Content;

/// <summary>
/// Makes the gadget a customer brings. Every gadget's decorated face points up its local +y, its long side along z,
/// with its bottom at its origin; its child "StickerSurface" (layer "Ipad") is what stickers are dropped onto.
/// </summary>
public static class GadgetFactory
{
    public const string SurfaceName = "StickerSurface";

    /// <summary>Half the gadget's length along its long side (z), in its own units.</summary>
    public static float HalfLength(GadgetKind kind) => Size(kind).Z / 2f;

    public static Vector3 Size(GadgetKind kind) => kind switch
    {
        GadgetKind.Phone => new Vector3(3f, 0.35f, 6f),
        GadgetKind.RetroPhone => new Vector3(2.4f, 0.6f, 5.4f),
        GadgetKind.Tablet => new Vector3(4.6f, 0.3f, 6.4f),
        GadgetKind.Laptop => new Vector3(5.6f, 0.5f, 4f),
        GadgetKind.Case => new Vector3(4.4f, 1.2f, 5.6f),
        GadgetKind.Guitar => new Vector3(3.8f, 0.6f, 7.4f),
        _ => new Vector3(3f, 0.35f, 6f),
    };

    public static SceneObject Create(SceneObject parent, GadgetPlan plan)
    {
        var size = Size(plan.Kind);
        var root = new SceneObject(plan.Name, parent);
        var body = new SceneObject("Body", root);
        body.Transform.LocalPosition = new Vector3(0, size.Y / 2f, 0);
        var r = body.AddComponent<MeshRenderer>();
        r.Mesh = MeshGenerators.RoundedBox(size, MathF.Min(0.5f, size.Y * 0.45f));
        r.Material = new Material(Material.Lit, plan.Name) { Color = plan.Body };
        r.CastsShadow = true;
        AddSurface(root, new Vector2(size.X * 0.92f, size.Z * 0.92f), size.Y);
        return root;
    }

    /// <summary>The collider stickers land on: a thin box whose top is the decorated face.</summary>
    internal static SceneObject AddSurface(SceneObject root, Vector2 size, float top)
    {
        var surface = new SceneObject(SurfaceName, root) { Layer = Layers.NameToLayer("Ipad") };
        surface.Transform.LocalPosition = new Vector3(0, top - 0.05f, 0);
        var box = surface.AddComponent<BoxCollider>();
        box.Size = new Vector3(size.X, 0.1f, size.Y);
        return surface;
    }
}
