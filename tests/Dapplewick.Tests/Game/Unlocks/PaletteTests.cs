/*
 * Drives the palette strip with simulated presses, taps and drags, then reads the outcome from the
 * painter's colour and decal, the selection ring and the strip's position. Each test opens its own
 * workshop through UnlockFixtures.ReadyToPaint, and queued input takes effect only as frames are
 * stepped or played, so that comes before the asserts. Centre gives screen positions for aiming
 * input; PositionOf and RingPosition give anchored positions, to be compared only with each other.
 */
using System.Numerics;
using Dapplewick.Engine.Overlay;
using Dapplewick.Game.Content;
using Dapplewick.Game.Content.Art;
using Dapplewick.Game.Unlocks;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Tests.Game.Unlocks;

/// <summary>The palette strip as a painter meets it: taps on swatches, presses held too long, the strip slid sideways.</summary>
[Collection(GameCollection.Name)]
public class PaletteTests
{
    private static Vector2 Centre(GameHarness game, ColorSelector swatch) => game.ScreenOf(swatch.Object);

    private static Vector2 RingPosition(GameHarness game) => game.Scene.Overlay.Palette.SelectionRing.AnchoredPosition;

    private static Vector2 PositionOf(ColorSelector swatch) => swatch.GetComponent<OverlayRect>()!.AnchoredPosition;

    /// <summary>
    /// At 60 frames a second a fifth of a second is 12 frames, so 6 falls short of it and 15 goes
    /// past.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(6, true)]     // 0.1 s
    [InlineData(15, false)]   // 0.25 s
    [InlineData(60, false)]
    public void A_swatch_pressed_under_a_fifth_of_a_second_is_chosen_and_takes_the_ring(int heldFrames, bool chosen)
    {
        using var game = UnlockFixtures.ReadyToPaint();
        var overlay = game.Scene.Overlay;
        var p = Painter.Instance!;
        var swatch = overlay.Palette.Swatches[3];
        var before = (p.paintSphere!.Color, RingPosition(game));
        // The swatch must differ from the current paint, or a choice could not be told from no
        // choice.
        Assert.NotEqual(swatch.color, before.Color);

        game.Input.Press(Centre(game, swatch));
        game.Step(heldFrames);
        // The swatch changes scale however long it is held, and returns to full size on release
        // whether or not it was chosen.
        Assert.Equal(Vector3.One * ColorSelector.PressedScale, swatch.Transform.LocalScale);
        game.Input.Release();
        game.Step();

        Assert.Equal(Vector3.One, swatch.Transform.LocalScale);
        if (chosen)
        {
            Assert.Equal(swatch.color, p.paintSphere.Color);
            Assert.Equal(PositionOf(swatch), RingPosition(game));
        }
        else Assert.Equal(before, (p.paintSphere.Color, RingPosition(game)));
    }

    [Fact]
    public void The_ring_starts_on_the_paint_the_workshop_starts_with()
    {
        using var game = UnlockFixtures.ReadyToPaint();
        // No input is sent, so the colour and the ring are as the opening workshop set them.
        var first = game.Scene.Overlay.Palette.Swatches[0];
        Assert.Equal(first.color, Painter.Instance!.paintSphere!.Color);
        Assert.Equal(PositionOf(first), RingPosition(game));
    }

