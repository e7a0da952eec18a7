/*
 * Checks that preferences survive a trip through prefs.json and that damage to the file never
 * stops the load. Most tests fill a store, Flush it and call Load again, which builds a second
 * store from the disk, so what is compared is what was written and not what was in memory. The
 * tests of bad input write the file themselves and expect it to be moved to a
 * "prefs.json.corrupt-" name, leaving an empty store that can be saved again. The stores of one
 * test share its folder and its log, so log checks see the messages of each load and save made so
 * far.
 */
using System.Text;
using System.Text.Json;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Storage;

namespace Dapplewick.Tests.Engine.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly GameLog _log = new();

    public void Dispose() => _temp.Dispose();

    private string PrefsPath => _temp["prefs.json"];
    private PreferenceStore Load() => PreferenceStore.Load(_temp.Path, _log);

    /// <summary>
    /// Values at the edges of the format: both zeros, the smallest and largest magnitudes, numbers
    /// below the normal range such as 3.4e-40, neighbours of round values, and the three that JSON
    /// has no number for.
    /// </summary>
    private static readonly float[] HardFloats =
    [
        0.1f, 1f / 3f, -0f, 0f, float.Epsilon, -float.Epsilon, float.MaxValue, float.MinValue,
        1.17549435E-38f, 1.0000001f, 16777216f, 3.4e-40f, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    ];

    private static readonly string[] HardKeys = ["", "plain", "ключ", "貼紙", "🎨 brush", "quote\"back\\slash", "tab\tnew\nline", "<&>"];

    [Fact]
    public void Every_type_comes_back_from_the_file_exactly()
    {
        var store = Load();
        for (int i = 0; i < HardKeys.Length; i++)
        {
            // Index 0 gets the smallest int, index 1 the largest, and the others a negative of
            // their own, for instance -2000 at index 2, so a mix-up between keys shows.
            store.SetInt("i:" + HardKeys[i], i == 0 ? int.MinValue : i == 1 ? int.MaxValue : -i * 1000);
            store.SetString("s:" + HardKeys[i], HardKeys[i] + " value \u0001\u00e9\ud83c\udf88");
        }
        for (int i = 0; i < HardFloats.Length; i++) store.SetFloat("f:" + i, HardFloats[i]);
        Assert.True(store.Flush());

        var loaded = Load();
        Assert.Equal(store.Count, loaded.Count);
        for (int i = 0; i < HardKeys.Length; i++)
        {
            Assert.Equal(store.GetInt("i:" + HardKeys[i]), loaded.GetInt("i:" + HardKeys[i]));
            Assert.Equal(store.GetString("s:" + HardKeys[i]), loaded.GetString("s:" + HardKeys[i]));
        }
        for (int i = 0; i < HardFloats.Length; i++)
        {
            // Bits are compared because 0f and -0f are equal as numbers, and a lost sign would go
            // unnoticed.
            Assert.Equal(BitConverter.SingleToInt32Bits(HardFloats[i]), BitConverter.SingleToInt32Bits(loaded.GetFloat("f:" + i)));
        }
        Assert.False(loaded.IsDirty);
        Assert.DoesNotContain(_log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void Random_floats_come_back_bit_for_bit()
    {
        var random = new Random(1234);
        var store = Load();
        var bits = new int[2000];
        for (int i = 0; i < bits.Length; i++)
        {
            float f = BitConverter.Int32BitsToSingle(random.Next(int.MinValue, int.MaxValue));
            // NaN has many bit patterns, but the file holds it as a word, so whichever pattern
            // went in, the one of float.NaN is expected back. Other values must return with the
            // bits they had.
            bits[i] = float.IsNaN(f) ? BitConverter.SingleToInt32Bits(float.NaN) : BitConverter.SingleToInt32Bits(f);
            store.SetFloat(i.ToString(), f);
        }
        store.Flush();
        var loaded = Load();
        for (int i = 0; i < bits.Length; i++) Assert.Equal(bits[i], BitConverter.SingleToInt32Bits(loaded.GetFloat(i.ToString())));
    }

    [Fact]
    public void The_file_is_a_readable_object_of_three_maps()
    {
        var store = Load();
        store.SetInt("coins", 120);
        store.SetFloat("volume", 0.75f);
        store.SetFloat("odd", float.NegativeInfinity);
        store.SetString("name", "Pat");
        store.Flush();

        using var doc = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        var root = doc.RootElement;
        // The order of the sections is checked along with their names, so writing them in another
        // order fails here.
        Assert.Equal(["ints", "floats", "strings"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(120, root.GetProperty("ints").GetProperty("coins").GetInt32());
        Assert.Equal(0.75f, root.GetProperty("floats").GetProperty("volume").GetSingle());
        // JSON has no number for infinity, so it is stored as a string inside the floats section.
        Assert.Equal("-Infinity", root.GetProperty("floats").GetProperty("odd").GetString());
        Assert.Equal("Pat", root.GetProperty("strings").GetProperty("name").GetString());
        Assert.Contains('\n', File.ReadAllText(PrefsPath)); // indented for people to read
    }

    [Fact]
    public void Missing_keys_and_keys_of_another_type_read_as_the_default()
    {
        var store = Load();
        Assert.Equal(0, store.GetInt("never set"));
        Assert.Equal(7, store.GetInt("never set", 7));
        Assert.Equal(0f, store.GetFloat("never set"));
        Assert.Equal("", store.GetString("never set"));
        Assert.False(store.HasKey("never set"));

        store.SetInt("level", 3);
        Assert.Equal(0f, store.GetFloat("level"));
        Assert.Equal("fallback", store.GetString("level", "fallback"));
    }

    [Fact]
    public void A_key_holds_one_value_and_another_type_replaces_it_also_in_the_file()
    {
        var store = Load();
        store.SetInt("a", 5);
        // Keys share one space across the types: the string takes the place of the int, so Count
        // stays at 1 and GetInt falls back to 0. If both stayed in the file, the load would refuse
        // it as a key in two sections.
        store.SetString("a", "five");
        Assert.Equal(1, store.Count);
        Assert.Equal(0, store.GetInt("a"));
        Assert.Equal("five", store.GetString("a"));
        store.Flush();

        var loaded = Load();
        Assert.Equal("five", loaded.GetString("a"));
        Assert.False(loaded.HasKey("b"));
        Assert.Equal(1, loaded.Count);
    }

    [Fact]
    public void Deleting_keys_lasts_through_a_save()
    {
        var store = Load();
        store.SetInt("keep", 1);
        store.SetFloat("drop", 2f);
        store.SetString("also", "x");
        store.Flush();

        var second = Load();
        second.DeleteKey("drop");
        Assert.False(second.HasKey("drop"));
        second.Flush();
        var third = Load();
        Assert.True(third.HasKey("keep"));
        Assert.False(third.HasKey("drop"));

        third.DeleteAll();
        Assert.Equal(0, third.Count);
        third.Flush();
        Assert.Equal(0, Load().Count);
    }

    [Fact]
    public void Changes_are_counted_only_when_a_value_really_changes_and_a_save_clears_dirty()
    {
        var store = Load();
        Assert.False(store.IsDirty);
        store.SetInt("a", 1);
        store.SetInt("a", 1);
        store.SetFloat("f", 0f);
        store.SetFloat("f", -0f); // a different float, bit for bit
        store.SetFloat("n", float.NaN);
        store.SetFloat("n", float.NaN);
        store.DeleteKey("not there");
        // The four are the first set of "a", the first set of "f", its move from 0 to -0, and the
        // first NaN. Repeating 1 or NaN and deleting a missing key add nothing, so NaN must be
        // compared by bits, as NaN == NaN is false.
        Assert.Equal(4, store.Changes);
        Assert.True(store.IsDirty);

        store.Flush();
        Assert.False(store.IsDirty);
        store.DeleteKey("a");
        Assert.True(store.IsDirty);
        // Flush clears IsDirty but leaves the count alone, so the delete brings it from 4 to 5.
        Assert.Equal(5, store.Changes);
    }

    [Theory]
    [InlineData(nameof(WriteStep.TempCreated))]
    [InlineData(nameof(WriteStep.PartlyWritten))]
    [InlineData(nameof(WriteStep.Written))]
    [InlineData(nameof(WriteStep.Flushed))]
    public void A_crash_in_the_middle_of_a_save_leaves_the_last_good_preferences(string stepName)
    {
        var store = Load();
        store.SetInt("coins", 10);
        store.SetString("sticker", "star");
        store.Flush();
        byte[] good = File.ReadAllBytes(PrefsPath);

        store.SetInt("coins", 9999);
        store.DeleteKey("sticker");
        // The crash is armed just for this block, so the loads and saves outside it run normally.
        // Whichever step it hits, the new content is still in the temporary file and prefs.json
        // has not been replaced.
        using (SafeFile.CrashAt(Enum.Parse<WriteStep>(stepName)))
        {
            Assert.Throws<SimulatedCrashException>(() => store.Flush());
        }
        Assert.Single(Directory.GetFiles(_temp.Path, "prefs.json.tmp-*"));

        // A new store is needed to see the disk, since the old one still holds 9999 in memory.
        // This load also removes the temporary file, which is why it comes after the check that
        // one was left.
        var restarted = Load();
        Assert.Equal(10, restarted.GetInt("coins"));
        Assert.Equal("star", restarted.GetString("sticker"));
        Assert.Equal(good, File.ReadAllBytes(PrefsPath));
        Assert.Equal(["prefs.json"], _temp.FileNames()); // leftover swept, nothing set aside
    }

    [Fact]
    public void A_leftover_from_a_crash_is_ignored_even_when_no_good_file_exists()
    {
        // The leftover is whole and valid JSON, yet its 77 coins must not be picked up: a
        // temporary name means the save never finished.
        File.WriteAllText(_temp["prefs.json.tmp-00ff00ff00ff"], """{"ints": {"coins": 77}}""");
        var store = Load();
        Assert.Equal(0, store.Count);
        Assert.Empty(_temp.FileNames());
    }

    /// <summary>
    /// Each entry is a label for the failure message and the content of the file. One bad value
    /// condemns the whole file, even if other parts could be read. The limits are those of the
    /// types: 3000000000 is above the int maximum of 2147483647, and 1e39 is above the float
    /// maximum of about 3.4e38.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "empty", "" },
        { "not JSON", "coins = 10" },
        { "cut short", """{"ints": {"coins": 10}, "strings": {"na""" },
        { "an array", "[1, 2]" },
        { "a bare number", "42" },
        { "a section that is not an object", """{"ints": [1]}""" },
        { "an unknown section", """{"ints": {}, "colours": {"a": 1}}""" },
        { "a section twice", """{"ints": {"a": 1}, "ints": {"b": 2}}""" },
        { "a key twice", """{"ints": {"a": 1, "a": 2}}""" },
        { "a key in two sections", """{"ints": {"a": 1}, "strings": {"a": "x"}}""" },
        { "an int as a string", """{"ints": {"a": "1"}}""" },
        { "an int with a fraction", """{"ints": {"a": 1.5}}""" },
        { "an int too large", """{"ints": {"a": 3000000000}}""" },
        { "a float too large", """{"floats": {"a": 1e39}}""" },
        { "a float as a word", """{"floats": {"a": "fast"}}""" },
        { "a float spelled loosely", """{"floats": {"a": "nan"}}""" },
        { "a string as a number", """{"strings": {"a": 1}}""" },
        { "a null string", """{"strings": {"a": null}}""" },
        { "a nested value", """{"strings": {"a": {"b": "c"}}}""" },
        { "text after the end", """{"ints": {}} {}""" },
        { "comments", """{"ints": {"a": 1 /* one */}}""" },
        { "deep nesting", new string('[', 10000) },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_with_a_log_line_and_the_game_starts_from_defaults(string what, string content)
    {
        File.WriteAllText(PrefsPath, content);
        AssertSetAsideAndFresh(Encoding.UTF8.GetBytes(content), what);
    }

    [Fact]
    public void Broken_utf8_in_a_string_is_set_aside()
    {
        // 0xC3 opens a two-byte character, but 0x28 cannot continue one, so the JSON around it is
        // sound and only the text is broken. It is written as bytes because a C# string could not
        // carry this sequence.
        byte[] content = [.. "{\"strings\": {\"a\": \""u8, 0xC3, 0x28, .. "\"}}"u8];
        File.WriteAllBytes(PrefsPath, content);
        AssertSetAsideAndFresh(content, "broken text");
    }

    [Fact]
    public void A_file_too_large_to_be_ours_is_set_aside_unread()
    {
        // One byte over the limit is the smallest size that must be refused. The length of the
        // set-aside file is compared instead of its content, which would mean reading it all.
        using (var stream = File.Create(PrefsPath)) stream.SetLength(PreferenceStore.MaxFileBytes + 1); // sparse: quick to make
        var store = Load();
        Assert.Equal(0, store.Count);
        string aside = Assert.Single(Directory.GetFiles(_temp.Path, "prefs.json.corrupt-*"));
        Assert.Equal(PreferenceStore.MaxFileBytes + 1, new FileInfo(aside).Length);
        Assert.True(_log.Contains("too large", LogLevel.Warning));
    }

    [Fact]
    public void Every_cut_of_a_good_file_is_refused()
    {
        var store = Load();
        store.SetInt("coins", 10);
        store.SetFloat("volume", float.NaN);
        store.SetString("name", "Pâté");
        store.Flush();
        byte[] good = File.ReadAllBytes(PrefsPath);

        Assert.NotNull(PreferenceFile.TryRead(good, out _));
        // The last round drops a single byte, so this holds only while the file ends at its
        // closing brace. With a newline after it, that cut would still be a complete object and
        // would load.
        for (int length = 0; length < good.Length; length++)
        {
            Assert.Null(PreferenceFile.TryRead(good.AsSpan(0, length), out string problem));
            Assert.NotEmpty(problem);
        }
    }

    /// <summary>
    /// Sections may be missing, empty or in another order. 1e-50 is too small for a float and is
    /// accepted, unlike 1e39, which is refused as too large; it counts as the fourth value of its
    /// case. The last case starts with a byte order mark and holds the smallest int.
    /// </summary>
    [Theory]
    [InlineData("{}", 0)]
    [InlineData("""{"ints": {"a": 1}}""", 1)]
    [InlineData("""{ "strings" : { "a" : "x" } , "floats": {"b": -0, "c": "Infinity", "d": 1e-50} }""", 4)]
    [InlineData("\uFEFF{\"ints\": {\"a\": -2147483648}}", 1)]
    public void Hand_edited_files_of_the_right_form_load(string content, int count)
    {
        File.WriteAllText(PrefsPath, content);
        Assert.Equal(count, Load().Count);
        Assert.Equal(["prefs.json"], _temp.FileNames());
        Assert.DoesNotContain(_log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void Scrambled_files_never_crash_the_load()
    {
        var store = Load();
        store.SetInt("coins", 10);
        store.SetFloat("volume", 0.5f);
        store.SetString("name", "Pat");
        store.Flush();
        byte[] good = File.ReadAllBytes(PrefsPath);

        // The fixed seed makes a failing round repeatable. One to three bytes are overwritten each
        // time, and a change may do no harm, for example to a letter inside a name, so both
        // outcomes are allowed.
        var random = new Random(99);
        for (int round = 0; round < 300; round++)
        {
            byte[] bytes = (byte[])good.Clone();
            for (int n = random.Next(1, 4); n > 0; n--) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            File.WriteAllBytes(PrefsPath, bytes);
            var loaded = Load(); // must not throw

            // Either it still reads as preferences and stays, or it is set aside whole and the store is empty.
            string[] aside = Directory.GetFiles(_temp.Path, "prefs.json.corrupt-*");
            if (File.Exists(PrefsPath)) Assert.Empty(aside);
            else
            {
                Assert.Equal(0, loaded.Count);
                Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(aside)));
                // The copy is removed so that the next round finds at most its own.
                File.Delete(aside[0]);
            }
        }
    }

    [Fact]
    public void A_save_the_disk_refuses_is_logged_and_keeps_the_values_for_the_next_try()
    {
        var store = Load();
        Directory.CreateDirectory(PrefsPath); // a folder in the way of the file (one there at load would be set aside)
        store.SetInt("coins", 5);

        // The refusal comes back as false and a log line, not as an exception. Because the store
        // stays dirty, the second Flush below writes the 5 without another SetInt.
        Assert.False(store.Flush());
        Assert.True(store.IsDirty);
        Assert.Equal(5, store.GetInt("coins"));
        Assert.True(_log.Contains("Could not save the preferences", LogLevel.Error));

        Directory.Delete(PrefsPath);
        Assert.True(store.Flush());
        Assert.Equal(5, Load().GetInt("coins"));
    }

    /// <summary>
    /// Expects the damaged content to be in prefs.json already and no warning in the log yet, as it
    /// looks for exactly one. The file must be moved with its bytes unchanged, and the warning must
    /// give its new path so that a player can find it.
    /// </summary>
    private void AssertSetAsideAndFresh(byte[] content, string what)
    {
        var store = Load();
        Assert.Equal(0, store.Count);
        Assert.False(File.Exists(PrefsPath));
        string aside = Assert.Single(Directory.GetFiles(_temp.Path, "prefs.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        var line = Assert.Single(_log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains(aside, line.Text);
        Assert.Contains("default preferences", line.Text);

        store.SetInt("fresh", 1);
        Assert.True(store.Flush());
        Assert.Equal(1, Load().GetInt("fresh"));
        Assert.True(File.Exists(aside), $"the set-aside copy ({what}) must survive the next save");
    }
}
