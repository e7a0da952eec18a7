using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Game.Store;

/// <summary>
/// All the saved stickers of one gadget, drawn together: each sticker's picture (<see cref="StickerTile"/>) sits on a
/// few shared pages, and each page is one surface holding a flat copy of every sticker on it, in the gadget's own
/// space, so it goes where the gadget goes. A page draws its stickers in the order they were saved, a later one over
/// an earlier one, and a later page over an earlier page (each page is a pile of its own, made in order). The sheet
/// lives on an object under the gadget; the stickers themselves stay as plain objects under the gadget, with their
/// saved pose and no surface of their own. The pages' pictures are laid out on other cores while the game goes on;
/// each page shows once its picture is there. A sticker stuck on while the workshop is open joins the sheet once its
/// images are saved (<see cref="Settle"/>), on a page drawn where that sticker was in the drawing order.
/// </summary>
public sealed class StuckStickerSheet : Component
{
    /// <summary>Stickers' pictures a page holds side by side.</summary>
    public const int PageColumns = 8;
    /// <summary>The most pictures one page holds (a page is at most 2048 × 2048 pixels).</summary>
    public const int PageTiles = PageColumns * PageColumns;

    /// <summary>One sticker on the sheet: its object, the page it is drawn on and the slot of its picture there.</summary>
    public readonly record struct Entry(SceneObject Sticker, int Page, int Slot);

    /// <summary>One page: its surface and picture, and the corners of every sticker on it in the gadget's space.</summary>
    public sealed class Page
    {
        internal Page(MeshRenderer renderer, CpuTexture picture)
        {
            Renderer = renderer;
            Picture = picture;
        }

        public MeshRenderer Renderer { get; }
        public CpuTexture Picture { get; }
        internal readonly List<(Vector3[] Corners, Vector3 Normal, int Slot, Vector2[] Uvs, int[] Indices)> Quads = new();
        public int Slots { get; internal set; }
        public int QuadCount => Quads.Count;
    }

    private readonly List<Page> _pages = new();
    // The pages start drawing once the frame that made them is on screen, so the first frame does not share the cores.
    private readonly TaskCompletionSource _madeFrameShown = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<Entry> _entries = new();
    private Page? _growing; // the page stickers stuck on this time join, while it has room

    public IReadOnlyList<Page> Pages => _pages;
    /// <summary>The stickers in the order they are drawn (the order they were saved).</summary>
    public IReadOnlyList<Entry> Entries => _entries;

    /// <summary>The sheet of <paramref name="gadget"/>, made on first use.</summary>
    public static StuckStickerSheet Of(SceneObject gadget)
    {
        foreach (var child in gadget.Transform.Children)
            if (child.Object.GetComponent<StuckStickerSheet>() is { IsDestroyed: false } s) return s;
        var o = gadget.World!.CreateObject("Stuck Stickers", gadget);
        return o.AddComponent<StuckStickerSheet>();
    }

    /// <summary>
    /// A new page with room for <paramref name="slots"/> pictures (at most <see cref="PageTiles"/>), drawn after every
    /// earlier page. Its picture is filled by <paramref name="draw"/> on other cores (it gets the page's pixels),
    /// starting once the frame that made the page is on screen; the page shows from the first frame after that, and
    /// the game goes on in the meantime.
    /// </summary>
    public Page AddPage(int slots, string material, Action<byte[]> draw)
    {
        slots = Math.Clamp(slots, 1, PageTiles);
        int rows = (slots + PageColumns - 1) / PageColumns;
        int columns = Math.Min(slots, PageColumns);
        var picture = CpuTexture.DrawnLater(columns * StickerTile.Side, rows * StickerTile.Side, PageName, draw, _madeFrameShown.Task);
        return NewPage(slots, material, picture, out _);
    }

    private string PageName => $"{Object.Parent?.Name} stickers {_pages.Count}";

    private Page NewPage(int slots, string material, CpuTexture picture, out DrawStack pile)
    {
        var o = World.CreateObject($"Page {_pages.Count}", Object);
        pile = o.AddComponent<DrawStack>();
        var r = o.AddComponent<MeshRenderer>();
        r.Enabled = false;
        r.Material = new Material(material, picture.Name) { MainTexture = picture, RenderOrder = Content.WorkshopBuilder.StickerRenderOrder };
        var page = new Page(r, picture) { Slots = slots };
        _pages.Add(page);
        return page;
    }

