/*
 * Drives InputState with hand-built RawInput snapshots, and a World with queued ScriptedInput, and
 * checks what a game would read on the frames that follow. In the first class one Apply call
 * stands for one frame, so pressed, released, began and ended come out of comparing consecutive
 * calls, and their order is the test. In the second class script calls queue up frames, and a
 * world step or a direct Poll plays them one at a time while Pending counts down. Results are
 * mostly gathered as short letter codes, P for pressed, H for held and R for released, so a whole
 * sequence is compared at once.
 */
using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Input;

namespace Dapplewick.Tests.Engine.Input;

public class InputStateTests
{
    /// <summary>
    /// Builds one frame's snapshot from scratch. Nothing carries over from the frame before, so a
    /// finger or button left out of a call counts as lifted in that frame.
    /// </summary>
    private static RawInput Raw(bool down = false, Vector2 at = default, params (int, Vector2)[] fingers)
    {
        var r = new RawInput { Position = at };
        r.Buttons[0] = down;
        r.Fingers.AddRange(fingers);
        return r;
    }

    /// <summary>
    /// Button 2 is given the same state as button 0, which the pointer reads, so both must show the
    /// same edges. The first down frame is pressed and held at once ("PH"), while the release frame
    /// is no longer held ("R").
    /// </summary>
    [Fact]
    public void A_button_is_pressed_for_one_frame_held_while_down_and_released_for_one_frame()
    {
        var input = new InputState();
        var seen = new List<string>();
        foreach (var down in new[] { false, true, true, false, false })
        {
            var raw = Raw(down);
            raw.Buttons[2] = down;
            input.Apply(raw);
            seen.Add($"{(input.PointerPressed ? "P" : "")}{(input.PointerHeld ? "H" : "")}{(input.PointerReleased ? "R" : "")}");
            Assert.Equal(input.PointerPressed, input.ButtonPressed(2));
            Assert.Equal(input.PointerReleased, input.ButtonReleased(2));
        }
        Assert.Equal(new[] { "", "PH", "H", "R", "" }, seen);
        // Button 7 was not set in any snapshot, and asking about it must answer false.
        Assert.False(input.ButtonHeld(7));
    }

    [Fact]
    public void Keys_have_the_same_edges()
    {
        var input = new InputState();
        var seen = new List<string>();
        foreach (var held in new[] { true, true, false })
        {
            var raw = new RawInput();
            if (held) raw.Keys.Add(Key.F11);
            input.Apply(raw);
            seen.Add($"{(input.KeyPressed(Key.F11) ? "P" : "")}{(input.KeyHeld(Key.F11) ? "H" : "")}{(input.KeyReleased(Key.F11) ? "R" : "")}");
        }
        Assert.Equal(new[] { "PH", "H", "R" }, seen);
    }

