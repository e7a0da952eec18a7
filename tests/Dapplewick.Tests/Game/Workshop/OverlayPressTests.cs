using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Tests.Game.Workshop;

/// <summary>Presses on the overlay: controls keep them, prompts, captions, bars and pictures hand them to the workshop.</summary>
[Collection(GameCollection.Name)]
public class OverlayPressTests
{
    [Theory]
    [InlineData("Tap To Start", true)]
    [InlineData("Progress Bar", true)]
    [InlineData("Settings Button", false)]
    public void In_the_main_menu_a_tap_on_anything_but_a_control_takes_the_first_gadget(string tapped, bool accepts)
    {
        using var game = new GameHarness();
        game.Step(3);
        var target = game.World.FindObject(tapped)!;
        Assert.True(target.ActiveInHierarchy);
        game.Click(target);
        Assert.Equal(accepts ? 1 : 0, ItemManager.Instance!.gadgetAccepted);
        Assert.Equal(accepts ? CameraViews.Presentation : CameraViews.MainMenu, CameraManager.Instance!.CameraOrder);
    }

    /// <summary>Where a stroke towards the sticker's middle starts: the sticker bar (a picture), the palette tray between its swatches, the undo button.</summary>
    public static Vector2 StartOf(GameHarness game, string place)
    {
        switch (place)
        {
            case "sticker bar":
                return game.ScreenOf(UIManager.Instance!.stickerBar!);
            case "palette tray":
                var tray = game.Scene.Overlay.Palette.Tray.GetComponent<OverlayRect>()!.GetScreenRect();
                return new Vector2(tray.X + tray.Width / 2, tray.Y + tray.Height - 8);
            default:
                return game.ScreenOf(UIManager.Instance!.undoBtn!);
        }
    }

    [Theory]
    [InlineData("sticker bar", true)]
    [InlineData("palette tray", false)]
    [InlineData("undo button", false)]
    public void A_stroke_paints_unless_it_starts_on_a_control(string place, bool paints)
    {
        using var game = new GameHarness().StartPainting();
        var p = Painter.Instance!;
        var film = p.stencilCanvases[0].Texture!;
        int version = film.Version;
        game.Input.Drag(StartOf(game, place), game.StickerOnScreen(), 20);
        game.Play();
        Assert.Equal(paints, film.Version != version);
    }

    [Theory]
    [InlineData(ActionType.Unsticking, false)]
    [InlineData(ActionType.Unsticking, true)]
    [InlineData(ActionType.Sticking, false)]
    [InlineData(ActionType.Sticking, true)]
    public void A_peel_or_placement_drag_that_starts_on_a_control_does_nothing(ActionType action, bool startsOnControl)
    {
        using var game = new GameHarness().StartPainting();
        var p = Painter.Instance!;
        SceneObject control;
        if (action == ActionType.Unsticking)
        {
            game.PressDone();
            // Undo and the tool button go away with painting, so nothing of the overlay's own stays up while a film
            // is peeled: a control put up for the test stands in for one.
            control = game.Scene.Overlay.Canvas.Object.AddButton("Test Control", Anchor.Center, new Vector2(0, 300),
                new Vector2(200, 200), Color.White).Object;
            game.Step();
        }
        else
        {
            game.PeelEveryFilm();
            game.Seconds(1f);
            control = p.stickButton!;
        }
        Assert.Equal(action, p.CurrentAction);
        float Progress() => p.stencilMaterials[0].GetVector(Material.PeelVectorName).X;
        var target = p.stickingPos!.Transform.LocalPosition;
        float progress = Progress();

        var start = game.ScreenOf(control);
        if (!startsOnControl) start += new Vector2(0, 130); // beside it, on the workshop
        game.Input.Drag(start, start - new Vector2(200, 60), 10);
        game.Play();

        bool moved = action == ActionType.Unsticking ? Progress() != progress : p.stickingPos.Transform.LocalPosition != target;
        Assert.Equal(!startsOnControl, moved);
        Assert.Equal(action, p.CurrentAction);
    }
}
