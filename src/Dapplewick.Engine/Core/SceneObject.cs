namespace Dapplewick.Engine.Core;

/// <summary>
/// A thing in the world: a name, a tag, a layer, an activity switch, a transform and a list of components.
/// An object created without a world is a template: it runs nothing and is only copied.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    /// <summary>Creates a live object at the root of <paramref name="world"/>, or a template when world is null.</summary>
    public SceneObject(string name, World? world = null)
    {
        Name = name;
        World = world;
        Transform = new Transform(this);
        world?.AddRoot(this);
    }

    /// <summary>Creates an object under <paramref name="parent"/> in the parent's world (or template).</summary>
    public SceneObject(string name, SceneObject parent) : this(name, parent.World)
    {
        Transform.SetParent(parent.Transform, keepWorldPose: false);
        Layer = parent.Layer;
    }

    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public int Layer { get; set; }
    public Transform Transform { get; }
    /// <summary>The world this object lives in; null for a template.</summary>
    public World? World { get; private set; }
    public bool IsTemplate => World == null;
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyRequested { get; set; }
    /// <summary>Kept when another scene is loaded (roots only).</summary>
    public bool KeptAcrossLoads { get; internal set; }

    public IReadOnlyList<Component> Components => _components;
    public SceneObject? Parent => Transform.Parent?.Object;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed || !_activeSelf) return false;
            for (var p = Transform.Parent; p != null; p = p.Parent)
                if (!p.Object._activeSelf) return false;
            return true;
        }
    }

    public SceneObject AddChild(string name) => new(name, this);

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        OnHierarchyActivityMaybeChanged(was);
    }

    internal void OnHierarchyActivityMaybeChanged(bool wasActive)
    {
        if (World == null) return;
        bool now = ActiveInHierarchy;
        if (now == wasActive) return;
        World.Lifecycle.ActivityChanged(this, now);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.Object = this;
        _components.Add(c);
        World?.Lifecycle.ComponentAdded(c);
    }

    internal void DetachComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>Depth-first walk of this object and its descendants, the object first.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants(bool activeOnly)
    {
        if (activeOnly && !ActiveInHierarchy) yield break;
        var stack = new Stack<SceneObject>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            var kids = o.Transform.ChildList;
            for (int i = kids.Count - 1; i >= 0; i--)
            {
                var k = kids[i].Object;
                if (!activeOnly || k._activeSelf) stack.Push(k);
            }
        }
    }

    /// <summary>The first component of type T on this object or its descendants, depth first, the object first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in SelfAndDescendants(!includeInactive))
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in SelfAndDescendants(!includeInactive))
            foreach (var c in o._components)
                if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first component of type T on this object or its ancestors, the object first.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Object.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>This object, then its parent, and so on up to the root.</summary>
    public IEnumerable<SceneObject> SelfAndAncestors()
    {
        for (var t = Transform; t != null; t = t.Parent)
            yield return t.Object;
    }

    public SceneObject? FindChild(string name) => Transform.Find(name)?.Object;

    /// <summary>Finds a descendant by a path of names separated by '/'.</summary>
    public SceneObject? FindPath(string path)
    {
        var o = this;
        foreach (var part in path.Split('/'))
        {
            o = o.FindChild(part);
            if (o == null) return null;
        }
        return o;
    }

    public override string ToString() => Name;
}
