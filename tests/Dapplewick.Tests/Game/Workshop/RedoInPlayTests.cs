using Dapplewick.Engine.Input;
using Dapplewick.Game.Customers;

namespace Dapplewick.Tests.Game.Workshop;

/// <summary>
/// Undo and redo as a player uses them, with the buttons and with the keys: redo brings back exactly what undo took
/// away, on the sticker and on the film; a new stroke forgets it; the canvases' bounded history holds both ways.
/// </summary>
[Collection(GameCollection.Name)]
public class RedoInPlayTests
{
    public enum Start { FirstSticker, SecondSticker, SecondLayer }

    private static GameHarness PlayUpTo(Start start)
    {
        var game = new GameHarness();
        switch (start)
        {
            case Start.FirstSticker:
                game.StartPainting();
                break;
            case Start.SecondSticker:
                game.Step(3);
                game.TapWorkshop();
                game.MakeSticker();
                game.UntilPaintingAtStage(0);
                break;
            case Start.SecondLayer:
                game.StartPainting();
                game.PaintAcross();
                game.PeelFilm();
                game.UntilPaintingAtStage(1);
                break;
        }
        return game;
    }

    /// <summary>
    /// Plays <paramref name="moves"/> from <paramref name="start"/>: "p" a stroke across its own row of the film,
    /// "u" and "r" the undo and redo buttons, "Z" Ctrl+Z, "Y" Ctrl+Y, "R" Ctrl+Shift+Z, "c" a tap on another colour,
    /// "t" the tool menu opened and closed. After each group of moves <paramref name="shown"/> says which strokes the
    /// canvases show (by their order, "0" the first, "a" the eleventh), and "+" that the redo button is there. A picture
    /// seen before must come back pixel for pixel on both canvases; a new one must differ from every other.
    /// </summary>
    [Theory]
    [InlineData(Start.FirstSticker, "ppp u r", "012,01+,012")]
    [InlineData(Start.FirstSticker, "ppp ZZ Y R", "012,0+,01+,012")]
    [InlineData(Start.FirstSticker, "ppp uu p Y R r", "012,0+,03,03,03,03")]   // a new stroke forgets what was undone (the last "r" finds no button)
    [InlineData(Start.FirstSticker, "pp u c r", "01,0+,0+,01")]                  // a colour tap keeps what can be redone
    [InlineData(Start.FirstSticker, "pp u t r", "01,0+,0+,01")]                  // as does the tool menu
    [InlineData(Start.FirstSticker, "pp u c p Y", "01,0+,0+,02,02")]
    [InlineData(Start.FirstSticker, "uu Y r", ",,")]                             // nothing painted: nothing to undo or redo
    [InlineData(Start.FirstSticker, "ppppppppppp uuuuuuuuuuu YYYYYYYYYYY", "0123456789a,01+,0123456789a")] // the bound: 10 states
    [InlineData(Start.FirstSticker, "ppppppppppp ZZZZZZZZZ p Z Y", "0123456789a,01+,01b,01+,01b")]
    [InlineData(Start.SecondSticker, "pp u r Z", "01,0+,01,0+")]
    [InlineData(Start.SecondLayer, "pp u r Z", "01,0+,01,0+")]
    public void Redo_brings_back_exactly_what_undo_took_away_on_both_canvases(Start start, string moves, string shown)
    {
        using var game = PlayUpTo(start);
        var ui = UIManager.Instance!;
        var overlay = game.Scene.Overlay;
        var groups = moves.Split(' ');
        var expected = shown.Split(',');
        Assert.Equal(groups.Length, expected.Length);
        var pictures = new Dictionary<string, (byte[] Sticker, byte[] Film)> { [""] = PlayerMoves.CanvasPixels() };
        int stroke = 0, colour = 3;

        for (int g = 0; g < groups.Length; g++)
        {
            foreach (char move in groups[g])
            {
                switch (move)
                {
                    case 'p': game.PaintRow(stroke++); break;
                    case 'u': game.Click(ui.undoBtn!); break;
                    case 'r':
                        if (ui.redoBtn!.ActiveInHierarchy) game.Click(ui.redoBtn);
                        break;
                    case 'Z': game.Input.Shortcut(Key.Z, Key.Control); game.Play(); break;
                    case 'Y': game.Input.Shortcut(Key.Y, Key.Control); game.Play(); break;
                    case 'R': game.Input.Shortcut(Key.Z, Key.Control, Key.Shift); game.Play(); break;
                    case 'c': game.Click(overlay.Palette.Swatches[colour++].Object); break;
                    case 't': game.Click(ui.toolMenuButton!); game.Click(ui.toolMenuButton!); break;
                    default: throw new ArgumentException($"unknown move '{move}'");
                }
            }
            game.Step(); // the overlay settles: the redo button comes or goes
            string want = expected[g].TrimEnd('+');
            bool redoShown = expected[g].EndsWith('+');
            string at = $"after \"{groups[g]}\" (group {g + 1} of \"{moves}\")";
            Assert.True(redoShown == ui.redoBtn!.ActiveInHierarchy, $"{at} the redo button is {(redoShown ? "missing" : "there")}");
            var now = PlayerMoves.CanvasPixels();
            if (pictures.TryGetValue(want, out var before))
            {
                Assert.True(before.Sticker.AsSpan().SequenceEqual(now.Sticker), $"{at} the sticker is not pixel for pixel as it was with strokes \"{want}\"");
                Assert.True(before.Film.AsSpan().SequenceEqual(now.Film), $"{at} the film is not pixel for pixel as it was with strokes \"{want}\"");
            }
            else
            {
                foreach (var (other, picture) in pictures)
                    Assert.False(picture.Film.AsSpan().SequenceEqual(now.Film), $"{at} the film shows strokes \"{other}\", not \"{want}\"");
                pictures[want] = now;
            }
        }
    }
}
