using System.Buffers.Binary;
using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Painting;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;
using Dapplewick.Game.Content;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Store;

namespace Dapplewick.Tests.Game.Store;

/// <summary>
/// Opening a workshop whose saves are larger than any player makes them: the memory it takes stays bounded, each image
/// is read once and never larger than a painted part, and what does not fit stays saved while the player is told.
/// </summary>
[Collection(GameCollection.Name)]
public class RestoreBoundsTests
{
    private const string Scene = "Workbench";

    private static string NewDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "dapplewick-bounds-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    private static string RecordFile(string dir) => Path.Combine(dir, SaveManager.RecordFilePrefix + Scene + SaveManager.RecordFileExtension);

    /// <summary>
    /// <paramref name="count"/> records of the first design on gadget 0; record i names the images "Star {i % distinct}",
    /// which exist in a colour of their own when <paramref name="withImages"/>.
    /// </summary>
    private static byte[] Seed(string dir, int count, int distinct, bool withImages = true)
    {
        var list = new StickerList();
        for (int i = 0; i < count; i++)
            list.Add(new StickerData($"{dir}/Star {i % distinct}", 0, 0.1f, 0.4f, -0.3f, new Vector3(0, i % 360, 0), 0.4f, 0));
        var bytes = StickerRecordFile.Write(list);
        File.WriteAllBytes(RecordFile(dir), bytes);
        if (withImages)
            for (int n = 0; n < distinct; n++)
                for (int k = 0; k < 3; k++)
                    File.WriteAllBytes(Path.Combine(dir, $"Star {n}{k}"), PngImage.Encode(new CpuTexture(16, 16, Color.FromBytes((byte)n, (byte)(60 * k), 90))));
        return bytes;
    }

