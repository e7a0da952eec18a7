/*
 * Checks how OverlayEvents hands pointer presses, releases and clicks to components, and that it
 * does so before components run their OnFrame. Each test builds its scene with PaletteScene,
 * queues pointer input on scene.Input, then runs frames with Step or Play. Two Recorder components
 * write to one shared log, so the order of its entries is the order of the calls across both.
 */
using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;

namespace Dapplewick.Tests.Overlay;

public class OverlayEventsTests
{
    /// <summary>A palette swatch stand-in: writes its notifications and its every-frame view of the pointer into a shared log.</summary>
    private sealed class Recorder : Component, IPointerDownReceiver, IPointerUpReceiver, IClickReceiver
    {
        /// <summary>
        /// PaletteScene replaces this list with the shared one before the first Step; entries
        /// written earlier would stay in the discarded list.
        /// </summary>
        public List<string> Log = new();
        /// <summary>
        /// Stays separate for each recorder and holds references, so an event kept at the press
        /// shows whatever the release later writes to it.
        /// </summary>
        public List<PointerEventInfo> Events = new();

        public void OnPointerDown(PointerEventInfo e) { Log.Add($"{Name} down"); Events.Add(e); }
        public void OnPointerUp(PointerEventInfo e) { Log.Add($"{Name} up"); Events.Add(e); }
        public void OnClick(PointerEventInfo e) { Log.Add($"{Name} click"); Events.Add(e); }

        protected internal override void OnFrame()
        {
            // Polls the input instead of being notified, so both recorders log it wherever the
            // pointer is, even over empty space.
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
        early.Log = log;
        var swatch = scene.Image("swatch", null, Anchor.Center, Vector2.Zero, new Vector2(200, 200)).Object.AddComponent<Recorder>();
        swatch.Log = log;
        // A hit at SwatchCentre lands on this child, so the swatch is notified only if the search
        // climbs to the parent.
        scene.Image("icon", swatch.Object, Anchor.Center, Vector2.Zero, new Vector2(100, 100)); // takes hits, no receiver
        scene.Step();
        return (scene, swatch, log);
    }

    [Fact]
    public void A_press_goes_to_the_first_receiver_above_the_hit_and_its_release_follows_it_off_the_control()
    {
        var (scene, swatch, log) = PaletteScene();
        scene.Step(30);
        // The 20-unit move stays within the icon's half-width of 50; the release then happens off
        // the swatch, so up is expected but no click.
        scene.Input.Press(SwatchCentre).MoveTo(SwatchCentre + new Vector2(20, 0)).MoveTo(Empty).Release(0);
        scene.Step();
        float pressTime = scene.World.Time.Time;
        scene.Play();

        Assert.Equal(new[] { "swatch down", "early frame sees press", "swatch frame sees press", "swatch up", "early frame sees release", "swatch frame sees release" }, log);
        var up = swatch.Events[^1];
        // One event object serves the whole press: its press fields keep their values while
        // Position and HitObject follow the pointer.
        Assert.Same(swatch.Events[0], up);
        Assert.Equal(swatch.Object, up.PressedObject);
        Assert.Equal("icon", up.PressHitObject!.Name);
        Assert.Null(up.HitObject);
        Assert.Equal(SwatchCentre, up.PressPosition);
        Assert.Equal(Empty, up.Position);
        Assert.Equal(pressTime, up.PressTime);
        Assert.False(up.IsHeld);
    }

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
        // Frame entries are left out because the swatch still polls these presses.
        Assert.DoesNotContain(log, l => l.StartsWith("swatch ") && !l.Contains("frame"));
        Assert.False(events.LastPressOnOverlay);
        // The press record outlives the release and exists even when nothing received the press.
        Assert.Null(events.CurrentPress!.PressedObject);

        scene.Input.Press(SwatchCentre);
        scene.Play();
        Assert.True(events.LastPressOnOverlay);
        Assert.True(events.IsHeld);
    }

    [Fact]
    public void A_receiver_hidden_while_held_gets_no_release()
    {
        var (scene, swatch, log) = PaletteScene();
        scene.Input.Press(SwatchCentre);
        scene.Play();
        swatch.Object.SetActive(false);
        scene.Input.Release();
        scene.Play();
        // The early recorder still logs frames, so those are filtered out; neither up nor click
        // may follow the down.
        Assert.Equal(new[] { "swatch down" }, log.Where(l => !l.Contains("frame")));
    }
}