    /// <summary>
    /// Puts <paramref name="sticker"/>, stuck on while the workshop is open and now at rest in its saved pose, on the
    /// sheet with its picture (<see cref="StickerTile.Side"/> pixels square, as <see cref="StickerTile.FromParts"/> makes
    /// it), as <paramref name="surface"/> would look lying at <paramref name="surfaceInSticker"/> inside it. It is drawn
    /// from this frame on, at the place in the drawing order of <paramref name="drawnAs"/> (the pile it was drawn in
    /// until now), so whatever lay over it or under it still does; stickers must be settled in the order they were stuck.
    /// </summary>
    public void Settle(SceneObject sticker, DrawStack? drawnAs, byte[] picture, Mesh surface, Matrix4x4 surfaceInSticker)
    {
        if (_growing == null || _growing.QuadCount >= _growing.Slots)
        {
            _growing = NewPage(PageColumns, Material.Transparent, new CpuTexture(PageColumns * StickerTile.Side, StickerTile.Side, PageName), out var pile);
            if (drawnAs != null) pile.TakePlaceOf(drawnAs);
        }
        var page = _growing;
        int slot = page.QuadCount;
        var (x, y) = SlotOrigin(slot);
        var pixels = page.Picture.Pixels;
        int stride = page.Picture.Width * 4, row = StickerTile.Side * 4;
        for (int line = 0; line < StickerTile.Side; line++)
            picture.AsSpan(line * row, row).CopyTo(pixels.AsSpan((y + line) * stride + x * 4, row));
        page.Picture.MarkChanged();
        Add(sticker, _pages.IndexOf(page), slot, surface, surfaceInSticker);
        Build(page);
        page.Renderer.Enabled = true;
    }

    /// <summary>Where a slot's picture lies on its page: pixel offset of its bottom-left corner.</summary>
    public static (int X, int Y) SlotOrigin(int slot) => (slot % PageColumns * StickerTile.Side, slot / PageColumns * StickerTile.Side);

    /// <summary>
    /// Puts <paramref name="sticker"/> (an object under the gadget, in its saved pose) on page <paramref name="page"/>,
    /// showing the picture in <paramref name="slot"/>, as <paramref name="surface"/> would look lying at
    /// <paramref name="surfaceInSticker"/> inside the sticker.
    /// </summary>
    public void Add(SceneObject sticker, int page, int slot, Mesh surface, Matrix4x4 surfaceInSticker)
    {
        var p = _pages[page];
        var toGadget = surfaceInSticker * LocalMatrix(sticker.Transform);
        var corners = new Vector3[surface.Positions.Length];
        for (int i = 0; i < corners.Length; i++) corners[i] = Vector3.Transform(surface.Positions[i], toGadget);
        var normal = surface.Normals.Length > 0 ? Vector3.Normalize(Vector3.TransformNormal(surface.Normals[0], toGadget)) : new Vector3(0, 1, 0);
        p.Quads.Add((corners, normal, slot, surface.UVs, surface.Indices));
        _entries.Add(new Entry(sticker, page, slot));
    }

    /// <summary>True once every page's picture is drawn (and so on show from the next frame).</summary>
    public bool AllDrawn => _pages.All(p => p.Picture.IsReady);

    protected override void OnFrame()
    {
        _madeFrameShown.TrySetResult();
        foreach (var p in _pages)
            if (!p.Renderer.Enabled && p.Picture.IsReady) p.Renderer.Enabled = true;
    }

    /// <summary>Builds every page's surface from its stickers; call once they are all on.</summary>
    public void Seal()
    {
        foreach (var p in _pages) Build(p);
    }

    /// <summary>One page's surface: a flat copy of each of its stickers, in order, each showing its slot of the picture.</summary>
    private static void Build(Page p)
    {
        int vertices = p.Quads.Sum(q => q.Corners.Length), indices = p.Quads.Sum(q => q.Indices.Length);
        var pos = new Vector3[vertices];
        var nrm = new Vector3[vertices];
        var uv = new Vector2[vertices];
        var idx = new int[indices];
        int v = 0, n = 0;
        float pw = p.Picture.Width, ph = p.Picture.Height;
        foreach (var (corners, normal, slot, uvs, tri) in p.Quads)
        {
            var (sx, sy) = SlotOrigin(slot);
            for (int i = 0; i < corners.Length; i++)
            {
                pos[v + i] = corners[i];
                nrm[v + i] = normal;
                var t = i < uvs.Length ? uvs[i] : Vector2.Zero;
                uv[v + i] = new Vector2((sx + t.X * StickerTile.Side) / pw, (sy + t.Y * StickerTile.Side) / ph);
            }
            foreach (int k in tri) idx[n++] = v + k;
            v += corners.Length;
        }
        p.Renderer.Mesh = new Mesh(pos, nrm, uv, idx, p.Picture.Name);
    }

    /// <summary>An object's pose relative to its parent, as one matrix (scale, then turn, then move).</summary>
    public static Matrix4x4 LocalMatrix(Transform t) =>
        Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
}
