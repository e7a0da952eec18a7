using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Physics;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;
using Dapplewick.Game.Content;
using Dapplewick.Game.Content.Art;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Store;

namespace Dapplewick.Game.Gallery;

/// <summary>One layer of a sticker's small picture on the gallery's row: a region of a texture the workshop or the stage already holds.</summary>
public readonly record struct ThumbnailLayer(CpuTexture Texture, PixelRegion Region)
{
    public static ThumbnailLayer Whole(CpuTexture t) => new(t, new PixelRegion(0, 0, t.Width, t.Height));
}

/// <summary>A saved sticker of the gadget on show: its record, its small picture (layers, bottom first) and how it is saved as a picture of its own.</summary>
public sealed record ShownSticker(StickerData Record, string Design, IReadOnlyList<ThumbnailLayer> Thumbnail, StickerPicture Picture);

/// <summary>
/// The gallery's stage, away from the workshop and seen only by its own Camera: one gadget at a time on a Turntable,
/// with its stickers. A gadget of the open workshop is a copy of what the workshop shows (its surfaces and the
/// pictures of its stickers shared, nothing read again); a gadget of another workshop is built from that workshop's
/// plan and its saved records and images, read as the workshop itself reads them (one small picture a sticker, on
/// other cores, within the same bounds), without opening the workshop. The gadget shown before is taken away, so only
/// one gadget's pictures are ever held.
/// </summary>
public sealed class GalleryStage : Component
{
    /// <summary>Where the stage stands: far from every workshop, so nothing of the workshop is near it.</summary>
    public static readonly Vector3 Place = new(0, -1000f, 0);
    /// <summary>The longest side of a gadget on the Turntable, in world units.</summary>
    public const float GadgetLength = 4f;
    /// <summary>How much of the window's height the gadget's longest side takes at the first zoom.</summary>
    public const float HeightShare = 0.52f;
    /// <summary>Where the gadget's middle sits on the window, up from the bottom (above the row of stickers).</summary>
    public const float MiddleHeight = 0.56f;
    public const float MinZoom = 0.5f, MaxZoom = 3f;
    public const float MaxTilt = 80f;

    public Camera Camera = null!;
    public SceneObject Turntable = null!;

    private SceneObject? _shown;
    private readonly List<ShownSticker> _stickers = new();
    private readonly Dictionary<WorkshopPlan, SceneObject[]> _templates = new();
    private float _yaw, _pitch, _zoom = 1f;
    private float _shownYaw, _shownPitch, _shownZoom = 1f;

    /// <summary>The gadget on the Turntable, or null.</summary>
    public SceneObject? Shown => _shown;
    public IReadOnlyList<ShownSticker> Stickers => _stickers;
    /// <summary>The turn the player has given the gadget: about the upright axis and towards or away (degrees), and the zoom.</summary>
    public float Yaw => _yaw;
    public float Pitch => _pitch;
    public float Zoom => _zoom;

    /// <summary>Puts <paramref name="gadget"/> on the Turntable in place of the one shown, facing the Camera with a slight turn.</summary>
    public void Show(GalleryGadget gadget)
    {
        Clear();
        var holder = new SceneObject("Gadget", Turntable);
        if (gadget.InOpenWorkshop && ItemManager.Instance is { IsDestroyed: false } items && gadget.Index < items.spawnedGadgets.Length)
            ShowFromWorkshop(gadget, items.spawnedGadgets[gadget.Index], holder);
        else ShowFromRecords(gadget, holder);
        Fit(holder);
        _shown = holder;
        _yaw = _shownYaw = -20f;
        _pitch = _shownPitch = 12f;
        _zoom = _shownZoom = 1f;
        Pose(snap: true);
    }

    /// <summary>Takes the gadget off the Turntable.</summary>
    public void Clear()
    {
        if (_shown != null) World.Destroy(_shown);
        _shown = null;
        _stickers.Clear();
    }

    /// <summary>Turns the gadget by <paramref name="yaw"/> degrees about the upright axis and <paramref name="pitch"/> towards the player (held to ±<see cref="MaxTilt"/>).</summary>
    public void Turn(float yaw, float pitch)
    {
        _yaw += yaw;
        _pitch = Math.Clamp(_pitch + pitch, -MaxTilt, MaxTilt);
    }

    /// <summary>Zooms by <paramref name="factor"/> (above 1 closer), within <see cref="MinZoom"/> .. <see cref="MaxZoom"/>.</summary>
    public void ZoomBy(float factor) => _zoom = Math.Clamp(_zoom * factor, MinZoom, MaxZoom);

    protected override void OnFrame() => Pose(snap: false);

