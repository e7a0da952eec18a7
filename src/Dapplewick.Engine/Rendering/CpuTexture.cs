namespace Dapplewick.Engine.Rendering;

/// <summary>
/// An RGBA image in main memory, 8 bits a channel. Row 0 is the bottom of the image (texture coordinate v = 0),
/// so pixel (x, y) sits at u = (x + 0.5) / width, v = (y + 0.5) / height. Whoever changes the pixels calls
/// <see cref="MarkChanged"/>; the host uploads the texture again only when <see cref="Version"/> has moved.
/// </summary>
public sealed class CpuTexture
{
    public CpuTexture(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0 || (long)width * height > 16384L * 16384L)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture of {width} × {height} pixels is not possible.");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    public CpuTexture(int width, int height, Color fill, string name = "") : this(width, height, name) => Fill(fill);

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA bytes, bottom row first.</summary>
    public byte[] Pixels { get; }
    /// <summary>Moves on every change; the host compares it with the version it last uploaded.</summary>
    public int Version { get; private set; }
    /// <summary>Sample with bilinear filtering (true) or nearest texel (false) when drawn.</summary>
    public bool Smooth { get; set; } = true;
    /// <summary>Repeat the image outside 0..1 (true) or clamp to the edge (false).</summary>
    public bool Repeat { get; set; }

    public void MarkChanged() => Version++;

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R8; Pixels[i + 1] = c.G8; Pixels[i + 2] = c.B8; Pixels[i + 3] = c.A8;
    }

    public void Fill(Color c)
    {
        byte r = c.R8, g = c.G8, b = c.B8, a = c.A8;
        var span = Pixels.AsSpan();
        for (int i = 0; i < span.Length; i += 4) { span[i] = r; span[i + 1] = g; span[i + 2] = b; span[i + 3] = a; }
        MarkChanged();
    }

    /// <summary>Bilinear sample at texture coordinates (u, v), clamped or repeated by <see cref="Repeat"/>.</summary>
    public Color Sample(float u, float v)
    {
        float fx = u * Width - 0.5f, fy = v * Height - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        var c00 = At(x0, y0); var c10 = At(x0 + 1, y0); var c01 = At(x0, y0 + 1); var c11 = At(x0 + 1, y0 + 1);
        return Color.Lerp(Color.Lerp(c00, c10, tx), Color.Lerp(c01, c11, tx), ty);
    }

    private Color At(int x, int y)
    {
        if (Repeat) { x = ((x % Width) + Width) % Width; y = ((y % Height) + Height) % Height; }
        else { x = Math.Clamp(x, 0, Width - 1); y = Math.Clamp(y, 0, Height - 1); }
        return GetPixel(x, y);
    }

    public CpuTexture Clone(string? name = null)
    {
        var t = new CpuTexture(Width, Height, name ?? Name) { Smooth = Smooth, Repeat = Repeat };
        Buffer.BlockCopy(Pixels, 0, t.Pixels, 0, Pixels.Length);
        return t;
    }
}
