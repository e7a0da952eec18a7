using Dapplewick.Engine.Core;
using Dapplewick.Game.Content.Models;

namespace Dapplewick.Game.Content;

public static partial class WorkshopBuilder
{
    private static WorkshopRoom BuildRoom(World world, WorkshopPlan plan)
    {
        // The room brings its own key light, from the front.
        return WorkshopRoom.Build(world, shelfSpots: Math.Max(WorkshopRoom.DefaultShelfSpots, plan.Gadgets.Count));
    }
}
