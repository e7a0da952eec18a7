using System.Numerics;
using Dapplewick.Engine.Cameras;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Painting;
using Dapplewick.Engine.Rendering;
using Dapplewick.Engine.Storage;
using Dapplewick.Game.Common;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Game.Store;

/// <summary>
/// Keeps the sticker being worked on when the game closes. Each time the player finishes a step with it — a stroke,
/// an undo, a film peeled or half peeled, placement begun, a placing drag or a turn of the wheel — and on every way out
/// of the game, its whole state goes to <see cref="StickerInProgressFile.FileName"/> through the save writer (after
/// the frame, on its worker: only pictures that changed are encoded again). The stick-on removes the file in the same
/// ordered save as the sticker's record; a file left behind by a crash after the record is known by its level, which
/// the stuck sticker has passed.
/// On the next start, with the same gadget on the bench, the same sticker comes back at the same stage with the same
/// paint, peeling or placing where it was left, a unique one still earned. A damaged file, or one that no longer fits
/// the workshop (another workshop or gadget, a design the game no longer has), is set aside and says so; the sticker
/// then starts afresh and nothing saved before is touched.
/// </summary>
public sealed class StickerInProgress : Component
{
    public const string CouldNotComeBack = "The sticker you left unfinished could not be brought back, so a new one begins. Its file is kept in the save folder.";

    public static StickerInProgress? Instance;

    /// <summary>Where the sticker in progress is kept.</summary>
    public static string PathIn(World world) => Path.Combine(world.DataPath(), StickerInProgressFile.FileName);

    /// <summary>What was last asked to be written, to tell a finished step from a frame where nothing changed.</summary>
    private Snapshot? _written;

    /// <summary>Each canvas's latest picture as PNG bytes, made on the save writer's worker the first time they are needed.</summary>
    private readonly Dictionary<PaintableTexture, (int Version, Lazy<byte[]> Png)> _pictures = new();

    /// <summary>How many times the sticker in progress was asked to be written this run (for tests and measurements).</summary>
    public int Writes { get; private set; }

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnFirstFrame() => BringBack();

    protected override void OnFrame()
    {
        // A step is finished once the pointer is up: not in the middle of a stroke, a peel or a drag.
        if (!World.Input.PointerHeld) SaveIfChanged();
    }

    /// <summary>Writes the sticker as it is now, unless that is what was written last; the game's way out calls it.</summary>
    public void SaveIfChanged()
    {
        var shot = Take();
        if (shot == null)
        {
            // No sticker in progress (stuck on, or none yet): the next one is written afresh.
            _written = null;
            _pictures.Clear();
            return;
        }
        if (_written != null && shot.SameAs(_written)) return;
        _written = shot;
        Writes++;
        var document = shot.Document;
        var parts = shot.Parts;
        var films = shot.Films;
        World.Saves().Replace(PathIn(World), () =>
        {
            document.Parts = parts.Select(p => (byte[]?)p.Value).ToList();
            document.Films = films.Select(f => f?.Value).ToList();
            return StickerInProgressFile.Write(document);
        });
    }

    // ---------------- what is kept ----------------

    /// <summary>The sticker's state at one moment: the document without its pictures, and the pictures to encode.</summary>
    private sealed class Snapshot
    {
        public required StickerInProgressFile.Document Document;
        public required SceneObject Sticker;
        public required int[] Versions;
        public required Lazy<byte[]>[] Parts;
        public required Lazy<byte[]>?[] Films;

        public bool SameAs(Snapshot other)
        {
            var (a, b) = (Document, other.Document);
            return Sticker == other.Sticker && a.Step == b.Step && a.Stage == b.Stage && a.Peel == b.Peel && a.Gadget == b.Gadget
                   && a.Target!.AsSpan().SequenceEqual(b.Target) && a.Scale!.AsSpan().SequenceEqual(b.Scale)
                   && a.Swatch == b.Swatch && a.Tool == b.Tool && Versions.AsSpan().SequenceEqual(other.Versions);
        }
    }

