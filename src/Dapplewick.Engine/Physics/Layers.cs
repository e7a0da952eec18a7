namespace Dapplewick.Engine.Physics;

/// <summary>
/// The named layer table (32 layers). Masks are bit sets of layer indices. Layer 2, "IgnoreRays", is left out of the
/// default ray-cast mask.
/// </summary>
public static class Layers
{
    private static readonly string?[] Names = new string?[32];
    private static readonly object Gate = new();

    public const int Default = 0;
    public const int IgnoreRays = 2;
    public const int Overlay = 5;
    public const int AllMask = ~0;
    public const int DefaultRaycastMask = ~(1 << IgnoreRays);

    static Layers()
    {
        Names[0] = "Default";
        Names[1] = "Transparent";
        Names[2] = "IgnoreRays";
        Names[4] = "Water";
        Names[5] = "Overlay";
        Names[8] = "Sticker";
        Names[9] = "Ipad";
        Names[10] = "Button";
        Names[11] = "Stencil";
        Names[12] = "Gadget";
        Names[13] = "Table";
    }

    /// <summary>Index of a named layer, or −1 when there is none.</summary>
    public static int NameToLayer(string name)
    {
        lock (Gate)
            for (int i = 0; i < Names.Length; i++)
                if (Names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    /// <summary>Names a free layer slot (for content that needs more layers); returns its index.</summary>
    public static int Define(string name)
    {
        lock (Gate)
        {
            int existing = Array.IndexOf(Names, name);
            if (existing >= 0) return existing;
            for (int i = 14; i < Names.Length; i++)
                if (Names[i] == null) { Names[i] = name; return i; }
        }
        throw new InvalidOperationException($"No free layer left for '{name}'.");
    }

    /// <summary>A mask of the named layers; unknown names are left out.</summary>
    public static int Mask(params string[] names)
    {
        int m = 0;
        foreach (var n in names)
        {
            int i = NameToLayer(n);
            if (i >= 0) m |= 1 << i;
        }
        return m;
    }

    public static bool InMask(int layer, int mask) => layer is >= 0 and < 32 && (mask & (1 << layer)) != 0;
}
