using Dapplewick.Engine.Core;
using Dapplewick.Game.Publisher;
using Dapplewick.Game.Services;

namespace Dapplewick.Game.Kit;

/// <summary>
/// The publisher kit's central manager: one instance for the whole run, kept across scene loads, holding the kit's
/// managers and the game hooks for levels started and finished.
/// </summary>
public sealed class TamskManager : Component
{
    public static TamskManager? Instance;

    /// <summary>The ad front end.</summary>
    public AdsManager adsManager = new();

    /// <summary>Levels started and finished this run, as the kit's analytics counted them.</summary>
    public int GamesStarted { get; private set; }
    public int GamesFinished { get; private set; }

    protected override void OnCreated()
    {
        if (Instance != null && Instance != this && !Instance.IsDestroyed)
        {
            // A second copy (the first scene opened again) gives way to the one already running.
            World.Destroy(Object);
            return;
        }
        Instance = this;
        World.KeepAcrossLoads(Object);
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>A level starts (a new sticker was spawned).</summary>
    public void OnGameStarted(int level)
    {
        GamesStarted++;
        GameServices.Of(World).Analytics.Record("game_started", ("level", level));
    }

    /// <summary>A level ends (a sticker was stuck on).</summary>
    public void OnGameFinished(bool levelComplete, int score)
    {
        GamesFinished++;
        GameServices.Of(World).Analytics.Record("game_finished", ("level_complete", levelComplete), ("score", score));
    }
}
