/*
 * Checks which controls OverlayScreen.HitTest and IsPointerOverControl find under a pixel
 * position. Each test builds overlapping controls in canvas units, at half a pixel each, and
 * probes chosen points. NamesAt turns the hits into names with the topmost first, so one
 * comparison covers both who is hit and the stacking order. The cases cover siblings, several
 * canvases, the switches that stop hits, and turned and scaled controls.
 */
using System.Numerics;
using Dapplewick.Engine.Overlay;

namespace Dapplewick.Tests.Engine.Overlay;

public class OverlayHitTestTests
{
    private static readonly Vector2 Middle = new(270, 480);

    /// <summary>
    /// Returns names in the order of the hit list, so the expected arrays below read from front to
    /// back.
    /// </summary>
    private static string[] NamesAt(OverlayTestScene scene, Vector2 point)
    {
        var hits = new List<OverlayHit> { default }; // a stale entry the hit test must clear
        OverlayScreen.HitTest(scene.World, point, hits);
        return hits.Select(h => h.Object.Name).ToArray();
    }

    /// <summary>
    /// In pixels the panel reaches 150 from the middle. Control a spans x 220 to 320, and b,
    /// shifted by 25, spans 245 to 345.
    /// </summary>
    [Fact]
    public void Hits_list_every_control_under_the_point_topmost_first()
    {
        var scene = new OverlayTestScene();
        var backdrop = scene.World.CreateObject("backdrop", scene.Root);
        backdrop.AddComponent<OverlayRect>().Stretch();
        backdrop.AddComponent<OverlayImage>();
        var panel = scene.Image("panel", null, Anchor.Center, Vector2.Zero, new Vector2(600, 600)).Object;
        scene.Image("a", panel, Anchor.Center, Vector2.Zero, new Vector2(200, 200));
        scene.Image("b", panel, Anchor.Center, new Vector2(50, 0), new Vector2(200, 200)); // later sibling: on top of a
        var label = scene.World.CreateObject("label", panel);
        label.AddComponent<OverlayRect>().Stretch();
        label.AddComponent<OverlayText>().Text = "Paint!"; // texts take no hits

        // A second canvas made later but sorted lower stays underneath; one sorted higher goes on top.
        var low = scene.World.CreateObject("LowCanvas").AddComponent<Canvas>();
        low.SortOrder = -1;
        scene.Image("under", low.Object, Anchor.Center, Vector2.Zero, new Vector2(100, 100));
        var high = scene.World.CreateObject("HighCanvas").AddComponent<Canvas>();
        high.SortOrder = 5;
        scene.Image("popup", high.Object, Anchor.Center, Vector2.Zero, new Vector2(100, 100));

        // Sort order decides between canvases before sibling order does, so "under" comes last
        // although it was made after the backdrop. The label covers the panel but is missing, as a
        // text.
        Assert.Equal(new[] { "popup", "b", "a", "panel", "backdrop", "under" }, NamesAt(scene, Middle));
        Assert.Equal(new[] { "panel", "backdrop" }, NamesAt(scene, Middle + new Vector2(0, 100)));
        Assert.Equal(new[] { "backdrop" }, NamesAt(scene, new Vector2(5, 5)));
        // This point is at x 340, inside b but past a's edge at 320, so b's shift of 50 units has
        // to be honoured.
        Assert.Equal(new[] { "b", "panel", "backdrop" }, NamesAt(scene, Middle + new Vector2(70, 0)));
    }

    /// <summary>
    /// Stacks same-centred controls and switches most of them off in different ways, so that the
    /// names left over show which switches count.
    /// </summary>
    [Fact]
    public void Hidden_disabled_non_target_and_group_blocked_controls_take_no_hits()
    {
        var scene = new OverlayTestScene();
        var shown = scene.Image("shown", null, Anchor.Center, Vector2.Zero, new Vector2(300, 300));
        var hidden = scene.Image("hidden", null, Anchor.Center, Vector2.Zero, new Vector2(300, 300));
        hidden.Object.SetActive(false);
        // Active itself, but its parent is not, and that must be enough to keep it from being hit.
        var insideHidden = scene.Image("insideHidden", hidden.Object, Anchor.Center, Vector2.Zero, new Vector2(100, 100));
        var decoration = scene.Image("decoration", null, Anchor.Center, Vector2.Zero, new Vector2(300, 300));
        decoration.HitTarget = false;
        var switchedOff = scene.Image("switchedOff", null, Anchor.Center, Vector2.Zero, new Vector2(300, 300));
        switchedOff.Enabled = false;

        var fading = scene.Image("fading", null, Anchor.Center, Vector2.Zero, new Vector2(300, 300)).Object;
        var group = fading.AddComponent<OverlayGroup>();
        // Set on the group, this takes out both the picture that carries it and the button inside.
        group.HitTargets = false;
        scene.Image("fadingButton", fading, Anchor.Center, Vector2.Zero, new Vector2(100, 100));

        var invisible = scene.Image("invisible", null, Anchor.Center, Vector2.Zero, new Vector2(300, 300));
        invisible.Color = invisible.Color.WithAlpha(0f); // a see-through blocker still catches presses

        Assert.Equal(new[] { "invisible", "shown" }, NamesAt(scene, Middle));

        // Group alpha 0 does not stop hits, just as a see-through colour does not. To let presses
        // through a faded group, HitTargets has to be off.
        group.HitTargets = true;
        group.Alpha = 0f;
        Assert.Equal(new[] { "invisible", "fadingButton", "fading", "shown" }, NamesAt(scene, Middle));

        // Switching off the canvas takes everything on it out of the hit test, whatever the
        // controls' own settings.
        scene.Canvas.Enabled = false;
        Assert.Empty(NamesAt(scene, Middle));
        Assert.False(OverlayScreen.IsPointerOverControl(scene.World, Middle));
    }

    [Fact]
    public void Pointer_over_control_answers_for_the_touch_down_rule()
    {
        var scene = new OverlayTestScene();
        scene.Button("undo", null, Anchor.BottomRight, new Vector2(-40, 40), new Vector2(160, 160));
        // The centre of the undo button in pixels: 540 wide, less the 20 of margin and half of its
        // 80 pixels, gives 480, and 20 + 40 gives 60 from the bottom.
        var corner = new Vector2(540 - 20 - 40, 20 + 40);
        Assert.True(OverlayScreen.IsPointerOverControl(scene.World, corner));
        // The middle is still empty at this point, so this check has to come before the paint
        // button is added there.
        Assert.False(OverlayScreen.IsPointerOverControl(scene.World, Middle));

        // A turned and popped button is hit where it is drawn: an 80-pixel square at 1.3× turned by 45° is a diamond
        // reaching 73.5 pixels from its centre along the axes.
        var paint = scene.Button("paint", null, Anchor.Center, Vector2.Zero, new Vector2(160, 160));
        paint.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        paint.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1);
        // 70 is inside the diamond's reach of 73.5 but outside the plain square's 40. The point
        // 45,45 would be inside an unturned 1.3× square, which reaches 52, but 45 + 45 = 90 is
        // beyond the diamond's slanted edge. The pair fails if either the turn or the scale is
        // ignored.
        Assert.True(OverlayScreen.IsPointerOverControl(scene.World, Middle + new Vector2(0, 70)));
        Assert.False(OverlayScreen.IsPointerOverControl(scene.World, Middle + new Vector2(45, 45)));
    }
}
