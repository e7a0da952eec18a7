using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;
using SkiaSharp;

namespace Dapplewick.Game.Content.Art;

/// <summary>
/// The dab textures of the painting tools: white in colour, the brush's shape in alpha, clear at the border.
/// The brush tints them with the chosen colour. Cached and shared: do not change them.
/// </summary>
public static class BrushTextures
{
    /// <summary>Pixels on a side of the roller's and the spray's stamps, and of a soft tip's bump, as the workshop paints with them.</summary>
    public const int RollerStampSize = 128, SprayStampSize = 128, BumpSize = 64;

    private static readonly Lazy<CpuTexture> ClearFlowTexture = new(() => new CpuTexture(8, 8, Color.Clear, "ClearFlow"));

    /// <summary>A soft tip's flow coat: clear, so it never washes out the colour the sphere brush lays.</summary>
    public static CpuTexture ClearFlow => ClearFlowTexture.Value;

    /// <summary>The stamp the decal brush presses with <paramref name="tool"/>.</summary>
    public static CpuTexture StampOf(PaintingTool tool) => tool.Tool switch
    {
        Tool.Marker => ClearFlow,
        Tool.Roller => Roller(RollerStampSize),
        Tool.Spray => Spray(SprayStampSize),
        _ => throw new ArgumentOutOfRangeException(nameof(tool), $"There is no stamp for the {tool} (tool {(int)tool.Tool}); each painting tool needs one here."),
    };

    /// <summary>The marker's soft round dab: full in the middle, fading smoothly to nothing at the rim.</summary>
    public static CpuTexture DefaultFlow(int size) => Cached("flow", size, () => Radial(size, "DefaultFlow", r =>
    {
        float t = 1f - r * r;
        return t <= 0f ? 0f : t * t;
    }));

    /// <summary>The roller's print: a wide rounded bar with a faint foam texture and a soft rim.</summary>
    public static CpuTexture Roller(int size) => Cached("roller", size, () =>
    {
        var tex = new CpuTexture(size, size, "Roller");
        float halfW = 0.44f * size, halfH = 0.17f * size, corner = 0.1f * size, soft = MathF.Max(1.5f, size * 0.02f);
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // signed distance to the rounded bar, negative inside
                float qx = MathF.Abs(x - c) - (halfW - corner), qy = MathF.Abs(y - c) - (halfH - corner);
                float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
                float d = outside + MathF.Min(MathF.Max(qx, qy), 0f) - corner;
                float shape = Math.Clamp(0.5f - d / soft, 0f, 1f);
                float foam = 0.84f + 0.16f * Foam(x * 24f / size, y * 24f / size);
                SetWhite(tex, x, y, shape * foam);
            }
        tex.MarkChanged();
        return tex;
    });

    /// <summary>The marker's shape mask: a round disc with a soft edge.</summary>
    public static CpuTexture BumpShape(int size) => Cached("bump", size, () => Radial(size, "BumpShape", r =>
    {
        float t = Math.Clamp((0.97f - r) / 0.22f, 0f, 1f);
        return t * t * (3f - 2f * t);
    }));

    /// <summary>The spray can's mist: fine speckles, dense in the middle and thinning out towards the rim.</summary>
    public static CpuTexture Spray(int size) => Cached("spray", size, () =>
        ArtRaster.Render(size, "Spray", SKColors.White, canvas =>
        {
            var random = new Random(1234);
            float c = size / 2f, reach = size * 0.47f, scale = size / 256f;
            int count = (int)(size * size * 0.02f);
            using var dot = new SKPaint { IsAntialias = true };
            for (int placed = 0; placed < count;)
            {
                // An even spot in the disc, kept with a chance that falls towards the rim.
                float r = reach * MathF.Sqrt((float)random.NextDouble());
                if (random.NextDouble() > MathF.Pow(1f - r / reach, 1.5f)) continue;
                float a = (float)(random.NextDouble() * Math.Tau);
                float dotRadius = MathF.Max(0.7f, (0.6f + 1.2f * (float)random.NextDouble()) * scale);
                dot.Color = SKColors.White.WithAlpha((byte)random.Next(150, 256));
                canvas.DrawCircle(c + r * MathF.Cos(a), c + r * MathF.Sin(a), dotRadius, dot);
                placed++;
            }
        }));

    private static CpuTexture Cached(string kind, int size, Func<CpuTexture> make)
    {
        ArtRaster.CheckSize(size, "brush");
        return ArtCache.Get("brush", kind, 0, size, make);
    }

    /// <summary>A round texture whose alpha is <paramref name="alpha"/> of the distance from the centre (1 at the border).</summary>
    private static CpuTexture Radial(int size, string name, Func<float, float> alpha)
    {
        var tex = new CpuTexture(size, size, name);
        float c = (size - 1) / 2f, radius = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c;
                SetWhite(tex, x, y, alpha(MathF.Sqrt(dx * dx + dy * dy) / radius));
            }
        tex.MarkChanged();
        return tex;
    }

    private static void SetWhite(CpuTexture tex, int x, int y, float alpha)
    {
        int i = (y * tex.Width + x) * 4;
        var p = tex.Pixels;
        p[i] = p[i + 1] = p[i + 2] = 255;
        p[i + 3] = (byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255);
    }

    /// <summary>Two octaves of smooth value noise in 0..1: the open cells of a foam roller.</summary>
    private static float Foam(float x, float y) => 0.65f * ValueNoise(x, y) + 0.35f * ValueNoise(x * 2.3f + 17f, y * 2.3f + 5f);

    private static float ValueNoise(float x, float y)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float tx = x - x0, ty = y - y0;
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        float a = Hash(x0, y0), b = Hash(x0 + 1, y0), c = Hash(x0, y0 + 1), d = Hash(x0 + 1, y0 + 1);
        return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
    }

    private static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }
}
