using System.Collections;

namespace Dapplewick.Engine.Core;

/// <summary>Something a routine can wait for.</summary>
public interface IWaitable
{
    bool IsDone { get; }
}

/// <summary>Wait a number of seconds of game time.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>A running routine. Stops when its component is destroyed or its object is deactivated.</summary>
public sealed class Routine : IWaitable
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal float WaitUntil;
    /// <summary>The frame it last ran in; a routine runs at most once a frame.</summary>
    internal long LastFrame = -1;

    internal Routine(Component owner) => Owner = owner;

    public Component Owner { get; }
    public bool IsDone { get; private set; }
    public void Stop() => IsDone = true;
    internal void Finish() => IsDone = true;
}

public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _running = new();

    internal RoutineRunner(World world) => _world = world;

    public int Count => _running.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner);
        r.Stack.Push(body);
        // A routine runs up to its first wait straight away.
        Advance(r);
        if (!r.IsDone) _running.Add(r);
        return r;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _running)
            if (r.Owner == owner) r.Stop();
    }

    internal void Step()
    {
        if (_running.Count == 0) return;
        int count = _running.Count; // routines started during this step wait for the next frame
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            if (r.IsDone) continue;
            if (!Alive(r)) { r.Finish(); continue; }
            if (r.LastFrame == _world.Time.FrameCount || !Ready(r)) continue;
            Advance(r);
        }
        _running.RemoveAll(r => r.IsDone);
    }

    private static bool Alive(Routine r) => !r.Owner.IsDestroyed && r.Owner.Object.ActiveInHierarchy;

    private bool Ready(Routine r) => r.Waiting switch
    {
        null => true,
        WaitSeconds => _world.Time.Time >= r.WaitUntil,
        IWaitable w => w.IsDone,
        Task t => t.IsCompleted,
        _ => true,
    };

    private void Advance(Routine r)
    {
        r.Waiting = null;
        r.LastFrame = _world.Time.FrameCount;
        while (r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _world.ReportException(e, $"routine of {r.Owner.GetType().Name}");
                r.Finish();
                return;
            }
            if (!moved) { r.Stack.Pop(); continue; }
            var y = top.Current;
            if (y is IEnumerator nested) { r.Stack.Push(nested); continue; }
            r.Waiting = y;
            if (y is WaitSeconds ws) r.WaitUntil = _world.Time.Time + ws.Seconds;
            return;
        }
        r.Finish();
    }
}
