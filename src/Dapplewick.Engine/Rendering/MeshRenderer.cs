using Dapplewick.Engine.Core;

namespace Dapplewick.Engine.Rendering;

/// <summary>Draws a mesh with one material per slot (slot i draws submesh i, or the whole mesh when there is one submesh).</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    /// <summary>Material slots. Slot 0 is <see cref="Material"/>.</summary>
    public Material[] Materials { get; set; } = Array.Empty<Material>();
    /// <summary>Draws a soft round shadow on the surface below.</summary>
    public bool CastsShadow { get; set; }
    /// <summary>Blend-shape weights 0..100, one per blend shape of the mesh.</summary>
    public float[] BlendShapeWeights { get; set; } = Array.Empty<float>();
    /// <summary>
    /// Where this renderer lies in the pile of the nearest <see cref="DrawStack"/> above it (itself included): higher
    /// levels draw over lower ones. Ignored outside a pile.
    /// </summary>
    public int StackLevel { get; set; }

    public Material? Material
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        set
        {
            if (value == null) { Materials = Array.Empty<Material>(); return; }
            if (Materials.Length == 0) Materials = new[] { value };
            else { var m = (Material[])Materials.Clone(); m[0] = value; Materials = m; }
        }
    }

    public float GetBlendShapeWeight(int index) => index < BlendShapeWeights.Length ? BlendShapeWeights[index] : 0f;

    public void SetBlendShapeWeight(int index, float weight)
    {
        if (index < 0) return;
        if (index >= BlendShapeWeights.Length)
        {
            var w = new float[index + 1];
            BlendShapeWeights.CopyTo(w, 0);
            BlendShapeWeights = w;
        }
        BlendShapeWeights[index] = Math.Clamp(weight, 0f, 100f);
    }

}
