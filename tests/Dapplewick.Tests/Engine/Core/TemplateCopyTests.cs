/*
 * Checks what Instantiate does with a tree of objects: which references are redirected to the
 * copies, which data is shared or dropped, where the copy is placed and when its lifecycle starts.
 * MakeTemplate builds a tree outside the world and fills a Sticker with one example of several
 * kinds of field. A test then copies the tree and compares the copy's Sticker with the source.
 * Some tests go on to step the world and see which of the two runs.
 */
using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Rendering;
using static Dapplewick.Tests.Engine.Core.EulerTests;

namespace Dapplewick.Tests.Engine.Core;

public class TemplateCopyTests
{
    /// <summary>
    /// Its fields cover the cases the copier has to tell apart: references to objects, transforms
    /// and components, an array and lists, delegates, a shared resource and plain values.
    /// </summary>
    private sealed class Sticker : Component
    {
        public SceneObject? Layer;
        public Transform? Pivot;
        public Sticker? Self;
        public Part? FirstPart;
        /// <summary>
        /// Set to an object that is not in the template, so the copy must go on pointing at the
        /// same one.
        /// </summary>
        public SceneObject? Outside;
        public SceneObject[] Layers = Array.Empty<SceneObject>();
        public List<Part> Parts = new();
        public List<Action> Listeners = new();
        public Action? Changed;
        public event Action? Peeled;
        public Material? Material;
        public int Stage = 3;
        public string Title = "star";
        public Vector3 Offset = new(1, 2, 3);
        /// <summary>
        /// Counts OnCreated calls. As a plain field it is copied too, so a copy starts from the
        /// source's count, which is zero for a template that never ran.
        /// </summary>
        public int Created;
        public Component? CopiedFrom;

        /// <summary>
        /// An event can be read only inside the class that declares it, so the tests ask through
        /// this property.
        /// </summary>
        public bool HasPeeledListeners => Peeled != null;
        public void Listen(Action a) => Peeled += a;

        protected internal override void OnCreated() => Created++;
        protected internal override void OnCopied(Component original) => CopiedFrom = original;
    }

    private sealed class Part : Component
    {
        public int Frames;
        protected internal override void OnFrame() => Frames++;
    }

    private static (World World, SceneObject Template, Sticker Source, SceneObject Outside) MakeTemplate()
    {
        var world = new World();
        var outside = world.CreateObject("Bench");
        // Made with the constructor and not by world.CreateObject, so the template does not become
        // one of the world's roots and gets no frames.
        var template = new SceneObject("Sticker") { Tag = "Sticker", Layer = 8 };
        var layer = template.AddChild("Layer1");
        var pivot = template.AddChild("Pivot");
        pivot.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var part = layer.AddComponent<Part>();
        var hiddenLayer = template.AddChild("Layer2");
        hiddenLayer.SetActive(false);
        var s = template.AddComponent<Sticker>();
        s.Layer = layer;
        s.Pivot = pivot.Transform;
        s.Self = s;
        s.FirstPart = part;
        s.Outside = outside;
        // Two entries lie inside the template and one outside, so a single array shows both
        // redirected and untouched references.
        s.Layers = new[] { layer, hiddenLayer, outside };
        s.Parts = new List<Part> { part };
        s.Listeners = new List<Action> { () => { }, () => { } };
        s.Changed = () => { };
        s.Listen(() => { });
        s.Material = new Material(name: "paper");
        template.Transform.LocalPosition = new Vector3(3, 0, 0);
        template.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        return (world, template, s, outside);
    }

    [Fact]
    public void References_inside_the_tree_point_at_the_copies_and_outside_ones_stay()
    {
        var (world, template, source, outside) = MakeTemplate();

        var copy = world.Instantiate(template);
        var s = copy.GetComponent<Sticker>()!;

        Assert.NotSame(source, s);
        Assert.Same(copy.FindChild("Layer1"), s.Layer);
        Assert.Same(copy.FindChild("Pivot")!.Transform, s.Pivot);
        // A component's reference to itself must follow the copy as well, or the copy would go on
        // working on its source.
        Assert.Same(s, s.Self);
        Assert.Same(copy.FindChild("Layer1")!.GetComponent<Part>(), s.FirstPart);
        Assert.Same(outside, s.Outside);
        Assert.Same(source, s.CopiedFrom);
        Assert.Same(copy, s.Object);
    }

    [Fact]
    public void Arrays_and_lists_are_copied_events_dropped_materials_and_values_shared()
    {
        var (world, template, source, outside) = MakeTemplate();

        var s = world.Instantiate(template).GetComponent<Sticker>()!;

        Assert.NotSame(source.Layers, s.Layers);
        Assert.Equal(new[] { s.Object.FindChild("Layer1"), s.Object.FindChild("Layer2"), outside }, s.Layers);
        Assert.NotSame(source.Parts, s.Parts);
        // The list entry and the FirstPart field named the same Part in the source, so they must
        // name the same copied Part here, not two separate copies.
        Assert.Same(s.FirstPart, Assert.Single(s.Parts));
        Assert.Null(s.Changed);
        Assert.False(s.HasPeeledListeners);
        // Dropping the handlers concerns the copy alone; the source keeps its own.
        Assert.True(source.HasPeeledListeners);
        Assert.NotSame(source.Listeners, s.Listeners);
        // The list is a new one, but the delegates in it are left out, just as in a delegate
        // field, while the source still holds its two.
        Assert.Empty(s.Listeners);
        Assert.Equal(2, source.Listeners.Count);
        Assert.Same(source.Material, s.Material);
        Assert.Equal((3, "star", new Vector3(1, 2, 3)), (s.Stage, s.Title, s.Offset));
    }

