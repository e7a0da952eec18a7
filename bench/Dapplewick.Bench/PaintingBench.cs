using System.Numerics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Painting;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;
using Dapplewick.Game.Content.Art;
using Dapplewick.Game.Workshop;
using SkiaSharp;

namespace Dapplewick.Bench;

/// <summary>What the player paints with in one case of <see cref="PaintingBench"/>.</summary>
public enum PaintCase
{
    /// <summary>The plain marker: the sphere brush, and the flow coat the workshop gives it (clear: it paints nothing).</summary>
    Marker,
    /// <summary>The marker with the gingham pattern: the decal alone, the dab shape cutting the pattern.</summary>
    MarkerGingham,
    Roller,
    RollerGingham,
    /// <summary>The spray can: the mist turned by a new random angle every step.</summary>
    Spray,
    SprayGingham,
    /// <summary>The plain marker with a flow coat that does paint (the soft dab): its smoothing pass is measured here.</summary>
    MarkerPaintingCoat,
}

/// <summary>
/// One painting step of each tool as the workshop sets it up, on the real sticker and stencil of the first
/// customer's first sticker (two 512 × 512 canvases that already carry paint), beside three others doing the same
/// stamps on the same texels:
/// SkiaSharp at its best (initialised, premultiplied bitmaps and images, the sphere's soft-edged disc drawn once and
/// stamped one to one, the brush pictures tinted once, a pattern as a shader in the canvas's own space masked by the
/// shape's shader, no antialiasing where the pictures are soft anyway) — the baseline;
/// SkiaSharp as the first reference drew it (straight-alpha bitmaps and images, antialiased, not initialised, a hard
/// circle);
/// and a bare SIMD source-over blend of a ready-made picture over the same rectangles — the floor no painter can beat.
/// </summary>
/// <remarks>
/// The tool moves 0.04 world units a step along a circle over the sticker, less than the stroke's stamp interval, so
/// each step lays one stamp of every brush. SkiaSharp is spared the stencil: it paints the sticker everywhere, while
/// the game holds its paint back where the stencil is closed.
/// </remarks>
[MemoryDiagnoser]
[Config(typeof(PercentileConfig))]
public class PaintingBench
{
    private const float PathRadius = 0.7f, PathStep = 0.04f;

    [ParamsAllValues]
    public PaintCase Case { get; set; }

    private PaintedWorkshop _workshop = null!;
    private Painter _game = null!;
    private StrokePainter _stroke = null!;
    private SceneObject _holder = null!;
    private PaintableModel[] _parts = null!;
    private Vector3 _centre;
    private float _surfaceY;
    private int _step;
    private Random _angles = new(7);

    private SkiaStamps _skia = null!;
    private BareBlend _bare = null!;

    [GlobalSetup(Targets = new[] { nameof(GameStep), nameof(SkiaAtItsBest), nameof(BareSourceOver) })]
    public void SetupBest()
    {
        SKGraphics.Init();
        Setup(SkiaStyle.Best);
    }

    [GlobalSetup(Target = nameof(SkiaFirstReference))]
    public void SetupFirstReference() => Setup(SkiaStyle.FirstReference);

    private void Setup(SkiaStyle style)
    {
        _workshop = new PaintedWorkshop();
        _game = _workshop.Workshop;
        _stroke = _workshop.Stroke;
        _holder = _workshop.Holder;
        _parts = new[] { _workshop.Stencil, _workshop.Sticker };
        _centre = _workshop.Centre;
        _surfaceY = _workshop.Stencil.Transform.Position.Y;

        Choose(Case);
        for (int i = 0; i < 60; i++) GameStep(); // warm: the brushes' pictures, scratch memory, the JIT

        _skia = new SkiaStamps(style, _parts, _game, Case == PaintCase.MarkerPaintingCoat);
        _bare = new BareBlend(_parts);
        for (int i = 0; i < 60; i++) { SkiaAtItsBest(); BareSourceOver(); }
        _step = 0;
        _angles = new Random(7);
    }

    private void Choose(PaintCase c)
    {
        bool pattern = c is PaintCase.MarkerGingham or PaintCase.RollerGingham or PaintCase.SprayGingham;
        _game.ChooseColor(Color.FromHex("#845EC2"), pattern ? Patterns.ByName("Gingham").Texture(256) : null);
        _game.Tool = c switch
        {
            PaintCase.Roller or PaintCase.RollerGingham => Tool.Roller,
            PaintCase.Spray or PaintCase.SprayGingham => Tool.Spray,
            _ => Tool.Marker,
        };
        if (c == PaintCase.MarkerPaintingCoat) _game.paintDecal!.Texture = BrushTextures.DefaultFlow(64);
        _game.paintSphere!.Radius = 0.25f;
    }

