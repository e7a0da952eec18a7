using System.Numerics;

namespace Dapplewick.Engine.Painting;

/// <summary>
/// The world's list of paintable parts on show (a world service), and the scratch memory that brushes reuse from
/// stamp to stamp so painting allocates nothing once warmed up.
/// </summary>
internal sealed class PaintRegistry
{
    private readonly List<PaintableModel> _models = new();
    private Vector4[] _paint = Array.Empty<Vector4>();
    private Vector4[] _blur = Array.Empty<Vector4>();

    public IReadOnlyList<PaintableModel> Models => _models;

    public void Add(PaintableModel model)
    {
        if (!_models.Contains(model)) _models.Add(model);
    }

    public void Remove(PaintableModel model) => _models.Remove(model);

    /// <summary>A cleared buffer of premultiplied paint, one entry per texel of a stamp's rectangle.</summary>
    public Span<Vector4> PaintBuffer(int length)
    {
        if (_paint.Length < length) _paint = new Vector4[Math.Max(length, _paint.Length * 2)];
        var span = _paint.AsSpan(0, length);
        span.Clear();
        return span;
    }

    /// <summary>A second buffer of the same kind (not cleared) for smoothing passes.</summary>
    public Span<Vector4> BlurBuffer(int length)
    {
        if (_blur.Length < length) _blur = new Vector4[Math.Max(length, _blur.Length * 2)];
        return _blur.AsSpan(0, length);
    }
}
