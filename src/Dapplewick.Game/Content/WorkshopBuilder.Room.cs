using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Physics;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Content.Models;

namespace Dapplewick.Game.Content;

public static partial class WorkshopBuilder
{
    internal static Material Lit(Color c, string name = "") => new(Material.Lit, name) { Color = c };

    internal static SceneObject Solid(SceneObject? parent, World world, string name, Mesh mesh, Material material, Vector3 position, Vector3? euler = null, bool shadow = false)
    {
        var o = parent == null ? world.CreateObject(name) : new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        if (euler is { } e) o.Transform.LocalEulerAngles = e;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.CastsShadow = shadow;
        return o;
    }

    private static WorkshopRoom BuildRoom(World world, WorkshopPlan plan)
    {
        // The room brings its own key light, from the front.
        var room = WorkshopRoom.Build(world, shelfSpots: Math.Max(WorkshopRoom.DefaultShelfSpots, plan.Gadgets.Length));
        var wall = room.Root.FindChild("Back Wall")?.GetComponent<MeshRenderer>()?.Material;
        if (wall != null && plan != WorkshopPlan.Workbench) wall.Color = plan.Wall;
        return room;
    }
}
