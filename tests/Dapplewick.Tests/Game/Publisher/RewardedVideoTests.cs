/*
 * Checks the contract between the game and a rewarded video: ShowRewarded returns whether a show
 * was started, and its callback gets the answer. With nothing ready the callback gets false before
 * the call returns, with a video it is answered around the hiding, and after a failed display it
 * stays unanswered. Each test builds its own KitHarness, brings the SDK to a state and then counts
 * answers, load requests or events. Game time stops during a video and gets its old scale back, so
 * tests set scales such as 0.7 or 0.5 to tell a restore from a reset to 1.
 */
using Dapplewick.Engine.Core;
using Dapplewick.Game.Services;
using Dapplewick.Tests.Game.Kit;

namespace Dapplewick.Tests.Game.Publisher;

/// <summary>Rewarded videos as the game asks for them: ready or not, watched, closed, failing, and game time around them.</summary>
[Collection(GameCollection.Name)]
public class RewardedVideoTests
{
    /// <summary>Stops the world's game time from the outside, to see whether delayed calls still run.</summary>
    private sealed class Probe : Component
    {
        /// <summary>
        /// The component stops nothing itself. It counts the delayed calls that ran, so the number
        /// stays at 0 for as long as game time stands still.
        /// </summary>
        public int Rang;
        public void Ring() => Rang++;
    }

    [Theory]
    [InlineData("the ad SDK is still starting")]
    [InlineData("every load fails")]
    [InlineData("no ad unit is configured")]
    [InlineData("only the rewarded unit is missing")]
    public void With_no_video_ready_each_call_answers_false_before_returning_and_time_is_left_alone(string why)
    {
        var settings = why switch
        {
            "no ad unit is configured" => PublisherSettings.Defaults.WithoutAdUnits(),
            "only the rewarded unit is missing" => PublisherSettings.Defaults with { AndroidRewarded = "" },
            "every load fails" => PublisherSettings.Defaults with { FailAt = AdFailStep.Load },
            _ => PublisherSettings.Defaults,
        };
        using var kit = new KitHarness(settings);
        // Three seconds let the other cases reach their lasting state; the starting case goes on
        // at once, before the SDK can be ready.
        if (why != "the ad SDK is still starting") kit.Seconds(3f);
        kit.World.Time.TimeScale = 0.7f;

        // Answers and returns go into one list, so "first False" ahead of "returned" proves that
        // the callback ran inside ShowRewarded. The second of play at the end would reveal a late
        // or repeated answer.
        var answers = new List<string>();
        Action<bool> first = ok => answers.Add($"first {ok}"), second = ok => answers.Add($"second {ok}");
        Assert.False(kit.Ads.ShowRewarded(first));
        answers.Add("returned");
        Assert.False(kit.Ads.ShowRewarded(second));
        answers.Add("returned");
        kit.Seconds(1f);

        Assert.Equal(new[] { "first False", "returned", "second False", "returned" }, answers);
        // The latest callback stays stored even after it was answered with false.
        Assert.Same(second, kit.Ads.aRewarded);
        Assert.Equal(0.7f, kit.World.Time.TimeScale);
        Assert.Null(kit.Sdk.VideoScreen);
        // The warning belongs to settings without any ad unit; a missing rewarded unit alone does
        // not raise it.
        Assert.Equal(why == "no ad unit is configured", kit.World.Log.Contains("[Ads] not init", LogLevel.Warning));
    }