    /// <summary>Where the tool stands at step <paramref name="i"/>.</summary>
    private Vector3 PathPoint(int i)
    {
        float a = i * PathStep / PathRadius;
        return _centre + new Vector3(PathRadius * MathF.Cos(a), 0, PathRadius * MathF.Sin(a));
    }

    private float NextAngle() => Case is PaintCase.Spray or PaintCase.SprayGingham ? _angles.Next(-180, 180) : 0f;

    [Benchmark(Description = "game: one painting step")]
    public bool GameStep()
    {
        _game.paintDecal!.Angle = NextAngle();
        _holder.Transform.Position = PathPoint(_step++);
        return _stroke.PaintStep();
    }

    [Benchmark(Baseline = true, Description = "SkiaSharp at its best, same stamps")]
    public void SkiaAtItsBest() => _skia.Draw(Hit(_step++), NextAngle());

    [Benchmark(Description = "SkiaSharp, first reference")]
    public void SkiaFirstReference() => _skia.Draw(Hit(_step++), NextAngle());

    [Benchmark(Description = "bare SIMD source-over, same texels")]
    public void BareSourceOver() => _bare.Blend(_skia.Footprints(Hit(_step++), NextAngle()));

    private Vector3 Hit(int i) => PathPoint(i) with { Y = _surfaceY };

    [GlobalCleanup]
    public void Cleanup()
    {
        _skia?.Dispose();
        _workshop?.Dispose();
    }
}

internal enum SkiaStyle { Best, FirstReference }

/// <summary>A stamp on one canvas, in texel units: the centre and the half-axes of its picture (x across, y up).</summary>
internal readonly record struct TexelStamp(int Canvas, Vector2 Centre, Vector2 Right, Vector2 Up, bool Round);

/// <summary>The stamps of the game's brushes drawn with SkiaSharp onto copies of the game's canvases.</summary>
/// <remarks>
/// At its best: the sphere's soft disc drawn once into an image and then drawn one to one at each stamp (the bench
/// keeps the radius fixed), the decal picture tinted and shaped once, a pattern as a repeating shader in the
/// canvas's space masked by the shape's own shader (an alpha-only image is several times slower to draw), and no
/// antialiasing where the pictures are soft anyway. As first referenced: a hard antialiased circle, straight-alpha
/// bitmaps and images, and the pattern colouring an alpha-only shape image.
/// </remarks>
internal sealed class SkiaStamps : IDisposable
{
    private readonly SkiaStyle _style;
    private readonly PaintableModel[] _parts;
    private readonly SKBitmap[] _bitmaps;
    private readonly SKCanvas[] _canvases;
    private readonly SKPaint _circle = new(), _picture = new();
    private readonly SKImage? _disc;
    private readonly SKImage? _image;
    private readonly SKShader? _pattern;
    private readonly bool _sphere;
    private readonly float _sphereRadius;
    private readonly Vector2 _decalHalf;
    private readonly bool _decal;
    private readonly Vector3 _upHint;
    private readonly List<TexelStamp> _stamps = new();
    private static readonly SKSamplingOptions Linear = new(SKFilterMode.Linear);

