using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Painting;
using Dapplewick.Engine.Rendering;
using Dapplewick.Engine.Storage;
using Dapplewick.Game.Common;
using Dapplewick.Game.Content.Art;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Store;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Tests.Game.Store;

/// <summary>Saved stickers coming back when a workshop opens, whatever state the files are in.</summary>
[Collection(GameCollection.Name)]
public class StickerStoreTests
{
    private const string Scene = "Workbench";

    internal static string RecordFile(string dir) => Path.Combine(dir, SaveManager.RecordFilePrefix + Scene + SaveManager.RecordFileExtension);

    /// <summary>Writes a record file with one sticker of template 0 on gadget 0, with images of a known colour.</summary>
    internal static (StickerData Record, int Parts) SeedOneSticker(string dir, string? filePath = null, bool images = true)
    {
        var design = StickerDesigns.All[0];
        var list = new StickerList();
        var record = new StickerData(filePath ?? dir + "/Star 0", 0, 0.1f, 0.4f, -0.3f, new Vector3(0, 30, 0), 0.5f, 0);
        list.Add(record);
        File.WriteAllBytes(RecordFile(dir), StickerRecordFile.Write(list));
        if (images)
            for (int k = 0; k < design.StageCount; k++)
                File.WriteAllBytes(Path.Combine(dir, "Star 0" + k), PngImage.Encode(PartImage(k)));
        return (record, design.StageCount);
    }

    /// <summary>Part k's image: a colour of its own; the paint parts leave their bottom-left quarter clear, so the base shows there.</summary>
    private static CpuTexture PartImage(int k)
    {
        var t = new CpuTexture(32, 32, PartColor(k));
        if (k > 0)
            for (int y = 0; y < 16; y++)
                for (int x = 0; x < 16; x++) t.SetPixel(x, y, Color.Clear);
        return t;
    }

    private static Color PartColor(int k) => Color.FromBytes(10, (byte)(40 * k), 200);

    private static List<StuckStickerSheet.Entry> RestoredStickers() => SavedStickerPictures.RestoredOn(ItemManager.Instance!.spawnedGadgets[0]);

    /// <summary>What the restored sticker shows at (u, v).</summary>
    private static Color Shows(StuckStickerSheet.Entry e, float u, float v) => SavedStickerPictures.PixelAt(ItemManager.Instance!.spawnedGadgets[0], e, u, v);

    private static string NewDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "dapplewick-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    [Fact]
    public void A_first_opening_writes_an_empty_record_file_and_says_so()
    {
        using var game = new GameHarness();
        game.Step(2);
        Assert.True(game.World.Log.Contains("Save file not found", LogLevel.Error));
        var list = StickerRecordFile.Read(File.ReadAllBytes(RecordFile(game.DataDir)));
        Assert.Equal((0, 0, 0), (list.Count, list.Capacity, list.Version));
    }

