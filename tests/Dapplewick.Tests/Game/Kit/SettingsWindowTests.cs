/*
 * Exercises the kit's settings window in a KitHarness, without the workshop around it. Most tests
 * call Open first, which shows the window and waits for its card, and then act through scripted
 * input or by clicking a component directly. Results are read from the services behind the window:
 * the ad SDK's screens, the recorded browser, the stored preferences and the language manager. The
 * last test needs no window and follows the analytics switch, which hangs on a task finished from
 * another thread.
 */
using System.Numerics;
using Dapplewick.Engine.Overlay;
using Dapplewick.Game.Common;
using Dapplewick.Game.Kit;
using Dapplewick.Game.Publisher;
using Dapplewick.Game.Services;

namespace Dapplewick.Tests.Game.Kit;

/// <summary>The settings window of the kit: the version line and its developer gesture, the language switch, data privacy, the layout match.</summary>
[Collection(GameCollection.Name)]
public class SettingsWindowTests
{
    /// <summary>Opens the window and lets its card finish popping in, so taps land where the player sees the buttons.</summary>
    private static SettingManager Open(KitHarness kit)
    {
        kit.Step();
        var window = kit.Kit.settingManager;
        window.Show();
        kit.Seconds(0.5f);
        return window;
    }

    /// <summary>
    /// The time limit for a double tap lies between the two cases. At 60 frames a second, 0.2 s is
    /// 12 frames, of which 10 are waited between the taps; 0.4 s is 24 frames, of which 22 are
    /// waited.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.4f, false)]
    public void Two_quick_taps_on_the_version_line_open_the_diagnostic_screen_and_slow_ones_do_not(float secondsApart, bool opens)
    {
        using var kit = new KitHarness();
        var window = Open(kit);
        var line = window.bVersion.GetComponent<OverlayRect>()!.GetScreenRect().Center;
        int framesBetween = (int)MathF.Round(secondsApart / KitHarness.Frame) - 2; // a tap is a press frame and a release frame

        kit.Input.Tap(line).Wait(framesBetween).Tap(line);
        while (kit.Input.Pending > 0) kit.Step();
        kit.Step();

        Assert.Equal(opens, kit.Sdk.DiagnosticScreen != null);
        // The gesture must not close the settings window underneath.
        Assert.True(window.IsOpen);
    }

    /// <summary>
    /// Each tap is measured against the one just before it, whether or not that one opened
    /// anything. Gaps of 0.2 and 0.2 open the screen at the second tap and again at the third; with
    /// 0.4 and 0.2 the late second tap starts a new pair, which the third completes.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.2f, 0.2f }, 2)]
    [InlineData(new[] { 0.4f, 0.2f }, 1)]
    [InlineData(new[] { 0.2f, 0.4f }, 1)]
    [InlineData(new[] { 0.5f, 0.5f, 0.5f }, 0)]
    public void Every_tap_soon_enough_after_the_last_one_opens_the_diagnostic_screen_again(float[] gaps, int opened)
    {
        using var kit = new KitHarness();
        var window = Open(kit);
        int count = 0;
        // Clicks go straight to the component, so no press and release frames add to the gaps.
        window.bVersion.Click();
        foreach (float gap in gaps)
        {
            kit.Seconds(gap);
            window.bVersion.Click();
            if (kit.Sdk.DiagnosticScreen is { } screen)
            {
                count++;
                // Closing the screen each time makes the next one found a new opening rather than
                // the old one still standing.
                screen.CloseButton.Click();
            }
        }

        Assert.Equal(opened, count);
    }

