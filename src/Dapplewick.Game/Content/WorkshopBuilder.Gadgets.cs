using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Physics;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Customers;

namespace Dapplewick.Game.Content;

public static partial class WorkshopBuilder
{
    /// <summary>How far apart the finished gadgets stand on the shelf.</summary>
    private const float ShelfSpacing = 2.1f;

    private static void BuildGadgets(World world, WorkshopPlan plan, int sceneIndex, Built built)
    {
        var row = world.CreateObject("Gadgets");
        var poses = world.CreateObject("Gadget Poses");
        int n = plan.Gadgets.Length;
        var gadgets = new SceneObject[n];
        var presentation = new SceneObject[n];
        var bench = new SceneObject[n];
        var counts = new int[n];
        for (int i = 0; i < n; i++)
        {
            var g = plan.Gadgets[i];
            var gadget = GadgetFactory.Create(row, g);
            float x = (i - (n - 1) / 2f) * -ShelfSpacing; // the first gadget stands on the player's left
            // At home a gadget stands on the shelf, its decorated face to the room.
            float half = GadgetFactory.HalfLength(g.Kind) * Spots.ShelfScale;
            gadget.Transform.LocalPosition = new Vector3(x, Spots.ShelfTop + half, Spots.ShelfZ);
            gadget.Transform.LocalEulerAngles = new Vector3(80, 0, 0);
            gadget.Transform.LocalScale = new Vector3(Spots.ShelfScale);
            if (g.Kind == GadgetKind.Tablet) gadget.Tag = "Ipad";
            gadgets[i] = gadget;

            var show = new SceneObject($"Present{i}", poses);
            show.Transform.Position = Spots.Presentation;
            show.Transform.EulerAngles = new Vector3(82, 0, 0);
            presentation[i] = show;

            var table = new SceneObject($"Bench{i}", poses);
            table.Transform.Position = Spots.GadgetOnBench;
            table.Transform.EulerAngles = Vector3.Zero;
            bench[i] = table;
            counts[i] = g.Stickers;
        }

        var waiting = new SceneObject("Waiting", poses);
        waiting.Transform.Position = Spots.Waiting;

        var items = world.CreateObject("Customers").AddComponent<ItemManager>();
        items.spawnedGadgets = gadgets;
        items.items = presentation;
        items.itemOnTable = bench;
        items.notDonePos = waiting;
        items.stickersCountForDevices = counts;

        var backdrop = Solid(null, world, "Dark Backdrop", MeshGenerators.Quad(new Vector2(80f, 50f)),
            new Material(Material.Transparent, "Backdrop") { Color = new Color(0.08f, 0.06f, 0.12f, 0f), RenderOrder = -10 },
            Spots.Presentation + new Vector3(0, 0, -1.5f), new Vector3(0, 180, 0));
        items.darkBack = backdrop;
        items.rays = Props.Rays(world, Spots.Presentation + new Vector3(0, 0, -0.6f));
        items.rays.SetActive(false);

        var speech = world.CreateObject("Speech").AddComponent<Speech>();
        items.speech = speech;
        built.Items = items;
    }
}
