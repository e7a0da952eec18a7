/*
 * Lays out the showcase's title sticker and start button, and animates the button's size. Build
 * creates the canvas, hangs both groups off its root object and returns the button so that the
 * caller can wire up its click. ButtonPop sits on that same object: each frame it reads the
 * button's state, steers a spring toward a size for that state and writes the result as the
 * object's scale.
 */
using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;

namespace Dapplewick.Desktop.Showcase;

/// <summary>The showcase's overlay: a sticker-like title at the top and a round "Tap to start" button at the bottom.</summary>
internal static class ShowcaseOverlay
{
    private static readonly Color Coral = Color.FromHex("#FF7A6B");
    private static readonly Color CoralDeep = Color.FromHex("#D9574F");
    private static readonly Color Ink = Color.FromHex("#5B3A3A");
    private static readonly Color Paper = Color.FromHex("#FFF8EE");
    private static readonly Color Shade = new(0.35f, 0.16f, 0.12f, 0.22f);

    public static OverlayButton Build(World world)
    {
        var canvas = OverlayBuilder.CreateCanvas(world, "Overlay", new Vector2(1080, 1920), 0.5f);
        var root = canvas.Object;

        // Title: a cream sticker, slightly turned, with a soft shadow.
        var title = root.AddRect("Title", new Vector2(0.5f, 1f), new Vector2(0, -250), new Vector2(760, 250));
        // The whole title tilts by turning this parent, so the plate, texts and sparkle under it
        // lean along; the sparkle's own 14 degrees bring it to 17.
        title.Object.Transform.LocalEulerAngles = new Vector3(0, 0, 3f);
        title.Object.AddImage("Title Shadow", new Vector2(0.5f, 0.5f), new Vector2(10, -14), new Vector2(760, 250), Shade).Kind = ImageKind.Rounded;
        // The shadow is the only image added under the title so far, so the search lands on it;
        // keep this ahead of the plate.
        title.Object.GetComponentInChildren<OverlayImage>()!.CornerRadius = 70;
        var plate = title.Object.AddRounded("Title Plate", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 250), Paper, 70);
        plate.HitTarget = false;
        plate.Object.AddRounded("Title Edge", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(724, 214), Color.FromHex("#FFE3D6"), 54).HitTarget = false;
        plate.Object.AddText("Title Text", "Dapplewick", 128, new Vector2(0.5f, 0.5f), new Vector2(0, 14), new Vector2(720, 170), Coral, bold: true);
        plate.Object.AddText("Subtitle", "sticker workshop", 46, new Vector2(0.5f, 0.5f), new Vector2(0, -72), new Vector2(700, 60), Ink);
        var star = plate.Object.AddImage("Sparkle", new Vector2(1f, 1f), new Vector2(-30, -20), new Vector2(110, 110), Color.FromHex("#FFC94D"), SpriteMaker.Star(128));
        star.Kind = ImageKind.Sprite;
        star.HitTarget = false;
        star.Object.Transform.LocalEulerAngles = new Vector3(0, 0, 14f);

        // The start button: a coral pill with a play badge; it dips when pressed and pops when let go.
        var holder = root.AddRect("Start", new Vector2(0.5f, 0f), new Vector2(0, 260), new Vector2(640, 170));
        holder.Object.AddRounded("Start Shadow", new Vector2(0.5f, 0.5f), new Vector2(0, -16), new Vector2(640, 170), Shade, 85).HitTarget = false;
        // The radius of 85 is half the height of 170, which makes the ends full half circles.
        var button = holder.Object.AddButton("Start Button", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 170), Coral, 85);
        button.HighlightedTint = new Color(1f, 0.96f, 0.94f);
        button.PressedTint = new Color(0.86f, 0.80f, 0.80f);
        var badge = button.Object.AddImage("Play Badge", new Vector2(0f, 0.5f), new Vector2(95, 0), new Vector2(116, 116), Paper);
        badge.Kind = ImageKind.Circle;
        badge.HitTarget = false;
        var play = badge.Object.AddImage("Play", new Vector2(0.5f, 0.5f), new Vector2(6, 0), new Vector2(76, 76), CoralDeep, GameIcons.Play(128));
        play.Kind = ImageKind.Sprite;
        play.HitTarget = false;
        button.Object.AddText("Label", "Tap to start", 70, new Vector2(0.5f, 0.5f), new Vector2(62, 4), new Vector2(440, 120), Color.White, bold: true);
        button.Object.AddComponent<ButtonPop>();
        return button;
    }
}

/// <summary>Gives a button a springy feel: it sinks a little while held and pops up when let go.</summary>
public sealed class ButtonPop : Component
{
    /// <summary>
    /// The first two carry the spring from frame to frame; _last is kept to notice the frame in
    /// which the button is let go.
    /// </summary>
    private float _scale = 1f, _velocity;
    private ButtonState _last;

    protected override void OnFrame()
    {
        var button = GetComponent<OverlayButton>();
        if (button == null) return;
        var state = button.State;
        if (_last == ButtonState.Pressed && state != ButtonState.Pressed) _velocity += 2.6f; // the pop
        _last = state;
        float target = state switch { ButtonState.Pressed => 0.92f, ButtonState.Highlighted => 1.04f, _ => 1f };
        float dt = Time.UnscaledFrameTime;
        // A stiff, lightly damped spring toward the target size.
        _velocity += ((target - _scale) * 320f - _velocity * 16f) * dt;
        // The speed is updated first and the size then moves with the new speed. A button resting
        // at 0.92 and released into the highlighted state, at 1/60 second a frame, gets 2.6 from
        // the pop, is at about 2.55 after the spring's pull and grows to about 0.962.
        _scale += _velocity * dt;
        // Written every frame, so a scale set elsewhere on this object does not last.
        Transform.LocalScale = new Vector3(_scale, _scale, 1f);
    }
}
