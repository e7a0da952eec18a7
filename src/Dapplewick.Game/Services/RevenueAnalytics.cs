namespace Dapplewick.Game.Services;

/// <summary>
/// The stand-in for the second analytics SDK, the one that receives ad revenue: a purchase-style event and an ad
/// revenue event per rewarded video, both written to the analytics log (marked "sdk": "revenue").
/// </summary>
public sealed class RevenueAnalytics
{
    private readonly Analytics _log;

    public RevenueAnalytics(Analytics log) => _log = log;

    public bool IsStarted { get; private set; }

    /// <summary>Starts the SDK; it takes its settings from nowhere else. A second call does nothing.</summary>
    public void Initialize()
    {
        if (IsStarted) return;
        IsStarted = true;
        _log.Record("revenue_sdk_started", ("sdk", "revenue"));
    }

    public void TrackPurchase(string store, string currency, float amount, string item, string category) =>
        _log.Record("revenue_purchase", ("sdk", "revenue"), ("store", store), ("currency", currency), ("amount", amount), ("item", item), ("category", category));

    public void TrackAdRevenue(string adType, string provider, string adUnitName, double revenue) =>
        _log.Record("revenue_ad", ("sdk", "revenue"), ("type", adType), ("provider", provider), ("ad_unit", adUnitName), ("revenue", revenue));
}
