using System.Numerics;
using Dapplewick.Engine.Physics;
using Dapplewick.Game.Autoplay;
using Dapplewick.Game.Common;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Store;
using Dapplewick.Game.Unlocks;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Tests.Game;

/// <summary>What a player does, step by step, for the tests that play whole gadgets and workshops.</summary>
public static class PlayerMoves
{
    /// <summary>A copy of the pixels of the sticker part and the stencil film being painted now.</summary>
    public static (byte[] Sticker, byte[] Film) CanvasPixels()
    {
        var p = Painter.Instance!;
        static byte[] Pixels(Dapplewick.Engine.Painting.PaintableModel m) => (byte[])m.Texture!.Texture.Pixels.Clone();
        return (Pixels(p.stickerCanvases[p.CurrentStage]), Pixels(p.stencilCanvases[p.CurrentStage]));
    }

    /// <summary>Waits for the next sticker, paints and peels every layer and sticks it on.</summary>
    public static void MakeSticker(this GameHarness game)
    {
        game.WaitForStickerToPaint();
        var p = Painter.Instance!;
        int stages = p.stencils.Length;
        for (int stage = 0; stage < stages - 1; stage++) game.PaintAndPeelLayer();
        game.StickOnceInPlace();
    }

    /// <summary>Waits until the next sticker lies under its first stencil layer, ready to paint; a unique sticker offered on the way is turned down.</summary>
    public static void WaitForStickerToPaint(this GameHarness game)
    {
        static bool Ready() => Painter.Instance!.CurrentAction == ActionType.Painting && Painter.Instance.CurrentStage == 0
                               && SaveManager.Instance!.currentSticker != null;
        static bool Offered() => UIManager.Instance!.MenuMode == MenuMode.SpecialOffer && UIManager.Instance.declineOfferButton!.ActiveInHierarchy;
        game.Until(() => Ready() || Offered(), what: "a sticker to paint");
        if (Ready()) return;
        game.Click(UIManager.Instance!.declineOfferButton!);
        game.Until(Ready, what: "a sticker to paint after turning the offer down");
    }

    /// <summary>Paints one stroke over the middle of the current layer, presses the done button and peels the layer off.</summary>
    public static void PaintAndPeelLayer(this GameHarness game)
    {
        var p = Painter.Instance!;
        int stage = p.CurrentStage;
        game.Seconds(0.6f);
        var centre = game.StickerOnScreen();
        game.Input.Drag(centre, centre + new Vector2(40, 25), 8);
        game.Play();
        game.PeelFilm();
    }

    /// <summary>Waits for the next sticker, paints and peels every layer, and waits for placement to begin.</summary>
    public static void PaintUpToPlacement(this GameHarness game)
    {
        game.WaitForStickerToPaint();
        int stages = Painter.Instance!.stencils.Length;
        for (int stage = 0; stage < stages - 1; stage++) game.PaintAndPeelLayer();
        game.Until(() => Painter.Instance!.CurrentAction == ActionType.Sticking, what: "placement");
    }

    /// <summary>Waits for placement, lets the sticker glide into place and presses "Stick it!".</summary>
    public static void StickOnceInPlace(this GameHarness game)
    {
        var p = Painter.Instance!;
        game.Until(() => p.CurrentAction == ActionType.Sticking, what: "placement");
        game.Seconds(0.8f);
        game.Click(p.stickButton!);
    }

    /// <summary>From a first launch: takes the first gadget and waits until its first sticker can be painted at stage 0.</summary>
    public static GameHarness StartPainting(this GameHarness game)
    {
        game.Step(3);
        game.TapWorkshop();
        game.UntilPaintingAtStage(0);
        return game;
    }

    /// <summary>Waits until the workshop paints <paramref name="stage"/> and its film has settled on the sticker.</summary>
    public static void UntilPaintingAtStage(this GameHarness game, int stage)
    {
        // The stage is set a second after the sticker comes (its canvases then go onto the painted layer).
        int painted = Layers.NameToLayer("Sticker");
        game.Until(() => Painter.Instance!.CurrentAction == ActionType.Painting && Painter.Instance.CurrentStage == stage
                         && SaveManager.Instance!.currentSticker != null && Painter.Instance.stickerCanvases.Length > stage
                         && Painter.Instance.stickerCanvases[stage].Object.Layer == painted, what: $"painting at stage {stage}");
        game.Seconds(0.6f);
    }

    /// <summary>The sticker's middle on the screen.</summary>
    public static Vector2 StickerOnScreen(this GameHarness game) => game.ScreenOf(SaveManager.Instance!.spawnPoint!.Transform.Position);

    /// <summary>A mouse stroke across the sticker through its middle, <paramref name="dy"/> pixels above or below it.</summary>
    public static void PaintAcross(this GameHarness game, float dy = 0f)
    {
        var centre = game.StickerOnScreen() + new Vector2(0, dy);
        game.Input.Drag(centre - new Vector2(90, 0), centre + new Vector2(90, 0), 12);
        game.Play();
    }

