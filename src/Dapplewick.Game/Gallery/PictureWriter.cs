using System.Globalization;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Storage;

namespace Dapplewick.Game.Gallery;

/// <summary>A picture that no folder would take; the message says where it should have gone and why it did not.</summary>
public sealed class PictureNotSavedException(string message) : IOException(message);

/// <summary>
/// Writes the pictures the player saves, on another core, so the frame never waits for the encoding or the disk:
/// each one as a PNG into the first of its folders that takes it (see <see cref="PictureFolders"/>), under a free
/// name ("Guitar.png", then "Guitar 2.png", …), crash-safely and never over a file that is there. A quit waits
/// for the pictures still being written (<see cref="Finish"/>).
/// </summary>
public sealed class PictureWriter
{
    /// <summary>The most names tried in one folder before it counts as full.</summary>
    public const int MaxNames = 10_000;

    private readonly List<Task> _writing = new();

    public static PictureWriter Of(World world) => world.Service<PictureWriter>();

    /// <summary>
    /// Encodes and writes a picture named <paramref name="name"/> (no extension); the task ends with the file's path,
    /// or fails with a <see cref="PictureNotSavedException"/> when no folder took it.
    /// </summary>
    public Task<string> Write(IReadOnlyList<string> folders, string name, Func<byte[]> encode, GameLog log)
    {
        string safeName = SafeName(name);
        var task = Task.Run(() => WriteNow(folders, safeName, encode(), log));
        lock (_writing)
        {
            _writing.RemoveAll(t => t.IsCompleted);
            _writing.Add(task);
        }
        return task;
    }

    /// <summary>Waits (at most <paramref name="timeout"/>) for the pictures still being written; false when some were not done by then.</summary>
    public bool Finish(TimeSpan timeout)
    {
        Task[] writing;
        lock (_writing) writing = _writing.ToArray();
        try { return Task.WaitAll(writing, timeout); }
        catch (AggregateException) { return true; } // a picture that failed has said so already
    }

    private static string WriteNow(IReadOnlyList<string> folders, string name, byte[] png, GameLog log)
    {
        string? firstProblem = null;
        foreach (var folder in folders)
        {
            try
            {
                if (File.Exists(folder)) throw new IOException("a file has the folder's name");
                Directory.CreateDirectory(folder);
                for (int n = 1; n <= MaxNames; n++)
                {
                    string path = Path.Combine(folder, n == 1 ? name + ".png" : $"{name} {n.ToString(CultureInfo.InvariantCulture)}.png");
                    if (!SafeFile.WriteNew(path, png)) continue;
                    log.Info($"Picture saved as {path}.");
                    return path;
                }
                throw new IOException($"{MaxNames} pictures named \"{name}\" are there already");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                string reason = $"{folder}: {Reason(e)}";
                log.Warning($"A picture could not be saved in {reason}; trying the next folder.");
                firstProblem ??= reason;
            }
        }
        log.Error($"The picture \"{name}\" could not be saved in any folder ({string.Join(", ", folders)}).");
        throw new PictureNotSavedException(firstProblem ?? "there is no folder to save it in");
    }

    /// <summary>The system's reason, without the path it names (the folder is said beside it).</summary>
    private static string Reason(Exception e)
    {
        if (e is UnauthorizedAccessException) return "permission denied";
        string message = e.Message;
        int at = message.IndexOf(" : '", StringComparison.Ordinal);
        if (at < 0) at = message.IndexOf(" '/", StringComparison.Ordinal);
        return (at > 0 ? message[..at] : message).TrimEnd('.', ' ', ':');
    }

    /// <summary>A file name from a gadget's or sticker's name: nothing that would make it a path.</summary>
    public static string SafeName(string name)
    {
        var invalid = Path.GetInvalidFileNameChars();
        var chars = name.Select(c => invalid.Contains(c) || c == '\\' ? '-' : c).ToArray();
        string safe = new string(chars).Trim().Trim('.');
        return safe.Length == 0 ? "Dapplewick" : safe;
    }
}
