/*
 * Plays the sound and comfort rows of the settings window in the full game and checks that every
 * place holding a setting agrees. A test launches a GameHarness, opens the window by the gear and
 * changes rows by Keys, Move or clicks; it then compares the rows with PlayerSettings, the audio
 * sources, the painter or the stored preferences. Key sequences count rows from the first one, so
 * they need a freshly opened window with no row focused. The restart tests launch twice on one
 * folder, and the damaged-file tests write prefs.json before the launch.
 */
using System.Numerics;
using System.Text;
using Dapplewick.Engine.Audio;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Input;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Physics;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game;
using Dapplewick.Game.Common;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Kit;
using Dapplewick.Game.Services;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Tests.Game.Kit;

/// <summary>
/// The sound and comfort rows of the settings window, played as a player does with the mouse and the keys: the music
/// and sound-effects volumes, the screen shake and the brush under the pointer change the game at once, come back
/// after a restart, and a stored value the game cannot use gives the default with a line in the log.
/// </summary>
[Collection(GameCollection.Name)]
public class SoundAndComfortTests
{
    /// <summary>
    /// Looked up on each use, because a restart within a test brings a new manager and a new
    /// window.
    /// </summary>
    private static SettingManager Window => TamskManager.Instance!.settingManager;

    private static GameHarness Launch(string? dir = null)
    {
        var h = new GameHarness(dir);
        h.Step(3);
        return h;
    }

    /// <summary>Opens the window with the overlay's gear and lets its card pop in, so presses land where the player sees the rows.</summary>
    private static SettingManager Open(GameHarness h)
    {
        h.Click(h.Scene.Overlay.SettingsButton);
        h.Seconds(0.5f);
        Assert.True(Window.IsOpen);
        return Window;
    }

    private static void Close(GameHarness h)
    {
        h.Click(Window.bClose.Object);
        Assert.False(Window.IsOpen);
    }