    [Fact]
    public void A_video_watched_to_the_end_pays_when_it_is_hidden_not_when_the_reward_comes()
    {
        using var kit = new KitHarness();
        kit.UntilVideoReady();
        // Taken once a video is ready, so that loads + 1 below counts just the request for the
        // next video.
        int loads = kit.Sdk.LoadRequests;
        var answers = new List<bool>();

        Assert.True(kit.Ads.ShowRewarded(answers.Add));
        kit.Until(() => kit.Sdk.VideoRewarded, what: "the reward");
        // Two more frames after the reward give a payment made too early the chance to show up.
        kit.Step(2);
        Assert.Empty(answers);
        Assert.True(kit.Ads.rewardedVisible);
        Assert.NotNull(kit.Sdk.VideoScreen);

        kit.Until(() => answers.Count > 0, what: "the video to hide itself");
        // Keeps playing after the first answer, so that a second payment or a second load would be
        // caught by the counts below.
        kit.Seconds(1f);
        Assert.Equal(new[] { true }, answers);
        Assert.False(kit.Ads.rewardedVisible);
        Assert.Null(kit.Sdk.VideoScreen);
        Assert.Equal(loads + 1, kit.Sdk.LoadRequests);
        Assert.Equal(1, kit.Kit.analyticsManager.GetEventCounter("rewarded_show"));
        Assert.Equal(1, kit.Kit.dataManager.RewardedWatched);
        var paid = Assert.Single(kit.Kit.analyticsManager.GetSession().ads_rewarded);
        // The session record holds a float, so the SDK's figure is narrowed in the same way before
        // the exact comparison.
        Assert.Equal((float)kit.Sdk.LastPaidAd!.Revenue, paid.revenue);
        Assert.Equal("US", paid.country_code);
        Assert.Equal(kit.Sdk.LastPaidAd.NetworkName, paid.network_name);
        Assert.Equal(PublisherSettings.Defaults.AndroidRewarded, paid.ad_unit_id);
        Assert.Single(kit.Events("revenue_purchase"));
        Assert.Single(kit.Events("revenue_ad"));
    }

