using System.Numerics;
using Dapplewick.Game.Common;
using Dapplewick.Game.Store;
using Dapplewick.Game.Unlocks;
using Dapplewick.Game.Workshop;
using Dapplewick.Tests.Engine.Painting;
using Dapplewick.Tests.Game.Unlocks;

namespace Dapplewick.Tests.Game.Workshop;

/// <summary>Patterns from the palette, painted as a player paints them: the sticker shows the pattern itself, not streaks of it.</summary>
[Collection(GameCollection.Name)]
public class PatternPaintingTests
{
    /// <summary>Slides the palette strip until the pattern's swatch is in view, and taps it.</summary>
    private static ColorSelector ChoosePattern(GameHarness game, string name)
    {
        var swatch = game.ChooseSwatch(name);
        Assert.Equal($"Pattern {name}", swatch.Object.Name);
        Assert.Same(swatch.markerTexture, Painter.Instance!.decalTexture);
        return swatch;
    }

    private static void TakeTheRoller(GameHarness game)
    {
        ScriptedVideos.In(game.World, watchedToEnd: true);
        game.Click(game.Scene.Overlay.ToolMenuButton);
        game.Click(game.Scene.Overlay.ToolMenu.Buttons[(int)Tool.Roller].Object);
        Assert.Equal(Tool.Roller, Painter.Instance!.Tool);
    }

    /// <summary>
    /// Back-and-forth strokes over the sticker, each a press, a slow drag and a release. The tool moves by the
    /// finger's movement, so the strokes go right, down, left, down, right, ... and end where they began.
    /// </summary>
    private static void PaintOver(GameHarness game, float reach)
    {
        var centre = game.ScreenOf(SaveManager.Instance!.spawnPoint!.Transform.Position);
        var moves = new[] { new Vector2(reach, 0), new Vector2(0, -reach * 0.3f), new Vector2(-reach, 0), new Vector2(0, -reach * 0.3f),
                            new Vector2(reach, 0), new Vector2(0, reach * 0.6f), new Vector2(-reach, 0) };
        foreach (var move in moves)
        {
            game.Input.Drag(centre, centre + move, 40);
            game.Play();
        }
    }

    [Theory]
    [InlineData("Gingham", Tool.Marker)]
    [InlineData("Stars", Tool.Marker)]
    [InlineData("Gingham", Tool.Roller)]
    [InlineData("Stars", Tool.Roller)]
    public void A_pattern_painted_with_the_marker_or_the_roller_shows_the_pattern_itself_on_the_sticker_and_its_film(string pattern, Tool tool)
    {
        using var game = UnlockFixtures.ReadyToPaint();
        if (tool == Tool.Roller) TakeTheRoller(game);
        var swatch = ChoosePattern(game, pattern);
        var p = Painter.Instance!;
        var sticker = p.stickerCanvases[p.CurrentStage].Texture!.Texture;
        var film = p.stencilCanvases[p.CurrentStage].Texture!.Texture;
        var stickerBefore = sticker.Pixels.ToArray();
        var filmBefore = film.Pixels.ToArray();

        PaintOver(game, 110f);

        var tile = swatch.markerTexture!;
        var onSticker = PatternCheck.Compare(sticker, stickerBefore, tile);
        var onFilm = PatternCheck.Compare(film, filmBefore, tile);
        Assert.True(onSticker.Painted > 3000, $"{pattern} with the {tool}: only {onSticker.Painted} texels of the sticker took paint");
        Assert.True(onSticker.Wrong == 0, $"{pattern} with the {tool}: {onSticker.Wrong} of {onSticker.Painted} painted texels of the sticker are not the pattern; {onSticker.FirstWrong}");
        Assert.True(onFilm.Wrong == 0, $"{pattern} with the {tool}: {onFilm.Wrong} of {onFilm.Painted} painted texels of the film's openings are not the pattern; {onFilm.FirstWrong}");
    }

    [Fact]
    public void After_a_pattern_a_plain_colour_paints_plain_and_undo_takes_back_a_pattern_stroke_alone()
    {
        using var game = UnlockFixtures.ReadyToPaint();
        var swatch = ChoosePattern(game, "Stars");
        var p = Painter.Instance!;
        var sticker = p.stickerCanvases[p.CurrentStage].Texture!.Texture;
        var before = sticker.Pixels.ToArray();
        PaintOver(game, 110f);
        Assert.Equal(0, PatternCheck.Compare(sticker, before, swatch.markerTexture!).Wrong);

        // Back to the first plain colour on the strip (slide it back into view), and paint over the same place.
        var plain = game.Scene.Overlay.Palette.Swatches[0];
        for (int strokes = 0; game.ScreenOf(plain.Object).X < 0; strokes++)
        {
            Assert.True(strokes < 12, "the strip slides back");
            game.Input.Drag(new Vector2(60, 60), new Vector2(500, 60), 12, release: false).Wait(12).Release();
            game.Play();
        }
        game.Input.Tap(game.ScreenOf(plain.Object));
        game.Play();
        Assert.Null(p.decalTexture);
        PaintOver(game, 110f);

        // Where the marker passed again the sticker is the plain colour through and through, not a pattern.
        var want = plain.color;
        int full = 0;
        for (int y = 0; y < sticker.Height; y++)
            for (int x = 0; x < sticker.Width; x++)
            {
                var got = sticker.GetPixel(x, y);
                if (got.A > 0.99f && MathF.Abs(got.R - want.R) + MathF.Abs(got.G - want.G) + MathF.Abs(got.B - want.B) < 3f / 255f) full++;
            }
        Assert.True(full > 3000, $"only {full} texels took the plain colour fully");

        // Two more strokes with the pattern again, and Undo takes back the last one alone.
        ChoosePattern(game, "Stars");
        var centre = game.ScreenOf(SaveManager.Instance!.spawnPoint!.Transform.Position);
        game.Input.Drag(centre, centre + new Vector2(90, 0), 30);
        game.Play();
        var beforeLast = sticker.Pixels.ToArray();
        game.Input.Drag(centre, centre + new Vector2(-45, 90), 30);
        game.Play();
        Assert.NotEqual(beforeLast, sticker.Pixels);
        game.Click(game.Scene.Overlay.UndoButton);
        Assert.Equal(beforeLast, sticker.Pixels);
    }
}
