using Dapplewick.Engine.Core;

namespace Dapplewick.Engine.Storage;

/// <summary>
/// One of the game's files is there but the game may not read it (its permissions, or its folder's). Not damage:
/// the file is left exactly as it is, and the message tells the player what to do.
/// </summary>
public sealed class UnreadableFileException : IOException
{
    public UnreadableFileException(string filePath, string message) : base(message) => FilePath = filePath;

    /// <summary>The file that may not be read.</summary>
    public string FilePath { get; }

    /// <summary>The exception for <paramref name="filePath"/> holding <paramref name="what"/>, logged as an error.</summary>
    public static UnreadableFileException For(string filePath, string what, GameLog log)
    {
        var e = new UnreadableFileException(filePath,
            $"The game may not read {what} in '{filePath}' (permission denied). Nothing was changed. " +
            "Give your user permission to read and write that file and its folder, then start the game again.");
        log.Error(e.Message);
        return e;
    }
}
