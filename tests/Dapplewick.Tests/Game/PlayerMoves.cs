using System.Numerics;
using Dapplewick.Game.Common;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Store;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Tests.Game;

/// <summary>What a player does, step by step, for the tests that play whole gadgets and workshops.</summary>
public static class PlayerMoves
{
    /// <summary>Waits for the next sticker, paints and peels every layer and sticks it on.</summary>
    public static void MakeSticker(this GameHarness game)
    {
        game.PaintAndPeel();
        game.Click(Painter.Instance!.stickButton!);
    }

    /// <summary>Waits for the next sticker and paints and peels every layer, up to placement with the stick button in view.</summary>
    public static void PaintAndPeel(this GameHarness game)
    {
        var p = Painter.Instance!;
        game.Until(() => Painter.Instance!.CurrentAction == ActionType.Painting && Painter.Instance.CurrentStage == 0
                         && SaveManager.Instance!.currentSticker != null, what: "a sticker to paint");
        p = Painter.Instance!;
        int stages = p.stencils.Length;
        for (int stage = 0; stage < stages - 1; stage++)
        {
            game.Seconds(0.6f);
            var centre = game.ScreenOf(SaveManager.Instance!.spawnPoint!.Transform.Position);
            game.Input.Drag(centre, centre + new Vector2(40, 25), 8);
            game.Play();
            game.Until(() => UIManager.Instance!.doneButton!.ActiveInHierarchy, what: "the done button");
            game.Click(UIManager.Instance!.doneButton!);
            for (int drags = 0; p.CurrentStage == stage; drags++)
            {
                Assert.True(drags < 200, $"the layer of stage {stage} would not peel off (workshop {p.CurrentAction}, overlay {UIManager.Instance!.MenuMode}, same painter {ReferenceEquals(p, Painter.Instance)})");
                game.Input.Drag(new Vector2(500, 500), new Vector2(40, 500), 6);
                game.Play();
            }
        }
        game.Until(() => p.CurrentAction == ActionType.Sticking, what: "placement");
        game.Seconds(0.8f);
    }

    /// <summary>Makes every sticker the current gadget needs.</summary>
    public static void FinishGadget(this GameHarness game)
    {
        var items = ItemManager.Instance!;
        game.Until(() => ItemManager.Instance!.gadgetAccepted == 1, what: "a gadget on the bench");
        items = ItemManager.Instance!;
        int need = items.RequiredStickersCount();
        for (int i = 0; i < need; i++) game.MakeSticker();
    }

    /// <summary>A tap on the workshop, away from every button.</summary>
    public static void TapWorkshop(this GameHarness game)
    {
        game.Input.Tap(new Vector2(270, 560));
        game.Play();
    }
}
