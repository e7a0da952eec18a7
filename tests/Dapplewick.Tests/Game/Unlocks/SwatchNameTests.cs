using System.Numerics;
using Dapplewick.Engine.Input;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Content;
using Dapplewick.Game.Content.Art;
using Dapplewick.Game.Kit;
using Dapplewick.Game.Unlocks;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Tests.Game.Unlocks;

/// <summary>
/// The palette for a player who cannot tell some hues apart: every swatch has a name of its own in every language,
/// shown over the swatch under a resting mouse, and a symbol no neighbour shares, drawn so it stands out.
/// </summary>
[Collection(GameCollection.Name)]
public class SwatchNameTests
{
    private static Sprite SymbolOf(ColorSelector swatch) => swatch.Object.FindChild("Symbol")!.GetComponent<OverlayImage>()!.Sprite!;

    private static string NameOf(ColorSelector swatch) => swatch.GetComponent<SwatchName>()!.colourName;

    [Fact]
    public void Every_swatch_has_its_own_name_in_every_language_and_a_symbol_no_neighbour_shares()
    {
        using var game = UnlockFixtures.ReadyToPaint();
        var swatches = game.Scene.Overlay.Palette.Swatches;
        var table = TranslationTable.Default;
        Assert.All(swatches, s => Assert.True(table.FindKey(NameOf(s), out _, out _), $"the name '{NameOf(s)}' is not in the translation table"));
        for (int language = 0; language < table.Languages.Count; language++)
        {
            var names = swatches.Select(s => table.Text(KeyOf(table, NameOf(s)), language)).ToList();
            Assert.True(names.Count == names.Distinct().Count(), $"two swatches share a name in {table.Languages[language]}: {string.Join(", ", names)}");
        }
        for (int i = 1; i < swatches.Count; i++)
            Assert.NotSame(SymbolOf(swatches[i - 1]), SymbolOf(swatches[i]));
        // Symbols are each swatch's own, so the keys' card can name a colour by its symbol.
        Assert.Equal(swatches.Count, swatches.Select(SymbolOf).Distinct().Count());
    }

    private static string KeyOf(TranslationTable table, string english) => table.FindKey(english, out var key, out _) ? key : english;

    /// <summary>
    /// A symbol stands out from what is behind it, the swatch's colour or, on a pattern, the cream disc it sits on: a
    /// contrast of at least 3 to 1, which a player who cannot tell the hues apart still sees.
    /// </summary>
    [Fact]
    public void Every_symbol_stands_out_from_what_it_is_drawn_on()
    {
        using var game = UnlockFixtures.ReadyToPaint();
        foreach (var swatch in game.Scene.Overlay.Palette.Swatches)
        {
            var ink = swatch.Object.FindChild("Symbol")!.GetComponent<OverlayImage>()!.Color;
            var badge = swatch.Object.FindChild("Badge")?.GetComponent<OverlayImage>();
            Assert.Equal(swatch.markerTexture != null, badge != null);
            var behind = badge?.Color ?? swatch.color;
            float contrast = PaletteTray.Contrast(Color.Lerp(behind, ink, ink.A) with { A = 1 }, behind with { A = 1 });
            Assert.True(contrast >= 3f, $"the symbol of {NameOf(swatch)} stands out {contrast:0.0} to 1 only");
            Assert.True(swatch.Transform.ChildCount <= 2, "a swatch hides its third child");
        }
    }

    public enum Place { First, Middle, LastColour, FirstPattern, Last }

