using Dapplewick.Engine.Core;

namespace Dapplewick.Game.Services;

/// <summary>What a review request hands to the launch.</summary>
public sealed record ReviewInfo(string Token);

/// <summary>
/// The in-app review stand-in: a request and a launch that both complete later and can fail. Tests script the
/// outcome; the game's overlay shows a small rating panel when a launch goes through.
/// </summary>
public sealed class ReviewService
{
    private readonly List<(float Due, Action Complete)> _pending = new();

    /// <summary>Seconds of unscaled time each step takes.</summary>
    public float Delay { get; set; } = 0.2f;
    public bool FailRequests { get; set; }
    public bool FailLaunches { get; set; }
    public int Requests { get; private set; }
    public int Launches { get; private set; }
    /// <summary>Raised when a launch goes through, for the overlay to show its rating panel.</summary>
    public event Action? Shown;

    public static ReviewService Of(World world) => world.Service<ReviewService>();

    public AsyncOperation<ReviewInfo> RequestReviewFlow()
    {
        Requests++;
        var op = new AsyncOperation<ReviewInfo>();
        Later(() => { if (FailRequests) op.Fail("the review service is not available"); else op.Succeed(new ReviewInfo($"review-{Requests}")); });
        return op;
    }

    public AsyncOperation<ReviewInfo> LaunchReviewFlow(ReviewInfo info)
    {
        Launches++;
        var op = new AsyncOperation<ReviewInfo>();
        Later(() =>
        {
            if (FailLaunches) { op.Fail("the review could not be shown"); return; }
            Shown?.Invoke();
            op.Succeed(info);
        });
        return op;
    }

    private void Later(Action complete)
    {
        var w = World.Current;
        _pending.Add(((w?.Time.UnscaledTime ?? 0f) + Delay, complete));
    }

    /// <summary>Completes what is due; the game's services driver calls it once a frame.</summary>
    public void Step(World world)
    {
        float now = world.Time.UnscaledTime;
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Due > now) continue;
            var c = _pending[i].Complete;
            _pending.RemoveAt(i--);
            c();
        }
    }
}