    /// <summary>
    /// Follows finger 7 through five snapshots. The phase comes from comparing its position with
    /// the last one: 100,200 to 130,190 gives Moved with delta 30,-10, and the same point again
    /// gives Stationary.
    /// </summary>
    [Fact]
    public void Touches_go_through_began_moved_stationary_and_ended()
    {
        var input = new InputState();
        var a = new Vector2(100, 200);
        var b = new Vector2(130, 190);

        input.Apply(Raw(fingers: (7, a)));
        Assert.Equal(new Touch(7, a, Vector2.Zero, TouchPhase.Began), Assert.Single(input.Touches));
        input.Apply(Raw(fingers: (7, b)));
        Assert.Equal(new Touch(7, b, b - a, TouchPhase.Moved), input.GetTouch(0));
        input.Apply(Raw(fingers: (7, b)));
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).Phase);
        input.Apply(Raw());
        // The snapshot holds no finger now, so the Ended touch is made from the remembered
        // position with a zero delta. It stays for this one frame and is gone after the next
        // Apply.
        Assert.Equal(new Touch(7, b, Vector2.Zero, TouchPhase.Ended), Assert.Single(input.Touches));
        input.Apply(Raw());
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void A_second_finger_begins_while_the_first_moves_and_each_ends_on_its_own()
    {
        var input = new InputState();
        input.Apply(Raw(fingers: (0, new Vector2(10, 10))));
        input.Apply(Raw(fingers: new[] { (0, new Vector2(12, 10)), (1, new Vector2(50, 50)) }));
        Assert.Equal(new[] { TouchPhase.Moved, TouchPhase.Began }, input.Touches.Select(t => t.Phase));

        input.Apply(Raw(fingers: (1, new Vector2(50, 50))));
        // Fingers still down are listed before those that ended, so finger 1 moves to index 0
        // although finger 0 touched first. Code that follows a finger across frames has to use Id
        // and not the index.
        Assert.Equal(new[] { (1, TouchPhase.Stationary), (0, TouchPhase.Ended) }, input.Touches.Select(t => (t.Id, t.Phase)));
    }

    /// <summary>
    /// The mouse position 5,5 is there to catch a mix-up of sources. Measured from it, the
    /// touch-down would give a false delta of 95,295.
    /// </summary>
    [Fact]
    public void The_first_finger_drives_the_primary_pointer_and_lifts_where_it_was()
    {
        var input = new InputState();
        input.Apply(Raw(at: new Vector2(5, 5)));

        input.Apply(Raw(fingers: (3, new Vector2(100, 300))));
        Assert.True(input.PointerPressed);
        Assert.Equal(new Vector2(100, 300), input.PointerPosition);
        Assert.Equal(Vector2.Zero, input.PointerDelta); // touching down is no drag

        input.Apply(Raw(fingers: (3, new Vector2(140, 280))));
        Assert.True(input.PointerHeld);
        Assert.False(input.PointerPressed);
        Assert.Equal(new Vector2(40, -20), input.PointerDelta);

        // The snapshot has only the mouse position left, yet on the release frame the pointer must
        // still report 140,280, where the finger was last seen.
        input.Apply(Raw(at: new Vector2(5, 5)));
        Assert.True(input.PointerReleased);
        Assert.Equal(new Vector2(140, 280), input.PointerPosition);
    }
}

public class ScriptedInputTests
{
    /// <summary>
    /// Writes down the input as a component sees it inside a world step, for example "PH@270,100"
    /// for a press frame at that point.
    /// </summary>
    private sealed class Watcher : Component
    {
        public readonly List<string> Frames = new();
        protected internal override void OnFrame()
        {
            var i = World.Input;
            Frames.Add($"{(i.PointerPressed ? "P" : "")}{(i.PointerHeld ? "H" : "")}{(i.PointerReleased ? "R" : "")}@{i.PointerPosition.X},{i.PointerPosition.Y}");
        }
    }

    /// <summary>
    /// The script is handed to the world as its input source, so frames queued on it later are what
    /// the world's steps play.
    /// </summary>
    private static (World, ScriptedInput, Watcher) Make()
    {
        var script = new ScriptedInput();
        var world = new World(script);
        return (world, script, world.CreateObject("Watcher").AddComponent<Watcher>());
    }

    private static void Steps(World w, int n) { for (int i = 0; i < n; i++) w.Step(); }

    /// <summary>
    /// Polls the script without a world to read the pointer's source frame by frame. Lifting the
    /// finger does not hand the pointer back to the mouse: the wait frame still reads "T", and the
    /// later MoveTo gives "M". The two-frame TouchDrag takes four frames: down, two moves and the
    /// lift.
    /// </summary>
    [Fact]
    public void The_pointer_is_a_finger_from_a_touch_down_until_the_mouse_moves_or_presses()
    {
        var script = new ScriptedInput();
        var at = new Vector2(100, 100);
        script.Press(at).Release()                                     // the mouse
            .Touch(at).Touch(at + new Vector2(20, 0)).Lift().Wait()     // a finger, and the frame after it lifts
            .MoveTo(at + new Vector2(5, 5))                              // the mouse moves again
            .TouchDrag(at, at + new Vector2(0, 40), 2).Press(at);       // a finger, then a mouse press
        var input = new InputState();
        var seen = new List<string>();
        while (script.Pending > 0)
        {
            script.Poll(input, null!);
            // Pressed is tested before held because a press frame is both, so here it shows as "P"
            // and not as "PH".
            seen.Add($"{(input.PointerIsTouch ? "T" : "M")}{(input.PointerPressed ? "P" : input.PointerHeld ? "H" : input.PointerReleased ? "R" : "")}");
        }
        Assert.Equal(new[] { "MP", "MR", "TP", "TH", "TR", "T", "M", "TP", "TH", "TH", "TR", "MP" }, seen);
    }

