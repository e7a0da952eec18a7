using System.Numerics;
using Dapplewick.Engine.Input;

namespace Dapplewick.Engine.Core;

/// <summary>
/// The headless world: its objects, clocks, input, scene list and the frame loop. The desktop host steps it once per
/// drawn frame; tests step it with scripted input.
/// Frame order: time, input, overlay pointer events, first-frame and every-frame steps, delayed calls and routines,
/// tweens, camera follow and blending, deferred destruction and a requested scene load.
/// </summary>
public sealed class World
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly Dictionary<Type, WorldSystem> _systems = new();
    private readonly List<WorldSystem> _orderedSystems = new();
    private readonly Dictionary<Type, object> _services = new();

    [ThreadStatic] private static World? _current;

    public World(IInputSource? input = null, int seed = 0)
    {
        Exceptions = new ExceptionTally(Log);
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(this);
        Routines = new RoutineRunner(this);
        InputSource = input ?? new ScriptedInput();
        Random = seed == 0 ? new Random() : new Random(seed);
        _current = this;
    }

    /// <summary>The world being stepped on this thread, or the one created last.</summary>
    public static World? Current => _current;

    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public IInputSource InputSource { get; set; }
    public SceneList Scenes { get; } = new();
    public GameLog Log { get; } = new();
    /// <summary>The exceptions thrown by components and the like this run, each kind logged once with its stack and then counted.</summary>
    public ExceptionTally Exceptions { get; }
    public Scheduler Scheduler { get; }
    public RoutineRunner Routines { get; }
    public Random Random { get; set; }
    /// <summary>Size of the screen (window) in pixels; the overlay and the camera use it.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);
    /// <summary>Exceptions thrown by components are logged and, when this is set, kept for tests to rethrow.</summary>
    public bool ThrowOnComponentException { get; set; }
    public Exception? LastException { get; private set; }

    private string? _quitRequest;

    /// <summary>Why the game was asked to quit (the player, a signal…), or null while it plays on.</summary>
    public string? QuitRequest => Volatile.Read(ref _quitRequest);

    /// <summary>
    /// Asks the host to quit: it finishes the frame it is in, then goes through the game's one way out. Safe from
    /// any thread (a signal arrives on its own); the first reason given is kept.
    /// </summary>
    public void RequestQuit(string reason) => Interlocked.CompareExchange(ref _quitRequest, reason, null);

    internal Lifecycle Lifecycle { get; }
    public IReadOnlyList<SceneObject> Roots => _roots;
    public int FrameStepCount => Lifecycle.FrameStepCount;

    // ---- objects ----

    public SceneObject CreateObject(string name, SceneObject? parent = null) =>
        parent == null ? new SceneObject(name, this) : new SceneObject(name, parent);

    internal void AddRoot(SceneObject o) => _roots.Add(o);
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    /// <summary>Every live object, depth first from each root in order.</summary>
    public IEnumerable<SceneObject> AllObjects(bool activeOnly)
    {
        foreach (var r in _roots.ToArray())
            foreach (var o in r.SelfAndDescendants(activeOnly))
                yield return o;
    }

    public IEnumerable<T> FindAll<T>(bool activeOnly = true) where T : class
    {
        foreach (var o in AllObjects(activeOnly))
            foreach (var c in o.Components)
                if (c is T t && !c.IsDestroyed && (!activeOnly || c.Enabled)) yield return t;
    }

    public T? FindFirst<T>(bool activeOnly = true) where T : class => FindAll<T>(activeOnly).FirstOrDefault();

    public SceneObject? FindObject(string name) => AllObjects(activeOnly: true).FirstOrDefault(o => o.Name == name);

    /// <summary>Copies a template (or a live object) under <paramref name="parent"/>, placed by the template's local values.</summary>
    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null) =>
        TemplateCopier.Copy(template, this, parent?.Transform);

    /// <summary>Copies a template at a world pose, optionally under a parent.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        Lifecycle.BeginBatch();
        try
        {
            var o = TemplateCopier.Copy(template, this, parent?.Transform);
            o.Transform.SetPositionAndRotation(position, rotation);
            return o;
        }
        finally { Lifecycle.EndBatch(); }
    }

    /// <summary>Builds several objects at once: their components are created together when the batch ends.</summary>
    public void Build(Action build)
    {
        Lifecycle.BeginBatch();
        try { build(); }
        finally { Lifecycle.EndBatch(); }
    }

    /// <summary>Marks an object (and its descendants) for destruction at the end of the frame.</summary>
    public void Destroy(SceneObject o)
    {
        if (o.IsTemplate || o.IsDestroyed || o.DestroyRequested) return;
        o.DestroyRequested = true;
        _destroyObjects.Add(o);
    }

    /// <summary>Marks a single component for removal at the end of the frame.</summary>
    public void Destroy(Component c)
    {
        if (c.IsDestroyed || c.DestroyRequested) return;
        if (c.Object.IsTemplate) { c.Object.DetachComponent(c); c.IsDestroyed = true; return; }
        c.DestroyRequested = true;
        _destroyComponents.Add(c);
    }

    /// <summary>Destroys an object and its descendants at once.</summary>
    public void DestroyImmediate(SceneObject o)
    {
        if (o.IsDestroyed) return;
        var all = o.SelfAndDescendants(activeOnly: false).ToList();
        foreach (var x in all)
            foreach (var c in x.Components.ToArray())
                Lifecycle.Destroy(c);
        foreach (var x in all) x.IsDestroyed = true;
        if (o.Transform.Parent != null) o.Transform.Parent.ChildList.Remove(o.Transform);
        else _roots.Remove(o);
    }

    /// <summary>Keeps a root object (and everything under it) when another scene is loaded.</summary>
    public void KeepAcrossLoads(SceneObject o)
    {
        if (o.Transform.Parent != null) o.Transform.SetParent(null, keepWorldPose: true);
        o.KeptAcrossLoads = true;
    }

    // ---- systems and services ----

    /// <summary>The world's system of type T, created and put into the frame loop on first use.</summary>
    public T System<T>() where T : WorldSystem, new()
    {
        if (_systems.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T { World = this };
        _systems[typeof(T)] = sys;
        _orderedSystems.Add(sys);
        _orderedSystems.Sort((a, b) => a.Stage != b.Stage ? a.Stage.CompareTo(b.Stage) : a.Order.CompareTo(b.Order));
        _systemsInOrder = null;
        return sys;
    }

    public bool HasSystem<T>() where T : WorldSystem => _systems.ContainsKey(typeof(T));

    /// <summary>A per-world service (the painting registry, the physics world, …), created on first use.</summary>
    public T Service<T>() where T : class, new()
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var n = new T();
        _services[typeof(T)] = n;
        return n;
    }

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    /// <summary>The service of type T if one was set or created, else null.</summary>
    public T? TryService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---- scenes ----

    /// <summary>Asks for scene <paramref name="index"/>; it is loaded at the end of the frame.</summary>
    public void LoadScene(int index)
    {
        if (index < 0 || index >= Scenes.Count)
        {
            Log.Error($"Scene index {index} is outside the scene list (0..{Scenes.Count - 1}).");
            return;
        }
        Scenes.PendingLoad = index;
    }

    /// <summary>Replaces the current scene with scene <paramref name="index"/> now (start-up, tests).</summary>
    public void LoadSceneNow(int index)
    {
        Scenes.PendingLoad = null;
        foreach (var r in _roots.ToArray())
            if (!r.KeptAcrossLoads) DestroyImmediate(r);
        foreach (var s in _orderedSystems) s.OnSceneUnloaded();
        Scenes.ActiveIndex = index;
        Build(() => Scenes[index].Build(this));
    }

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="realSeconds"/> of wall-clock time.</summary>
    public void Step(float realSeconds = 1f / 60f)
    {
        _current = this;
        IsStepping = true;
        try
        {
            Time.Advance(realSeconds);
            InputSource.Poll(Input, this);
            RunSystems(FrameStage.Pointer);
            Lifecycle.RunFrame();
            Scheduler.Step();
            Routines.Step();
            RunSystems(FrameStage.Tweens);
            RunSystems(FrameStage.Cameras);
            EndOfFrame();
            RunSystems(FrameStage.Saving);
        }
        finally { IsStepping = false; }
    }

    /// <summary>True while <see cref="Step"/> runs a frame (saves asked then are made at its end).</summary>
    public bool IsStepping { get; private set; }

    /// <summary>The systems as they stood when the last step began: one made during a step runs from the next stage on.</summary>
    private WorldSystem[]? _systemsInOrder;

    private void RunSystems(FrameStage stage)
    {
        var systems = _systemsInOrder ??= _orderedSystems.ToArray();
        foreach (var s in systems)
        {
            if (s.Stage != stage) continue;
            try { s.Step(); }
            catch (Exception e) { ReportException(e, $"{s.GetType().Name}"); }
        }
    }

    private void EndOfFrame()
    {
        if (_destroyComponents.Count > 0)
        {
            var cs = _destroyComponents.ToArray();
            _destroyComponents.Clear();
            foreach (var c in cs)
            {
                Lifecycle.Destroy(c);
                c.Object.DetachComponent(c);
            }
        }
        if (_destroyObjects.Count > 0)
        {
            var os = _destroyObjects.ToArray();
            _destroyObjects.Clear();
            foreach (var o in os) DestroyImmediate(o);
        }
        Lifecycle.Compact();
        if (Scenes.PendingLoad is int next) LoadSceneNow(next);
    }

    internal void ReportException(Exception e, string where)
    {
        LastException = e;
        Exceptions.Report(e, where);
        if (ThrowOnComponentException) throw new InvalidOperationException($"Exception in {where}", e);
    }
}