    /// <summary>
    /// The countdown ends somewhere between 4.5 and 5.6 seconds: closing at 1.5 or 4.5 answers
    /// false, closing at 5.6 answers true. In each case the video is still up and unanswered until
    /// the tap.
    /// </summary>
    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(4.5f, false)]
    [InlineData(5.6f, true)]
    public void Closing_the_video_pays_only_once_the_countdown_is_over(float closeAfter, bool paid)
    {
        using var kit = new KitHarness();
        kit.UntilVideoReady();
        var answers = new List<bool>();
        kit.Ads.ShowRewarded(answers.Add);
        kit.Step(2);
        kit.Seconds(closeAfter);
        Assert.Empty(answers);

        kit.Tap(kit.Sdk.VideoScreen!.CloseButton);
        kit.Step(2);

        Assert.Equal(new[] { paid }, answers);
        Assert.Null(kit.Sdk.VideoScreen);
        Assert.Equal(paid ? 0 : 1, kit.Sdk.ClosedEarly);
        // A video closed early says that the reward was lost, for a moment.
        var notice = kit.Ads.rewardLostNotice!;
        Assert.Equal(!paid, notice.ActiveInHierarchy);
        kit.Seconds(2.5f);
        Assert.False(notice.ActiveInHierarchy);
    }

    [Fact]
    public void Game_time_stands_still_while_the_video_plays_and_resumes_at_its_old_scale()
    {
        using var kit = new KitHarness();
        var probe = kit.World.CreateObject("Probe").AddComponent<Probe>();
        kit.UntilVideoReady();
        kit.World.Time.TimeScale = 0.5f;
        // Starts at −1 so that a callback that never ran fails the check for 0.5. The value is
        // taken inside the callback because game code there must already find the old scale.
        float scaleSeenByCallback = -1f;
        kit.Ads.ShowRewarded(_ => scaleSeenByCallback = kit.World.Time.TimeScale);
        kit.Until(() => kit.Ads.rewardedVisible, what: "the video on screen");
        // Asked for while the video is up, so none of its half second may pass before the video
        // ends.
        probe.CallLater(nameof(Probe.Ring), 0.5f);
        float frozenAt = kit.World.Time.Time;

        kit.Until(() => !kit.Ads.rewardedVisible, what: "the video to end");
        Assert.Equal(frozenAt, kit.World.Time.Time);
        Assert.Equal(0, probe.Rang);
        Assert.Equal(0.5f, kit.World.Time.TimeScale);
        Assert.Equal(0.5f, scaleSeenByCallback);

        // At scale 0.5 the delay of 0.5 takes 0.5 / 0.5 = 1 second on the clock, so 1.2 seconds
        // are enough for one ring.
        kit.Seconds(1.2f);
        Assert.Equal(1, probe.Rang);
    }

    [Fact]
    public void A_failed_load_is_tried_again_after_two_seconds_of_game_time_for_as_long_as_it_fails()
    {
        using var kit = new KitHarness(PublisherSettings.Defaults with { FailAt = AdFailStep.Load });
        kit.World.Time.TimeScale = 0.5f; // two seconds of game time are four on the clock
        kit.Until(() => kit.Sdk.LoadFailures == 1, what: "the first failure");
        Assert.Equal(1, kit.Sdk.LoadRequests);

        // The retry is due 2 / 0.5 = 4 seconds after the failure: there is still one request at
        // 3.9 seconds and a second one by 4.1.
        kit.Seconds(3.9f);
        Assert.Equal(1, kit.Sdk.LoadRequests);
        kit.Seconds(0.2f);
        Assert.Equal(2, kit.Sdk.LoadRequests);
        // Ten more seconds have room for at least two further rounds of about four seconds plus
        // the load itself, which gives 2 + 2 = 4 requests.
        kit.Seconds(10f);
        Assert.True(kit.Sdk.LoadRequests >= 4, $"only {kit.Sdk.LoadRequests} loads");
        Assert.False(kit.Ads.IsRewardBasedVideo());
    }

    [Fact]
    public void A_failed_display_asks_for_a_new_video_at_once_and_never_answers()
    {
        using var kit = new KitHarness(PublisherSettings.Defaults with { FailAt = AdFailStep.Display });
        kit.UntilVideoReady();
        int loads = kit.Sdk.LoadRequests;
        kit.World.Time.TimeScale = 0.8f;
        var answers = new List<bool>();

        // True only means that a show was started; the display fails afterwards and the callback
        // gets no answer at all.
        Assert.True(kit.Ads.ShowRewarded(answers.Add));
        // Three frames are far shorter than the two-second delay after a failed load, so a request
        // seen here came straight from the failed display.
        kit.Step(3);
        Assert.Equal(1, kit.Sdk.DisplayFailures);
        Assert.Equal(loads + 1, kit.Sdk.LoadRequests);
        // Leaves time for a late answer to appear and for the replacement video to load, which is
        // why one is ready again at the end.
        kit.Seconds(8f);

        Assert.Empty(answers);
        Assert.Equal(0.8f, kit.World.Time.TimeScale);
        Assert.False(kit.Ads.rewardedVisible);
        Assert.True(kit.Ads.IsRewardBasedVideo());
    }

    [Fact]
    public void The_stand_in_raises_its_events_in_the_order_of_the_phone_sdk()
    {
        using var kit = new KitHarness();
        // The game's answer goes into the same list as the SDK's events, so the check also proves
        // that the answer comes after hidden.
        var seen = new List<string>();
        var sdk = kit.Sdk;
        sdk.RewardedDisplayed += (_, _) => seen.Add("displayed");
        sdk.RewardedRevenuePaid += (_, _) => seen.Add("revenue");
        sdk.RewardedClicked += (_, _) => seen.Add("clicked");
        sdk.RewardedReceivedReward += (_, _, _) => seen.Add("reward");
        sdk.RewardedHidden += (_, _) => seen.Add("hidden");
        kit.UntilVideoReady();

        kit.Ads.ShowRewarded(_ => seen.Add("answer"));
        // A tap after one second falls between the revenue and the reward, which puts "clicked" in
        // third place.
        kit.Seconds(1f);
        kit.Tap(sdk.VideoScreen!.Body);
        kit.Until(() => seen.Contains("answer"), what: "the answer");

        Assert.Equal(new[] { "displayed", "revenue", "clicked", "reward", "hidden", "answer" }, seen);
        Assert.Equal(1, kit.Kit.analyticsManager.GetEventCounter("rewarded_click"));
    }

    [Fact]
    public void The_loader_turns_with_game_time_only()
    {
        using var kit = new KitHarness();
        var loader = kit.Ads.iLoader!.Transform;
        kit.Seconds(1f);
        // One second turns the loader to −270°, which reads as −270 + 360 = 90.
        Assert.Equal(90f, loader.LocalEulerAngles.Z, 0.5f); // −270° a second
        kit.World.Time.TimeScale = 0f;
        // A loader driven by the clock would now stand at −540°, which reads as 180, instead of
        // staying at 90.
        kit.Seconds(1f);
        Assert.Equal(90f, loader.LocalEulerAngles.Z, 0.5f);
    }
}
