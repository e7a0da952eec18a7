using Dapplewick.Desktop.Cli;
using Dapplewick.Desktop.Showcase;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Input;
using Dapplewick.Engine.Storage;
using Dapplewick.Game;
using Dapplewick.Game.Common;
using Dapplewick.Game.Services;

namespace Dapplewick.Desktop.Host;

/// <summary>Builds the world the game starts in: its session, scene list and the first scene.</summary>
public static class GameStartup
{
    /// <param name="dataDir">The game's data directory; null (tests of the showcase) keeps nothing on disk.</param>
    public static World CreateWorld(HostOptions options, IInputSource input, string? dataDir = null)
    {
        var world = NewWorld(options, input, dataDir);
        Open(world, options, dataDir);
        return world;
    }

    /// <summary>The world, with nothing of the saved game read yet (the showcase is complete with it).</summary>
    public static World NewWorld(HostOptions options, IInputSource input, string? dataDir)
    {
        var world = new World(input, options.Seed ?? 0);
        if (options.Showcase || dataDir == null) world.Scenes.Add(ShowcaseScene.Name, ShowcaseScene.Build);
        return world;
    }

    /// <summary>Makes a world from <see cref="NewWorld"/> the game on <paramref name="dataDir"/>: its session and scene list.</summary>
    /// <exception cref="UnreadableFileException">A saved file may not be read.</exception>
    public static void Open(World world, HostOptions options, string? dataDir)
    {
        if (options.Showcase || dataDir == null) return;
        GameBoot.Open(world, DataDirectory.OpenAt(dataDir), PublisherSettingsFor(options));
    }

    /// <summary>The process's publisher settings with the command line's ad switches (--no-ads, --ad-fail) applied.</summary>
    public static PublisherSettings PublisherSettingsFor(HostOptions options)
    {
        var settings = PublisherSettings.Process with
        {
            FailAt = options.AdFail switch { AdFailure.Load => AdFailStep.Load, AdFailure.Display => AdFailStep.Display, _ => AdFailStep.None },
        };
        return options.NoAds ? settings.WithoutAdUnits() : settings;
    }

    public static void Start(World world)
    {
        if (world.TryService<Session>() != null) GameBoot.OpenFirstScene(world);
        else world.LoadSceneNow(0); // the showcase keeps nothing
    }
}
