using System.Numerics;

namespace Dapplewick.Desktop.Host;

/// <summary>The window's icon, drawn in code: a glossy coral paint blob on a white sticker edge with a little sparkle.</summary>
public static class WindowIcon
{
    /// <summary>RGBA pixels, top row first (as window icons want them), <paramref name="size"/> × <paramref name="size"/>.</summary>
    public static byte[] Draw(int size = 64)
    {
        var px = new byte[size * size * 4];
        var centre = new Vector2(size / 2f, size / 2f + size * 0.02f);
        float r = size * 0.36f;
        var coral = new Vector3(1.00f, 0.48f, 0.42f);
        var shade = new Vector3(0.86f, 0.30f, 0.34f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) - centre;
                float angle = MathF.Atan2(p.Y, p.X);
                // A wobbly round edge, like a dab of paint.
                float edge = r * (1f + 0.08f * MathF.Sin(angle * 5f + 0.6f) + 0.04f * MathF.Sin(angle * 3f - 1.1f));
                float d = p.Length();
                float outline = edge + size * 0.07f;
                Vector3 c;
                float a;
                if (d <= edge)
                {
                    float t = Math.Clamp((p.Y / r + 1f) * 0.5f, 0f, 1f); // darker toward the bottom
                    c = Vector3.Lerp(coral, shade, t * t);
                    var gloss = p - new Vector2(-r * 0.35f, -r * 0.38f);
                    float g = MathF.Max(0f, 1f - gloss.Length() / (r * 0.28f));
                    c = Vector3.Lerp(c, Vector3.One, g * 0.85f);
                    a = Math.Clamp(edge - d + 0.5f, 0f, 1f);
                    c = Vector3.Lerp(Vector3.One, c, a);
                    a = 1f;
                }
                else
                {
                    c = Vector3.One;
                    a = Math.Clamp(outline - d + 0.5f, 0f, 1f);
                }
                // A small four-point sparkle at the top right.
                var s = new Vector2(x + 0.5f, y + 0.5f) - new Vector2(size * 0.80f, size * 0.18f);
                float spark = MathF.Max(0f, 1f - (MathF.Abs(s.X) * MathF.Abs(s.Y) * 0.9f + s.Length() * 0.25f) / (size * 0.03f));
                if (spark > 0)
                {
                    c = Vector3.Lerp(c, new Vector3(1f, 0.85f, 0.35f), spark);
                    a = MathF.Max(a, spark);
                }
                int i = (y * size + x) * 4;
                px[i] = (byte)(c.X * 255);
                px[i + 1] = (byte)(c.Y * 255);
                px[i + 2] = (byte)(c.Z * 255);
                px[i + 3] = (byte)(a * 255);
            }
        return px;
    }
}
