using Dapplewick.Engine.Core;

namespace Dapplewick.Engine.Animation;

/// <summary>What a transition waits for.</summary>
public enum ConditionKind { BoolIs, Trigger, ClipFinished }

/// <summary>One condition of a transition: a bool parameter with a value, a trigger, or the end of the current clip.</summary>
public readonly record struct TransitionCondition(ConditionKind Kind, string Parameter = "", bool Value = true)
{
    public static TransitionCondition IsTrue(string parameter) => new(ConditionKind.BoolIs, parameter, true);
    public static TransitionCondition IsFalse(string parameter) => new(ConditionKind.BoolIs, parameter, false);
    public static TransitionCondition Trigger(string trigger) => new(ConditionKind.Trigger, trigger);
    /// <summary>The current state's clip has played once to its end.</summary>
    public static TransitionCondition ClipFinished => new(ConditionKind.ClipFinished);
}

/// <summary>A named state: the clip it plays and how fast.</summary>
public sealed record AnimationState(string Name, AnimationClip? Clip, float Speed = 1f);

/// <summary>A move from one state (or from any, when <see cref="From"/> is null) to another once all conditions hold.</summary>
public sealed record AnimationTransition(string? From, string To, TransitionCondition[] Conditions);

/// <summary>
/// Plays small code-defined clips on its object through a few states, moved between by named bool parameters and
/// triggers: <c>SetBool("Unsticked", true)</c>, <c>SetTrigger("Show")</c>. The first state added is the default.
/// Each frame (on game time, after delayed calls and routines) the first transition whose conditions hold is taken
/// (transitions from any state first, then those of the current state, in the order added) and the new state's clip
/// starts from its beginning; otherwise the current clip moves on. A trigger stays set until a transition uses it.
/// While the controller is disabled, or its object inactive, nothing advances.
/// </summary>
public sealed class AnimationController : Component
{
    private List<AnimationState> _states = new();
    private List<AnimationTransition> _transitions = new();
    private Dictionary<string, bool> _bools = new();
    private HashSet<string> _triggers = new();
    private HashSet<string> _setTriggers = new();
    private AnimationState? _current;
    private float _time;
    private bool _settled;
    private bool _warnedUnknown;

    /// <summary>Start from the default state each time the controller is shown again (after being disabled or hidden).</summary>
    public bool RestartWhenShown { get; set; }

    /// <summary>Name of the state playing now (the default state before the first frame).</summary>
    public string CurrentState => (_current ?? DefaultState)?.Name ?? "";
    /// <summary>Seconds since the current state was entered (scaled by its speed).</summary>
    public float StateTime => _time;
    /// <summary>How far the current clip is, 0..1 (for a looping clip, within its current loop).</summary>
    public float NormalizedTime
    {
        get
        {
            var clip = _current?.Clip;
            if (clip == null || clip.Duration <= 0f) return 1f;
            float n = _time / clip.Duration;
            return clip.Loop ? n - MathF.Floor(n) : Math.Min(n, 1f);
        }
    }

    private AnimationState? DefaultState => _states.Count > 0 ? _states[0] : null;

    // ---- building ----

