using Dapplewick.Engine.Core;
using Dapplewick.Engine.Input;
using Dapplewick.Engine.Storage;
using Dapplewick.Game.Common;
using Dapplewick.Game.Content;
using Dapplewick.Game.Services;

namespace Dapplewick.Game;

/// <summary>Starts a run of the game: a world on a data directory, its services, the scene list and the first scene.</summary>
public static class GameBoot
{
    public static World Start(DataDirectory dataDirectory, IInputSource? input = null, int seed = 0)
    {
        var world = new World(input, seed);
        Session.Open(world, dataDirectory);
        GameServices.Of(world).Start(dataDirectory.Path);
        GameScenes.Register(world);
        world.LoadSceneNow(0);
        return world;
    }
}
