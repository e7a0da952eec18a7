using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Game.Common;
using Dapplewick.Game.Kit;
using Dapplewick.Game.Services;

namespace Dapplewick.Game.Publisher;

/// <summary>
/// The game's single gateway to advertising. It starts the ad mediation SDK, keeps a rewarded video loaded (or
/// requested) at all times, shows one on request and tells the caller through a callback whether the reward was
/// earned, freezes game time while a video is on screen, and reports every video's revenue to the kit's session
/// record, the revenue SDK and (summed until they are big enough) the analytics log. It also opens the privacy
/// entry point: the consent screen in a consent region, the privacy-policy page elsewhere.
/// Reached as <c>TamskManager.Instance.adsManager</c>; lives on a child object of the kit's central manager.
/// </summary>
public sealed class AdsManager : BaseManager
{
    /// <summary>The publisher's privacy-policy page, opened by <see cref="DisplayGDPR"/> outside a consent region.</summary>
    public static readonly string DATA_PRIVACY_URL = PublisherSettings.Process.DataPrivacyUrl;
    /// <summary>The mediation SDK key of the publisher's account. Never logged or shown.</summary>
    public static readonly string SDK_KEY = PublisherSettings.Process.SdkKey;

    /// <summary>The name sent as "ad_platform" with every reported impression.</summary>
    public const string MediationPlatformName = "DesktopMediation";
    /// <summary>Smallest revenue (US dollars) reported on its own; smaller ones are summed first.</summary>
    public const double ReportThreshold = 0.0001;
    private const float LoaderDegreesPerSecond = -270f;
    private const float LoadRetrySeconds = 2f;

    /// <summary>Read by the kit's analytics when it closes its session record; never set here.</summary>
    public bool isConsentFlowShown;
    public int consentFlowStatus;

    public OverlayImage? iInterstitial;
    public OverlayImage? iLoader;
    /// <summary>A short notice that a video closed before its end earned nothing.</summary>
    public SceneObject? rewardLostNotice;
    public OverlayImage? iBanner;

    /// <summary>True from the moment a rewarded video is displayed until it is hidden.</summary>
    public bool rewardedVisible { get; set; }
    public bool interstitialVisible { get; set; }

    internal Action<bool>? aRewarded;
    private bool _finishRewarded;
    private bool _isEnableRewarded;
    private AdSdkConfiguration? _sdkConfiguration;
    private float _onDisplayTimeScale;
    private Dictionary<string, double> _tooSmallRevenuesRR = new(StringComparer.Ordinal);
    private bool _subscribed;

    /// <summary>The configuration the SDK delivered when it was initialised (null before).</summary>
    public AdSdkConfiguration? SdkConfiguration => _sdkConfiguration;

    /// <summary>The revenues still waiting to be reported, per format, network and country.</summary>
    internal IReadOnlyDictionary<string, double> SmallRevenues => _tooSmallRevenuesRR;

    private IAdMediation Mediation => GameServices.Of(World).Ads;
    private TamskConfig Config => Kit?.config ?? new TamskConfig();

    protected override void Register(TamskManager kit) => kit.adsManager = this;

    protected override void OnManagerCreated()
    {
        iBanner?.Object.SetActive(false);
        iInterstitial?.Object.SetActive(false);
        GameServices.Of(World).Revenue.Initialize();

        var config = Config;
        if (config.AndroidInterstitial.Length == 0 && config.AndroidRewarded.Length == 0 && config.AndroidBanner.Length == 0)
        {
            config.Warning(World.Log, "[Ads] not init");
            return;
        }
        InitMax();
    }

    private void InitMax()
    {
        var sdk = Mediation;
        sdk.SdkInitialized += OnSdkInitializedEvent;
        sdk.SetSdkKey(SDK_KEY);
        sdk.SetUserId(DeviceInfo.UniqueIdentifier);
        sdk.SetVerboseLogging(Config.IsLogOn(KitLog.Mediation));
        sdk.Initialize();
        Config.Log(World.Log, KitLog.Ads, "[Ads] starting the ad mediation");
    }

