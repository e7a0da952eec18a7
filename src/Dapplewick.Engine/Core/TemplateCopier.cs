/*
 * Builds a copy in passes that depend on their order. CopyTree first creates the objects and
 * shallow component clones, recording each original and its copy in a map. RemapFields then
 * redirects the clones' fields through that map, after which the clones are attached and told of
 * their originals through OnCopied. The whole run sits in a lifecycle batch, so creation steps
 * wait until the outermost batch closes.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Dapplewick.Engine.Core;

/// <summary>
/// Copies an object tree (a template or a live object). Each component is copied field by field; references to
/// objects, transforms and components inside the copied tree are pointed at their copies, arrays and lists are
/// copied, event handlers (and listeners kept in lists or arrays) are dropped, and everything else (meshes, materials, textures) is shared.
/// </summary>
internal static class TemplateCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly Func<object, object> ShallowClone = CreateCloner();

    private static Func<object, object> CreateCloner()
    {
        var m = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
        // MemberwiseClone is protected, hence the reflection; it copies private fields as well and
        // runs no constructor.
        return o => m.Invoke(o, null)!;
    }

    public static SceneObject Copy(SceneObject source, World world, Transform? parent)
    {
        // Keys compare by identity, so a component type that overrides Equals cannot merge two
        // originals into one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Original, Component Copy)>();
        world.Lifecycle.BeginBatch();
        try
        {
            var root = CopyTree(source, world, parent, map, pairs);
            // Needs the complete map: a component near the root may refer to one deeper in the
            // tree.
            foreach (var (_, copy) in pairs) RemapFields(copy, map);
            // Attached inside the batch: nothing is created before every copy is in place.
            foreach (var (_, copy) in pairs) copy.Object.AttachComponent(copy);
            foreach (var (orig, copy) in pairs)
            {
                try { copy.OnCopied(orig); }
                catch (Exception e) { world.ReportException(e, $"{copy.GetType().Name} copy of '{source.Name}'"); }
            }
            return root;
        }
        finally
        {
            // Must run even after a failure, or the batch depth would stay raised and the world
            // would go on holding back new components.
            world.Lifecycle.EndBatch();
        }
    }

    private static SceneObject CopyTree(SceneObject src, World world, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var o = new SceneObject(src.Name, world) { Tag = src.Tag, Layer = src.Layer };
        // Switched off while it still has no components, so those attached later wait for its
        // first activation.
        if (!src.ActiveSelf) o.SetActive(false);
        o.Transform.CopyLocalsFrom(src.Transform);
        if (parent != null) o.Transform.SetParent(parent, keepWorldPose: false);
        // Object and transform are both mapped because a field may hold either.
        map[src] = o;
        map[src.Transform] = o.Transform;
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var copy = (Component)ShallowClone(c);
            ResetState(copy, o);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.Transform.ChildList)
            CopyTree(child.Object, world, o.Transform, map, pairs);
        return o;
    }

    /// <summary>Clears the lifecycle state the clone took over from its original; it belongs to <paramref name="owner"/> (attached later).</summary>
    private static void ResetState(Component copy, SceneObject owner)
    {
        // A live original has IsCreated set; left on the clone, it would make Lifecycle.Create
        // return early and OnCreated would never run.
        copy.Object = owner;
        copy.IsCreated = false;
        copy.Started = false;
        copy.Shown = false;
        copy.FirstFrameQueued = false;
        copy.Registered = false;
        copy.IsDestroyed = false;
        copy.DestroyRequested = false;
    }

    private static FieldInfo[] FieldsOf(Type t) => FieldCache.GetOrAdd(t, type =>
    {
        var list = new List<FieldInfo>();
        // Stops below Component, whose own state ResetState handles. DeclaredOnly at each level
        // also finds the private fields of base classes.
        for (var x = type; x != null && x != typeof(Component); x = x.BaseType)
            list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        // Primitives, enums and strings cannot refer into the tree, so the shallow clone already
        // has them right.
        return list.Where(f => !f.FieldType.IsPrimitive && !f.FieldType.IsEnum && f.FieldType != typeof(string)).ToArray();
    });

    private static void RemapFields(Component copy, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var v = f.GetValue(copy);
            if (v == null) continue;
            var nv = RemapValue(v, f.FieldType, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(copy, nv);
        }
    }

    /// <summary>
    /// Returns the same instance when nothing needs changing, which lets RemapFields skip the
    /// write. Copied arrays and lists are not entered in the map, so two fields sharing one list
    /// end up with two separate lists.
    /// </summary>
    private static object? RemapValue(object v, Type declared, Dictionary<object, object> map)
    {
        switch (v)
        {
            case Delegate:
                // Otherwise raising the copy's event would call the original's subscribers.
                return null;
            case SceneObject or Transform or Component:
                // A reference to something outside the copied tree has no entry and stays as it
                // is.
                return map.TryGetValue(v, out var m) ? m : v;
            case Array arr:
            {
                var et = arr.GetType().GetElementType()!;
                if (typeof(Delegate).IsAssignableFrom(et)) return Array.CreateInstance(et, 0);
                var copy = (Array)arr.Clone();
                // For value types and strings the cloned array is already complete.
                if (IsReferenceType(et))
                    for (int i = 0; i < copy.Length; i++)
                    {
                        var e = copy.GetValue(i);
                        // A delegate inside an array of another type, such as object, becomes null
                        // here and keeps its slot.
                        if (e != null) copy.SetValue(RemapValue(e, et, map), i);
                    }
                return copy;
            }
            // Matches List<> exactly; a class derived from it, or a dictionary, falls to the
            // default case and is shared with the original.
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType())!;
                var et = v.GetType().GetGenericArguments()[0];
                foreach (var e in list)
                {
                    if (e is Delegate) continue; // a list of listeners starts empty, like an event
                    // Null entries are kept, so the positions of the others hold.
                    copy.Add(e != null && IsReferenceType(et) ? RemapValue(e, et, map) : e);
                }
                return copy;
            }
            default:
                return v;
        }
    }

    private static bool IsReferenceType(Type t) => !t.IsValueType && t != typeof(string);
}
