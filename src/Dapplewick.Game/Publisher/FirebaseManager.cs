using Dapplewick.Game.Kit;
using Dapplewick.Game.Services;

namespace Dapplewick.Game.Publisher;

/// <summary>
/// Starts the analytics SDK: on its first frame it asks the SDK to check and fix its platform dependencies, and
/// when that task completes — whatever it found, even if it failed — switches analytics collection on. The
/// completion runs wherever the task completes (not necessarily on the main thread) and touches nothing of the
/// game. Reached as <c>TamskManager.Instance.firebaseManager</c>.
/// </summary>
public sealed class FirebaseManager : BaseManager
{
    protected override void Register(TamskManager kit) => kit.firebaseManager = this;

    protected override void OnFirstFrame()
    {
        var platform = AnalyticsPlatform.Of(World);
        Task check;
        try { check = platform.CheckAndFixDependenciesAsync(); }
        catch (Exception e) { check = Task.FromException(e); }
        check.ContinueWith(static (task, state) =>
        {
            _ = task.Exception; // a failed check is not reported
            ((AnalyticsPlatform)state!).SetAnalyticsCollectionEnabled(true);
        }, platform, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
