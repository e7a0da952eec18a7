using System.Numerics;
using Dapplewick.Engine.Animation;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Rendering;
using Dapplewick.Engine.Tweening;
using Dapplewick.Game.Common;
using Dapplewick.Game.Content.Art;
using Dapplewick.Game.Unlocks;

namespace Dapplewick.Game.Content;

/// <summary>
/// The palette: a tray along the bottom edge, wider than the screen so the swatches slide out of sight at its ends,
/// holding the strip of swatches (the plain colours, a little gap, the patterns) and the selection ring on the paint
/// in use. Each swatch carries its symbol (<see cref="PaletteSwatches"/>) and its name, which a label shows over the
/// swatch under a resting mouse. "Show" slides it up into view, "Hide" below the screen.
/// </summary>
public sealed class PaletteTray
{
    /// <summary>Anchored y of the tray in view, and below the screen.</summary>
    public const float ShownY = -40f, HiddenY = -380f;
    /// <summary>Spacing of the swatches on the strip, in reference units.</summary>
    public const int SwatchIndent = 150;
    private const float SwatchSize = 150f, PatternGap = 40f, StripMargin = 100f, TrayHeight = 320f;
    /// <summary>The size of a swatch's symbol, and of the disc that carries it over a pattern, as shares of the swatch's size.</summary>
    public const float SymbolShare = 0.39f, BadgeShare = 0.49f;

    /// <summary>The tray itself (a press on it slides the strip and never paints).</summary>
    public SceneObject Tray = null!;
    /// <summary>The tray's slide in and out of view.</summary>
    public AnimationController Animation = null!;
    /// <summary>The strip of swatches inside the tray.</summary>
    public ColorsScroller Strip = null!;
    /// <summary>The swatches in order: the plain colours, then the patterns.</summary>
    public List<ColorSelector> Swatches = new();
    /// <summary>The ring on the paint in use.</summary>
    public OverlayRect SelectionRing = null!;
    /// <summary>The name of the swatch under the mouse.</summary>
    public SwatchNameLabel NameLabel = null!;

    public static PaletteTray Build(SceneObject root)
    {
        var palette = new PaletteTray();
        // The tray runs across the whole width of any window, its rounded ends just past the edges.
        var tray = OverlayParts.Panel(root, "Palette", Anchor.Bottom, new Vector2(0, ShownY), new Vector2(1240, TrayHeight), Theme.Cream);
        var trayRect = tray.GetComponent<OverlayRect>()!;
        trayRect.AnchorMin = new Vector2(0, 0);
        trayRect.AnchorMax = new Vector2(1, 0);
        trayRect.SizeDelta = new Vector2(160, TrayHeight);
        // The tray is the strip's handle: a press between the swatches slides the strip and never paints.
        tray.AddComponent<PressCatcher>();
        var lip = tray.AddRounded("Lip", Anchor.Top, new Vector2(0, -10), new Vector2(1200, 8), new Color(0.93f, 0.86f, 0.78f), 4);
        var lipRect = lip.Object.GetComponent<OverlayRect>()!;
        lipRect.AnchorMin = new Vector2(0, 1);
        lipRect.AnchorMax = new Vector2(1, 1);
        lipRect.SizeDelta = new Vector2(-40, 8);
        lip.HitTarget = false;

        var paints = PaletteSwatches.All;
        var offsets = new float[paints.Count];
        for (int i = 0; i < paints.Count; i++) offsets[i] = i * SwatchIndent + (paints[i].IsPattern ? PatternGap : 0f);

        // The strip slides between its limits: at the right limit the first swatch sits by the left edge, at the
        // left limit (its children, the ring included, times the spacing) the last one sits by the right edge.
        const float halfWidth = 1080f / 2f;
        int children = paints.Count + 1;
        float start = halfWidth - StripMargin + children * SwatchIndent - offsets[^1];
        var strip = tray.AddRect("Colours", Anchor.Center, Vector2.Zero, new Vector2(SwatchSize, SwatchSize));
        var scroller = strip.Object.AddComponent<ColorsScroller>();
        scroller.indent = SwatchIndent;
        scroller.rightXLimit = -halfWidth + StripMargin - start;
        // On a wider window the first swatch still comes to rest by the left edge.
        scroller.firstSwatchX = start;
        scroller.edgeMargin = StripMargin;
        // Centred in the part of the tray above the screen's bottom edge.
        strip.AnchoredPosition = new Vector2(scroller.rightXLimit, -ShownY / 2f);
        palette.Strip = scroller;

        for (int i = 0; i < paints.Count; i++)
        {
            var paint = paints[i];
            var pattern = paint.Pattern?.Texture(OverlayArt.PatternTextureSize);
            string name = paint.Pattern != null ? $"Pattern {paint.Pattern.Name}" : $"Colour {paint.Color.R8:X2}{paint.Color.G8:X2}{paint.Color.B8:X2}";
            var image = strip.Object.AddImage(name, Anchor.Center, new Vector2(start + offsets[i], 0), new Vector2(SwatchSize, SwatchSize), Color.White, ArtOf(paint));
            image.Object.AddComponent<OverlayButton>().PressedTint = new Color(0.9f, 0.9f, 0.9f, 1f);
            var swatch = image.Object.AddComponent<ColorSelector>();
            swatch.markerColor = image;
            swatch.color = paint.Color;
            swatch.markerTexture = pattern;
            image.Object.AddComponent<SwatchName>().colourName = paint.Name;
            AddSymbol(image.Object, paint, SwatchSize);
            palette.Swatches.Add(swatch);
        }

        // Last on the strip, so it is drawn over the swatches; it starts on the paint the workshop starts with.
        var ring = strip.Object.AddImage("Selection Ring", Anchor.Center, new Vector2(start, 0), new Vector2(SwatchSize + 12, SwatchSize + 12), Theme.Ink, OverlayArt.Ring);
        ring.HitTarget = false;
        palette.SelectionRing = ring.Object.GetComponent<OverlayRect>()!;
        foreach (var swatch in palette.Swatches) swatch.colorSelection = palette.SelectionRing;

        // The name of the swatch under the mouse, over the swatches (it starts with the first name, so it is translated).
        var label = OverlayParts.Panel(tray, "Swatch Name", Anchor.Center, Vector2.Zero, new Vector2(340, 70), Theme.Dusk.WithAlpha(0.9f));
        label.GetComponent<OverlayImage>()!.HitTarget = false;
        var words = label.AddText("Name", paints[0].Name, 40, Anchor.Center, Vector2.Zero, new Vector2(320, 64), Color.White, bold: true);
        label.SetActive(false);
        palette.NameLabel = tray.AddComponent<SwatchNameLabel>();
        palette.NameLabel.label = label;
        palette.NameLabel.words = words;
        palette.NameLabel.strip = strip;

        palette.Tray = tray;
        palette.Animation = tray.AddComponent<AnimationController>();
        SetupSlide(palette.Animation, trayRect, new Vector2(0, ShownY), new Vector2(0, HiddenY));
        return palette;
    }

