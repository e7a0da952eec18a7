using Dapplewick.Engine.Core;
using Dapplewick.Game.Services;

namespace Dapplewick.Game.Kit;

/// <summary>
/// The kit's configuration for this run: the ad unit identifiers, which log categories are on, and the kit's
/// version. Taken from the world's <see cref="PublisherSettings"/> when the kit starts.
/// </summary>
public sealed class TamskConfig
{
    /// <summary>The kit's version, shown on the settings window's version line.</summary>
    public const string VERSION = "1.48.2";

    public string AndroidRewarded = "";
    public string AndroidInterstitial = "";
    public string AndroidBanner = "";
    /// <summary>Bits of <see cref="KitLog"/>: which categories write info lines.</summary>
    public int activeLogs;

    public static TamskConfig From(PublisherSettings settings) => new()
    {
        AndroidRewarded = settings.AndroidRewarded,
        AndroidInterstitial = settings.AndroidInterstitial,
        AndroidBanner = settings.AndroidBanner,
        activeLogs = settings.ActiveLogs,
    };

    public bool IsLogOn(KitLog category) => (activeLogs & (int)category) != 0;

    /// <summary>An info line of <paramref name="category"/>, when that category is on.</summary>
    public void Log(GameLog log, KitLog category, string text)
    {
        if (IsLogOn(category)) log.Info(text);
    }

    /// <summary>A configuration problem: always written, as a warning.</summary>
    public void Warning(GameLog log, string text) => log.Warning(text);
}
