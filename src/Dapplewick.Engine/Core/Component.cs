using System.Collections;

namespace Dapplewick.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle: created (once, when its object is first active in a live world),
/// shown and hidden (each activation/deactivation or enable switch, the first showing included), first frame (before
/// the first every-frame step), every frame, destroyed.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject Object { get; internal set; } = null!;
    public Transform Transform => Object.Transform;
    public World World => Object.World ?? throw new InvalidOperationException($"'{Object.Name}' is a template and has no world.");
    public GameTime Time => World.Time;
    public string Name => Object.Name;

    public bool IsCreated { get; internal set; }
    internal bool Started { get; set; }
    internal bool Shown { get; set; }
    internal bool FirstFrameQueued { get; set; }
    internal bool Registered { get; set; }
    internal long CreationOrder { get; set; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyRequested { get; set; }

    /// <summary>The enabled switch. A disabled component gets no every-frame steps.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Object.World?.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>True when enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Object.ActiveInHierarchy;

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnShown() { }
    protected internal virtual void OnHidden() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnDestroyed() { }

    /// <summary>Called on the copy after a template copy, with every reference already remapped and every copied component attached, before any is created.</summary>
    protected internal virtual void OnCopied(Component original) { }

    /// <summary>Runs the parameterless method <paramref name="methodName"/> of this component after <paramref name="seconds"/> of game time.</summary>
    public void CallLater(string methodName, float seconds) => World.Scheduler.Schedule(this, methodName, seconds);

    /// <summary>Starts a routine: an iterator resumed once per frame, or when what it yields has completed.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(Routine routine) => routine.Stop();

    public void StopAllRoutines() => World.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();
}
