using System.Numerics;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Engine.Overlay;

/// <summary>A box of whole pixels in a texture, counted from the texture's bottom-left pixel.</summary>
public readonly record struct PixelRegion(int X, int Y, int Width, int Height);

/// <summary>A picture for overlay images: a region of a CPU texture, with a name for logs and tests.</summary>
public sealed class Sprite
{
    public Sprite(CpuTexture texture, PixelRegion region, string name = "")
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (region.Width <= 0 || region.Height <= 0 || region.X < 0 || region.Y < 0
            || region.X + region.Width > texture.Width || region.Y + region.Height > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(region),
                $"Sprite '{name}': region {region} does not fit the {texture.Width} × {texture.Height} texture '{texture.Name}'.");
        Texture = texture;
        Region = region;
        Name = name;
    }

    /// <summary>A sprite showing the whole texture.</summary>
    public Sprite(CpuTexture texture, string name = "") : this(texture, new PixelRegion(0, 0, texture.Width, texture.Height), name == "" ? texture.Name : name) { }

    public CpuTexture Texture { get; }
    public PixelRegion Region { get; }
    public string Name { get; }

    /// <summary>Width over height of the region.</summary>
    public float Aspect => Region.Width / (float)Region.Height;

    /// <summary>Texture coordinates of the region's lower-left corner (v up, as the texture's rows are stored).</summary>
    public Vector2 UvMin => new(Region.X / (float)Texture.Width, Region.Y / (float)Texture.Height);

    /// <summary>Texture coordinates of the region's upper-right corner.</summary>
    public Vector2 UvMax => new((Region.X + Region.Width) / (float)Texture.Width, (Region.Y + Region.Height) / (float)Texture.Height);

    public override string ToString() => Name;
}
