using System.Text;
using Dapplewick.Engine.Core;

namespace Dapplewick.Game.Services;

/// <summary>
/// The desktop's stand-in for the phone's ad mediation SDK. It initialises after a short delay, loads a rewarded
/// video in about a second and plays it as a full-window overlay (<see cref="RewardedVideoScreen"/>): a countdown
/// on unscaled time, the reward when it runs out, and the video hides itself a moment later or when the player closes
/// it (closing early earns nothing). Its events come in the order of the phone's SDK: displayed and revenue paid
/// when the video starts, clicked for each tap on the picture, reward received at the end of the countdown, hidden
/// last. Load and display failures can be switched on; a consent screen and a diagnostic screen are offered too.
/// All events are raised from <see cref="DeliverEvents"/>, on the main thread.
/// </summary>
public sealed class DesktopAdMediation : IAdMediation
{
    public const string AdFormat = "REWARDED";
    private static readonly string[] Networks = { "Pinwheel Ads", "Lantern Media", "Bramble Network" };

    private enum UnitStatus { Idle, Loading, Ready, Showing }

    private sealed class Unit
    {
        public UnitStatus Status;
        public AdInfo? Ad;
    }

    private readonly struct Pending(float due, long order, Action raise)
    {
        public readonly float Due = due;
        public readonly long Order = order;
        public readonly Action Raise = raise;
    }

    private readonly World _world;
    private readonly Dictionary<string, Unit> _units = new(StringComparer.Ordinal);
    private readonly List<Pending> _pending = new();
    private readonly List<Pending> _due = new();
    private long _order;
    private bool _initializing;
    private bool _sdkKeyValid;
    private bool _userIdSet;
    private bool _verbose;
    private bool? _ageRestricted;
    private string? _playingUnit;
    private AdInfo? _playingAd;
    private AdSdkConfiguration _configuration = new("", ConsentGeography.Unknown);

    public DesktopAdMediation(World world, PublisherSettings settings)
    {
        _world = world;
        Region = settings.Region;
        CountryCode = settings.CountryCode;
        FailLoads = settings.FailAt == AdFailStep.Load;
        FailDisplays = settings.FailAt == AdFailStep.Display;
    }

    public event Action<AdSdkConfiguration>? SdkInitialized;
    public event Action<string, AdInfo>? RewardedLoaded;
    public event Action<string, AdError>? RewardedLoadFailed;
    public event Action<string, AdInfo>? RewardedDisplayed;
    public event Action<string, AdError, AdInfo>? RewardedDisplayFailed;
    public event Action<string, AdInfo>? RewardedClicked;
    public event Action<string, AdReward, AdInfo>? RewardedReceivedReward;
    public event Action<string, AdInfo>? RewardedHidden;
    public event Action<string, AdInfo>? RewardedRevenuePaid;

    // ---- how the stand-in behaves (tests and the command line set these) ----

    /// <summary>Seconds of unscaled time from <see cref="Initialize"/> to the initialised event.</summary>
    public float InitSeconds { get; set; } = 0.5f;
    /// <summary>Seconds of unscaled time a rewarded video takes to load.</summary>
    public float LoadSeconds { get; set; } = 1f;
    /// <summary>Length of the video's countdown to the reward, in seconds of unscaled time.</summary>
    public float VideoSeconds { get; set; } = 5f;
    /// <summary>How long the "reward earned" end of the video stays before the video hides itself.</summary>
    public float EndCardSeconds { get; set; } = 1.2f;
    /// <summary>Every load fails.</summary>
    public bool FailLoads { get; set; }
    /// <summary>Every show fails (the loaded video is used up).</summary>
    public bool FailDisplays { get; set; }
    /// <summary>The consent region reported once initialised.</summary>
    public ConsentGeography Region { get; set; }
    /// <summary>The player's country, as reported in the configuration (two letters).</summary>
    public string CountryCode { get; set; }
    /// <summary>Makes each video's revenue; a small random amount from a random network when not set.</summary>
    public Func<string, AdInfo>? MakeAd { get; set; }

