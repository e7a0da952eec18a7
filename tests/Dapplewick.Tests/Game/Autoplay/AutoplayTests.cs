/*
 * Plays a complete game with an AutoplayBot in a temporary data folder, once for each of two
 * seeds, then checks what the run left behind. The world is stepped by a fixed sixtieth of a
 * second until the last scene is active and its speech has said something. The preferences are
 * then compared with GameScenes.Plans, which supplies the expected gadget and sticker counts, and
 * PaintedShare reads the same folder to judge the painting.
 */
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Storage;
using Dapplewick.Game;
using Dapplewick.Game.Autoplay;
using Dapplewick.Game.Common;
using Dapplewick.Game.Content;
using Dapplewick.Game.Customers;

namespace Dapplewick.Tests.Game.Autoplay;

/// <summary>The bot plays the whole game, from a first launch to the last customer's thanks.</summary>
[Collection(GameCollection.Name)]
public class AutoplayTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public AutoplayTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void The_bot_plays_every_workshop_to_the_end(int seed)
    {
        var dir = Directory.CreateTempSubdirectory("dapplewick-autoplay-").FullName;
        World? world = null;
        try
        {
            world = GameBoot.Start(DataDirectory.OpenAt(dir), new AutoplayBot(seed), seed);
            world.ThrowOnComponentException = true;
            int last = GameScenes.Plans.Length - 1;
            // 120,000 frames of 1/60 s are 2,000 game seconds. A bot that gets stuck leaves the
            // loop there and fails the assertions below instead of hanging the test.
            for (int frame = 0; frame < 120_000; frame++)
            {
                world.Step(1f / 60f);
                if (world.Scenes.ActiveIndex == last && ItemManager.Instance?.speech?.Said > 0) break;
            }
            Assert.Equal(last, world.Scenes.ActiveIndex);
            Assert.True(ItemManager.Instance!.speech!.Said > 0, "the last workshop ends with the speech bubble");

            var prefs = world.Prefs();
            int stickers = 0;
            for (int s = 0; s < GameScenes.Plans.Length; s++)
            {
                var plan = GameScenes.Plans[s];
                Assert.Equal(plan.Gadgets.Count, prefs.GetInt("acceptedGadgetNumber" + s));
                Assert.Equal(0, prefs.GetInt("gadgetAccepted" + s));
                // In the first workshop the special phone may have been declined; it then is not counted.
                int completed = prefs.GetInt("gadgetsCompleted" + s);
                if (s == 0) Assert.InRange(completed, plan.Gadgets.Count - 1, plan.Gadgets.Count);
                else Assert.Equal(plan.Gadgets.Count, completed);
                bool phoneTaken = prefs.GetInt("nokiaAccepted") == 1;
                // Only gadget 1 of scene 0 depends on phoneTaken, so a declined phone lowers the
                // total that lvl is compared with.
                stickers += plan.Gadgets.Where((g, i) => s != 0 || i != 1 || phoneTaken).Sum(g => g.Stickers);
            }
            Assert.Equal(stickers, prefs.GetInt("lvl"));
            Assert.Equal(last, prefs.GetInt("scene"));

            // The bot aims at the stencil's openings: its stickers come out painted.
            var share = PaintedShare.Of(dir);
            _output.WriteLine($"seed {seed}: {share}");
            Assert.Equal(stickers, share.Stickers);
            Assert.True(share.Share > 0.7, $"the bot's stickers are mostly painted inside their openings: {share}");
        }
        finally
        {
            // The world is still null if Start threw. Otherwise the saves are finished first,
            // because they write into the folder that is deleted next.
            world?.Saves().Finish(TimeSpan.FromSeconds(30));
            Directory.Delete(dir, true);
        }
    }
}
