using Dapplewick.Game.Services;

namespace Dapplewick.Game.Kit;

/// <summary>
/// The kit's analytics: named event counters, the current session record (with the revenue of every rewarded
/// video), the frame rate with and without an ad on screen, and the game's level hooks. Everything ends up as JSON
/// lines in the analytics log; the session is summed up there when the kit closes.
/// </summary>
public sealed class AnalyticsManager : BaseManager
{
    private readonly Dictionary<string, int> _counters = new(StringComparer.Ordinal);
    private SessionRecord _session = new();
    private bool _closed;
    private double _playSeconds, _adSeconds;
    private long _playFrames, _adFrames;

    protected override void Register(TamskManager kit) => kit.analyticsManager = this;

    protected override void OnManagerCreated() =>
        Record("kit_session_start", ("session_id", _session.session_id), ("kit_version", TamskConfig.VERSION), ("app_version", DeviceInfo.ApplicationVersion));

    /// <summary>The record of the session now running.</summary>
    public SessionRecord GetSession() => _session;

    /// <summary>Adds <paramref name="amount"/> to the counter <paramref name="name"/> (e.g. "rewarded_show", "rewarded_click").</summary>
    public void AddEventCounter(string name, int amount = 1)
    {
        _counters.TryGetValue(name, out int n);
        n = Common.Counting.Add(n, amount);
        _counters[name] = n;
        Kit?.config.Log(World.Log, KitLog.Analytics, $"[Analytics] {name} = {n}");
    }

    public int GetEventCounter(string name) => _counters.TryGetValue(name, out int n) ? n : 0;

    /// <summary>Average frames a second so far, while an ad was on screen or not.</summary>
    public double FramesPerSecond(bool whileAdShown) =>
        whileAdShown ? (_adSeconds > 0 ? _adFrames / _adSeconds : 0) : (_playSeconds > 0 ? _playFrames / _playSeconds : 0);

    public void GameStarted(int level)
    {
        _session.games_started++;
        Record("game_started", ("level", level), ("session_id", _session.session_id));
    }

    public void GameFinished(bool levelComplete, int score)
    {
        _session.games_finished++;
        Record("game_finished", ("level_complete", levelComplete), ("score", score), ("session_id", _session.session_id));
    }

    protected override void OnFrame()
    {
        float dt = World.Time.UnscaledFrameTime;
        if (dt <= 0f) return;
        if (Kit?.adsManager is { } ads && ads.IsInterstitialOrRewardedVisible()) { _adSeconds += dt; _adFrames++; }
        else { _playSeconds += dt; _playFrames++; }
    }

    protected override void OnGameClosing() => CloseSession();

    protected override void OnManagerDestroyed() => CloseSession();

    /// <summary>Writes the session's summary to the analytics log, once.</summary>
    public void CloseSession()
    {
        if (_closed) return;
        _closed = true;
        var ads = Kit?.adsManager;
        double revenue = 0;
        foreach (var ad in _session.ads_rewarded) revenue += ad.revenue;
        Record("kit_session_end",
            ("session_id", _session.session_id),
            ("seconds", (DateTime.UtcNow - _session.start_time).TotalSeconds),
            ("games_started", _session.games_started),
            ("games_finished", _session.games_finished),
            ("rewarded_show", GetEventCounter("rewarded_show")),
            ("rewarded_click", GetEventCounter("rewarded_click")),
            ("ads_rewarded", _session.ads_rewarded.Count),
            ("ads_revenue", revenue),
            ("fps", FramesPerSecond(false)),
            ("fps_with_ad", FramesPerSecond(true)),
            ("consent_flow_shown", ads?.isConsentFlowShown ?? false),
            ("consent_flow_status", ads?.consentFlowStatus ?? 0),
            ("tracking_status", ads?.GetAppTrackingStatus() ?? ""));
    }

    private void Record(string name, params (string Key, object? Value)[] parameters) =>
        GameServices.Of(World).Analytics.Record(name, parameters);
}
