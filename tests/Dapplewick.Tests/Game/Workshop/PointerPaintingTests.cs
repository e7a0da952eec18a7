/*
 * Compares how the painting tool answers a mouse and a finger. Painting starts a game and sets
 * whether the brush goes under the pointer, Stroke sends the same drag from the chosen device, and
 * PlaneHit turns a screen point into the world point that the tool's position is checked against.
 * Under the mouse the tool must stand at that point; otherwise it must move from where it was by
 * the difference between two such points.
 */
using System.Numerics;
using Dapplewick.Engine.Physics;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Autoplay;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Tests.Game.Workshop;

/// <summary>Painting with a mouse lands under the pointer; a finger drags the tool from where it was, as on a phone.</summary>
[Collection(GameCollection.Name)]
public class PointerPaintingTests
{
    public enum Hand { Mouse, Finger, MouseWithTheBrushUnderThePointerOff }

    /// <summary>
    /// Sends a ray from the main camera through the screen point and fails the test if it meets
    /// nothing within 100 units. The answer depends on where the camera is now, so callers ask
    /// after the stroke has been played.
    /// </summary>
    private static Vector3 PlaneHit(GameHarness game, Vector2 screen)
    {
        Assert.True(game.World.Raycast(Camera.Main(game.World)!.ScreenPointToRay(screen), out var hit, 100f));
        return hit.Point;
    }

    /// <summary>
    /// With release false the pointer stays down after the ten steps, and the caller must end the
    /// stroke on the same device: Lift for a finger, Release for the mouse.
    /// </summary>
    private static void Stroke(GameHarness game, Hand hand, Vector2 from, Vector2 to, bool release)
    {
        if (hand == Hand.Finger) game.Input.TouchDrag(from, to, 10, lift: release);
        else game.Input.Drag(from, to, 10, release: release);
        game.Play();
    }

    private static GameHarness Painting(Hand hand)
    {
        var game = new GameHarness().StartPainting();
        // The setting stays on for the finger too, so the finger's case shows that a touch drags
        // the tool by its movement even then.
        Painter.Instance!.brushUnderPointer = hand != Hand.MouseWithTheBrushUnderThePointerOff;
        return game;
    }

    [Theory]
    [InlineData(Hand.Mouse, true)]
    [InlineData(Hand.Finger, false)]
    [InlineData(Hand.MouseWithTheBrushUnderThePointerOff, false)]
    public void The_tool_starts_under_the_mouse_and_follows_it_while_a_finger_moves_it_by_the_drag(Hand hand, bool underPointer)
    {
        using var game = Painting(hand);
        var p = Painter.Instance!;
        var tool = p.markerParent!.Transform;
        var from = game.StickerOnScreen() + new Vector2(60, 40);
        var to = from + new Vector2(-110, -70);
        for (int stroke = 0; stroke < 2; stroke++) // the second stroke as well as the first
        {
            // Read again for each stroke, since a relative drag starts from where the last one
            // left the tool.
            var before = tool.Position;
            Stroke(game, hand, from, to, release: false);
            // (The painting view still settles a little while the tool moves, so a drag's sum of steps is near, not exact.)
            var expected = underPointer ? PlaneHit(game, to) : before + (PlaneHit(game, to) - PlaneHit(game, from));
            float slack = underPointer ? 1e-3f : 0.03f;
            Assert.InRange(tool.Position.X, expected.X - slack, expected.X + slack);
            Assert.InRange(tool.Position.Z, expected.Z - slack, expected.Z + slack);
            if (hand == Hand.Finger) game.Input.Lift();
            else game.Input.Release();
            game.Play();
        }
    }

    [Theory]
    [InlineData(Hand.Mouse, true)]
    [InlineData(Hand.Finger, false)]
    public void A_mouse_press_over_an_opening_paints_the_sticker_part_right_there(Hand hand, bool painted)
    {
        using var game = Painting(hand);
        var p = Painter.Instance!;
        var part = p.stickerCanvases[0].Texture!.Texture;
        // The opening farthest from where the tool rests: a relative drag would paint elsewhere.
        var rest = p.markerParent!.Transform.Position;
        var far = StencilOpenings.Find(p.stencilCanvases[0], 16).OrderByDescending(o => Vector3.Distance(o.Point, rest)).First();
        var at = game.ScreenOf(far.Point);
        // Two pixels hardly move a tool that follows the drag, so the finger leaves this far
        // opening bare, while the mouse brings the tool to it. An alpha above one half counts as
        // painted.
        Stroke(game, hand, at, at + new Vector2(2, 0), release: true);
        Assert.Equal(painted, part.Sample(far.Uv.X, far.Uv.Y).A > 0.5f);
    }

    [Fact]
    public void A_resting_mouse_shows_the_tool_where_the_paint_will_land_but_not_from_over_a_control()
    {
        using var game = Painting(Hand.Mouse);
        var tool = Painter.Instance!.markerParent!.Transform;
        var over = game.StickerOnScreen() + new Vector2(-50, 30);
        // No button is pressed, so hovering alone has to bring the tool here.
        game.Input.MoveTo(over).Wait(2);
        game.Play();
        var hit = PlaneHit(game, over);
        Assert.Equal(hit.X, tool.Position.X, 3);
        Assert.Equal(hit.Z, tool.Position.Z, 3);

        var shown = tool.Position;
        game.Input.MoveTo(game.ScreenOf(UIManager.Instance!.undoBtn!)).Wait(2);
        game.Play();
        // Over the button the tool must keep its last place exactly, so the whole position is
        // compared without rounding.
        Assert.Equal(shown, tool.Position);
    }

    [Fact]
    public void A_mouse_press_far_off_the_sticker_holds_the_tool_at_the_edge_of_the_painting_plane()
    {
        using var game = Painting(Hand.Mouse);
        var p = Painter.Instance!;
        game.Input.Press(game.StickerOnScreen() + new Vector2(900, 0)).Wait(2);
        game.Play();
        // The size of X is compared without its sign, because only the distance from the middle of
        // the plane matters here.
        Assert.Equal(Painter.DragLimit, MathF.Abs(p.dragPoint!.Transform.LocalPosition.X), 3);
        game.Input.Release();
        game.Play();
    }
}
