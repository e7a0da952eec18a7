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
    /// <summary>The smallest size the words are set at to fit the note (a long folder name, big counts).</summary>
    public const float SmallestFontSize = 24f;
    public OverlayText? words;
    private float _until;
    private float _designedFontSize;
    private string? _fittedText;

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
        banner.FitWords();
    }

    public void Hide() => Object.SetActive(false);

    protected override void OnFrame()
    {
        if (World.Time.UnscaledTime >= _until) Hide();
        else if (words != null && words.Text != _fittedText) FitWords(); // put into another language meanwhile
    }

    /// <summary>Sets the words at their designed size, or as much smaller as they need to fit inside the note.</summary>
    private void FitWords()
    {
        if (words?.GetComponent<OverlayRect>() is not { } rect) return;
        if (_designedFontSize == 0f) _designedFontSize = words.FontSize;
        _fittedText = words.Text;
        var room = rect.Size;
        for (float size = _designedFontSize; ; size -= 2f)
        {
            words.FontSize = size;
            var layout = words.Layout(room);
            bool fits = layout.Lines.Count * layout.LineHeight <= room.Y && layout.Lines.All(line => line.Width <= room.X);
            if (fits || size <= SmallestFontSize) return;
        }
    }
}
