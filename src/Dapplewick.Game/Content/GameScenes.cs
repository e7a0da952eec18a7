using Dapplewick.Engine.Core;

namespace Dapplewick.Game.Content;

/// <summary>The game's ordered list of workshops.</summary>
public static class GameScenes
{
    public static readonly WorkshopPlan[] Plans =
    {
        WorkshopPlan.Workbench,
        WorkshopPlan.Studio,
        WorkshopPlan.Boutique,
    };

    /// <summary>Puts every workshop into the world's scene list, in order.</summary>
    public static void Register(World world)
    {
        foreach (var plan in Plans)
        {
            var p = plan;
            world.Scenes.Add(p.SceneName, w => WorkshopBuilder.Build(w, p));
        }
    }
}
