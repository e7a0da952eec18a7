using Dapplewick.Engine.Core;

namespace Dapplewick.Game.Services;

/// <summary>
/// The desktop stand-ins for the phone's services — analytics and the revenue SDK, the ad mediation, the browser,
/// the in-app review — stepped once a frame on unscaled time, right after input is read. Tests may replace the ad
/// mediation or the browser before the first scene opens.
/// </summary>
public sealed class GameServices : WorldSystem
{
    private IAdMediation? _ads;
    private IBrowser? _browser;

    public override FrameStage Stage => FrameStage.Pointer;
    public override int Order => -100;

    public Analytics Analytics { get; private set; } = new(null);
    public RevenueAnalytics Revenue { get; private set; } = new(new Analytics(null));
    public ReviewService Review => ReviewService.Of(World);

    /// <summary>The ad mediation SDK (the desktop stand-in unless a test set another).</summary>
    public IAdMediation Ads
    {
        get => _ads ??= new DesktopAdMediation(World, PublisherSettings.Of(World));
        set => _ads = value;
    }

    /// <summary>The desktop stand-in, when it is the ad mediation in use.</summary>
    public DesktopAdMediation? DesktopAds => Ads as DesktopAdMediation;

    /// <summary>The system browser (or a test's stand-in).</summary>
    public IBrowser Browser
    {
        get => _browser ??= new SystemBrowser(World.Log);
        set => _browser = value;
    }

    public static GameServices Of(World world) => world.System<GameServices>();

    /// <summary>Points the analytics log at the data directory (null: keep events in memory only).</summary>
    public void Start(string? dataPath)
    {
        Analytics = new Analytics(dataPath, World.Log);
        Revenue = new RevenueAnalytics(Analytics);
    }

    public override void Step()
    {
        _ads?.DeliverEvents();
        Review.Step(World);
    }
}
