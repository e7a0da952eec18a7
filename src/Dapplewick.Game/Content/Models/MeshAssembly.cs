using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Game.Content.Models;

/// <summary>
/// Collects the pieces of one model, each with its material, and merges them into one mesh with a submesh per
/// material (in the order the materials were first used or reserved), shown by one renderer.
/// </summary>
internal sealed class MeshAssembly
{
    private readonly List<MeshPart> _parts = new();
    private readonly List<Material> _materials = new();

    /// <summary>Vertices added so far: the merged mesh lists the pieces' vertices in the order they were added.</summary>
    public int VertexCount { get; private set; }

    public IReadOnlyList<Material> Materials => _materials;

    /// <summary>Gives the materials their slots up front, so slot numbers do not depend on the order pieces are added.</summary>
    public MeshAssembly Reserve(params Material[] materials)
    {
        foreach (var m in materials) SlotOf(m);
        return this;
    }

    public int SlotOf(Material material)
    {
        for (int i = 0; i < _materials.Count; i++)
            if (ReferenceEquals(_materials[i], material)) return i;
        _materials.Add(material);
        return _materials.Count - 1;
    }

    public MeshAssembly Add(Mesh mesh, Material material) => Add(mesh, Matrix4x4.Identity, material);

    public MeshAssembly Add(Mesh mesh, Matrix4x4 transform, Material material)
    {
        _parts.Add(new MeshPart(mesh, transform, SlotOf(material)));
        VertexCount += mesh.Positions.Length;
        return this;
    }

    /// <summary>Moves or turns every piece added so far by <paramref name="transform"/> (after each piece's own).</summary>
    public MeshAssembly TransformAll(Matrix4x4 transform)
    {
        for (int i = 0; i < _parts.Count; i++) _parts[i] = _parts[i] with { Transform = _parts[i].Transform * transform };
        return this;
    }

    public MeshAssembly Box(Vector3 centre, Vector3 size, Material material) =>
        Add(MeshGenerators.Box(size), Matrix4x4.CreateTranslation(centre), material);

    public MeshAssembly RoundedBox(Vector3 centre, Vector3 size, float radius, Material material, int segments = 2) =>
        Add(MeshGenerators.RoundedBox(size, radius, segments), Matrix4x4.CreateTranslation(centre), material);

    /// <summary>An upright cylinder standing on <paramref name="bottom"/>.</summary>
    public MeshAssembly Cylinder(Vector3 bottom, float radius, float height, Material material, int segments = 16) =>
        Add(MeshGenerators.Cylinder(radius, height, segments), Matrix4x4.CreateTranslation(bottom + Axes.Up * height / 2f), material);

    /// <summary>A round rod from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public MeshAssembly Rod(Vector3 from, Vector3 to, float radius, Material material, int segments = 10)
    {
        float length = Vector3.Distance(from, to);
        return Add(MeshGenerators.Cylinder(radius, length, segments), Shapes.Along(from, to), material);
    }

    public Mesh Build(string name)
    {
        if (_parts.Count == 0) throw new InvalidOperationException($"The model '{name}' has no pieces.");
        var mesh = MeshGenerators.Merge(_parts, name);
        // Every reserved slot gets a submesh, even one left empty, so slot numbers always match the renderer's.
        while (mesh.Submeshes.Count > 0 && mesh.Submeshes.Count < _materials.Count) mesh.Submeshes.Add((mesh.Indices.Length, 0));
        if (mesh.Submeshes.Count == 0 && _materials.Count > 1)
        {
            mesh.Submeshes.Add((0, mesh.Indices.Length));
            while (mesh.Submeshes.Count < _materials.Count) mesh.Submeshes.Add((mesh.Indices.Length, 0));
        }
        return mesh;
    }

    /// <summary>Builds the mesh and shows it on <paramref name="target"/> with one material per slot.</summary>
    public MeshRenderer AttachTo(SceneObject target, string meshName, bool castsShadow)
    {
        var r = target.AddComponent<MeshRenderer>();
        r.Mesh = Build(meshName);
        r.Materials = _materials.ToArray();
        r.CastsShadow = castsShadow;
        return r;
    }
}