    // ---- what happened (tests and the diagnostic screen read these) ----

    public bool IsInitialized { get; private set; }
    public int LoadRequests { get; private set; }
    public int LoadFailures { get; private set; }
    public int DisplayFailures { get; private set; }
    public int VideosShown { get; private set; }
    public int RewardsGranted { get; private set; }
    public int Clicks { get; private set; }
    public int ClosedEarly { get; private set; }
    public AdInfo? LastPaidAd { get; private set; }
    public bool? ConsentGiven { get; private set; }

    /// <summary>The video on screen, if any.</summary>
    public RewardedVideoScreen? VideoScreen { get; private set; }
    public ConsentScreen? ConsentScreen { get; private set; }
    public DiagnosticScreen? DiagnosticScreen { get; private set; }

    /// <summary>Seconds the video on screen has played (unscaled).</summary>
    public float VideoElapsed { get; private set; }
    /// <summary>The video on screen has granted its reward.</summary>
    public bool VideoRewarded { get; private set; }

    // ---- start-up ----

    public void SetSdkKey(string sdkKey)
    {
        // Only whether the key is usable is kept: the key itself is never stored, logged or shown.
        _sdkKeyValid = PublisherSettings.IsValidSdkKey(sdkKey);
        if (!_sdkKeyValid) _world.Log.Warning("[Mediation] the SDK key is not a valid key; rewarded videos will not load.");
    }

    public void SetUserId(string userId) => _userIdSet = !string.IsNullOrEmpty(userId);

    public void SetVerboseLogging(bool enabled) => _verbose = enabled;

    public void Initialize()
    {
        if (IsInitialized || _initializing) return;
        _initializing = true;
        Verbose("initialising");
        Later(InitSeconds, () =>
        {
            _initializing = false;
            IsInitialized = true;
            _configuration = new AdSdkConfiguration(CountryCode, Region);
            Verbose($"initialised (consent region {Region}, country {CountryCode})");
            Raise(() => SdkInitialized?.Invoke(_configuration));
        });
    }

    public void SetIsAgeRestrictedUser(bool isAgeRestricted) => _ageRestricted = isAgeRestricted;

    public AdSdkConfiguration GetConfiguration() =>
        IsInitialized ? _configuration with { CountryCode = CountryCode, ConsentGeography = Region } : _configuration;

    // ---- rewarded videos ----

    public void LoadRewardedAd(string adUnitId)
    {
        var unit = UnitOf(adUnitId);
        if (unit.Status != UnitStatus.Idle)
        {
            Verbose("a rewarded video is already loading or loaded");
            return;
        }
        LoadRequests++;
        unit.Status = UnitStatus.Loading;
        Verbose("loading a rewarded video");
        Later(LoadSeconds, () =>
        {
            if (unit.Status != UnitStatus.Loading) return;
            AdError? error = !IsInitialized ? new AdError(-1, "the SDK is not initialised")
                : !_sdkKeyValid ? new AdError(401, "the SDK key is not valid")
                : FailLoads ? new AdError(204, "no fill: no network had a video")
                : null;
            if (error != null)
            {
                unit.Status = UnitStatus.Idle;
                LoadFailures++;
                Verbose($"rewarded video failed to load: {error.Message}");
                Raise(() => RewardedLoadFailed?.Invoke(adUnitId, error));
                return;
            }
            unit.Status = UnitStatus.Ready;
            unit.Ad = (MakeAd ?? RandomAd)(adUnitId);
            Verbose($"rewarded video loaded from {unit.Ad.NetworkName}");
            var ad = unit.Ad;
            Raise(() => RewardedLoaded?.Invoke(adUnitId, ad));
        });
    }

    public bool IsRewardedAdReady(string adUnitId) => _units.TryGetValue(adUnitId, out var u) && u.Status == UnitStatus.Ready;