    private void OnSdkInitializedEvent(AdSdkConfiguration configuration)
    {
        _sdkConfiguration = configuration;
        Kit?.mmpManager?.Initialize();
        InitConsent();
        InitAds();
    }

    private void InitConsent() => Mediation.SetIsAgeRestrictedUser(false);

    private void InitAds()
    {
        _tooSmallRevenuesRR = Kit?.dataManager?.LoadSmallRevenues() ?? new Dictionary<string, double>(StringComparer.Ordinal);
        InitializeRewardedAds();
    }

    private void InitializeRewardedAds()
    {
        if (GetRewardedKey().Length == 0) return;
        _isEnableRewarded = true;
        var sdk = Mediation;
        if (!_subscribed)
        {
            _subscribed = true;
            sdk.RewardedLoaded += OnRewardedAdLoadedEvent;
            sdk.RewardedReceivedReward += OnRewardedAdReceivedRewardEvent;
            sdk.RewardedHidden += OnRewardedAdHiddenEvent;
            sdk.RewardedLoadFailed += OnRewardedAdFailedEvent;
            sdk.RewardedDisplayFailed += OnRewardedAdFailedToDisplayEvent;
            sdk.RewardedDisplayed += OnRewardedAdDisplayedEvent;
            sdk.RewardedClicked += OnRewardedAdClickedEvent;
            sdk.RewardedRevenuePaid += OnRewardedAdRevenuePaidEvent;
            sdk.RewardedRevenuePaid += OnAdRevenuePaidEventFirebase;
        }
        Config.Log(World.Log, KitLog.Ads, "[Ads] rewarded videos are set up");
        LoadRewardedAd();
    }

    /// <summary>Asks the SDK for the next rewarded video (also the method the load retry calls by name).</summary>
    public void LoadRewardedAd() => Mediation.LoadRewardedAd(GetRewardedKey());

    private string GetRewardedKey() => Config.AndroidRewarded;

    // ---- showing a rewarded video ----

    /// <summary>
    /// Shows a rewarded video if one is ready; <paramref name="action"/> later gets true if the reward was earned,
    /// false otherwise (at once, before this returns, when no video is ready). Returns whether a video was started.
    /// </summary>
    public bool ShowRewarded(Action<bool> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        aRewarded = action;
        if (IsRewardBasedVideo())
        {
            _finishRewarded = false;
            Mediation.ShowRewardedAd(GetRewardedKey());
            return true;
        }
        action(false);
        return false;
    }

    /// <summary>True when rewarded videos are set up and one is ready to show.</summary>
    public bool IsRewardBasedVideo() => _isEnableRewarded && Mediation.IsRewardedAdReady(GetRewardedKey());

    public bool IsInterstitialOrRewardedVisible() => rewardedVisible || interstitialVisible;

    /// <summary>Always empty on this platform; read by the kit's analytics.</summary>
    public string GetAppTrackingStatus() => "";

    /// <summary>Remembers the time scale and stops game time.</summary>
    [KeptFor("documented interface that no part of the game calls")]
    public void TimeScaleOff()
    {
        _onDisplayTimeScale = World.Time.TimeScale;
        World.Time.TimeScale = 0f;
    }

    /// <summary>Gives game time back the scale it had at <see cref="TimeScaleOff"/>.</summary>
    [KeptFor("documented interface that no part of the game calls")]
    public void TimeScaleOn() => World.Time.TimeScale = _onDisplayTimeScale;

