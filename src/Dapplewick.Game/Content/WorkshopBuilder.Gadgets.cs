/*
 * Sets out the workshop's gadgets and hands them to the ItemManager. Each planned gadget gets its
 * model on a shelf spot plus two empty pose objects, one for showing it and one for the bench. The
 * arrays passed on all share the plan's index. The room must be built first, because ShelfSpots
 * picks from its spots, and later build steps read the manager from built.Items.
 */
using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Game.Content.Models;
using Dapplewick.Game.Customers;

namespace Dapplewick.Game.Content;

public static partial class WorkshopBuilder
{

    private static void BuildGadgets(World world, WorkshopRoom room, WorkshopPlan plan, Built built)
    {
        var row = world.CreateObject("Gadgets");
        var poses = world.CreateObject("Gadget Poses");
        int n = plan.Gadgets.Count;
        var gadgets = new SceneObject[n];
        var presentation = new SceneObject[n];
        var bench = new SceneObject[n];
        var counts = new int[n];
        var spots = ShelfSpots(room, n);
        for (int i = 0; i < n; i++)
        {
            var g = plan.Gadgets[i];
            var model = GadgetFactory.Create(row, g);
            var gadget = model.Root;
            // At home a gadget stands on the shelf, leaning back a little, its decorated face to the room.
            float shelfScale = MathF.Min(0.5f, Spots.ShelfWidth / model.Size.X);
            gadget.Transform.LocalScale = new Vector3(shelfScale);
            gadget.Transform.LocalEulerAngles = new Vector3(80, 0, 0);
            // Tilted 80 degrees, the model's length (z) stands nearly upright, so its origin is
            // raised by half the scaled length: a length of 4 at scale 0.5 lifts it by 1.
            gadget.Transform.LocalPosition = spots[i] + new Vector3(0, model.Size.Z / 2f * shelfScale, 0.1f);
            if (g.Kind == GadgetKind.Tablet) gadget.Tag = "Ipad";
            gadgets[i] = gadget;

            var show = new SceneObject($"Present{i}", poses);
            show.Transform.Position = Spots.Presentation;
            show.Transform.EulerAngles = new Vector3(82, 0, 0);
            // Only shrinks: a length of 9.2 gives 4.6 / 9.2 = 0.5, while anything up to 4.6 keeps
            // full size.
            show.Transform.LocalScale = new Vector3(MathF.Min(1f, Spots.PresentLength / model.Size.Z));
            presentation[i] = show;

            var table = new SceneObject($"Bench{i}", poses);
            table.Transform.Position = Spots.GadgetOnBench;
            table.Transform.EulerAngles = Spots.GadgetOnBenchEuler;
            table.Transform.LocalScale = new Vector3(MathF.Min(1f, Spots.BenchLength / model.Size.Z));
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

        var stage = world.CreateObject("Offer Stage");
        var backdrop = Props.Backdrop(stage);
        // The presentation camera looks towards −z, so a lower z lies farther back: gadget, then
        // rays at −0.6, then backdrop at −1.5.
        backdrop.Transform.Position = Spots.Presentation + new Vector3(0, 0, -1.5f);
        items.darkBack = backdrop;
        items.rays = Props.LightRays(stage);
        items.rays.Transform.Position = Spots.Presentation + new Vector3(0, 0, -0.6f);
        items.rays.SetActive(false);

        var speech = world.CreateObject("Speech").AddComponent<Speech>();
        // The speech bubble is attached in Build, once the overlay exists.
        items.speech = speech;
        built.Items = items;
    }
}

public static partial class WorkshopBuilder
{
    /// <summary>Where each gadget of the row stands at home: the room's shelf spots in the middle of the shelf, the first on the player's left.</summary>
    private static Vector3[] ShelfSpots(WorkshopRoom room, int n)
    {
        var spots = room.ShelfSpots.OrderByDescending(p => p.X).ToList(); // the player's left is +x
        // Centres the row: 7 spots and 3 gadgets skip 2. An odd remainder leaves the extra spot at
        // the end. BuildRoom asks for at least one spot per gadget, which the indexing by gadget
        // relies on.
        int skip = Math.Max(0, (spots.Count - n) / 2);
        return spots.Skip(skip).Take(n).ToArray();
    }
}
