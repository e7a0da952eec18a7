namespace Dapplewick.Engine.Painting;

/// <summary>
/// The world's list of paintable parts on show (a world service), and the scratch memory that brushes reuse from
/// stamp to stamp so painting allocates nothing once warmed up.
/// </summary>
internal sealed class PaintRegistry
{
    private readonly List<PaintableModel> _models = new();
    private float[] _planes = Array.Empty<float>();
    private float[] _blur = Array.Empty<float>();

    public IReadOnlyList<PaintableModel> Models => _models;

    public void Add(PaintableModel model)
    {
        if (!_models.Contains(model)) _models.Add(model);
    }

    public void Remove(PaintableModel model) => _models.Remove(model);

    /// <summary>Cleared planes of paint (alpha, then premultiplied R, G, B when asked), each one entry per texel of a stamp's rectangle.</summary>
    public Span<float> PaintPlanes(int texels, int planes)
    {
        int length = texels * planes;
        if (_planes.Length < length) _planes = new float[Math.Max(length, _planes.Length * 2)];
        var span = _planes.AsSpan(0, length);
        span.Clear();
        return span;
    }

    /// <summary>A scratch plane (not cleared) for smoothing passes.</summary>
    public Span<float> BlurPlane(int texels)
    {
        if (_blur.Length < texels) _blur = new float[Math.Max(texels, _blur.Length * 2)];
        return _blur.AsSpan(0, texels);
    }
}
