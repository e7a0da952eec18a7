using Dapplewick.Desktop.Cli;
using Dapplewick.Desktop.Showcase;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Input;

namespace Dapplewick.Desktop.Host;

/// <summary>Builds the world the game starts in: its scene list and the first scene.</summary>
public static class GameStartup
{
    public static World CreateWorld(HostOptions options, IInputSource input)
    {
        var world = new World(input, options.Seed ?? 0);
        // The workbench showcase is the first scene until the game's own scenes take over.
        world.Scenes.Add(ShowcaseScene.Name, ShowcaseScene.Build);
        return world;
    }

    public static void Start(World world) => world.LoadSceneNow(0);
}
