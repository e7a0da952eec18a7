using System.Text;
using Dapplewick.Engine.Core;
using Dapplewick.Game.Common;
using Dapplewick.Game.Content;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Store;
using Dapplewick.Game.Unlocks;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Tests.Game.Customers;

/// <summary>
/// Preferences edited by hand or left by an older game: every stored number outside what the game can use is held to
/// the nearest value it can, with a line in the log, and the player plays on from there.
/// </summary>
[Collection(GameCollection.Name)]
public class StoredValueTests
{
    /// <summary>A prefs.json written as a person with a text editor would, with whole numbers and texts.</summary>
    internal static string DirWithPrefs(string ints, string strings = "")
    {
        var dir = Path.Combine(Path.GetTempPath(), "dapplewick-stored-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"ints\": {" + ints + "}, \"floats\": {}, \"strings\": {" + strings + "}}", Encoding.UTF8);
        return dir;
    }

    /// <summary>What each clamped value reads as in the running game.</summary>
    private static int InGame(string key) => key switch
    {
        "lvl" => LevelManager.Instance!.currentLevel,
        "scene" => LevelManager.Instance!.currentScene,
        "acceptedGadgetNumber0" => ItemManager.Instance!.acceptedGadgetNumber,
        "gadgetAccepted0" => ItemManager.Instance!.gadgetAccepted,
        "gadgetsCompleted0" => ItemManager.Instance!.gadgetsCompleted,
        "stickerCount0" => ItemManager.Instance!.stickerCount,
        "nokiaAccepted" => ItemManager.Instance!.nokiaAccepted,
        "stickerIndex0" => SaveManager.Instance!.stickerIndex,
        "uniqueStickerOfferCounter" => UniqueStickers.Instance!.counter,
        "prevUniqueSticker" => UniqueStickers.Instance!.propositionNumber,
        "StickersPainted" => Painter.Instance!.stickersPainted,
        "ChooseRollerButton" => WorkshopBuilder.Last(Painter.Instance!.World)!.Overlay.ToolMenu.Buttons[1].opened,
        _ => throw new ArgumentException(key),
    };

    private static WorkshopPlan First => GameScenes.Plans[0];

