using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Game.Common;

namespace Dapplewick.Game.Services;

/// <summary>
/// The ad SDK's diagnostic screen on the desktop: a card listing the SDK's state (started or not, whether the key and
/// user id are set — never their values —, the consent region, the rewarded video and its counts), refreshed twice a
/// second on unscaled time, with a close button.
/// </summary>
public sealed class DiagnosticScreen : Component
{
    public const string Title = "Ads diagnostics";
    private const float RowHeight = 64f;
    private const float RefreshSeconds = 0.5f;

    /// <summary>
    /// Set by Build right after the component is added; OnFrame relies on it.
    /// </summary>
    private DesktopAdMediation _ads = null!;
    private readonly List<OverlayText> _names = new(), _values = new();
    private float _sinceRefresh;

    public OverlayButton CloseButton { get; private set; } = null!;

    /// <summary>The lines as shown now.</summary>
    public IEnumerable<string> ShownLines()
    {
        // Runs lazily and reads the labels, not the SDK, so values can lag by one refresh
        // interval.
        for (int i = 0; i < _names.Count; i++) yield return _names[i].Text + ": " + _values[i].Text;
    }

    public static DiagnosticScreen Build(World world, DesktopAdMediation ads, Action close)
    {
        var canvas = ServiceLook.TopCanvas(world, "Diagnostic Screen", ServiceLook.DiagnosticSortOrder);
        // Assigned inside the callback, so the return below needs world.Build to have run it by
        // then.
        DiagnosticScreen screen = null!;
        world.Build(() =>
        {
            var root = canvas.Object;
            screen = root.AddComponent<DiagnosticScreen>();
            screen._ads = ads;
            ServiceLook.Backdrop(root, close);
            var lines = ads.DiagnosticLines();
            // Grows with the row count: 10 lines give 230 + 640 + 60 = 930.
            float height = 230 + lines.Count * RowHeight + 60;
            var card = ServiceLook.Card(root, "Card", Vector2.Zero, new Vector2(960, height));
            ServiceLook.Label(card, "Title", Title, 60, Anchor.Top, new Vector2(0, -95), new Vector2(700, 90), Theme.Ink, bold: true);
            screen.CloseButton = ServiceLook.CloseButton(card, Anchor.TopRight, new Vector2(-75, -75), 100, close);
            for (int i = 0; i < lines.Count; i++)
            {
                // Rows step downwards: -200, -264, -328.
                float y = -200 - i * RowHeight;
                if (i % 2 == 0)
                {
                    var band = card.AddRounded($"Row{i}", Anchor.Top, new Vector2(0, y), new Vector2(880, RowHeight), Theme.Sky.WithAlpha(0.1f), 20);
                    band.HitTarget = false;
                }
                screen._names.Add(ServiceLook.Label(card, $"Name{i}", lines[i].Name, 38, Anchor.Top, new Vector2(-200, y), new Vector2(440, RowHeight),
                    Theme.Ink.WithAlpha(0.7f), alignment: TextAlignment.Left));
                screen._values.Add(ServiceLook.Label(card, $"Value{i}", lines[i].Value, 38, Anchor.Top, new Vector2(210, y), new Vector2(420, RowHeight),
                    Theme.Ink, bold: true, alignment: TextAlignment.Right));
            }
        });
        return screen;
    }

    protected override void OnFrame()
    {
        _sinceRefresh += World.Time.UnscaledFrameTime;
        if (_sinceRefresh < RefreshSeconds) return;
        // Restarting from zero drops any overshoot, so one long frame causes a single refresh.
        _sinceRefresh = 0f;
        var lines = _ads.DiagnosticLines();
        // The row count is fixed at Build, so both bounds are checked; lines beyond it are not
        // shown.
        for (int i = 0; i < lines.Count && i < _values.Count; i++) _values[i].Text = lines[i].Value;
    }
}
