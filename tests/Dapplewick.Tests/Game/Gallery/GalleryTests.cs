using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Input;
using Dapplewick.Engine.Painting;
using Dapplewick.Engine.Storage;
using Dapplewick.Game;
using Dapplewick.Game.Common;
using Dapplewick.Game.Content;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Gallery;
using Dapplewick.Game.Store;

namespace Dapplewick.Tests.Game.Gallery;

/// <summary>
/// "My gadgets", played as a person would: opened from the main menu and by the end of the game, gone through with
/// the arrows, its pictures saved with its buttons, closed with Esc.
/// </summary>
[Collection(GameCollection.Name)]
public class GalleryTests
{
    /// <summary>
    /// A game played once for these tests: the first gadget of the first workshop finished (two stickers), then the
    /// first gadget of the second workshop (three stickers); the game is left at the main menu. Each test plays a copy.
    /// </summary>
    private static readonly Lazy<string> Played = new(() =>
    {
        string dir = FirstGadgetFinished();
        using (var second = new GameHarness(dir))
        {
            second.Step(3);
            second.TapWorkshop();
            second.FinishGadget();
            second.Until(() => ItemManager.Instance!.gadgetAccepted == 0, what: "the customer to take the gadget home");
        }
        return dir;
    });

    /// <summary>A new game whose first workshop's first gadget is finished (two stickers), left at the main menu of the second workshop.</summary>
    internal static string FirstGadgetFinished()
    {
        string dir = GameHarness.DataDirWith(("popUpShowed", 1), ("nokiaAccepted", 1));
        using (var first = new GameHarness(dir))
        {
            first.Step(3);
            first.TapWorkshop();
            first.FinishGadget();
            first.Until(() => ItemManager.Instance!.gadgetAccepted == 0, what: "the customer to take the gadget home");
        }
        var prefs = PreferenceStore.Load(dir, new GameLog());
        prefs.SetInt("scene", 1);
        prefs.Flush();
        return dir;
    }

