/*
 * Checks how window input becomes engine input: points are flipped to a bottom-left origin,
 * buttons and keys are mapped, and quick taps still count. The plain mappings are asserted
 * directly, while other tests fill a RawInput through InputConversion or TypedKeys and pass it to
 * InputState.Apply, then read the pressed, held and released edges. Those edges depend on the
 * frames before, so a test that plays several frames keeps one InputState and applies them in
 * order. The frame-by-frame theories write each frame as a string of fields split on '|', with the
 * expected readings in the last argument.
 */
using System.Numerics;
using Dapplewick.Desktop.Input;
using Dapplewick.Engine.Input;
using Raylib_cs;

namespace Dapplewick.Tests.Desktop.Input;

public class InputConversionTests
{
    /// <summary>
    /// Only y changes, to the height minus y: 960 − 100 = 860, and 600 − 20.25 = 579.75 shows that
    /// fractions are kept.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 960f, 0f, 960f)]          // top-left corner of the window
    [InlineData(0f, 960f, 960f, 0f, 0f)]          // bottom-left corner
    [InlineData(540f, 960f, 960f, 540f, 0f)]      // bottom-right corner
    [InlineData(270f, 100f, 960f, 270f, 860f)]    // near the top
    [InlineData(10.5f, 20.25f, 600f, 10.5f, 579.75f)]
    public void Window_points_are_measured_from_the_bottom_left(float x, float y, float height, float ex, float ey) =>
        Assert.Equal(new Vector2(ex, ey), InputConversion.TopLeftToBottomLeft(new Vector2(x, y), height));

    [Fact]
    public void A_frame_fills_pointer_buttons_and_wheel_and_drops_any_fingers()
    {
        var raw = new RawInput();
        // A finger already in the list, so the empty list below proves that Fill clears it.
        raw.Fingers.Add((3, new Vector2(1, 1)));
        var frame = new WindowInputFrame { MouseTopLeft = new Vector2(100, 200), WindowHeight = 960, PixelScale = 1, Left = true, Middle = true, Wheel = -2f };
        InputConversion.Fill(raw, frame);
        Assert.Equal(new Vector2(100, 760), raw.Position);
        // The order is left, right, middle, the same indexes ButtonIndex gives.
        Assert.Equal(new[] { true, false, true }, raw.Buttons);
        Assert.Equal(-2f, raw.Wheel);
        Assert.Empty(raw.Fingers);
    }

    [Fact]
    public void High_density_windows_scale_the_pointer_into_drawing_pixels()
    {
        var raw = new RawInput();
        InputConversion.Fill(raw, new WindowInputFrame { MouseTopLeft = new Vector2(100, 100), WindowHeight = 480, PixelScale = 2 });
        // The window height is in the pointer's unscaled units, so y is (480 − 100) × 2 = 760;
        // scaling the pointer alone before the flip would give 480 − 200 = 280.
        Assert.Equal(new Vector2(200, 760), raw.Position);
    }

    [Fact]
    public void Left_click_through_the_engine_is_a_press_then_a_release_at_the_converted_point()
    {
        var raw = new RawInput();
        var state = new InputState();
        var down = new WindowInputFrame { MouseTopLeft = new Vector2(50, 900), WindowHeight = 960, PixelScale = 1, Left = true };
        InputConversion.Fill(raw, down);
        state.Apply(raw);
        Assert.True(state.PointerPressed);
        Assert.Equal(new Vector2(50, 60), state.PointerPosition);
        // The same RawInput is filled again, so Fill must overwrite the left button set before;
        // the left release and the right press then both show after one Apply.
        InputConversion.Fill(raw, down with { Left = false, Right = true });
        state.Apply(raw);
        Assert.True(state.PointerReleased);
        Assert.True(state.ButtonPressed(1));
        Assert.False(state.PointerHeld);
    }

    /// <summary>
    /// Buttons the engine has no index for give -1, which a caller must check before indexing an
    /// array with it.
    /// </summary>
    [Theory]
    [InlineData(MouseButton.Left, 0)]
    [InlineData(MouseButton.Right, 1)]
    [InlineData(MouseButton.Middle, 2)]
    [InlineData(MouseButton.Side, -1)]
    [InlineData(MouseButton.Back, -1)]
    public void Mouse_buttons_map_to_engine_buttons(MouseButton button, int expected) =>
        Assert.Equal(expected, InputConversion.ButtonIndex(button));

