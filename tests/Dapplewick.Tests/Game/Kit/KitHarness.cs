using System.Text.Json;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Input;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Storage;
using Dapplewick.Game.Common;
using Dapplewick.Game.Kit;
using Dapplewick.Game.Publisher;
using Dapplewick.Game.Services;

namespace Dapplewick.Tests.Game.Kit;

/// <summary>
/// The publisher kit on its own: a world with the game's session and services and a scene holding only the kit's
/// central manager, stepped in frames of 1/60 s with scripted input. The browser only records what it is asked to
/// open. Opening a second harness on the same folder is closing and reopening the game.
/// </summary>
internal sealed class KitHarness : IDisposable
{
    public const float Frame = 1f / 60f;
    private readonly bool _ownsDir;

    public KitHarness(PublisherSettings? settings = null, string? dataDir = null, Action<DesktopAdMediation>? tune = null)
    {
        _ownsDir = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "dapplewick-kit-" + Guid.NewGuid().ToString("N"));
        Input = new ScriptedInput();
        World = new World(Input, seed: 7) { ThrowOnComponentException = true };
        Session.Open(World, DataDirectory.OpenAt(DataDir));
        World.SetService(settings ?? PublisherSettings.Defaults);
        var services = GameServices.Of(World);
        services.Start(DataDir);
        services.Browser = Browser;
        tune?.Invoke(Sdk);
        World.Scenes.Add("Kit", w => w.CreateObject("Kit").AddComponent<TamskManager>());
        World.LoadSceneNow(0);
    }

    public string DataDir { get; }
    public World World { get; }
    public ScriptedInput Input { get; }
    public RecordingBrowser Browser { get; } = new();
    public TamskManager Kit => TamskManager.Instance!;
    public AdsManager Ads => Kit.adsManager;
    public DesktopAdMediation Sdk => GameServices.Of(World).DesktopAds!;
    public Analytics Analytics => GameServices.Of(World).Analytics;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    public void Seconds(float s) => Step((int)MathF.Ceiling(s / Frame));

    public void Until(Func<bool> condition, float maxSeconds = 20f, string? what = null)
    {
        for (int i = 0; i < (int)(maxSeconds / Frame); i++)
        {
            if (condition()) return;
            Step();
        }
        Assert.Fail($"Timed out waiting for {what ?? "the kit"} after {maxSeconds} s.");
    }

    /// <summary>Steps until a rewarded video is ready to show.</summary>
    public void UntilVideoReady() => Until(Ads.IsRewardBasedVideo, what: "a rewarded video");

    /// <summary>Taps an overlay control through the input, as the player would.</summary>
    public void Tap(Component control)
    {
        Input.Tap(control.GetComponent<OverlayRect>()!.GetScreenRect().Center);
        while (Input.Pending > 0) Step();
        Step();
    }

    /// <summary>The analytics events of one name, parsed.</summary>
    public List<JsonElement> Events(string name) =>
        Analytics.Events.Select(l => JsonDocument.Parse(l).RootElement).Where(e => e.GetProperty("event").GetString() == name).ToList();

    /// <summary>Closes the game: what it still has to save is written first, as a quit does.</summary>
    public void Dispose()
    {
        World.Saves().Finish(TimeSpan.FromSeconds(30));
        if (!_ownsDir) return;
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A browser that only notes the addresses it is asked to open.</summary>
internal sealed class RecordingBrowser : IBrowser
{
    public List<string> Opened { get; } = new();
    public void Open(string address) => Opened.Add(address);
}
