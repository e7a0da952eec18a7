/*
 * Builds the help card once as a tree of scene objects and hands back the KeysHelp component that
 * closes it. Build works from the top down: backdrop, card, one row per entry of Keys, then a grid
 * of the palette's swatches. Positions and the card's height are worked out from the number of
 * keys and swatches, so either list can grow without new offsets.
 */
using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Content.Art;
using Dapplewick.Game.Common;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Services;

namespace Dapplewick.Game.Content;

/// <summary>
/// The card of the keys (F1 or ?): each key with what it does, then every swatch of the palette with its symbol and
/// its name, over a dimmed workshop. Its cross, a tap beside it, Esc, F1 and ? close it. Built closed.
/// </summary>
public static class KeysHelpCard
{
    /// <summary>Each key as the card names it, with what it does (English; the translation table has the others).</summary>
    public static readonly (string Key, string Does)[] Keys =
    {
        ("Ctrl+Z", "Undo the last stroke"),
        ("Ctrl+Shift+Z, Ctrl+Y", "Redo it"),
        ("Enter", "Done, Stick it! or Next customer!"),
        ("Space", "Take the next customer"),
        ("U", "Peel the film off by itself"),
        ("Mouse wheel", "Make the sticker bigger or smaller"),
        ("F11", "Full screen"),
        ("Esc", "Close a window, or quit"),
        ("F1, ?", "Show or hide these keys"),
        ("G", "Show or hide my gadgets"),
    };

    /// <summary>
    /// Rows are placed from the card's top edge with y negative downwards, so FirstRowY leaves 160
    /// above the first row for the title.
    /// </summary>
    private const float Width = 980f, Margin = 50f, RowHeight = 76f, KeyWidth = 360f, FirstRowY = -160f;
    private const int SwatchColumns = 3;
    private const float SwatchSize = 60f, SwatchRowHeight = 66f, SwatchColumnWidth = 300f;

    public static KeysHelp Build(SceneObject root)
    {
        var holder = root.AddRect("Keys Card", Anchor.Center, Vector2.Zero, Vector2.Zero);
        holder.Stretch();
        var o = holder.Object;
        // Added before the backdrop and the cross, since both are given its Close.
        var help = o.AddComponent<KeysHelp>();
        ServiceLook.Backdrop(o, help.Close);

        var swatches = PaletteSwatches.All;
        // Division rounded up, so a part-filled last row still gets its height: 10 swatches in 3
        // columns make (10 + 2) / 3 = 4 rows.
        int swatchRows = (swatches.Count + SwatchColumns - 1) / SwatchColumns;
        float paletteY = FirstRowY - Keys.Length * RowHeight - 20f;
        float gridY = paletteY - 86f;
        // Negated because gridY points down. With the 10 keys, paletteY is -160 - 760 - 20 = -940
        // and gridY is -1026; 4 swatch rows then give 1026 + 264 + 40 = 1330.
        float height = -(gridY - swatchRows * SwatchRowHeight) + 40f;
        var card = ServiceLook.Card(o, "Card", Vector2.Zero, new Vector2(Width, height));
        ServiceLook.Label(card, "Title", "Keys", 60, Anchor.Top, new Vector2(0, -50), new Vector2(700, 90), Theme.Ink, bold: true);
        ServiceLook.CloseButton(card, Anchor.TopRight, new Vector2(-30, -30), 100, help.Close);

        for (int i = 0; i < Keys.Length; i++)
        {
            var (key, does) = Keys[i];
            float y = FirstRowY - i * RowHeight;
            var cap = card.AddRounded($"Key {i}", Anchor.TopLeft, new Vector2(Margin, y), new Vector2(KeyWidth, RowHeight - 14), Theme.Ink.WithAlpha(0.08f), 20f);
            cap.HitTarget = false;
            cap.Object.AddText("Key", key, 30, Anchor.Center, Vector2.Zero, new Vector2(KeyWidth - 20, RowHeight - 14), Theme.Ink, bold: true);
            // The text starts at 50 + 360 + 30 = 440 and is 490 wide, which ends it at 930, the
            // right margin.
            ServiceLook.Label(card, $"Does {i}", does, 30, Anchor.TopLeft, new Vector2(Margin + KeyWidth + 30, y + 4),
                new Vector2(Width - 2 * Margin - KeyWidth - 30, RowHeight), Theme.Ink, alignment: TextAlignment.Left);
        }

        ServiceLook.Label(card, "Palette", "The palette's colours", 42, Anchor.Top, new Vector2(0, paletteY), new Vector2(880, 70), Theme.Ink, bold: true);
        for (int i = 0; i < swatches.Count; i++)
        {
            var paint = swatches[i];
            // Fills row by row: swatch 4 lands in column 1, row 1, at x = 50 + 300 = 350 and 66
            // below the first row.
            var at = new Vector2(Margin + (i % SwatchColumns) * SwatchColumnWidth, gridY - (i / SwatchColumns) * SwatchRowHeight);
            // White as the image's colour leaves the paint's own art untinted.
            var swatch = card.AddImage($"Swatch {paint.Name}", Anchor.TopLeft, at, new Vector2(SwatchSize, SwatchSize), Color.White, PaletteTray.ArtOf(paint));
            swatch.HitTarget = false;
            PaletteTray.AddSymbol(swatch.Object, paint, SwatchSize);
            ServiceLook.Label(card, $"Name {paint.Name}", paint.Name, 32, Anchor.TopLeft, at + new Vector2(SwatchSize + 12, 0),
                new Vector2(SwatchColumnWidth - SwatchSize - 20, SwatchSize), Theme.Ink, alignment: TextAlignment.Left);
        }
        // Hidden only once the whole tree is built; help sits on this same object, so showing the
        // card means making it active again.
        o.SetActive(false);
        return help;
    }
}
