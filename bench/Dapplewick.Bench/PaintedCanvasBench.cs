using BenchmarkDotNet.Attributes;
using Dapplewick.Engine.Painting;

namespace Dapplewick.Bench;

/// <summary>
/// What a painted 512 × 512 canvas costs besides painting: its PNG (written when the sticker is stuck on, goal
/// under 5 ms), storing an undo state (at the start of every stroke, goal under 0.2 ms) and an undo with the redo
/// that brings the stroke back (a key or button press each, goal under 0.2 ms for the pair).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(PercentileConfig))]
public class PaintedCanvasBench
{
    private PaintedWorkshop _workshop = null!;
    private PaintableTexture _canvas = null!;

    [GlobalSetup]
    public void Setup()
    {
        _workshop = new PaintedWorkshop();
        _canvas = _workshop.Sticker.Texture!;
    }

    [Benchmark(Description = "PNG of a painted 512 × 512 canvas")]
    public int EncodePng() => PngImage.Encode(_canvas.Texture).Length;

    [Benchmark(Description = "store an undo state, 512 × 512")]
    public int StoreUndoState()
    {
        _canvas.MarkChanged(); // as after a stroke, so the state is really copied
        _canvas.StoreState();
        return _canvas.StoredStateCount;
    }

    [Benchmark(Description = "undo a stroke and redo it, 512 × 512")]
    public int UndoAndRedo()
    {
        if (_canvas.StoredStateCount < 2)
        {
            // Once: a state before a stroke and one after it, as the workshop stores them.
            _canvas.StoreState();
            _canvas.MarkChanged();
            _canvas.StoreState();
        }
        _canvas.Undo();
        _canvas.Redo();
        return _canvas.RedoStateCount;
    }

    [GlobalCleanup]
    public void Cleanup() => _workshop.Dispose();
}
