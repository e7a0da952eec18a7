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
    /// <summary>A world ready to open its first scene.</summary>
    public static World Create(DataDirectory dataDirectory, IInputSource? input = null, int seed = 0)
    {
        var world = new World(input, seed);
        Session.Open(world, dataDirectory);
        GameServices.Of(world).Start(dataDirectory.Path);
        GameScenes.Register(world);
        return world;
    }

    /// <summary>A world with its first scene open.</summary>
    public static World Start(DataDirectory dataDirectory, IInputSource? input = null, int seed = 0)
    {
        var world = Create(dataDirectory, input, seed);
        world.LoadSceneNow(0);
        return world;
    }
}