    /// <summary>Each stored number out of its range, and the nearest value the game can use.</summary>
    public static TheoryData<string, int, int> OutOfRange => new()
    {
        { "lvl", -1, 0 },
        { "lvl", int.MinValue, 0 },
        { "scene", GameScenes.Plans.Length + 4, GameHarness.LastWorkshop }, // past the last workshop: the last one
        { "scene", -1, 0 },
        { "acceptedGadgetNumber0", -1, 0 },
        { "acceptedGadgetNumber0", int.MaxValue, First.Gadgets.Count }, // the row is done
        { "gadgetAccepted0", 7, 1 },
        { "gadgetAccepted0", -1, 0 },
        { "gadgetsCompleted0", -3, 0 },
        { "gadgetsCompleted0", 50, First.Gadgets.Count },
        { "stickerCount0", -5, 0 },
        { "stickerCount0", 40, First.Gadgets[0].Stickers - 1 }, // the first gadget is not done: at most one sticker short
        { "nokiaAccepted", 9, 1 },
        { "stickerIndex0", -4, 0 },
        { "stickerIndex0", 1000, First.RegularDesigns.Count }, // just past the last regular sticker: they come round again
        { "uniqueStickerOfferCounter", -100, 0 },
        { "uniqueStickerOfferCounter", 9, 2 },
        { "prevUniqueSticker", 7, First.UniqueDesigns.Count - 1 }, // the last unique sticker
        { "prevUniqueSticker", int.MinValue, 0 },
        { "StickersPainted", -2, 0 },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_stored_number_out_of_its_range_is_held_to_the_nearest_value_with_a_log_line(string key, int stored, int expected)
    {
        var dir = DirWithPrefs($"\"{key}\": {stored}");
        using var game = new GameHarness(dir);
        game.Step(3);
        Assert.Equal(expected, InGame(key));
        Assert.True(game.World.Log.Contains($"\"{key}\" is {stored}, outside", LogLevel.Warning), $"no log line for {key}");
        // The corrected value is what the next save keeps.
        Assert.Equal(expected, game.World.Prefs().GetInt(key));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Values_in_range_are_taken_as_they_are_without_a_word()
    {
        var dir = DirWithPrefs("\"lvl\": 12, \"acceptedGadgetNumber0\": 3, \"gadgetAccepted0\": 1, \"stickerCount0\": 1, \"gadgetsCompleted0\": 2, " +
                               "\"uniqueStickerOfferCounter\": 2, \"prevUniqueSticker\": 1, \"stickerIndex0\": 13");
        using var game = new GameHarness(dir);
        game.Step(3);
        Assert.Equal((12, 3, 1, 1, 2), (LevelManager.Instance!.currentLevel, ItemManager.Instance!.acceptedGadgetNumber,
            ItemManager.Instance.gadgetAccepted, ItemManager.Instance.stickerCount, ItemManager.Instance.gadgetsCompleted));
        Assert.Equal((2, 1, 13), (UniqueStickers.Instance!.counter, UniqueStickers.Instance.propositionNumber, SaveManager.Instance!.stickerIndex));
        Assert.DoesNotContain(game.World.Log.Lines, l => l.Text.Contains("outside", StringComparison.Ordinal));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_whole_number_stored_as_text_is_replaced_by_its_default_with_a_log_line()
    {
        var dir = DirWithPrefs("", "\"lvl\": \"12\"");
        using var game = new GameHarness(dir);
        game.Step(3);
        Assert.Equal(0, LevelManager.Instance!.currentLevel);
        Assert.True(game.World.Log.Contains("\"lvl\" holds text, not a whole number", LogLevel.Warning));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_saved_workshop_past_the_last_one_opens_the_last_workshop_and_its_gadgets_come_as_usual()
    {
        var dir = DirWithPrefs("\"scene\": 7");
        using var game = new GameHarness(dir);
        game.Step(3);
        Assert.Equal(game.World.Scenes.Count - 1, game.World.Scenes.ActiveIndex);
        game.TapWorkshop();
        Assert.Equal(1, ItemManager.Instance!.gadgetAccepted);
        game.Until(() => Painter.Instance!.CurrentAction == ActionType.Painting, what: "the first sticker of the last workshop");
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_gadget_number_of_minus_one_takes_the_first_gadget_at_the_first_tap_and_at_the_second()
    {
        var dir = DirWithPrefs("\"acceptedGadgetNumber0\": -1");
        using var game = new GameHarness(dir);
        game.Step(3);
        game.TapWorkshop();
        game.TapWorkshop(); // the same tap again changes nothing and throws nothing
        var items = ItemManager.Instance!;
        Assert.Equal((0, 1), (items.acceptedGadgetNumber, items.gadgetAccepted));
        Assert.Same(items.spawnedGadgets[0], items.currentGadget);
        game.Until(() => Painter.Instance!.CurrentAction == ActionType.Painting, what: "the first sticker");
        Directory.Delete(dir, true);
    }

    [Fact]
    public void The_level_stops_at_the_largest_number_instead_of_turning_negative()
    {
        var dir = DirWithPrefs($"\"lvl\": {int.MaxValue}, \"uniqueStickerOfferCounter\": 0, \"popUpShowed\": 1");
        using var game = new GameHarness(dir);
        game.Step(3);
        game.TapWorkshop();
        game.MakeSticker();
        game.MakeSticker();
        Assert.Equal(int.MaxValue, LevelManager.Instance!.currentLevel);
        Assert.Equal(int.MaxValue, game.World.Prefs().GetInt("lvl"));
        Assert.Equal(2, SaveManager.Instance!.stickerDatas.Count);
        Directory.Delete(dir, true);
    }
}
