using System.Numerics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Painting;
using Dapplewick.Engine.Physics;
using Dapplewick.Engine.Rendering;
using SkiaSharp;

namespace Dapplewick.Bench;

/// <summary>
/// One painting frame of the marker over a stencil layer and the sticker beneath it (two 512 × 512 canvases on
/// parts 2.5 units wide): a stroke step with the sphere brush (radius 0.25, the sticker only, held back by the
/// stencil) and the decal brush (a 128 × 128 pattern cut by a shape, 0.25 units, turned 30°, on both parts).
/// The reference draws the same stamps straight onto the same pixels with SkiaSharp: the circle on the sticker and
/// the turned, scaled decal picture on both. Also: the PNG of a painted canvas, and storing an undo state.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class PaintingBench
{
    private const int Size = 512;
    private const float PartWidth = 2.5f;
    private const float Radius = 0.25f;
    private const float DecalAngle = 30f;

    private World _world = null!;
    private StrokePainter _painter = null!;
    private PaintableModel _sticker = null!, _stencil = null!;
    private int _frame;

    private GCHandle _stickerPins, _stencilPins;
    private SKBitmap _stickerBitmap = null!, _stencilBitmap = null!, _premulA = null!, _premulB = null!;
    private SKCanvas _stickerCanvas = null!, _stencilCanvas = null!, _premulCanvasA = null!, _premulCanvasB = null!;
    private SKImage _decalImage = null!;
    private SKPaint _circlePaint = null!, _imagePaint = null!;
    private readonly SKSamplingOptions _sampling = new(SKFilterMode.Linear);

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(seed: 3);
        var stencilArt = new CpuTexture(Size, Size, new Color(0.55f, 0.6f, 0.65f, 1f));
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                if (((x / 48) + (y / 48)) % 2 == 0) stencilArt.SetPixel(x, y, new Color(0, 0, 0, 0)); // openings
        _sticker = Part("sticker", Layers.NameToLayer("Sticker"), 0f, new CpuTexture(Size, Size, Color.White));
        _stencil = Part("stencil", Layers.NameToLayer("Stencil"), -0.02f, stencilArt);
        _sticker.Occluder = _stencil;

        var pattern = new CpuTexture(128, 128);
        var shape = new CpuTexture(128, 128);
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                pattern.SetPixel(x, y, new Color(x / 127f, y / 127f, 0.5f, 1f));
                float dx = (x - 63.5f) / 64f, dy = (y - 63.5f) / 64f;
                shape.SetPixel(x, y, new Color(1, 1, 1, Math.Clamp(1.5f - 1.5f * MathF.Sqrt(dx * dx + dy * dy), 0f, 1f)));
            }

        _world.Build(() =>
        {
            var o = _world.CreateObject("painter");
            var a = _world.CreateObject("end 0", o);
            a.Transform.LocalPosition = new Vector3(0, 0, -1);
            var b = _world.CreateObject("end 1", o);
            b.Transform.LocalPosition = new Vector3(0, 0, 1);
            var sphere = o.AddComponent<SphereBrush>();
            sphere.Color = new Color(0.9f, 0.2f, 0.3f, 1f);
            sphere.Radius = Radius;
            sphere.LayerMask = Layers.Mask("Sticker");
            var decal = o.AddComponent<DecalBrush>();
            decal.Texture = pattern;
            decal.Shape = shape;
            decal.Angle = DecalAngle;
            decal.LayerMask = Layers.Mask("Sticker", "Stencil");
            _painter = o.AddComponent<StrokePainter>();
            _painter.EndPoint0 = a.Transform;
            _painter.EndPoint1 = b.Transform;
            _painter.Interval = 0.05f;
        });

        // SkiaSharp draws onto the very same pixels (straight RGBA, as the canvases hold them).
        var info = new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        (_stickerBitmap, _stickerPins) = Wrap(_sticker.Texture!.Texture, info);
        (_stencilBitmap, _stencilPins) = Wrap(_stencil.Texture!.Texture, info);
        _stickerCanvas = new SKCanvas(_stickerBitmap);
        _stencilCanvas = new SKCanvas(_stencilBitmap);
        // And, for reference, onto its own preferred premultiplied bitmaps.
        var premul = new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul);
        _premulA = new SKBitmap(premul);
        _premulB = new SKBitmap(premul);
        _premulA.Erase(SKColors.White);
        _premulB.Erase(SKColors.Gray);
        _premulCanvasA = new SKCanvas(_premulA);
        _premulCanvasB = new SKCanvas(_premulB);

        using var decalBitmap = new SKBitmap(new SKImageInfo(128, 128, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                var c = pattern.GetPixel(x, y);
                decalBitmap.SetPixel(x, 127 - y, new SKColor(c.R8, c.G8, c.B8, shape.GetPixel(x, y).A8));
            }
        _decalImage = SKImage.FromBitmap(decalBitmap);
        _circlePaint = new SKPaint { Color = new SKColor(230, 51, 77, 255), IsAntialias = true };
        _imagePaint = new SKPaint { IsAntialias = true };

        for (int i = 0; i < 50; i++) PaintFrame(); // warm: brush caches, scratch buffers, a painted canvas
        SkiaFrame();
        SkiaPremulFrame();
        _sticker.Texture.StoreState();
    }

    private PaintableModel Part(string name, int layer, float z, CpuTexture art)
    {
        PaintableModel model = null!;
        _world.Build(() =>
        {
            var o = _world.CreateObject(name);
            o.Layer = layer;
            o.Transform.Position = new Vector3(0, 0, z);
            var r = o.AddComponent<MeshRenderer>();
            float h = PartWidth / 2;
            var n = -Vector3.UnitZ;
            r.Mesh = new Mesh(
                new[] { new Vector3(-h, -h, 0), new Vector3(h, -h, 0), new Vector3(h, h, 0), new Vector3(-h, h, 0) },
                new[] { n, n, n, n },
                new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
                new[] { 0, 3, 2, 0, 2, 1 });
            r.Material = new Material(Material.Unlit) { MainTexture = art };
            o.AddComponent<MaterialCloner>();
            o.AddComponent<PaintableTexture>().MaxUndoStates = 8;
            model = o.AddComponent<PaintableModel>();
        });
        return model;
    }

    private static (SKBitmap, GCHandle) Wrap(CpuTexture texture, SKImageInfo info)
    {
        var pins = GCHandle.Alloc(texture.Pixels, GCHandleType.Pinned);
        var bitmap = new SKBitmap();
        bitmap.InstallPixels(info, pins.AddrOfPinnedObject(), info.RowBytes);
        return (bitmap, pins);
    }

    // The tool moves less than the interval each frame: one stamp of each brush per step.
    private Vector3 NextPosition() => new(0.1f + 0.04f * (_frame++ & 1), -0.05f, 0f);

    [Benchmark(Description = "paint frame: stroke step, sphere + decal")]
    [BenchmarkCategory("Frame")]
    public bool PaintFrame()
    {
        _painter.Transform.Position = NextPosition();
        return _painter.PaintStep();
    }

    [Benchmark(Baseline = true, Description = "paint frame: SkiaSharp, same stamps, same bitmaps")]
    [BenchmarkCategory("Frame")]
    public void SkiaFrame()
    {
        var p = NextPosition();
        float px = (p.X / PartWidth + 0.5f) * Size, py = (0.5f - p.Y / PartWidth) * Size;
        float radius = Radius / PartWidth * Size, half = DecalBrush.UnitSize / PartWidth * Size / 2;
        _stickerCanvas.DrawCircle(px, py, radius, _circlePaint);
        DrawDecal(_stickerCanvas, px, py, half);
        DrawDecal(_stencilCanvas, px, py, half);
    }

    [Benchmark(Description = "paint frame: SkiaSharp, own premultiplied bitmaps")]
    [BenchmarkCategory("Frame")]
    public void SkiaPremulFrame()
    {
        var p = NextPosition();
        float px = (p.X / PartWidth + 0.5f) * Size, py = (0.5f - p.Y / PartWidth) * Size;
        float radius = Radius / PartWidth * Size, half = DecalBrush.UnitSize / PartWidth * Size / 2;
        _premulCanvasA.DrawCircle(px, py, radius, _circlePaint);
        DrawDecal(_premulCanvasA, px, py, half);
        DrawDecal(_premulCanvasB, px, py, half);
    }

    private void DrawDecal(SKCanvas canvas, float x, float y, float half)
    {
        canvas.Save();
        canvas.Translate(x, y);
        canvas.RotateDegrees(-DecalAngle);
        canvas.DrawImage(_decalImage, new SKRect(-half, -half, half, half), _sampling, _imagePaint);
        canvas.Restore();
    }

    [Benchmark(Description = "PNG of a painted 512 × 512 canvas")]
    [BenchmarkCategory("Png")]
    public int EncodePng() => PngImage.Encode(_sticker.Texture!.Texture).Length;

    [Benchmark(Description = "store an undo state, 512 × 512")]
    [BenchmarkCategory("Undo")]
    public int StoreUndoState()
    {
        var canvas = _sticker.Texture!;
        canvas.MarkChanged(); // as after a stroke, so the state is really copied
        canvas.StoreState();
        return canvas.StoredStateCount;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _stickerCanvas.Dispose();
        _stencilCanvas.Dispose();
        _stickerBitmap.Dispose();
        _stencilBitmap.Dispose();
        _stickerPins.Free();
        _stencilPins.Free();
    }
}
