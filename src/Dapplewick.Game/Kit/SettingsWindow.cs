using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;
using Dapplewick.Game.Services;

namespace Dapplewick.Game.Kit;

/// <summary>
/// Builds the settings window in the look of the other full-screen panels: a dimmed backdrop, a rounded cream card
/// with a gear badge, the language row (flag, language name), the data-privacy pill and the version line. Hidden
/// until the settings button opens it.
/// </summary>
public static class SettingsWindow
{
    /// <summary>Above the game's overlay and the kit's own canvas, below the rating card, the video, the consent and diagnostic screens.</summary>
    public const int SortOrder = 950;

    private static readonly Lazy<Sprite> GearSprite = new(() => GameIcons.Gear(128, color: Color.White));
    private static readonly Lazy<Sprite> ArrowSprite = new(() => GameIcons.ArrowRight(96, Color.White));
    private static readonly Lazy<Sprite> LockSprite = new(() => GameIcons.Lock(96, Color.White));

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

            var card = ServiceLook.Card(content.Object, "Card", Vector2.Zero, new Vector2(880, 1120));
            var badge = card.AddImage("Badge", Anchor.Top, new Vector2(0, -50), new Vector2(150, 150), Theme.Sun);
            badge.Kind = ImageKind.Circle;
            badge.HitTarget = false;
            badge.Object.AddImage("Gear", Anchor.Center, Vector2.Zero, new Vector2(96, 96), Color.White, GearSprite.Value).HitTarget = false;
            ServiceLook.Label(card, "Title", "Settings", 72, Anchor.Top, new Vector2(0, -205), new Vector2(760, 90), Theme.Ink, bold: true);
            window.bClose = ServiceLook.CloseButton(card, Anchor.TopRight, new Vector2(-75, -75), 100, () => { });

            // The language row: a tap on the flag or on the arrow beside the name switches to the next language.
            var panel = card.AddRounded("Panel Buttons", Anchor.Top, new Vector2(0, -320), new Vector2(780, 300), Theme.Sky.WithAlpha(0.1f), 44);
            panel.HitTarget = false;
            window.panelBts = panel.Object;
            ServiceLook.Label(panel.Object, "Language Title", "Language", 44, Anchor.Top, new Vector2(0, -26), new Vector2(700, 64),
                Theme.Ink.WithAlpha(0.7f), bold: true);
            var flag = panel.Object.AddImage("Language Button", Anchor.Top, new Vector2(-200, -105), new Vector2(240, 160), Color.White);
            flag.PreserveAspect = true;
            window.bLang = flag.Object.AddComponent<OverlayButton>();
            ServiceLook.Label(panel.Object, "Language Name", "English", 60, Anchor.Top, new Vector2(105, -135), new Vector2(330, 100),
                Theme.Ink, bold: true, alignment: TextAlignment.Left);
            var next = panel.Object.AddImage("Next Language", Anchor.Top, new Vector2(310, -150), new Vector2(70, 70), Theme.Sky);
            next.Kind = ImageKind.Circle;
            window.bLangNext = next.Object.AddComponent<OverlayButton>();
            next.Object.AddImage("Arrow", Anchor.Center, Vector2.Zero, new Vector2(44, 44), Color.White, ArrowSprite.Value).HitTarget = false;

            // Data privacy: the consent screen in a consent region, the privacy page elsewhere.
            window.bDataPrivacy = card.AddButton("Data Privacy", Anchor.Bottom, new Vector2(0, 300), new Vector2(680, 150), Theme.Sky, 75f);
            window.bDataPrivacy.Object.AddImage("Lock", Anchor.Left, new Vector2(80, 0), new Vector2(70, 70), Color.White, LockSprite.Value).HitTarget = false;
            var privacyCaption = window.bDataPrivacy.Object.AddText("Caption", "Data privacy", 58, Anchor.Center, new Vector2(35, 0), new Vector2(520, 130),
                Color.White, bold: true);
            privacyCaption.HitTarget = false;
            ServiceLook.Label(card, "Data Privacy Note", "How the ads use your data", 38, Anchor.Bottom, new Vector2(0, 200), new Vector2(760, 60),
                Theme.Ink.WithAlpha(0.6f));

            // The version line; the developer's double tap lands on the clear button over it.
            var version = card.AddImage("Version Button", Anchor.Bottom, new Vector2(0, 80), new Vector2(760, 80), Color.Clear);
            window.bVersion = version.Object.AddComponent<OverlayButton>();
            window.tVersion = version.Object.AddCaption("v", 36, Theme.Ink.WithAlpha(0.45f), bold: false);

            content.Object.SetActive(false);
        });
        TranslatedText.AttachToKnownTexts(window.content, TranslationTable.Default);
        return window;
    }
}
