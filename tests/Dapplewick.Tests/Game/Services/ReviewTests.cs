/*
 * Checks the review flow in its two steps: RequestReviewFlow yields a ReviewInfo, and
 * LaunchReviewFlow takes it, opens a ReviewPanel and completes when the player is done with the
 * card. Launched runs both steps and returns once the card is up or the launch has ended. The
 * ReviewService is looked up from the kit's world, so its Panel and FailLaunches carry over from
 * one launch to the next within a test.
 */
using System.Numerics;
using Dapplewick.Game.Services;
using Dapplewick.Tests.Game.Kit;

namespace Dapplewick.Tests.Game.Services;

/// <summary>The in-app review stand-in: its request and launch, and the rating card the player closes.</summary>
[Collection(GameCollection.Name)]
public class ReviewTests
{
    private static (ReviewService Review, AsyncOperation<ReviewInfo> Launch) Launched(KitHarness kit)
    {
        var review = GameServices.Of(kit.World).Review;
        var request = review.RequestReviewFlow();
        kit.Until(() => request.IsDone, what: "the review request");
        Assert.False(request.Failed);
        var launch = review.LaunchReviewFlow(request.Result!);
        // Both ends are accepted because a failing launch shows no card, and waiting for the panel
        // alone would not finish.
        kit.Until(() => launch.IsDone || review.Panel != null, what: "the rating card");
        return (review, launch);
    }

    [Theory]
    [InlineData("star 4", 4)]
    [InlineData("star 1", 1)]
    [InlineData("not now", 0)]
    [InlineData("beside the card", 0)]
    public void A_launch_that_goes_through_shows_the_rating_card_and_completes_when_the_player_is_done(string tap, int stars)
    {
        using var kit = new KitHarness();
        var (review, launch) = Launched(kit);
        var panel = review.Panel!;
        kit.Seconds(0.5f);
        Assert.False(launch.IsDone);

        // The range drops the five characters of "star ", so "star 4" gives 4 and taps the button
        // at index 3.
        if (tap.StartsWith("star")) kit.Tap(panel.StarButtons[int.Parse(tap[5..]) - 1]);
        else if (tap == "not now") kit.Tap(panel.NotNowButton);
        else
        {
            kit.Input.Tap(new Vector2(20, 20));
            kit.Step(3);
        }
        // Waits slightly longer than the thanks are shown, so that a rated card has gone as well
        // as a dismissed one.
        kit.Seconds(ReviewPanel.ThanksSeconds + 0.1f);

        Assert.True(launch.IsDone);
        Assert.False(launch.Failed);
        // Zero stars stands for a dismissed card, and the event below follows the same split.
        Assert.Equal(stars, review.LastStars);
        Assert.Null(review.Panel);
        Assert.True(panel.IsDestroyed);
        Assert.Single(kit.Events(stars > 0 ? "review_rated" : "review_dismissed"));
    }

    [Fact]
    public void A_failing_launch_shows_nothing_and_a_second_launch_shares_the_open_card()
    {
        using var kit = new KitHarness();
        var review = GameServices.Of(kit.World).Review;
        review.FailLaunches = true;
        var (_, failed) = Launched(kit);
        Assert.True(failed.Failed);
        Assert.Null(review.Panel);

        review.FailLaunches = false;
        var (_, first) = Launched(kit);
        // Launched while the first card is still open, this must join it: there is one panel, and
        // one tap completes both operations.
        var second = review.LaunchReviewFlow(new ReviewInfo("again"));
        kit.Seconds(0.5f);
        Assert.Single(kit.World.FindAll<ReviewPanel>());
        kit.Tap(review.Panel!.NotNowButton);
        Assert.True(first.IsDone && second.IsDone);
    }
}
