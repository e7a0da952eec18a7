using System.Collections;
using Dapplewick.Engine.Core;
using Dapplewick.Game.Common;
using Dapplewick.Game.Kit;
using Dapplewick.Game.Services;

namespace Dapplewick.Game.Customers;

/// <summary>
/// The progress that outlives a scene: the level (one per stuck-on sticker) and the workshop the player is in.
/// Lives for the whole run; asks once for a store review from level 3 on.
/// </summary>
public sealed class LevelManager : Component
{
    public static LevelManager? Instance;

    public int currentLevel;
    public int currentScene;
    public int popUpShowed = 1;

    protected override void OnCreated()
    {
        World.KeepAcrossLoads(Object);
        Instance = this;
        var prefs = World.Prefs();
        if (prefs.HasKey("lvl")) currentLevel = prefs.GetIntInRange("lvl", 0, int.MaxValue);
        // A saved workshop past the last one (an edited file) would leave the player stranded: the last one it is.
        if (prefs.HasKey("scene")) currentScene = prefs.GetIntInRange("scene", 0, World.Scenes.Count - 1);
        if (!prefs.HasKey("popUpShowed")) popUpShowed = 0;
    }

    protected override void OnFirstFrame()
    {
        if (World.Scenes.ActiveIndex != currentScene)
        {
            if (currentScene >= 0 && currentScene < World.Scenes.Count) World.LoadScene(currentScene);
            else World.Log.Warning($"The saved scene {currentScene} is not in the game; staying in scene {World.Scenes.ActiveIndex}.");
        }
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>One sticker stuck on: the level goes up and the gadget's sticker count with it.</summary>
    public void TakeNewLevel()
    {
        TamskManager.Instance?.OnGameFinished(true, 0);
        currentLevel = Counting.Next(currentLevel);
        var prefs = World.Prefs();
        prefs.SetInt("lvl", currentLevel);
        ItemManager.Instance?.IncrementStickerCount();
        prefs.Flush();
        ItemManager.Instance?.RaiseTakeNewLevel();
        if (popUpShowed == 0 && currentLevel >= 3) StartRoutine(ShowRatePopUp());
    }

    /// <summary>
    /// Between customers: the overlay shows the workshop's main menu with no gadget taken, no offer open, no video
    /// playing and the settings closed.
    /// </summary>
    public static bool IsCalmMoment(World world)
    {
        var ui = UIManager.Instance;
        var items = ItemManager.Instance;
        if (ui == null || items == null || ui.MenuMode != MenuMode.MainMenu || items.gadgetAccepted != 0 || items.offering) return false;
        var kit = TamskManager.Instance;
        if (kit?.adsManager is { rewardedVisible: true }) return false;
        return kit?.settingManager is not { IsOpen: true };
    }

    /// <summary>Moves on to the next workshop; false in the last one.</summary>
    public bool LoadNextScene()
    {
        int i = World.Scenes.ActiveIndex;
        int count = World.Scenes.Count;
        if (i < count - 1)
        {
            currentScene += 1;
            var prefs = World.Prefs();
            prefs.SetInt("scene", currentScene);
            prefs.Flush();
            World.LoadScene(currentScene);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Asks the store-review service for a review; remembers success only. The request waits for a calm moment
    /// (<see cref="IsCalmMoment"/>), so the rating card never opens over an offer, a video or a sticker in the works.
    /// </summary>
    public IEnumerator ShowRatePopUp()
    {
        while (!IsCalmMoment(World)) yield return null;
        var review = ReviewService.Of(World);
        var request = review.RequestReviewFlow();
        yield return request;
        if (request.Failed) yield break;
        var launch = review.LaunchReviewFlow(request.Result!);
        yield return launch;
        if (launch.Failed) yield break;
        popUpShowed = 1;
        var prefs = World.Prefs();
        prefs.SetInt("popUpShowed", 1);
        prefs.Flush();
    }
}
