/*
 * Turns a component type and a method name into a cached delegate, then holds it with a due time
 * until game time gets there. Schedule only queues; Step, meant to run once game time has
 * advanced, moves the due entries into a second list, sorts them and invokes them. A call
 * scheduled from inside a running call therefore waits for a later Step, even with zero delay.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Dapplewick.Engine.Core;

/// <summary>
/// Delayed calls of a component's parameterless method by name, on game time. A call runs once, on the main
/// thread; it is never cancelled and dies with its component.
/// </summary>
public sealed class Scheduler
{
    private readonly struct Pending
    {
        public readonly Component Target;
        public readonly Action<Component> Call;
        public readonly float Due;
        public readonly long Seq;
        public Pending(Component t, Action<Component> c, float due, long seq) { Target = t; Call = c; Due = due; Seq = seq; }
    }

    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> MethodCache = new();
    private readonly World _world;
    private readonly List<Pending> _pending = new();
    private readonly List<Pending> _due = new();
    private long _seq;

    internal Scheduler(World world) => _world = world;

    public int Count => _pending.Count;

    public void Schedule(Component target, string methodName, float seconds)
    {
        var call = Resolve(target.GetType(), methodName);
        if (call == null)
        {
            _world.Log.Error($"Delayed call: {target.GetType().Name} has no parameterless method '{methodName}'.");
            return;
        }
        // At game time 10, a delay of 0.5 falls due at 10.5 and a delay of -2 at 10.
        float delay = float.IsNaN(seconds) ? 0f : Math.Max(0f, seconds); // NaN would never fall due
        _pending.Add(new Pending(target, call, _world.Time.Time + delay, _seq++));
    }

    private static Action<Component>? Resolve(Type type, string name) =>
        MethodCache.GetOrAdd((type, name), key =>
        {
            // Walks from the most derived type upwards, one level at a time, because reflection on
            // a derived type does not return private methods of its bases. A failed lookup is
            // cached as null too.
            for (var t = key.Item1; t != null && t != typeof(object); t = t.BaseType)
            {
                var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m == null) continue;
                return c => m.Invoke(c, null);
            }
            return null;
        });

    internal void Step()
    {
        if (_pending.Count == 0) return;
        float now = _world.Time.Time;
        _due.Clear();
        // Backwards, so RemoveAt shifts only entries already visited.
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            var p = _pending[i];
            if (p.Target.IsDestroyed) { _pending.RemoveAt(i); continue; }
            if (p.Due <= now) { _due.Add(p); _pending.RemoveAt(i); }
        }
        if (_due.Count == 0) return;
        // List.Sort is not stable, so Seq keeps calls with equal due times in scheduling order.
        _due.Sort((a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq));
        foreach (var p in _due)
        {
            // An earlier call in this loop may have destroyed the target.
            if (p.Target.IsDestroyed) continue;
            // Reflection wraps what the method throws, so the inner exception is the one reported.
            try { p.Call(p.Target); }
            catch (TargetInvocationException e) { _world.ReportException(e.InnerException ?? e, $"delayed call on {p.Target.GetType().Name}"); }
            catch (Exception e) { _world.ReportException(e, $"delayed call on {p.Target.GetType().Name}"); }
        }
    }
}