    /// <summary>
    /// The swatch's symbol in its middle, in the ink or the white that stands out more from the swatch's colour, and
    /// on a pattern in ink on a small cream disc so it reads over the pattern. At most two children, so the swatch shows them all.
    /// </summary>
    internal static void AddSymbol(SceneObject swatch, PaletteSwatch paint, float swatchSize)
    {
        if (paint.IsPattern)
        {
            var disc = swatch.AddImage("Badge", Anchor.Center, Vector2.Zero, new Vector2(swatchSize * BadgeShare), Theme.Cream);
            disc.Kind = ImageKind.Circle;
            disc.HitTarget = false;
        }
        var symbol = swatch.AddImage("Symbol", Anchor.Center, Vector2.Zero, new Vector2(swatchSize * SymbolShare), SymbolInk(paint), SwatchSymbols.Of(paint.Symbol));
        symbol.HitTarget = false;
    }

    /// <summary>A swatch's round picture: its colour, or its pattern.</summary>
    internal static Sprite ArtOf(PaletteSwatch paint) =>
        paint.Pattern != null ? new Sprite(paint.Pattern.Swatch(OverlayArt.PatternSwatchSize)) : OverlayArt.Swatch(paint.Color);

    /// <summary>
    /// The colour a symbol is drawn in on its swatch: of the game's ink and white, the one of the higher contrast with
    /// the swatch's colour (on a pattern, the ink on its cream disc).
    /// </summary>
    public static Color SymbolInk(PaletteSwatch paint)
    {
        if (paint.IsPattern) return Theme.Ink;
        return Contrast(Theme.Ink, paint.Color) >= Contrast(Color.White, paint.Color) ? Theme.Ink : Color.White;
    }

    /// <summary>The contrast ratio of two opaque colours, from 1 (the same lightness) to 21 (black on white).</summary>
    public static float Contrast(Color a, Color b)
    {
        float la = RelativeLuminance(a), lb = RelativeLuminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    private static float RelativeLuminance(Color c)
    {
        static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);
    }

    /// <summary>"Show" slides a panel up into view, "Hide" slides it below the screen.</summary>
    private static void SetupSlide(AnimationController anim, OverlayRect rect, Vector2 shown, Vector2 hidden)
    {
        anim.AddTrigger("Show");
        anim.AddTrigger("Hide");
        anim.AddState("Hidden", new AnimationClip("Hidden", 0.01f, false, (_, _) => rect.AnchoredPosition = hidden));
        // Each slide starts from where the panel is: a second "Hide" while it is down leaves it down.
        anim.AddState("Showing", new AnimationClip("Showing", 0.35f, false, SlideFrom(rect, shown, Ease.OutBack)));
        anim.AddState("Hiding", new AnimationClip("Hiding", 0.25f, false, SlideFrom(rect, hidden, Ease.InQuad)));
        anim.AddTransitionFromAny("Showing", TransitionCondition.Trigger("Show"));
        anim.AddTransitionFromAny("Hiding", TransitionCondition.Trigger("Hide"));
    }

    /// <summary>A clip moving a panel from wherever it is when the clip starts to <paramref name="to"/>.</summary>
    private static Action<SceneObject, float> SlideFrom(OverlayRect rect, Vector2 to, Ease ease)
    {
        Vector2 from = to;
        float last = float.PositiveInfinity;
        return (_, t) =>
        {
            if (t < last || t == 0f) from = rect.AnchoredPosition; // the clip has just started again
            last = t;
            rect.AnchoredPosition = Vector2.Lerp(from, to, Easing.Evaluate(ease, t));
        };
    }
}
