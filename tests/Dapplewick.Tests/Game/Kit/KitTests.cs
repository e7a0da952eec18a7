/*
 * Checks the kit's central manager and the settings it starts from. The first tests drive a
 * KitHarness, which holds only the manager, then read its singleton and the analytics events it
 * logged. The settings test feeds PublisherSettings.Read a lookup function in place of the real
 * environment. The last test builds the whole game through GameStartup, so it makes its own folder
 * and must shut the world down before deleting that folder.
 */
using Dapplewick.Desktop.Cli;
using Dapplewick.Desktop.Host;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Input;
using Dapplewick.Game;
using Dapplewick.Game.Kit;
using Dapplewick.Game.Publisher;
using Dapplewick.Game.Services;

namespace Dapplewick.Tests.Game.Kit;

/// <summary>The kit's central manager, its settings, and the kit in the real game with the command line's ad switches.</summary>
[Collection(GameCollection.Name)]
public class KitTests
{
    /// <summary>
    /// Loading scene 0 again runs the harness's scene builder a second time, which adds another
    /// TamskManager. The references taken before the load show that the first manager and its
    /// AdsManager are the ones that remain, and that no second copy is left after two frames.
    /// </summary>
    [Fact]
    public void The_kit_stays_one_across_scene_loads_and_a_later_copy_gives_way()
    {
        using var kit = new KitHarness();
        var first = kit.Kit;
        var ads = first.adsManager;

        kit.World.LoadSceneNow(0);
        kit.Step(2);

        Assert.Same(first, TamskManager.Instance);
        Assert.Same(ads, TamskManager.Instance!.adsManager);
        Assert.Single(kit.World.FindAll<TamskManager>());
        Assert.Single(kit.World.FindAll<AdsManager>());
        Assert.NotNull(first.settingManager);
        Assert.NotNull(first.mmpManager);
    }

    [Fact]
    public void Levels_started_and_finished_and_the_session_summary_reach_the_analytics_log()
    {
        using var kit = new KitHarness();
        kit.Kit.OnGameStarted(4);
        kit.Kit.OnGameFinished(true, 0);
        // Closing is announced twice on purpose: the single kit_session_end event asserted below
        // shows that the second call adds nothing.
        kit.Kit.NotifyGameClosing();
        kit.Kit.NotifyGameClosing();

        var started = Assert.Single(kit.Events("game_started"));
        Assert.Equal(4, started.GetProperty("level").GetInt32());
        Assert.True(Assert.Single(kit.Events("game_finished")).GetProperty("level_complete").GetBoolean());
        var end = Assert.Single(kit.Events("kit_session_end"));
        Assert.Equal(1, end.GetProperty("games_finished").GetInt32());
        Assert.Equal(TamskConfig.VERSION, Assert.Single(kit.Events("kit_session_start")).GetProperty("kit_version").GetString());
        // The file must hold the same lines in the same order as the list in memory, so every
        // event has been written by now, with the game still open.
        Assert.Equal(File.ReadAllLines(Path.Combine(kit.DataDir, Analytics.FileName)), kit.Analytics.Events);
    }

