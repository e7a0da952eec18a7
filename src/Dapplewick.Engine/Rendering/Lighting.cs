using System.Numerics;
using Dapplewick.Engine.Core;

namespace Dapplewick.Engine.Rendering;

/// <summary>The key light: a directional light shining along its object's +z.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.9f, 1f);
    public float Intensity { get; set; } = 1f;
    public Vector3 Direction => Transform.Forward;
}

/// <summary>The world's soft ambient light: a sky and a ground colour blended by the surface's facing, and a rim.</summary>
public sealed class Ambience
{
    public Color Sky { get; set; } = new(0.78f, 0.80f, 0.88f, 1f);
    public Color Ground { get; set; } = new(0.45f, 0.38f, 0.33f, 1f);
    public Color Rim { get; set; } = new(1f, 0.95f, 0.9f, 1f);
    public float RimStrength { get; set; } = 0.25f;
    /// <summary>Opacity of the soft shadow under objects that cast one.</summary>
    public float ShadowStrength { get; set; } = 0.35f;
}
