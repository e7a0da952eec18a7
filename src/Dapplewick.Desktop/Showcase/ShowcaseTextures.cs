/*
 * Paints the workbench's textures pixel by pixel from sines and distances, with no image files.
 * Each method fills a new CpuTexture, calls MarkChanged once the pixels are in, and returns it.
 * Wood and wallpaper are set to repeat, so their waves run whole numbers of cycles across the
 * width; the glow is a single spot.
 */
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Desktop.Showcase;

/// <summary>Textures of the workbench, painted in code: warm wood grain and a soft striped wallpaper.</summary>
internal static class ShowcaseTextures
{
    public static CpuTexture Wood(int size = 256, int seed = 7)
    {
        var t = new CpuTexture(size, size, "bench wood") { Repeat = true };
        var light = new Color(0.86f, 0.64f, 0.42f);
        var dark = new Color(0.70f, 0.47f, 0.28f);
        // The seed fixes the phases, so the same seed paints the same grain again.
        var rng = new Random(seed);
        var phase = new float[8];
        for (int i = 0; i < phase.Length; i++) phase[i] = (float)rng.NextDouble() * MathF.Tau;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size, v = y / (float)size;
                // Planks run along u; each has its own shade, and the grain wiggles along it.
                int plank = (int)(v * 4);
                float inPlank = v * 4 - plank;
                float wobble = 0.06f * MathF.Sin(u * MathF.Tau * 2 + phase[plank % 8]) + 0.03f * MathF.Sin(u * MathF.Tau * 5 + phase[(plank + 3) % 8]);
                // About six grain lines cross each plank, since 38 radians are roughly six turns;
                // the cube on the next step thins the dark lines.
                float grain = 0.5f + 0.5f * MathF.Sin((inPlank + wobble) * 38f + phase[plank % 8] * 3f);
                grain = MathF.Pow(grain, 3f);
                float shade = 0.92f + 0.08f * MathF.Sin(plank * 2.3f + 1f);
                var c = Color.Lerp(light, dark, grain * 0.55f) * shade;
                // Distance in pixels to the nearest plank edge; at size 256 a plank is 64 rows.
                // The edge row drops to 72% brightness and the row beside it to about 95%, which
                // draws the joint.
                float seam = MathF.Min(inPlank, 1 - inPlank) * size / 4f;
                if (seam < 1.2f) c = Color.Lerp(c * 0.72f, c, seam / 1.2f);
                t.SetPixel(x, y, c with { A = 1f });
            }
        t.MarkChanged();
        return t;
    }

    public static CpuTexture Wallpaper(Color baseColor, Color stripe, int size = 128)
    {
        var t = new CpuTexture(size, size, "wallpaper") { Repeat = true };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size;
                float s = 0.5f + 0.5f * MathF.Cos(u * MathF.Tau * 4);
                // The power narrows the stripes: the peak stays at 1, while 0.5 falls to about
                // 0.016.
                s = MathF.Pow(s, 6f);
                // Small dots between the stripes.
                float du = (u * 4 + 0.5f) % 1f - 0.5f, dv = (y / (float)size * 4) % 1f - 0.5f;
                float dot = MathF.Max(0, 1 - MathF.Sqrt(du * du + dv * dv) / 0.09f);
                var c = Color.Lerp(baseColor, stripe, MathF.Max(s * 0.55f, MathF.Min(1, dot * 3f) * 0.45f));
                t.SetPixel(x, y, c with { A = 1f });
            }
        t.MarkChanged();
        return t;
    }

    /// <summary>A soft round glow, white in the middle fading to nothing at the edge (for light pools and halos).</summary>
    public static CpuTexture Glow(int size = 128)
    {
        var t = new CpuTexture(size, size, "glow");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                // Capped at 1 so that the corners stay at zero. Halfway out, d = 0.5 gives 0.75
                // squared, about 0.56.
                float d = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
                float a = (1 - d * d) * (1 - d * d);
                t.SetPixel(x, y, new Color(a, a, a, a));
            }
        t.MarkChanged();
        return t;
    }
}
