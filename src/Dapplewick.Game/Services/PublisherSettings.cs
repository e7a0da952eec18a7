using System.Globalization;
using System.Text.RegularExpressions;
using Dapplewick.Engine.Core;

namespace Dapplewick.Game.Services;

/// <summary>Which part of the consent rules the player's country falls under, as the ad mediation reports it.</summary>
public enum ConsentGeography
{
    /// <summary>Not known (yet).</summary>
    Unknown = 0,
    /// <summary>A country where the player must be asked for consent before personalised ads.</summary>
    Gdpr = 1,
    /// <summary>Everywhere else.</summary>
    Elsewhere = 2,
}

/// <summary>Which step of a rewarded video the desktop ad stand-in fails at, for tests and the <c>--ad-fail</c> switch.</summary>
public enum AdFailStep { None, Load, Display }

/// <summary>
/// The publisher's settings for one run of the game: the ad SDK key, the ad unit identifiers, the privacy page,
/// which kit logs are on, and how the desktop ad stand-in behaves (region, country, injected failures).
/// <para>
/// Read from environment variables, each falling back to a built-in value: <c>DAPPLEWICK_AD_SDK_KEY</c>,
/// <c>DAPPLEWICK_AD_REWARDED</c>, <c>DAPPLEWICK_AD_INTERSTITIAL</c>, <c>DAPPLEWICK_AD_BANNER</c>,
/// <c>DAPPLEWICK_PRIVACY_URL</c>, <c>DAPPLEWICK_KIT_LOGS</c>, <c>DAPPLEWICK_AD_REGION</c> (gdpr, elsewhere or
/// unknown) and <c>DAPPLEWICK_AD_COUNTRY</c>. A value that does not fit is replaced by the built-in one and named in
/// <see cref="Problems"/> (without the value itself: the key and the unit identifiers are never logged).
/// </para>
/// The SDK key and the privacy page are the process's (the ad front end keeps them in static fields); the rest is
/// taken per world, so tests and the command line can choose it.
/// </summary>
public sealed record PublisherSettings
{
    public const string SdkKeyVariable = "DAPPLEWICK_AD_SDK_KEY";
    public const string RewardedVariable = "DAPPLEWICK_AD_REWARDED";
    public const string InterstitialVariable = "DAPPLEWICK_AD_INTERSTITIAL";
    public const string BannerVariable = "DAPPLEWICK_AD_BANNER";
    public const string PrivacyUrlVariable = "DAPPLEWICK_PRIVACY_URL";
    public const string LogsVariable = "DAPPLEWICK_KIT_LOGS";
    public const string RegionVariable = "DAPPLEWICK_AD_REGION";
    public const string CountryVariable = "DAPPLEWICK_AD_COUNTRY";

    /// <summary>The length of every SDK key of the mediation service.</summary>
    public const int SdkKeyLength = 86;

    private static readonly Regex SdkKeyPattern = new("^[A-Za-z0-9_-]{86}$", RegexOptions.CultureInvariant);
    private static readonly Regex AdUnitPattern = new("^[A-Za-z0-9_-]{1,64}$", RegexOptions.CultureInvariant);
    private static readonly Regex CountryPattern = new("^[A-Za-z]{2}$", RegexOptions.CultureInvariant);
    private static readonly Lazy<PublisherSettings> ProcessSettings = new(() => Read(Environment.GetEnvironmentVariable));

    /// <summary>The built-in values: a desktop test account with a rewarded, an interstitial and a banner unit.</summary>
    public static PublisherSettings Defaults { get; } = new();

    /// <summary>The settings of this process, read once from its environment.</summary>
    public static PublisherSettings Process => ProcessSettings.Value;

    public string SdkKey { get; init; } = "e86onTNrj6M82WiemI3EsZbiA-qIAFM1OLl8tbOP1HJuV3rNksB4b_QqvBXFdJUse2OcLHEK4Ge9_mJo0Iv3E8";
    public string AndroidRewarded { get; init; } = "f89d11da3e8a9bd9";
    public string AndroidInterstitial { get; init; } = "f4e4612c979dc135";
    public string AndroidBanner { get; init; } = "e3b47042b232f826";
    public string DataPrivacyUrl { get; init; } = "https://tamsk.example/privacy-policy";
    /// <summary>Which kit log categories write info lines (see <see cref="KitLog"/>).</summary>
    public int ActiveLogs { get; init; } = (int)(KitLog.Kit | KitLog.Ads);
    /// <summary>The consent region the desktop ad stand-in reports.</summary>
    public ConsentGeography Region { get; init; } = ConsentGeography.Elsewhere;
    /// <summary>The country the desktop ad stand-in reports (two letters).</summary>
    public string CountryCode { get; init; } = "US";
    /// <summary>A failure the desktop ad stand-in injects into every rewarded video.</summary>
    public AdFailStep FailAt { get; init; } = AdFailStep.None;
    /// <summary>Values that were not taken from the environment, and why; for the log.</summary>
    public IReadOnlyList<string> Problems { get; init; } = Array.Empty<string>();

