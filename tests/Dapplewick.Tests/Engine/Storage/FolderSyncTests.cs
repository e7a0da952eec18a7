using System.Text.RegularExpressions;
using Dapplewick.Tests.Desktop.Host;

namespace Dapplewick.Tests.Engine.Storage;

/// <summary>A save is not on the disk until its new name is: after every rename into the data folder, the folder itself is flushed.</summary>
public sealed partial class FolderSyncTests
{
    [NeedsToolsFact("strace")]
    public void Every_rename_of_a_save_is_followed_by_a_flush_of_the_data_folder()
    {
        using var dir = new TempFolder();
        string trace = dir["calls.trace"];
        string data = dir["data"];
        // One trace file a thread (-ff): each thread's calls stay whole and in order, however the threads interleave.
        var run = GameProcess.Run(["--headless", "--frames", "30", "--data-dir", data],
            wrapper: ["strace", "-f", "-ff", "-qq", "-e", "trace=openat,rename,renameat,renameat2,fsync,close", "-o", trace]);
        Assert.Equal(0, run.Exit);

        int renames = 0;
        foreach (var file in Directory.GetFiles(dir.Path, "calls.trace.*"))
        {
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                if (!RenameInto().IsMatch(lines[i]) || !lines[i].Contains($"\"{data}/", StringComparison.Ordinal)) continue;
                renames++;
                // The same thread then opens the folder and flushes that descriptor.
                var after = lines.Skip(i + 1).Take(6).ToArray();
                var open = after.Select(l => FolderOpen().Match(l)).FirstOrDefault(m => m.Success && m.Groups["path"].Value == data);
                Assert.True(open != null, $"no flush of the folder after: {lines[i]}");
                Assert.Contains(after, l => l.StartsWith($"fsync({open!.Groups["fd"].Value})", StringComparison.Ordinal));
            }
        }
        Assert.True(renames >= 2, $"only {renames} saves were seen");
    }

    [GeneratedRegex(@"\brename(at2?)?\(")]
    private static partial Regex RenameInto();

    [GeneratedRegex(@"openat\(AT_FDCWD, ""(?<path>[^""]+)"", [^)]*O_DIRECTORY[^)]*\) = (?<fd>\d+)")]
    private static partial Regex FolderOpen();
}
