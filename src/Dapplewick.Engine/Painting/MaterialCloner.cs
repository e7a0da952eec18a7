using Dapplewick.Engine.Core;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Engine.Painting;

/// <summary>
/// Gives its object's renderer copies of all its materials when the object is created, so that two stickers made
/// from one template never share a material (nor, with <see cref="PaintableTexture"/>, their paint).
/// </summary>
public sealed class MaterialCloner : Component
{
    /// <summary>True once the renderer's materials have been replaced by this object's own copies.</summary>
    public bool IsCloned { get; private set; }

    /// <summary>Replaces the renderer's materials with copies; does nothing the second time.</summary>
    public void Apply()
    {
        if (IsCloned) return;
        var renderer = Object.GetComponent<MeshRenderer>();
        if (renderer == null) return;
        var copies = new Material[renderer.Materials.Length];
        for (int i = 0; i < copies.Length; i++) copies[i] = new Material(renderer.Materials[i]);
        renderer.Materials = copies;
        IsCloned = true;
    }

    protected internal override void OnCreated() => Apply();

    protected internal override void OnCopied(Component original) => IsCloned = false;
}
