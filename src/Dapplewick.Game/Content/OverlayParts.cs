using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;

namespace Dapplewick.Game.Content;

/// <summary>
/// Where the workshop overlay's controls stand, in reference units of its 1080 × 1920 canvas: y up from the bottom edge
/// for controls anchored there, down from the top (negative) for those anchored at the top. Controls that share a
/// row share its name, so moving a row moves them all.
/// </summary>
public static class OverlayRows
{
    /// <summary>How far the corner buttons keep from the window's edges.</summary>
    public const float EdgeMargin = 40f;
    /// <summary>The gap between two buttons side by side (undo and redo).</summary>
    public const float Spacing = 30f;
    /// <summary>The sticker bar and the workshop's progress bar, one in place of the other.</summary>
    public const float TopBarY = -60f;
    /// <summary>The label over the stencil ("Paint through the stencil!").</summary>
    public const float LevelLabelY = -250f;
    /// <summary>The tool menu button, under the sticker bar's height and above the stencil.</summary>
    public const float ToolButtonY = -300f;
    /// <summary>The offers to try a locked tool, under the level label and clear of every button.</summary>
    public const float TryHintY = -305f;
    /// <summary>The hints over the bench while a sticker is chosen or placed.</summary>
    public const float HintY = 420f;
    /// <summary>The start prompt of the main menu.</summary>
    public const float StartPromptY = 300f;
    /// <summary>The button that accepts an offer for a video, and the "No, thanks" under it.</summary>
    public const float OfferY = 320f, DeclineY = 150f;
    /// <summary>The bottom edge of the undo and done buttons, just above the palette tray.</summary>
    public const float PaintingButtonsY = 290f;
    /// <summary>The step's main button at the bottom (stick it, paint, next) and the star button beside it.</summary>
    public const float ActionY = 120f;

    /// <summary>The size of the step's main button ("Paint", "Next"; "Stick it!" is a little bigger).</summary>
    public static readonly Vector2 ActionSize = new(480, 170);
    /// <summary>The size of an accept-for-a-video button, and of the "No, thanks" under it.</summary>
    public static readonly Vector2 OfferSize = new(700, 190), DeclineSize = new(420, 120);
    /// <summary>The size of a hint over the bench, and of an offer to try a tool.</summary>
    public static readonly Vector2 HintSize = new(860, 130), TryHintSize = new(640, 100);
}

/// <summary>The overlay's building blocks: rounded panels, hints and round icon buttons.</summary>
public static class OverlayParts
{
    /// <summary>The corner radius of panels (at most half their height).</summary>
    public const float Radius = 60f;

    /// <summary>A rounded panel.</summary>
    public static SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var image = parent.AddRounded(name, anchor, position, size, color, Math.Min(Radius, size.Y / 2));
        return image.Object;
    }

    /// <summary>A hint: white words on a dusky panel, by default a wide one anchored at the bottom.</summary>
    public static SceneObject Hint(SceneObject parent, string name, string text, Vector2 position, Vector2? size = null, Vector2? anchor = null)
    {
        var panel = Panel(parent, name, anchor ?? Anchor.Bottom, position, size ?? OverlayRows.HintSize, Theme.Dusk.WithAlpha(0.82f));
        panel.AddCaption(text, size is { } s && s.X < 800 ? 48 : 54, Color.White);
        return panel;
    }

    /// <summary>A round button with an icon (its child "Icon").</summary>
    public static OverlayButton IconButton(SceneObject parent, string name, Vector2 anchor, Vector2 position, float size, Color face, Sprite icon, Action? onClick)
    {
        var image = parent.AddImage(name, anchor, position, new Vector2(size, size), face);
        image.Kind = ImageKind.Circle;
        var button = image.Object.AddComponent<OverlayButton>();
        if (onClick != null) button.Clicked.Add(onClick);
        var glyph = image.Object.AddImage("Icon", Anchor.Center, Vector2.Zero, new Vector2(size * 0.58f, size * 0.58f), Color.White, icon);
        glyph.HitTarget = false;
        return button;
    }

    /// <summary>A small round badge on a button's corner with a white glyph; it takes no presses.</summary>
    public static SceneObject Badge(SceneObject button, string name, Vector2 corner, Vector2 offset, float size, Color color, Sprite glyph)
    {
        var badge = button.AddImage(name, corner, offset, new Vector2(size, size), color);
        badge.Kind = ImageKind.Circle;
        badge.HitTarget = false;
        badge.Object.AddImage("Glyph", Anchor.Center, Vector2.Zero, new Vector2(size * 0.62f, size * 0.62f), Color.White, glyph).HitTarget = false;
        return badge.Object;
    }
}
