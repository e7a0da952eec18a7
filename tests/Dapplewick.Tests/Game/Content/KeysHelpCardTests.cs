using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Input;
using Dapplewick.Engine.Overlay;
using Dapplewick.Game.Common;
using Dapplewick.Game.Content;
using Dapplewick.Game.Kit;
using Dapplewick.Game.Unlocks;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Tests.Game.Content;

/// <summary>The card of the keys: what it lists, in the player's language, and every way to put it away again.</summary>
[Collection(GameCollection.Name)]
public class KeysHelpCardTests
{
    private static IEnumerable<string> TextsOf(SceneObject o) => o.GetComponentsInChildren<OverlayText>().Select(t => t.Text);

    public enum Closing { F1, QuestionMark, Escape, Cross, TapBeside }

    /// <summary>
    /// Opened while painting, the card comes over the workshop without a dab of paint, and each way of closing it
    /// leaves the workshop as it was: no stroke from the tap beside it, no quit from Esc; then painting goes on.
    /// </summary>
    [Theory]
    [InlineData(Key.F1, Closing.F1)]
    [InlineData(Key.QuestionMark, Closing.QuestionMark)]
    [InlineData(Key.F1, Closing.Escape)]
    [InlineData(Key.QuestionMark, Closing.Cross)]
    [InlineData(Key.F1, Closing.TapBeside)]
    public void The_card_comes_and_goes_over_the_workshop_and_leaves_it_as_it_was(Key opening, Closing closing)
    {
        using var game = new GameHarness().StartPainting();
        var card = game.Scene.Overlay.KeysHelp;
        var p = Painter.Instance!;
        var film = p.stencilCanvases[0].Texture!;
        int version = film.Version;

        game.Input.KeyTap(opening);
        game.Play();
        Assert.True(card.IsOpen);
        switch (closing)
        {
            case Closing.F1: game.Input.KeyTap(Key.F1); game.Play(); break;
            case Closing.QuestionMark: game.Input.KeyTap(Key.QuestionMark); game.Play(); break;
            case Closing.Escape: game.Input.KeyTap(Key.Escape); game.Play(); break;
            case Closing.Cross:
                game.Seconds(0.4f);
                game.Click(card.Object.FindChild("Card")!.FindChild("Close")!);
                break;
            case Closing.TapBeside:
                // Beside the card, at the height of the sticker: the tap closes the card and paints nothing.
                game.Seconds(0.4f);
                var beside = card.Object.FindChild("Card")!.GetComponent<OverlayRect>()!.GetScreenRect();
                game.Input.Tap(new Vector2(beside.Left / 2f, game.StickerOnScreen().Y));
                game.Play();
                break;
        }
        Assert.False(card.IsOpen);
        Assert.Null(game.World.QuitRequest);
        Assert.False(game.Scene.Overlay.QuitQuestion.ActiveSelf);
        Assert.Equal(version, film.Version);
        Assert.Equal(ActionType.Painting, p.CurrentAction);

        game.PaintAcross();
        Assert.NotEqual(version, film.Version);
    }

    [Fact]
    public void F1_while_a_stroke_is_held_waits_until_it_is_let_go()
    {
        using var game = new GameHarness().StartPainting();
        var card = game.Scene.Overlay.KeysHelp;
        var centre = game.StickerOnScreen();
        game.Input.Drag(centre, centre + new Vector2(60, 0), 6, release: false).KeyTap(Key.F1).Release();
        game.Play();
        Assert.False(card.IsOpen);
        game.Input.KeyTap(Key.F1);
        game.Play();
        Assert.True(card.IsOpen);
    }

    /// <summary>The card names the keys and, for every swatch of the palette in its order, its symbol and its name, in the player's language.</summary>
    [Theory]
    [InlineData("en", "Keys", "Ctrl+Z", "Red")]
    [InlineData("fr", "Touches", "Ctrl+Maj+Z, Ctrl+Y", "Rouge")]
    [InlineData("de", "Tasten", "Strg+Z", "Rot")]
    public void The_card_lists_the_keys_and_every_swatch_by_its_symbol_and_name(string language, string title, string aKey, string firstColour)
    {
        using var game = new GameHarness().StartPainting();
        var i18n = TamskManager.Instance!.i18nManager;
        Assert.True(i18n.SetLanguage(language));
        game.Input.KeyTap(Key.F1);
        game.Play();
        var card = game.Scene.Overlay.KeysHelp.Object.FindChild("Card")!;
        var texts = TextsOf(card).ToList();
        Assert.Contains(title, texts);
        Assert.Contains(aKey, texts);
        Assert.Contains(firstColour, texts);
        foreach (var (_, does) in KeysHelpCard.Keys)
            Assert.Contains(i18n.Translate(i18n.Table.FindKey(does, out var key, out _) ? key : does), texts);

        var palette = game.Scene.Overlay.Palette.Swatches;
        var listed = card.Transform.ChildList.Select(t => t.Object).Where(o => o.Name.StartsWith("Swatch ")).ToList();
        Assert.Equal(palette.Count, listed.Count);
        for (int i = 0; i < palette.Count; i++)
        {
            string english = palette[i].GetComponent<SwatchName>()!.colourName;
            Assert.Equal($"Swatch {english}", listed[i].Name);
            Assert.Same(palette[i].Object.FindChild("Symbol")!.GetComponent<OverlayImage>()!.Sprite, listed[i].FindChild("Symbol")!.GetComponent<OverlayImage>()!.Sprite);
            Assert.Equal(i18n.Translate(i18n.Table.FindKey(english, out var key, out _) ? key : english), card.FindChild($"Name {english}")!.GetComponent<OverlayText>()!.Text);
        }
    }
}