    /// <summary>The film of the current stage on the screen.</summary>
    public static Dapplewick.Engine.Overlay.ScreenRect StencilOnScreen(this GameHarness game)
    {
        var p = Painter.Instance!;
        var film = p.stencilCanvases[p.CurrentStage].Object.GetComponent<Dapplewick.Engine.Rendering.MeshRenderer>()!;
        var mesh = film.Mesh!;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var corner in new[] { mesh.BoundsMin, mesh.BoundsMax, new Vector3(mesh.BoundsMin.X, mesh.BoundsMax.Y, 0), new Vector3(mesh.BoundsMax.X, mesh.BoundsMin.Y, 0) })
        {
            var s = game.ScreenOf(film.Transform.TransformPoint(corner));
            min = Vector2.Min(min, s);
            max = Vector2.Max(max, s);
        }
        return Dapplewick.Engine.Overlay.ScreenRect.FromMinMax(min, max);
    }

    /// <summary>
    /// A mouse stroke straight across the current film, the <paramref name="row"/>-th of <paramref name="rows"/> from its
    /// bottom: strokes on different rows paint different parts of the film.
    /// </summary>
    public static void PaintRow(this GameHarness game, int row, int rows = 12)
    {
        var film = game.StencilOnScreen();
        float y = film.Bottom + film.Height * (0.1f + 0.8f * row / Math.Max(1, rows - 1));
        game.Input.Drag(new Vector2(film.Left + film.Width * 0.15f, y), new Vector2(film.Right - film.Width * 0.15f, y), 10);
        game.Play();
    }

    /// <summary>A mouse stroke along the row of the current film that is the most open, from its first opening to its last.</summary>
    public static void PaintOverOpenings(this GameHarness game)
    {
        var p = Painter.Instance!;
        var open = StencilOpenings.Find(p.stencilCanvases[p.CurrentStage], 16);
        var row = open.GroupBy(o => o.Row).OrderByDescending(g => g.Count()).First().Select(o => game.ScreenOf(o.Point)).ToList();
        game.Input.Drag(row[0], row[^1], 12);
        game.Play();
    }

    /// <summary>Waits for the done button (it comes 3 s into painting) and presses it: the film is to be peeled.</summary>
    public static void PressDone(this GameHarness game)
    {
        game.Until(() => UIManager.Instance!.doneButton!.ActiveInHierarchy, what: "the done button");
        game.Click(UIManager.Instance!.doneButton!);
    }

    /// <summary>Peels every film of the sticker and waits for placement.</summary>
    public static void PeelEveryFilm(this GameHarness game)
    {
        var p = Painter.Instance!;
        while (p.CurrentStage < p.stencils.Length - 1) game.PeelFilm();
        game.Until(() => p.CurrentAction == ActionType.Sticking, what: "placement");
    }

    /// <summary>Presses the done button and drags the film off to the left until the stage moves on.</summary>
    public static void PeelFilm(this GameHarness game)
    {
        var p = Painter.Instance!;
        int stage = p.CurrentStage;
        game.PressDone();
        for (int pulls = 0; p.CurrentStage == stage; pulls++)
        {
            Assert.True(pulls < 40, $"layer {stage} would not peel (workshop {p.CurrentAction}, stage {p.CurrentStage}, overlay {UIManager.Instance!.MenuMode}, sticker {SaveManager.Instance!.currentSticker?.Name}, level {LevelManager.Instance!.currentLevel})");
            game.Input.Drag(new Vector2(500, 500), new Vector2(40, 500), 6);
            game.Play();
        }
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

    /// <summary>Slides the palette strip until the swatch of that name is in view, and taps it.</summary>
    public static ColorSelector ChooseSwatch(this GameHarness game, string name)
    {
        var swatch = game.Scene.Overlay.Palette.Swatches.Single(s => s.GetComponent<SwatchName>()!.colourName == name);
        for (int strokes = 0; ; strokes++)
        {
            float x = game.ScreenOf(swatch.Object).X, width = game.World.ScreenSize.X;
            if (x > width * 0.2f && x < width * 0.8f) break;
            Assert.True(strokes < 12, $"the strip brings the {name} swatch into view");
            var (from, to) = x >= width * 0.8f ? (500f, 60f) : (60f, 500f);
            game.Input.Drag(new Vector2(from, 60), new Vector2(to, 60), 12, release: false).Wait(12).Release();
            game.Play();
        }
        game.Input.Tap(game.ScreenOf(swatch.Object));
        game.Play();
        return swatch;
    }

    /// <summary>A tap on the workshop, away from every button.</summary>
    public static void TapWorkshop(this GameHarness game)
    {
        game.Input.Tap(new Vector2(270, 560));
        game.Play();
    }
}
