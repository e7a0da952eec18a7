using Dapplewick.Engine.Core;
using Dapplewick.Game.Kit;

namespace Dapplewick.Game.Unlocks;

/// <summary>A rewarded video as the unlocks ask for one: played, and answered with whether the reward was earned.</summary>
public interface IRewardedVideos
{
    /// <summary>Plays a video; <paramref name="onFinished"/> gets true when it was watched to the end, false otherwise.</summary>
    void ShowRewarded(Action<bool> onFinished);
}

/// <summary>
/// Where the unlocks get their rewarded videos: the publisher kit's ad front end, unless the world has been given
/// other videos as a service (tests script the outcome that way).
/// </summary>
public static class RewardedVideos
{
    public static IRewardedVideos Of(World world) => world.TryService<IRewardedVideos>() ?? KitVideos.Shared;

    /// <summary>The kit's ad front end; with no kit running, no video can play and the answer is false.</summary>
    private sealed class KitVideos : IRewardedVideos
    {
        public static readonly KitVideos Shared = new();

        public void ShowRewarded(Action<bool> onFinished)
        {
            var ads = TamskManager.Instance?.adsManager;
            if (ads == null) onFinished(false);
            else ads.ShowRewarded(onFinished);
        }
    }
}
