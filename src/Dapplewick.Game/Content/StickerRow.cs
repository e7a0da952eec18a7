using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Physics;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;
using Dapplewick.Game.Content.Art;
using Dapplewick.Game.Store;

namespace Dapplewick.Game.Content;

/// <summary>
/// The row of stickers over the bench to choose the next one from: one item per regular sticker, read left to right,
/// each its finished picture with a glow under it (the highlight, child 1), and a "more" sign at the end of the row.
/// It starts parked in front of the bench, out of sight.
/// </summary>
public static class StickerRow
{
    /// <summary>Height of the row over the bench, and the spacing of its items (world units).</summary>
    public const float Height = 2f, Spacing = 1.2f;
    private const float ItemSize = 1f;
    private static readonly Lazy<Mesh> ItemQuad = new(() => MeshGenerators.Quad(new Vector2(ItemSize), "Carousel item"));
    private static readonly Lazy<Mesh> GlowQuad = new(() => MeshGenerators.Quad(new Vector2(ItemSize * 1.4f), "Carousel glow"));

    public static Selector Build(World world, IReadOnlyList<StickerDesign> designs)
    {
        var strip = world.CreateObject("Sticker Carousel");
        strip.Transform.Position = new Vector3(0, Height, Selector.HiddenZ);
        var selector = strip.AddComponent<Selector>();
        selector.selectible = designs.Select((d, i) => Item(strip, d.Name, d.Preview(OverlayArt.RowPictureSize), i)).ToArray();
        // Screen right is world −x here, so item i lies at −i × spacing and the row's x runs from 0 (the first item
        // in the middle) up to the last item in the middle.
        selector.leftXLimit = 0f;
        selector.rightXLimit = (designs.Count - 1) * Spacing;
        selector.getMoreButton = Item(strip, "Get More", OverlayArt.More.Texture, designs.Count);
        strip.AddComponent<ParkedOutOfSight>();
        return selector;
    }

    private static SceneObject Item(SceneObject strip, string name, CpuTexture picture, int index)
    {
        var item = new SceneObject(name, strip);
        item.Transform.LocalPosition = new Vector3(-index * Spacing, 0, 0);
        item.AddComponent<BoxCollider>().Size = new Vector3(ItemSize, 0.2f, ItemSize);
        Flat(item, "Picture", ItemQuad.Value, new Material(Material.Transparent, $"{name} picture") { MainTexture = picture, RenderOrder = 31 }, 0f);
        var glow = Flat(item, "Highlight", GlowQuad.Value,
            new Material(Material.Transparent, $"{name} highlight") { MainTexture = OverlayArt.Glow.Texture, Color = Theme.Sun, RenderOrder = 30 }, -0.03f);
        glow.SetActive(false);
        return item;
    }

    private static SceneObject Flat(SceneObject parent, string name, Mesh mesh, Material material, float y)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = new Vector3(0, y, 0);
        o.Transform.LocalEulerAngles = WorkshopBuilder.FaceUp;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }

    /// <summary>
    /// Keeps the row out of sight and out of reach while it rests at its parking spot in front of the bench, which the
    /// workshop's wide views can see: its pictures and colliders switch off there, and on again as soon as it slides in.
    /// </summary>
    private sealed class ParkedOutOfSight : Component
    {
        private const float ParkedFromZ = Selector.HiddenZ - 0.5f;
        private List<MeshRenderer> _renderers = new();
        private List<Collider> _colliders = new();
        private bool? _inSight;

        protected override void OnFirstFrame()
        {
            _renderers = Object.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            _colliders = Object.GetComponentsInChildren<Collider>(includeInactive: true);
            OnFrame();
        }

        protected override void OnFrame()
        {
            bool inSight = Transform.Position.Z < ParkedFromZ;
            if (_inSight == inSight) return;
            _inSight = inSight;
            foreach (var r in _renderers) r.Enabled = inSight;
            foreach (var c in _colliders) c.Enabled = inSight;
        }
    }
}