    [Fact]
    public void A_pattern_swatch_brought_into_view_paints_its_pattern_until_a_plain_colour_is_tapped()
    {
        using var game = UnlockFixtures.ReadyToPaint();
        var overlay = game.Scene.Overlay;
        var p = Painter.Instance!;
        var stripe = overlay.Palette.Swatches.First(s => s.markerTexture != null);
        // Patterns follow the plain paints in the list, so the first pattern's index equals the
        // number of paints, and the last plain colour sits one before it.
        Assert.Equal(OverlayArt.Paints.Length, overlay.Palette.Swatches.IndexOf(stripe));
        Assert.True(Centre(game, stripe).X > game.World.ScreenSize.X, "the patterns wait past the right edge");

        // Slide the strip to the left with a few strokes along the tray until the first pattern is on screen.
        for (int strokes = 0; Centre(game, stripe).X > game.World.ScreenSize.X * 0.7f; strokes++)
        {
            // Fails after ten strokes instead of looping for ever if the strip does not move.
            Assert.True(strokes < 10, "the strip follows the finger");
            game.Input.Drag(new Vector2(500, 60), new Vector2(60, 60), 12, release: false).Wait(12).Release();
            game.Play();
        }
        // The strokes began on the tray among the swatches, yet none of them may have picked a
        // pattern.
        Assert.Null(p.decalTexture);

        game.Input.Tap(Centre(game, stripe));
        game.Play();
        Assert.Same(stripe.markerTexture, p.decalTexture);
        Assert.Same(stripe.markerTexture, p.paintDecal!.Texture);
        Assert.Equal(PositionOf(stripe), RingPosition(game));

        // The neighbour just before the pattern is within reach without another slide. Tapping it
        // must clear the decal as well as set the colour.
        var plain = overlay.Palette.Swatches[OverlayArt.Paints.Length - 1];
        game.Input.Tap(Centre(game, plain));
        game.Play();
        Assert.Null(p.decalTexture);
        Assert.Equal(plain.color, p.paintSphere!.Color);
    }

    [Theory]
    [InlineData(60, -1, "left")]
    [InlineData(60, +1, "right")]
    [InlineData(400, -1, "none")]  // above the bottom quarter of the screen
    [InlineData(-1, -1, "none")]   // on the sticker just above the tray: a stroke, not a slide
    public void The_strip_slides_only_from_the_tray_and_stops_with_a_swatch_by_each_edge(float y, int direction, string limit)
    {
        using var game = UnlockFixtures.ReadyToPaint();
        var overlay = game.Scene.Overlay;
        var strip = overlay.Palette.Strip;
        var rect = strip.GetComponent<OverlayRect>()!;
        float start = rect.AnchoredPosition.X;
        // The tray is the strip's parent and stays put while the strip moves, so its rectangle
        // marks where a slide may begin.
        var tray = strip.Transform.Parent!.Object.GetComponent<OverlayRect>()!.GetScreenRect();
        if (y < 0)
        {
            // A negative y stands for a place worked out here, 20 px above the tray's top edge.
            // The check below keeps it in the bottom quarter, so it is being off the tray, not
            // being too high, that must stop the slide.
            y = tray.Y + tray.Height + 20;
            Assert.True(y < game.World.ScreenSize.Y / 4, "the place above the tray should lie in the bottom quarter of the window");
        }

        float from = direction < 0 ? 500 : 40, to = direction < 0 ? 40 : 500;
        // Ten strokes of 460 px push much further than one would, so the strip ends against its
        // limit rather than partway.
        for (int i = 0; i < 10; i++)
        {
            game.Input.Drag(new Vector2(from, y), new Vector2(to, y), 12, release: false).Wait(20).Release();
            game.Play();
        }

        float x = rect.AnchoredPosition.X;
        float width = game.World.ScreenSize.X;
        switch (limit)
        {
            case "left":
                // The left limit grows with the number of swatches: each child adds one
                // SwatchIndent. The range check then keeps the last swatch in the right-hand
                // quarter, so the strip cannot be slid out of sight.
                Assert.Equal(-(strip.Transform.ChildCount * PaletteTray.SwatchIndent), x, 1);
                Assert.InRange(Centre(game, overlay.Palette.Swatches[^1]).X, width * 0.75f, width);
                break;
            case "right":
                Assert.Equal(strip.rightXLimit, x, 1);
                Assert.InRange(Centre(game, overlay.Palette.Swatches[0]).X, 0f, width * 0.25f);
                break;
            default:
                // Compared exactly, since a refused slide must not move the strip even slightly.
                Assert.Equal(start, x);
                break;
        }
    }
}
