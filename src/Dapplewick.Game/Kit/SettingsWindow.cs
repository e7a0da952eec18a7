using System.Numerics;
using Dapplewick.Engine.Audio;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;
using Dapplewick.Game.Services;

namespace Dapplewick.Game.Kit;

/// <summary>
/// Builds the settings window in the look of the other full-screen panels: a dimmed backdrop, a rounded cream card
/// with a gear badge, a column of rows — the language (flag, language name), the music and sound-effects volumes,
/// the screen shake and the brush under the pointer — then the data-privacy pill and the version line. Hidden until
/// the settings button opens it; on a window too small for the card, the card is scaled down to fit.
/// </summary>
public static class SettingsWindow
{
    /// <summary>Above the game's overlay and the kit's own canvas, below the rating card, the video, the consent and diagnostic screens.</summary>
    public const int SortOrder = 950;

    public static readonly Vector2 CardSize = new(880, 1240);
    /// <summary>Each row of the column, in reference units.</summary>
    public static readonly Vector2 RowSize = new(780, 112);
    private const float FirstRowTop = -305f, RowPitch = 124f, RowRadius = 40f;
    private const float LabelSize = 44f, LabelLeft = 32f, ControlRight = -28f;
    /// <summary>The rows' face: the cream of the card with a breath of the sky, opaque so the focus ring shows only around it.</summary>
    private static readonly Color RowColor = Color.Lerp(Theme.Cream, Theme.Sky, 0.1f);

    private static readonly Lazy<Sprite> GearSprite = new(() => GameIcons.Gear(128, color: Color.White));
    private static readonly Lazy<Sprite> ArrowSprite = new(() => GameIcons.ArrowRight(96, Color.White));
    private static readonly Lazy<Sprite> LockSprite = new(() => GameIcons.Lock(96, Color.White));
    /// <summary>The tick played at the new sound-effects volume, so the player hears what was chosen.</summary>
    private static readonly Lazy<AudioClip> SampleClip = new(() => Synth.Click("settings tick", 0.5f));

    /// <summary>Builds the window under <paramref name="parent"/> (the kit's central manager's object) and returns its manager.</summary>
    public static SettingManager Build(SceneObject parent)
    {
        var world = parent.World ?? throw new InvalidOperationException("The settings window needs an object that is in a world.");
        SettingManager window = null!;
        world.Build(() =>
        {
            var root = new SceneObject("Settings", parent);
            var canvas = root.AddComponent<Canvas>();
            canvas.ReferenceResolution = new Vector2(1080, 1920);
            canvas.SortOrder = SortOrder;
            window = root.AddComponent<SettingManager>();

            var content = root.AddRect("Content", Anchor.Center, Vector2.Zero, Vector2.Zero);
            content.Stretch();
            window.content = content.Object;
            window.bCloseBlackBG = ServiceLook.Backdrop(content.Object, null);

            var fit = content.Object.AddRect("Fit", Anchor.Center, Vector2.Zero, CardSize);
            fit.Object.AddComponent<ShrinkToFit>();
            var card = ServiceLook.Card(fit.Object, "Card", Vector2.Zero, CardSize);
            var badge = card.AddImage("Badge", Anchor.Top, new Vector2(0, -45), new Vector2(150, 150), Theme.Sun);
            badge.Kind = ImageKind.Circle;
            badge.HitTarget = false;
            badge.Object.AddImage("Gear", Anchor.Center, Vector2.Zero, new Vector2(96, 96), Color.White, GearSprite.Value).HitTarget = false;
            ServiceLook.Label(card, "Title", "Settings", 72, Anchor.Top, new Vector2(0, -195), new Vector2(760, 90), Theme.Ink, bold: true);
            window.bClose = ServiceLook.CloseButton(card, Anchor.TopRight, new Vector2(-75, -75), 100, () => { });

            // The keyboard's focus ring, drawn behind whichever row has the focus.
            var keys = root.AddComponent<KeyboardRows>();
            keys.window = content.Object;
            keys.ring = card.AddRounded("Focus Ring", Anchor.Top, Vector2.Zero, RowSize, Theme.Sun, RowRadius);
            keys.ring.HitTarget = false;
            keys.ring.Object.SetActive(false);
            window.keys = keys;

            // The language row: a tap on the flag or on the arrow beside the name switches to the next language.
            var panel = Row(card, "Panel Buttons", 0);
            panel.HitTarget = false;
            window.panelBts = panel.Object;
            RowLabel(panel.Object, "Language Title", "Language", 250f);
            var flag = panel.Object.AddImage("Language Button", Anchor.Left, new Vector2(285, 0), new Vector2(130, 88), Color.White);
            flag.PreserveAspect = true;
            window.bLang = flag.Object.AddComponent<OverlayButton>();
            ServiceLook.Label(panel.Object, "Language Name", "English", 48, Anchor.Left, new Vector2(432, 0), new Vector2(240, 100),
                Theme.Ink, bold: true, alignment: TextAlignment.Left);
            var next = panel.Object.AddImage("Next Language", Anchor.Right, new Vector2(ControlRight, 0), new Vector2(70, 70), Theme.Sky);
            next.Kind = ImageKind.Circle;
            window.bLangNext = next.Object.AddComponent<OverlayButton>();
            next.Object.AddImage("Arrow", Anchor.Center, Vector2.Zero, new Vector2(44, 44), Color.White, ArrowSprite.Value).HitTarget = false;

            // Sound and comfort.
            window.musicVolume = Slider(card, "Music Volume", "Music", 1);
            window.effectsVolume = Slider(card, "Effects Volume", "Sound effects", 2);
            window.screenShake = Switch(card, "Screen Shake", "Screen shake", 3);
            window.brushUnderPointer = Switch(card, "Brush Under Pointer", "Brush under the pointer", 4);
            var sample = root.AddComponent<AudioSource>();
            sample.Clip = SampleClip.Value;
            sample.Volume = 0.5f;
            window.effectsSample = sample;

            // Data privacy: the consent screen in a consent region, the privacy page elsewhere.
            window.bDataPrivacy = card.AddButton("Data Privacy", Anchor.Top, new Vector2(0, -935), new Vector2(680, 130), Theme.Sky, 65f);
            window.bDataPrivacy.Object.AddImage("Lock", Anchor.Left, new Vector2(70, 0), new Vector2(64, 64), Color.White, LockSprite.Value).HitTarget = false;
            var privacyCaption = window.bDataPrivacy.Object.AddText("Caption", "Data privacy", 54, Anchor.Center, new Vector2(35, 0), new Vector2(520, 120),
                Color.White, bold: true);
            privacyCaption.HitTarget = false;
            ServiceLook.Label(card, "Data Privacy Note", "How the ads use your data", 38, Anchor.Top, new Vector2(0, -1075), new Vector2(760, 56),
                Theme.Ink.WithAlpha(0.6f));

            // The version line; the developer's double tap lands on the clear button over it.
            var version = card.AddImage("Version Button", Anchor.Bottom, new Vector2(0, 24), new Vector2(760, 70), Color.Clear);
            window.bVersion = version.Object.AddComponent<OverlayButton>();
            window.tVersion = version.Object.AddCaption("v", 36, Theme.Ink.WithAlpha(0.45f), bold: false);

            content.Object.SetActive(false);
        });
        TranslatedText.AttachToKnownTexts(window.content, TranslationTable.Default);
        return window;
    }

