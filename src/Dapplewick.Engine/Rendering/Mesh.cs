using System.Numerics;

namespace Dapplewick.Engine.Rendering;

/// <summary>A target shape of a mesh: per-vertex offsets reached at weight 100.</summary>
public sealed record BlendShape(string Name, Vector3[] DeltaPositions, Vector3[]? DeltaNormals = null);

/// <summary>
/// Triangle geometry: positions, normals, texture coordinates, a triangle index list (clockwise seen from the front in
/// our left-handed space) and optional blend shapes. Shared by every object that shows it; call
/// <see cref="MarkChanged"/> after editing the arrays.
/// </summary>
public sealed class Mesh
{
    public Mesh(Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices, string name = "")
    {
        if (normals.Length != positions.Length || uvs.Length != positions.Length)
            throw new ArgumentException($"Mesh '{name}': positions, normals and texture coordinates differ in count.");
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{name}': the index count {indices.Length} is not a multiple of 3.");
        foreach (var i in indices)
            if ((uint)i >= (uint)positions.Length)
                throw new ArgumentException($"Mesh '{name}': index {i} is outside the {positions.Length} vertices.");
        Positions = positions;
        Normals = normals;
        UVs = uvs;
        Indices = indices;
        Name = name;
        RecalculateBounds();
    }

    public string Name { get; set; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] UVs { get; }
    public int[] Indices { get; }
    public List<BlendShape> BlendShapes { get; } = new();
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    public int Version { get; private set; }
    public int TriangleCount => Indices.Length / 3;

    /// <summary>
    /// Index ranges drawn by the renderer's material slots: submesh i is Indices[Submeshes[i].Start ..][.. Count].
    /// Empty means one submesh made of every triangle.
    /// </summary>
    public List<(int Start, int Count)> Submeshes { get; } = new();
    public int SubmeshCount => Math.Max(1, Submeshes.Count);
    public (int Start, int Count) GetSubmesh(int i) => Submeshes.Count == 0 ? (0, Indices.Length) : Submeshes[i];

    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        if (Positions.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        BoundsMin = min;
        BoundsMax = max;
    }
}