    [Fact]
    public void Saved_stickers_come_back_on_their_gadget_with_their_pose_and_images_and_cannot_be_painted()
    {
        var dir = NewDir();
        var (record, parts) = SeedOneSticker(dir);
        using var game = new GameHarness(dir);
        game.Step(2);
        var restored = Assert.Single(RestoredStickers());
        var sticker = restored.Sticker;
        Assert.Same(ItemManager.Instance!.spawnedGadgets[0], sticker.Parent);
        Assert.Equal(record.LocalPosition, sticker.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.5f), sticker.Transform.LocalScale);
        Assert.Equal(30f, sticker.Transform.LocalEulerAngles.Y, 3);
        // The images, laid over one another: the base where the paint parts are clear, the uppermost paint elsewhere.
        Assert.Equal(PartColor(0), Shows(restored, 0.2f, 0.2f));
        int top = Enumerable.Range(1, parts - 1).MaxBy(k => SaveManager.PartsOf(SaveManager.Instance!.stickersPrefabs[0])[k].Object.GetComponent<MeshRenderer>()!.StackLevel);
        Assert.Equal(PartColor(top), Shows(restored, 0.8f, 0.8f));
        Assert.Empty(sticker.GetComponentsInChildren<PaintableModel>());
        Assert.Empty(sticker.GetComponentsInChildren<PaintableTexture>());
        Assert.Empty(sticker.GetComponentsInChildren<MaterialCloner>());
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_damaged_record_file_is_set_aside_and_the_workshop_opens_without_stickers()
    {
        var dir = NewDir();
        File.WriteAllBytes(RecordFile(dir), new byte[] { 0, 1, 0, 0, 0, 9, 9, 9 });
        using var game = new GameHarness(dir);
        game.Step(2);
        Assert.Empty(SaveManager.Instance!.stickerDatas);
        var aside = Directory.GetFiles(dir, SaveManager.RecordFilePrefix + Scene + ".json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(new byte[] { 0, 1, 0, 0, 0, 9, 9, 9 }, File.ReadAllBytes(aside[0]));
        Assert.True(game.World.Log.Contains("could not be read", LogLevel.Error));
        Assert.Empty(StickerRecordFile.Read(File.ReadAllBytes(RecordFile(dir))));
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("garbage")]
    public void A_sticker_whose_images_are_lost_comes_back_unpainted_and_the_rest_restore(string damage)
    {
        var dir = NewDir();
        var (_, parts) = SeedOneSticker(dir);
        var image0 = Path.Combine(dir, "Star 00");
        if (damage == "missing") File.Delete(image0);
        else File.WriteAllBytes(image0, new byte[] { 1, 2, 3, 4, 5 });
        using var game = new GameHarness(dir);
        game.Step(2);
        var restored = Assert.Single(RestoredStickers());
        Assert.NotEqual(PartColor(0), Shows(restored, 0.2f, 0.2f)); // the base as the design left it, unpainted
        Assert.NotEqual(Color.Clear.A8, Shows(restored, 0.8f, 0.8f).A8); // the paint parts came back
        Assert.True(game.World.Log.Contains("unpainted", LogLevel.Warning));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_record_pointing_outside_the_data_directory_is_read_by_its_file_name_inside_it()
    {
        var dir = NewDir();
        var outside = NewDir();
        File.WriteAllBytes(Path.Combine(outside, "Star 00"), PngImage.Encode(new CpuTexture(16, 16, Color.Red)));
        SeedOneSticker(dir, filePath: outside + "/Star 0");
        using var game = new GameHarness(dir);
        game.Step(2);
        var restored = Assert.Single(RestoredStickers());
        Assert.Equal(PartColor(0), Shows(restored, 0.2f, 0.2f)); // the one inside, not the red one outside
        Assert.True(game.World.Log.Contains("outside the data directory", LogLevel.Warning));

        SaveManager.Instance!.ResetStickerData();
        Assert.True(File.Exists(Path.Combine(outside, "Star 00")), "nothing outside the data directory is deleted");
        Assert.False(File.Exists(Path.Combine(dir, "Star 00")));
        Assert.Empty(StickerRecordFile.Read(File.ReadAllBytes(RecordFile(dir))));
        Directory.Delete(dir, true);
        Directory.Delete(outside, true);
    }

    [Theory]
    [InlineData(99, 0)]
    [InlineData(0, 42)]
    [InlineData(-1, 0)]
    public void A_record_naming_a_template_or_gadget_the_workshop_lacks_is_skipped(int template, int gadget)
    {
        var dir = NewDir();
        var list = new StickerList();
        // Named after no design, so its stored place alone decides which template it is.
        list.Add(new StickerData(dir + "/Mystery 0", template, 0, 0, 0, Vector3.Zero, 1, gadget));
        File.WriteAllBytes(RecordFile(dir), StickerRecordFile.Write(list));
        using var game = new GameHarness(dir);
        game.Step(2);
        Assert.Empty(RestoredStickers());
        Assert.True(game.World.Log.Contains("skipped", LogLevel.Warning));
        Directory.Delete(dir, true);
    }
}

/// <summary>Which design a saved sticker comes back as, and the names its images are saved under.</summary>
[Collection(GameCollection.Name)]
public class StickerIdentityTests
{
    private const string Scene = "Workbench";
    private static string RecordFile(string dir) => Path.Combine(dir, SaveManager.RecordFilePrefix + Scene + SaveManager.RecordFileExtension);

    public static IEnumerable<object[]> Designs() => new[]
    {
        "Star", "Heart", "Smile", "Flower", "Bolt", "Rainbow", "Planet", "Cat", "Mushroom", "Ghost", "Donut", "Moon", "Cloud",
        "Crown", "Unicorn", "Diamond",
    }.Select((name, i) => new object[] { i, name });

    /// <summary>Saved records name their design by its place in this list: moving a design moves what every saved sticker shows.</summary>
    [Theory]
    [MemberData(nameof(Designs))]
    public void Each_design_keeps_its_place_in_the_workshop_list(int index, string name)
    {
        using var game = new GameHarness();
        game.Step(1);
        var save = SaveManager.Instance!;
        Assert.Equal(16, save.stickersPrefabs.Length);
        Assert.Equal(13, save.regularStickerCount);
        Assert.Equal(name, save.stickersPrefabs[index].Name);
    }

    [Theory]
    [InlineData(2, "Star 3", "Star")]        // a design added before Smile moved it: the images say Star
    [InlineData(13, "Unicorn 5", "Unicorn")] // the unique designs shift when a regular one is added
    [InlineData(99, "Heart 1", "Heart")]     // a place the list no longer has
    [InlineData(0, "Star 0", "Star")]        // place and name agree
    [InlineData(5, "Mystery 4", "Rainbow")]  // a name no design has: the place decides
    public void A_saved_sticker_comes_back_as_the_design_its_images_are_named_after(int storedIndex, string imageName, string expected)
    {
        var dir = Path.Combine(Path.GetTempPath(), "dapplewick-identity-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var design = StickerDesigns.ByName(expected);
        var list = new StickerList();
        list.Add(new StickerData(dir + "/" + imageName, storedIndex, 0.1f, 0.4f, -0.3f, new Vector3(0, 30, 0), 0.5f, 0));
        File.WriteAllBytes(RecordFile(dir), StickerRecordFile.Write(list));
        for (int k = 0; k < design.StageCount; k++)
            File.WriteAllBytes(Path.Combine(dir, imageName + k), PngImage.Encode(new CpuTexture(32, 32, Color.FromBytes(10, (byte)(40 * k), 200))));

        using var game = new GameHarness(dir);
        game.Step(2);
        SavedStickerPictures.WaitForPictures(game);
        game.Step(2);
        var restored = Assert.Single(SavedStickerPictures.RestoredOn(ItemManager.Instance!.spawnedGadgets[0]));
        Assert.Equal(expected, restored.Sticker.Name);
        Assert.False(game.World.Log.Contains("unpainted", LogLevel.Warning), "each of its images was found");
        Assert.Equal(Array.IndexOf(SaveManager.Instance!.stickersPrefabs.Select(t => t.Name).ToArray(), expected), SaveManager.Instance.stickerDatas[0].prefabNumber);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void After_the_preferences_are_lost_new_stickers_never_take_the_images_of_saved_ones()
    {
        using var game = new GameHarness();
        game.Step(3);
        game.TapWorkshop();
        game.MakeSticker();
        game.MakeSticker();
        var before = Directory.GetFiles(game.DataDir).Where(f => Path.GetFileName(f).StartsWith("Star 1", StringComparison.Ordinal) || Path.GetFileName(f).StartsWith("Heart 2", StringComparison.Ordinal))
            .ToDictionary(f => f, f => (File.ReadAllBytes(f), File.GetLastWriteTimeUtc(f)));
        Assert.NotEmpty(before);
        File.WriteAllText(Path.Combine(game.DataDir, "prefs.json"), "{ \"ints\": { \"lvl\": "); // damaged: set aside at the next start

        using var again = new GameHarness(game.DataDir);
        again.Step(3);
        Assert.Equal(0, LevelManager.Instance!.currentLevel);
        again.TapWorkshop();
        again.MakeSticker();   // level 1 and the first design again: "Star 1" is taken
        again.MakeSticker();   // and so is "Heart 2"
        foreach (var (path, (bytes, written)) in before)
        {
            Assert.Equal(bytes, File.ReadAllBytes(path));
            Assert.Equal(written, File.GetLastWriteTimeUtc(path)); // not even written again with the same paint
        }
        var names = SaveManager.Instance!.stickerDatas.Select(r => Path.GetFileName(r.filePath)).ToArray();
        Assert.Equal(new[] { "Star 1", "Heart 2", "Star 1-2", "Heart 2-2" }, names);

        // Opened once more, all four come back with every image of their own.
        using var third = new GameHarness(game.DataDir);
        third.Step(3);
        Assert.Equal(4, SaveManager.Instance!.stickerDatas.Count);
        foreach (var r in SaveManager.Instance.stickerDatas)
            for (int k = 0; k < StickerDesigns.All[r.prefabNumber].StageCount; k++)
                Assert.True(File.Exists(r.filePath + k), r.filePath + k);
        Assert.False(third.World.Log.Contains("unpainted", LogLevel.Warning));
    }
}

/// <summary>The game killed in the middle of saving a sticker, at every write of the save and every step of each write.</summary>
[Collection(GameCollection.Name)]
public class StickOnCrashTests
{
    public static IEnumerable<object[]> Moments()
    {
        // The stick-on's save writes each image of the sticker, then stages the record file and the preferences and
        // renames them in that order; a crash can come at any step of any of them (six of each step cover them all).
        foreach (var step in Enum.GetValues<WriteStep>())
            for (int spared = 0; spared < 6; spared++)
                yield return new object[] { (int)step, spared };
    }

    [Theory]
    [MemberData(nameof(Moments))]
    public void A_crash_during_the_stick_on_leaves_saves_that_agree_and_a_workshop_that_opens(int stepNumber, int spared)
    {
        var step = (WriteStep)stepNumber;
        using var game = new GameHarness();
        game.Step(3);
        game.TapWorkshop();
        game.Until(() => Painter.Instance!.CurrentAction == ActionType.Painting && Painter.Instance.CurrentStage == 0 && Painter.Instance.stencils.Length > 0);
        var painter = Painter.Instance!;
        painter.CurrentStage = painter.stencils.Length - 1;
        game.Seconds(1f);
        Assert.Equal(ActionType.Sticking, painter.CurrentAction);
        game.Until(() => painter.stickButton!.GetComponent<ButtonAnim>() is not { } pop || pop.appeared, what: "the stick button");

        var saves = game.World.Saves();
        using (Dapplewick.Engine.Storage.SafeFile.CrashAt(step, spared))
        {
            game.Input.Tap(game.ScreenOf(painter.stickButton!));
            game.Play();
        }
        bool crashed = saves.Stopped;

        using var again = new GameHarness(game.DataDir);
        again.Step(3);
        var saved = SaveManager.Instance!.stickerDatas;
        Assert.InRange(saved.Count, 0, 1);
        Assert.False(again.World.Log.Contains("could not be read", LogLevel.Error), "the record file must always read");
        Assert.Equal(saved.Count, LevelManager.Instance!.currentLevel);
        Assert.False(again.World.Log.Contains("unpainted", LogLevel.Warning), "a saved sticker lacks an image");
        if (saved.Count == 1)
        {
            var gadget = ItemManager.Instance!.spawnedGadgets[saved[0].deviceID];
            Assert.Single(SavedStickerPictures.RestoredOn(gadget));
        }
        if (!crashed) Assert.Single(saved);
        SavedState.AssertAgrees(game.DataDir, $"crash at {step} after {spared}");
    }
}