    /// <summary>The face of row <paramref name="index"/> of the column, counted from the top.</summary>
    private static OverlayImage Row(SceneObject card, string name, int index) =>
        card.AddRounded(name, Anchor.Top, new Vector2(0, FirstRowTop - index * RowPitch), RowSize, RowColor, RowRadius);

    private static void RowLabel(SceneObject row, string name, string text, float width) =>
        ServiceLook.Label(row, name, text, LabelSize, Anchor.Left, new Vector2(LabelLeft, 0), new Vector2(width, RowSize.Y - 4),
            Theme.Ink, bold: true, alignment: TextAlignment.Left);

    /// <summary>A row with a volume slider: its name, the track with its knob, and the value in percent.</summary>
    private static SettingSlider Slider(SceneObject card, string name, string label, int index)
    {
        var row = Row(card, name, index);
        row.HitTarget = false;
        RowLabel(row.Object, "Label", label, 300f);
        var area = row.Object.AddImage("Slider", Anchor.Right, new Vector2(-150, 0), new Vector2(300, RowSize.Y), Color.Clear);
        var slider = area.Object.AddComponent<SettingSlider>();
        var track = area.Object.AddRounded("Track", Anchor.Center, Vector2.Zero, new Vector2(264, 20), Theme.Ink.WithAlpha(0.15f), 10);
        track.HitTarget = false;
        var fill = track.Object.AddRounded("Fill", Anchor.Center, Vector2.Zero, new Vector2(264, 20), Theme.Sky, 10);
        fill.Object.GetComponent<OverlayRect>()!.Stretch();
        fill.HitTarget = false;
        var knob = track.Object.AddImage("Knob", Anchor.Center, Vector2.Zero, new Vector2(58, 58), Theme.Sky);
        knob.Kind = ImageKind.Circle;
        knob.HitTarget = false;
        var dot = knob.Object.AddImage("Dot", Anchor.Center, Vector2.Zero, new Vector2(26, 26), Color.White);
        dot.Kind = ImageKind.Circle;
        dot.HitTarget = false;
        slider.track = track.Object.GetComponent<OverlayRect>()!;
        slider.fill = fill;
        slider.knob = knob.Object.GetComponent<OverlayRect>()!;
        slider.valueText = ServiceLook.Label(row.Object, "Value", "100%", LabelSize, Anchor.Right, new Vector2(ControlRight, 0), new Vector2(112, 80),
            Theme.Ink.WithAlpha(0.75f), bold: true, alignment: TextAlignment.Right);
        slider.Show(SettingSlider.Max);
        return slider;
    }

    /// <summary>A row with an on/off switch; a click anywhere on the row flips it.</summary>
    private static SettingSwitch Switch(SceneObject card, string name, string label, int index)
    {
        var row = Row(card, name, index);
        var button = row.Object.AddComponent<OverlayButton>();
        RowLabel(row.Object, "Label", label, 560f);
        var face = row.Object.AddRounded("Switch", Anchor.Right, new Vector2(ControlRight, 0), new Vector2(140, 80), SettingSwitch.OnColor, 40);
        face.HitTarget = false;
        var knob = face.Object.AddImage("Knob", Anchor.Center, Vector2.Zero, new Vector2(64, 64), Color.White);
        knob.Kind = ImageKind.Circle;
        knob.HitTarget = false;
        var toggle = row.Object.AddComponent<SettingSwitch>();
        toggle.face = face;
        toggle.knob = knob.Object.GetComponent<OverlayRect>()!;
        toggle.Show(true);
        button.Clicked.Add(toggle.Flip);
        return toggle;
    }
}
