using System.Numerics;
using System.Text;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Painting;
using Dapplewick.Engine.Rendering;
using Dapplewick.Engine.Storage;
using Dapplewick.Game.Common;
using Dapplewick.Game.Store;

namespace Dapplewick.Tests.Engine.Storage;

/// <summary>What a start does with the leftovers of saves an earlier run did not finish.</summary>
public sealed class SaveRecoveryTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private const string Record = "SaveFilePathesWorkbench.json";
    private const string InProgress = StickerInProgressFile.FileName;
    private const string A = "aaaaaaaaaaaa", B = "bbbbbbbbbbbb";

    public void Dispose() => _dir.Dispose();

    private static byte[] Content(string kind) => kind switch
    {
        "old prefs" => Encoding.UTF8.GetBytes("{\"ints\": {\"lvl\": 1}, \"floats\": {}, \"strings\": {}}"),
        "new prefs" => Encoding.UTF8.GetBytes("{\"ints\": {\"lvl\": 2}, \"floats\": {}, \"strings\": {}}"),
        "old record" => StickerRecordFile.Write(Records(1)),
        "new record" => StickerRecordFile.Write(Records(2)),
        "image" => PngImage.Encode(new CpuTexture(4, 4, Color.Red)),
        "torn" => new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'{', 0, 0 },
        "old kept" => KeptAt(0),
        "new kept" => KeptAt(1),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>A sticker in progress at <paramref name="stage"/>.</summary>
    private static byte[] KeptAt(int stage) => StickerInProgressFile.Write(new StickerInProgressFile.Document
    {
        Version = StickerInProgressFile.CurrentVersion, Workshop = "Workbench", Design = "Star", Stage = stage, Target = [0, 0, 0], Scale = [1, 1, 1],
        Parts = [Content("image"), Content("image")], Films = [stage == 0 ? Content("image") : null, Content("image")],
    });

    private static StickerList Records(int n)
    {
        var list = new StickerList();
        for (int i = 0; i < n; i++) list.Add(new StickerData($"/d/Star {i}", 0, 0, 0, 0, Vector3.Zero, 1, 0));
        return list;
    }

    /// <summary>Each case: the files as a crash left them ("name=kind"), and what a start must leave ("name=kind").</summary>
    [Theory]
    // Killed after the record and the preferences were staged, before either rename: both go into place.
    [InlineData($"{Record}=old record|prefs.json=old prefs|{Record}.tmp-{A}=new record|prefs.json.tmp-{A}=new prefs", $"{Record}=new record|prefs.json=new prefs")]
    // Killed between the two renames: the preferences follow the record.
    [InlineData($"{Record}=new record|prefs.json=old prefs|prefs.json.tmp-{A}=new prefs", $"{Record}=new record|prefs.json=new prefs")]
    // Killed before the preferences were staged: the record stays as it was, and the level with it.
    [InlineData($"{Record}=old record|prefs.json=old prefs|{Record}.tmp-{A}=new record", $"{Record}=old record|prefs.json=old prefs")]
    // The preferences torn while being staged: nothing of that save stands.
    [InlineData($"{Record}=old record|prefs.json=old prefs|{Record}.tmp-{A}=new record|prefs.json.tmp-{A}=torn", $"{Record}=old record|prefs.json=old prefs")]
    // A record and preferences staged by two different saves are not one set.
    [InlineData($"{Record}=old record|prefs.json=old prefs|{Record}.tmp-{B}=new record|prefs.json.tmp-{A}=new prefs", $"{Record}=old record|prefs.json=new prefs")]
    // A torn record in the set: the set is dropped whole.
    [InlineData($"{Record}=old record|prefs.json=old prefs|{Record}.tmp-{A}=torn|prefs.json.tmp-{A}=new prefs", $"{Record}=old record|prefs.json=old prefs")]
    // An image written but not renamed, whose file is missing: put in place. Torn, or with its file there: removed.
    [InlineData($"Star 40.tmp-{A}=image", "Star 40=image")]
    [InlineData($"Star 40.tmp-{A}=torn", "")]
    [InlineData($"Star 40=image|Star 40.tmp-{A}=torn", "Star 40=image")]
    // The sticker in progress: written but not renamed, with none before it, it is put in place; beside the one it
    // was to replace it is of no use (that one is the step before, whole); staged with a stick-on's record and
    // preferences, it goes into place with them.
    [InlineData($"{InProgress}.tmp-{A}=new kept", $"{InProgress}=new kept")]
    [InlineData($"{InProgress}=old kept|{InProgress}.tmp-{A}=new kept", $"{InProgress}=old kept")]
    [InlineData($"{InProgress}=old kept|{InProgress}.tmp-{A}=torn", $"{InProgress}=old kept")]
    [InlineData($"{InProgress}=old kept|{Record}=old record|prefs.json=old prefs|{InProgress}.tmp-{A}=new kept|{Record}.tmp-{A}=new record|prefs.json.tmp-{A}=new prefs",
        $"{InProgress}=new kept|{Record}=new record|prefs.json=new prefs")]
    // Names this game never makes are none of its business.
    [InlineData("notes.tmp-xyz=torn|prefs.json.tmp-ABCDEFABCDEF=new prefs", "notes.tmp-xyz=torn|prefs.json.tmp-ABCDEFABCDEF=new prefs")]
    public void Leftovers_are_finished_when_their_whole_set_was_written_and_removed_otherwise(string before, string after)
    {
        foreach (var entry in Split(before)) File.WriteAllBytes(_dir[entry.Name], Content(entry.Kind));
        SaveRecovery.Run(_dir.Path, new GameLog(), SavedFiles.IsWhole);
        var expected = Split(after).ToList();
        Assert.Equal(expected.Select(e => e.Name).OrderBy(n => n, StringComparer.Ordinal), _dir.FileNames());
        foreach (var (name, kind) in expected) Assert.Equal(Content(kind), File.ReadAllBytes(_dir[name]));
    }

    [Fact]
    public void Preferences_staged_before_the_ones_on_the_disk_were_written_are_of_no_use()
    {
        File.WriteAllBytes(_dir["prefs.json.tmp-" + A], Content("old prefs"));
        File.SetLastWriteTimeUtc(_dir["prefs.json.tmp-" + A], DateTime.UtcNow.AddMinutes(-5));
        File.WriteAllBytes(_dir["prefs.json"], Content("new prefs"));
        SaveRecovery.Run(_dir.Path, new GameLog(), SavedFiles.IsWhole);
        Assert.Equal(["prefs.json"], _dir.FileNames());
        Assert.Equal(Content("new prefs"), File.ReadAllBytes(_dir["prefs.json"]));
    }

    [Fact]
    public void A_link_named_like_a_leftover_is_removed_without_reading_or_touching_what_it_points_to()
    {
        using var outside = new TempFolder();
        File.WriteAllBytes(outside["prefs.json"], Content("new prefs"));
        File.CreateSymbolicLink(_dir["prefs.json.tmp-" + A], outside["prefs.json"]);
        File.WriteAllBytes(_dir["prefs.json"], Content("old prefs"));
        SaveRecovery.Run(_dir.Path, new GameLog(), SavedFiles.IsWhole);
        Assert.Equal(["prefs.json"], _dir.FileNames());
        Assert.Equal(Content("old prefs"), File.ReadAllBytes(_dir["prefs.json"]));
        Assert.Equal(Content("new prefs"), File.ReadAllBytes(outside["prefs.json"]));
    }

    private static IEnumerable<(string Name, string Kind)> Split(string list) =>
        list.Split('|', StringSplitOptions.RemoveEmptyEntries).Select(e => (e[..e.IndexOf('=')], e[(e.IndexOf('=') + 1)..]));
}
