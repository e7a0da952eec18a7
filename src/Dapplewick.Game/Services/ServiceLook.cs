using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Rendering;
using Dapplewick.Engine.Tweening;
using Dapplewick.Game.Common;

namespace Dapplewick.Game.Services;

/// <summary>
/// How the phone's service screens look on the desktop (the video, the consent and diagnostic screens, the rating
/// card): the game's colours, rounded cards and pill buttons, each screen on its own canvas above the game's overlay.
/// </summary>
public static class ServiceLook
{
    public const int ReviewSortOrder = 980;
    public const int VideoSortOrder = 1000;
    public const int ConsentSortOrder = 1010;
    public const int DiagnosticSortOrder = 1020;


    /// <summary>A full-window canvas drawn above everything of lower <paramref name="sortOrder"/>, kept across scene loads.</summary>
    public static Canvas TopCanvas(World world, string name, int sortOrder)
    {
        var canvas = OverlayBuilder.CreateCanvas(world, name, new Vector2(1080, 1920), 0.5f, sortOrder);
        world.KeepAcrossLoads(canvas.Object);
        return canvas;
    }

    /// <summary>An image filling its parent.</summary>
    public static OverlayImage Fill(SceneObject parent, string name, Color color)
    {
        var image = parent.AddImage(name, Anchor.Center, Vector2.Zero, Vector2.Zero, color);
        image.Object.GetComponent<OverlayRect>()!.Stretch();
        return image;
    }

    /// <summary>A dimmed backdrop that catches every press behind a card; <paramref name="onTap"/> runs when it is tapped.</summary>
    public static OverlayButton Backdrop(SceneObject parent, Action? onTap)
    {
        var dim = Fill(parent, "Backdrop", Theme.Dim);
        var button = dim.Object.AddComponent<OverlayButton>();
        button.NormalTint = button.HighlightedTint = button.PressedTint = Color.White;
        if (onTap != null) button.Clicked.Add(onTap);
        return button;
    }

    /// <summary>A rounded card that pops in when shown; a press on it between its controls stays on the card.</summary>
    public static SceneObject Card(SceneObject parent, string name, Vector2 position, Vector2 size, Color? color = null)
    {
        var card = parent.AddRounded(name, Anchor.Center, position, size, color ?? Theme.Cream, 56f);
        card.Object.AddComponent<PopIn>();
        card.Object.AddComponent<PressCatcher>();
        return card.Object;
    }

    /// <summary>A rounded button with a bold caption.</summary>
    public static OverlayButton Pill(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color face, string caption,
        Color captionColor, float fontSize, Action onClick)
    {
        var button = parent.AddButton(name, anchor, position, size, face, size.Y / 2f, onClick);
        button.Object.AddCaption(caption, fontSize, captionColor);
        return button;
    }

    /// <summary>A round close button with a cross.</summary>
    public static OverlayButton CloseButton(SceneObject parent, Vector2 anchor, Vector2 position, float size, Action onClick)
    {
        var face = parent.AddImage("Close", anchor, position, new Vector2(size, size), Theme.Cream);
        face.Kind = ImageKind.Circle;
        var button = face.Object.AddComponent<OverlayButton>();
        button.Clicked.Add(onClick);
        var cross = face.Object.AddImage("Cross", Anchor.Center, Vector2.Zero, new Vector2(size * 0.6f, size * 0.6f), Theme.Ink, Icons.Cross);
        cross.HitTarget = false;
        return button;
    }

    /// <summary>A label that takes no hits.</summary>
    public static OverlayText Label(SceneObject parent, string name, string text, float fontSize, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, bool bold = false, TextAlignment alignment = TextAlignment.Center) =>
        parent.AddText(name, text, fontSize, anchor, position, size, color, alignment, bold);

    /// <summary>The icons the service screens share, drawn once.</summary>
    public static class Icons
    {
        private static readonly Lazy<Sprite> CrossSprite = new(() => GameIcons.Cross(96, Color.White));
        private static readonly Lazy<Sprite> StarSprite = new(() => SpriteMaker.Star(128, color: Color.White));
        private static readonly Lazy<Sprite> CheckSprite = new(() => GameIcons.Check(96, Color.White));
        private static readonly Lazy<Sprite> CircleSprite = new(() => SpriteMaker.Circle(64, Color.White));
        private static readonly Lazy<Sprite> HeartSprite = new(() => SpriteMaker.Heart(96, Color.White));

        public static Sprite Cross => CrossSprite.Value;
        public static Sprite Star => StarSprite.Value;
        public static Sprite Check => CheckSprite.Value;
        public static Sprite Circle => CircleSprite.Value;
        public static Sprite Heart => HeartSprite.Value;
    }
}

/// <summary>Pops its overlay object in (a quick overshooting grow) each time it is shown, on unscaled time so it also runs during a video.</summary>
public sealed class PopIn : Component
{
    public const float Seconds = 0.28f;
    private float _t = Seconds;

    protected override void OnShown()
    {
        _t = 0f;
        Transform.LocalScale = new Vector3(0.7f, 0.7f, 1f);
    }

    protected override void OnFrame()
    {
        if (_t >= Seconds) return;
        _t += World.Time.UnscaledFrameTime;
        float s = float.Lerp(0.7f, 1f, Easing.Evaluate(Ease.OutBack, MathF.Min(1f, _t / Seconds)));
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
