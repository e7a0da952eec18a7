/*
 * Builds the rating card's overlay objects and turns the player's taps into one callback carrying
 * a star count. Build creates the controls, whose handlers call Rate or Close. Rate only stores
 * the stars and restyles the card; OnFrame then plays the bounce and calls Close when the thanks
 * have been up long enough. Close reports the result and leaves the objects in place:
 * ReviewService passes its Finish as the callback, and that destroys the card.
 */
using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Rendering;
using Dapplewick.Engine.Tweening;
using Dapplewick.Game.Common;

namespace Dapplewick.Game.Services;

/// <summary>
/// The rating card of the review stand-in: "Enjoying Dapplewick?", five stars and "Not now". A star lights up to
/// itself, says thanks and closes a moment later; "Not now" or a tap beside the card closes it without a rating.
/// Runs on unscaled time.
/// </summary>
public sealed class ReviewPanel : Component
{
    public const float ThanksSeconds = 0.8f;
    private static readonly Color StarOff = new(0.85f, 0.82f, 0.8f, 1f);

    private readonly List<OverlayImage> _stars = new();
    private Action<int>? _finish;
    private OverlayText _subtitle = null!;
    /// <summary>
    /// Zero means no star has been tapped yet; any other value also starts the closing clock in
    /// OnFrame.
    /// </summary>
    private int _rated;
    /// <summary>
    /// The bounce runs from 0 to 1 and rests at 1, so nothing moves until Rate resets it.
    /// </summary>
    private float _sinceRated, _bounce = 1f;

    public IReadOnlyList<OverlayButton> StarButtons { get; private set; } = Array.Empty<OverlayButton>();
    public OverlayButton NotNowButton { get; private set; } = null!;

    /// <summary>Builds the card; <paramref name="finish"/> gets the stars given, or 0 when closed without rating.</summary>
    public static ReviewPanel Build(World world, Action<int> finish)
    {
        var canvas = ServiceLook.TopCanvas(world, "Rating Card", ServiceLook.ReviewSortOrder);
        ReviewPanel panel = null!;
        world.Build(() =>
        {
            var root = canvas.Object;
            panel = root.AddComponent<ReviewPanel>();
            panel._finish = finish;
            ServiceLook.Backdrop(root, () => panel.Close(0));
            var card = ServiceLook.Card(root, "Card", new Vector2(0, 120), new Vector2(880, 640));
            ServiceLook.Label(card, "Title", "Enjoying Dapplewick?", 62, Anchor.Top, new Vector2(0, -100), new Vector2(800, 100), Theme.Ink, bold: true);
            panel._subtitle = ServiceLook.Label(card, "Subtitle", "Tap a star to rate it.", 42, Anchor.Top, new Vector2(0, -185), new Vector2(800, 70),
                Theme.Ink.WithAlpha(0.7f));
            var buttons = new List<OverlayButton>();
            for (int i = 0; i < 5; i++)
            {
                // A copy per turn of the loop: the handlers run later and would otherwise share i,
                // which ends at 5, and every star would rate 6.
                int stars = i + 1;
                var button = card.AddButton($"Star{stars}", Anchor.Center, new Vector2(-300 + 150 * i, 10), new Vector2(140, 140), StarOff, 0f,
                    () => panel.Rate(stars));
                var face = button.GetComponent<OverlayImage>()!;
                face.Sprite = ServiceLook.Icons.Star;
                face.Kind = ImageKind.Sprite;
                panel._stars.Add(face);
                buttons.Add(button);
            }
            panel.StarButtons = buttons;
            panel.NotNowButton = ServiceLook.Pill(card, "Not Now", Anchor.Bottom, new Vector2(0, 100), new Vector2(420, 120), Color.White, "Not now",
                Theme.Ink, 50, () => panel.Close(0));
        });
        return panel;
    }

    private void Rate(int stars)
    {
        // The first star counts; further star taps during the thanks change nothing.
        if (_rated > 0) return;
        _rated = stars;
        _bounce = 0f;
        for (int i = 0; i < _stars.Count; i++) _stars[i].Color = i < stars ? Theme.Sun : StarOff;
        _subtitle.Text = stars >= 4 ? "Thank you!" : "Thanks for telling us!";
    }

    private void Close(int stars)
    {
        var finish = _finish;
        if (finish == null) return;
        // Cleared before the call, so a later tap, or a Close from within the callback, can't
        // report a second result.
        _finish = null;
        finish(stars);
    }

    protected override void OnFrame()
    {
        if (_rated == 0) return;
        float dt = World.Time.UnscaledFrameTime;
        if (_bounce < 1f)
        {
            _bounce = MathF.Min(1f, _bounce + dt / 0.35f);
            for (int i = 0; i < _rated && i < _stars.Count; i++)
            {
                // The sine rises from 0 to 1 and falls back, so a lit star grows to 1.25 and ends
                // at its normal size.
                float s = 1f + 0.25f * MathF.Sin(MathF.PI * Easing.Evaluate(Ease.OutQuad, _bounce));
                _stars[i].Transform.LocalScale = new Vector3(s, s, 1f);
            }
        }
        _sinceRated += dt;
        // The bounce takes 0.35 s, so it has normally finished before this closes the card at 0.8
        // s.
        if (_sinceRated >= ThanksSeconds) Close(_rated);
    }
}
