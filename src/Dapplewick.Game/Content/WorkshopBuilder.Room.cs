using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Physics;
using Dapplewick.Engine.Rendering;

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

    private static void BuildRoom(World world, WorkshopPlan plan)
    {
        var room = world.CreateObject("Room");
        var bench = Solid(room, world, "Bench", MeshGenerators.Box(new Vector3(18f, 1f, 10f)), Lit(plan.Bench, "Bench"), new Vector3(0, -0.5f, 0));
        var top = bench.AddComponent<BoxCollider>();
        top.Size = new Vector3(18f, 1f, 10f);
        Solid(room, world, "Wall", MeshGenerators.Quad(new Vector2(60f, 30f)), Lit(plan.Wall, "Wall"), new Vector3(0, 8f, -8f), new Vector3(0, 180, 0));
        Solid(room, world, "Floor", MeshGenerators.Quad(new Vector2(60f, 40f)), Lit(Color.FromHex("#B7A79A"), "Floor"), new Vector3(0, -6f, 4f), new Vector3(90, 0, 0));
        Solid(room, world, "Shelf", MeshGenerators.Box(new Vector3(16f, 0.25f, 1.4f)), Lit(Color.Lerp(plan.Bench, Color.White, 0.25f), "Shelf"),
            new Vector3(0, Spots.ShelfTop - 0.125f, Spots.ShelfZ));
    }
}
