using Dapplewick.Engine.Core;

namespace Dapplewick.Game.Services;

/// <summary>What the analytics SDK's check of its platform dependencies found.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdateRequired,
    UnavailableUpdating,
    UnavailableOther,
}

/// <summary>
/// The analytics SDK's start-up on the desktop: the asynchronous check (and fix) of its platform dependencies —
/// there is nothing to fix on a desktop, so it completes on a worker thread with "available" — and the switch that
/// turns analytics collection on. The switch may be thrown from any thread. Tests may replace the check.
/// </summary>
public sealed class AnalyticsPlatform
{
    private int _collectionEnabled;
    private int _switchedOn;

    /// <summary>The dependency check itself; the default completes on the thread pool with <see cref="DependencyStatus.Available"/>.</summary>
    public Func<Task<DependencyStatus>> DependencyCheck { get; set; } = () => Task.Run(() => DependencyStatus.Available);

    /// <summary>True once analytics collection is switched on.</summary>
    public bool IsCollectionEnabled => Volatile.Read(ref _collectionEnabled) == 1;

    /// <summary>How often collection was switched on.</summary>
    public int TimesSwitchedOn => Volatile.Read(ref _switchedOn);

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => DependencyCheck();

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        Volatile.Write(ref _collectionEnabled, enabled ? 1 : 0);
        if (enabled) Interlocked.Increment(ref _switchedOn);
    }

    /// <summary>The world's analytics platform (made on first use).</summary>
    public static AnalyticsPlatform Of(World world)
    {
        if (world.TryService<AnalyticsPlatform>() is { } platform) return platform;
        platform = new AnalyticsPlatform();
        world.SetService(platform);
        return platform;
    }
}