    private void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo) { }

    private void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
        rewardedVisible = true;
        _onDisplayTimeScale = World.Time.TimeScale;
        World.Time.TimeScale = 0f;
        Kit?.analyticsManager?.AddEventCounter("rewarded_show");
        Kit?.dataManager?.AddRewardedWatched();
    }

    private void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo) => Kit?.analyticsManager?.AddEventCounter("rewarded_click");

    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo) => _finishRewarded = true;

    private void OnRewardedAdHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        rewardedVisible = false;
        World.Time.TimeScale = _onDisplayTimeScale;
        LoadRewardedAd();
        if (!_finishRewarded && rewardLostNotice != null)
        {
            rewardLostNotice.SetActive(false);
            rewardLostNotice.SetActive(true);
        }
        aRewarded?.Invoke(_finishRewarded);
    }

    private void OnRewardedAdFailedEvent(string adUnitId, AdError error)
    {
        Config.Log(World.Log, KitLog.Ads, $"[Ads] no rewarded video ({error.Message}); trying again in {LoadRetrySeconds} s");
        CallLater(nameof(LoadRewardedAd), LoadRetrySeconds);
    }

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdError error, AdInfo adInfo)
    {
        Config.Log(World.Log, KitLog.Ads, $"[Ads] the rewarded video could not be shown ({error.Message})");
        LoadRewardedAd();
    }

    // ---- revenue ----

    /// <summary>The kit's revenue record of an ad (the ad unit comes from <paramref name="adInfo"/>).</summary>
    public AdData OnAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) => new()
    {
        revenue = (float)adInfo.Revenue,
        country_code = Mediation.GetConfiguration().CountryCode,
        network_name = adInfo.NetworkName,
        ad_unit_id = adInfo.AdUnitIdentifier,
        network_placement = adInfo.NetworkPlacement,
        placement = adInfo.Placement,
        creative_id = adInfo.CreativeIdentifier,
    };

    private void OnRewardedAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        var data = OnAdRevenuePaidEvent(adUnitId, adInfo);
        Kit?.analyticsManager?.GetSession().ads_rewarded.Add(data);
        var revenue = GameServices.Of(World).Revenue;
        float amount = (float)adInfo.Revenue;
        revenue.TrackPurchase(DeviceInfo.PlatformName, "USD", amount, "Rewarded", adInfo.NetworkName);
        revenue.TrackAdRevenue("reward", adInfo.NetworkName, "Rewarded", (double)amount);
    }

    /// <summary>
    /// Reports an ad's revenue to the analytics log as "ad_impression" — once it reaches a hundredth of a cent. Smaller
    /// revenues are summed per format, network and country (and kept on disk) until their sum does.
    /// </summary>
    public void OnAdRevenuePaidEventFirebase(string adUnitId, AdInfo adInfo)
    {
        string key = adInfo.AdFormat + adInfo.NetworkName + Mediation.GetConfiguration().CountryCode;
        double amount = adInfo.Revenue;
        if (_tooSmallRevenuesRR.TryGetValue(key, out double stored))
        {
            amount += stored;
            if (amount >= ReportThreshold) _tooSmallRevenuesRR.Remove(key);
            else
            {
                _tooSmallRevenuesRR[key] = amount;
                StoreSmallRevenues();
                return;
            }
        }
        else if (amount < ReportThreshold)
        {
            _tooSmallRevenuesRR[key] = amount;
            StoreSmallRevenues();
            return;
        }
        GameServices.Of(World).Analytics.Record("ad_impression",
            ("ad_platform", MediationPlatformName),
            ("ad_source", adInfo.NetworkName),
            ("ad_unit_name", adInfo.AdUnitIdentifier),
            ("ad_format", adInfo.AdFormat),
            ("value", amount),
            ("currency", "USD"));
        StoreSmallRevenues();
    }

    private void StoreSmallRevenues() => Kit?.dataManager?.StoreSmallRevenues(_tooSmallRevenuesRR);

    // ---- privacy ----

    /// <summary>The data-privacy button: the consent screen in a consent region, the privacy-policy page anywhere else.</summary>
    public void DisplayGDPR()
    {
        var sdk = Mediation;
        if (sdk.GetConfiguration().ConsentGeography == ConsentGeography.Gdpr) sdk.ShowConsentScreenForExistingUser(_ => { });
        else GameServices.Of(World).Browser.Open(DATA_PRIVACY_URL);
    }

    // ---- every frame ----

    protected override void OnFrame() => LoaderRotate();

    private void LoaderRotate()
    {
        if (iLoader == null) return;
        var t = iLoader.Transform;
        t.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, LoaderDegreesPerSecond * World.Time.FrameTime * (MathF.PI / 180f));
    }
}