    /// <summary>Eases the Turntable and the Camera towards the turn and zoom asked for (on real time: the game stands still meanwhile).</summary>
    private void Pose(bool snap)
    {
        float k = snap ? 1f : Math.Clamp(14f * World.Time.UnscaledFrameTime, 0f, 1f);
        _shownYaw += (_yaw - _shownYaw) * k;
        _shownPitch += (_pitch - _shownPitch) * k;
        _shownZoom += (_zoom - _shownZoom) * k;
        Turntable.Transform.LocalRotation = Quaternion.Concatenate(
            Quaternion.CreateFromAxisAngle(Axes.Up, _shownYaw * Euler.Deg2Rad),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, _shownPitch * Euler.Deg2Rad));
        var screen = World.ScreenSize;
        float aspect = MathF.Max(1f, screen.X) / MathF.Max(1f, screen.Y);
        float tan = MathF.Tan(Camera.FieldOfView * Euler.Deg2Rad / 2f);
        // Far enough for the gadget's length to take its share of the height, and not more than most of the width.
        float share = MathF.Min(HeightShare, 0.8f * aspect);
        float distance = GadgetLength / (share * 2f * tan) / _shownZoom;
        float below = (MiddleHeight - 0.5f) * 2f * distance * tan;
        Camera.Transform.LocalPosition = new Vector3(0, -below, distance);
    }

    // ---- building what is shown ----

    /// <summary>A gadget of the open workshop: a copy of its surfaces (the pictures of its stickers shared with the workshop).</summary>
    private void ShowFromWorkshop(GalleryGadget gadget, SceneObject live, SceneObject holder)
    {
        Mirror(live, holder, root: true);
        var save = SaveManager.Instance;
        var templates = save?.stickersPrefabs ?? Array.Empty<SceneObject>();
        var restored = save?.Restored;
        var sheet = SheetOf(live);
        foreach (var record in gadget.Stickers)
        {
            IReadOnlyList<ThumbnailLayer>? thumbnail = null;
            if (save != null && save.StuckThisRun.FirstOrDefault(s => ReferenceEquals(s.Record, record)).Sticker is { IsDestroyed: false } sticker)
                // Settled onto the gadget's sheet once its images were saved, or still as painted.
                thumbnail = sheet != null && Slot(sheet, sticker) is { } settled ? new[] { settled }
                    : PartsBottomFirst(sticker).Select(t => ThumbnailLayer.Whole(t)).ToList();
            else if (restored != null && sheet != null)
            {
                int i = IndexOf(restored.Plans, record);
                if (i >= 0 && Slot(sheet, restored.Stickers[i]) is { } slot) thumbnail = new[] { slot };
            }
            AddSticker(record, record.prefabNumber, templates, thumbnail);
        }
    }

    /// <summary>A gadget of a workshop that is not open: its model from the workshop's plan, its stickers from their records and images.</summary>
    private void ShowFromRecords(GalleryGadget gadget, SceneObject holder)
    {
        var model = GadgetFactory.Create(holder, gadget.Gadget);
        foreach (var collider in model.Root.GetComponentsInChildren<Collider>()) World.Destroy(collider); // seen, never touched
        var templates = TemplatesOf(gadget.Plan);
        var dir = Session.Of(World).DataDirectory;
        var plans = new List<StuckStickerRestore.Planned>();
        var kept = new List<(StickerData Record, int Template)>();
        foreach (var record in gadget.Stickers)
        {
            int template = SaveManager.TemplateOf(record, templates, World.Log);
            if (template < 0 || template >= templates.Length || !record.IsFinite)
            {
                World.Log.Warning($"A saved sticker of {gadget.Plan.Title} ({record.filePath}) names design {record.prefabNumber}, which the workshop does not have; the gallery leaves it out.");
                continue;
            }
            int parts = SaveManager.PartsOf(templates[template]).Count;
            var images = new string?[parts];
            for (int k = 0; k < parts; k++) images[k] = SaveManager.ImagePath(record, k, dir, World.Log);
            plans.Add(new StuckStickerRestore.Planned(record, templates[template], model.Root, images));
            kept.Add((record, template));
        }
        var restored = StuckStickerRestore.Restore(World, plans, SaveManager.MaxImageFileBytes);
        var sheet = SheetOf(model.Root);
        foreach (var (record, template) in kept)
        {
            int i = IndexOf(restored.Plans, record);
            var thumbnail = i >= 0 && sheet != null && Slot(sheet, restored.Stickers[i]) is { } slot ? new[] { slot } : null;
            AddSticker(record, template, templates, thumbnail);
        }
    }

    private void AddSticker(StickerData record, int template, IReadOnlyList<SceneObject> templates, IReadOnlyList<ThumbnailLayer>? thumbnail)
    {
        if (template < 0 || template >= templates.Count) return;
        var t = templates[template];
        var dir = Session.Of(World).DataDirectory;
        int parts = SaveManager.PartsOf(t).Count;
        var images = Enumerable.Range(0, parts).Select(k => SaveManager.ImagePath(record, k, dir, World.Log)).ToList();
        // A sticker the workshop could not hold shows as its design.
        thumbnail ??= StickerDesigns.All.FirstOrDefault(d => d.Name == t.Name) is { } design
            ? new[] { ThumbnailLayer.Whole(design.Preview(WorkshopBuilder.CanvasSize / 4)) }
            : Array.Empty<ThumbnailLayer>();
        _stickers.Add(new ShownSticker(record, t.Name, thumbnail, StickerPicture.Of(t, images)));
    }

    /// <summary>The sticker templates of a workshop that is not open (the open one's are its store's).</summary>
    private SceneObject[] TemplatesOf(WorkshopPlan plan)
    {
        if (!_templates.TryGetValue(plan, out var templates))
            _templates[plan] = templates = plan.Designs.Select(WorkshopBuilder.StickerTemplate).ToArray();
        return templates;
    }

    private static int IndexOf(IReadOnlyList<StuckStickerRestore.Planned> plans, StickerData record)
    {
        for (int i = 0; i < plans.Count; i++)
            if (ReferenceEquals(plans[i].Record, record)) return i;
        return -1;
    }

    private static StuckStickerSheet? SheetOf(SceneObject gadget) =>
        gadget.Transform.Children.Select(c => c.Object.GetComponent<StuckStickerSheet>()).FirstOrDefault(s => s is { IsDestroyed: false });

    /// <summary>Where a restored sticker's picture lies on its gadget's sheet.</summary>
    private static ThumbnailLayer? Slot(StuckStickerSheet sheet, SceneObject sticker)
    {
        foreach (var e in sheet.Entries)
        {
            if (e.Sticker != sticker) continue;
            var (x, y) = StuckStickerSheet.SlotOrigin(e.Slot);
            return new ThumbnailLayer(sheet.Pages[e.Page].Picture, new PixelRegion(x, y, StickerTile.Side, StickerTile.Side));
        }
        return null;
    }

    /// <summary>The painted textures of a sticker stuck on since the workshop opened, its bottom part first.</summary>
    private static IEnumerable<CpuTexture> PartsBottomFirst(SceneObject sticker) =>
        sticker.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.Material?.MainTexture != null)
            .OrderBy(r => r.StackLevel)
            .Select(r => r.Material!.MainTexture!);

    /// <summary>
    /// Copies what <paramref name="source"/> and everything under it shows into <paramref name="parent"/>: the same
    /// poses, surfaces, materials and piles, nothing else (no colliders, no behaviour). The root copy stands at the
    /// parent's origin.
    /// </summary>
    private static void Mirror(SceneObject source, SceneObject parent, bool root = false)
    {
        if (!source.ActiveSelf || source.IsDestroyed) return;
        var copy = root ? parent : new SceneObject(source.Name, parent);
        if (!root)
        {
            copy.Transform.LocalPosition = source.Transform.LocalPosition;
            copy.Transform.LocalRotation = source.Transform.LocalRotation;
            copy.Transform.LocalScale = source.Transform.LocalScale;
        }
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed) continue;
            if (c is DrawStack { Enabled: true }) copy.AddComponent<DrawStack>();
            // A renderer that shows, or a sheet's page that will show once its picture is laid out.
            else if (c is MeshRenderer from && (from.Enabled || from.Material?.MainTexture is { IsReady: false }))
            {
                var to = copy.AddComponent<MeshRenderer>();
                to.Mesh = from.Mesh;
                to.Materials = (Material[])from.Materials.Clone();
                to.CastsShadow = from.CastsShadow;
                to.StackLevel = from.StackLevel;
                to.BlendShapeWeights = (float[])from.BlendShapeWeights.Clone();
                // A sheet of stickers still being laid out shows once its picture is there, as the workshop's does.
                if (from.Material?.MainTexture is { IsReady: false })
                {
                    to.Enabled = false;
                    copy.AddComponent<ShowsWhenDrawn>().Shown = to;
                }
            }
        }
        foreach (var child in source.Transform.Children) Mirror(child.Object, copy);
    }

    /// <summary>
    /// Lays the gadget in its holder facing the Camera, its long side upright, its middle on the Turntable's axis and
    /// scaled to <see cref="GadgetLength"/>.
    /// </summary>
    private static void Fit(SceneObject holder)
    {
        // In its own frame a gadget's decorated face points +y and its long side runs along z.
        var facing = Transform.LookRotation(Axes.Up, Vector3.UnitZ);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        var toHolder = Matrix4x4.Identity;
        if (Matrix4x4.Invert(holder.Transform.LocalToWorld, out var inverse)) toHolder = inverse;
        foreach (var r in holder.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh is not { } mesh) continue;
            var m = r.Transform.LocalToWorld * toHolder;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X, (i & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y,
                    (i & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
                var p = Vector3.Transform(corner, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        if (min.X > max.X) { min = max = Vector3.Zero; }
        var size = max - min;
        float longest = MathF.Max(1e-3f, MathF.Max(size.X, MathF.Max(size.Y, size.Z)));
        float scale = GadgetLength / longest;
        var middle = (min + max) * 0.5f;
        holder.Transform.LocalRotation = facing;
        holder.Transform.LocalScale = new Vector3(scale);
        holder.Transform.LocalPosition = -Vector3.Transform(middle * scale, facing);
    }
}

/// <summary>Switches a renderer on once the picture it shows is drawn (a copy of a sheet of stickers still being laid out).</summary>
public sealed class ShowsWhenDrawn : Component
{
    public MeshRenderer? Shown;

    protected override void OnFrame()
    {
        if (Shown is not { IsDestroyed: false } r) return;
        if (r.Material?.MainTexture is { IsReady: false }) return;
        r.Enabled = true;
        Enabled = false;
    }
}