    /// <summary>
    /// A tap is two frames long. The third step runs past the script's end and shows the pointer
    /// resting at the same point with no button down.
    /// </summary>
    [Fact]
    public void A_tap_presses_and_releases_in_consecutive_frames_at_one_point()
    {
        var (world, script, w) = Make();
        script.Tap(new Vector2(270, 100));
        Steps(world, 3);
        Assert.Equal(new[] { "PH@270,100", "R@270,100", "@270,100" }, w.Frames);
        Assert.Equal(0, script.Pending);
    }

    /// <summary>
    /// Three drag frames make five steps: the press at the start, three moves of 100,-20, and a
    /// release on the end point. The release does not move the pointer any further.
    /// </summary>
    [Fact]
    public void A_drag_moves_in_even_steps_and_lets_go_at_the_end()
    {
        var (world, script, w) = Make();
        script.Drag(new Vector2(0, 0), new Vector2(300, -60), frames: 3);
        Steps(world, 5);
        Assert.Equal(new[] { "PH@0,0", "H@100,-20", "H@200,-40", "H@300,-60", "R@300,-60" }, w.Frames);
    }

    /// <summary>
    /// Two frames are queued and four are stepped. The extra steps repeat the last state, so a
    /// script that wants the button up has to queue a Release.
    /// </summary>
    [Fact]
    public void When_the_script_runs_out_a_held_button_stays_held()
    {
        var (world, script, w) = Make();
        script.Press(new Vector2(1, 2)).MoveTo(new Vector2(3, 4));
        Steps(world, 4);
        Assert.Equal(new[] { "PH@1,2", "H@3,4", "H@3,4", "H@3,4" }, w.Frames);
        Assert.Equal(new Vector2(3, 4), script.Position);
    }

    /// <summary>
    /// Two pinch frames give three positions, because the fingers first touch down at the start
    /// spread: 100, then 200, then 300. The midpoint must stay on the centre throughout.
    /// </summary>
    [Fact]
    public void A_pinch_moves_two_fingers_apart_about_a_centre_then_lifts_them()
    {
        var (world, script, _) = Make();
        var centre = new Vector2(270, 480);
        script.Pinch(centre, startSpread: 100, endSpread: 300, frames: 2);

        var spreads = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            world.Step();
            Assert.Equal(2, world.Input.TouchCount);
            var (a, b) = (world.Input.GetTouch(0).Position, world.Input.GetTouch(1).Position);
            Assert.Equal(centre, (a + b) / 2);
            spreads.Add(Vector2.Distance(a, b));
        }
        Assert.Equal(new[] { 100f, 200f, 300f }, spreads);
        Assert.True(world.Input.PointerHeld);

        // The fourth step lifts both fingers together, and the primary pointer, driven by a
        // finger, is released with them.
        world.Step();
        Assert.All(world.Input.Touches, t => Assert.Equal(TouchPhase.Ended, t.Phase));
        Assert.True(world.Input.PointerReleased);
    }

    /// <summary>
    /// The two actions are queued one after the other, not merged: step one scrolls, step two
    /// presses Space, step three releases it. The wheel must be back at 0 on the second step
    /// without a call to reset it.
    /// </summary>
    [Fact]
    public void Scrolling_and_a_key_tap_last_one_frame()
    {
        var (world, script, _) = Make();
        script.Scroll(-2f).KeyTap(Key.Space);

        world.Step();
        Assert.Equal(-2f, world.Input.Wheel);
        world.Step();
        Assert.Equal(0f, world.Input.Wheel);
        Assert.True(world.Input.KeyPressed(Key.Space));
        world.Step();
        Assert.True(world.Input.KeyReleased(Key.Space));
        world.Step();
        Assert.False(world.Input.KeyHeld(Key.Space));
    }

    /// <summary>
    /// Modifiers go down one per frame in the order given, then Z is tapped, then they come up in
    /// that same order. Control is therefore let go first, which leaves "S" before the empty last
    /// frame.
    /// </summary>
    [Fact]
    public void A_scripted_shortcut_holds_its_keys_down_around_the_tap_and_lets_them_go_after()
    {
        var (world, script, _) = Make();
        script.Shortcut(Key.Z, Key.Control, Key.Shift);
        var frames = new List<string>();
        while (script.Pending > 0)
        {
            world.Step();
            var i = world.Input;
            frames.Add($"{(i.ControlHeld ? "C" : "")}{(i.ShiftHeld ? "S" : "")}{(i.KeyPressed(Key.Z) ? "Z" : "")}");
        }
        Assert.Equal(new[] { "C", "CS", "CSZ", "CS", "S", "" }, frames);
    }
}
