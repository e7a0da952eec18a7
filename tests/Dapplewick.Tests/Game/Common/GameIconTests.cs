/*
 * Checks the drawn art behind the icons and the painting tools. Named icons come from a table of
 * factories, and each is made at size 64 and handed to DrawnShapes.AssertDrawn. The tool tests
 * walk PaintingTools.All by index instead, so a tool added there gets its case without a change
 * here. The last test takes the opposite side: a value just past the list must be unknown to the
 * lookups and refused by the icon, model and stamp factories.
 */
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Game.Common;
using Dapplewick.Game.Content.Art;
using Dapplewick.Game.Content.Models;
using Dapplewick.Tests.Engine.Overlay;

namespace Dapplewick.Tests.Game.Common;

public class GameIconTests
{
    /// <summary>
    /// Computed on access, so it does not matter that Makes is initialised further down; a field
    /// initialiser here would run first and find Makes null.
    /// </summary>
    public static TheoryData<string> Icons => new(Makes.Keys);

    /// <summary>
    /// Holds factories rather than finished sprites, so an icon is drawn when its own case runs and
    /// one that throws fails that case alone.
    /// </summary>
    private static readonly Dictionary<string, Func<Sprite>> Makes = new()
    {
        ["check"] = () => GameIcons.Check(64),
        ["cross"] = () => GameIcons.Cross(64),
        ["lock"] = () => GameIcons.Lock(64),
        ["arrow"] = () => GameIcons.ArrowRight(64),
        ["undo"] = () => GameIcons.Undo(64),
        ["redo"] = () => GameIcons.Redo(64),
        ["hand"] = () => GameIcons.Hand(64),
        ["marker"] = () => GameIcons.Marker(64),
        ["roller"] = () => GameIcons.Roller(64),
        ["spray"] = () => GameIcons.Spray(64),
        ["gear"] = () => GameIcons.Gear(64),
        ["play"] = () => GameIcons.Play(64),
    };

    [Theory]
    [MemberData(nameof(Icons))]
    public void Every_icon_has_solid_pixels_soft_edges_and_clear_corners(string name) => DrawnShapes.AssertDrawn(name, Makes[name]());

    public static TheoryData<int> ToolValues => new(Enumerable.Range(0, PaintingTools.All.Count));

    /// <summary>
    /// The art every described tool needs, so a tool added to the list without it fails here by name instead of in
    /// the middle of building a workshop: its icon, its model with the paint in the described slot, and its stamp.
    /// </summary>
    [Theory]
    [MemberData(nameof(ToolValues))]
    public void Every_painting_tool_has_its_icon_its_model_with_the_paint_where_described_and_its_stamp(int value)
    {
        var tool = PaintingTools.All[value];
        // The position in the list must equal the enum value; the test below relies on it when it
        // takes All.Count as a value no tool has.
        Assert.Equal(value, (int)tool.Tool);
        DrawnShapes.AssertDrawn(tool.Caption, GameIcons.Of(tool, 64));

        var model = ToolModels.For(tool, new SceneObject("Holder"));
        Assert.Equal(tool.Caption, model.Root.Name);
        Assert.Equal(tool.PaintSlot, model.PaintSlot);
        Assert.True(model.Paint.HasTexture(PaintingTools.PatternProperty), $"the {tool}'s paint has no pattern property");

        var stamp = BrushTextures.StampOf(tool);
        Assert.True(stamp.Width > 0 && stamp.Height > 0);
    }

    [Fact]
    public void A_value_no_tool_has_has_no_description_and_no_art()
    {
        int outside = PaintingTools.All.Count;
        Assert.False(PaintingTools.Has(outside));
        Assert.False(PaintingTools.Has(-1));
        Assert.Null(PaintingTools.Find((Tool)outside));
        // Differs from the real marker only in Tool and Caption, so the refusals come from the
        // unknown value, and the message must carry the caption.
        var stranger = PaintingTools.Marker with { Tool = (Tool)outside, Caption = "Brush" };
        Assert.Contains("Brush", Assert.Throws<ArgumentOutOfRangeException>(() => GameIcons.Of(stranger)).Message);
        Assert.Contains("Brush", Assert.Throws<ArgumentOutOfRangeException>(() => ToolModels.For(stranger, new SceneObject("Holder"))).Message);
        Assert.Contains("Brush", Assert.Throws<ArgumentOutOfRangeException>(() => BrushTextures.StampOf(stranger)).Message);
    }
}
