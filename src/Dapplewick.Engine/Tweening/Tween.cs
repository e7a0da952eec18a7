using Dapplewick.Engine.Core;

namespace Dapplewick.Engine.Tweening;

/// <summary>What a looping tween does at the end of each loop.</summary>
public enum LoopKind
{
    /// <summary>Jump back to the start and play again.</summary>
    Restart,
    /// <summary>Play backwards, then forwards again: back and forth.</summary>
    Yoyo,
    /// <summary>Carry on from the end, adding the same change again (a spin that keeps turning, a climb that keeps climbing).</summary>
    Incremental,
}

/// <summary>
/// One running animation of a value from its current value (read when the tween starts, after its delay) to an end
/// value over a duration of game time. Configure it fluently right after creating it:
/// <c>transform.MoveTo(p, 1f).Delay(0.5f).Ease(Ease.OutBack).Loops(2, LoopKind.Yoyo).OnComplete(...)</c>.
/// A routine can wait for it: <c>yield return tween;</c> resumes once it has ended in any way.
/// </summary>
public abstract class Tween : IWaitable
{
    private float _delay;
    private float _elapsed;
    private Ease _ease = Tweening.Ease.Default;
    private Func<float, float>? _curve;
    private int _loops = 1;
    private LoopKind _loopKind;
    private Action? _onComplete;
    private long _bornFrame;

    protected Tween(object target, float duration)
    {
        Target = target;
        Duration = MathF.Max(0f, duration);
    }

    /// <summary>What the tween changes: a transform, a material, or whatever was given for a value tween.</summary>
    public object Target { get; }
    public float Duration { get; }
    /// <summary>Scene object whose destruction silently stops the tween.</summary>
    public SceneObject? Link { get; private set; }
    /// <summary>Still waiting or playing (neither finished, completed nor killed).</summary>
    public bool IsActive { get; private set; } = true;
    /// <summary>Past its delay: its start value has been read.</summary>
    public bool HasStarted { get; private set; }
    bool IWaitable.IsDone => !IsActive;
    /// <summary>Reached its end, by playing through or by being completed at once.</summary>
    public bool IsComplete { get; private set; }
    /// <summary>Loops played to their end so far.</summary>
    public int CompletedLoops { get; private set; }

    internal Tweens? Owner { get; set; }

    // ---- fluent settings ----

    /// <summary>Waits this many seconds of game time before starting (and before reading the start value).</summary>
    public Tween Delay(float seconds) { _delay = MathF.Max(0f, seconds); return this; }

    public Tween Ease(Ease ease) { _ease = ease; _curve = null; return this; }

    /// <summary>A custom curve: progress 0..1 in, eased value out (0 at the start, 1 at the end).</summary>
    public Tween Ease(Func<float, float> curve) { _curve = curve; return this; }

    /// <summary>Plays <paramref name="count"/> loops in all (1: once; −1: without end).</summary>
    public Tween Loops(int count, LoopKind kind = LoopKind.Restart)
    {
        if (count == 0 || count < -1)
            throw new ArgumentOutOfRangeException(nameof(count), count, "A tween plays at least one loop; use −1 for loops without end.");
        _loops = count;
        _loopKind = kind;
        return this;
    }

    /// <summary>Runs once when the tween has played all its loops (not when it is completed at once or killed).</summary>
    public Tween OnComplete(Action step) { _onComplete = step; return this; }

    /// <summary>Stops the tween silently when <paramref name="owner"/> is destroyed.</summary>
    public Tween LinkTo(SceneObject owner) { Link = owner; return this; }

    // ---- control ----

    /// <summary>Stops the tween where it is; its completion step does not run.</summary>
    public void Kill() => IsActive = false;

    /// <summary>
    /// Jumps to the end value (after all loops; a tween without end stops at the end of its current loop) and stops.
    /// The completion step does not run.
    /// </summary>
    public void Complete()
    {
        if (!IsActive) return;
        if (!HasStarted) Begin();
        if (_loops < 0)
        {
            int loop = Duration > 0f ? (int)(MathF.Max(0f, _elapsed - _delay) / Duration) : 0;
            ApplyAt(loop, 1f);
        }
        else ApplyEnd();
        IsComplete = true;
        IsActive = false;
    }

    internal void Born(long frame) => _bornFrame = frame;

    /// <summary>Moves the tween on by <paramref name="dt"/>; false once it has ended.</summary>
    internal bool Advance(float dt, long frame)
    {
        if (!IsActive) return false;
        if ((Link != null && Link.IsDestroyed) || TargetGone) { IsActive = false; return false; }
        if (frame != _bornFrame) _elapsed += dt; // a tween made this frame starts counting next frame
        if (_elapsed < _delay) return true;
        if (!HasStarted) Begin();

        float active = _elapsed - _delay;
        if (_loops > 0 && (Duration <= 0f || active >= Duration * _loops))
        {
            ApplyEnd();
            CompletedLoops = _loops;
            IsComplete = true;
            IsActive = false;
            RunCompletion();
            return false;
        }
        if (Duration <= 0f) { ApplyAt(0, 1f); return true; } // zero-length tween without end
        int loopIndex = (int)(active / Duration);
        if (_loops > 0 && loopIndex >= _loops) loopIndex = _loops - 1;
        CompletedLoops = loopIndex;
        ApplyAt(loopIndex, (active - loopIndex * Duration) / Duration);
        return true;
    }

    private void Begin()
    {
        HasStarted = true;
        Capture();
    }

    private void ApplyAt(int loop, float t)
    {
        bool backwards = _loopKind == LoopKind.Yoyo && (loop & 1) == 1;
        float e = Eased(backwards ? 1f - t : t);
        Apply(e, _loopKind == LoopKind.Incremental ? loop : 0);
    }

    private void ApplyEnd()
    {
        switch (_loopKind)
        {
            case LoopKind.Yoyo: Apply((_loops & 1) == 1 ? 1f : 0f, 0); break;
            case LoopKind.Incremental: Apply(1f, _loops - 1); break;
            default: Apply(1f, 0); break;
        }
    }

    private float Eased(float t)
    {
        if (_curve == null) return Easing.Evaluate(_ease, t);
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        return _curve(t);
    }

    private void RunCompletion()
    {
        if (_onComplete == null) return;
        try { _onComplete(); }
        catch (Exception e)
        {
            if (Owner?.World is { } w) w.ReportException(e, $"tween completion on {Target}");
            else throw;
        }
    }

    /// <summary>True when the thing tweened no longer exists (a destroyed object's transform).</summary>
    protected virtual bool TargetGone => false;

    /// <summary>Reads the start value; called once, when the delay is over.</summary>
    protected abstract void Capture();

    /// <summary>
    /// Writes the value at eased progress <paramref name="e"/> (0 start, 1 end, beyond for overshooting curves),
    /// plus <paramref name="extraTurns"/> whole changes for incremental loops.
    /// </summary>
    protected abstract void Apply(float e, int extraTurns);
}