    /// <summary>The game saved in <paramref name="dir"/>, opened on a copy of its folder of its own.</summary>
    internal static GameHarness CopyOf(string dir)
    {
        string copy = Path.Combine(Path.GetTempPath(), "dapplewick-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copy);
        foreach (var file in Directory.GetFiles(dir)) File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        var game = new GameHarness(copy, ownsDataDir: true);
        game.Step(3);
        return game;
    }

    private static GameHarness PlayedCopy() => CopyOf(Played.Value);

    private static GadgetGallery Gallery => GadgetGallery.Instance!;

    private static void OpenFromTheMenu(GameHarness game)
    {
        game.Until(() => Gallery.MenuButton!.ActiveInHierarchy, what: "the main menu's My gadgets button");
        game.Click(Gallery.MenuButton!);
        UntilDone(game, () => Gallery.Catalogue != null, "the gallery to read the saved stickers");
    }

    private static void Press(GameHarness game, Key key)
    {
        game.Input.KeyTap(key);
        game.Play();
    }

    /// <summary>Goes with the right arrow to the gadget called <paramref name="name"/>.</summary>
    private static void GoTo(GameHarness game, string name)
    {
        for (int n = 0; Gallery.Shown?.Gadget.Name != name; n++)
        {
            Assert.True(n <= Gallery.Catalogue!.Gadgets.Count, $"the gallery has no {name}");
            Press(game, Key.Right);
        }
    }

    private static void WaitForPictures(GameHarness game) => UntilDone(game, () => !Gallery.Saving, "the pictures to be saved");

    /// <summary>
    /// Plays frames until <paramref name="condition"/> holds, on the clock as well as in frames: the gallery reads and
    /// writes on other cores, which a headless frame outruns.
    /// </summary>
    private static void UntilDone(GameHarness game, Func<bool> condition, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"timed out waiting for {what}");
            game.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>Every saved sticker in the record files: its workshop, its gadget and its image.</summary>
    private static List<(int Workshop, int Gadget, string Image)> SavedOnDisk(string dataDir)
    {
        var all = new List<(int, int, string)>();
        for (int s = 0; s < GameScenes.Plans.Length; s++)
        {
            string path = Path.Combine(dataDir, SaveManager.RecordFilePrefix + GameScenes.Plans[s].SceneName + SaveManager.RecordFileExtension);
            if (!File.Exists(path)) continue;
            all.AddRange(StickerRecordFile.Read(File.ReadAllBytes(path)).Select(r => (s, r.deviceID, r.filePath!)));
        }
        return all.OrderBy(x => x).ToList();
    }

    private static Dictionary<string, byte[]> Files(string dir) =>
        Directory.GetFiles(dir).Where(f => !f.EndsWith(".log", StringComparison.Ordinal)).ToDictionary(f => f, File.ReadAllBytes);

    [Fact]
    public void The_gallery_shows_every_saved_sticker_of_every_workshop_goes_round_with_the_arrows_and_leaves_the_game_as_it_was()
    {
        using var game = PlayedCopy();
        var saved = SavedOnDisk(game.DataDir);
        Assert.Equal(new[] { 0, 1 }, saved.Select(s => s.Workshop).Distinct());
        var filesBefore = Files(game.DataDir);
        var bench = ItemManager.Instance!.spawnedGadgets[0].Transform.Position;

        OpenFromTheMenu(game);
        Assert.Equal(1, Gallery.Shown!.Workshop); // the gadget that got the latest sticker first
        var seen = new List<(int Workshop, int Gadget, string Image)>();
        var states = new List<string>();
        int gadgets = Gallery.Catalogue!.Gadgets.Count, start = Gallery.Current;
        for (int n = 0; n < gadgets; n++)
        {
            var shown = Gallery.Shown!;
            Assert.NotNull(Gallery.Stage.Shown);
            Assert.All(Gallery.Stage.Stickers, s => Assert.NotEmpty(s.Thumbnail));
            Assert.Equal(Math.Min(shown.Stickers.Count, GalleryOverlay.RowSlots), Gallery.Slots.Count(s => s.ActiveInHierarchy));
            seen.AddRange(Gallery.Stage.Stickers.Select(s => (shown.Workshop, shown.Index, s.Record.filePath!)));
            states.Add($"{shown.Plan.SceneName} {shown.Gadget.Name}: {Gallery.StatusText.Text}");
            Press(game, Key.Right);
        }
        Assert.Equal(start, Gallery.Current); // past the last gadget comes the first again
        Assert.Equal(saved, seen.OrderBy(x => x));
        Assert.Contains("Workbench MintPhone: Finished", states);
        Assert.Contains("Studio Laptop: Finished", states);

        // Turned, zoomed and closed: the workshop stands as it stood, its files untouched.
        Press(game, Key.Up);
        Press(game, Key.Plus);
        game.Input.Scroll(2f);
        game.Play();
        Assert.True(Gallery.Stage.Zoom > 1f && Gallery.Stage.Yaw != -20f);
        Assert.Equal(0f, game.World.Time.TimeScale);
        // The workshop's keys wait while the gallery is open: Space and Enter take no customer behind it.
        Press(game, Key.Space);
        Press(game, Key.Enter);
        Assert.True(Gallery.IsOpen);
        Assert.Equal(0, ItemManager.Instance!.gadgetAccepted);
        Press(game, Key.Escape);
        Assert.False(Gallery.IsOpen);
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.Equal(MenuMode.MainMenu, UIManager.Instance!.MenuMode);
        Assert.True(Gallery.MenuButton!.ActiveInHierarchy);
        Assert.Equal(bench, ItemManager.Instance!.spawnedGadgets[0].Transform.Position);
        Assert.Equal(filesBefore.Keys.Order(), Files(game.DataDir).Keys.Order());
        foreach (var (path, bytes) in filesBefore) Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(path)), $"{path} changed");

