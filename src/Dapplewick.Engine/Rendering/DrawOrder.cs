using System.Numerics;
using Dapplewick.Engine.Core;

namespace Dapplewick.Engine.Rendering;

/// <summary>One material slot of a renderer, as the host will draw it, with everything its place in the order rests on.</summary>
public readonly struct DrawEntry
{
    public DrawEntry(MeshRenderer renderer, int slot, Material material, long pile, int level, float depth, int index)
    {
        Renderer = renderer;
        Slot = slot;
        Material = material;
        Pile = pile;
        Level = level;
        Depth = depth;
        Index = index;
    }

    public MeshRenderer Renderer { get; }
    public int Slot { get; }
    public Material Material { get; }
    /// <summary>The <see cref="DrawStack.Place"/> of the pile the renderer belongs to, 0 when it is in none.</summary>
    public long Pile { get; }
    /// <summary>The renderer's <see cref="MeshRenderer.StackLevel"/> inside its pile.</summary>
    public int Level { get; }
    /// <summary>Squared distance from the eye to the middle of the mesh's bounds, in world units.</summary>
    public float Depth { get; }
    /// <summary>Position in the walk over the world; keeps ties in the same order from frame to frame.</summary>
    public int Index { get; }

    public override string ToString() => $"{Renderer.Object.Name}[{Slot}] order {Material.RenderOrder} pile {Pile} level {Level}";
}

/// <summary>
/// The order in which the host draws the world's surfaces, worked out from the world alone (so it is the same with
/// or without a window). Solid surfaces come first in the order of the walk: the depth buffer sorts them. The
/// see-through ones follow, sorted by their material's <see cref="Material.RenderOrder"/>, then by pile (a
/// <see cref="DrawStack"/> made later over one made earlier; surfaces in no pile before those in one), then by level
/// inside the pile, then farthest first.
/// </summary>
public static class DrawOrder
{
    /// <summary>
    /// Walks the active objects of <paramref name="world"/> depth first and lists every drawable slot of every enabled
    /// mesh renderer: into <paramref name="seeThrough"/> when <paramref name="isSeeThrough"/> says its material blends
    /// with what lies behind it (sorted into drawing order), into <paramref name="solid"/> otherwise. Every renderer with
    /// something to draw goes into <paramref name="renderers"/> once, in walk order. The lists are cleared first.
    /// With <paramref name="only"/>, just that object and what lies under it are walked (what a camera with a
    /// <see cref="Camera.Subject"/> sees), in the piles they belong to.
    /// </summary>
    public static void Collect(World world, Vector3 eye, Func<Material, bool> isSeeThrough,
        List<DrawEntry> solid, List<DrawEntry> seeThrough, List<MeshRenderer>? renderers = null, SceneObject? only = null)
    {
        solid.Clear();
        seeThrough.Clear();
        renderers?.Clear();
        var walk = new Walk(eye, isSeeThrough, solid, seeThrough, renderers);
        if (only != null)
        {
            if (only.ActiveInHierarchy) walk.Visit(only, PileAbove(only));
        }
        else
        {
            var roots = world.Roots;
            for (int i = 0; i < roots.Count; i++) walk.Visit(roots[i], 0);
        }
        seeThrough.Sort(Compare);
    }

    /// <summary>The place of the pile an object's parent lies in (0 for none): the nearest enabled draw stack above it.</summary>
    private static long PileAbove(SceneObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
            foreach (var c in p.Components)
                if (c is DrawStack { Enabled: true, IsDestroyed: false } stack && stack.Place > 0) return stack.Place;
        return 0;
    }

    /// <summary>The drawing order of two see-through entries: negative when <paramref name="a"/> draws first.</summary>
    public static int Compare(DrawEntry a, DrawEntry b)
    {
        int c = a.Material.RenderOrder.CompareTo(b.Material.RenderOrder);
        if (c != 0) return c;
        c = a.Pile.CompareTo(b.Pile);
        if (c != 0) return c;
        c = a.Level.CompareTo(b.Level);
        if (c != 0) return c;
        c = b.Depth.CompareTo(a.Depth);
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    }

    private sealed class Walk
    {
        private readonly Vector3 _eye;
        private readonly Func<Material, bool> _isSeeThrough;
        private readonly List<DrawEntry> _solid, _seeThrough;
        private readonly List<MeshRenderer>? _renderers;
        private int _index;

        public Walk(Vector3 eye, Func<Material, bool> isSeeThrough, List<DrawEntry> solid, List<DrawEntry> seeThrough, List<MeshRenderer>? renderers)
        {
            _eye = eye;
            _isSeeThrough = isSeeThrough;
            _solid = solid;
            _seeThrough = seeThrough;
            _renderers = renderers;
        }

        public void Visit(SceneObject o, long pile)
        {
            if (!o.ActiveSelf || o.IsDestroyed) return;
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is DrawStack { Enabled: true, IsDestroyed: false } stack && stack.Place > 0) pile = stack.Place;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is MeshRenderer { Enabled: true, IsDestroyed: false } r) Add(r, pile);
            var children = o.Transform.ChildList;
            for (int i = 0; i < children.Count; i++) Visit(children[i].Object, pile);
        }

        private void Add(MeshRenderer r, long pile)
        {
            var mesh = r.Mesh;
            var materials = r.Materials;
            if (mesh == null || materials.Length == 0 || mesh.Indices.Length == 0) return;
            _renderers?.Add(r);
            var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, r.Transform.LocalToWorld);
            float depth = Vector3.DistanceSquared(centre, _eye);
            int level = pile > 0 ? r.StackLevel : 0;
            for (int slot = 0; slot < materials.Length; slot++)
            {
                var m = materials[slot];
                if (m == null) continue;
                var entry = new DrawEntry(r, slot, m, pile, level, depth, _index++);
                (_isSeeThrough(m) ? _seeThrough : _solid).Add(entry);
            }
        }
    }
}
