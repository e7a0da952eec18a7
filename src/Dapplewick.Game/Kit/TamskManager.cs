using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;
using Dapplewick.Game.Publisher;
using Dapplewick.Game.Services;
using SkiaSharp;

namespace Dapplewick.Game.Kit;

/// <summary>
/// The publisher kit's central manager: one instance for the whole run, kept across scene loads (a second copy that
/// comes with a later scene destroys itself). It builds the kit's managers under its own object — analytics, stored
/// values, attribution, the ad front end and the settings window, each registering itself here when created — and
/// offers the game's hooks for levels started and finished.
/// </summary>
public sealed class TamskManager : Component
{
    public const int KitCanvasSortOrder = 900;

    public static TamskManager? Instance;

    /// <summary>The kit's configuration for this run.</summary>
    public TamskConfig config = new();
    /// <summary>The ad front end (rewarded videos, privacy entry point).</summary>
    public AdsManager adsManager = null!;
    /// <summary>The settings window.</summary>
    public SettingManager settingManager = null!;
    public AnalyticsManager analyticsManager = null!;
    public TamskDataManager dataManager = null!;
    public MmpManager mmpManager = null!;
    /// <summary>The translations: languages, texts by key, the player's choice.</summary>
    public I18nManager i18nManager = null!;
    /// <summary>The player's A/B test sample.</summary>
    public ABTestingManager abTestingManager = null!;
    /// <summary>The analytics start-up.</summary>
    public FirebaseManager firebaseManager = null!;

    /// <summary>Levels started and finished this run, as the kit's analytics counted them.</summary>
    public int GamesStarted { get; private set; }
    public int GamesFinished { get; private set; }

    /// <summary>True once the host said the game is closing.</summary>
    public bool IsClosing { get; private set; }

    protected override void OnCreated()
    {
        if (Instance != null && Instance != this && !Instance.IsDestroyed && Instance.Object.World == Object.World)
        {
            // A second copy (the first scene opened again) gives way to the one already running.
            World.Destroy(Object);
            return;
        }
        Instance = this;
        World.KeepAcrossLoads(Object);
        config = TamskConfig.From(PublisherSettings.Of(World));
        World.Build(BuildManagers);
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>A level starts (a new sticker was spawned).</summary>
    public void OnGameStarted(int level)
    {
        GamesStarted++;
        analyticsManager?.GameStarted(level);
    }

    /// <summary>A level ends (a sticker was stuck on).</summary>
    public void OnGameFinished(bool levelComplete, int score)
    {
        GamesFinished++;
        analyticsManager?.GameFinished(levelComplete, score);
    }

    /// <summary>The host is closing the game: each manager gets its closing step once (the session is summed up).</summary>
    public void NotifyGameClosing()
    {
        if (IsClosing) return;
        IsClosing = true;
        foreach (var manager in Object.GetComponentsInChildren<BaseManager>(includeInactive: true)) manager.NotifyClosing();
    }

    /// <summary>The managers, each on its own child object, created together once all their fields are set.</summary>
    private void BuildManagers()
    {
        new SceneObject("Analytics", Object).AddComponent<AnalyticsManager>();
        new SceneObject("Data", Object).AddComponent<TamskDataManager>();
        new SceneObject("Attribution", Object).AddComponent<MmpManager>();

        // The kit's own overlay: the backdrops of interstitials and banners (which this game does not show) and a spinner.
        var canvas = new SceneObject("Kit Canvas", Object).AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.SortOrder = KitCanvasSortOrder;
        var root = canvas.Object;
        var banner = root.AddImage("Banner", Anchor.Bottom, new Vector2(0, 0), new Vector2(1080, 170), Theme.Dusk.WithAlpha(0.92f));
        banner.Object.GetComponent<OverlayRect>()!.AnchorMax = new Vector2(1, 0);
        banner.Object.GetComponent<OverlayRect>()!.AnchorMin = new Vector2(0, 0);
        banner.Object.GetComponent<OverlayRect>()!.SizeDelta = new Vector2(0, 170);
        var interstitial = root.AddImage("Interstitial", Anchor.Center, Vector2.Zero, Vector2.Zero, Theme.Dusk.WithAlpha(0.96f));
        interstitial.Object.GetComponent<OverlayRect>()!.Stretch();
        var loader = root.AddImage("Loader", Anchor.TopRight, new Vector2(-90, -230), new Vector2(110, 110), Color.White, Spinner);
        loader.HitTarget = false;
        loader.Object.SetActive(false);

        // The word that a video closed early earned nothing, shown for a moment in the middle of the screen.
        var lost = root.AddRounded("Reward Lost", Anchor.Center, new Vector2(0, 200), new Vector2(900, 150), Theme.Dusk.WithAlpha(0.9f), 60);
        lost.HitTarget = false;
        lost.Object.AddCaption("Closed early: no reward this time", 50, Color.White);
        lost.Object.AddComponent<BriefHint>().seconds = 2.2f;
        lost.Object.SetActive(false);

        var ads = new SceneObject("Ads", Object).AddComponent<AdsManager>();
        ads.iBanner = banner;
        ads.iInterstitial = interstitial;
        ads.iLoader = loader;
        ads.rewardLostNotice = lost.Object;

        new SceneObject("AB Tests", Object).AddComponent<ABTestingManager>();
        new SceneObject("Translations", Object).AddComponent<I18nManager>();
        new SceneObject("Analytics Start", Object).AddComponent<FirebaseManager>();
        SettingsWindow.Build(Object);
        TranslatedText.AttachToKnownTexts(root, TranslationTable.Default);
    }

    private static readonly Lazy<Sprite> SpinnerSprite = new(() => SpriteMaker.Render(96, 96, "kit-spinner", c =>
    {
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 12, StrokeCap = SKStrokeCap.Round, Color = SKColors.White };
        c.DrawArc(new SKRect(10, 10, 86, 86), -90, 270, false, paint);
    }));

    private static Sprite Spinner => SpinnerSprite.Value;
}
