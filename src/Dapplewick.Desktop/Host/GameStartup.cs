using Dapplewick.Desktop.Cli;
using Dapplewick.Desktop.Showcase;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Input;
using Dapplewick.Engine.Storage;
using Dapplewick.Game;
using Dapplewick.Game.Services;

namespace Dapplewick.Desktop.Host;

/// <summary>Builds the world the game starts in: its session, scene list and the first scene.</summary>
public static class GameStartup
{
    /// <param name="dataDir">The game's data directory; null (tests of the showcase) keeps nothing on disk.</param>
    public static World CreateWorld(HostOptions options, IInputSource input, string? dataDir = null)
    {
        if (options.Showcase || dataDir == null)
        {
            var showcase = new World(input, options.Seed ?? 0);
            showcase.Scenes.Add(ShowcaseScene.Name, ShowcaseScene.Build);
            return showcase;
        }
        return GameBoot.Create(DataDirectory.OpenAt(dataDir), input, options.Seed ?? 0, PublisherSettingsFor(options));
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

    public static void Start(World world) => world.LoadSceneNow(0);
}