    /// <summary>
    /// Left and right modifiers, and both Enter keys, fold into one engine key, so the engine can't
    /// tell them apart. Keys without a counterpart give Key.None; the slash is among them, because
    /// the question mark is found by the character typed, through TypedKeys.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.A, Key.A)]
    [InlineData(KeyboardKey.M, Key.M)]
    [InlineData(KeyboardKey.Z, Key.Z)]
    [InlineData(KeyboardKey.Zero, Key.Digit0)]
    [InlineData(KeyboardKey.Seven, Key.Digit7)]
    [InlineData(KeyboardKey.F1, Key.F1)]
    [InlineData(KeyboardKey.F11, Key.F11)]
    [InlineData(KeyboardKey.F12, Key.F12)]
    [InlineData(KeyboardKey.Space, Key.Space)]
    [InlineData(KeyboardKey.Enter, Key.Enter)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.Backspace, Key.Backspace)]
    [InlineData(KeyboardKey.Tab, Key.Tab)]
    [InlineData(KeyboardKey.Left, Key.Left)]
    [InlineData(KeyboardKey.Up, Key.Up)]
    [InlineData(KeyboardKey.LeftShift, Key.Shift)]
    [InlineData(KeyboardKey.RightShift, Key.Shift)]
    [InlineData(KeyboardKey.LeftControl, Key.Control)]
    [InlineData(KeyboardKey.RightControl, Key.Control)]
    [InlineData(KeyboardKey.LeftAlt, Key.None)]
    [InlineData(KeyboardKey.Slash, Key.None)]
    [InlineData(KeyboardKey.Kp5, Key.None)]
    public void Window_keys_map_to_engine_keys(KeyboardKey windowKey, Key expected) =>
        Assert.Equal(expected, InputConversion.ToEngineKey(windowKey));

    [Fact]
    public void A_key_tapped_and_let_go_between_two_frames_still_counts_for_one_frame()
    {
        var raw = new RawInput();
        var input = new InputState();
        // Escape is missing from the held keys, so only the pressed list can bring it in. Menu has
        // no engine key and must be dropped, not added as Key.None.
        InputConversion.FillKeys(raw, held: [], pressedSinceLastFrame: [KeyboardKey.Escape, KeyboardKey.Menu]);
        input.Apply(raw);
        Assert.True(input.KeyPressed(Key.Escape));
        Assert.Equal(new[] { Key.Escape }, raw.Keys);
        // Escape is in neither list now, so FillKeys must replace the keys of the last frame for
        // the release to show.
        InputConversion.FillKeys(raw, held: [KeyboardKey.Space], pressedSinceLastFrame: []);
        input.Apply(raw);
        Assert.True(input.KeyReleased(Key.Escape));
        Assert.True(input.KeyPressed(Key.Space));
    }

    /// <summary>
    /// A shortcut typed quickly, frame by frame: each frame lists the window keys down, those pressed since the last
    /// frame and those let go since then ("-" for none); the last item is what the game reads in each frame: the
    /// letter pressed (Z or Y, or "-") with C for Control held and S for Shift held.
    /// </summary>
    [Theory]
    [InlineData("Control and Shift let go in the frame Z comes", "LeftControl,LeftShift|LeftControl,LeftShift|-", "-|Z|LeftControl,LeftShift", "-|-|-", "-CS,ZCS,-")]
    [InlineData("all of Ctrl+Y between two frames", "-|LeftControl,Y|-", "-|-|-", "YC,-")]
    [InlineData("the right-hand keys, held through", "RightControl,RightShift|RightControl,RightShift|-", "RightControl,RightShift,Z|Z|-", "-|-|RightControl,RightShift,Z", "-CS,ZCS,-CS")]
    [InlineData("Z alone after Control was let go a frame earlier", "LeftControl|LeftControl|-", "-|-|LeftControl", "Z|Z|-", "-C,-C,Z")]
    public void A_shortcut_typed_quickly_keeps_its_Control_and_Shift(string what, params string[] frames)
    {
        var expected = frames[^1].Split(',');
        var input = new InputState();
        for (int i = 0; i < frames.Length - 1; i++)
        {
            // "-" has to be caught first, as Enum.Parse would throw on it; the other names must
            // match KeyboardKey members exactly, case included.
            static KeyboardKey[] Keys(string list) => list == "-" ? [] : list.Split(',').Select(Enum.Parse<KeyboardKey>).ToArray();
            var parts = frames[i].Split('|');
            var raw = new RawInput();
            // Modifiers let go since the last frame still count in this one. In the first case's
            // second frame nothing is down, yet Z pressed with both modifiers just released reads
            // "ZCS"; in the last case Control's release came a frame before Z, so Z reads alone.
            InputConversion.FillKeys(raw, Keys(parts[0]), Keys(parts[1]), Keys(parts[2]));
            input.Apply(raw);
            string letter = input.KeyPressed(Key.Z) ? "Z" : input.KeyPressed(Key.Y) ? "Y" : "-";
            string read = $"{letter}{(input.ControlHeld ? "C" : "")}{(input.ShiftHeld ? "S" : "")}";
            Assert.True(expected[i] == read, $"{what}: frame {i + 1} reads \"{read}\", not \"{expected[i]}\"");
        }
    }

    [Fact]
    public void Every_engine_key_can_be_reached_from_the_window()
    {
        var reached = InputConversion.KeyMap.Select(k => k.Engine).ToHashSet();
        var typed = new RawInput();
        // The question mark comes from a typed character, so what TypedKeys adds is joined to the
        // keys of KeyMap.
        new TypedKeys().Fill(typed, ['?'], [KeyboardKey.Slash], _ => true);
        reached.UnionWith(typed.Keys);
        // An engine key added without a way to reach it from the window fails here; None is
        // skipped because it stands for no key.
        foreach (var k in Enum.GetValues<Key>().Where(k => k != Key.None))
            Assert.Contains(k, reached);
    }

    /// <summary>
    /// "?" by the character it types, frame by frame: each frame lists the characters typed, the window keys pressed
    /// and the window keys down ("-" for none), and the expected edge of the question-mark key (P pressed, H held, R
    /// released, "" up).
    /// </summary>
    [Theory]
    [InlineData("US layout: Shift and the slash, held, then let go", "?|Slash|Slash,LeftShift", "-|-|Slash,LeftShift", "-|-|LeftShift", "-|-|-", "PH,H,R,")]
    [InlineData("another layout: Shift and the comma", "?|LeftShift,Comma|LeftShift,Comma", "-|-|-", "PH,R")]
    [InlineData("held long enough to repeat: one press", "?|Slash|Slash", "?|-|Slash", "?|-|Slash", "-|-|-", "PH,H,H,R")]
    [InlineData("the window does not say which key typed it: one frame", "?|-|-", "-|-|-", "PH,R")]
    [InlineData("a slash without Shift types no question mark", "/|Slash|Slash", "-|-|-", ",")]
    [InlineData("typed twice in a row", "?|Slash|Slash", "-|-|-", "?|Slash|Slash", "-|-|-", "PH,R,PH,R")]
    public void A_question_mark_is_the_key_that_types_it_held_while_that_key_is_down(string what, params string[] frames)
    {
        // Empty entries are kept because they mean the key is up: "PH,H,R," gives four readings,
        // the last one empty.
        var expected = frames[^1].Split(',');
        var input = new InputState();
        // One instance must live through all the frames, since it carries the typing key over: in
        // the US case the second frame types nothing, but the slash is still down and the reading
        // stays "H". In the third only Shift is down, which gives "R".
        var typedKeys = new TypedKeys();
        for (int i = 0; i < frames.Length - 1; i++)
        {
            var parts = frames[i].Split('|');
            static KeyboardKey[] Keys(string list) => list == "-" ? [] : list.Split(',').Select(Enum.Parse<KeyboardKey>).ToArray();
            var typed = parts[0] == "-" ? Array.Empty<int>() : parts[0].Select(c => (int)c).ToArray();
            var pressed = Keys(parts[1]);
            var down = Keys(parts[2]).ToHashSet();
            var raw = new RawInput();
            // FillKeys goes first because it replaces the keys in raw; run after TypedKeys.Fill,
            // it would wipe out the question mark.
            InputConversion.FillKeys(raw, down, pressed);
            typedKeys.Fill(raw, typed, pressed, down.Contains);
            input.Apply(raw);
            // A first press reads "PH", as the key is pressed and held at once. A repeated
            // character with the slash still down reads only "H", and one typed with no known key
            // reads "PH" and then "R" in the next frame.
            string edge = $"{(input.KeyPressed(Key.QuestionMark) ? "P" : "")}{(input.KeyHeld(Key.QuestionMark) ? "H" : "")}{(input.KeyReleased(Key.QuestionMark) ? "R" : "")}";
            Assert.True(expected[i] == edge, $"{what}: frame {i + 1} gives \"{edge}\", not \"{expected[i]}\"");
        }
    }
}