    /// <summary>Adds a state; the first one added is where the controller starts.</summary>
    public AnimationController AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        if (_states.Any(s => s.Name == name)) throw new ArgumentException($"The animation controller on '{Object?.Name}' already has a state '{name}'.", nameof(name));
        _states.Add(new AnimationState(name, clip, speed));
        return this;
    }

    /// <summary>A transition from <paramref name="from"/> to <paramref name="to"/> once every condition holds.</summary>
    public AnimationController AddTransition(string from, string to, params TransitionCondition[] when)
    {
        RequireState(from);
        RequireState(to);
        Declare(when);
        _transitions.Add(new AnimationTransition(from, to, when));
        return this;
    }

    /// <summary>A transition to <paramref name="to"/> from whatever state plays (itself included: it restarts).</summary>
    public AnimationController AddTransitionFromAny(string to, params TransitionCondition[] when)
    {
        RequireState(to);
        Declare(when);
        _transitions.Add(new AnimationTransition(null, to, when));
        return this;
    }

    /// <summary>Declares a bool parameter with its starting value (parameters named by transitions are declared by them).</summary>
    public AnimationController AddBool(string name, bool initial = false) { _bools[name] = initial; return this; }

    public AnimationController AddTrigger(string name) { _triggers.Add(name); return this; }

    private void RequireState(string name)
    {
        if (!_states.Any(s => s.Name == name))
            throw new ArgumentException($"The animation controller on '{Object?.Name}' has no state '{name}'; add the state before its transitions.", nameof(name));
    }

    private void Declare(TransitionCondition[] conditions)
    {
        foreach (var c in conditions)
        {
            if (c.Kind == ConditionKind.BoolIs) _bools.TryAdd(c.Parameter, false);
            else if (c.Kind == ConditionKind.Trigger) _triggers.Add(c.Parameter);
        }
    }

    // ---- parameters ----

    public void SetBool(string name, bool value)
    {
        if (!_bools.ContainsKey(name)) { WarnUnknown(name); return; }
        _bools[name] = value;
    }

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void SetTrigger(string name)
    {
        if (!_triggers.Contains(name)) { WarnUnknown(name); return; }
        _setTriggers.Add(name);
    }

    public void ResetTrigger(string name) => _setTriggers.Remove(name);

    public bool IsTriggerSet(string name) => _setTriggers.Contains(name);

    public bool HasParameter(string name) => _bools.ContainsKey(name) || _triggers.Contains(name);

    private void WarnUnknown(string name)
    {
        if (_warnedUnknown) return;
        _warnedUnknown = true;
        Object?.World?.Log.Warning($"The animation controller on '{Object.Name}' has no parameter '{name}'; the change was ignored.");
    }

    /// <summary>Jumps to a state now, its clip from the beginning.</summary>
    public void Play(string state)
    {
        RequireState(state);
        Enter(_states.First(s => s.Name == state));
    }

    /// <summary>Jumps to a state with its clip already played through: its last pose, held (a looping clip starts over).</summary>
    public void PlayAtEnd(string state)
    {
        Play(state);
        var clip = _current!.Clip;
        if (clip == null || clip.Loop) return;
        _time = clip.Duration;
        clip.Sample(Object, 1f);
        _settled = true;
    }

    // ---- running ----

    protected internal override void OnShown()
    {
        if (RestartWhenShown) { _current = null; _setTriggers.Clear(); }
        World.System<AnimationSystem>().Add(this);
    }

    protected internal override void OnHidden() => World.System<AnimationSystem>().Remove(this);
    protected internal override void OnDestroyed() => World.System<AnimationSystem>().Remove(this);

    protected internal override void OnCopied(Component original)
    {
        // Parameters and play state are each copy's own; the states and transitions are shared definitions.
        var o = (AnimationController)original;
        _states = new List<AnimationState>(o._states);
        _transitions = new List<AnimationTransition>(o._transitions);
        _bools = new Dictionary<string, bool>(o._bools);
        _triggers = new HashSet<string>(o._triggers);
        _setTriggers = new HashSet<string>(o._setTriggers);
        _current = null;
        _time = 0f;
        _settled = false;
    }

    internal void Advance(float dt)
    {
        if (_states.Count == 0) return;
        if (_current == null) { Enter(DefaultState!); return; }

        var next = FindTransition();
        if (next != null) { Enter(next); return; }

        var clip = _current.Clip;
        if (clip == null) return;
        _time += dt * _current.Speed;
        if (_settled) return; // a finished clip that does not loop holds its last pose without writing it again
        float n = clip.Duration <= 0f ? 1f : _time / clip.Duration;
        if (clip.Loop) n -= MathF.Floor(n);
        else if (n >= 1f) { n = 1f; _settled = true; }
        clip.Sample(Object, n);
    }

    private AnimationState? FindTransition()
    {
        // Any-state transitions first, then the current state's own.
        for (int pass = 0; pass < 2; pass++)
            foreach (var t in _transitions)
            {
                if (pass == 0 ? t.From != null : t.From != _current!.Name) continue;
                if (!Holds(t.Conditions)) continue;
                foreach (var c in t.Conditions)
                    if (c.Kind == ConditionKind.Trigger) _setTriggers.Remove(c.Parameter);
                return _states.First(s => s.Name == t.To);
            }
        return null;
    }

    private bool Holds(TransitionCondition[] conditions)
    {
        foreach (var c in conditions)
        {
            bool ok = c.Kind switch
            {
                ConditionKind.BoolIs => GetBool(c.Parameter) == c.Value,
                ConditionKind.Trigger => _setTriggers.Contains(c.Parameter),
                _ => _current!.Clip == null || _time >= _current.Clip.Duration,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Enter(AnimationState state)
    {
        _current = state;
        _time = 0f;
        _settled = false;
        state.Clip?.Sample(Object, 0f);
        if (state.Clip is { Loop: false, Duration: <= 0f }) _settled = true;
    }
}

/// <summary>Steps the shown animation controllers once a frame, before tweens.</summary>
internal sealed class AnimationSystem : WorldSystem
{
    private readonly List<AnimationController> _controllers = new();

    public override FrameStage Stage => FrameStage.Tweens;
    public override int Order => -10;

    public void Add(AnimationController c) { if (!_controllers.Contains(c)) _controllers.Add(c); }
    public void Remove(AnimationController c) => _controllers.Remove(c);

    public override void Step()
    {
        float dt = World.Time.FrameTime;
        for (int i = 0; i < _controllers.Count; i++)
        {
            var c = _controllers[i];
            try { c.Advance(dt); }
            catch (Exception e) { World.ReportException(e, $"animation on '{c.Object.Name}'"); }
        }
    }
}