    public SkiaStamps(SkiaStyle style, PaintableModel[] parts, Painter game, bool paintingCoat)
    {
        _style = style;
        _parts = parts;
        var alpha = style == SkiaStyle.Best ? SKAlphaType.Premul : SKAlphaType.Unpremul;
        _bitmaps = parts.Select(p => CopyOf(p.Texture!.Texture, alpha)).ToArray();
        _canvases = _bitmaps.Select(b => new SKCanvas(b)).ToArray();
        _upHint = game.markerParent!.Transform.Forward;

        var sphere = game.paintSphere!;
        var decal = game.paintDecal!;
        _sphere = sphere.LayerMask != 0;
        _sphereRadius = sphere.Radius * TexelsPerUnit(parts[0]);
        var c = sphere.Color;
        var colour = new SKColor(c.R8, c.G8, c.B8, c.A8);
        if (style == SkiaStyle.Best)
        {
            // Full colour out to the hardness, then fading to nothing at the radius: the sphere brush's soft edge.
            using var soft = new SKPaint
            {
                Shader = SKShader.CreateRadialGradient(SKPoint.Empty, _sphereRadius,
                    new[] { colour, colour, colour.WithAlpha(0) }, new[] { 0f, sphere.Hardness, 1f }, SKShaderTileMode.Clamp),
            };
            int side = (int)MathF.Ceiling(2 * _sphereRadius) + 2;
            using var surface = SKSurface.Create(new SKImageInfo(side, side, SKColorType.Rgba8888, SKAlphaType.Premul));
            surface.Canvas.Clear(SKColors.Transparent);
            surface.Canvas.Translate(side / 2f, side / 2f);
            surface.Canvas.DrawCircle(0, 0, _sphereRadius, soft);
            _disc = surface.Snapshot();
        }
        else
        {
            _circle.Color = colour;
            _circle.IsAntialias = true;
        }

        _decalHalf = new Vector2(DecalBrush.UnitSize * decal.Scale.X, DecalBrush.UnitSize * decal.Scale.Y) / 2f;
        _picture.IsAntialias = style == SkiaStyle.FirstReference;
        if (decal.TileTexture && decal.Texture != null)
        {
            _pattern = SKShader.CreateImage(ImageOf(decal.Texture, alpha, Color.White, null, 0f), SKShaderTileMode.Repeat, SKShaderTileMode.Repeat);
            // The shape: white with the shape's strength as alpha (best), or alpha only (first reference).
            _image = style == SkiaStyle.Best ? ImageOf(WhiteTexture(decal.Shape!), alpha, Color.White, decal.Shape, 0f) : AlphaImage(decal.Shape!);
            if (style == SkiaStyle.FirstReference) _picture.Shader = _pattern;
            _decal = true;
        }
        else
        {
            float coat = decal.BlendMode.Kind == DecalBlend.Flow ? decal.BlendMode.FlowRate : 1f;
            // A clear flow coat paints nothing: SkiaSharp at its best does not draw it, and neither does the game.
            _decal = paintingCoat || decal.BlendMode.Kind != DecalBlend.Flow;
            if (_decal) _image = ImageOf(decal.Texture!, alpha, decal.Color, decal.Shape, coat, blur: decal.BlendMode.Kind == DecalBlend.Flow);
        }
    }

    private static float TexelsPerUnit(PaintableModel part) =>
        part.Texture!.Texture.Width / (part.Mesh!.BoundsMax.X - part.Mesh.BoundsMin.X) / part.Transform.LossyScale.X;

    /// <summary>The stamps of one step at the hit point: the sphere's and the decal's on each canvas.</summary>
    public List<TexelStamp> Footprints(Vector3 hit, float angle)
    {
        _stamps.Clear();
        var d = new Vector3(0, -1, 0);
        var up0 = Vector3.Normalize(_upHint - d * Vector3.Dot(_upHint, d));
        var right0 = Vector3.Cross(up0, d);
        float rad = angle * MathF.PI / 180f;
        var right = right0 * MathF.Cos(rad) + up0 * MathF.Sin(rad);
        var up = up0 * MathF.Cos(rad) - right0 * MathF.Sin(rad);
        for (int k = 0; k < _parts.Length; k++)
        {
            var centre = TexelOf(k, hit);
            if (_sphere)
                _stamps.Add(new TexelStamp(k, centre, new Vector2(_sphereRadius, 0), new Vector2(0, _sphereRadius), true));
            if (_decal)
                _stamps.Add(new TexelStamp(k, centre, TexelOf(k, hit + right * _decalHalf.X) - centre, TexelOf(k, hit + up * _decalHalf.Y) - centre, false));
        }
        return _stamps;
    }

    private Vector2 TexelOf(int k, Vector3 world)
    {
        var part = _parts[k];
        var local = part.Transform.InverseTransformPoint(world);
        var mesh = part.Mesh!;
        var size = part.Texture!.Texture.Width;
        float u = (local.X - mesh.BoundsMin.X) / (mesh.BoundsMax.X - mesh.BoundsMin.X);
        float v = (local.Y - mesh.BoundsMin.Y) / (mesh.BoundsMax.Y - mesh.BoundsMin.Y);
        return new Vector2(u * size, v * size);
    }

