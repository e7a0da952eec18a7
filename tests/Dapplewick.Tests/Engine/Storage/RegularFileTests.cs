/*
 * Checks that RegularFile and SafeFile deal only with plain files, whatever else sits at a path.
 * MakeSpecial plants a link, pipe or folder in one temporary folder, with link targets in a second
 * one, so a test can see whether anything reached through the link. The read tests expect an
 * outcome value instead of a hang, while the append and save tests expect the odd entry to be
 * replaced by a regular file and the target to keep its text.
 */
using System.Diagnostics;
using System.Text;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Storage;

namespace Dapplewick.Tests.Engine.Storage;

public sealed class RegularFileTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly TempFolder _outside = new();
    private readonly GameLog _log = new();

    public void Dispose()
    {
        _temp.Dispose();
        _outside.Dispose();
    }

    /// <summary>Puts something that is not a regular file at <paramref name="path"/>; what it points at, when it is a link.</summary>
    internal static string? MakeSpecial(string kind, string path, string outsideFolder)
    {
        switch (kind)
        {
            case "link to a file outside":
                string target = Path.Combine(outsideFolder, "someone-elses.txt");
                File.WriteAllText(target, "not the game's");
                File.CreateSymbolicLink(path, target);
                return target;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                return null;
            case "dangling link":
                File.CreateSymbolicLink(path, Path.Combine(outsideFolder, "gone"));
                return null;
            case "named pipe":
                // The pipe comes from the mkfifo command, so these cases need a Unix-like system
                // with it on the path. Waiting for its exit ensures the pipe exists before the
                // test uses it.
                using (var p = Process.Start("mkfifo", [path])) p.WaitForExit();
                // If mkfifo failed, the path would be empty and the read would report Missing, so
                // the setup is checked here first.
                Assert.True(File.Exists(path) || new FileInfo(path).Exists);
                return null;
            case "folder":
                Directory.CreateDirectory(path);
                return null;
            default:
                throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// These strings must match the case labels in MakeSpecial; an unknown one throws
    /// ArgumentException.
    /// </summary>
    public static TheoryData<string> SpecialKinds => new() { "link to a file outside", "link to /dev/zero", "dangling link", "named pipe", "folder" };

    [Theory]
    [MemberData(nameof(SpecialKinds))]
    public async Task Anything_but_a_regular_file_is_refused_at_once_and_never_read(string kind)
    {
        string path = _temp["prefs.json"];
        MakeSpecial(kind, path, _outside.Path);

        // Opening a pipe that has no writer can block forever, and /dev/zero never ends. The read
        // therefore runs on another thread, and five seconds without an answer fails the test
        // instead of hanging the run.
        var read = Task.Run(() => RegularFile.Read(path, 1024));
        Assert.True(await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(5))) == read, "reading blocked");
        var content = await read;
        Assert.Equal(FileReadOutcome.NotRegular, content.Outcome);
        Assert.Empty(content.Bytes);
        Assert.StartsWith("is a", content.Problem);
        Assert.Equal(FileReadOutcome.NotRegular, RegularFile.Probe(path));
    }

    [Fact]
    public void A_regular_file_is_read_whole_and_a_large_or_missing_one_is_told_apart()
    {
        File.WriteAllText(_temp["a"], "hello");
        File.WriteAllBytes(_temp["big"], new byte[2048]);

        // The limit is inclusive: "hello" is 5 bytes and is read with a limit of 5, while below
        // 2048 bytes against 2047 is TooLarge.
        Assert.Equal(("hello", FileReadOutcome.Read), (Encoding.UTF8.GetString(RegularFile.Read(_temp["a"], 5).Bytes), RegularFile.Read(_temp["a"], 5).Outcome));
        Assert.Equal(FileReadOutcome.TooLarge, RegularFile.Read(_temp["big"], 2047).Outcome);
        Assert.Equal(FileReadOutcome.Read, RegularFile.Probe(_temp["big"]));
        Assert.Equal(FileReadOutcome.Missing, RegularFile.Read(_temp["none"], 10).Outcome);
        // Here the parent folder is missing too, which must give the same outcome as a missing
        // file.
        Assert.Equal(FileReadOutcome.Missing, RegularFile.Read(_temp["none/deeper"], 10).Outcome);
    }

    [Theory]
    [MemberData(nameof(SpecialKinds))]
    public void An_appended_log_never_goes_through_a_link_or_into_a_pipe(string kind)
    {
        string path = _temp["analytics.log"];
        string? outsideTarget = MakeSpecial(kind, path, _outside.Path);

        using (var file = RegularFile.OpenAppend(path, _log, out string problem))
        {
            Assert.NotNull(file);
            Assert.True(file.TryAppend("one line\n"u8, out _), problem);
        }
        // The second open finds the regular file left by the first and must extend it. Setting it
        // aside again would lose "one line" from the log and leave two corrupt-* entries instead
        // of the single one checked below.
        using (var again = RegularFile.OpenAppend(path, _log, out _)) Assert.True(again!.TryAppend("two\n"u8, out _));

        Assert.Equal("one line\ntwo\n", File.ReadAllText(path));
        // ReadAllText follows links, so the text alone can't show that the path is now a real
        // file; a null LinkTarget does.
        Assert.Null(new FileInfo(path).LinkTarget);
        if (outsideTarget != null) Assert.Equal("not the game's", File.ReadAllText(outsideTarget));
        Assert.Single(Directory.GetFileSystemEntries(_temp.Path, "analytics.log.corrupt-*"));
        Assert.True(_log.Contains("not a file the game writes", LogLevel.Warning));
    }

    [Fact]
    public void A_crash_safe_save_replaces_a_link_instead_of_writing_through_it()
    {
        string path = _temp["kit-data.json"];
        string target = MakeSpecial("link to a file outside", path, _outside.Path)!;
        SafeFile.WriteAllText(path, "{}");
        Assert.Equal("not the game's", File.ReadAllText(target));
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal("{}", File.ReadAllText(path));
    }
}