    public void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null)
    {
        var unit = UnitOf(adUnitId);
        var ad = unit.Ad ?? EmptyAd(adUnitId);
        AdError? error = _playingUnit != null ? new AdError(-23, "another ad is on screen")
            : unit.Status != UnitStatus.Ready ? new AdError(-24, "no video is ready")
            : FailDisplays ? new AdError(-4205, "the video could not be played")
            : null;
        if (error != null)
        {
            if (unit.Status == UnitStatus.Ready) { unit.Status = UnitStatus.Idle; unit.Ad = null; }
            DisplayFailures++;
            Verbose($"rewarded video failed to show: {error.Message}");
            Later(0f, () => Raise(() => RewardedDisplayFailed?.Invoke(adUnitId, error, ad)));
            return;
        }
        ad = ad with { Placement = placement ?? "" };
        unit.Status = UnitStatus.Showing;
        _playingUnit = adUnitId;
        _playingAd = ad;
        VideoElapsed = 0f;
        VideoRewarded = false;
        VideosShown++;
        VideoScreen = RewardedVideoScreen.Build(_world, this, _world.Random);
        Verbose("showing a rewarded video");
        Later(0f, () =>
        {
            Raise(() => RewardedDisplayed?.Invoke(adUnitId, ad));
            LastPaidAd = ad;
            Raise(() => RewardedRevenuePaid?.Invoke(adUnitId, ad));
        });
    }

    /// <summary>The player closes the video (the close button). Before the end of the countdown this earns nothing.</summary>
    public void CloseVideo()
    {
        if (_playingUnit == null) return;
        if (!VideoRewarded) ClosedEarly++;
        Verbose(VideoRewarded ? "rewarded video closed after its reward" : "rewarded video closed early");
        Hide();
    }

    /// <summary>The player taps the picture: a click on the ad.</summary>
    public void ClickVideo()
    {
        if (_playingUnit is not { } unit || _playingAd is not { } ad) return;
        Clicks++;
        VideoScreen?.OnClicked();
        Later(0f, () => Raise(() => RewardedClicked?.Invoke(unit, ad)));
    }

    private void Hide()
    {
        var unitId = _playingUnit!;
        var ad = _playingAd!;
        _playingUnit = null;
        _playingAd = null;
        var unit = UnitOf(unitId);
        unit.Status = UnitStatus.Idle;
        unit.Ad = null;
        if (VideoScreen != null && !VideoScreen.IsDestroyed) _world.Destroy(VideoScreen.Object);
        VideoScreen = null;
        Later(0f, () => Raise(() => RewardedHidden?.Invoke(unitId, ad)));
    }

    // ---- consent and diagnostics ----

    public void ShowConsentScreenForExistingUser(Action<AdError?> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        AdError? error = !IsInitialized ? new AdError(-1, "the SDK is not initialised")
            : Region != ConsentGeography.Gdpr ? new AdError(-2, "consent is not asked in this region")
            : ConsentScreen is { IsDestroyed: false } ? new AdError(-3, "the consent screen is already open")
            : null;
        if (error != null)
        {
            Later(0f, () => completed(error));
            return;
        }
        ConsentScreen = ConsentScreen.Build(_world, accepted =>
        {
            if (ConsentScreen == null) return; // a second tap on the way out
            // Closing the screen keeps the earlier choice.
            if (accepted != null) ConsentGiven = accepted;
            if (ConsentScreen != null && !ConsentScreen.IsDestroyed) _world.Destroy(ConsentScreen.Object);
            ConsentScreen = null;
            Verbose(accepted switch { true => "consent given", false => "consent refused", null => "consent screen closed" });
            Later(0f, () => completed(null));
        });
    }

    public void ShowDiagnosticScreen()
    {
        if (DiagnosticScreen is { IsDestroyed: false }) return;
        DiagnosticScreen = DiagnosticScreen.Build(_world, this, () =>
        {
            if (DiagnosticScreen != null && !DiagnosticScreen.IsDestroyed) _world.Destroy(DiagnosticScreen.Object);
            DiagnosticScreen = null;
        });
    }

    /// <summary>The SDK's state, one line each, for the diagnostic screen. Tells whether the key is set, never the key.</summary>
    public IReadOnlyList<(string Name, string Value)> DiagnosticLines()
    {
        string rewarded = "none requested";
        foreach (var u in _units.Values)
            rewarded = u.Status switch { UnitStatus.Loading => "loading", UnitStatus.Ready => "ready", UnitStatus.Showing => "on screen", _ => "idle" };
        return new (string, string)[]
        {
            ("SDK", IsInitialized ? "initialised" : _initializing ? "starting" : "not started"),
            ("SDK key", _sdkKeyValid ? "set" : "missing or invalid"),
            ("User id", _userIdSet ? "set" : "not set"),
            ("Verbose log", _verbose ? "on" : "off"),
            ("Consent region", GetConfiguration().ConsentGeography switch { ConsentGeography.Gdpr => "GDPR", ConsentGeography.Elsewhere => "elsewhere", _ => "not determined" }),
            ("Country", IsInitialized ? CountryCode : "–"),
            ("Age-restricted", _ageRestricted switch { true => "yes", false => "no", null => "not declared" }),
            ("Rewarded video", rewarded),
            ("Loads / failed", $"{LoadRequests} / {LoadFailures}"),
            ("Shown / rewarded", $"{VideosShown} / {RewardsGranted}"),
            ("Closed early / clicks", $"{ClosedEarly} / {Clicks}"),
            ("Failure switched on", FailLoads ? "load" : FailDisplays ? "display" : "none"),
            ("Last revenue", LastPaidAd is { } ad ? $"${ad.Revenue:0.000000} {ad.NetworkName}" : "–"),
        };
    }

    // ---- the frame ----

    public void DeliverEvents()
    {
        if (_playingUnit != null)
        {
            VideoElapsed += _world.Time.UnscaledFrameTime;
            if (!VideoRewarded && VideoElapsed >= VideoSeconds)
            {
                VideoRewarded = true;
                RewardsGranted++;
                Verbose("rewarded video finished: reward granted");
                var (unit, ad) = (_playingUnit, _playingAd!);
                Raise(() => RewardedReceivedReward?.Invoke(unit, new AdReward("coins", 1), ad));
            }
            if (VideoRewarded && _playingUnit != null && VideoElapsed >= VideoSeconds + EndCardSeconds) Hide();
        }

        if (_pending.Count == 0) return;
        float now = _world.Time.UnscaledTime;
        _due.Clear();
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            if (_pending[i].Due > now) continue;
            _due.Add(_pending[i]);
            _pending.RemoveAt(i);
        }
        if (_due.Count == 0) return;
        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        foreach (var p in _due) p.Raise();
    }

    private void Later(float seconds, Action raise) => _pending.Add(new Pending(_world.Time.UnscaledTime + seconds, _order++, raise));

    /// <summary>Raises one event; a listener's failure is reported and does not stop the SDK.</summary>
    private void Raise(Action raise)
    {
        try { raise(); }
        catch (Exception e)
        {
            _world.Log.Error($"[Mediation] an ad event listener failed: {e.GetType().Name}: {e.Message}");
            if (_world.ThrowOnComponentException) throw new InvalidOperationException("An ad event listener failed.", e);
        }
    }

    private void Verbose(string text)
    {
        if (_verbose) _world.Log.Info("[Mediation] " + text);
    }

    private Unit UnitOf(string adUnitId)
    {
        if (!_units.TryGetValue(adUnitId, out var unit)) _units[adUnitId] = unit = new Unit();
        return unit;
    }

    private AdInfo RandomAd(string adUnitId)
    {
        var r = _world.Random;
        var sb = new StringBuilder("cr-");
        for (int i = 0; i < 8; i++) sb.Append("0123456789abcdef"[r.Next(16)]);
        // Between two hundredths of a cent and three hundredths: some videos are too small to report on their own.
        double revenue = Math.Round(0.00002 + r.NextDouble() * 0.00028, 7);
        return new AdInfo(adUnitId, AdFormat, Networks[r.Next(Networks.Length)], $"desk-{r.Next(1000, 9999)}", "", sb.ToString(), revenue);
    }

    private static AdInfo EmptyAd(string adUnitId) => new(adUnitId, AdFormat, "", "", "", "", 0);
}
