using Dapplewick.Engine.Rendering;

namespace Dapplewick.Engine.Animation;

/// <summary>Blend-shape weights by the shape's name (weights are 0..100, kept on the renderer).</summary>
public static class BlendShapes
{
    /// <summary>Index of the mesh's blend shape called <paramref name="name"/>, or −1.</summary>
    public static int IndexOfBlendShape(this MeshRenderer r, string name) =>
        r.Mesh == null ? -1 : r.Mesh.BlendShapes.FindIndex(s => s.Name == name);

    public static float GetBlendShapeWeight(this MeshRenderer r, string name)
    {
        int i = r.IndexOfBlendShape(name);
        return i < 0 ? 0f : r.GetBlendShapeWeight(i);
    }

    /// <summary>Sets the weight of the named shape; false when the mesh has no such shape.</summary>
    public static bool SetBlendShapeWeight(this MeshRenderer r, string name, float weight)
    {
        int i = r.IndexOfBlendShape(name);
        if (i < 0) return false;
        r.SetBlendShapeWeight(i, weight);
        return true;
    }
}
