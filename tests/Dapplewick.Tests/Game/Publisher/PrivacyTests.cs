/*
 * Drives AdsManager through a KitHarness to check when the privacy button leads to the consent
 * screen and when to a web page, and that the SDK key stays out of what the game writes and shows.
 * The tests with a kit build it from PublisherSettings.Defaults, changed by a with expression,
 * bring the SDK to the needed state, act, and read the outcome from kit.Sdk, kit.Browser or the
 * log. The waits matter, because the same action gives another result while the SDK is still
 * starting. The last two tests need no kit and call SystemBrowser directly with a GameLog of their
 * own.
 */
using Dapplewick.Engine.Core;
using Dapplewick.Game.Publisher;
using Dapplewick.Game.Services;
using Dapplewick.Tests.Game.Kit;

namespace Dapplewick.Tests.Game.Publisher;

/// <summary>The privacy entry point, the consent and diagnostic screens, the browser, and the SDK key staying secret.</summary>
[Collection(GameCollection.Name)]
public class PrivacyTests
{
    /// <summary>
    /// The consent screen needs both the Gdpr region and a ready SDK. Gdpr without the wait for the
    /// SDK falls back to the privacy page, and Unknown counts like Elsewhere.
    /// </summary>
    [Theory]
    [InlineData(ConsentGeography.Gdpr, true, true)]
    [InlineData(ConsentGeography.Elsewhere, true, false)]
    [InlineData(ConsentGeography.Unknown, true, false)]
    [InlineData(ConsentGeography.Gdpr, false, false)]
    public void The_data_privacy_button_opens_the_consent_screen_in_the_region_and_the_privacy_page_elsewhere(
        ConsentGeography region, bool sdkReady, bool consentScreen)
    {
        using var kit = new KitHarness(PublisherSettings.Defaults with { Region = region });
        if (sdkReady) kit.Until(() => kit.Ads.SdkConfiguration != null, what: "the ad SDK");

        kit.Ads.DisplayGDPR();
        kit.Step(2);

        Assert.Equal(consentScreen, kit.Sdk.ConsentScreen != null);
        // The two outcomes exclude each other: with the consent screen up the browser has opened
        // nothing, otherwise it has opened the privacy page exactly once.
        Assert.Equal(consentScreen ? Array.Empty<string>() : new[] { AdsManager.DATA_PRIVACY_URL }, kit.Browser.Opened);
    }

    [Theory]
    [InlineData("accept", true)]
    [InlineData("necessary", false)]
    [InlineData("close", null)]
    public void The_consent_screen_takes_the_players_choice_and_goes_away(string tap, bool? choice)
    {
        using var kit = new KitHarness(PublisherSettings.Defaults with { Region = ConsentGeography.Gdpr });
        kit.Until(() => kit.Sdk.IsInitialized, what: "the ad SDK");
        // Starts as an error so that the null check below proves the callback ran and reported
        // success; a callback that never came would leave code 99 here.
        AdError? result = new(99, "not called");
        kit.Sdk.ShowConsentScreenForExistingUser(e => result = e);
        kit.Step(20);
        // Held in a local because kit.Sdk.ConsentScreen is null once the screen closes, and
        // IsDestroyed is still read after that.
        var screen = kit.Sdk.ConsentScreen!;

        kit.Tap(tap switch { "accept" => screen.AcceptButton, "necessary" => screen.NecessaryButton, _ => screen.CloseButton });
        kit.Step(2);

        Assert.Null(result);
        // Closing is not a refusal: accept gives true, necessary gives false, and close leaves the
        // choice at null.
        Assert.Equal(choice, kit.Sdk.ConsentGiven);
        Assert.Null(kit.Sdk.ConsentScreen);
        Assert.True(screen.IsDestroyed);
    }