    [Theory]
    [InlineData(40, 1, 1)]    // forty records naming the same images: one picture, read once
    [InlineData(40, 8, 8)]
    [InlineData(9, 9, 9)]
    public void Records_naming_the_same_images_share_one_picture(int records, int distinct, int pictures)
    {
        var dir = NewDir();
        Seed(dir, records, distinct);
        using var game = new GameHarness(dir);
        game.Step(2);
        var restored = SaveManager.Instance!.Restored!;
        Assert.Equal(records, restored.Stickers.Count);
        Assert.Equal(pictures, restored.Pictures);
        Assert.Equal(0, restored.LeftOut);
        Assert.Equal(records, SavedStickerPictures.RestoredOn(ItemManager.Instance!.spawnedGadgets[0]).Count);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void The_opening_frame_does_not_wait_for_the_pictures_they_are_laid_out_after_it_and_each_page_shows_when_ready()
    {
        var dir = NewDir();
        Seed(dir, 70, 70); // two pages: 64 pictures and 6
        using var game = new GameHarness(dir);
        game.Step(); // the opening frame: the stickers are back, their pages made but not yet drawn
        var sheet = ItemManager.Instance!.spawnedGadgets[0].GetComponentsInChildren<StuckStickerSheet>(includeInactive: true).Single();
        Assert.Equal(70, SavedStickerPictures.RestoredOn(ItemManager.Instance.spawnedGadgets[0]).Count);
        Assert.Equal(2, sheet.Pages.Count);
        Assert.All(sheet.Pages, p => Assert.False(p.Picture.IsReady || p.Renderer.Enabled, "a page was drawn within the opening frame"));
        game.Step(); // the frame after: the pictures start on other cores
        Assert.All(sheet.Pages, p => Assert.NotNull(p.Picture.Pixels));
        game.Step();
        Assert.All(sheet.Pages, p => Assert.True(p.Renderer.Enabled));
        Assert.True(game.World.Log.Contains("The pictures of 70 saved stickers were laid out in"));
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("pictures", 30, 30, 10, 0)]   // room for 10 pictures, 30 different stickers: the first 10 come back
    [InlineData("stickers", 30, 1, 0, 12)]    // room for 12 stickers, 30 sharing one picture: the first 12
    [InlineData("both", 300, 300, 25, 40)]
    public void A_file_holding_more_than_fits_restores_the_first_stickers_says_so_and_is_kept_whole(string bound, int records, int distinct, int pictureRoom, int stickerRoom)
    {
        var dir = NewDir();
        var file = Seed(dir, records, distinct, withImages: distinct <= 30);
        using var game = new GameHarness(dir);
        var save = SaveManager.Instance!;
        if (pictureRoom > 0) save.restoreMemoryBudget = pictureRoom * StickerTile.Bytes;
        if (stickerRoom > 0) save.restoreStickerLimit = stickerRoom;
        game.Step(2);

        int room = Math.Min(pictureRoom > 0 ? pictureRoom : int.MaxValue, stickerRoom > 0 ? stickerRoom : int.MaxValue);
        var restored = save.Restored!;
        Assert.Equal(room, restored.Stickers.Count);
        Assert.Equal(records - room, restored.LeftOut);
        Assert.True(restored.Pictures * StickerTile.Bytes <= save.restoreMemoryBudget, $"{bound}: the pictures take more than their room");
        // The ones that came back are the first ones saved, in order.
        var shown = SavedStickerPictures.RestoredOn(ItemManager.Instance!.spawnedGadgets[0]);
        Assert.Equal(Enumerable.Range(0, room).Select(i => (float)(i % 360)), shown.Select(e => MathF.Round(e.Sticker.Transform.LocalEulerAngles.Y)));

        // Said in the log and in the window, with the numbers; the file is neither set aside nor changed.
        Assert.True(game.World.Log.Contains($"{room} of the {records} saved stickers", LogLevel.Warning));
        var notice = WorkshopBuilder.Last(game.World)!.Overlay.Notice;
        Assert.Contains($"{records - room} are more than the game can hold", notice.Shown);
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
        Assert.Equal(file, File.ReadAllBytes(RecordFile(dir)));
        Assert.Equal(records, save.stickerDatas.Count);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void The_note_goes_away_with_a_tap_and_the_tap_reaches_nothing_else_and_it_comes_back_at_the_next_start()
    {
        var dir = NewDir();
        Seed(dir, 5, 5);
        using (var game = new GameHarness(dir))
        {
            SaveManager.Instance!.restoreStickerLimit = 2;
            game.Step(2);
            var notice = WorkshopBuilder.Last(game.World)!.Overlay.Notice;
            Assert.NotNull(notice.Shown);
            game.Click(notice.Object);
            game.Step();
            Assert.Null(notice.Shown);
            Assert.Equal(0, ItemManager.Instance!.gadgetAccepted); // the tap on the note did not take a gadget
        }
        using (var again = new GameHarness(dir))
        {
            SaveManager.Instance!.restoreStickerLimit = 2;
            again.Step(2);
            var notice = WorkshopBuilder.Last(again.World)!.Overlay.Notice;
            Assert.NotNull(notice.Shown);
            again.Seconds(NoticeBanner.ShownSeconds + 0.5f);
            Assert.Null(notice.Shown);
        }
        Directory.Delete(dir, true);
    }

    /// <summary>A PNG that is only a signature and a header claiming <paramref name="w"/> × <paramref name="h"/> pixels.</summary>
    private static byte[] HeaderOnly(int w, int h)
    {
        var png = new byte[33 + 64];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(png, 0);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(8), 13);
        "IHDR"u8.CopyTo(png.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), w);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), h);
        png[24] = 8; png[25] = 6;
        return png;
    }

    [Theory]
    [InlineData(8192, 8192)]
    [InlineData(600, 600)]
    [InlineData(512, 4096)]
    public void An_image_larger_than_a_painted_part_is_refused_before_it_is_decoded(int w, int h)
    {
        var e = Assert.Throws<InvalidImageException>(() => StickerImageReader.Decode(HeaderOnly(w, h), StickerTile.Side, WorkshopBuilder.CanvasSize, "big"));
        Assert.Contains($"{w} × {h}", e.Message);
    }

    [Fact]
    public void Thirteen_huge_images_leave_their_parts_unpainted_and_the_rest_of_the_sticker_comes_back()
    {
        var dir = NewDir();
        Seed(dir, 13, 13);
        for (int n = 0; n < 13; n++) File.WriteAllBytes(Path.Combine(dir, $"Star {n}1"), HeaderOnly(8192, 8192));
        using var game = new GameHarness(dir);
        game.Step(2);
        var restored = SaveManager.Instance!.Restored!;
        Assert.Equal(13, restored.Stickers.Count);
        // The pictures are laid out while the workshop plays on; each page shows once it is ready.
        var sheet = ItemManager.Instance!.spawnedGadgets[0].GetComponentsInChildren<StuckStickerSheet>().Single();
        Assert.All(sheet.Pages, p => Assert.NotNull(p.Picture.Pixels)); // reading a picture waits until it is there
        game.Step();
        Assert.All(sheet.Pages, p => Assert.True(p.Renderer.Enabled, "a page whose picture is there shows from the next frame"));
        Assert.True(game.World.Log.Contains("8192 × 8192 pixels; a sticker image is at most 512 × 512", LogLevel.Warning));
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData(512, 192)]
    [InlineData(300, 192)]
    [InlineData(192, 192)]
    [InlineData(32, 32)]
    public void A_part_image_is_kept_at_most_at_the_size_a_stuck_sticker_is_seen(int side, int kept)
    {
        var t = new CpuTexture(side, side, Color.FromBytes(200, 30, 60));
        for (int y = 0; y < side; y++) for (int x = 0; x < side / 2; x++) t.SetPixel(x, y, new Color(0, 0, 1, 0));
        var read = StickerImageReader.Decode(PngImage.Encode(t), StickerTile.Side, WorkshopBuilder.CanvasSize);
        Assert.Equal((kept, kept), (read.Width, read.Height));
        // Clear pixels do not tint the edge of the paint next to them.
        var edge = read.GetPixel(kept / 2, kept / 2);
        Assert.Equal((200, 30, 60), (edge.R8, edge.G8, edge.B8));
    }
}
