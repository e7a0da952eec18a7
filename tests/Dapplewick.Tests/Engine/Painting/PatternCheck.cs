using Dapplewick.Engine.Rendering;

namespace Dapplewick.Tests.Engine.Painting;

/// <summary>
/// Compares a painted canvas with the pattern that should lie in it. On a texel that started clear, paint of one
/// colour sets the colour outright, whatever its strength; so every texel there that took paint must show the pattern's
/// own texel at that position (tiled, one pattern texel to a canvas texel), however many stamps crossed it. A pattern
/// smeared along the stroke mixes several of its texels into each canvas texel instead.
/// </summary>
internal static class PatternCheck
{
    public readonly record struct Result(int Painted, int Wrong, string FirstWrong);

    public static Result Compare(CpuTexture canvas, byte[] start, CpuTexture pattern, Color? tint = null, float tolerance = 3.5f / 255f)
    {
        int painted = 0, wrong = 0;
        string first = "";
        for (int y = 0; y < canvas.Height; y++)
            for (int x = 0; x < canvas.Width; x++)
            {
                if (start[(y * canvas.Width + x) * 4 + 3] != 0) continue; // only texels that started clear
                var got = canvas.GetPixel(x, y);
                if (got.A < 8f / 255f) continue;
                painted++;
                var p = pattern.GetPixel(x % pattern.Width, y % pattern.Height);
                var t = tint ?? Color.White;
                var want = new Color(p.R * t.R, p.G * t.G, p.B * t.B, p.A);
                if (MathF.Abs(got.R - want.R) <= tolerance && MathF.Abs(got.G - want.G) <= tolerance && MathF.Abs(got.B - want.B) <= tolerance) continue;
                if (wrong++ == 0) first = $"texel ({x}, {y}) shows {got}, the pattern there is {want}";
            }
        return new Result(painted, wrong, first);
    }
}
