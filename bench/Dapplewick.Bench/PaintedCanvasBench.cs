using BenchmarkDotNet.Attributes;
using Dapplewick.Engine.Painting;

namespace Dapplewick.Bench;

/// <summary>
/// What a painted 512 × 512 canvas costs besides painting: its PNG (written when the sticker is stuck on, goal
/// under 5 ms) and storing an undo state (at the start of every stroke, goal under 0.2 ms).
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

    [GlobalCleanup]
    public void Cleanup() => _workshop.Dispose();
}
