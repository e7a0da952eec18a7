/*
 * Checks the object tree: how parenting converts between local and world poses, in what order
 * walks and component lookups visit objects, and what a new child takes from its parent. The pose
 * tests start from Posed, two unparented objects with known numbers, and compare through the Near
 * and SameRotation helpers of EulerTests. The walk and lookup tests start from Tree, which has one
 * inactive branch, so that active-only and full searches give different answers.
 */
using System.Numerics;
using Dapplewick.Engine.Core;
using static Dapplewick.Tests.Engine.Core.EulerTests;

namespace Dapplewick.Tests.Engine.Core;

public class SceneTreeTests
{
    /// <summary>
    /// Two empty types, so that a lookup for one can be seen to pass over the other.
    /// </summary>
    private sealed class Marker : Component { }
    private sealed class Other : Component { }

    /// <summary>
    /// Both objects start as roots. The parent has a position, a 90° yaw and a scale of 2, so a
    /// conversion that forgets one of the three gives a wrong number; the child keeps a scale of
    /// one.
    /// </summary>
    private static (World World, SceneObject Parent, SceneObject Child) Posed()
    {
        var world = new World();
        var parent = world.CreateObject("Parent");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = world.CreateObject("Child");
        child.Transform.Position = new Vector3(5, 0, 0);
        child.Transform.EulerAngles = new Vector3(0, 0, 30);
        return (world, parent, child);
    }

    [Fact]
    public void Parenting_that_keeps_the_world_pose_changes_only_the_local_values()
    {
        var (_, parent, child) = Posed();
        var rotation = child.Transform.Rotation;

        child.Transform.SetParent(parent.Transform, keepWorldPose: true);

        Near(new Vector3(5, 0, 0), child.Transform.Position);
        SameRotation(rotation, child.Transform.Rotation);
        // The world scale stays at one, so the local scale has to cancel the parent's: 1 / 2 =
        // 0.5.
        Near(Vector3.One, child.Transform.LossyScale);
        Near(new Vector3(0.5f, 0.5f, 0.5f), child.Transform.LocalScale);
        // (5,0,0) − (1,2,3) = (4,−2,−3); undo the parent's 90° yaw and scale 2.
        Near(new Vector3(1.5f, -1f, 2f), child.Transform.LocalPosition);
    }

    [Fact]
    public void Parenting_that_keeps_the_local_values_moves_the_object_with_its_parent()
    {
        var (_, parent, child) = Posed();

        child.Transform.SetParent(parent.Transform, keepWorldPose: false);

        Near(new Vector3(5, 0, 0), child.Transform.LocalPosition);
        // Yaw 90 turns local +x to world −z; scale 2 doubles it.
        Near(new Vector3(1, 2, 3 - 10), child.Transform.Position);
        // The child's own roll of 30 is now applied inside the parent's yaw of 90, which equals
        // one rotation built from both angles.
        SameRotation(Euler.ToQuaternion(0, 90, 30), child.Transform.Rotation);
    }

    [Fact]
    public void Moving_a_parent_moves_its_children_and_unparenting_keeps_the_world_pose()
    {
        var (_, parent, child) = Posed();
        // With no second argument SetParent keeps the world pose, as the unparenting further down
        // relies on.
        child.Transform.SetParent(parent.Transform);
        var grandchild = child.AddChild("Grandchild");
        grandchild.Transform.LocalPosition = new Vector3(0, 1, 0);
        var before = grandchild.Transform.Position;

        parent.Transform.Position += new Vector3(0, 0, 7);
        Near(before + new Vector3(0, 0, 7), grandchild.Transform.Position);

        // The pose is read again after the move, since the earlier value is out of date by 7 along
        // z.
        var pose = grandchild.Transform.Position;
        grandchild.Transform.SetParent(null);
        Near(pose, grandchild.Transform.Position);
        Assert.Contains(grandchild, parent.World!.Roots);
    }

    [Fact]
    public void World_position_and_rotation_set_under_a_parent_read_back()
    {
        var (_, parent, child) = Posed();
        child.Transform.SetParent(parent.Transform);
        var q = Euler.ToQuaternion(10, 20, 30);

        child.Transform.SetPositionAndRotation(new Vector3(-4, 4, 9), q);

        Near(new Vector3(-4, 4, 9), child.Transform.Position);
        SameRotation(q, child.Transform.Rotation);
        // Reading Position back could hide an error made the same way in both directions, so the
        // stored local position is also sent through the parent's own transform.
        Near(new Vector3(-4, 4, 9), parent.Transform.TransformPoint(child.Transform.LocalPosition));
    }

