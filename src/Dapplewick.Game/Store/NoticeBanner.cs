using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;

namespace Dapplewick.Game.Store;

/// <summary>
/// A note to the player at the top of the window (what happened to their saves), shown for
/// <see cref="ShownSeconds"/> seconds of real time, a tap on it puts it away. A second note while one is shown
/// takes its place. The workshop's overlay carries one and hands it to its world.
/// </summary>
public sealed class NoticeBanner : Component
{
    public const float ShownSeconds = 12f;
    public OverlayText? words;
    private float _until;

    /// <summary>The note shown now, or null.</summary>
    public string? Shown => Object.ActiveSelf ? words?.Text : null;

    /// <summary>Shows <paramref name="message"/> on the workshop's overlay (the log has it in any case).</summary>
    public static void Show(World world, string message)
    {
        var banner = world.TryService<NoticeBanner>();
        if (banner == null || banner.IsDestroyed) return;
        if (banner.words != null) banner.words.Text = message;
        banner._until = world.Time.UnscaledTime + ShownSeconds;
        banner.Object.SetActive(true);
    }

    public void Hide() => Object.SetActive(false);

    protected override void OnFrame()
    {
        if (World.Time.UnscaledTime >= _until) Hide();
    }
}
