using System.Collections;
using System.Reflection;
using System.Text.RegularExpressions;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;
using Dapplewick.Game.Content;
using Dapplewick.Game.Kit;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Tests.Game.Content;

/// <summary>
/// Every workshop of the game's list, opened as a player reaches it: built from its plan with nothing of its scene
/// left unset, and every word on its overlay in the player's language. A workshop added to the list is checked here
/// without a word about it.
/// </summary>
[Collection(GameCollection.Name)]
public class EveryWorkshopTests
{
    public static TheoryData<int> Workshops => new(Enumerable.Range(0, GameScenes.Plans.Length));

    /// <summary>
    /// Fields of the scene's components that stay empty until play fills them, each with the reason; every other
    /// field that holds an object, a component or a list of them must be set when the workshop is built, unless it is
    /// kept for a documented role without behaviour (<see cref="KeptForAttribute"/>).
    /// </summary>
    private static readonly Dictionary<string, string> SetWhilePlaying = new()
    {
        ["ItemManager.currentGadget"] = "the gadget being served, once one is accepted",
        ["Painter.dragPoint"] = "made for the first sticker",
        ["Painter.stencils"] = "the layers of the sticker on the bench",
        ["Painter.stencilCanvases"] = "the layers of the sticker on the bench",
        ["Painter.stickerCanvases"] = "the parts of the sticker on the bench",
        ["Painter.tryOffers"] = "one entry a tool, none for a tool that is never offered (checked on its own below)",
        ["SaveManager.currentSticker"] = "the sticker on the bench",
        ["SaveManager.currentStencil"] = "the stencil on the bench",
        ["Selector.selectedObj"] = "the item of the row tapped last",
        ["CameraController.iPad"] = "the tablet, found on the first frame: a workshop without one has none, and no step of play enters the idle view that follows it",
    };

    /// <summary>A game opened in workshop <paramref name="scene"/>, as a player who got there finds it.</summary>
    private static GameHarness InWorkshop(int scene)
    {
        var game = new GameHarness(GameHarness.DataDirWith(("scene", scene)), ownsDataDir: true);
        game.Step(3);
        Assert.Equal(scene, game.World.Scenes.ActiveIndex);
        Assert.Same(GameScenes.Plans[scene], game.Scene.Plan);
        return game;
    }

    [Theory]
    [MemberData(nameof(Workshops))]
    public void Every_workshop_is_built_from_its_plan_with_every_field_of_its_scene_set(int scene)
    {
        using var game = InWorkshop(scene);
        var plan = GameScenes.Plans[scene];
        var unset = new SortedSet<string>();
        foreach (var o in game.World.AllObjects(activeOnly: false))
            foreach (var component in o.Components)
            {
                var type = component.GetType();
                if (type.Namespace?.StartsWith("Dapplewick.Game", StringComparison.Ordinal) != true) continue;
                foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
                {
                    string name = $"{type.Name}.{field.Name}";
                    if (SetWhilePlaying.ContainsKey(name) || field.IsDefined(typeof(KeptForAttribute)) || !HoldsSceneThings(field.FieldType)) continue;
                    if (field.GetValue(component) is not { } value) unset.Add($"{name} (on {o.Name})");
                    else if (value is IList list && (list.Count == 0 || list.Cast<object?>().Any(e => e == null))) unset.Add($"{name} (on {o.Name}): empty or with gaps");
                }
            }
        Assert.True(unset.Count == 0, $"{plan.SceneName} leaves unset: {string.Join(", ", unset)}");

        // The plan's own values are the ones the scene got.
        Assert.Equal(plan.Gadgets.Select(g => g.Name), game.Scene.Items.spawnedGadgets.Select(g => g.Name));
        Assert.Equal(plan.Gadgets.Select(g => g.Stickers), game.Scene.Items.stickersCountForDevices);
        Assert.Equal(plan.Designs.Select(d => d.Name), game.Scene.Save.stickersPrefabs.Select(t => t.Name));
        Assert.Equal(plan.RegularDesigns.Count, game.Scene.Save.regularStickerCount);
        Assert.Equal(plan.Sticking, game.Scene.Painter.sticking);
        Assert.Equal(plan.Title, game.Scene.Overlay.LevelText.Text);
        Assert.NotNull(game.Scene.Painter.spray!.GetComponent<Spray>());
        foreach (var tool in PaintingTools.All)
        {
            Assert.NotNull(game.Scene.Painter.toolModels[(int)tool.Tool]);
            Assert.NotNull(game.Scene.Painter.toolStamps[(int)tool.Tool]);
            Assert.Equal(tool.TryLevel > 0, game.Scene.Painter.tryOffers[(int)tool.Tool] != null);
        }
    }

    [Theory]
    [MemberData(nameof(Workshops))]
    public void Every_word_on_every_workshop_s_overlay_has_its_translation(int scene)
    {
        using var game = InWorkshop(scene);
        var overlay = game.Scene.Overlay.Canvas.Object;
        foreach (var text in overlay.GetComponentsInChildren<OverlayText>(includeInactive: true))
        {
            if (!Regex.IsMatch(text.Text, @"\p{L}{2,}")) continue;
            Assert.True(text.GetComponent<TranslatedText>() != null, $"The overlay text \"{text.Text}\" ({text.Name}) of {GameScenes.Plans[scene].SceneName} has no translation.");
        }
        Assert.True(TranslationTable.Default.FindKey(GameScenes.Plans[scene].Title, out _, out _), $"The title \"{GameScenes.Plans[scene].Title}\" has no row in the game's texts.");
    }

    public static TheoryData<GadgetKind> GadgetKinds => new(Enum.GetValues<GadgetKind>());

    [Theory]
    [MemberData(nameof(GadgetKinds))]
    public void Every_kind_of_gadget_has_its_own_model_with_a_surface_for_stickers(GadgetKind kind)
    {
        var world = new World();
        var model = GadgetFactory.Create(world.CreateObject("Row"), new GadgetPlan(kind, $"A {kind}", Color.White, 1));
        Assert.Equal($"A {kind}", model.Root.Name);
        Assert.NotNull(model.Root.FindChild("StickerSurface"));
    }

    [Fact]
    public void A_gadget_of_a_kind_with_no_model_is_an_error_that_names_it_not_a_phone()
    {
        var world = new World();
        var plan = new GadgetPlan((GadgetKind)99, "Toaster", Color.White, 1);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => GadgetFactory.Create(world.CreateObject("Row"), plan));
        Assert.Contains("Toaster", e.Message);
    }

    /// <summary>Scene objects, components and lists of them: what a builder wires (numbers, texts and colours are values of their own).</summary>
    private static bool HoldsSceneThings(Type t)
    {
        if (t.IsArray) return HoldsSceneThings(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return HoldsSceneThings(t.GetGenericArguments()[0]);
        return t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t);
    }
}
