/*
 * Checks the swatch and tool stored with a sticker in progress by playing one game to a quit or a
 * killed write, then opening a second GameHarness on the same data folder. ReadyWith, TakeTool and
 * QuitAs bring the first game to the wanted state by taps and keys; the second is judged by the
 * selection ring, Painter's fields and the texels a new stroke lays down. One theory edits the
 * stored JSON between the two runs, and another stops the write at each numbered step.
 * Painter.Instance is shared by the process, so it is read again after the second start.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Input;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Rendering;
using Dapplewick.Engine.Storage;
using Dapplewick.Game.Common;
using Dapplewick.Game.Store;
using Dapplewick.Game.Unlocks;
using Dapplewick.Game.Workshop;
using Dapplewick.Tests.Engine.Painting;
using Dapplewick.Tests.Game.Unlocks;

namespace Dapplewick.Tests.Game.Store;

/// <summary>
/// The colour or pattern the player chose and the tool in hand come back with the sticker in progress after a quit:
/// the swatch selected and in view on the strip, the next stroke painting with it and that tool.
/// </summary>
[Collection(GameCollection.Name)]
public class StickerInProgressChoiceTests
{
    /// <summary>
    /// The two Esc cases open the quit question with the first key and differ in the key that
    /// answers it: Enter and a second Esc must both quit.
    /// </summary>
    public enum Quit { EscThenEnter, WindowClosed, EscThenEsc }

    /// <summary>
    /// How the tool came to hand: by an unlock key in the preferences, by accepting its offer at
    /// the level where it is made, or, for the marker, with nothing to unlock.
    /// </summary>
    public enum Lending { UnlockedForGood, LentByItsOffer, Open }

    /// <summary>
    /// Single fails the test at once if the palette has no swatch of that name, or two.
    /// </summary>
    private static ColorSelector Swatch(GameHarness game, string name) =>
        game.Scene.Overlay.Palette.Swatches.Single(s => s.GetComponent<SwatchName>()!.colourName == name);

    private static Vector2 RingAt(GameHarness game) => game.Scene.Overlay.Palette.SelectionRing.AnchoredPosition;

    private static bool InView(GameHarness game, ColorSelector swatch)
    {
        // Judged by the swatch's position alone, so one that is partly cut off by the edge still
        // counts as in view.
        float x = game.ScreenOf(swatch.Object).X, width = game.World.ScreenSize.X;
        return x > 0f && x < width;
    }

    /// <summary>A game at the first sticker with the roller and the spray can unlocked, or at the level that offers <paramref name="lent"/> to try.</summary>
    private static GameHarness ReadyWith(Lending lending, Tool lent)
    {
        // For a lent tool no unlock key is written, just the level at which its offer appears;
        // with the key set, the case would not test lending.
        var prefs = lending == Lending.LentByItsOffer
            ? new[] { ("lvl", PaintingTools.Find(lent)!.TryLevel) }
            : new[] { ("ChooseRollerButton", 1), ("ChooseSprayButton", 1) };
        return UnlockFixtures.ReadyToPaint(GameHarness.DataDirWith(prefs));
    }

    private static void TakeTool(GameHarness game, Tool tool, Lending lending)
    {
        var p = Painter.Instance!;
        // Accepting the offer is the whole step for a lent tool. An unlocked one is picked from
        // the tool menu, and the marker needs no tap because it is in hand from the start; the
        // last assertion covers all three ways.
        if (lending == Lending.LentByItsOffer)
        {
            var offer = p.tryOffers[(int)tool]!;
            Assert.True(offer.ActiveSelf, "the offer to try the tool is up");
            game.Click(offer);
        }
        else if (tool != Tool.Marker)
        {
            game.Click(game.Scene.Overlay.ToolMenuButton);
            game.Click(game.Scene.Overlay.ToolMenu.Buttons[(int)tool].Object);
        }
        Assert.Equal(tool, p.Tool);
    }

    private static void QuitAs(GameHarness game, Quit how)
    {
        // Each way has to leave a QuitRequest before game.Quit closes the game, so a key that did
        // nothing fails here and not in the second run.
        if (how == Quit.WindowClosed) game.World.RequestQuit("the window closed");
        else
        {
            game.Input.KeyTap(Key.Escape);
            game.Play();
            game.Input.KeyTap(how == Quit.EscThenEnter ? Key.Enter : Key.Escape);
            game.Play();
        }
        Assert.NotNull(game.World.QuitRequest);
        game.Quit();
    }

    /// <summary>What one stroke over a part of the film that took no paint yet lays on the sticker: texels that took paint, and those not of the paint.</summary>
    private static PatternCheck.Result StrokeOnClearTexels(GameHarness game, ColorSelector swatch, int row)
    {
        var p = Painter.Instance!;
        var sticker = p.stickerCanvases[p.CurrentStage].Texture!.Texture;
        // Copied before the stroke, because painting changes the same texture; comparing the two
        // tells which texels took paint.
        var before = sticker.Pixels.ToArray();
        game.PaintRow(row, rows: 8);
        // A pattern is compared with its own texture. A plain colour has none, so a single white
        // texel tinted with the swatch's colour takes its place.
        if (swatch.markerTexture is { } pattern) return PatternCheck.Compare(sticker, before, pattern);
        var plain = new CpuTexture(1, 1);
        plain.SetPixel(0, 0, Color.White);
        return PatternCheck.Compare(sticker, before, plain, swatch.color);
    }

    [Theory]
    [InlineData("Navy", Tool.Roller, Lending.UnlockedForGood, Quit.EscThenEnter)]     // the last plain colour, far along the strip
    [InlineData("Stars", Tool.Spray, Lending.UnlockedForGood, Quit.WindowClosed)]     // a pattern, further still
    [InlineData("Gingham", Tool.Roller, Lending.LentByItsOffer, Quit.EscThenEsc)]     // a pattern with a tool lent for this sticker
    [InlineData("Blue", Tool.Spray, Lending.LentByItsOffer, Quit.EscThenEnter)]
    [InlineData("Orange", Tool.Marker, Lending.Open, Quit.WindowClosed)]               // the second swatch, in view from the start
    public void The_swatch_and_the_tool_chosen_come_back_after_a_quit_and_the_next_stroke_paints_with_them(string name, Tool tool, Lending lending, Quit quit)
    {
        using var game = ReadyWith(lending, tool);
        TakeTool(game, tool, lending);
        var chosen = Swatch(game, name);
        game.ChooseSwatch(name);
        Assert.Equal(chosen.GetComponent<OverlayRect>()!.AnchoredPosition, RingAt(game));
        // Row 6 of 8 here and row 4 after the restart: the second stroke needs film that has no
        // paint yet, or old texels could hide a wrong colour.
        var first = StrokeOnClearTexels(game, chosen, 6);
        Assert.True(first.Painted > 0 && first.Wrong == 0, $"before the quit: {first}");
        // The strip slid back to its first swatches, as a player leaves it after a look along it.
        for (int slides = 0; !InView(game, game.Scene.Overlay.Palette.Swatches[0]); slides++)
        {
            Assert.True(slides < 12, "the strip slides back");
            game.Input.Drag(new Vector2(60, 60), new Vector2(500, 60), 12, release: false).Wait(12).Release();
            game.Play();
        }
        QuitAs(game, quit);

        using var again = new GameHarness(game.DataDir, ownsDataDir: true);
        again.Step(2);
        var p = Painter.Instance!;
        var swatch = Swatch(again, name);
        // Gives the strip a second to settle before the ring and the swatch's place are read.
        again.Seconds(1f);
        Assert.Equal(swatch.GetComponent<OverlayRect>()!.AnchoredPosition, RingAt(again));
        Assert.True(InView(again, swatch), $"the {name} swatch is in view, at {again.ScreenOf(swatch.Object)}");
        Assert.Equal(tool, p.Tool);
        // A pattern swatch supplies the decal's texture itself; a plain one has a null
        // markerTexture, and the stamp of the tool in hand is expected instead.
        Assert.Same(swatch.markerTexture ?? p.toolStamps[(int)tool], p.paintDecal!.Texture);
        Assert.Equal(new Vector3(PaintingTools.Find(tool)!.DecalScale), p.paintDecal.Scale);
        // The offer taken before the quit is not made again.
        foreach (var offer in p.tryOffers.OfType<SceneObject>()) Assert.False(offer.ActiveSelf, $"'{offer.Name}' is up again");

        var next = StrokeOnClearTexels(again, swatch, 4);
        Assert.True(next.Painted > 0, "the stroke after the start painted");
        Assert.True(next.Wrong == 0, $"{next.Wrong} of {next.Painted} texels are not {name}: {next.FirstWrong}");

        // A lent tool is lent for this sticker only: the next one starts with the marker, in the same paint.
        if (lending != Lending.LentByItsOffer) return;
        again.PeelEveryFilm();
        again.StickOnceInPlace();
        again.WaitForStickerToPaint();
        again.UntilPaintingAtStage(0);
        // The loan ends with the sticker but the swatch does not: after Gingham with a lent
        // roller, the next sticker starts with the marker and Gingham.
        Assert.Equal((Tool.Marker, name), (p.Tool, p.chosenSwatch));
    }

    /// <summary>
    /// What the file holds at the second start: neither key, a swatch or a tool by an unknown name,
    /// or a known tool whose unlock is gone.
    /// </summary>
    public enum Stored { WrittenBeforeChoicesWereKept, AnUnknownSwatch, AnUnknownTool, ALockedToolNotLent }

    /// <summary>
    /// Swatch and tool fall back separately: an unknown swatch gives Red but keeps the roller, and
    /// an unknown tool gives the marker but keeps Navy. Missing keys give both defaults and no
    /// warning.
    /// </summary>
    [Theory]
    [InlineData(Stored.WrittenBeforeChoicesWereKept, "Red", Tool.Marker, null)]
    [InlineData(Stored.AnUnknownSwatch, "Red", Tool.Roller, "the swatch \"Teal\", which the palette does not have")]
    [InlineData(Stored.AnUnknownTool, "Navy", Tool.Marker, "the tool \"Paintbrush\", which the game does not have")]
    [InlineData(Stored.ALockedToolNotLent, "Navy", Tool.Marker, "the spray, which is locked and not lent for this sticker")]
    public void A_kept_choice_the_game_cannot_use_gives_way_to_the_first_swatch_or_the_marker_and_the_sticker_comes_back(
        Stored stored, string swatchAfter, Tool toolAfter, string? logged)
    {
        string dir;
        byte[] painted;
        using (var game = ReadyWith(Lending.UnlockedForGood, Tool.Roller))
        {
            TakeTool(game, Tool.Roller, Lending.UnlockedForGood);
            game.ChooseSwatch("Navy");
            game.PaintRow(5, rows: 8);
            // Taken before the quit, while the canvases of this game can still be read.
            painted = PlayerMoves.CanvasPixels().Sticker;
            game.Quit();
            dir = game.DataDir;
        }
        string path = Path.Combine(dir, StickerInProgressFile.FileName);
        var json = JsonNode.Parse(File.ReadAllBytes(path))!.AsObject();
        // Proves that both choices were stored under these keys; without it, the edits below could
        // change nothing the game reads and the test might still pass.
        Assert.Equal(("Navy", "Roller"), ((string?)json["swatch"], (string?)json["tool"]));
        switch (stored)
        {
            case Stored.WrittenBeforeChoicesWereKept: json.Remove("swatch"); json.Remove("tool"); break;
            case Stored.AnUnknownSwatch: json["swatch"] = "Teal"; break;
            case Stored.AnUnknownTool: json["tool"] = "Paintbrush"; break;
            case Stored.ALockedToolNotLent:
                json["tool"] = "Spray";
                // The unlock lives in the preferences, not in this file, so it is removed there as
                // well. Flush has to come before the next start, which reads them from disk.
                var prefs = PreferenceStore.Load(dir, new GameLog());
                prefs.DeleteKey("ChooseSprayButton");
                prefs.Flush();
                break;
        }
        File.WriteAllText(path, json.ToJsonString());

        using var again = new GameHarness(dir, ownsDataDir: true);
        again.Step(2);
        var p = Painter.Instance!;
        // One bad choice must not cost the sticker: the paint is the same, no file was set aside
        // and no notice is up.
        Assert.Equal(painted, PlayerMoves.CanvasPixels().Sticker);
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
        Assert.Null(again.Scene.Overlay.Notice.Shown);
        var swatch = Swatch(again, swatchAfter);
        Assert.Equal(swatch.GetComponent<OverlayRect>()!.AnchoredPosition, RingAt(again));
        Assert.Equal((swatch.color, toolAfter), (p.paintSphere!.Color, p.Tool));
        // Narrowed to warnings about the sticker in progress, so that other log lines neither fail
        // the case without a message nor satisfy the others.
        var warnings = again.World.Log.Lines.Where(l => l.Level == LogLevel.Warning && l.Text.Contains("sticker in progress")).Select(l => l.Text).ToList();
        if (logged == null) Assert.Empty(warnings);
        else Assert.Contains(warnings, w => w.Contains(logged, StringComparison.Ordinal));

        again.Seconds(1f);
        // Row 4 is free, as the first run painted row 5.
        var next = StrokeOnClearTexels(again, swatch, 4);
        Assert.True(next.Painted > 0 && next.Wrong == 0, $"the stroke after the start: {next}");
    }

    /// <summary>The steps of a crash-safe write, by number (see <see cref="WriteStep"/>): created, half, written, flushed, renamed.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Killed_while_it_keeps_a_new_swatch_and_tool_the_game_comes_back_with_them_or_with_the_ones_before(int step)
    {
        // The attribute passes a plain number, and the cast turns it into the step at which the
        // write dies.
        var at = (WriteStep)step;
        string dir;
        using (var game = ReadyWith(Lending.UnlockedForGood, Tool.Roller))
        {
            dir = game.DataDir;
            TakeTool(game, Tool.Roller, Lending.UnlockedForGood);
            game.ChooseSwatch("Navy");
            // Navy and its stroke are made before the crash is armed, so there is an earlier state
            // to come back to.
            game.PaintRow(5, rows: 8);
            var saves = game.World.Saves();
            using (SafeFile.CrashAt(at))
            {
                // The tap on the pattern asks for the write that dies; the spray can is never reached.
                var stars = Swatch(game, "Stars");
                // Slides the strip leftwards until Stars can be tapped. A write begun by sliding
                // would die here, and the tap would then not be what is tested, hence the check in
                // each round.
                while (!InView(game, stars))
                {
                    game.Input.Drag(new Vector2(500, 60), new Vector2(60, 60), 12, release: false).Wait(12).Release();
                    game.Play();
                    Assert.False(saves.Stopped, "sliding the strip is no step to keep");
                }
                game.Input.Tap(game.ScreenOf(stars.Object));
                // Allows up to 40 frames for the write to be reached and stops as soon as the
                // saves have stopped.
                for (int f = 0; f < 40 && !saves.Stopped; f++) game.Step();
            }
            Assert.True(saves.Stopped, "the write of the new swatch was reached");
            // Gives up the stopped saves before the harness is disposed, so the folder stays as
            // the kill left it.
            saves.Abandon();
        }

        using var again = new GameHarness(dir, ownsDataDir: true);
        again.Step(2);
        var p = Painter.Instance!;
        // The new choice counts once the finished file has been renamed over the old one. A kill
        // at any of the four earlier steps leaves the old file in place, and with it Navy; the
        // roller was in hand in both states.
        string expected = at == WriteStep.Replaced ? "Stars" : "Navy";
        Assert.Equal((expected, Tool.Roller), (p.chosenSwatch, p.Tool));
        Assert.Equal(Swatch(again, expected).GetComponent<OverlayRect>()!.AnchoredPosition, RingAt(again));
        SavedState.AssertAgrees(dir, $"killed at {at}");
    }
}
