using System.Collections.Concurrent;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Game.Content.Art;

/// <summary>
/// Generated art, kept so each picture is drawn once per size. Safe to use from several threads; a picture asked
/// for by two threads at once is still drawn only once. The textures handed out are shared: callers must not
/// change their pixels (copy them with <see cref="CpuTexture.Clone"/> first, as the workshop does before painting).
/// </summary>
internal static class ArtCache
{
    private readonly record struct Key(string Owner, string Kind, int Index, int Size, Color A, Color B, Color C);

    private static readonly ConcurrentDictionary<Key, Lazy<CpuTexture>> Entries = new();

    public static CpuTexture Get(string owner, string kind, int index, int size, Func<CpuTexture> make,
        Color a = default, Color b = default, Color c = default) =>
        Entries.GetOrAdd(new Key(owner, kind, index, size, a, b, c),
            _ => new Lazy<CpuTexture>(make, LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>
    /// Like <see cref="Get"/>, for a square picture that may be drawn on another core: the texture is handed out at
    /// once and its first reader waits for its pixels (see <see cref="CpuTexture.DrawnLater"/>). The drawing waits for
    /// the pictures of the room and the overlay, which the first frame shows, and uses only some of the cores.
    /// </summary>
    public static CpuTexture GetLater(string owner, string kind, int index, int size, string name, Func<CpuTexture> make,
        Color a = default, Color b = default, Color c = default) =>
        Entries.GetOrAdd(new Key(owner, kind, index, size, a, b, c), _ => new Lazy<CpuTexture>(
            () => CpuTexture.DrawnLater(size, size, name, pixels => make().Pixels.AsSpan().CopyTo(pixels), ArtWarmup.SceneArt, ArtWarmup.Background),
            LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>How many pictures are kept.</summary>
    public static int Count => Entries.Count;

    /// <summary>Forgets every kept picture (textures already handed out stay valid).</summary>
    public static void Clear() => Entries.Clear();
}
