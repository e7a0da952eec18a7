/*
 * Exercises SafeFile's promise that a save either replaces the whole file or leaves the old one as
 * it was. New content goes to a sibling named with .tmp- and is then renamed over the target, so a
 * simulated crash leaves the old file plus one leftover, which RemoveLeftovers sweeps away by its
 * name pattern. SetAside covers the other case, moving an unusable file to a .corrupt- name so its
 * content survives. Each test works in its own TempFolder and judges the result by the exact names
 * and bytes left there.
 */
using System.Text;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Storage;

namespace Dapplewick.Tests.Engine.Storage;

public sealed class SafeFileTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly GameLog _log = new();

    public void Dispose() => _temp.Dispose();

    private static readonly byte[] OldContent = Encoding.UTF8.GetBytes("the old save, all of it");
    /// <summary>
    /// Much longer than OldContent and of even length, so a half-written file is exactly 2000 bytes
    /// and can't be taken for either the old or the complete content.
    /// </summary>
    private static readonly byte[] NewContent = Encoding.UTF8.GetBytes(new string('n', 4000));

    [Fact]
    public void A_write_replaces_the_file_and_leaves_nothing_else_behind()
    {
        string path = _temp["save.bin"];
        SafeFile.WriteAllBytes(path, OldContent);
        // The first write creates the file and the second replaces it, so both paths run before
        // the folder is checked for strays.
        SafeFile.WriteAllBytes(path, NewContent);
        Assert.Equal(NewContent, File.ReadAllBytes(path));
        Assert.Equal(["save.bin"], _temp.FileNames());
    }

    [Fact]
    public void Text_is_written_as_utf8_without_a_byte_order_mark()
    {
        SafeFile.WriteAllText(_temp["note.txt"], "Stickers ✿ für dich 🎨");
        Assert.Equal(Encoding.UTF8.GetBytes("Stickers ✿ für dich 🎨"), File.ReadAllBytes(_temp["note.txt"]));
    }

    [Theory]
    [InlineData(nameof(WriteStep.TempCreated))]
    [InlineData(nameof(WriteStep.PartlyWritten))]
    [InlineData(nameof(WriteStep.Written))]
    [InlineData(nameof(WriteStep.Flushed))]
    public void A_crash_at_any_step_keeps_the_old_file_whole_and_the_leftover_is_swept_away(string stepName)
    {
        var step = Enum.Parse<WriteStep>(stepName);
        string path = _temp["save.bin"];
        SafeFile.WriteAllBytes(path, OldContent);
        using (SafeFile.CrashAt(step))
        {
            Assert.Throws<SimulatedCrashException>(() => SafeFile.WriteAllBytes(path, NewContent));
        }

        Assert.Equal(OldContent, File.ReadAllBytes(path));
        // The crash must skip the cleanup that an ordinary failure does, so exactly one temporary
        // file has to remain for the sweep to find.
        string leftover = Assert.Single(Directory.GetFiles(_temp.Path, "save.bin.tmp-*"));
        // The leftover's length proves where the write stopped: 0 bytes once created, 4000 / 2 =
        // 2000 when partly written, and 4000 for both Written and Flushed.
        long expectedLength = step switch
        {
            WriteStep.TempCreated => 0,
            WriteStep.PartlyWritten => NewContent.Length / 2,
            _ => NewContent.Length,
        };
        Assert.Equal(expectedLength, new FileInfo(leftover).Length);

        Assert.Equal(1, SafeFile.RemoveLeftovers(path, _log));
        Assert.Equal(["save.bin"], _temp.FileNames());
        Assert.Equal(OldContent, File.ReadAllBytes(path));
    }

    [Fact]
    public void Sweeping_touches_only_the_temporary_files_of_that_file()
    {
        string path = _temp["prefs.json"];
        // Near misses of the sweep's pattern, which is the file's own name, ".tmp-" and exactly 12
        // lowercase hex digits. In turn they have no suffix, a different suffix, a non-hex tail,
        // capitals, 13 digits, another file's name, and an extra leading letter. Loosening the
        // match would delete one of them.
        string[] kept =
        [
            "prefs.json", "prefs.json.corrupt-20260101T000000000Z", "prefs.json.tmp-notes.txt",
            "prefs.json.tmp-ABCDEF012345", "prefs.json.tmp-0123456789abc", "other.json.tmp-0123456789ab",
            "xprefs.json.tmp-0123456789ab",
        ];
        foreach (string name in kept) File.WriteAllText(_temp[name], name);
        File.WriteAllText(_temp["prefs.json.tmp-0123456789ab"], "{ half a sa");
        File.WriteAllText(_temp["prefs.json.tmp-ffffffffffff"], "");

        Assert.Equal(2, SafeFile.RemoveLeftovers(path, _log));
        // FileNames returns names in ordinal order, so the expected list is sorted the same way.
        Assert.Equal(kept.OrderBy(n => n, StringComparer.Ordinal), _temp.FileNames());
        Assert.True(_log.Contains("Removed 2 unfinished save(s)"));
    }

    [Fact]
    public void A_write_the_disk_refuses_throws_removes_its_temporary_file_and_keeps_what_was_there()
    {
        string path = _temp["taken"];
        Directory.CreateDirectory(path); // a folder where the file should go: the rename must fail
        File.WriteAllText(Path.Combine(path, "inside.txt"), "keep me");

        // Unlike a simulated crash, a real failure must clean up after itself: the folder listing
        // below would show a forgotten temporary file.
        Assert.ThrowsAny<IOException>(() => SafeFile.WriteAllBytes(path, NewContent));
        Assert.Equal(["taken"], _temp.FileNames());
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(path, "inside.txt")));
    }

    [Fact]
    public void Setting_aside_keeps_the_content_under_a_timestamped_name_and_never_replaces_an_earlier_one()
    {
        string path = _temp["prefs.json"];
        // One fixed moment for both calls forces a name clash: 05:06:07 and 89 ms become
        // T050607089Z, and the second call has to add "-2" to avoid overwriting the first file.
        var when = new DateTime(2026, 3, 4, 5, 6, 7, 89, DateTimeKind.Utc);

        File.WriteAllText(path, "first broken");
        string? first = SafeFile.SetAside(path, _log, "it was broken", when);
        File.WriteAllText(path, "second broken");
        string? second = SafeFile.SetAside(path, _log, "it was broken", when);

        Assert.Equal(_temp["prefs.json.corrupt-20260304T050607089Z"], first);
        Assert.Equal(_temp["prefs.json.corrupt-20260304T050607089Z-2"], second);
        Assert.Equal("first broken", File.ReadAllText(first!));
        Assert.Equal("second broken", File.ReadAllText(second!));
        Assert.False(File.Exists(path));
        Assert.True(_log.Contains($"Moved '{path}' aside to '{second}': it was broken", LogLevel.Warning));
    }

    [Fact]
    public void Setting_aside_a_missing_file_says_so_and_returns_null()
    {
        // Failure is reported by null and an Error line, not by an exception, so callers must
        // check the result.
        Assert.Null(SafeFile.SetAside(_temp["gone.json"], _log));
        Assert.True(_log.Contains("Could not move", LogLevel.Error));
    }
}