    [Fact]
    public void A_parent_scaled_to_nothing_does_not_poison_its_children_with_nan()
    {
        var (_, parent, child) = Posed();
        child.Transform.SetParent(parent.Transform);
        // Turning a world value into a local one divides by the parent's scale, which is now zero.
        // The position setter and the later SetParent under this parent both need that division
        // and must still store finite numbers.
        parent.Transform.LocalScale = Vector3.Zero;

        child.Transform.Position = new Vector3(4, 4, 4);
        child.Transform.SetParent(null);
        child.Transform.SetParent(parent.Transform);
        // A normal scale brings the stored local values back into view; under a zero scale a wrong
        // local position could go unnoticed.
        parent.Transform.LocalScale = Vector3.One;

        foreach (var v in new[] { child.Transform.LocalPosition, child.Transform.Position, child.Transform.LocalScale })
            Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"{v}");
        Near(parent.Transform.Position, child.Transform.Position); // it sat on the shrunken parent
    }

    [Fact]
    public void An_object_cannot_become_a_child_of_its_own_descendant()
    {
        var world = new World();
        var a = world.CreateObject("A");
        var b = a.AddChild("B");
        // B is already below A, so allowing this would close a loop, and a walk up or down the
        // tree would not end.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    /// <summary>Root ─ A (─ A1, A2 inactive ─ A2x) ─ B.</summary>
    private static SceneObject Tree()
    {
        var world = new World();
        var root = world.CreateObject("Root");
        var a = root.AddChild("A");
        a.AddChild("A1");
        var a2 = a.AddChild("A2");
        a2.AddChild("A2x");
        root.AddChild("B");
        // Only A2 is switched off. A2x keeps its own flag on, so it is inactive through its parent
        // alone, which is the case the tests below tell apart.
        a2.SetActive(false);
        return root;
    }

    /// <summary>
    /// The active-only walk drops A2 together with what lies below it, so A2x is missing even
    /// though its own flag is on.
    /// </summary>
    [Theory]
    [InlineData(true, "Root A A1 B")]
    [InlineData(false, "Root A A1 A2 A2x B")]
    public void The_walk_is_depth_first_with_the_object_first(bool activeOnly, string expected) =>
        Assert.Equal(expected, string.Join(" ", Tree().SelfAndDescendants(activeOnly).Select(o => o.Name)));

    [Fact]
    public void An_inactive_object_has_nothing_in_an_active_only_walk()
    {
        var root = Tree();
        // The filter applies to the starting object too: the walk is empty and does not yield A2
        // itself.
        Assert.Empty(root.FindPath("A/A2")!.SelfAndDescendants(activeOnly: true));
        Assert.False(root.FindPath("A/A2/A2x")!.ActiveInHierarchy);
        Assert.True(root.FindPath("A/A2/A2x")!.ActiveSelf);
    }

    [Fact]
    public void Component_lookups_search_the_object_first_then_descendants_depth_first_or_ancestors()
    {
        var root = Tree();
        var a1 = root.FindPath("A/A1")!.AddComponent<Marker>();
        var a2x = root.FindPath("A/A2/A2x")!.AddComponent<Marker>();
        var b = root.FindChild("B")!.AddComponent<Marker>();
        var rootMarker = root.AddComponent<Other>();

        Assert.Same(a1, root.GetComponentInChildren<Marker>());
        Assert.Equal(new[] { a1, b }, root.GetComponentsInChildren<Marker>());
        Assert.Equal(new[] { a1, a2x, b }, root.GetComponentsInChildren<Marker>(includeInactive: true));
        // A2x does hold a Marker, but the search starts at the inactive A2 and by default stops
        // there.
        Assert.Null(root.FindChild("A")!.FindChild("A2")!.GetComponentInChildren<Marker>());
        Assert.Same(a2x, root.FindPath("A/A2")!.GetComponentInChildren<Marker>(includeInactive: true));

        // The search upwards is not held back by inactive objects: it starts at A2x, passes A2 and
        // A, and finds the component on the root.
        Assert.Same(rootMarker, root.FindPath("A/A2/A2x")!.GetComponentInParent<Other>());
        Assert.Same(a2x, a2x.GetComponentInParent<Marker>());
        // The root has only an Other, and the Markers below it do not count in a search upwards.
        Assert.Null(root.GetComponentInParent<Marker>());
    }

    [Fact]
    public void The_walk_to_the_root_starts_at_the_object()
    {
        var root = Tree();
        Assert.Equal("A2x A2 A Root", string.Join(" ", root.FindPath("A/A2/A2x")!.SelfAndAncestors().Select(o => o.Name)));
    }

    [Fact]
    public void Children_take_their_parents_layer_and_keep_their_own_tag()
    {
        var world = new World();
        var p = world.CreateObject("P");
        // The layer is set before the child is added, because the child takes it over when it is
        // made.
        p.Layer = 8;
        p.Tag = "Gadget";
        var c = p.AddChild("C");
        Assert.Equal(8, c.Layer);
        Assert.Equal(SceneObject.Untagged, c.Tag);
    }
}
