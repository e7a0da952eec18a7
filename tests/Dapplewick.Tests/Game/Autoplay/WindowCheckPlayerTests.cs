using Dapplewick.Engine.Storage;
using Dapplewick.Game;
using Dapplewick.Game.Autoplay;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Services;

namespace Dapplewick.Tests.Game.Autoplay;

/// <summary>
/// The window check's script played headless, frame by frame, as the window plays it: it paints and sticks its two
/// stickers through the real input, and its report has places for every layer and for the overlap, in the colours
/// painted, on the run that paints them and on the start after it.
/// </summary>
[Collection(GameCollection.Name)]
public class WindowCheckPlayerTests
{
    private static WindowCheckReport Play(string dir, string run)
    {
        var player = new WindowCheckPlayer();
        var world = GameBoot.Start(DataDirectory.OpenAt(dir), player, seed: 4, PublisherSettings.Process.WithoutAdUnits());
        world.ThrowOnComponentException = true;
        for (int frame = 0; !player.WantsScreenshot; frame++)
        {
            Assert.True(frame < 60 * 120, $"the {run} run never came to its screenshot");
            world.Step(1f / 60f);
        }
        Assert.Equal(run, player.Run);
        return WindowCheckReport.Build(world, player.Run);
    }

    private static void AssertComplete(WindowCheckReport report)
    {
        Assert.Equal(new[] { "Smile", "Flower" }, report.Stickers);
        // Two layers of each sticker, and the newer one over the older.
        Assert.Equal(5, report.Checks.Count);
        foreach (var c in report.Checks)
        {
            Assert.True(c.Places.Count >= WindowCheckReport.PlacesPerCheck / 2, $"{report.Run} run: {c.What} has only {c.Places.Count} places");
            Assert.All(c.Places, p => Assert.True(p.X > 0 && p.Y > 0 && p.X < report.Width && p.Y < report.Height));
            Assert.True(report.Colours.ContainsKey(c.Expect), $"{c.What}: no colour for {c.Expect}");
        }
        var over = report.Checks.Single(c => c.What.Contains(" over "));
        Assert.NotNull(over.Hides);
        for (int layer = 0; layer < 4; layer++)
        {
            var painted = report.Colours[$"sticker {layer / 2 + 1} layer {layer % 2 + 1}"];
            var swatch = WindowCheckPlayer.LayerPaints[layer];
            Assert.True(MathF.Abs(painted.R - swatch.R) + MathF.Abs(painted.G - swatch.G) + MathF.Abs(painted.B - swatch.B) < 0.12f,
                $"layer {layer % 2 + 1} of sticker {layer / 2 + 1} came out {painted}, not the swatch {swatch}");
        }
    }

    [Fact]
    public void The_script_paints_two_stickers_one_over_the_other_and_reports_every_layer_before_and_after_a_restart()
    {
        var dir = GameHarness.DataDirWith(("acceptedGadgetNumber0", 2), ("gadgetAccepted0", 1), ("stickerIndex0", 2), ("lvl", 3), ("popUpShowed", 1));

        AssertComplete(Play(dir, "first"));
        Assert.Equal(2, ItemManager.Instance!.stickerCount);
        AssertComplete(Play(dir, "restart"));
        Directory.Delete(dir, true);
    }
}