        // The game goes on: the next sticker comes to be painted.
        game.TapWorkshop();
        game.WaitForStickerToPaint();
    }

    [Theory]
    [InlineData(540, 960, 608, 1080)]
    [InlineData(800, 600, 1080, 810)]
    [InlineData(2600, 1300, 2600, 1300)]
    public void Save_picture_writes_the_gadget_as_shown_at_least_1080_pixels_long_and_never_over_a_file(int width, int height, int pictureWidth, int pictureHeight)
    {
        using var game = PlayedCopy();
        game.World.ScreenSize = new Vector2(width, height);
        game.Step();
        OpenFromTheMenu(game);
        GoTo(game, "MintPhone");
        string folder = Path.Combine(game.Home, "Pictures", PictureFolders.GameFolder);
        Directory.CreateDirectory(folder);
        string mine = Path.Combine(folder, "Mint Phone.png");
        File.WriteAllText(mine, "a picture of the player's own");

        // The same button twice in a row, then once more after those are saved: three pictures, none over another.
        var button = Gallery.SavePictureButton.Object;
        game.Input.Tap(game.ScreenOf(button)).Tap(game.ScreenOf(button));
        game.Play();
        WaitForPictures(game);
        game.Click(button);
        WaitForPictures(game);

        Assert.Equal("a picture of the player's own", File.ReadAllText(mine));
        var written = new[] { 2, 3, 4 }.Select(n => Path.Combine(folder, $"Mint Phone {n}.png")).ToList();
        Assert.Equal(written.Append(mine).Order(), Directory.GetFiles(folder).Order());
        var background = Gallery.Stage.Camera.Background;
        foreach (var path in written)
        {
            var picture = PngImage.Decode(File.ReadAllBytes(path));
            Assert.Equal((pictureWidth, pictureHeight), (picture.Width, picture.Height));
            // The gadget is in it, in the middle, on the room's colour.
            var middle = picture.GetPixel(picture.Width / 2, picture.Height / 2);
            var corner = picture.GetPixel(2, 2);
            Assert.True(Math.Abs(corner.R - background.R) < 0.02f && Math.Abs(corner.G - background.G) < 0.02f, $"{path}: the corner is {corner}, not the room");
            Assert.True(Math.Abs(middle.R - background.R) + Math.Abs(middle.G - background.G) + Math.Abs(middle.B - background.B) > 0.05f,
                $"{path}: no gadget in the middle");
        }
        Assert.Contains(folder, Gallery.Message);
        Assert.StartsWith("Saved to ", Gallery.Message);
    }

    [Fact]
    public void Each_sticker_of_a_gadget_of_another_workshop_is_saved_on_its_own_at_its_painted_size_from_its_saved_images()
    {
        using var game = PlayedCopy();
        OpenFromTheMenu(game);
        GoTo(game, "MintPhone");
        Assert.False(Gallery.Shown!.InOpenWorkshop);
        var stickers = Gallery.Stage.Stickers;
        Assert.Equal(2, stickers.Count);
        string folder = Path.Combine(game.Home, "Pictures", PictureFolders.GameFolder);

        // The last sticker of the row, twice, and the first.
        int last = stickers.Count - 1;
        game.Click(Gallery.Slots[last]);
        WaitForPictures(game);
        game.Click(Gallery.Slots[last]);
        game.Click(Gallery.Slots[0]);
        WaitForPictures(game);

        string Named(int i, string more = "") => Path.Combine(folder, $"Mint Phone {stickers[i].Design}{more}.png");
        var expected = new[] { Named(last), Named(last, " 2"), Named(0, stickers[0].Design == stickers[last].Design ? " 3" : "") };
        Assert.Equal(expected.Order(), Directory.GetFiles(folder).Order());
        foreach (var path in expected)
        {
            var picture = PngImage.Decode(File.ReadAllBytes(path));
            Assert.Equal((WorkshopBuilder.CanvasSize, WorkshopBuilder.CanvasSize), (picture.Width, picture.Height));
            Assert.Equal(0f, picture.GetPixel(1, 1).A); // clear around the sticker's shape
            Assert.Equal(1f, picture.GetPixel(picture.Width / 2, picture.Height / 2).A, 2);
        }
        // The two pictures of the same sticker are the same picture.
        Assert.Equal(File.ReadAllBytes(expected[0]), File.ReadAllBytes(expected[1]));
    }

    /// <summary>
    /// Where a picture goes. <paramref name="setup"/>: "xdg" sets the desktop's pictures folder, "user-dirs" names it
    /// in the desktop's file instead, "no-home" leaves the home folder unset; "taken-xdg", "taken-home" and
    /// "taken-exports" put a file where that folder would be made. <paramref name="expected"/>: the folder it goes to,
    /// or "none".
    /// </summary>
    [Theory]
    [InlineData("xdg", "xdg")]
    [InlineData("user-dirs", "user-dirs")]
    [InlineData("", "home")]
    [InlineData("xdg taken-xdg", "home")]
    [InlineData("no-home", "exports")]
    [InlineData("xdg taken-xdg taken-home", "exports")]
    [InlineData("xdg taken-xdg taken-home taken-exports", "none")]
    public void A_picture_goes_to_the_desktops_pictures_folder_then_the_home_pictures_folder_then_the_data_directory(string setup, string expected)
    {
        using var game = PlayedCopy();
        var options = setup.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        string home = game.Home, xdg = Path.Combine(home, "Shots"), named = Path.Combine(home, "Bilder");
        var folders = new Dictionary<string, string>
        {
            ["xdg"] = Path.Combine(xdg, PictureFolders.GameFolder),
            ["user-dirs"] = Path.Combine(named, PictureFolders.GameFolder),
            ["home"] = Path.Combine(home, "Pictures", PictureFolders.GameFolder),
            ["exports"] = Path.Combine(game.DataDir, PictureFolders.ExportsFolder),
        };
        var environment = new Dictionary<string, string>();
        if (!options.Contains("no-home")) environment["HOME"] = home;
        if (options.Contains("xdg")) environment["XDG_PICTURES_DIR"] = xdg;
        if (options.Contains("user-dirs"))
        {
            Directory.CreateDirectory(Path.Combine(home, ".config"));
            File.WriteAllText(Path.Combine(home, ".config", "user-dirs.dirs"), "XDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n");
        }
        foreach (var taken in new[] { "xdg", "home", "exports" }.Where(f => options.Contains("taken-" + f)))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(folders[taken])!);
            File.WriteAllText(folders[taken], "not a folder");
        }
        game.World.SetService(new PictureFolders(name => environment.GetValueOrDefault(name)));

        OpenFromTheMenu(game);
        game.Click(Gallery.SavePictureButton.Object);
        WaitForPictures(game);

        var pictures = folders.Values.Where(Directory.Exists).SelectMany(Directory.GetFiles).ToList();
        if (expected == "none")
        {
            Assert.Empty(pictures);
            Assert.StartsWith("The picture could not be saved: ", Gallery.Message);
            Assert.Equal($"The picture could not be saved: {folders["xdg"]}: a file has the folder's name", Gallery.Message);
            // Nothing is lost: once a folder takes it, the same button saves the picture.
            File.Delete(folders["exports"]);
            game.Click(Gallery.SavePictureButton.Object);
            WaitForPictures(game);
            pictures = Directory.GetFiles(folders["exports"]).ToList();
            expected = "exports";
        }
        var only = Assert.Single(pictures);
        Assert.Equal(folders[expected], Path.GetDirectoryName(only));
        Assert.Equal($"Saved to {only}", Gallery.Message);
    }

    [Fact]
    public void A_quit_right_after_Save_picture_writes_the_picture_before_the_game_closes()
    {
        using var game = PlayedCopy();
        OpenFromTheMenu(game);
        game.Input.Tap(game.ScreenOf(Gallery.SavePictureButton.Object));
        game.Step(2);
        Assert.True(Gallery.Saving);
        GameBoot.Shutdown(game.World, "a quit while a picture is saved");
        string folder = Path.Combine(game.Home, "Pictures", PictureFolders.GameFolder);
        var picture = PngImage.Decode(File.ReadAllBytes(Assert.Single(Directory.GetFiles(folder))));
        Assert.Equal(GadgetGallery.PictureSize(game.World.ScreenSize.X, game.World.ScreenSize.Y), (picture.Width, picture.Height));
    }

    [Fact]
    public void The_last_customer_of_the_last_workshop_leads_into_the_gallery_with_a_thank_you_and_a_later_start_opens_it_from_the_end_panel()
    {
        string dir = GameHarness.DataDirWith(("scene", 2), ("acceptedGadgetNumber2", 2), ("gadgetAccepted2", 1), ("nokiaAccepted", 1), ("popUpShowed", 1), ("lvl", 5));
        using (var game = new GameHarness(dir))
        {
            game.Step(3);
            game.FinishGadget();
            game.Until(() => EndOfGame.Instance!.Shown, 6f, "the end of the game");
            game.Until(() => Gallery.IsOpen, 6f, "the gallery after the last customer");
            UntilDone(game, () => Gallery.Catalogue != null, "the gallery to read the saved stickers");
            Assert.True(Gallery.Thanks.ActiveInHierarchy, "no thank-you");
            var last = Assert.Single(Gallery.Catalogue!.Gadgets);
            Assert.Equal(("TrunkCase", true, 3), (last.Gadget.Name, last.Finished, last.Stickers.Count));
            Assert.Equal(3, Gallery.Stage.Stickers.Count);
            Assert.All(Gallery.Stage.Stickers, s => Assert.NotEmpty(s.Thumbnail));
            Assert.False(UIManager.Instance!.tapToStart!.ActiveInHierarchy);

            Press(game, Key.Escape);
            Assert.False(Gallery.IsOpen);
            Assert.True(EndOfGame.Instance!.Shown);
            Assert.False(UIManager.Instance!.tapToStart!.ActiveInHierarchy);
            Assert.False(Gallery.MenuButton!.ActiveInHierarchy); // the end panel has its own
        }
        using (var again = new GameHarness(dir))
        {
            again.Step(3);
            again.Seconds(EndOfGame.GallerySeconds + 1f);
            Assert.True(EndOfGame.Instance!.Shown);
            Assert.False(Gallery.IsOpen); // the thank-you comes once, at the end itself
            again.Click(EndOfGame.Instance.panel!.Transform.Find("My Gadgets Button")!.Object);
            UntilDone(again, () => Gallery.Catalogue != null, "the gallery from the end panel");
            Assert.True(Gallery.IsOpen);
            Assert.False(Gallery.Thanks.ActiveInHierarchy);
            Assert.Equal("TrunkCase", Gallery.Shown!.Gadget.Name);
        }
        Directory.Delete(dir, true);
    }
}
