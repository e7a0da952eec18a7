using System.Numerics;

namespace Dapplewick.Engine.Rendering;

/// <summary>
/// How a surface is drawn: a shader by name and named properties (colours, textures, vectors, floats). Materials are
/// shared by reference; copy one (new Material(other)) to change it for a single object.
/// Built-in shaders: "lit", "unlit", "transparent", "additive" and "peel"; a material may name any shader the host knows.
/// </summary>
public sealed class Material
{
    public const string MainTextureName = "_MainTex";
    public const string ColorName = "_Color";
    /// <summary>The glow a lit surface adds to its light (the colour, its strength in alpha).</summary>
    public const string GlowColorName = "_EmissionColor";

    public const string Lit = "lit";
    public const string Unlit = "unlit";
    public const string Transparent = "transparent";
    public const string Additive = "additive";
    /// <summary>
    /// A see-through film that curls back from its right edge as the x of its <see cref="PeelVectorName"/> vector
    /// grows: 0 lies flat; it writes depth, so the curl hides what it rolls over.
    /// </summary>
    public const string Peel = "peel";
    /// <summary>The vector of a <see cref="Peel"/> material whose x is the peel progress.</summary>
    public const string PeelVectorName = "_RollPos2";

    private readonly Dictionary<string, Color> _colors = new();
    private readonly Dictionary<string, CpuTexture?> _textures = new();
    private readonly Dictionary<string, Vector4> _vectors = new();
    private readonly Dictionary<string, float> _floats = new();

    public Material(string shader = Lit, string name = "")
    {
        Shader = shader;
        Name = name;
        _colors[ColorName] = Color.White;
    }

    public Material(Material other)
    {
        Shader = other.Shader;
        Name = other.Name;
        RenderOrder = other.RenderOrder;
        DoubleSided = other.DoubleSided;
        foreach (var kv in other._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in other._textures) _textures[kv.Key] = kv.Value;
        foreach (var kv in other._vectors) _vectors[kv.Key] = kv.Value;
        foreach (var kv in other._floats) _floats[kv.Key] = kv.Value;
    }

    public string Name { get; set; }
    public string Shader { get; set; }
    /// <summary>Draw order among transparent surfaces (higher draws later).</summary>
    public int RenderOrder { get; set; }
    public bool DoubleSided { get; set; }
    /// <summary>Moves on every change of a property.</summary>
    public int Version { get; private set; }

    public Color Color { get => GetColor(ColorName); set => SetColor(ColorName, value); }
    public CpuTexture? MainTexture { get => GetTexture(MainTextureName); set => SetTexture(MainTextureName, value); }

    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.White;
    public void SetColor(string name, Color c) { _colors[name] = c; Version++; }
    public bool HasColor(string name) => _colors.ContainsKey(name);

    public CpuTexture? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;
    public void SetTexture(string name, CpuTexture? t) { _textures[name] = t; Version++; }
    public bool HasTexture(string name) => _textures.ContainsKey(name);

    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    public void SetVector(string name, Vector4 v) { _vectors[name] = v; Version++; }
    public bool HasVector(string name) => _vectors.ContainsKey(name);

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetFloat(string name, float v) { _floats[name] = v; Version++; }

    public IReadOnlyDictionary<string, Color> Colors => _colors;
    public IReadOnlyDictionary<string, CpuTexture?> Textures => _textures;
    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;
    public IReadOnlyDictionary<string, float> Floats => _floats;

    public override string ToString() => $"{Name} ({Shader})";
}
