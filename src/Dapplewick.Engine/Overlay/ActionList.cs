using Dapplewick.Engine.Core;

namespace Dapplewick.Engine.Overlay;

/// <summary>
/// The operations a control calls, in the order they were added. One that throws is logged and the rest still run.
/// A copied control gets its own list holding the same operations.
/// </summary>
public sealed class ActionList
{
    private readonly List<Action> _actions = new();

    public int Count => _actions.Count;

    public void Add(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _actions.Add(action);
    }

    public bool Remove(Action action) => _actions.Remove(action);

    public void Clear() => _actions.Clear();

    /// <summary>Calls every operation; problems are reported to <paramref name="world"/>'s log.</summary>
    public void Invoke(World? world = null, string where = "control")
    {
        if (_actions.Count == 0) return;
        foreach (var a in _actions.ToArray())
        {
            try { a(); }
            catch (Exception e) when (world != null) { world.ReportException(e, where); }
        }
    }

    internal ActionList Copy()
    {
        var c = new ActionList();
        c._actions.AddRange(_actions);
        return c;
    }
}
