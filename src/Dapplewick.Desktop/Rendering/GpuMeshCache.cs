/*
 * Keeps GL copies of engine meshes and draws them one submesh at a time. For each draw a caller
 * asks Get for the copy, which uploads it if it is missing or out of date, stamps the frame and
 * refreshes blended vertices, and then calls Draw on the result. Sweep compares those stamps with
 * the current frame to free what has gone unused. The upload and blend steps share two scratch
 * arrays whose contents last until the next fill, so each fill is sent to GL before the next
 * begins. Everything here needs the thread that owns the GL context.
 */
using System.Numerics;
using Dapplewick.Engine.Rendering;
using Raylib_cs;

namespace Dapplewick.Desktop.Rendering;

/// <summary>
/// A mesh as GL holds it: vertex buffers (mirrored into GL's space) and 16-bit index buffers with the winding
/// reversed. A mesh of up to 65,535 vertices is one part holding every submesh; a larger one is cut into parts.
/// </summary>
internal sealed unsafe class GpuMesh
{
    /// <summary>
    /// One vertex array with its own buffers. Its indices are 16-bit and count from the part's own
    /// first vertex, not the mesh's.
    /// </summary>
    internal sealed class Part
    {
        public uint Vao, PositionVbo, NormalVbo, UvVbo, IndexVbo;
        public int VertexCount;
        /// <summary>Mesh vertex of each part vertex; null when the part holds the mesh's vertices in order.</summary>
        public int[]? Source;
        /// <summary>Submesh, first index (in the part's index buffer) and index count of each range drawn from this part.</summary>
        public readonly List<(int Submesh, int Offset, int Count)> Ranges = new();
    }

    public readonly List<Part> Parts = new();
    public Mesh Mesh = null!;
    public int Version;
    /// <summary>
    /// Stamped by Get and not by Draw, so a copy held and drawn without calling Get again still
    /// ages towards Sweep.
    /// </summary>
    public long LastUsedFrame;
    /// <summary>Blend-shape weights the vertex buffers were last filled with (per renderer copies only).</summary>
    public float[] UploadedWeights = Array.Empty<float>();
    public bool Dynamic;

    public void Draw(int submesh)
    {
        // A submesh of a large mesh can be spread over several parts, so the search goes on after
        // the first match.
        foreach (var p in Parts)
            foreach (var (s, offset, count) in p.Ranges)
            {
                if (s != submesh || count == 0) continue;
                if (Rlgl.EnableVertexArray(p.Vao))
                {
                    // The offset counts indices, not bytes, and the null pointer makes it relative
                    // to the index buffer bound with the vertex array.
                    Rlgl.DrawVertexArrayElements(offset, count, null);
                    Rlgl.DisableVertexArray();
                }
            }
    }

    public void Unload()
    {
        foreach (var p in Parts)
        {
            Rlgl.UnloadVertexBuffer(p.PositionVbo);
            Rlgl.UnloadVertexBuffer(p.NormalVbo);
            Rlgl.UnloadVertexBuffer(p.UvVbo);
            Rlgl.UnloadVertexBuffer(p.IndexVbo);
            Rlgl.UnloadVertexArray(p.Vao);
        }
        // Emptying the list lets Upload fill the same object again, and makes a second Unload
        // harmless.
        Parts.Clear();
    }
}

