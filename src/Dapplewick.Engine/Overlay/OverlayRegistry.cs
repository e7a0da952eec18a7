using Dapplewick.Engine.Core;

namespace Dapplewick.Engine.Overlay;

/// <summary>The world's shown canvases and its text measurer; kept as a world service.</summary>
internal sealed class OverlayRegistry
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _roots = new();
    private readonly Comparison<Canvas> _drawOrder = CompareDrawOrder;

    public ITextMeasurer Measurer { get; set; } = ApproximateTextMeasurer.Instance;

    public void Add(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        _canvases.Add(c);
    }

    public void Remove(Canvas c)
    {
        _canvases.Remove(c);
    }

    /// <summary>The outermost shown canvases, bottom first: by sort order, then hierarchy order.</summary>
    public List<Canvas> RootsInDrawOrder()
    {
        // Sort orders and the hierarchy may change between frames; the list is tiny, so rebuild it each time.
        _roots.Clear();
        foreach (var c in _canvases)
        {
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            if (c.Object.Parent?.GetComponentInParent<Canvas>() is { } outer && outer.IsActiveAndEnabled) continue;
            _roots.Add(c);
        }
        if (_roots.Count > 1) _roots.Sort(_drawOrder);
        return _roots;
    }

    public bool IsEmpty => _canvases.Count == 0;

    private static int CompareDrawOrder(Canvas a, Canvas b)
    {
        if (ReferenceEquals(a, b)) return 0;
        if (a.SortOrder != b.SortOrder) return a.SortOrder.CompareTo(b.SortOrder);
        return CompareHierarchy(a.Object, b.Object);
    }

    /// <summary>Depth-first order of two objects of the same world: ancestors first, earlier siblings first.</summary>
    internal static int CompareHierarchy(SceneObject a, SceneObject b)
    {
        int da = Depth(a), db = Depth(b);
        var x = a; var y = b;
        while (da > db) { x = x.Parent!; da--; }
        while (db > da) { y = y.Parent!; db--; }
        if (ReferenceEquals(x, y)) return Depth(a).CompareTo(Depth(b));
        while (!ReferenceEquals(x.Parent, y.Parent)) { x = x.Parent!; y = y.Parent!; }
        return x.Transform.SiblingIndex.CompareTo(y.Transform.SiblingIndex);
    }

    private static int Depth(SceneObject o)
    {
        int d = 0;
        for (var p = o.Parent; p != null; p = p.Parent) d++;
        return d;
    }
}
