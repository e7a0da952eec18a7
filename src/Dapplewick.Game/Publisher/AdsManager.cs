using Dapplewick.Engine.Core;

namespace Dapplewick.Game.Publisher;

/// <summary>
/// The rewarded-video front end. Until the ad stand-in is in the game, no video is ever ready: every request
/// reaches its callback as false.
/// </summary>
public sealed class AdsManager
{
    public bool IsRewardBasedVideo() => false;

    public void ShowRewarded(Action<bool> callback)
    {
        World.Current?.Log.Info("[Ads] not init");
        callback(false);
    }
}