    /// <summary>
    /// The sample is set in one harness and read in a second on the same folder, so it must survive
    /// a restart. An empty sample adds no brackets to the line.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("b2", " (b2)")]
    public void The_version_line_shows_the_game_and_kit_versions_and_the_players_sample(string sample, string ending)
    {
        string dir = Path.Combine(Path.GetTempPath(), "dapplewick-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            // This using covers one statement, so the first harness is disposed, and its data
            // saved, before the second opens the folder.
            using (var first = new KitHarness(dataDir: dir)) first.Kit.abTestingManager.SetSampleName(sample);
            using var kit = new KitHarness(dataDir: dir);
            kit.Step();

            Assert.Equal("v" + DeviceInfo.ApplicationVersion + "  sdk1.48.2" + ending, kit.Kit.settingManager.tVersion.Text);
            Assert.Equal(sample, kit.Kit.abTestingManager.GetSampleName());
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// Up with no row focused goes to the last row, data privacy; Tab then Up reaches it too, by
    /// wrapping round from the first row.
    /// </summary>
    [Theory]
    [InlineData(ConsentGeography.Gdpr, "tap", true)]
    [InlineData(ConsentGeography.Elsewhere, "tap", false)]
    [InlineData(ConsentGeography.Gdpr, "Up Enter", true)]          // the last row, from the keyboard
    [InlineData(ConsentGeography.Elsewhere, "Tab Up Enter", false)]
    public void The_data_privacy_button_opens_the_consent_screen_in_the_region_and_the_privacy_page_elsewhere(ConsentGeography region, string how, bool consent)
    {
        using var kit = new KitHarness(PublisherSettings.Defaults with { Region = region });
        // The SDK's configuration must have arrived before the button is pressed.
        kit.Until(() => kit.Ads.SdkConfiguration != null, what: "the ad SDK");
        var window = Open(kit);

        if (how == "tap") kit.Tap(window.bDataPrivacy);
        else
        {
            foreach (var key in how.Split(' ')) kit.Input.KeyTap(Enum.Parse<Dapplewick.Engine.Input.Key>(key));
            while (kit.Input.Pending > 0) kit.Step();
        }
        kit.Step(2);

        Assert.Equal(consent, kit.Sdk.ConsentScreen != null);
        // Just one of the two happens: in the region the browser is asked for nothing, elsewhere
        // it gets the privacy address once.
        Assert.Equal(consent ? Array.Empty<string>() : new[] { AdsManager.DATA_PRIVACY_URL }, kit.Browser.Opened);
    }

    /// <summary>
    /// Only a screen wider than it is high gets 0.69; a square one counts as not wide and gets 0.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.69f)]
    [InlineData(1080, 1920, 0f)]
    [InlineData(1000, 1000, 0f)]
    public void The_window_matches_its_height_on_a_wide_screen_and_its_width_otherwise(int width, int height, float match)
    {
        using var kit = new KitHarness();
        kit.World.ScreenSize = new Vector2(width, height);

        kit.Kit.settingManager.UpdateCanvasScaler();

        Assert.Equal(match, kit.Kit.settingManager.GetComponent<Canvas>()!.MatchWidthOrHeight);
    }

    /// <summary>
    /// With n languages, n taps must visit n different codes and end on the first. Starting at en
    /// with en, fr and de, the taps give fr, de, en. The flag, the name and the stored preference
    /// are checked after each tap, so none may lag behind.
    /// </summary>
    [Theory]
    [InlineData("flag")]
    [InlineData("arrow")]
    public void As_many_taps_on_the_flag_or_the_arrow_as_there_are_languages_come_back_to_the_first_and_each_shows_its_flag(string tapped)
    {
        using var kit = new KitHarness();
        var window = Open(kit);
        var button = tapped == "flag" ? window.bLang : window.bLangNext!;
        var i18n = kit.Kit.i18nManager;
        var flag = window.bLang.GetComponent<OverlayImage>()!;
        var name = window.panelBts.GetComponentsInChildren<OverlayText>().Single(t => t.Name == "Language Name");
        var start = i18n.CurrentLanguage!;
        int languages = TranslationTable.Default.Languages.Count;
        // With one language the cycle would prove nothing.
        Assert.True(languages > 1, "The flag cycles through several languages.");
        Assert.Equal(languages, i18n.LanguageCount);
        Assert.True(window.panelBts.ActiveSelf);
        Assert.Same(start.Flag, flag.Sprite);

        var seen = new List<string>();
        for (int i = 0; i < languages; i++)
        {
            kit.Tap(button);
            seen.Add(i18n.CurrentLanguage!.Code);
            Assert.Same(i18n.CurrentFlag, flag.Sprite);
            Assert.Equal(i18n.CurrentLanguage.NativeName, name.Text);
            Assert.Equal(i18n.CurrentLanguage.Code, kit.World.Prefs().GetString(I18nManager.LanguageKey));
        }

        Assert.Equal(languages, seen.Distinct().Count());
        Assert.Equal(start.Code, seen[^1]);
    }

    [Fact]
    public void With_a_single_language_the_flag_and_its_panel_stay_hidden()
    {
        using var kit = new KitHarness();
        var english = TranslationTable.Default.Languages[0];
        // The table is swapped before the window opens, so the window decides on the flag with one
        // language in hand.
        kit.Kit.i18nManager.UseTable(new TranslationTable(new[] { english }, new[] { new[] { "settings", "Settings" } }));
        var window = Open(kit);

        Assert.False(window.bLang.Object.ActiveSelf);
        Assert.False(window.panelBts.ActiveSelf);
        // The data privacy row lies outside the hidden panel and stays usable.
        Assert.True(window.bDataPrivacy.Object.ActiveInHierarchy);
    }

    /// <summary>
    /// The four outcomes are a check that finds all in order, one that finds something missing, one
    /// whose task fails and one that throws before giving a task. Each must end with collection
    /// switched on exactly once.
    /// </summary>
    [Theory]
    [InlineData("available")]
    [InlineData("missing")]
    [InlineData("faulted")]
    [InlineData("throws")]
    public void Analytics_collection_goes_on_once_the_dependency_check_completes_whatever_it_found(string outcome)
    {
        using var kit = new KitHarness();
        // Continuations run asynchronously, so code waiting on the check does not run inside
        // SetResult or SetException.
        var check = new TaskCompletionSource<DependencyStatus>(TaskCreationOptions.RunContinuationsAsynchronously);
        var platform = new AnalyticsPlatform
        {
            DependencyCheck = () => outcome == "throws" ? throw new InvalidOperationException("no analytics here") : check.Task,
        };
        kit.World.SetService(platform);
        kit.Step(3);
        // While the check is pending, collection must be off. The throwing case is left out
        // because its check has already ended.
        if (outcome != "throws") Assert.False(platform.IsCollectionEnabled);

        _ = Task.Run(() =>
        {
            if (outcome == "available") check.SetResult(DependencyStatus.Available);
            else if (outcome == "missing") check.SetResult(DependencyStatus.UnavailableMissing);
            else check.SetException(new IOException("the check broke"));
        });

        // No frame is stepped during this wait, so the switch must come from the task's completion
        // and not from an update.
        Assert.True(SpinWait.SpinUntil(() => platform.IsCollectionEnabled, TimeSpan.FromSeconds(10)));
        kit.Step(3);
        Assert.Equal(1, platform.TimesSwitchedOn);
    }
}