/// <summary>
/// Uploads meshes once per <see cref="Mesh.Version"/> and keeps them on the GPU while they are drawn. Renderers with
/// blend shapes get their own copy whose positions are blended on the CPU only when their weights change.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private const int MaxPartVertices = 65535;
    /// <summary>
    /// Keyed by the mesh, or by the renderer for blended meshes, and compared by reference.
    /// </summary>
    private readonly Dictionary<object, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _stale = new();
    /// <summary>
    /// Grows but does not shrink, so it may hold old values past the current data; uploads pass
    /// their size from the vertex count, not from its length.
    /// </summary>
    private float[] _scratch = Array.Empty<float>();
    private int[] _indexScratch = Array.Empty<int>();

    /// <summary>Mesh uploads since start (new meshes, changed versions).</summary>
    public int Uploads { get; private set; }
    /// <summary>Blend-shape refills of vertex buffers since start.</summary>
    public int BlendRefills { get; private set; }
    public int Count => _meshes.Count;

    public GpuMesh Get(MeshRenderer renderer, Mesh mesh, long frame)
    {
        bool blended = mesh.BlendShapes.Count > 0;
        // Two renderers can show one blended mesh with different weights, so each needs its own
        // vertices; without blend shapes they share one copy.
        object key = blended ? renderer : mesh;
        // The mesh is compared too, because a renderer used as key may have been given another
        // mesh since.
        if (!_meshes.TryGetValue(key, out var gpu) || gpu.Mesh != mesh || gpu.Version != mesh.Version)
        {
            // The old parts must go before Upload adds new ones, or Draw would draw both.
            gpu?.Unload();
            gpu ??= new GpuMesh();
            Upload(gpu, mesh, blended);
            _meshes[key] = gpu;
            Uploads++;
        }
        gpu.LastUsedFrame = frame;
        if (blended) ApplyBlendShapes(gpu, renderer.BlendShapeWeights);
        return gpu;
    }

    /// <summary>Frees what has not been drawn for a while (meshes of unloaded scenes).</summary>
    public void Sweep(long frame, long unusedFrames)
    {
        // With unusedFrames at 100, a copy last used in frame 50 stays in frame 150 and goes in
        // frame 151. Keys are gathered first so that nothing is removed during the enumeration.
        _stale.Clear();
        foreach (var kv in _meshes)
            if (frame - kv.Value.LastUsedFrame > unusedFrames) _stale.Add(kv.Key);
        foreach (var k in _stale)
        {
            _meshes[k].Unload();
            _meshes.Remove(k);
        }
    }

    private void Upload(GpuMesh gpu, Mesh mesh, bool dynamic)
    {
        gpu.Mesh = mesh;
        gpu.Version = mesh.Version;
        gpu.Dynamic = dynamic;
        // New buffers hold the unblended shape. An empty array cannot match a blended mesh's shape
        // count, so the next ApplyBlendShapes refills them.
        gpu.UploadedWeights = Array.Empty<float>();
        int n = mesh.Positions.Length;
        var indices = mesh.Indices;
        if (_indexScratch.Length < indices.Length) _indexScratch = new int[indices.Length];
        // Mirroring Z turns each triangle's facing around; reversing the winding turns it back.
        Handedness.ReverseWinding(indices, _indexScratch);

        if (n <= MaxPartVertices)
        {
            var part = new GpuMesh.Part { VertexCount = n };
            var ushorts = new ushort[indices.Length];
            // The cast loses nothing: with at most 65,535 vertices the highest index is 65,534.
            for (int i = 0; i < indices.Length; i++) ushorts[i] = (ushort)_indexScratch[i];
            for (int s = 0; s < mesh.SubmeshCount; s++)
            {
                var (start, count) = mesh.GetSubmesh(s);
                part.Ranges.Add((s, start, count));
            }
            Build(part, mesh, null, ushorts, dynamic);
            gpu.Parts.Add(part);
            return;
        }

        // A large mesh: each submesh is cut into parts of at most 65,535 distinct vertices.
        var local = new int[n];
        for (int s = 0; s < mesh.SubmeshCount; s++)
        {
            var (start, count) = mesh.GetSubmesh(s);
            int t = start;
            // Each pass builds one part and resumes at the triangle that did not fit. An empty
            // part has room for any triangle, so every pass moves forward. The index count must be
            // a multiple of three.
            while (t < start + count)
            {
                Array.Fill(local, -1);
                var source = new List<int>();
                var idx = new List<ushort>();
                while (t < start + count)
                {
                    int fresh = 0;
                    for (int k = 0; k < 3; k++) if (local[_indexScratch[t + k]] < 0) fresh++;
                    // With 65,533 vertices taken, two new corners still fit; with 65,534 they
                    // would make 65,536, so the triangle opens the next part.
                    if (source.Count + fresh > MaxPartVertices) break;
                    for (int k = 0; k < 3; k++)
                    {
                        int v = _indexScratch[t + k];
                        // In an empty part, corners 70000, 5, 70001 become 0, 1, 2, and source
                        // records 70000, 5, 70001 for fetching their data later.
                        if (local[v] < 0) { local[v] = source.Count; source.Add(v); }
                        idx.Add((ushort)local[v]);
                    }
                    t += 3;
                }
                var part = new GpuMesh.Part { VertexCount = source.Count, Source = source.ToArray() };
                part.Ranges.Add((s, 0, idx.Count));
                Build(part, mesh, part.Source, idx.ToArray(), dynamic);
                gpu.Parts.Add(part);
            }
        }
    }

    /// <summary>
    /// Attribute slots 0, 1 and 2 carry position, UV and normal, which the shaders must match. The
    /// mesh needs a UV and a normal for every vertex used.
    /// </summary>
    private void Build(GpuMesh.Part part, Mesh mesh, int[]? source, ushort[] indices, bool dynamic)
    {
        int n = part.VertexCount;
        // Room for three floats per vertex also covers the two of the UVs.
        EnsureScratch(n * 3);
        part.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(part.Vao);

        FillMirrored(mesh.Positions, source, n);
        fixed (float* p = _scratch) part.PositionVbo = Rlgl.LoadVertexBuffer(p, n * 3 * sizeof(float), dynamic);
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);

        for (int i = 0; i < n; i++)
        {
            var uv = mesh.UVs[source == null ? i : source[i]];
            _scratch[i * 2] = uv.X;
            _scratch[i * 2 + 1] = uv.Y;
        }
        fixed (float* p = _scratch) part.UvVbo = Rlgl.LoadVertexBuffer(p, n * 2 * sizeof(float), false);
        Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(1);

        FillMirrored(mesh.Normals, source, n);
        fixed (float* p = _scratch) part.NormalVbo = Rlgl.LoadVertexBuffer(p, n * 3 * sizeof(float), dynamic);
        Rlgl.SetVertexAttribute(2, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(2);

        // Loaded while the vertex array is still bound, so that the array remembers the index
        // buffer and Draw has to bind nothing else.
        fixed (ushort* p = indices) part.IndexVbo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    private void FillMirrored(Vector3[] values, int[]? source, int n)
    {
        for (int i = 0; i < n; i++)
        {
            var v = values[source == null ? i : source[i]];
            _scratch[i * 3] = v.X;
            _scratch[i * 3 + 1] = v.Y;
            _scratch[i * 3 + 2] = -v.Z;
        }
    }

    private void EnsureScratch(int floats)
    {
        if (_scratch.Length < floats) _scratch = new float[floats];
    }

    private void ApplyBlendShapes(GpuMesh gpu, float[] weights)
    {
        var mesh = gpu.Mesh;
        int shapes = mesh.BlendShapes.Count;
        // Weights the renderer does not supply count as 0, and surplus ones are ignored.
        bool same = gpu.UploadedWeights.Length == shapes;
        for (int s = 0; same && s < shapes; s++)
            if (gpu.UploadedWeights[s] != (s < weights.Length ? weights[s] : 0f)) same = false;
        if (same) return;
        if (gpu.UploadedWeights.Length != shapes) gpu.UploadedWeights = new float[shapes];
        // Copies the values, so a later change inside the renderer's own array shows up as a
        // difference.
        for (int s = 0; s < shapes; s++) gpu.UploadedWeights[s] = s < weights.Length ? weights[s] : 0f;
        BlendRefills++;

        foreach (var part in gpu.Parts)
        {
            int n = part.VertexCount;
            EnsureScratch(n * 3);
            BlendInto(mesh, gpu.UploadedWeights, part.Source, n, normals: false);
            fixed (float* p = _scratch) Rlgl.UpdateVertexBuffer(part.PositionVbo, p, n * 3 * sizeof(float), 0);
            bool anyNormals = false;
            foreach (var b in mesh.BlendShapes) anyNormals |= b.DeltaNormals != null;
            // When no shape moves normals, the ones from Build remain right.
            if (!anyNormals) continue;
            BlendInto(mesh, gpu.UploadedWeights, part.Source, n, normals: true);
            fixed (float* p = _scratch) Rlgl.UpdateVertexBuffer(part.NormalVbo, p, n * 3 * sizeof(float), 0);
        }
    }

    /// <summary>Base positions (or normals) plus each shape's offsets times its weight / 100, mirrored, into the scratch buffer.</summary>
    private void BlendInto(Mesh mesh, float[] weights, int[]? source, int n, bool normals)
    {
        var baseValues = normals ? mesh.Normals : mesh.Positions;
        for (int i = 0; i < n; i++)
        {
            int v = source == null ? i : source[i];
            var value = baseValues[v];
            for (int s = 0; s < weights.Length; s++)
            {
                // A weight of 50 adds half the offset: base 1 with delta 0.4 gives 1.2. Weights
                // are not clamped, so 150 overshoots and negatives push the other way.
                float w = weights[s] / 100f;
                if (w == 0f) continue;
                var shape = mesh.BlendShapes[s];
                var deltas = normals ? shape.DeltaNormals : shape.DeltaPositions;
                if (deltas != null && v < deltas.Length) value += deltas[v] * w;
            }
            // Added offsets change a normal's length. One that has all but cancelled out is left
            // alone, since normalising a zero vector gives NaN.
            if (normals && value.LengthSquared() > 1e-12f) value = Vector3.Normalize(value);
            _scratch[i * 3] = value.X;
            _scratch[i * 3 + 1] = value.Y;
            _scratch[i * 3 + 2] = -value.Z;
        }
    }

    public void Dispose()
    {
        // Deletes GL objects, so it has to run while the window's context still exists.
        foreach (var g in _meshes.Values) g.Unload();
        _meshes.Clear();
    }
}