    /// <summary>The same settings with no ad unit at all: the ad front end does not start (<c>--no-ads</c>).</summary>
    public PublisherSettings WithoutAdUnits() => this with { AndroidRewarded = "", AndroidInterstitial = "", AndroidBanner = "" };

    /// <summary>The settings of the world (set by the game's start-up), or the process's when it has none.</summary>
    public static PublisherSettings Of(World world) => world.TryService<PublisherSettings>() ?? Process;

    /// <summary>True for a value of the SDK key's form: 86 letters, digits, '-' or '_'.</summary>
    public static bool IsValidSdkKey(string? key) => key != null && SdkKeyPattern.IsMatch(key);

    /// <summary>Reads the settings through <paramref name="environment"/>, each missing or unfit value falling back to its built-in one.</summary>
    public static PublisherSettings Read(Func<string, string?> environment)
    {
        var problems = new List<string>();
        var d = Defaults;
        string? Get(string name)
        {
            string? v = environment(name);
            return string.IsNullOrWhiteSpace(v) ? null : v.Trim();
        }

        string sdkKey = d.SdkKey;
        if (Get(SdkKeyVariable) is { } key)
        {
            if (IsValidSdkKey(key)) sdkKey = key;
            else problems.Add($"{SdkKeyVariable} is not an SDK key ({SdkKeyLength} letters, digits, '-' or '_'); the built-in key is used");
        }

        string Unit(string variable, string fallback)
        {
            if (Get(variable) is not { } unit) return fallback;
            if (AdUnitPattern.IsMatch(unit)) return unit;
            problems.Add($"{variable} is not an ad unit identifier (1 to 64 letters, digits, '-' or '_'); the built-in one is used");
            return fallback;
        }

        string privacy = d.DataPrivacyUrl;
        if (Get(PrivacyUrlVariable) is { } url)
        {
            if (IsWebAddress(url)) privacy = url;
            else problems.Add($"{PrivacyUrlVariable} is not an http or https address; the built-in privacy page is used");
        }

        int logs = d.ActiveLogs;
        if (Get(LogsVariable) is { } logText)
        {
            if (int.TryParse(logText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int flags) && flags >= 0) logs = flags;
            else problems.Add($"{LogsVariable} must be a whole number of log flags (1 kit, 2 ads, 4 mediation, 8 analytics), not '{logText}'");
        }

        var region = d.Region;
        if (Get(RegionVariable) is { } regionText)
        {
            switch (regionText.ToLowerInvariant())
            {
                case "gdpr": region = ConsentGeography.Gdpr; break;
                case "elsewhere": region = ConsentGeography.Elsewhere; break;
                case "unknown": region = ConsentGeography.Unknown; break;
                default: problems.Add($"{RegionVariable} must be gdpr, elsewhere or unknown, not '{regionText}'"); break;
            }
        }

        string country = region == ConsentGeography.Gdpr ? "DE" : d.CountryCode;
        if (Get(CountryVariable) is { } countryText)
        {
            if (CountryPattern.IsMatch(countryText)) country = countryText.ToUpperInvariant();
            else problems.Add($"{CountryVariable} must be a two-letter country code, not '{countryText}'");
        }

        return new PublisherSettings
        {
            SdkKey = sdkKey,
            AndroidRewarded = Unit(RewardedVariable, d.AndroidRewarded),
            AndroidInterstitial = Unit(InterstitialVariable, d.AndroidInterstitial),
            AndroidBanner = Unit(BannerVariable, d.AndroidBanner),
            DataPrivacyUrl = privacy,
            ActiveLogs = logs,
            Region = region,
            CountryCode = country,
            Problems = problems,
        };
    }

    /// <summary>An absolute http or https address (the only kind the game hands to the browser).</summary>
    public static bool IsWebAddress(string? text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    // The key is never part of a printed record.
    public override string ToString() =>
        $"PublisherSettings {{ SdkKey = (set), AdUnits = {(AndroidRewarded.Length > 0 ? "rewarded " : "")}{(AndroidInterstitial.Length > 0 ? "interstitial " : "")}{(AndroidBanner.Length > 0 ? "banner" : "")}, " +
        $"Region = {Region}, Country = {CountryCode}, FailAt = {FailAt}, ActiveLogs = {ActiveLogs} }}";
}
