/*
 * Plays the game through GameHarness and checks the feedback that follows success, from one placed
 * sticker up to the end of the last workshop. OnTheBench starts a game from saved values, so a
 * test can begin at a chosen gadget; Bursting and BannerText then read what is visible. The tests
 * step a new game for a few frames before they read singletons such as Payoff.Instance, and let
 * more time pass where an effect or banner needs it. Progress lives in the harness's data
 * directory, which the end-of-game test opens twice to stand for a restart.
 */
using System.Numerics;
using Dapplewick.Engine.Animation;
using Dapplewick.Engine.Audio;
using Dapplewick.Engine.Overlay;
using Dapplewick.Game.Common;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Store;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Tests.Game.Customers;

/// <summary>
/// The moments a player sees and hears: every sticker stuck on, every finished gadget, every finished workshop, and
/// the end of the game with what there is to do then.
/// </summary>
[Collection(GameCollection.Name)]
public class PayoffTests
{
    /// <summary>A game left with gadget <paramref name="gadget"/> of workshop <paramref name="scene"/> on the bench.</summary>
    private static GameHarness OnTheBench(int scene, int gadget)
    {
        // The workshop's index is part of the key: workshop 2 with gadget 3 writes
        // acceptedGadgetNumber2 = 3 and gadgetAccepted2 = 1.
        var game = new GameHarness(GameHarness.DataDirWith(("scene", scene), ("acceptedGadgetNumber" + scene, gadget), ("gadgetAccepted" + scene, 1),
            ("nokiaAccepted", 1), ("popUpShowed", 1), ("lvl", 5)));
        game.Step(3);
        return game;
    }

    /// <summary>
    /// A missing effect counts as not bursting, and so does one that plays under a hidden parent.
    /// </summary>
    private static bool Bursting(ParticleEffect? e) => e != null && e.Object.ActiveInHierarchy && e.IsPlaying;

    /// <summary>
    /// Null stands for a hidden banner, so text left over in one that is no longer shown is not
    /// reported.
    /// </summary>
    private static string? BannerText(Payoff p) => p.banner!.ActiveInHierarchy ? p.bannerText!.Text : null;

    [Fact]
    public void Every_sticker_stuck_on_bursts_into_stars_and_confetti_where_it_lands_and_pops_the_second_time_too()
    {
        using var game = new GameHarness(GameHarness.DataDirWith(("popUpShowed", 1)));
        game.Step(3);
        game.TapWorkshop();
        var painter = Painter.Instance!;
        var payoff = Payoff.Instance!;
        // The second round runs in the same game, so it proves that the effects can play again
        // after their first use.
        for (int n = 1; n <= 2; n++)
        {
            // Taken before the sticker is placed, so the check below asks for exactly one more pop
            // whatever the count was.
            int pops = payoff.pop!.PlayCount;
            game.PaintUpToPlacement();
            // Held from before the placement, because the confetti's position is compared with
            // this sticker afterwards, whatever currentSticker refers to by then.
            var sticker = SaveManager.Instance!.currentSticker!;
            game.StickOnceInPlace();
            Assert.True(Bursting(painter.starsParticle) && Bursting(painter.confetti), $"sticker {n}: no stars or confetti after Stick it!");
            // The bursts must be playing at once, but their particles are counted only after two
            // more frames, which gives them time to emit.
            game.Step(2);
            Assert.True(painter.starsParticle!.Count > 0 && painter.confetti!.Count > 0, $"sticker {n}: the bursts let out nothing");
            Assert.True(Vector3.Distance(painter.confetti.Transform.Position, sticker.Transform.Position) < 0.5f,
                $"sticker {n}: the confetti bursts away from the sticker");
            Assert.Equal(pops + 1, payoff.pop.PlayCount);
            Assert.True(payoff.pop.IsPlaying);
            Assert.Equal(n, payoff.StickerMoments);
        }
        Directory.Delete(game.DataDir, true);
    }

