using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;

namespace Dapplewick.Game.Services;

/// <summary>
/// The ad SDK's consent screen on the desktop, for players in a consent region: a card explaining what the ads do
/// with data, "Accept all", "Only necessary", and a close button that keeps the earlier choice.
/// </summary>
public sealed class ConsentScreen : Component
{
    public const string Title = "Your privacy";

    public OverlayButton AcceptButton { get; private set; } = null!;
    public OverlayButton NecessaryButton { get; private set; } = null!;
    public OverlayButton CloseButton { get; private set; } = null!;

    /// <summary>Builds the screen; <paramref name="chosen"/> gets true (accept all), false (only necessary) or null (closed).</summary>
    public static ConsentScreen Build(World world, Action<bool?> chosen)
    {
        var canvas = ServiceLook.TopCanvas(world, "Consent Screen", ServiceLook.ConsentSortOrder);
        ConsentScreen screen = null!;
        world.Build(() =>
        {
            var root = canvas.Object;
            screen = root.AddComponent<ConsentScreen>();
            ServiceLook.Backdrop(root, null);
            var card = ServiceLook.Card(root, "Card", Vector2.Zero, new Vector2(920, 1040));
            var badge = card.AddImage("Badge", Anchor.Top, new Vector2(0, -50), new Vector2(150, 150), Theme.Sky);
            badge.Kind = ImageKind.Circle;
            badge.HitTarget = false;
            var heart = badge.Object.AddImage("Heart", Anchor.Center, new Vector2(0, -4), new Vector2(86, 86), Color.White, ServiceLook.Icons.Heart);
            heart.HitTarget = false;
            ServiceLook.Label(card, "Title", Title, 70, Anchor.Top, new Vector2(0, -215), new Vector2(820, 100), Theme.Ink, bold: true);
            ServiceLook.Label(card, "Body",
                "Dapplewick and its ad partners use data from this device to show you ads and to see how well they work. " +
                "You choose whether the ads may be picked for you. You can change your mind at any time in Settings.",
                42, Anchor.Top, new Vector2(0, -335), new Vector2(800, 330), Theme.Ink.WithAlpha(0.85f));
            screen.AcceptButton = ServiceLook.Pill(card, "Accept All", Anchor.Bottom, new Vector2(0, 190), new Vector2(640, 140), Theme.Mint,
                "Accept all", Color.White, 58, () => chosen(true));
            screen.NecessaryButton = ServiceLook.Pill(card, "Only Necessary", Anchor.Bottom, new Vector2(0, 50), new Vector2(640, 120), Color.White,
                "Only necessary", Theme.Ink, 50, () => chosen(false));
            screen.CloseButton = ServiceLook.CloseButton(card, Anchor.TopRight, new Vector2(-75, -75), 100, () => chosen(null));
        });
        return screen;
    }
}
