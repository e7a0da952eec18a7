/*
 * Covers how the data folder is chosen and opened, and how paths are judged to lie inside it. The
 * choice tests pass a made-up environment through Env, so the result doesn't depend on the
 * variables of the machine. The path tests first call BuildLayout, which makes a real tree with
 * links in the temporary folder, and then ask IsInside or MapInside about paths in it. Links and
 * ".." are resolved against that tree, so the links must exist before the question is put.
 */
using Dapplewick.Engine.Storage;

namespace Dapplewick.Tests.Engine.Storage;

public sealed class DataDirectoryTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Stands in for the lookup of environment variables: an argument left out reads as null, just
    /// as an unset variable does, and so does any name not listed here.
    /// </summary>
    private static Func<string, string?> Env(string? dataDir = null, string? xdg = null, string? home = null) => name => name switch
    {
        "DAPPLEWICK_DATA_DIR" => dataDir,
        "XDG_DATA_HOME" => xdg,
        "HOME" => home,
        _ => null,
    };

    /// <summary>
    /// The order is option, DAPPLEWICK_DATA_DIR, XDG_DATA_HOME, home. An empty value counts as
    /// absent, and a relative XDG_DATA_HOME is passed over: "relative/xdg" with home "/home/pat"
    /// gives "/home/pat/.local/share/dapplewick". The first two are taken as the folder itself,
    /// while the last two are base folders that get "dapplewick" added below them.
    /// </summary>
    [Theory]
    [InlineData("/opt/saves", "/env/dir", "/xdg", "/home/pat", "/opt/saves", "--data-dir")]
    [InlineData(null, "/env/dir", "/xdg", "/home/pat", "/env/dir", "DAPPLEWICK_DATA_DIR")]
    [InlineData("", "/env/dir", "/xdg", "/home/pat", "/env/dir", "DAPPLEWICK_DATA_DIR")]
    [InlineData(null, null, "/xdg", "/home/pat", "/xdg/dapplewick", "XDG_DATA_HOME")]
    [InlineData(null, "", "/xdg", "/home/pat", "/xdg/dapplewick", "XDG_DATA_HOME")]
    [InlineData(null, null, "relative/xdg", "/home/pat", "/home/pat/.local/share/dapplewick", "the home folder")]
    [InlineData(null, null, "", "/home/pat", "/home/pat/.local/share/dapplewick", "the home folder")]
    [InlineData(null, null, null, "/home/pat", "/home/pat/.local/share/dapplewick", "the home folder")]
    public void The_first_setting_present_chooses_the_folder(string? option, string? dataDir, string? xdg, string? home, string expected, string source)
    {
        var (path, chosenBy) = DataDirectory.Choose(option, Env(dataDir, xdg, home));
        Assert.Equal(expected, path);
        Assert.Equal(source, chosenBy);
    }

    [Fact]
    public void Without_any_setting_the_message_says_how_to_choose_a_folder()
    {
        var e = Assert.Throws<DataDirectoryException>(() => DataDirectory.Open(null, Env()));
        Assert.Contains("--data-dir", e.Message);
        Assert.Contains("DAPPLEWICK_DATA_DIR", e.Message);
    }

    [Fact]
    public void Opening_creates_the_missing_folder_with_its_parents()
    {
        var data = DataDirectory.Open(null, Env(xdg: _temp["share/nested"]));
        Assert.True(Directory.Exists(_temp["share/nested/dapplewick"]));
        File.WriteAllText(Path.Combine(data.Path, "marker"), "");
        Assert.True(File.Exists(_temp["share/nested/dapplewick/marker"]));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_gives_a_message_naming_it_and_its_source()
    {
        // A plain file sits where the parent folder would have to be, so creating "a-file/saves"
        // fails whatever rights the test runs with.
        File.WriteAllText(_temp["a-file"], "");
        string wanted = _temp["a-file/saves"];
        var e = Assert.Throws<DataDirectoryException>(() => DataDirectory.Open(wanted, Env(home: _temp.Path)));
        Assert.Contains(wanted, e.Message);
        Assert.Contains("from --data-dir", e.Message);
        Assert.NotNull(e.InnerException);
    }

    /// <summary>
    /// temp/data is the data directory, with data/sub, data/a.txt; beside it temp/data-evil/x and temp/outside.txt.
    /// Links: data/out → temp, data/evil → ../data-evil/inner, data/out-file → ../outside.txt,
    /// temp/alias → data, data/loop1 ⇄ data/loop2.
    /// </summary>
    private DataDirectory BuildLayout()
    {
        Directory.CreateDirectory(_temp["data/sub"]);
        Directory.CreateDirectory(_temp["data-evil/inner"]);
        File.WriteAllText(_temp["data/a.txt"], "in");
        File.WriteAllText(_temp["data-evil/x"], "evil");
        File.WriteAllText(_temp["outside.txt"], "out");
        // This link leads from the data folder to its own parent, so "data/out/data/a.txt" leaves
        // and comes back in, while "data/out/outside.txt" stays outside. The relative targets
        // below are resolved from the folder that holds the link, not from the working directory.
        Directory.CreateSymbolicLink(_temp["data/out"], _temp.Path);
        Directory.CreateSymbolicLink(_temp["data/evil"], "../data-evil/inner");
        File.CreateSymbolicLink(_temp["data/out-file"], "../outside.txt");
        Directory.CreateSymbolicLink(_temp["alias"], "data");
        File.CreateSymbolicLink(_temp["data/loop1"], "loop2");
        File.CreateSymbolicLink(_temp["data/loop2"], "loop1");
        return DataDirectory.OpenAt(_temp["data"]);
    }

    /// <summary>
    /// Cancelling ".." in the text alone would give wrong answers. "data/evil/../x" would shorten
    /// to "data/x", which is inside, but evil points to data-evil/inner, so ".." climbs to
    /// data-evil and the real path is data-evil/x. Parts that don't exist yet are still judged,
    /// since a new file needs an answer before it is created.
    /// </summary>
    [Theory]
    [InlineData("data/a.txt", true)]
    [InlineData("data/sub/../a.txt", true)]
    [InlineData("data/./sub/new.bin", true)]
    [InlineData("data/not-yet/deeper/file", true)]
    [InlineData("data/out/data/a.txt", true)]          // out through a link and back in
    [InlineData("alias/a.txt", true)]                  // a link from outside onto the data directory
    [InlineData("data", false)]                        // the folder itself is not inside it
    [InlineData("data/", false)]
    [InlineData("data/sub/..", false)]
    [InlineData("data/../outside.txt", false)]
    [InlineData("data/not-yet/../../outside.txt", false)]
    [InlineData("data-evil/x", false)]                 // shares the name as a prefix only
    [InlineData("data/../data-evil/x", false)]
    [InlineData("data/out/outside.txt", false)]        // a link that leads out
    [InlineData("data/out-file", false)]
    [InlineData("data/evil/../x", false)]              // ".." after a link climbs from its target: data-evil/x
    [InlineData("data/loop1/x", false)]                // a link loop leads nowhere
    public void Inside_is_judged_on_the_real_path(string relative, bool inside)
    {
        var data = BuildLayout();
        Assert.Equal(inside, data.IsInside(_temp.Path + "/" + relative));
    }

    /// <summary>
    /// Only the last part of the path counts, so "../../records/rec-7.bin" becomes rec-7.bin
    /// directly in the data folder, whether or not such a file exists. A path that ends in no
    /// usable name gives null.
    /// </summary>
    [Theory]
    [InlineData("/somewhere/else/pic.png", "pic.png")]
    [InlineData("../../records/rec-7.bin", "rec-7.bin")]
    [InlineData("C:/Users/pat/sticker.png", "sticker.png")]
    [InlineData("/", null)]
    [InlineData("/tmp/..", null)]
    [InlineData("", null)]
    [InlineData("/far/away/out-file", null)] // that name inside is a link to outside
    public void Mapping_keeps_only_the_file_name_and_never_leads_outside(string path, string? expectedName)
    {
        var data = BuildLayout();
        string? mapped = data.MapInside(path);
        Assert.Equal(expectedName == null ? null : Path.Combine(data.Path, expectedName), mapped);
        if (mapped != null) Assert.True(data.IsInside(mapped));
    }
}