    [Fact]
    public void The_sdk_key_and_the_ad_units_never_reach_the_log_the_analytics_or_the_screens()
    {
        string[] secrets = { AdsManager.SDK_KEY, PublisherSettings.Defaults.AndroidRewarded, PublisherSettings.Defaults.AndroidInterstitial, PublisherSettings.Defaults.AndroidBanner };
        var everything = PublisherSettings.Defaults with { ActiveLogs = 15 };
        using var kit = new KitHarness(everything);
        // The run passes through loading, showing, a tap, the end of the video, failing loads and
        // closing, since the searches below can only cover what was really written.
        kit.UntilVideoReady();
        kit.Ads.ShowRewarded(_ => { });
        kit.Seconds(1f);
        kit.Tap(kit.Sdk.VideoScreen!.Body);
        kit.Until(() => !kit.Ads.rewardedVisible && kit.Sdk.VideosShown == 1, what: "the video to end");
        kit.Sdk.FailLoads = true;
        kit.Sdk.ShowDiagnosticScreen();
        kit.Seconds(4f);
        // Comes before the files are read, so that anything written on closing is searched too.
        kit.Kit.NotifyGameClosing();
        var diagnostics = kit.Sdk.DiagnosticScreen!.ShownLines().ToList();

        // These two checks keep the searches from passing on nothing: the screen did speak of the
        // key, and mediation lines did reach the log.
        Assert.Contains("SDK key: set", diagnostics);
        Assert.Contains(kit.World.Log.Lines, l => l.Text.StartsWith("[Mediation]"));
        foreach (var line in kit.World.Log.Lines)
            foreach (var secret in secrets) Assert.DoesNotContain(secret, line.Text);
        foreach (var line in diagnostics) Assert.DoesNotContain(AdsManager.SDK_KEY, line);
        foreach (var file in Directory.GetFiles(kit.DataDir))
            Assert.DoesNotContain(AdsManager.SDK_KEY, File.ReadAllText(file));
        Assert.True(File.Exists(Path.Combine(kit.DataDir, Analytics.FileName)));
        Assert.DoesNotContain(AdsManager.SDK_KEY, everything.ToString());
    }

    [Fact]
    public void The_diagnostic_screen_lists_the_sdk_state_and_closes()
    {
        // A failure at display still lets the video load, so UntilVideoReady can finish while the
        // screen has a failure to list.
        using var kit = new KitHarness(PublisherSettings.Defaults with { FailAt = AdFailStep.Display });
        kit.Sdk.ShowDiagnosticScreen();
        var screen = kit.Sdk.DiagnosticScreen!;
        Assert.Contains("SDK: starting", screen.ShownLines());

        // The same screen object is read before and after this wait, which shows that an open
        // screen follows the SDK's state.
        kit.UntilVideoReady();
        kit.Seconds(0.6f);
        Assert.Contains("SDK: initialised", screen.ShownLines());
        Assert.Contains("Rewarded video: ready", screen.ShownLines());
        Assert.Contains("Failure switched on: display", screen.ShownLines());

        kit.Tap(screen.CloseButton);
        Assert.Null(kit.Sdk.DiagnosticScreen);
        Assert.True(screen.IsDestroyed);
    }

    [Fact]
    public void The_system_browser_gets_the_address_as_one_argument_without_a_shell()
    {
        var browser = new SystemBrowser(new GameLog());
        // A shell would act on the &, the $( ), the semicolon and the quotes; here they must
        // arrive unchanged as a single argument.
        const string address = "https://tamsk.example/privacy?a=1&b=$(touch /tmp/x); echo 'hi'";

        var info = browser.StartInfoFor(address);

        Assert.Equal("xdg-open", info.FileName);
        Assert.Equal(new[] { address }, info.ArgumentList);
        Assert.False(info.UseShellExecute);
        // ProcessStartInfo takes either ArgumentList or Arguments, and starting a process with
        // both filled throws.
        Assert.Equal("", info.Arguments);
    }

    /// <summary>
    /// The first address passes the web check and fails on an opener that does not exist. The other
    /// two are turned down as addresses; --help could otherwise be read as an option by the opener.
    /// </summary>
    [Theory]
    [InlineData("https://tamsk.example/privacy-policy", "Could not open the browser")]
    [InlineData("file:///etc/passwd", "not a web address")]
    [InlineData("--help", "not a web address")]
    public void The_browser_logs_what_it_cannot_open_and_never_throws(string address, string logged)
    {
        var log = new GameLog();
        var browser = new SystemBrowser(log, opener: "/nonexistent/dapplewick-opener");

        browser.Open(address);

        Assert.True(log.Contains(logged, LogLevel.Warning), string.Join("\n", log.Lines));
    }
}