    /// <summary>
    /// Key names are separated by spaces and must match the Key enum, or Enum.Parse throws. All are
    /// queued before the input is played; an empty string presses nothing.
    /// </summary>
    private static void Keys(GameHarness h, string keys)
    {
        foreach (var name in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries)) h.Input.KeyTap(Enum.Parse<Key>(name));
        h.Play();
    }

    /// <summary>Where on the screen the slider's track stands for <paramref name="percent"/> (negative or past 100: beyond its ends).</summary>
    private static Vector2 OnTrack(SettingSlider slider, float percent)
    {
        // For a track 200 pixels wide whose left end is at 100, 65 percent gives x = 230 and -40
        // percent gives x = 20, which is left of the track.
        var r = slider.track.GetScreenRect();
        return new Vector2(r.Left + r.Width * percent / 100f, r.Center.Y);
    }

    /// <summary>
    /// Read at the moment of use, since the knob moves with the value and a drag has to begin on
    /// it.
    /// </summary>
    private static Vector2 Knob(SettingSlider slider) => slider.knob.GetScreenRect().Center;

    /// <summary>Moves a slider as the player would: a drag of its knob, a click on its track, or the arrow keys.</summary>
    private static void Move(GameHarness h, SettingSlider slider, string how, float percent)
    {
        switch (how)
        {
            case "drag":
                h.Input.Drag(Knob(slider), OnTrack(slider, percent), 10);
                h.Play();
                break;
            case "click":
                h.Input.Tap(OnTrack(slider, percent));
                h.Play();
                break;
            default:
                // The first Tab focuses the language row, so music takes two and effects three.
                // This holds only while no row has the focus.
                int row = slider == Window.musicVolume ? 2 : 3; // after the language row
                // The count assumes the slider stands at 100. A step is 10, so 70 takes three
                // Lefts; a percentage that is no multiple of the step would be cut to fewer
                // presses.
                int steps = (int)((100 - percent) / SettingSlider.KeyStep);
                Keys(h, string.Join(' ', Enumerable.Repeat("Tab", row).Concat(Enumerable.Repeat("Left", steps))));
                break;
        }
    }

    /// <summary>
    /// Single throws if there is no living Music or more than one, so a doubled music player also
    /// fails the tests that use this.
    /// </summary>
    private static AudioSource MusicSound(World w) => w.FindAll<Music>().Single(m => !m.IsDestroyed).GetComponent<AudioSource>()!;

    /// <summary>Every sound of the game plays at its own level times the player's volume of its kind; only the music is music.</summary>
    private static void AssertEverySoundFollows(World w, int music, int effects)
    {
        // Inactive sources are included, so sounds whose objects are not active yet must follow
        // the volume as well.
        var sounds = w.FindAll<AudioSource>(activeOnly: false).Where(s => !s.IsDestroyed).ToList();
        Assert.Equal(new[] { MusicSound(w) }, sounds.Where(s => s.Kind == SoundKind.Music));
        Assert.True(sounds.Count(s => s.Kind == SoundKind.Effect) >= 5, "the scribble, the tear, the haptic click and the payoff's sounds are effects");
        // A sound with its own level of 0.5 must come out at 0.1 when the effects stand at 20,
        // compared to five decimals.
        foreach (var s in sounds)
            Assert.Equal(s.Volume * (s.Kind == SoundKind.Music ? music : effects) / 100f, s.OutputVolume, 5);
    }

    /// <summary>
    /// Each slider is moved by drag, click and keys. The checks then go through the slider, its
    /// label, the settings object, all sounds and the stored preference, and the other slider has
    /// to stay at 100.
    /// </summary>
    [Theory]
    [InlineData("music", "drag", 30)]
    [InlineData("music", "drag", -40)]   // dragged past the left end: silence
    [InlineData("music", "click", 65)]
    [InlineData("music", "keys", 70)]
    [InlineData("effects", "drag", 20)]
    [InlineData("effects", "click", 85)]
    [InlineData("effects", "keys", 60)]
    public void A_volume_moved_with_the_mouse_or_the_keys_is_what_every_sound_plays_at_from_that_frame(string which, string how, int percent)
    {
        using var h = Launch();
        var window = Open(h);
        var slider = which == "music" ? window.musicVolume : window.effectsVolume;
        var other = which == "music" ? window.effectsVolume : window.musicVolume;
        // Counted after the window has opened, so only ticks caused by the move are measured.
        int samples = window.effectsSample!.PlayCount;

        Move(h, slider, how, percent);

        // A drag to -40 is expected to end at 0.
        int expected = Math.Clamp(percent, 0, 100);
        Assert.InRange(slider.Value, expected - 1, expected + 1); // a pixel of the track is about a percent
        Assert.Equal(100, other.Value);
        Assert.Equal(slider.Value + "%", slider.valueText.Text);
        var settings = PlayerSettings.Of(h.World);
        Assert.Equal(slider.Value, which == "music" ? settings.MusicVolume : settings.EffectsVolume);
        AssertEverySoundFollows(h.World, window.musicVolume.Value, window.effectsVolume.Value);
        // A new sound-effects volume is let heard when it is chosen (each step of the keys); the music speaks for itself.
        int ticks = window.effectsSample.PlayCount - samples;
        // Going from 100 to 60 by keys is four steps and so four ticks; a drag or a click gives
        // one.
        if (which == "effects") Assert.Equal(how == "keys" ? (100 - percent) / SettingSlider.KeyStep : 1, ticks);
        else Assert.Equal(0, ticks);
        // The preference is already set while the window is still open.
        Assert.Equal(slider.Value, h.World.Prefs().GetInt(which == "music" ? PlayerSettings.MusicVolumeKey : PlayerSettings.EffectsVolumeKey));
    }

    /// <summary>
    /// The volume follows the pointer while the button is held, but the sample waits for the
    /// release. The drag pauses at 50 with the button down, where the play count must be unchanged,
    /// then goes on to 10 and ends with exactly one more play.
    /// </summary>
    [Fact]
    public void A_drag_is_heard_as_it_goes_and_lets_the_tick_sound_only_when_it_is_let_go()
    {
        using var h = Launch();
        var window = Open(h);
        var effects = window.effectsVolume;
        int samples = window.effectsSample!.PlayCount;
        // The button stays down, so the checks that follow see the slider in mid-drag.
        h.Input.Drag(Knob(effects), OnTrack(effects, 50), 6, release: false);
        h.Play();
        Assert.True(effects.IsDragged);
        Assert.InRange(effects.Value, 49, 51);
        AssertEverySoundFollows(h.World, 100, effects.Value);
        Assert.Equal(samples, window.effectsSample.PlayCount);

        h.Input.MoveTo(OnTrack(effects, 10)).Release();
        h.Play();
        Assert.InRange(effects.Value, 9, 11);
        AssertEverySoundFollows(h.World, 100, effects.Value);
        Assert.Equal(samples + 1, window.effectsSample.PlayCount);
    }

    /// <summary>
    /// The rows run Panel Buttons, Music Volume, Effects Volume, Screen Shake, Brush Under Pointer,
    /// Data Privacy, so a seventh Tab is back on the first. One arrow step is 10: a single Left
    /// takes 100 to 90. In the last case five Tabs and Enter switch the brush off, six more Tabs go
    /// once round to the same row, and Enter switches it on again.
    /// </summary>
    public static TheoryData<string, string?, int, int, bool, bool> KeyCases() => new()
    {
        // keys, the row with the focus afterwards, music, effects, screen shake, brush under the pointer
        { "", null, 100, 100, true, true },
        { "Tab", "Panel Buttons", 100, 100, true, true },
        { "Down Down", "Music Volume", 100, 100, true, true },
        { "Up", "Data Privacy", 100, 100, true, true },                          // up from nowhere: the last row
        { "Tab Tab Tab Tab Tab Tab Tab", "Panel Buttons", 100, 100, true, true }, // round from the last to the first
        { "Tab Tab Up Up", "Data Privacy", 100, 100, true, true },
        { "Left", "Panel Buttons", 100, 100, true, true },                       // the first key only shows where the focus is
        { "Tab Tab Left", "Music Volume", 90, 100, true, true },
        { "Tab Tab Right", "Music Volume", 100, 100, true, true },               // already at the top
        { "Tab Tab Enter", "Music Volume", 0, 100, true, true },                 // Enter silences
        { "Tab Tab Left Enter Enter", "Music Volume", 90, 100, true, true },     // and gives back what it was
        { "Tab Tab Tab Left Left Left Left Left Left Left Left Left Left Left", "Effects Volume", 100, 0, true, true },
        { "Tab Tab Tab Tab Enter", "Screen Shake", 100, 100, false, true },
        { "Tab Tab Tab Tab Enter Enter", "Screen Shake", 100, 100, true, true },  // the same key twice
        { "Tab Tab Tab Tab Left Left", "Screen Shake", 100, 100, false, true },  // left is off, however often
        { "Tab Tab Tab Tab Left Right", "Screen Shake", 100, 100, true, true },
        { "Tab Tab Tab Tab Tab Enter", "Brush Under Pointer", 100, 100, true, false },
        { "Tab Tab Tab Tab Tab Enter Tab Tab Tab Tab Tab Tab Enter", "Brush Under Pointer", 100, 100, true, true },
    };

    /// <summary>
    /// Each case is checked in the settings object, in the window's rows and in the painter, so a
    /// key that changes just one of them fails. The focus ring is checked by its place on screen
    /// and not only by its visibility.
    /// </summary>
    [Theory]
    [MemberData(nameof(KeyCases))]
    public void Tab_and_the_arrows_move_over_the_rows_and_change_them_and_Enter_presses_them(string keys, string? focused, int music, int effects,
        bool shake, bool brush)
    {
        using var h = Launch();
        // A known language is set first so that the check near the end can tell whether a key
        // changed it.
        TamskManager.Instance!.i18nManager.SetLanguage("en");
        var window = Open(h);

        Keys(h, keys);

        // The name is null when no row has the focus, which is what the case without keys expects.
        Assert.Equal(focused, window.keys.Focused?.Face.Name);
        var ring = window.keys.ring;
        Assert.Equal(focused != null, ring.Object.ActiveInHierarchy);
        if (focused != null)
        {
            // The ring stands just around the focused row.
            var face = window.keys.Focused!.Face.GetComponent<OverlayRect>()!.GetScreenRect();
            var around = ring.Object.GetComponent<OverlayRect>()!.GetScreenRect();
            // All four sides are compared strictly, so a ring lying exactly on the row's edge
            // would fail.
            Assert.True(around.Left < face.Left && around.Right > face.Right && around.Bottom < face.Bottom && around.Top > face.Top,
                $"the ring {around} does not go round the row {face}");
        }
        var settings = PlayerSettings.Of(h.World);
        Assert.Equal((music, effects, shake, brush), (settings.MusicVolume, settings.EffectsVolume, settings.ScreenShake, settings.BrushUnderPointer));
        Assert.Equal((music, effects, shake, brush), (window.musicVolume.Value, window.effectsVolume.Value, window.screenShake.IsOn, window.brushUnderPointer.IsOn));
        Assert.Equal(brush, Painter.Instance!.brushUnderPointer);
        Assert.Equal("en", TamskManager.Instance.i18nManager.CurrentLanguage!.Code); // no key here touched the language
        Assert.True(window.IsOpen);
    }

    /// <summary>
    /// Tab only brings the focus to the language row; the key after it makes the change. The order
    /// is en, fr, de and wraps both ways: Left from en gives de, and three Rights come back to en.
    /// </summary>
    [Theory]
    [InlineData("Tab Right", "fr")]
    [InlineData("Tab Enter", "fr")]
    [InlineData("Tab Left", "de")]
    [InlineData("Tab Right Right Right", "en")]
    public void The_keys_switch_the_language_on_its_row_either_way(string keys, string language)
    {
        using var h = Launch();
        var i18n = TamskManager.Instance!.i18nManager;
        i18n.SetLanguage("en");
        var window = Open(h);
        Keys(h, keys);
        Assert.Equal(language, i18n.CurrentLanguage!.Code);
        Assert.Same(i18n.CurrentFlag, window.bLang.GetComponent<OverlayImage>()!.Sprite);
    }

    /// <summary>
    /// Closing the window drops the focus, and with it the ring. Once the language row is hidden,
    /// Music Volume becomes the first row and Data Privacy stays the last, so Up and Down wrap
    /// between these two.
    /// </summary>
    [Fact]
    public void The_focus_is_gone_when_the_window_opens_again_and_a_row_that_is_hidden_is_passed_over()
    {
        using var h = Launch();
        var window = Open(h);
        Keys(h, "Tab Tab");
        Assert.Equal("Music Volume", window.keys.Focused?.Face.Name);
        Close(h);
        Open(h);
        Assert.Null(window.keys.Focused);
        Assert.False(window.keys.ring.Object.ActiveInHierarchy);

        window.panelBts.SetActive(false); // a game that speaks one language shows no language row
        Keys(h, "Tab");
        Assert.Equal("Music Volume", window.keys.Focused?.Face.Name);
        Keys(h, "Up");
        Assert.Equal("Data Privacy", window.keys.Focused?.Face.Name);
        Keys(h, "Down");
        Assert.Equal("Music Volume", window.keys.Focused?.Face.Name);
    }

    /// <summary>Paints one stroke over the sticker and gives what the vibration stand-in did meanwhile: buzzes asked, shakes and clicks given.</summary>
    private static (int Buzzes, int Shakes, int Clicks) StrokeFeel(GameHarness h)
    {
        // The three counters run on from the start of the game, so the values before the stroke
        // are subtracted and only this stroke is reported.
        var vibrator = Vibrator.Of(h.World);
        var shake = h.World.System<CameraShake>();
        var click = h.World.FindAll<VibrationFeedback>().Single().Click!;
        var before = (vibrator.Count, shake.Kicks, click.PlayCount);
        h.PaintAcross();
        return (vibrator.Count - before.Item1, shake.Kicks - before.Item2, click.PlayCount - before.Item3);
    }

    /// <summary>
    /// The switch starts on, so one press by mouse or keys turns it off and two bring it back. The
    /// buzz is still asked for when the switch is off; only the shake and the click that stand for
    /// it are left out.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("click", false)]
    [InlineData("click click", true)]   // the same row twice
    [InlineData("keys", false)]
    public void With_the_screen_shake_off_a_buzz_neither_shakes_the_view_nor_clicks(string presses, bool felt)
    {
        using var h = Launch();
        var window = Open(h);
        foreach (var press in presses.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (press == "click") h.Click(window.screenShake.Object);
            else Keys(h, "Tab Tab Tab Tab Enter");
        Assert.Equal(felt, PlayerSettings.Of(h.World).ScreenShake);
        Close(h);

        h.TapWorkshop();
        h.UntilPaintingAtStage(0);
        var camera = Camera.Main(h.World)!.Transform;
        var (buzzes, shakes, clicks) = StrokeFeel(h);

        // Without real buzzes the next two checks would compare zero with zero and prove nothing.
        Assert.True(buzzes >= 2, "a stroke buzzes as it ends and as the next is armed");
        // When the shake is on, every buzz gives exactly one kick of the camera and one click.
        Assert.Equal(felt ? buzzes : 0, shakes);
        Assert.Equal(felt ? buzzes : 0, clicks);
    }

    /// <summary>
    /// The switch starts on, so an even number of clicks leaves the brush under the pointer and one
    /// click leaves the relative drag. The mode is judged by where the tool stands at the end of
    /// the drag.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_brush_under_the_pointer_switch_gives_the_phones_drag_when_off_from_the_moment_it_is_pressed(int clicks, bool underPointer)
    {
        using var h = Launch();
        var window = Open(h);
        for (int i = 0; i < clicks; i++)
        {
            h.Click(window.brushUnderPointer.Object);
            // The first click (i = 0) must turn it off and the second (i = 1) on again.
            Assert.Equal(i % 2 == 1, Painter.Instance!.brushUnderPointer); // at once, before the window closes
        }
        Close(h);

        h.TapWorkshop();
        h.UntilPaintingAtStage(0);
        var tool = Painter.Instance!.markerParent!.Transform;
        var from = h.StickerOnScreen() + new Vector2(60, 40);
        var to = from + new Vector2(-110, -70);
        // The starting place matters for the relative drag, which is measured from it.
        var before = tool.Position;
        // The button is kept down so that the tool is read while it is still being dragged, before
        // the release.
        h.Input.Drag(from, to, 10, release: false);
        h.Play();
        // Under the pointer, the tool stands at the point the pointer's ray hits. Otherwise it
        // keeps its distance: if the hit moves from x = 0.2 to x = -0.3, a tool that began at 1
        // must end at 0.5.
        var expected = underPointer ? PlaneHit(h, to) : before + (PlaneHit(h, to) - PlaneHit(h, from));
        // The direct placement must agree to 0.001, while the relative drag is allowed 0.03.
        float slack = underPointer ? 1e-3f : 0.03f;
        Assert.InRange(tool.Position.X, expected.X - slack, expected.X + slack);
        Assert.InRange(tool.Position.Z, expected.Z - slack, expected.Z + slack);
        h.Input.Release();
        h.Play();
    }

    /// <summary>
    /// Gives the world point where a ray from the main camera through this screen position hits
    /// something within 100 units; a miss fails the test at once.
    /// </summary>
    private static Vector3 PlaneHit(GameHarness h, Vector2 screen)
    {
        Assert.True(h.World.Raycast(Camera.Main(h.World)!.ScreenPointToRay(screen), out var hit, 100f));
        return hit.Point;
    }

    /// <summary>
    /// The three endings differ in when the game stops: after the window is closed, with the window
    /// still open after a finished click, or with a slider still held. The second launch must find
    /// the same four values each time.
    /// </summary>
    [Theory]
    [InlineData("closed")]
    [InlineData("quit right after the last press")]
    [InlineData("quit in the middle of a drag")]
    public void Every_choice_comes_back_after_a_restart(string ending)
    {
        string dir = Path.Combine(Path.GetTempPath(), "dapplewick-comfort-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared outside the first run because a click lands only within a percent or so of
            // 25; the second run has to match the exact value reached.
            int effects;
            using (var h = Launch(dir))
            {
                var window = Open(h);
                // The keys come first, while no row has the focus and the music stands at 100. Six
                // Lefts bring it to 40.
                Move(h, window.musicVolume, "keys", 40);
                h.Click(window.screenShake.Object);
                h.Click(window.brushUnderPointer.Object);
                var slider = window.effectsVolume;
                if (ending == "quit in the middle of a drag")
                {
                    h.Input.Drag(Knob(slider), OnTrack(slider, 25), 6, release: false);
                    h.Play();
                    effects = slider.Value;
                    // The shutdown comes while the mouse button is still down, so the dragged
                    // value has to be kept without a release.
                    GameBoot.Shutdown(h.World, "the window was closed");
                }
                else
                {
                    h.Input.Tap(OnTrack(slider, 25));
                    h.Play();
                    effects = slider.Value;
                    if (ending == "closed") Close(h);
                }
            }
            Assert.InRange(effects, 24, 26);

            // Declared inside the try, so this game is disposed before the finally block deletes
            // its folder.
            using var again = Launch(dir);
            var settings = PlayerSettings.Of(again.World);
            Assert.Equal((40, effects, false, false), (settings.MusicVolume, settings.EffectsVolume, settings.ScreenShake, settings.BrushUnderPointer));
            AssertEverySoundFollows(again.World, 40, effects);
            Assert.False(Painter.Instance!.brushUnderPointer);
            var window2 = Open(again);
            Assert.Equal((40, effects, false, false), (window2.musicVolume.Value, window2.effectsVolume.Value, window2.screenShake.IsOn, window2.brushUnderPointer.IsOn));
            // Values the game saved itself must be read back without a warning about a preference.
            Assert.DoesNotContain(again.World.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("preference"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>A prefs.json as a text editor (or a damaged disk) could leave it.</summary>
    private static string DirWithPrefs(string ints = "", string floats = "", string strings = "")
    {
        // Each argument is the raw JSON inside one of the three maps, quotes included, and an
        // empty one leaves that map empty. The file is written before any game opens the folder;
        // the caller deletes the folder.
        var dir = Path.Combine(Path.GetTempPath(), "dapplewick-comfort-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"ints\": {" + ints + "}, \"floats\": {" + floats + "}, \"strings\": {" + strings + "}}", Encoding.UTF8);
        return dir;
    }

    /// <summary>
    /// There are two ways to be unusable: a whole number outside the range, which is 0 to 100 for a
    /// volume and 0 to 1 for a switch, or a value stored in the map for another type. The two give
    /// differently worded warnings, and both end at the default.
    /// </summary>
    [Theory]
    [InlineData("musicVolume", "ints", "250", "\"musicVolume\" is 250, outside 0…100; using the default 100")]
    [InlineData("musicVolume", "ints", "-1", "\"musicVolume\" is -1, outside 0…100; using the default 100")]
    [InlineData("effectsVolume", "ints", "101", "\"effectsVolume\" is 101, outside 0…100; using the default 100")]
    [InlineData("effectsVolume", "floats", "0.5", "\"effectsVolume\" holds a decimal number, not a whole number; using 100")]
    [InlineData("musicVolume", "strings", "\"loud\"", "\"musicVolume\" holds text, not a whole number; using 100")]
    [InlineData("screenShake", "ints", "7", "\"screenShake\" is 7, outside 0…1; using the default 1")]
    [InlineData("brushUnderPointer", "ints", "-3", "\"brushUnderPointer\" is -3, outside 0…1; using the default 1")]
    [InlineData("brushUnderPointer", "strings", "\"off\"", "\"brushUnderPointer\" holds text, not a whole number; using 1")]
    public void A_stored_setting_the_game_cannot_use_gives_its_default_with_a_log_line(string key, string map, string stored, string logged)
    {
        // Only the named map gets the entry. The text case gives a strings map holding musicVolume
        // with "loud", while ints and floats stay empty.
        var dir = DirWithPrefs(
            ints: map == "ints" ? $"\"{key}\": {stored}" : "",
            floats: map == "floats" ? $"\"{key}\": {stored}" : "",
            strings: map == "strings" ? $"\"{key}\": {stored}" : "");
        try
        {
            using var h = Launch(dir);
            Assert.True(h.World.Log.Contains(logged, LogLevel.Warning), $"no log line \"{logged}\"");
            var settings = PlayerSettings.Of(h.World);
            // The three settings that are not stored have their defaults too, so the whole set can
            // be compared whichever key was damaged.
            Assert.Equal((100, 100, true, true), (settings.MusicVolume, settings.EffectsVolume, settings.ScreenShake, settings.BrushUnderPointer));
            AssertEverySoundFollows(h.World, 100, 100);
            Assert.True(Painter.Instance!.brushUnderPointer);
            var window = Open(h);
            Assert.Equal((100, 100, true, true), (window.musicVolume.Value, window.effectsVolume.Value, window.screenShake.IsOn, window.brushUnderPointer.IsOn));
            // The default is what the next save keeps.
            Assert.Equal(key.EndsWith("Volume") ? 100 : 1, h.World.Prefs().GetInt(key));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// Both ends of a range belong to it: 0 and 100 for the volumes, 0 for the switches. They must
    /// not be mistaken for missing or damaged values.
    /// </summary>
    [Fact]
    public void Stored_settings_at_the_ends_of_their_ranges_are_taken_as_they_are_without_a_word()
    {
        var dir = DirWithPrefs(ints: "\"musicVolume\": 0, \"effectsVolume\": 100, \"screenShake\": 0, \"brushUnderPointer\": 0");
        try
        {
            using var h = Launch(dir);
            var settings = PlayerSettings.Of(h.World);
            Assert.Equal((0, 100, false, false), (settings.MusicVolume, settings.EffectsVolume, settings.ScreenShake, settings.BrushUnderPointer));
            // Any level times zero is exactly zero, so no tolerance is needed.
            Assert.Equal(0f, MusicSound(h.World).OutputVolume);
            Assert.False(Painter.Instance!.brushUnderPointer);
            Assert.DoesNotContain(h.World.Log.Lines, l => l.Text.Contains("outside", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// Five window sizes, among them tall, wide and square ones, with three languages each make 15
    /// cases. The language matters because longer words may wrap or run out of their box.
    /// </summary>
    public static TheoryData<int, int, string> WindowsAndLanguages()
    {
        var cases = new TheoryData<int, int, string>();
        foreach (var (w, hgt) in new[] { (540, 960), (1280, 720), (800, 600), (1000, 1000), (1920, 1080) })
            foreach (var language in new[] { "en", "fr", "de" })
                cases.Add(w, hgt, language);
        return cases;
    }

    [Theory]
    [MemberData(nameof(WindowsAndLanguages))]
    public void The_window_fits_whole_with_every_row_apart_and_every_text_in_its_place(int width, int height, string language)
    {
        using var h = Launch();
        // The size and the language are set and a frame is run before the window opens, so it is
        // laid out for them from the start.
        h.World.ScreenSize = new Vector2(width, height);
        var i18n = TamskManager.Instance!.i18nManager;
        i18n.SetLanguage(language);
        h.Step();
        var window = Open(h);
        h.Step();

        static ScreenRect RectOf(SceneObject o) => o.GetComponent<OverlayRect>()!.GetScreenRect();
        var card = RectOf(window.content.GetComponentsInChildren<OverlayRect>().Single(r => r.Name == "Card").Object);
        // Screen coordinates grow upwards from 0 at the bottom, so the card's top is compared with
        // the window's height.
        Assert.True(card.Left >= 0 && card.Bottom >= 0 && card.Right <= width && card.Top <= height, $"the card {card} runs off a {width}x{height} window");

        // Listed from top to bottom, which the overlap check relies on. For the volumes the
        // slider's parent is taken, because the slider itself is only part of its row.
        var rows = new[] { window.panelBts, window.musicVolume.Object.Parent!, window.effectsVolume.Object.Parent!, window.screenShake.Object,
            window.brushUnderPointer.Object, window.bDataPrivacy.Object, window.bVersion.Object };
        for (int i = 0; i < rows.Length; i++)
        {
            var r = RectOf(rows[i]);
            Assert.True(r.Left >= card.Left && r.Right <= card.Right && r.Bottom >= card.Bottom && r.Top <= card.Top, $"'{rows[i].Name}' {r} is not on the card {card}");
            // Since y grows upwards, a row is clear of the one above when its top is no higher
            // than that one's bottom. Half a pixel is allowed for rounding.
            if (i > 0) Assert.True(r.Top <= RectOf(rows[i - 1]).Bottom + 0.5f, $"'{rows[i].Name}' {r} runs into '{rows[i - 1].Name}'");
        }
        Assert.True(RectOf(rows[0]).Top <= RectOf(window.bClose.Object).Bottom, "the first row runs into the close button");

        // Every text with words is in the chosen language and fits its place, on one line or two.
        foreach (var text in window.content.GetComponentsInChildren<OverlayText>())
        {
            // The version line has letters but no translation, so it is exempt here. It still has
            // to fit, as do texts made only of numbers and signs.
            if (text.Text.Any(char.IsLetter) && text != window.tVersion)
            {
                var translated = text.GetComponent<TranslatedText>();
                Assert.True(translated?.Key != null, $"\"{text.Text}\" ({text.Name}) has no translation");
                Assert.Equal(i18n.Translate(translated!.Key!), text.Text);
            }
            var size = text.GetComponent<OverlayRect>()!.Size;
            var layout = text.Layout(size);
            // Two lines of height 30 need a box at least 59.5 high; a third line fails even if
            // there is room for it.
            Assert.True(layout.Lines.Count <= 2 && layout.Lines.Count * layout.LineHeight <= size.Y + 0.5f, $"\"{text.Text}\" takes {layout.Lines.Count} lines in {size}");
            Assert.All(layout.Lines, line => Assert.True(line.Width <= size.X + 0.5f, $"\"{line.Text}\" is wider than its {size.X}"));
        }
    }
}