    [Fact]
    public void The_copy_keeps_names_tags_layers_activity_and_local_pose()
    {
        var (world, template, _, _) = MakeTemplate();

        var copy = world.Instantiate(template);

        Assert.Equal(("Sticker", "Sticker", 8), (copy.Name, copy.Tag, copy.Layer));
        Assert.Equal(new[] { "Layer1", "Pivot", "Layer2" }, copy.Transform.Children.Select(c => c.Object.Name));
        Assert.False(copy.FindChild("Layer2")!.ActiveSelf);
        Assert.Equal(8, copy.FindChild("Layer1")!.Layer);
        Near(new Vector3(3, 0, 0), copy.Transform.Position);
        // The pivot sits 0.5 straight above the template's origin, so the 45° yaw does not move
        // it: (3, 0, 0) + (0, 0.5, 0).
        Near(new Vector3(3, 0.5f, 0), copy.FindChild("Pivot")!.Transform.Position);
        Assert.Contains(copy, world.Roots);
    }

    [Fact]
    public void A_template_never_runs_while_its_copies_live_their_lifecycle()
    {
        var (world, template, source, _) = MakeTemplate();

        var copy = world.Instantiate(template);
        world.Step();
        world.Step();

        Assert.Equal(0, source.Created);
        Assert.Equal(0, source.FirstPart!.Frames);
        // The copy is created once, and its Part gets one frame from each of the two steps, while
        // both counters on the template stay at zero.
        Assert.Equal(1, copy.GetComponent<Sticker>()!.Created);
        Assert.Equal(2, copy.GetComponentInChildren<Part>()!.Frames);
        Assert.False(source.IsCreated);
        Assert.DoesNotContain(template, world.Roots);
    }

    [Fact]
    public void A_copy_of_a_live_object_starts_its_own_lifecycle()
    {
        var world = new World();
        var live = world.CreateObject("Live");
        var part = live.AddComponent<Part>();
        world.Step();

        var copy = world.Instantiate(live).GetComponent<Part>()!;
        // Under an active parent, or none, the copy is created within Instantiate, with no step in
        // between.
        Assert.True(copy.IsCreated);
        Assert.Equal(1, copy.Frames); // values are copied as they are

        world.Step();
        Assert.Equal(2, part.Frames);
        // The copy began with the live object's count of 1 and ran one frame itself, so the equal
        // totals do not mean the two share a counter.
        Assert.Equal(2, copy.Frames);
        Assert.NotSame(part, copy);
    }

    [Fact]
    public void Copying_at_a_pose_under_a_parent_sets_the_world_pose()
    {
        var (world, template, _, outside) = MakeTemplate();
        outside.Transform.Position = new Vector3(0, 1, 0);
        outside.Transform.LocalScale = new Vector3(2, 2, 2);
        var q = Euler.ToQuaternion(0, 0, 90);

        var copy = world.Instantiate(template, new Vector3(5, 5, 5), q, outside);

        Assert.Same(outside, copy.Parent);
        Near(new Vector3(5, 5, 5), copy.Transform.Position);
        SameRotation(q, copy.Transform.Rotation);
        // (5,5,5) − (0,1,0) = (5,4,5), halved by the parent's scale of 2. The given pose replaces
        // the template's own position and yaw.
        Near(new Vector3(2.5f, 2, 2.5f), copy.Transform.LocalPosition);
    }

    [Fact]
    public void Copying_under_a_parent_places_the_copy_by_the_templates_local_values()
    {
        var (world, template, _, outside) = MakeTemplate();
        outside.Transform.Position = new Vector3(0, 1, 0);

        var copy = world.Instantiate(template, outside);

        Near(new Vector3(3, 0, 0), copy.Transform.LocalPosition);
        // The template's local (3,0,0) is kept and the parent's (0,1,0) is added on top.
        Near(new Vector3(3, 1, 0), copy.Transform.Position);
    }

    [Fact]
    public void A_copy_placed_under_an_inactive_parent_is_created_when_the_parent_is_switched_on()
    {
        var (world, template, _, outside) = MakeTemplate();
        outside.SetActive(false);

        var s = world.Instantiate(template, outside).GetComponent<Sticker>()!;
        // A frame goes by to show that creation waits for activation and not merely for the next
        // step.
        world.Step();
        Assert.Equal(0, s.Created);

        outside.SetActive(true);
        // No step comes between the switch and this check, so SetActive itself must create the
        // waiting component.
        Assert.Equal(1, s.Created);
    }
}
