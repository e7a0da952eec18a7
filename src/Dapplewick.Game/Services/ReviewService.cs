using Dapplewick.Engine.Core;

namespace Dapplewick.Game.Services;

/// <summary>What a review request hands to the launch.</summary>
public sealed record ReviewInfo(string Token);

/// <summary>
/// The in-app review stand-in: a request and a launch that both complete later and can fail. A launch that goes
/// through shows a small rating card (<see cref="ReviewPanel"/>); it completes when the player has rated or closed
/// it. A launch while the card is open waits for that same card. While the card is up the game holds still (game
/// time stands, as during a video), so nothing moves on behind it.
/// </summary>
public sealed class ReviewService
{
    private readonly List<(float Due, Action Complete)> _pending = new();
    private readonly List<AsyncOperation<ReviewInfo>> _waitingForPanel = new();
    private World? _world;
    private float _heldTimeScale = 1f;

    /// <summary>Seconds of unscaled time each step takes.</summary>
    public float Delay { get; set; } = 0.2f;
    public bool FailRequests { get; set; }
    public bool FailLaunches { get; set; }
    public int Requests { get; private set; }
    public int Launches { get; private set; }
    /// <summary>The stars of the last rating given, 0 when the card was closed without one.</summary>
    public int LastStars { get; private set; }
    /// <summary>The rating card on screen, if any.</summary>
    public ReviewPanel? Panel { get; private set; }
    /// <summary>Raised when a launch goes through and the rating card appears.</summary>
    public event Action? Shown;

    public static ReviewService Of(World world)
    {
        var service = world.Service<ReviewService>();
        service._world = world;
        return service;
    }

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
            _waitingForPanel.Add(op);
            if (Panel is { IsDestroyed: false } || _world == null) return;
            Panel = ReviewPanel.Build(_world, Finish);
            _heldTimeScale = _world.Time.TimeScale;
            _world.Time.TimeScale = 0f;
            Shown?.Invoke();
        });
        return op;
    }

    /// <summary>The card was rated (1 to 5 stars) or closed (0): every launch waiting for it completes.</summary>
    private void Finish(int stars)
    {
        LastStars = stars;
        if (_world != null)
        {
            GameServices.Of(_world).Analytics.Record(stars > 0 ? "review_rated" : "review_dismissed", ("stars", stars));
            if (Panel is { IsDestroyed: false }) _world.Destroy(Panel.Object);
            if (Panel != null) _world.Time.TimeScale = _heldTimeScale;
        }
        Panel = null;
        var waiting = _waitingForPanel.ToArray();
        _waitingForPanel.Clear();
        foreach (var op in waiting) op.Succeed(new ReviewInfo("done"));
    }

    private void Later(Action complete)
    {
        var w = _world ?? World.Current;
        _pending.Add(((w?.Time.UnscaledTime ?? 0f) + Delay, complete));
    }

    /// <summary>Completes what is due; the game's services call it once a frame.</summary>
    public void Step(World world)
    {
        _world = world;
        if (_pending.Count == 0) return;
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
