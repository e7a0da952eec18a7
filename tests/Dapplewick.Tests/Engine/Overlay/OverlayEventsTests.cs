/*
 * Checks how OverlayEvents routes presses, releases and clicks to receivers, and when this happens
 * within a frame. Recorder components write both their notifications and what they see in OnFrame
 * into one shared list, so the list shows the order across components. PaletteScene supplies a
 * swatch with an icon on top, and ButtonUnderAHint supplies overlapping controls and plain
 * pictures. Tests queue input, play it, and compare the log or ask the overlay which press it last
 * saw.
 */
using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;

namespace Dapplewick.Tests.Engine.Overlay;

public class OverlayEventsTests
{
    /// <summary>A palette swatch stand-in: writes its notifications and its every-frame view of the pointer into a shared log.</summary>
    private sealed class Recorder : Component, IPointerDownReceiver, IPointerUpReceiver, IClickReceiver
    {
        public List<string> Log = new();
        /// <summary>
        /// Holds references, not copies. The same object is passed for the down and the up of one
        /// press, so an entry read later shows the state at the end of that press.
        /// </summary>
        public List<PointerEventInfo> Events = new();

        public void OnPointerDown(PointerEventInfo e) { Log.Add($"{Name} down"); Events.Add(e); }
        public void OnPointerUp(PointerEventInfo e) { Log.Add($"{Name} up"); Events.Add(e); }
        public void OnClick(PointerEventInfo e) { Log.Add($"{Name} click"); Events.Add(e); }

        /// <summary>
        /// Looks at the world's input directly, so it logs a press wherever it lands, including one
        /// outside this object. Tests about delivery have to filter these lines out.
        /// </summary>
        protected internal override void OnFrame()
        {
            if (World.Input.PointerPressed) Log.Add($"{Name} frame sees press");
            if (World.Input.PointerReleased) Log.Add($"{Name} frame sees release");
        }
    }

    private static readonly Vector2 SwatchCentre = new(270, 480);
    private static readonly Vector2 Empty = new(30, 900);

    private static (OverlayTestScene Scene, Recorder Swatch, List<string> Log) PaletteScene()
    {
        var scene = new OverlayTestScene();
        var log = new List<string>();
        // Made before the swatch, so its every-frame step comes first among the components.
        var early = scene.World.CreateObject("early").AddComponent<Recorder>();
        // Both recorders get the same list, which is what makes the order between them visible.
        // This one has no overlay picture and so logs frame lines only.
        early.Log = log;
        var swatch = scene.Image("swatch", null, Anchor.Center, Vector2.Zero, new Vector2(200, 200)).Object.AddComponent<Recorder>();
        swatch.Log = log;
        scene.Image("icon", swatch.Object, Anchor.Center, Vector2.Zero, new Vector2(100, 100)); // takes hits, no receiver
        scene.Step();
        return (scene, swatch, log);
    }

    [Fact]
    public void A_press_goes_to_the_first_receiver_above_the_hit_and_its_release_follows_it_off_the_control()
    {
        var (scene, swatch, log) = PaletteScene();
        // Lets the clock run first, so that the press time compared below is not simply that of
        // the first frame.
        scene.Step(30);
        scene.Input.Press(SwatchCentre).MoveTo(SwatchCentre + new Vector2(20, 0)).MoveTo(Empty).Release(0);
        // Plays just the press frame, so the clock read on the next line is the time of the press.
        // Play then runs the remaining moves and the release.
        scene.Step();
        float pressTime = scene.World.Time.Time;
        scene.Play();

        // The swatch gets its release although the pointer has left it, but no click, because the
        // release was not over it. Both notifications come ahead of the frame steps of the same
        // frame.
        Assert.Equal(new[] { "swatch down", "early frame sees press", "swatch frame sees press", "swatch up", "early frame sees release", "swatch frame sees release" }, log);
        var up = swatch.Events[^1];
        Assert.Same(swatch.Events[0], up);
        Assert.Equal(swatch.Object, up.PressedObject);
        // The hit and the receiver differ: the icon was topmost under the press, and the swatch
        // above it in the hierarchy took it. HitObject follows the pointer instead, and is null
        // over empty space.
        Assert.Equal("icon", up.PressHitObject!.Name);
        Assert.Null(up.HitObject);
        Assert.Equal(SwatchCentre, up.PressPosition);
        Assert.Equal(Empty, up.Position);
        Assert.Equal(pressTime, up.PressTime);
        Assert.False(up.IsHeld);
    }