    /// <summary>
    /// The mouse resting on a swatch shows its name just above it, inside the window and clear of the swatch; moving
    /// off puts it away. Swatches past the window's edge are slid into view first, along the tray.
    /// </summary>
    [Theory]
    [InlineData(Place.First)]
    [InlineData(Place.Middle)]
    [InlineData(Place.LastColour)]
    [InlineData(Place.FirstPattern)]
    [InlineData(Place.Last)]
    public void The_name_of_the_swatch_under_the_mouse_shows_just_above_it(Place place)
    {
        using var game = UnlockFixtures.ReadyToPaint();
        var palette = game.Scene.Overlay.Palette;
        var swatches = palette.Swatches;
        int index = place switch
        {
            Place.First => 0,
            Place.Middle => 4,
            Place.LastColour => PaletteSwatches.Colours.Count - 1,
            Place.FirstPattern => PaletteSwatches.Colours.Count,
            _ => swatches.Count - 1,
        };
        var swatch = swatches[index];
        float width = game.World.ScreenSize.X;
        for (int strokes = 0; game.ScreenOf(swatch.Object).X > width - 40; strokes++)
        {
            Assert.True(strokes < 10, "the strip follows the finger");
            game.Input.Drag(new Vector2(500, 60), new Vector2(60, 60), 12, release: false).Wait(12).Release();
            game.Play();
        }
        game.Input.MoveTo(game.StickerOnScreen());
        game.Seconds(0.3f);
        var label = palette.NameLabel;
        Assert.Null(label.Shown);

        var at = game.ScreenOf(swatch.Object);
        game.Input.MoveTo(at + new Vector2(0, 20)).MoveTo(at);
        game.Play();
        Assert.Same(swatch.GetComponent<SwatchName>(), label.Shown);
        var text = label.words!;
        Assert.Equal(TamskManager.Instance!.i18nManager.Translate(KeyOf(TranslationTable.Default, NameOf(swatch))), text.Text);
        var labelRect = label.label!.GetComponent<OverlayRect>()!.GetScreenRect();
        var swatchRect = swatch.GetComponent<OverlayRect>()!.GetScreenRect();
        Assert.True(labelRect.Left >= 0 && labelRect.Right <= width, $"the label {labelRect} runs off a {width} px window");
        Assert.True(labelRect.Bottom >= swatchRect.Center.Y + swatchRect.Height * 0.35f, $"the label {labelRect} hides the swatch {swatchRect}");
        Assert.InRange(labelRect.Center.X, swatchRect.Left - labelRect.Width / 2, swatchRect.Right + labelRect.Width / 2);

        // The next swatch over: its own name; then off the palette: none.
        var neighbour = swatches[index == 0 ? 1 : index - 1];
        game.Input.MoveTo(game.ScreenOf(neighbour.Object));
        game.Play();
        Assert.Same(neighbour.GetComponent<SwatchName>(), label.Shown);
        game.Input.MoveTo(game.StickerOnScreen());
        game.Play();
        Assert.Null(label.Shown);
    }

    public enum NoName { Finger, SlidingTheStrip, CardOpenOverIt, Placing }

    [Theory]
    [InlineData(NoName.Finger)]
    [InlineData(NoName.SlidingTheStrip)]
    [InlineData(NoName.CardOpenOverIt)]
    [InlineData(NoName.Placing)]
    public void No_name_shows_where_it_would_mislead(NoName when)
    {
        using var game = UnlockFixtures.ReadyToPaint();
        var palette = game.Scene.Overlay.Palette;
        var swatch = palette.Swatches[2];
        var at = game.ScreenOf(swatch.Object);
        switch (when)
        {
            case NoName.Finger:
                game.Input.Touch(at).Lift(); // a quick tap with a finger chooses it
                game.Play();
                Assert.Equal(swatch.color, Painter.Instance!.paintSphere!.Color);
                break;
            case NoName.SlidingTheStrip:
                // Pressed on a swatch (a tap, perhaps: its name shows), then slid 15 px a frame: the pressed swatch
                // travels under the pointer, and its name goes.
                game.Input.Drag(at with { X = 500 }, at with { X = 380 }, 8, release: false);
                game.Step();
                Assert.NotNull(palette.NameLabel.Shown);
                for (int f = 0; f < 8; f++)
                {
                    game.Step();
                    Assert.Null(palette.NameLabel.Shown);
                }
                game.Input.Release();
                game.Play();
                return; // let go, the mouse rests on a swatch: its name may show again
            case NoName.CardOpenOverIt:
                game.Input.MoveTo(at + new Vector2(0, 10)).MoveTo(at);
                game.Play();
                Assert.NotNull(palette.NameLabel.Shown);
                game.Input.KeyTap(Key.F1); // the mouse rests where it was
                game.Play();
                Assert.True(game.Scene.Overlay.KeysHelp.IsOpen);
                break;
            case NoName.Placing:
                game.PeelEveryFilm();
                game.Input.MoveTo(at + new Vector2(0, 10)).MoveTo(at);
                break;
        }
        game.Play();
        Assert.Null(palette.NameLabel.Shown);
        Assert.False(palette.NameLabel.label!.ActiveSelf);
    }

    [Fact]
    public void The_name_under_the_mouse_is_in_the_players_language()
    {
        using var game = UnlockFixtures.ReadyToPaint();
        var i18n = TamskManager.Instance!.i18nManager;
        Assert.True(i18n.SetLanguage("fr"));
        var palette = game.Scene.Overlay.Palette;
        var at = game.ScreenOf(palette.Swatches[0].Object);
        game.Input.MoveTo(at + new Vector2(0, 10)).MoveTo(at);
        game.Play();
        Assert.Equal("Rouge", palette.NameLabel.words!.Text);
        game.Input.MoveTo(game.ScreenOf(palette.Swatches[3].Object));
        game.Play();
        Assert.Equal("Citron vert", palette.NameLabel.words!.Text);
        Assert.True(i18n.SetLanguage("de")); // while the mouse rests on the swatch
        game.Step();
        Assert.Equal("Hellgrün", palette.NameLabel.words!.Text);
        game.Input.MoveTo(game.ScreenOf(palette.Swatches[2].Object));
        game.Play();
        Assert.Equal("Gelb", palette.NameLabel.words!.Text);
    }
}
