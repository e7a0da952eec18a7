using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Physics;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Engine.Painting;

/// <summary>
/// What brushes find on a part: its mesh in world space and its canvases (the <see cref="PaintableTexture"/>
/// components on the same object). Brushes paint it when its object's layer is on their mask. Painting is prepared
/// per triangle (the map from texture space to position), so a stamp costs in proportion to the texels it covers.
/// </summary>
/// <remarks>
/// A part can name an <see cref="Occluder"/>: the part lying over it, usually the current stencil layer. Paint coming
/// from the occluder's side reaches this part only where the occluder is open, that is where the alpha of the
/// occluder's <see cref="OcclusionMask"/> is low. This holds for every brush, whatever its layer mask, so a sphere
/// brush that paints only the sticker still cannot paint it under a closed stencil. The occluder must be one flat
/// surface mapped straight on (a quad, or any flat mesh whose texture coordinates are a planar projection); outside
/// its texture's 0..1 square it blocks nothing.
/// </remarks>
public sealed class PaintableModel : Component
{
    private Mesh? _mesh;
    private readonly List<PaintableTexture> _textures = new();
    private CpuTexture? _occlusionMask;
    private bool _warnedOccluder;

    /// <summary>The mesh painted; when unset, the mesh of the object's renderer.</summary>
    public Mesh? Mesh
    {
        get => _mesh ?? Object.GetComponent<MeshRenderer>()?.Mesh;
        set => _mesh = value;
    }

    /// <summary>The part lying over this one whose mask holds paint back; null for none.</summary>
    public PaintableModel? Occluder { get; set; }

    /// <summary>
    /// Where this part blocks paint for the parts that name it as their occluder: its alpha (opaque = closed).
    /// Defaults to the starting texture of its first canvas, so paint laid on a stencil never closes its openings.
    /// </summary>
    public CpuTexture? OcclusionMask
    {
        get => _occlusionMask ?? (Texture is { } t ? t.Original ?? t.Texture : null);
        set => _occlusionMask = value;
    }

    /// <summary>The canvases of this part (the paintable textures on its object), in component order.</summary>
    public IReadOnlyList<PaintableTexture> Textures
    {
        get { RefreshTextures(); return _textures; }
    }

    /// <summary>The first canvas, or null. The workshop stores undo states and undoes on it.</summary>
    public PaintableTexture? Texture => Textures.Count > 0 ? _textures[0] : null;

    public Matrix4x4 LocalToWorld => Transform.LocalToWorld;

    internal MeshPaintData? PaintData => Mesh is { } m ? MeshPaintData.For(m) : null;

    /// <summary>Number of triangles that take paint (those with a texture mapping).</summary>
    public int TriangleCount => PaintData?.Triangles.Length ?? 0;

    /// <summary>World corners of paintable triangle <paramref name="index"/>.</summary>
    public void GetWorldTriangle(int index, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        ref readonly var t = ref PaintData!.Triangles[index];
        var m = LocalToWorld;
        a = Vector3.Transform(t.P0, m);
        b = Vector3.Transform(t.P1, m);
        c = Vector3.Transform(t.P2, m);
    }

    /// <summary>A box around the mesh in world space.</summary>
    public void GetWorldBounds(out Vector3 min, out Vector3 max)
    {
        min = max = Transform.Position;
        var mesh = Mesh;
        if (mesh == null) return;
        var m = LocalToWorld;
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X,
                (i & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y,
                (i & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
            var w = Vector3.Transform(corner, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
    }

    /// <summary>The nearest point where the segment from <paramref name="origin"/> along <paramref name="direction"/> (unit) meets the mesh, within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 point, out Vector3 normal, out float distance)
    {
        point = normal = default;
        distance = float.PositiveInfinity;
        var mesh = Mesh;
        if (mesh == null) return false;
        Matrix4x4.Invert(LocalToWorld, out var toLocal);
        var o = Vector3.Transform(origin, toLocal);
        var d = Vector3.TransformNormal(direction, toLocal);
        if (!MeshCollider.RayBox(o, d, mesh.BoundsMin - new Vector3(1e-4f), mesh.BoundsMax + new Vector3(1e-4f))) return false;
        var pos = mesh.Positions;
        var idx = mesh.Indices;
        float bestT = float.PositiveInfinity;
        int best = -1;
        for (int i = 0; i + 2 < idx.Length; i += 3)
            if (MeshCollider.Triangle(o, d, pos[idx[i]], pos[idx[i + 1]], pos[idx[i + 2]], out float t, out _, out _) && t < bestT)
            {
                bestT = t;
                best = i;
            }
        if (best < 0) return false;
        point = Vector3.Transform(o + d * bestT, LocalToWorld);
        distance = Vector3.Distance(origin, point);
        if (distance > maxDistance) return false;
        var n = Vector3.Cross(pos[idx[best + 1]] - pos[idx[best]], pos[idx[best + 2]] - pos[idx[best]]);
        normal = Vector3.Normalize(Vector3.TransformNormal(n, Matrix4x4.Transpose(toLocal)));
        if (Vector3.Dot(normal, direction) > 0) normal = -normal;
        return true;
    }

    /// <summary>The occluder if it can hold paint back, else null (with one warning in the log).</summary>
    internal PaintableModel? UsableOccluder
    {
        get
        {
            var o = Occluder;
            if (o == null || o == this || !o.IsActiveAndEnabled || o.OcclusionMask == null) return null;
            if (o.PaintData is { IsFlatMapped: true }) return o;
            if (!_warnedOccluder)
            {
                _warnedOccluder = true;
                World.Log.Warning($"'{Name}' names '{o.Name}' as the part over it, but that part is not one flat, straight-mapped surface; it holds no paint back.");
            }
            return null;
        }
    }

    private void RefreshTextures()
    {
        _textures.Clear();
        foreach (var c in Object.Components)
            if (c is PaintableTexture t && !t.IsDestroyed) _textures.Add(t);
    }

    protected internal override void OnShown() => World.Service<PaintRegistry>().Add(this);

    protected internal override void OnHidden() => World.Service<PaintRegistry>().Remove(this);

    protected internal override void OnDestroyed() => World.Service<PaintRegistry>().Remove(this);

    protected internal override void OnCopied(Component original) => _warnedOccluder = false;
}
