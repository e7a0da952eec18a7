using System.Collections.Concurrent;
using System.Reflection;

namespace Dapplewick.Engine.Core;

/// <summary>
/// Runs the components' lifecycle steps in creation order and keeps the list of those with every-frame steps.
/// While a build batch is open (a scene or a template copy being put together) creation is held back so that
/// every component sees its fields set before it is created.
/// </summary>
internal sealed class Lifecycle
{
    private static readonly ConcurrentDictionary<Type, bool> HasFrameStep = new();
    private readonly World _world;
    private readonly List<Component> _frameSteps = new();
    private readonly List<Component> _firstFrames = new();
    private readonly List<Component> _heldBack = new();
    private int _batchDepth;
    private long _order;
    private bool _frameStepsDirty;

    public Lifecycle(World world) => _world = world;

    public int FrameStepCount => _frameSteps.Count;

    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (--_batchDepth > 0) return;
        var held = _heldBack.ToArray();
        _heldBack.Clear();
        // An object switched off while the batch was open waits for its first activation.
        foreach (var c in held) if (c.Object.ActiveInHierarchy) Create(c);
        foreach (var c in held) if (c.IsCreated) ShowIfActive(c);
    }

    public void ComponentAdded(Component c)
    {
        if (!c.Object.ActiveInHierarchy) return; // created on first activation
        if (_batchDepth > 0) { _heldBack.Add(c); return; }
        Create(c);
        ShowIfActive(c);
    }

    public void ActivityChanged(SceneObject root, bool active)
    {
        if (active)
        {
            var objs = root.SelfAndDescendants(activeOnly: true).ToList();
            var toShow = new List<Component>();
            foreach (var o in objs)
                foreach (var c in o.Components.ToArray())
                {
                    if (c.IsDestroyed) continue;
                    if (!c.IsCreated)
                    {
                        if (_batchDepth > 0) { if (!_heldBack.Contains(c)) _heldBack.Add(c); continue; }
                        Create(c);
                    }
                    toShow.Add(c);
                }
            foreach (var c in toShow) ShowIfActive(c);
        }
        else
        {
            // Objects below were active until now unless they were switched off themselves.
            var stack = new Stack<SceneObject>();
            stack.Push(root);
            while (stack.Count > 0)
            {
                var o = stack.Pop();
                foreach (var c in o.Components.ToArray()) Hide(c);
                for (int i = o.Transform.ChildList.Count - 1; i >= 0; i--)
                {
                    var k = o.Transform.ChildList[i].Object;
                    if (k.ActiveSelf) stack.Push(k);
                }
            }
        }
    }

    public void EnabledChanged(Component c)
    {
        if (!c.IsCreated || c.IsDestroyed) return;
        if (c.Enabled) ShowIfActive(c);
        else Hide(c);
    }

    private void Create(Component c)
    {
        if (c.IsCreated || c.IsDestroyed) return;
        c.IsCreated = true;
        c.CreationOrder = _order++;
        if (NeedsFrameStep(c.GetType()))
        {
            c.Registered = true;
            _frameSteps.Add(c);
        }
        Guard(c, "OnCreated", c.OnCreated);
    }

    private void ShowIfActive(Component c)
    {
        if (c.Shown || c.IsDestroyed || !c.Enabled || !c.Object.ActiveInHierarchy) return;
        c.Shown = true;
        Guard(c, "OnShown", c.OnShown);
        if (!c.Started && !c.FirstFrameQueued)
        {
            c.FirstFrameQueued = true;
            _firstFrames.Add(c);
        }
    }

    private void Hide(Component c)
    {
        if (!c.Shown) return;
        c.Shown = false;
        Guard(c, "OnHidden", c.OnHidden);
    }

    public void Destroy(Component c)
    {
        if (c.IsDestroyed) return;
        Hide(c);
        bool wasCreated = c.IsCreated;
        c.IsDestroyed = true;
        if (c.Registered) _frameStepsDirty = true;
        if (wasCreated) Guard(c, "OnDestroyed", c.OnDestroyed);
    }

    /// <summary>The first-frame steps due, then every-frame steps, in creation order.</summary>
    public void RunFrame()
    {
        if (_firstFrames.Count > 0)
        {
            var due = _firstFrames.ToArray();
            _firstFrames.Clear();
            Array.Sort(due, (a, b) => a.CreationOrder.CompareTo(b.CreationOrder));
            foreach (var c in due)
            {
                c.FirstFrameQueued = false;
                if (c.Started || c.IsDestroyed) continue;
                if (!c.Enabled || !c.Object.ActiveInHierarchy) continue; // queued again when shown
                c.Started = true;
                Guard(c, "OnFirstFrame", c.OnFirstFrame);
            }
        }

        int count = _frameSteps.Count; // components created during this loop start next frame
        for (int i = 0; i < count; i++)
        {
            var c = _frameSteps[i];
            if (!c.Started || !c.Shown || c.IsDestroyed) continue;
            // Called directly, not through Guard: a method-group delegate per component per frame is garbage.
            try { c.OnFrame(); }
            catch (Exception e) { _world.ReportException(e, $"{c.GetType().Name}.OnFrame on '{c.Object.Name}'"); }
        }
    }

    public void Compact()
    {
        if (!_frameStepsDirty) return;
        _frameSteps.RemoveAll(c => c.IsDestroyed);
        _frameStepsDirty = false;
    }

    private void Guard(Component c, string step, Action a)
    {
        try { a(); }
        catch (Exception e) { _world.ReportException(e, $"{c.GetType().Name}.{step} on '{c.Object.Name}'"); }
    }

    private static bool NeedsFrameStep(Type t) => HasFrameStep.GetOrAdd(t, type =>
    {
        var m = type.GetMethod(nameof(Component.OnFrame), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Component);
    });
}