    /// <summary>
    /// With the release over the swatch, up and click both arrive before any component's OnFrame,
    /// in that order. A component may therefore rely on a click having been handled when its frame
    /// step sees the release.
    /// </summary>
    [Fact]
    public void A_release_reaches_the_pressed_control_before_any_every_frame_step()
    {
        var (scene, _, log) = PaletteScene();
        scene.Input.Tap(SwatchCentre);
        scene.Play();
        Assert.Equal(new[] { "swatch down", "early frame sees press", "swatch frame sees press", "swatch up", "swatch click", "early frame sees release", "swatch frame sees release" }, log);
    }

    [Fact]
    public void A_tap_on_empty_space_leaves_the_overlay_quiet()
    {
        var (scene, swatch, log) = PaletteScene();
        var events = scene.World.System<OverlayEvents>();
        scene.Input.Tap(Empty).Press(Empty).MoveTo(SwatchCentre).Release(); // a press off the swatch released on it
        scene.Play();
        // The swatch's frame lines are let through, since OnFrame sees presses made anywhere. What
        // must be missing are its down, up and click.
        Assert.DoesNotContain(log, l => l.StartsWith("swatch ") && !l.Contains("frame"));
        Assert.False(events.LastPressOnOverlay);
        // The press record outlasts the release, and a press that no control took still has one,
        // with a null PressedObject.
        Assert.Null(events.CurrentPress!.PressedObject);

        scene.Input.Press(SwatchCentre);
        scene.Play();
        Assert.True(events.LastPressOnOverlay);
        Assert.True(events.IsHeld);
    }

    /// <summary>
    /// A button with a hint panel lying over its lower half, a caption on the hint, and a plain picture elsewhere;
    /// only the button and a card that keeps its presses are controls.
    /// </summary>
    private static (OverlayTestScene Scene, List<string> Clicks) ButtonUnderAHint()
    {
        // In pixels the button covers x 220 to 320 and y 430 to 530, and the hint x 120 to 420 and
        // y 380 to 480. They overlap from y 430 to 480, with the hint on top as the later sibling.
        // Moving either one means choosing new points for the rows below.
        var scene = new OverlayTestScene();
        var clicks = new List<string>();
        scene.Button("done", null, Anchor.Center, Vector2.Zero, new Vector2(200, 200)).Clicked.Add(() => clicks.Add("done"));
        var hint = scene.Image("hint", null, Anchor.Center, new Vector2(0, -100), new Vector2(600, 200)).Object;
        var caption = scene.World.CreateObject("caption", hint);
        caption.AddComponent<OverlayRect>().Stretch();
        caption.AddComponent<OverlayText>().Text = "Pick a sticker";
        scene.Image("picture", null, Anchor.Top, new Vector2(0, -100), new Vector2(300, 200));
        scene.Image("card", null, Anchor.Bottom, new Vector2(0, 200), new Vector2(300, 200)).Object.AddComponent<PressCatcher>();
        scene.Step();
        return (scene, clicks);
    }

    [Theory]
    [InlineData(270, 500, "done", true)]  // the button's free half
    [InlineData(270, 440, "done", true)]  // the half under the hint: the hint lets the press through
    [InlineData(150, 430, "", false)]     // the hint beside the button: a press for the scene
    [InlineData(270, 900, "", false)]     // a plain picture
    [InlineData(270, 100, "", true)]      // a card that keeps its presses
    public void Only_controls_keep_a_press_and_pictures_let_it_through(float x, float y, string clicked, bool onOverlay)
    {
        var (scene, clicks) = ButtonUnderAHint();
        var point = new Vector2(x, y);
        scene.Input.Tap(point);
        scene.Play();
        Assert.Equal(clicked, string.Concat(clicks));
        // The event system, IsPointerOverControl and ControlsUnder must agree on the point, so a
        // caller can ask in advance whether a press will stay with the overlay.
        Assert.Equal(onOverlay, scene.World.System<OverlayEvents>().LastPressOnOverlay);
        Assert.Equal(onOverlay, OverlayScreen.IsPointerOverControl(scene.World, point));
        var controls = new List<OverlayHit>();
        OverlayScreen.ControlsUnder(scene.World, point, controls);
        Assert.Equal(onOverlay, controls.Count > 0);
        Assert.All(controls, h => Assert.NotNull(OverlayScreen.ControlOf(h.Object)));
    }

    /// <summary>
    /// Hiding the swatch between press and release ends its part in the press: neither up nor click
    /// arrives. A receiver that starts something on down cannot count on an up to finish it.
    /// </summary>
    [Fact]
    public void A_receiver_hidden_while_held_gets_no_release()
    {
        var (scene, swatch, log) = PaletteScene();
        scene.Input.Press(SwatchCentre);
        scene.Play();
        swatch.Object.SetActive(false);
        scene.Input.Release();
        scene.Play();
        Assert.Equal(new[] { "swatch down" }, log.Where(l => !l.Contains("frame")));
    }
}
