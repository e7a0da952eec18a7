using Dapplewick.Game.Content.Models;

namespace Dapplewick.Game.Content.Art;

/// <summary>
/// Draws the pictures a workshop is built from on all cores, in the background, from the moment the game starts.
/// First what the first frame shows (the room's textures, the brushes, the patterns and the palette's swatches),
/// side by side; then every sticker design's parts, films and previews, which nobody sees before the first sticker
/// comes to the bench. The builder asks for the same pictures through the same caches, so it takes what is ready and
/// waits only for what is still being drawn, never drawing anything twice.
/// </summary>
public static class ArtWarmup
{
    private static readonly object Gate = new();
    private static Task? _sceneArt;
    private static Task? _all;

    /// <summary>
    /// Where the designs' pictures are drawn: on a quarter of the cores, so that the rest stay free for what the first
    /// frames need (saved stickers coming back, the window opening).
    /// </summary>
    public static TaskScheduler Background { get; } =
        new ConcurrentExclusiveSchedulerPair(TaskScheduler.Default, Math.Max(1, Environment.ProcessorCount / 4)).ConcurrentScheduler;

    /// <summary>Ends when the pictures of the room and the overlay are drawn (started by <see cref="Start"/>).</summary>
    public static Task SceneArt
    {
        get { Start(); return _sceneArt!; }
    }

    /// <summary>Starts drawing (once per run); the returned task ends when every picture is ready.</summary>
    public static Task Start()
    {
        lock (Gate)
        {
            if (_all != null) return _all;
            SkiaSharp.SKGraphics.Init(); // the fastest drawing routines this processor has
            _sceneArt = Task.Run(() => Parallel.ForEach(SceneJobs(), job => job()));
            // The designs' pictures start themselves once the scene's are drawn; asking for them here queues them.
            // Nothing waits on them here: a reader would draw them there and then, ahead of the scene's.
            _all = Task.Run(() => Task.WhenAll(DesignPictures()));
            WorkshopSounds.Start();
            return _all;
        }
    }

    /// <summary>What the first frame shows, one job a picture.</summary>
    private static List<Action> SceneJobs()
    {
        var jobs = new List<Action>
        {
            () => _ = ModelTextures.Wood, () => _ = ModelTextures.ShelfWood, () => _ = ModelTextures.Wallpaper,
            () => _ = ModelTextures.Sky, () => _ = ModelTextures.Poster, () => _ = ModelTextures.Pegboard,
            () => _ = ModelTextures.Keyboard, () => _ = ModelTextures.Ray, () => _ = ModelTextures.Confetti,
            () => _ = ModelTextures.Star,
            () => BrushTextures.Roller(BrushTextures.RollerStampSize),
            () => BrushTextures.BumpShape(BrushTextures.BumpSize),
            () => BrushTextures.Spray(BrushTextures.SprayStampSize),
        };
        foreach (var p in Patterns.All)
        {
            jobs.Add(() => p.Texture(OverlayArt.PatternTextureSize));
            jobs.Add(() => p.Swatch(OverlayArt.PatternSwatchSize));
        }
        jobs.AddRange(OverlayArt.Jobs());
        return jobs;
    }

    /// <summary>Every design's pictures, as the workshop asks for them; each ends when its picture is drawn.</summary>
    private static IEnumerable<Task> DesignPictures()
    {
        int size = WorkshopBuilder.CanvasSize;
        foreach (var d in StickerDesigns.All)
        {
            yield return d.Silhouette(size).WhenReady;
            for (int k = 0; k < d.StageCount; k++) yield return d.Layer(k, size).WhenReady;
            yield return (d.IsUnique ? d.Preview(size) : d.Preview(OverlayArt.RowPictureSize)).WhenReady;
        }
    }
}
