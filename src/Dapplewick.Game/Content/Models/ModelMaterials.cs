using Dapplewick.Engine.Rendering;

namespace Dapplewick.Game.Content.Models;

/// <summary>
/// Makes the materials of the workshop's models. Every call returns a new material, so tinting one gadget or tool
/// never tints another. The lit shader reads "_Glossiness" (0..1 highlight) and "_EmissionColor" (glow, strength in
/// alpha).
/// </summary>
public static class ModelMaterials
{
    public const string Glossiness = "_Glossiness";
    public const string Emission = Material.GlowColorName;

    /// <summary>A lit surface of <paramref name="color"/> with a highlight of <paramref name="gloss"/> (0 matte .. 1 mirror-like).</summary>
    public static Material Lit(string name, Color color, float gloss = 0.2f)
    {
        var m = new Material(Material.Lit, name) { Color = color };
        m.SetFloat(Glossiness, gloss);
        return m;
    }

    /// <summary>A soft pastel plastic or painted shell.</summary>
    public static Material Body(string name, Color color) => Lit(name, color, 0.3f);

    /// <summary>Dark, shiny screen glass.</summary>
    public static Material Glass(string name = "Glass") => Lit(name, Palette.Glass, 0.85f);

    /// <summary>Brushed metal accents: buttons, rings, frets.</summary>
    public static Material Metal(string name = "Metal", Color? color = null) => Lit(name, color ?? Palette.Metal, 0.65f);

    /// <summary>A lit surface that also glows a little (a lamp bulb, a retro screen, a window pane).</summary>
    public static Material Glowing(string name, Color color, Color glow, float strength)
    {
        var m = Lit(name, color, 0.1f);
        m.SetColor(Emission, glow.WithAlpha(strength));
        return m;
    }

    /// <summary>A lit material showing <paramref name="texture"/> (times <paramref name="tint"/>).</summary>
    public static Material Textured(string name, CpuTexture texture, Color? tint = null, float gloss = 0.1f)
    {
        var m = Lit(name, tint ?? Color.White, gloss);
        m.MainTexture = texture;
        return m;
    }
}