    public void Draw(Vector3 hit, float angle)
    {
        foreach (var s in Footprints(hit, angle))
        {
            var canvas = _canvases[s.Canvas];
            if (s.Round)
            {
                if (_disc != null)
                {
                    float half = _disc.Width / 2f;
                    canvas.DrawImage(_disc, new SKRect(s.Centre.X - half, s.Centre.Y - half, s.Centre.X + half, s.Centre.Y + half), Linear, _picture);
                }
                else canvas.DrawCircle(s.Centre.X, s.Centre.Y, _sphereRadius, _circle);
                continue;
            }
            // The picture's unit square (−1..1) onto the stamp's footprint on the canvas.
            var m = new SKMatrix(s.Right.X, s.Up.X, s.Centre.X, s.Right.Y, s.Up.Y, s.Centre.Y, 0, 0, 1);
            var unit = new SKRect(-1, -1, 1, 1);
            if (_pattern != null && _style == SkiaStyle.Best)
            {
                // The shape placed by its own shader, the pattern left in the canvas's space, over the footprint's box.
                var place = SKMatrix.Concat(m, SKMatrix.CreateScaleTranslation(2f / _image!.Width, 2f / _image.Height, -1f, -1f));
                using var shape = SKShader.CreateImage(_image, SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, Linear, place);
                using var masked = SKShader.CreateBlend(SKBlendMode.DstIn, _pattern, shape);
                _picture.Shader = masked;
                canvas.DrawRect(m.MapRect(unit), _picture);
                _picture.Shader = null;
                continue;
            }
            canvas.SetMatrix(m);
            if (_pattern != null && m.TryInvert(out var inverse))
            {
                using var shader = _pattern.WithLocalMatrix(inverse);
                _picture.Shader = shader;
                canvas.DrawImage(_image, unit, Linear, _picture);
                _picture.Shader = _pattern;
            }
            else canvas.DrawImage(_image, unit, Linear, _picture);
            canvas.ResetMatrix();
        }
    }

    private static CpuTexture WhiteTexture(CpuTexture like) => new(like.Width, like.Height, Color.White);

    private static SKBitmap CopyOf(CpuTexture texture, SKAlphaType alpha)
    {
        var bitmap = new SKBitmap(new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, alpha));
        var pixels = texture.Pixels.ToArray();
        if (alpha == SKAlphaType.Premul) Premultiply(pixels);
        Marshal.Copy(pixels, 0, bitmap.GetPixels(), pixels.Length);
        return bitmap;
    }

    private static void Premultiply(byte[] rgba)
    {
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            rgba[i] = (byte)((rgba[i] * a + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
    }

    /// <summary>The brush picture ready to draw: texture × tint × shape × coat, smoothed like a flow coat when asked.</summary>
    private static SKImage ImageOf(CpuTexture texture, SKAlphaType alpha, Color tint, CpuTexture? shape, float coat, bool blur = false)
    {
        int w = texture.Width, h = texture.Height;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var p = texture.GetPixel(x, y);
                float a = p.A * tint.A * (coat > 0 ? coat : 1f);
                if (shape != null)
                {
                    var m = shape.Sample((x + 0.5f) / w, (y + 0.5f) / h);
                    a *= m.A * (0.2126f * m.R + 0.7152f * m.G + 0.0722f * m.B);
                }
                int i = (y * w + x) * 4;
                rgba[i] = (byte)(p.R * tint.R * 255f + 0.5f);
                rgba[i + 1] = (byte)(p.G * tint.G * 255f + 0.5f);
                rgba[i + 2] = (byte)(p.B * tint.B * 255f + 0.5f);
                rgba[i + 3] = (byte)(a * 255f + 0.5f);
            }
        if (alpha == SKAlphaType.Premul) Premultiply(rgba);
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, alpha);
        using var data = SKData.CreateCopy(rgba);
        var image = SKImage.FromPixels(info, data);
        if (!blur) return image;
        // SkiaSharp at its best smooths the picture once, not every stamp.
        using var surface = SKSurface.Create(info);
        using var paint = new SKPaint { ImageFilter = SKImageFilter.CreateBlur(0.82f, 0.82f) };
        surface.Canvas.DrawImage(image, 0, 0, paint);
        image.Dispose();
        return surface.Snapshot();
    }

    private static SKImage AlphaImage(CpuTexture shape)
    {
        int w = shape.Width, h = shape.Height;
        var a8 = new byte[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var m = shape.GetPixel(x, y);
                a8[y * w + x] = (byte)(m.A * (0.2126f * m.R + 0.7152f * m.G + 0.0722f * m.B) * 255f + 0.5f);
            }
        using var data = SKData.CreateCopy(a8);
        return SKImage.FromPixels(new SKImageInfo(w, h, SKColorType.Alpha8, SKAlphaType.Premul), data);
    }

    public void Dispose()
    {
        foreach (var c in _canvases) c.Dispose();
        foreach (var b in _bitmaps) b.Dispose();
        _circle.Dispose();
        _picture.Dispose();
        _disc?.Dispose();
        _image?.Dispose();
        _pattern?.Dispose();
    }
}
