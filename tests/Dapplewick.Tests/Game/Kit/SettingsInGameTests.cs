/*
 * Plays the settings window inside the full workshop scene rather than in the bare kit. Launch
 * builds a GameHarness and connects the settings to the scene, and each test then clicks the
 * overlay's controls as a player would. The language test launches twice on one folder, so the
 * stored choice is the only link between the two runs. Two helpers compare the overlay's texts
 * with the translation table: one covers the texts on screen, the other also the hidden ones.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Game.Content;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Kit;

namespace Dapplewick.Tests.Game.Kit;

/// <summary>The settings window in the real workshop: the overlay's settings button, and the overlay in the chosen language across a restart.</summary>
[Collection(GameCollection.Name)]
public class SettingsInGameTests
{
    private static GameHarness Launch(string? dir = null)
    {
        var h = new GameHarness(dir);
        WorkshopBuilder.BuildSettings(h.Scene); // connects the scene; a second call (the scene's own) changes nothing
        h.Step(2);
        return h;
    }

    [Fact]
    public void The_settings_button_opens_the_window_and_the_cross_and_the_backdrop_close_it()
    {
        using var h = Launch();
        var window = TamskManager.Instance!.settingManager;
        var settingsButton = h.Scene.Overlay.SettingsButton;
        Assert.NotNull(settingsButton.GetComponent<GDPRButton>());
        Assert.False(window.IsOpen);

        h.Click(settingsButton);
        Assert.True(window.IsOpen);
        // The card needs this half second to finish popping in before its cross can be clicked
        // where it is drawn.
        h.Seconds(0.5f);
        h.Click(window.bClose.Object);
        Assert.False(window.IsOpen);

        h.Click(settingsButton);
        h.Seconds(0.5f);
        h.Input.Tap(new Vector2(12, 12)); // the dimmed corner, away from the card
        h.Play();
        Assert.False(window.IsOpen);
    }

    /// <summary>
    /// The first run switches from English with one click on the flag and remembers the code it
    /// lands on. The second run sets no language itself, so finding the same code there means it
    /// was read back from the folder.
    /// </summary>
    [Fact]
    public void The_flag_puts_every_overlay_text_into_the_next_language_and_the_choice_survives_a_restart()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dapplewick-lang-" + Guid.NewGuid().ToString("N"));
        try
        {
            string chosen;
            using (var h = Launch(dir))
            {
                TamskManager.Instance!.i18nManager.SetLanguage("en"); // a player whose game speaks English
                var overlay = h.Scene.Overlay.Canvas.Object;
                AssertEveryWordedTextIsTranslated(overlay);
                var shown = overlay.GetComponentsInChildren<TranslatedText>().ToList();
                // ToList reads the texts now; a lazy query would read them after the switch and
                // compare them with themselves.
                var before = shown.Select(TextOf).ToList();
                // Without a minimum, the loop below would also pass on an empty list.
                Assert.True(shown.Count >= 3, $"only {shown.Count} translated texts are on screen");

                var window = TamskManager.Instance!.settingManager;
                h.Click(h.Scene.Overlay.SettingsButton);
                h.Seconds(0.5f);
                h.Click(window.bLang.Object);

                var i18n = TamskManager.Instance.i18nManager;
                chosen = i18n.CurrentLanguage!.Code;
                // Each text on screen must differ between the two languages, so a word spelled
                // alike in both would fail here.
                for (int i = 0; i < shown.Count; i++) Assert.NotEqual(before[i], TextOf(shown[i]));
                AssertInLanguage(overlay, i18n);
            }

            using (var h = Launch(dir))
            {
                var i18n = TamskManager.Instance!.i18nManager;
                Assert.Equal(chosen, i18n.CurrentLanguage!.Code);
                AssertInLanguage(h.Scene.Overlay.Canvas.Object, i18n);
                h.TapWorkshop();
                h.Until(() => h.Scene.Overlay.StickerBar.ActiveInHierarchy, what: "the sticker bar with the level");
                // The level text has a placeholder, which AssertInLanguage skips, so it is checked
                // here with its number filled in.
                Assert.Equal(i18n.Translate("level_n", "1"), h.Scene.Overlay.StickerBarText.Text);
                AssertInLanguage(h.Scene.Overlay.Canvas.Object, i18n);
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    private static string TextOf(TranslatedText t) => t.GetComponent<OverlayText>()!.Text;

    /// <summary>Every text on screen with a key reads as the table has it in the current language.</summary>
    private static void AssertInLanguage(SceneObject overlay, I18nManager i18n)
    {
        // Inactive objects are left out, so a hidden text is checked only once it is shown.
        foreach (var t in overlay.GetComponentsInChildren<TranslatedText>())
        {
            Assert.NotNull(t.Key);
            // A text with a placeholder shows a value in its place and can't equal the raw table
            // entry.
            if (i18n.Translate(t.Key!).Contains(TranslationTable.Placeholder)) continue;
            Assert.Equal(i18n.Translate(t.Key!), TextOf(t));
        }
    }

    /// <summary>Only numbers and signs ("0%") may stay untranslated; a text with words needs a row in the game's texts.</summary>
    private static void AssertEveryWordedTextIsTranslated(SceneObject overlay)
    {
        // Hidden texts are included, so a missing translation is found before the text ever
        // appears.
        foreach (var text in overlay.GetComponentsInChildren<OverlayText>(includeInactive: true))
        {
            // Two letters in a row count as a word: "0%" and "x2" are passed over, "Level" is not.
            if (!Regex.IsMatch(text.Text, @"\p{L}{2,}")) continue;
            Assert.True(text.GetComponent<TranslatedText>() != null, $"The overlay text \"{text.Text}\" ({text.Name}) has no translation.");
        }
    }
}
