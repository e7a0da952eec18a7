/*
 * Checks how overlay buttons turn scripted pointer input into clicks, states and tints. TwoButtons
 * builds two buttons side by side, with an icon on the first, and hands back a shared list that
 * their Clicked operations write to. A test queues input, lets the scene play it, and then reads
 * the list, the button state or a freshly built draw list.
 */
using System.Numerics;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Tests.Engine.Overlay;

public class OverlayButtonTests
{
    /// <summary>
    /// Pointer positions in pixels, while the layout below is in canvas units at half a pixel each.
    /// Button a sits 200 units left of the centre, so 270 - 100 = 170, and its 300 units span 95 to
    /// 245. Change a button's layout and these spots must follow.
    /// </summary>
    private static readonly Dictionary<string, Vector2> Spots = new()
    {
        ["a"] = new(170, 480),
        ["aIcon"] = new(170, 480 + 40), // the icon on button a: a hit target without a receiver of its own
        ["b"] = new(370, 480),
        ["none"] = new(270, 900),
    };

    private static (OverlayTestScene Scene, OverlayButton A, OverlayButton B, List<string> Clicks) TwoButtons()
    {
        var scene = new OverlayTestScene();
        var a = scene.Button("a", null, Anchor.Center, new Vector2(-200, 0), new Vector2(300, 300));
        var b = scene.Button("b", null, Anchor.Center, new Vector2(200, 0), new Vector2(300, 300));
        scene.Image("icon", a.Object, Anchor.Top, new Vector2(0, -50), new Vector2(100, 100));
        var clicks = new List<string>();
        a.Clicked.Add(() => clicks.Add("a"));
        b.Clicked.Add(() => clicks.Add("b"));
        // One frame runs before any input is queued, so the tests start from a scene that has
        // already stepped.
        scene.Step();
        return (scene, a, b, clicks);
    }

    /// <summary>
    /// The pointer passes over empty space between press and release in all these rows, so leaving
    /// the button must not cancel the click. The icon rows show that a hit on a child counts for
    /// the button above it.
    /// </summary>
    [Theory]
    [InlineData("a", "a", "a")]
    [InlineData("aIcon", "a", "a")]
    [InlineData("a", "aIcon", "a")]
    [InlineData("a", "b", "")]
    [InlineData("b", "a", "")]
    [InlineData("none", "a", "")]
    [InlineData("a", "none", "")]
    public void A_click_is_a_press_and_release_over_the_same_button(string pressOn, string releaseOn, string clicked)
    {
        var (scene, _, _, clicks) = TwoButtons();
        scene.Input.Press(Spots[pressOn]).MoveTo(Spots["none"]).MoveTo(Spots[releaseOn]).Release();
        scene.Play();
        Assert.Equal(clicked, string.Concat(clicks));
    }

    /// <summary>
    /// Disabled does not mean absent: the press still counts as landing on the overlay, so it must
    /// not fall through to the scene behind.
    /// </summary>
    [Fact]
    public void A_button_that_is_not_interactable_ignores_clicks_but_still_catches_the_press()
    {
        var (scene, a, _, clicks) = TwoButtons();
        a.Interactable = false;
        scene.Input.Tap(Spots["a"]);
        scene.Play();
        Assert.Empty(clicks);
        Assert.True(scene.World.System<OverlayEvents>().LastPressOnOverlay);
        Assert.Equal(ButtonState.Disabled, a.State);
        Assert.Equal(a.DisabledTint, a.GetComponent<OverlayImage>()!.StateTint);
    }

    [Fact]
    public void The_button_under_the_pointer_shows_highlighted_and_pressed_tints()
    {
        var (scene, a, b, _) = TwoButtons();
        var image = a.GetComponent<OverlayImage>()!;
        // A colour other than white makes the product of image colour and tint differ from the
        // tint alone, so a tint that replaced the colour would fail below.
        image.Color = new Color(1f, 0.5f, 0.2f, 1f);
        var items = new List<OverlayDrawItem>();
        // Builds the list anew on each call, because the tint reaches the drawn colour when the
        // list is built.
        Color Drawn()
        {
            OverlayScreen.BuildDrawList(scene.World, items);
            return items.First(i => i.Source == image).Color;
        }

        scene.Input.MoveTo(Spots["a"]);
        scene.Play();
        Assert.Equal(ButtonState.Highlighted, a.State);
        Assert.Equal(ButtonState.Normal, b.State);

        scene.Input.Press(Spots["a"]);
        scene.Play();
        Assert.Equal(ButtonState.Pressed, a.State);
        Assert.Equal(image.Color * a.PressedTint, Drawn());

        scene.Input.MoveTo(Spots["b"]); // slid off while held: neither button is pressed-looking
        scene.Play();
        Assert.Equal(ButtonState.Normal, a.State);
        Assert.Equal(ButtonState.Normal, b.State);
        Assert.Equal(image.Color, Drawn());

        // The pointer rests over b when the button comes up, so b turns highlighted although the
        // press began on a.
        scene.Input.Release();
        scene.Play();
        Assert.Equal(ButtonState.Highlighted, b.State);
        Assert.Equal(ButtonState.Normal, a.State);
    }

    /// <summary>
    /// The copy starts with a's operation and then gains its own, so clicking it writes "a" and
    /// "copy". Clicking a afterwards adds a single "a". With a shared list that last click would
    /// write "copy" once more.
    /// </summary>
    [Fact]
    public void A_copied_button_keeps_its_operations_in_a_list_of_its_own()
    {
        var (scene, a, _, clicks) = TwoButtons();
        var copy = scene.World.Instantiate(a.Object, scene.Root).GetComponent<OverlayButton>()!;
        copy.Clicked.Add(() => clicks.Add("copy"));
        copy.Click();
        a.Click();
        Assert.Equal("acopya", string.Concat(clicks));
    }

    [Fact]
    public void A_failing_operation_is_logged_and_the_rest_still_run()
    {
        var (scene, a, _, clicks) = TwoButtons();
        // The exception has to end up in the world's log here instead of stopping the test.
        scene.World.ThrowOnComponentException = false;
        // Drops the operation added by TwoButtons, so that "after" is the whole expected text.
        a.Clicked.Clear();
        a.Clicked.Add(() => throw new InvalidOperationException("no ad ready"));
        a.Clicked.Add(() => clicks.Add("after"));
        scene.Input.Tap(Spots["a"]);
        scene.Play();
        Assert.Equal("after", string.Concat(clicks));
        Assert.True(scene.World.Log.Contains("no ad ready"));
    }
}