    /// <summary>The sticker in progress now, or null when there is none (or the workshop is between its steps).</summary>
    private Snapshot? Take()
    {
        var save = SaveManager.Instance;
        var painter = Painter.Instance;
        if (save?.currentSticker is not { IsDestroyed: false } sticker || painter == null) return null;
        int template = save.currentStickerIndex;
        if (template < 0 || template >= save.stickersPrefabs.Length) return null;
        int stage = painter.CurrentStage, last = painter.stencils.Length - 1;
        var parts = painter.stickerCanvases;
        var films = painter.stencilCanvases;
        if (last < 0 || parts.Length != films.Length || parts.Length != last + 1 || stage < 0 || stage > last) return null;
        StickerStep step;
        switch (painter.CurrentAction)
        {
            case ActionType.Painting when stage < last: step = StickerStep.Painting; break;
            case ActionType.Unsticking when stage < last: step = StickerStep.Peeling; break;
            case ActionType.Unsticking or ActionType.Sticking: step = StickerStep.Placing; break;
            default: return null;
        }
        bool placing = painter.CurrentAction == ActionType.Sticking;
        float peel = step == StickerStep.Peeling && stage < painter.stencilMaterials.Length
            ? painter.stencilMaterials[stage].GetVector(Material.PeelVectorName).X : 0f;
        var target = painter.stickingPos?.Transform.LocalPosition ?? Vector3.Zero;
        // Until placement begins the sticker keeps its painting size; it is placed at its own.
        var scale = placing ? sticker.Transform.LocalScale : painter.stickerScale;
        if (!float.IsFinite(peel) || !IsFinite(target) || !IsFinite(scale) || scale.X <= 0f || scale.Y <= 0f || scale.Z <= 0f) return null;

        var versions = new int[parts.Length + films.Length];
        var partPictures = new Lazy<byte[]>[parts.Length];
        var filmPictures = new Lazy<byte[]>?[films.Length];
        for (int j = 0; j < parts.Length; j++)
        {
            if (parts[j].Texture is not { } part || films[j].Texture is not { } film) return null;
            partPictures[j] = PictureOf(part);
            versions[j] = part.Version;
            // A film peeled off is gone for good: its paint is never seen again.
            if (j < stage) continue;
            filmPictures[j] = PictureOf(film);
            versions[parts.Length + j] = film.Version;
        }
        var document = new StickerInProgressFile.Document
        {
            Version = StickerInProgressFile.CurrentVersion,
            Workshop = World.Scenes.ActiveName,
            Gadget = ItemManager.Instance?.acceptedGadgetNumber ?? 0,
            Level = LevelManager.Instance?.currentLevel ?? 0,
            Design = save.stickersPrefabs[template].Name,
            Template = template,
            Step = step,
            Stage = placing ? last : stage,
            Peel = peel,
            Target = [target.X, target.Y, target.Z],
            Scale = [scale.X, scale.Y, scale.Z],
            Swatch = painter.SwatchInUse,
            Tool = PaintingTools.Find(painter.Tool)?.Caption ?? PaintingTools.First.Caption,
        };
        return new Snapshot { Document = document, Sticker = sticker, Versions = versions, Parts = partPictures, Films = filmPictures };
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>The canvas's picture now: the one made before if nothing was painted since, else a copy to encode.</summary>
    private Lazy<byte[]> PictureOf(PaintableTexture canvas)
    {
        var texture = canvas.Texture;
        if (_pictures.TryGetValue(canvas, out var known) && known.Version == texture.Version) return known.Png;
        var pixels = texture.Clone();
        var png = new Lazy<byte[]>(() => PngImage.Encode(pixels));
        _pictures[canvas] = (texture.Version, png);
        return png;
    }

    // ---------------- coming back ----------------

    private void BringBack()
    {
        // The start opens the first workshop; when the player is further on, the saved one replaces it at the end of
        // this frame and brings the sticker back itself.
        if (LevelManager.Instance is { } levels && levels.currentScene != World.Scenes.ActiveIndex) return;
        string path = PathIn(World);
        var content = RegularFile.Read(path, StickerInProgressFile.MaxFileBytes);
        if (content.Outcome == FileReadOutcome.Missing) return;
        if (content.Outcome == FileReadOutcome.Denied)
        {
            World.Log.Error($"The sticker in progress in {path} may not be read (permission denied); it is left as it is and a new sticker begins.");
            return;
        }
        string problem = content.Problem;
        var document = content.Ok ? StickerInProgressFile.TryRead(content.Bytes, out problem) : null;
        if (document == null)
        {
            SetAside(path, $"the file {problem}", damaged: true);
            return;
        }
        int level = LevelManager.Instance?.currentLevel ?? 0;
        if (document.Level < level)
        {
            // The game went down between the sticker's stick-on and the removal of its file: it is saved already.
            World.Log.Info($"The sticker in progress in {path} was stuck on at level {document.Level + 1} already; its file is removed.");
            World.Saves().Delete(path);
            return;
        }
        if (Misfit(document, out int template) is { } misfit)
        {
            SetAside(path, misfit, damaged: false);
            return;
        }
        CpuTexture?[] pictures;
        try
        {
            pictures = Decode(document);
        }
        catch (InvalidImageException e)
        {
            SetAside(path, e.Message, damaged: true);
            return;
        }
        var save = SaveManager.Instance!;
        if (SizeMisfit(pictures, save, template) is { } wrongSize)
        {
            SetAside(path, wrongSize, damaged: false);
            return;
        }
        var painter = Painter.Instance!;
        if (!save.BringBackSticker(template)) return;
        int count = document.Parts!.Count;
        for (int j = 0; j < count && j < painter.stickerCanvases.Length && j < painter.stencilCanvases.Length; j++)
        {
            Paint(painter.stickerCanvases[j], pictures[j], document.Parts[j]);
            Paint(painter.stencilCanvases[j], pictures[count + j], document.Films![j]);
        }
        var action = document.Step switch
        {
            StickerStep.Peeling => ActionType.Unsticking,
            StickerStep.Placing => ActionType.Sticking,
            _ => ActionType.Painting,
        };
        var t = document.Target!;
        var s = document.Scale!;
        painter.ResumeAt(action, document.Stage, document.Peel, new Vector3(t[0], t[1], t[2]), new Vector3(s[0], s[1], s[2]));
        painter.ResumeWith(document.Swatch, document.Tool, document.Level);
        // The view opens on the sticker rather than sweeping to it from the bench.
        if (CameraBlender.OfMainCamera(World) is { } blender) blender.DefaultBlendTime = 0f;
        _written = Take();
        World.Log.Info($"Brought back the sticker in progress: \"{document.Design}\" at stage {document.Stage}, {document.Step.ToString().ToLowerInvariant()}, "
                       + $"painting with \"{painter.SwatchInUse}\" and the {PaintingTools.Find(painter.Tool)?.Caption.ToLowerInvariant()}.");
    }

    /// <summary>Why the kept sticker does not fit this workshop as it is now, or null (with its template) when it does.</summary>
    private string? Misfit(StickerInProgressFile.Document d, out int template)
    {
        template = -1;
        var save = SaveManager.Instance;
        var items = ItemManager.Instance;
        if (save == null || items == null || Painter.Instance == null) return "the workshop has no sticker bench";
        if (d.Workshop != World.Scenes.ActiveName) return $"it belongs to the workshop \"{d.Workshop}\", not to \"{World.Scenes.ActiveName}\"";
        if (items.gadgetAccepted != 1 || items.acceptedGadgetNumber != d.Gadget)
            return $"it was made for gadget {d.Gadget}, and {(items.gadgetAccepted == 1 ? $"gadget {items.acceptedGadgetNumber}" : "no gadget")} is on the bench";
        var templates = save.stickersPrefabs;
        template = d.Template < templates.Length && templates[d.Template].Name == d.Design ? d.Template : Array.FindIndex(templates, p => p.Name == d.Design);
        if (template < 0) return $"its design \"{d.Design}\" is no longer in the game";
        int layers = SaveManager.PartsOf(templates[template]).Count;
        int films = template < save.stencilPrefabs.Length ? FilmsOf(save.stencilPrefabs[template]).Count : 0;
        if (layers != d.Parts!.Count || films != d.Parts.Count)
            return $"its design \"{d.Design}\" now has {layers} parts and {films} films, and it has {d.Parts.Count} of each";
        return null;
    }

    private static List<PaintableModel> FilmsOf(SceneObject stencil) => stencil.GetComponentsInChildren<PaintableModel>();

    /// <summary>Why a kept picture cannot go on its canvas (its size is not the canvas's), or null.</summary>
    private static string? SizeMisfit(CpuTexture?[] pictures, SaveManager save, int template)
    {
        // The templates list their parts and films from the last stage to the first.
        var canvases = SaveManager.PartsOf(save.stickersPrefabs[template]).AsEnumerable().Reverse()
            .Concat(FilmsOf(save.stencilPrefabs[template]).AsEnumerable().Reverse()).ToArray();
        for (int i = 0; i < pictures.Length && i < canvases.Length; i++)
        {
            if (pictures[i] is not { } picture) continue;
            var texture = SaveManager.MainTexture(canvases[i].Object);
            int w = texture?.Width ?? canvases[i].Object.GetComponent<PaintableTexture>()?.BlankWidth ?? 0;
            int h = texture?.Height ?? canvases[i].Object.GetComponent<PaintableTexture>()?.BlankHeight ?? 0;
            if (picture.Width != w || picture.Height != h)
                return $"a picture is {picture.Width} × {picture.Height} pixels, its canvas {w} × {h}";
        }
        return null;
    }

    /// <summary>The pictures of the parts, then of the films (null for a film peeled off), decoded on all cores.</summary>
    /// <exception cref="InvalidImageException">One of them is no whole picture, or not of its canvas's size.</exception>
    private static CpuTexture?[] Decode(StickerInProgressFile.Document d)
    {
        var pngs = d.Parts!.Concat(d.Films!).ToArray();
        var pictures = new CpuTexture?[pngs.Length];
        try
        {
            Parallel.For(0, pngs.Length, i =>
            {
                if (pngs[i] is { } png) pictures[i] = PngImage.Decode(png, $"{StickerInProgressFile.FileName} picture {i}");
            });
        }
        catch (AggregateException e) when (e.InnerExceptions.FirstOrDefault(x => x is InvalidImageException) is { } damaged)
        {
            throw damaged;
        }
        return pictures;
    }

    /// <summary>Lays a kept picture on a canvas of the sticker brought back; it is known as written already.</summary>
    private void Paint(PaintableModel model, CpuTexture? picture, byte[]? png)
    {
        if (picture == null || png == null || model.Texture is not { } canvas) return;
        var texture = canvas.Texture;
        if (picture.Width != texture.Width || picture.Height != texture.Height) return; // told apart before
        picture.Pixels.AsSpan().CopyTo(texture.Pixels);
        texture.MarkChanged();
        _pictures[canvas] = (texture.Version, new Lazy<byte[]>(png));
    }

    private void SetAside(string path, string why, bool damaged)
    {
        string what = damaged ? "could not be read" : "does not fit this workshop";
        World.Log.Warning($"The sticker in progress {what} ({why}); it is kept aside and a new sticker begins.");
        SafeFile.SetAside(path, World.Log, why);
        NoticeBanner.Show(World, CouldNotComeBack);
    }
}
