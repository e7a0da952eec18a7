namespace Dapplewick.Tests.Engine.Storage;

/// <summary>A fresh folder under the system temp folder, deleted again (links are removed, not followed) on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("dapplewick-storage-").FullName;

    public string this[string relative] => System.IO.Path.Combine(Path, relative);

    public string[] FileNames() =>
        Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
