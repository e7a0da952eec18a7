
namespace Dapplewick.Game.Services;

/// <summary>What the ad mediation reports about the player once it is initialised.</summary>
public sealed record AdSdkConfiguration(string CountryCode, ConsentGeography ConsentGeography);

/// <summary>What the ad mediation tells about one ad: where it came from and what it earned.</summary>
public sealed record AdInfo(
    string AdUnitIdentifier,
    string AdFormat,
    string NetworkName,
    string NetworkPlacement,
    string Placement,
    string CreativeIdentifier,
    double Revenue);

/// <summary>Why an ad could not be loaded or shown.</summary>
public sealed record AdError(int Code, string Message);

/// <summary>The reward a rewarded video grants.</summary>
public sealed record AdReward(string Label, int Amount);

/// <summary>
/// The ad mediation SDK as the ad front end uses it: start-up, rewarded videos by ad unit, their events, the consent
/// screen and the diagnostic screen. Every event is raised on the main thread, from <see cref="DeliverEvents"/> which
/// the game's services call once a frame.
/// </summary>
public interface IAdMediation
{
    event Action<AdSdkConfiguration>? SdkInitialized;

    event Action<string, AdInfo>? RewardedLoaded;
    event Action<string, AdError>? RewardedLoadFailed;
    event Action<string, AdInfo>? RewardedDisplayed;
    event Action<string, AdError, AdInfo>? RewardedDisplayFailed;
    event Action<string, AdInfo>? RewardedClicked;
    event Action<string, AdReward, AdInfo>? RewardedReceivedReward;
    event Action<string, AdInfo>? RewardedHidden;
    event Action<string, AdInfo>? RewardedRevenuePaid;

    bool IsInitialized { get; }

    void SetSdkKey(string sdkKey);
    void SetUserId(string userId);
    void SetVerboseLogging(bool enabled);
    /// <summary>Starts the SDK; <see cref="SdkInitialized"/> follows.</summary>
    void Initialize();
    void SetIsAgeRestrictedUser(bool isAgeRestricted);
    /// <summary>The configuration now in force (an unknown region and no country before initialisation).</summary>
    AdSdkConfiguration GetConfiguration();

    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null);

    /// <summary>The consent-management screen for a player who has already started the game; the callback gets the error, if any.</summary>
    void ShowConsentScreenForExistingUser(Action<AdError?> completed);
    /// <summary>The screen listing the SDK's state, for developers.</summary>
    void ShowDiagnosticScreen();

    /// <summary>Raises the events that are due; the game's services call it once a frame on the main thread.</summary>
    void DeliverEvents();
}
