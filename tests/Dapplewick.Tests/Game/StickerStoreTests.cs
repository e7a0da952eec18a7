/*
 * Checks which stickers a workshop brings back from the record file and part images in its data
 * directory. Apart from the first-opening test, the store tests put files in a directory, open a
 * GameHarness on it, step two frames, and only then look at gadgets, log and files. The crash
 * tests play up to a stick-on, break it off at a chosen write, and open a second harness on the
 * same directory. The harnesses are reached through shared Instance properties, so both classes
 * belong to one xUnit collection, whose tests do not run in parallel with each other.
 */
using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Painting;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Store;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Tests.Game;

/// <summary>Saved stickers coming back when a workshop opens, whatever state the files are in.</summary>
[Collection(GameCollection.Name)]
public class StickerStoreTests
{
    private const string Scene = "Workbench";

    internal static string RecordFile(string dir) => Path.Combine(dir, SaveManager.RecordFilePrefix + Scene + SaveManager.RecordFileExtension);

    /// <summary>Writes a record file with one sticker of template 0 on gadget 0, with images of a known colour.</summary>
    internal static (StickerData Record, int Parts) SeedOneSticker(string dir, string? filePath = null, bool images = true)
    {
        var design = Dapplewick.Game.Content.Art.StickerDesigns.All[0];
        var list = new StickerList();
        // The path is a prefix: part k's image lies at the path with k appended, so part 0 of
        // "Star 0" is "Star 00". A caller's filePath changes only this record; the images below
        // still go into dir.
        var record = new StickerData(filePath ?? dir + "/Star 0", 0, 0.1f, 0.4f, -0.3f, new Vector3(0, 30, 0), 0.5f, 0);
        list.Add(record);
        File.WriteAllBytes(RecordFile(dir), StickerRecordFile.Write(list));
        // The images are 32 pixels wide so that a test can tell them by width from the 512-pixel
        // template texture shown when an image is lost.
        if (images)
            for (int k = 0; k < design.StageCount; k++)
                File.WriteAllBytes(Path.Combine(dir, "Star 0" + k), PngImage.Encode(new CpuTexture(32, 32, Color.FromBytes(10, (byte)(40 * k), 200))));
        return (record, design.StageCount);
    }

    private static List<MeshRenderer> RestoredParts(GameHarness game)
    {
        // Only gadget 0 is searched, the one SeedOneSticker names. Callers use the position in the
        // list as the part number, so the order of the children matters.
        var gadget = ItemManager.Instance!.spawnedGadgets[0];
        return gadget.GetComponentsInChildren<MeshRenderer>().Where(r => r.Object.Name.StartsWith("Part", StringComparison.Ordinal)).ToList();
    }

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
        var restored = RestoredParts(game);
        Assert.Equal(parts, restored.Count);
        // The pose belongs to the parent object that holds the parts; the single saved scale of
        // 0.5 must reach all three axes.
        var sticker = restored[0].Object.Parent!;
        Assert.Equal(record.LocalPosition, sticker.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.5f), sticker.Transform.LocalScale);
        Assert.Equal(30f, sticker.Transform.LocalEulerAngles.Y, 3);
        for (int k = 0; k < parts; k++)
        {
            Assert.Equal(32, restored[k].Material!.MainTexture!.Width);
            Assert.Null(restored[k].Object.GetComponent<PaintableModel>());
            Assert.Null(restored[k].Object.GetComponent<PaintableTexture>());
            Assert.Null(restored[k].Object.GetComponent<MaterialCloner>());
        }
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
        // The damaged file keeps its record name with ".corrupt-" and a suffix added, and its
        // bytes must be unchanged, so opening the game loses nothing of it. A new, empty record
        // file then takes the old place.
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
        // This is the name "Star 0" plus part number 0. Only this part is damaged, so part 1 must
        // still show its own 32-pixel image.
        var image0 = Path.Combine(dir, "Star 00");
        if (damage == "missing") File.Delete(image0);
        else File.WriteAllBytes(image0, new byte[] { 1, 2, 3, 4, 5 });
        using var game = new GameHarness(dir);
        game.Step(2);
        var restored = RestoredParts(game);
        Assert.Equal(parts, restored.Count);
        Assert.Equal(512, restored[0].Material!.MainTexture!.Width); // the unpainted template texture
        Assert.Equal(32, restored[1].Material!.MainTexture!.Width);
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
        var restored = RestoredParts(game);
        Assert.Equal(32, restored[0].Material!.MainTexture!.Width); // the one inside, not the 16-pixel one outside
        Assert.True(game.World.Log.Contains("outside the data directory", LogLevel.Warning));

        // Resetting must delete the inside image that was used, not the one at the path written in
        // the record, and leave an empty record file that still reads.
        SaveManager.Instance!.ResetStickerData();
        Assert.True(File.Exists(Path.Combine(outside, "Star 00")), "nothing outside the data directory is deleted");
        Assert.False(File.Exists(Path.Combine(dir, "Star 00")));
        Assert.Empty(StickerRecordFile.Read(File.ReadAllBytes(RecordFile(dir))));
        Directory.Delete(dir, true);
        Directory.Delete(outside, true);
    }

    /// <summary>
    /// Template 99 and gadget 42 lie past the end of their lists and template -1 before the start,
    /// so the template is tried at both ends and the gadget at the upper one.
    /// </summary>
    [Theory]
    [InlineData(99, 0)]
    [InlineData(0, 42)]
    [InlineData(-1, 0)]
    public void A_record_naming_a_template_or_gadget_the_workshop_lacks_is_skipped(int template, int gadget)
    {
        var dir = NewDir();
        var list = new StickerList();
        list.Add(new StickerData(dir + "/Star 0", template, 0, 0, 0, Vector3.Zero, 1, gadget));
        File.WriteAllBytes(RecordFile(dir), StickerRecordFile.Write(list));
        using var game = new GameHarness(dir);
        game.Step(2);
        Assert.Empty(RestoredParts(game));
        Assert.True(game.World.Log.Contains("skipped", LogLevel.Warning));
        Directory.Delete(dir, true);
    }
}

