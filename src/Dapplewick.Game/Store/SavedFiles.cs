using Dapplewick.Engine.Painting;

namespace Dapplewick.Game.Store;

/// <summary>The kinds of file the sticker store keeps in the data directory, told apart by name.</summary>
public static class SavedFiles
{
    /// <summary>Whether a file named <paramref name="fileName"/> is a record file (of any workshop).</summary>
    public static bool IsRecordFile(string fileName) =>
        fileName.StartsWith(SaveManager.RecordFilePrefix, StringComparison.Ordinal) && fileName.EndsWith(SaveManager.RecordFileExtension, StringComparison.Ordinal);

    /// <summary>Whether a file named <paramref name="fileName"/> is a sticker's image: the store's images have no extension.</summary>
    public static bool IsImage(string fileName) => fileName.Length > 0 && !Path.HasExtension(fileName);

    /// <summary>
    /// Whether <paramref name="content"/> is a whole file of the kind its name says: a record file that reads, an
    /// image that decodes, or a sticker in progress that reads. Anything else is not one of the store's files.
    /// </summary>
    public static bool IsWhole(string fileName, byte[] content)
    {
        if (fileName == StickerInProgressFile.FileName) return StickerInProgressFile.TryRead(content, out _) != null;
        try
        {
            if (IsRecordFile(fileName)) { StickerRecordFile.Read(content); return true; }
            if (IsImage(fileName)) { PngImage.Decode(content, fileName); return true; }
        }
        catch (Exception e) when (e is RecordFileException or InvalidImageException) { }
        return false;
    }
}
