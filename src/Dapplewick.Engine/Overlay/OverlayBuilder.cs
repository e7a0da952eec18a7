using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Engine.Overlay;

/// <summary>Short ways to build overlay objects in code: a canvas, and images, texts and buttons placed in a parent.</summary>
public static class OverlayBuilder
{
    /// <summary>A root canvas object designed for <paramref name="referenceResolution"/> (1080 × 1920 when not given).</summary>
    public static Canvas CreateCanvas(World world, string name, Vector2? referenceResolution = null, float matchWidthOrHeight = 0.5f, int sortOrder = 0)
    {
        var o = world.CreateObject(name);
        var canvas = o.AddComponent<Canvas>();
        if (referenceResolution is { } r) canvas.ReferenceResolution = r;
        canvas.MatchWidthOrHeight = matchWidthOrHeight;
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty rectangle: its pivot on the anchor point of the parent, moved by <paramref name="position"/>.</summary>
    public static OverlayRect AddRect(this SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        return o.AddComponent<OverlayRect>().Place(anchor, position, size);
    }

    public static OverlayImage AddImage(this SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Color? color = null, Sprite? sprite = null)
    {
        var image = parent.AddRect(name, anchor, position, size).Object.AddComponent<OverlayImage>();
        image.Color = color ?? Color.White;
        image.Sprite = sprite;
        return image;
    }

    /// <summary>A rounded panel or button face; <paramref name="radius"/> in reference units.</summary>
    public static OverlayImage AddRounded(this SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, float radius)
    {
        var image = parent.AddImage(name, anchor, position, size, color);
        image.Kind = ImageKind.Rounded;
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>A label; it takes no hits, so it can sit on a button.</summary>
    public static OverlayText AddText(this SceneObject parent, string name, string text, float fontSize, Vector2 anchor, Vector2 position,
        Vector2 size, Color? color = null, TextAlignment alignment = TextAlignment.Center, bool bold = false)
    {
        var label = parent.AddRect(name, anchor, position, size).Object.AddComponent<OverlayText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Color.White;
        label.Alignment = alignment;
        label.Bold = bold;
        return label;
    }

    /// <summary>A label filling its parent (a button's caption).</summary>
    public static OverlayText AddCaption(this SceneObject parent, string text, float fontSize, Color? color = null, bool bold = true)
    {
        var o = new SceneObject("Caption", parent);
        o.AddComponent<OverlayRect>().Stretch();
        var label = o.AddComponent<OverlayText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Color.White;
        label.Bold = bold;
        return label;
    }

    /// <summary>A rounded button face that runs <paramref name="onClick"/> when clicked.</summary>
    public static OverlayButton AddButton(this SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, float radius = 0f, Action? onClick = null)
    {
        var face = radius > 0 ? parent.AddRounded(name, anchor, position, size, color, radius) : parent.AddImage(name, anchor, position, size, color);
        var button = face.Object.AddComponent<OverlayButton>();
        if (onClick != null) button.Clicked.Add(onClick);
        return button;
    }
}
