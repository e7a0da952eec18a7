using Dapplewick.Game.Services;

namespace Dapplewick.Game.Kit;

/// <summary>
/// The kit's attribution: once started (by the ad front end, when the ad SDK is ready) it reports a session start
/// and any attribution events to the analytics log.
/// </summary>
public sealed class MmpManager : BaseManager
{
    public bool IsInitialized { get; private set; }

    protected override void Register(TamskManager kit) => kit.mmpManager = this;

    /// <summary>Starts attribution; a second call does nothing.</summary>
    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        Kit?.config.Log(World.Log, KitLog.Kit, "[Kit] attribution started");
        TrackEvent("attribution_session");
    }

    /// <summary>An attribution event; ignored until <see cref="Initialize"/>.</summary>
    public void TrackEvent(string name)
    {
        if (!IsInitialized) return;
        GameServices.Of(World).Analytics.Record("mmp_event", ("name", name), ("platform", DeviceInfo.PlatformName));
    }
}