    [Fact]
    public void Settings_come_from_the_environment_and_unfit_values_fall_back_without_showing_secrets()
    {
        // 85 letters and an underscore make a key of 86 characters, which is accepted as it
        // stands.
        string key = new string('k', 85) + "_";
        var good = PublisherSettings.Read(name => name switch
        {
            PublisherSettings.SdkKeyVariable => key,
            PublisherSettings.RewardedVariable => "abc123",
            PublisherSettings.RegionVariable => "GDPR",
            PublisherSettings.PrivacyUrlVariable => "https://example.org/p",
            _ => null,
        });
        Assert.Equal(key, good.SdkKey);
        Assert.Equal("abc123", good.AndroidRewarded);
        Assert.Equal(ConsentGeography.Gdpr, good.Region);
        // The lookup above supplies no country, so DE does not come from a variable.
        Assert.Equal("DE", good.CountryCode);
        Assert.Equal("https://example.org/p", good.DataPrivacyUrl);
        Assert.Empty(good.Problems);

        // This key has 26 characters, too few to pass, and its text is distinctive enough to
        // search for in the problem messages.
        string badKey = "short-" + new string('x', 20);
        var bad = PublisherSettings.Read(name => name switch
        {
            PublisherSettings.SdkKeyVariable => badKey,
            PublisherSettings.RewardedVariable => "has spaces in it",
            PublisherSettings.PrivacyUrlVariable => "javascript:alert(1)",
            PublisherSettings.RegionVariable => "moon",
            _ => null,
        });
        Assert.Equal(PublisherSettings.Defaults.SdkKey, bad.SdkKey);
        Assert.Equal(PublisherSettings.Defaults.AndroidRewarded, bad.AndroidRewarded);
        Assert.Equal(PublisherSettings.Defaults.DataPrivacyUrl, bad.DataPrivacyUrl);
        Assert.Equal(ConsentGeography.Elsewhere, bad.Region);
        // Four variables are unfit and each gives one problem; an unknown region falls back to
        // Elsewhere.
        Assert.Equal(4, bad.Problems.Count);
        Assert.All(bad.Problems, p => Assert.DoesNotContain(badKey, p));
        Assert.All(bad.Problems, p => Assert.DoesNotContain("has spaces", p));
        Assert.Equal(PublisherSettings.SdkKeyLength, AdsManager.SDK_KEY.Length);
        Assert.True(PublisherSettings.IsValidSdkKey(AdsManager.SDK_KEY));
    }

    [Theory]
    [InlineData(false, AdFailure.None)]
    [InlineData(true, AdFailure.None)]
    [InlineData(false, AdFailure.Load)]
    [InlineData(false, AdFailure.Display)]
    public void The_game_started_from_the_command_line_takes_the_ad_switches(bool noAds, AdFailure fail)
    {
        string dir = Path.Combine(Path.GetTempPath(), "dapplewick-kit-" + Guid.NewGuid().ToString("N"));
        World? world = null;
        try
        {
            world = GameStartup.CreateWorld(new HostOptions { NoAds = noAds, AdFail = fail, Seed = 3 }, new ScriptedInput(), dir);
            world.ThrowOnComponentException = true;
            GameStartup.Start(world);
            // 240 frames of 1/60 s give the ad SDK four seconds to start and to load or fail its
            // first video.
            for (int i = 0; i < 4 * 60; i++) world.Step(1f / 60f);
            var ads = TamskManager.Instance!.adsManager;
            var sdk = GameServices.Of(world).DesktopAds!;

            Assert.Equal(noAds, world.Log.Contains("[Ads] not init", LogLevel.Warning));
            Assert.Equal(!noAds, sdk.IsInitialized);
            // A display failure still leaves a video ready, because it strikes only when the video
            // is shown; a load failure leaves none.
            Assert.Equal(!noAds && fail != AdFailure.Load, ads.IsRewardBasedVideo());
            Assert.Equal(fail == AdFailure.Load, sdk.LoadFailures > 0);
            Assert.Equal(fail == AdFailure.Display, sdk.FailDisplays);

            // No frame runs between the call and the checks. A video that started has therefore
            // given no answer yet (null), even in the display failure case, while a refused one
            // has already answered false within the call.
            bool? answer = null;
            bool started = ads.ShowRewarded(ok => answer = ok);
            Assert.Equal(!noAds && fail != AdFailure.Load, started);
            Assert.Equal(started ? null : false, answer);
        }
        finally
        {
            // The world is null if its creation threw, and then there is nothing to shut down.
            if (world != null) GameBoot.Shutdown(world, "the test ended");
            Directory.Delete(dir, recursive: true);
        }
    }
}
