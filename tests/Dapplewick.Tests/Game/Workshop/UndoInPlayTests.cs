/*
 * Paints strokes in a running game and compares copies of the sticker's and the film's pixels from
 * before the stroke, after it and after undo. PlayUpTo brings the game to a chosen moment, so that
 * one and the same check runs with different histories behind it. The other test takes three
 * strokes back one press at a time, then presses once more with nothing left to undo.
 */
using Dapplewick.Game.Customers;

namespace Dapplewick.Tests.Game.Workshop;

/// <summary>The undo button as a player uses it: it takes back exactly the latest stroke, on the film and on the sticker, every time.</summary>
[Collection(GameCollection.Name)]
public class UndoInPlayTests
{
    public enum Moment
    {
        FirstStrokeOfTheFirstSticker,
        FirstStrokeOfTheSecondSticker,
        RightAfterAColourTap,
        RightAfterOpeningTheToolMenu,
        RightAfterAnUndo,
        FirstStrokeOfTheSecondLayer,
    }

    /// <summary>Plays from a first launch up to the moment, with the strokes a player would have made on the way.</summary>
    private static GameHarness PlayUpTo(Moment moment)
    {
        var game = new GameHarness();
        // The second sticker is reached through the workshop and not through StartPainting, so
        // this moment is played separately and returns early.
        if (moment == Moment.FirstStrokeOfTheSecondSticker)
        {
            game.Step(3);
            game.TapWorkshop();
            game.MakeSticker();
            game.UntilPaintingAtStage(0);
            return game;
        }
        // The first stroke of the first sticker has no case below, because a game that has just
        // started painting is already at that moment.
        game.StartPainting();
        switch (moment)
        {
            case Moment.RightAfterAColourTap:
                game.PaintAcross();
                // The tap falls between two strokes and must not count as a step of its own, or
                // undo would take back the tap and leave the stroke.
                game.Click(game.Scene.Overlay.Palette.Swatches[3].Object);
                break;
            case Moment.RightAfterOpeningTheToolMenu:
                game.PaintAcross();
                game.Click(UIManager.Instance!.toolMenuButton!);
                game.Click(UIManager.Instance!.toolMenuButton!);
                break;
            case Moment.RightAfterAnUndo:
                game.PaintAcross(-30);
                game.PaintAcross(30);
                // One of the two strokes is left. Undoing the next stroke must come back to this
                // picture, neither to the clean canvas nor to the stroke undone here.
                game.Click(UIManager.Instance!.undoBtn!);
                break;
            case Moment.FirstStrokeOfTheSecondLayer:
                game.PaintAcross();
                game.PeelFilm();
                game.UntilPaintingAtStage(1);
                break;
        }
        return game;
    }

    [Theory]
    [InlineData(Moment.FirstStrokeOfTheFirstSticker)]
    [InlineData(Moment.FirstStrokeOfTheSecondSticker)]
    [InlineData(Moment.RightAfterAColourTap)]
    [InlineData(Moment.RightAfterOpeningTheToolMenu)]
    [InlineData(Moment.RightAfterAnUndo)]
    [InlineData(Moment.FirstStrokeOfTheSecondLayer)]
    public void Undo_takes_back_exactly_the_latest_stroke_on_both_canvases(Moment moment)
    {
        using var game = PlayUpTo(moment);
        var before = PlayerMoves.CanvasPixels();
        game.PaintOverOpenings();
        var painted = PlayerMoves.CanvasPixels();
        // Both canvases must have changed, or the comparison after undo would pass with nothing
        // painted.
        Assert.NotEqual(before.Sticker, painted.Sticker);
        Assert.NotEqual(before.Film, painted.Film);

        game.Click(UIManager.Instance!.undoBtn!);
        var undone = PlayerMoves.CanvasPixels();
        Assert.Equal(before.Sticker, undone.Sticker);
        Assert.Equal(before.Film, undone.Film);
    }

    [Fact]
    public void Each_press_of_undo_takes_back_one_more_stroke_until_the_sticker_is_clean()
    {
        using var game = new GameHarness().StartPainting();
        var clean = PlayerMoves.CanvasPixels();
        game.PaintAcross(-40);
        var afterFirst = PlayerMoves.CanvasPixels();
        game.PaintAcross(0);
        game.PaintAcross(40);

        game.Click(UIManager.Instance!.undoBtn!);
        game.Click(UIManager.Instance!.undoBtn!);
        // Two presses take back the strokes at 40 and at 0, so only the one at -40 is left.
        Assert.Equal(afterFirst, PlayerMoves.CanvasPixels(), CanvasComparer.Instance);
        game.Click(UIManager.Instance!.undoBtn!);
        Assert.Equal(clean, PlayerMoves.CanvasPixels(), CanvasComparer.Instance);
        game.Click(UIManager.Instance!.undoBtn!); // nothing older to go back to
        Assert.Equal(clean, PlayerMoves.CanvasPixels(), CanvasComparer.Instance);
    }

    /// <summary>
    /// Compares the pictures byte by byte. The tuples' own equality compares arrays by reference,
    /// so two copies with the same pixels would count as different.
    /// </summary>
    private sealed class CanvasComparer : IEqualityComparer<(byte[] Sticker, byte[] Film)>
    {
        public static readonly CanvasComparer Instance = new();
        public bool Equals((byte[] Sticker, byte[] Film) a, (byte[] Sticker, byte[] Film) b) =>
            a.Sticker.AsSpan().SequenceEqual(b.Sticker) && a.Film.AsSpan().SequenceEqual(b.Film);
        /// <summary>
        /// Equal pictures have stickers of equal length, so the length keeps the rule that equal
        /// values share a hash code.
        /// </summary>
        public int GetHashCode((byte[] Sticker, byte[] Film) c) => c.Sticker.Length;
    }
}