    /// <summary>A gadget that is not a workshop's last, the last of the workshop before the last one, and the last of all.</summary>
    public static TheoryData<int, int, string, string, bool> Moments => new()
    {
        { 0, 0, "Done!", "chime", false },
        { GameHarness.LastWorkshop - 1, GameHarness.LastGadgetOf(GameHarness.LastWorkshop - 1), "Workshop finished!", "fanfare", true },
        { GameHarness.LastWorkshop, GameHarness.LastGadgetOf(GameHarness.LastWorkshop), "Every customer is happy!", "fanfare", true },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void A_finished_gadget_and_a_finished_workshop_each_get_their_moment(int scene, int gadget, string banner, string sound, bool workshop)
    {
        using var game = OnTheBench(scene, gadget);
        var payoff = Payoff.Instance!;
        var items = ItemManager.Instance!;
        int need = items.RequiredStickersCount();
        // Stops one sticker short: with three required it makes two. No banner or gadget moment
        // may exist yet, so what follows is due to the final sticker alone.
        for (int i = 0; i < need - 1; i++) game.MakeSticker();
        Assert.Null(BannerText(payoff));
        Assert.Equal(0, payoff.GadgetMoments);

        game.MakeSticker();
        // Any word other than "chime" selects the fanfare, so a new row in Moments must use one of
        // these two.
        AudioSource played = sound == "chime" ? payoff.chime! : payoff.fanfare!;
        Assert.True(played.IsPlaying, $"no {sound}");
        Assert.True(Bursting(payoff.gadgetBurst));
        // Checked both ways: a gadget that does not finish its workshop must not set off the
        // shower.
        Assert.Equal(workshop, Bursting(payoff.workshopShower));
        game.Seconds(0.4f);
        Assert.Equal(banner, BannerText(payoff));
        // Finishing a workshop also counts as finishing a gadget, so the last two rows expect (1,
        // 1) and the first (1, 0).
        Assert.Equal((1, workshop ? 1 : 0), (payoff.GadgetMoments, payoff.WorkshopMoments));
        // Counted from the banner check, so the banner must be gone by BannerSeconds + 0.8 seconds
        // after the last sticker.
        game.Seconds(Payoff.BannerSeconds + 0.4f);
        Assert.Null(BannerText(payoff));
        Directory.Delete(game.DataDir, true);
    }

    /// <summary>
    /// Holds the whole end state in one place, as it must be the same after the last sticker, after
    /// a tap and after a restart; the when text tells which of these failed.
    /// </summary>
    private static void AssertTheEnd(GameHarness game, string when)
    {
        var ui = UIManager.Instance!;
        Assert.Equal(MenuMode.MainMenu, ui.MenuMode);
        Assert.False(ui.tapToStart!.ActiveInHierarchy, $"{when}: the game offers the next customer after the last one");
        Assert.True(EndOfGame.Instance!.Shown, $"{when}: the end of the game is not shown");
        var texts = EndOfGame.Instance.panel!.GetComponentsInChildren<OverlayText>().Select(t => t.Text).ToList();
        Assert.Contains(texts, t => t.Contains("shelf"));
    }

    [Fact]
    public void After_the_last_customer_of_the_last_workshop_the_game_says_so_offers_no_next_customer_and_stays_so_after_a_restart()
    {
        string dir;
        int last = GameHarness.LastWorkshop;
        using (var game = OnTheBench(last, GameHarness.LastGadgetOf(last)))
        {
            dir = game.DataDir;
            game.FinishGadget();
            game.Until(() => EndOfGame.Instance!.Shown, 6f, "the end of the game");
            AssertTheEnd(game, "after the last sticker");
            // The active scene must still be the last workshop, with no move past it or back to an
            // earlier one.
            Assert.Equal(last, game.World.Scenes.ActiveIndex);

            // A tap on the workshop brings no customer: the last one's thanks again, and the end stays.
            game.TapWorkshop();
            game.Seconds(1f);
            Assert.Equal(0, ItemManager.Instance!.gadgetAccepted);
            AssertTheEnd(game, "after a tap");
        }
        // The first game is disposed before this one opens the same directory, so the end shown
        // here has to come from what was saved.
        using (var again = new GameHarness(dir))
        {
            again.Step(3);
            AssertTheEnd(again, "at the next start");
            again.TapWorkshop();
            again.Seconds(1f);
            Assert.Equal(0, ItemManager.Instance!.gadgetAccepted);
            AssertTheEnd(again, "after a tap at the next start");
        }
        // Deleted only now, because both games needed the directory.
        Directory.Delete(dir, true);
    }
}
