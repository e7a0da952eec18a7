using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Storage;
using Dapplewick.Game.Common;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Unlocks;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Tests.Game.Unlocks;

/// <summary>Ways into the workshop for the palette and tool tests.</summary>
internal static class UnlockFixtures
{
    /// <summary>The first sticker of the current gadget at stage 0 with the palette slid in; a gadget is accepted first if none is on the bench.</summary>
    public static GameHarness ReadyToPaint(string? dataDir = null)
    {
        var game = new GameHarness(dataDir);
        // Unique sticker offers would take the place of some regular stickers; these tests are about tools.
        UniqueStickers.Instance!.counter = -100;
        game.Step(3);
        if (ItemManager.Instance!.gadgetAccepted == 0)
        {
            game.Input.Tap(new Vector2(270, 620));
            game.Play();
        }
        game.Until(() => Painter.Instance!.CurrentAction == ActionType.Painting && Painter.Instance.CurrentStage == 0, what: "stage 0");
        game.Seconds(1.2f);
        return game;
    }

    /// <summary>Preferences stored before the game is opened, as an earlier run left them.</summary>
    public static void StorePrefs(string dataDir, params (string Key, int Value)[] values)
    {
        Directory.CreateDirectory(dataDir);
        var prefs = PreferenceStore.Load(dataDir, new GameLog());
        foreach (var (key, value) in values) prefs.SetInt(key, value);
        prefs.Flush();
    }

    public static string NewDataDir() => Path.Combine(Path.GetTempPath(), "dapplewick-test-" + Guid.NewGuid().ToString("N"));

    public static void DeleteDir(string dir)
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Rewarded videos with a scripted ending: watched to the end, or closed early.</summary>
internal sealed class ScriptedVideos : IRewardedVideos
{
    private readonly bool _watchedToEnd;

    public ScriptedVideos(bool watchedToEnd) => _watchedToEnd = watchedToEnd;

    public int Shown { get; private set; }

    public void ShowRewarded(Action<bool> onFinished)
    {
        Shown++;
        onFinished(_watchedToEnd);
    }

    public static ScriptedVideos In(World world, bool watchedToEnd)
    {
        var videos = new ScriptedVideos(watchedToEnd);
        world.SetService<IRewardedVideos>(videos);
        return videos;
    }
}