/// <summary>The game killed in the middle of saving a sticker, at every write of the save and every step of each write.</summary>
[Collection(GameCollection.Name)]
public class StickOnCrashTests
{
    /// <summary>
    /// Pairs each write step with 0 to 5 spared writes, the ones let through before the crash:
    /// spared 0 hits the first write, spared 5 the sixth.
    /// </summary>
    public static IEnumerable<object[]> Moments()
    {
        // The stick-on writes the preferences (the level), the record file, the preferences (the sticker count)
        // and then one image per part; a crash can come at any step of any of them.
        foreach (var step in Enum.GetValues<Dapplewick.Engine.Storage.WriteStep>())
            for (int spared = 0; spared < 6; spared++)
                yield return new object[] { (int)step, spared };
    }

    [Theory]
    [MemberData(nameof(Moments))]
    public void A_crash_during_the_stick_on_leaves_a_workshop_that_opens(int stepNumber, int spared)
    {
        var step = (Dapplewick.Engine.Storage.WriteStep)stepNumber;
        using var game = new GameHarness();
        game.Step(3);
        game.TapWorkshop();
        // The stencils must exist before their length is used below. Moving to the last stage
        // skips the painting, and a second of play then brings the action to Sticking.
        game.Until(() => Painter.Instance!.CurrentAction == ActionType.Painting && Painter.Instance.CurrentStage == 0 && Painter.Instance.stencils.Length > 0);
        var painter = Painter.Instance!;
        painter.CurrentStage = painter.stencils.Length - 1;
        game.Seconds(1f);
        Assert.Equal(ActionType.Sticking, painter.CurrentAction);

        // Stays false when the save makes no more writes than were spared. The exception is
        // matched by type name, on itself or one level in; any other exception fails the test.
        bool crashed = false;
        using (Dapplewick.Engine.Storage.SafeFile.CrashAt(step, spared))
        {
            try { painter.StickOn(); }
            catch (Exception e) when (e.GetType().Name == "SimulatedCrashException" || e.InnerException?.GetType().Name == "SimulatedCrashException") { crashed = true; }
        }

        // Opened while the first harness is still undisposed, so it meets the files as the crash
        // left them. From here the Instance properties are read for this second game.
        using var again = new GameHarness(game.DataDir);
        again.Step(3);
        var saved = SaveManager.Instance!.stickerDatas;
        // The crash may fall before or after the record is saved, so none and one are both right;
        // a save that ran to its end must leave exactly one.
        Assert.InRange(saved.Count, 0, 1);
        Assert.False(again.World.Log.Contains("could not be read", LogLevel.Error), "the record file must always read");
        if (saved.Count == 1)
        {
            var gadget = ItemManager.Instance!.spawnedGadgets[saved[0].deviceID];
            Assert.Contains(gadget.GetComponentsInChildren<MeshRenderer>(), r => r.Object.Name.StartsWith("Part", StringComparison.Ordinal));
        }
        if (!crashed) Assert.Single(saved);
    }
}
