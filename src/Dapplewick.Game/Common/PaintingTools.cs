namespace Dapplewick.Game.Common;

/// <summary>How a tool lays a plain colour (a pattern always goes on through the tool's stamp).</summary>
public enum PlainPaint
{
    /// <summary>A soft round tip: the sphere brush lays the colour, the decal only adds a clear flow coat in the bump's shape.</summary>
    SoftTip,
    /// <summary>The decal presses the tool's stamp in the colour.</summary>
    Stamp,
}

/// <summary>
/// One painting tool, described once: the workshop's brushes, the tool's model and its paint, its button in the tool
/// menu and its unlock, and the offer to try it are all read from here. The tool's pictures (its model, its icon, its
/// stamp) are drawn by the workshop's art for its <see cref="Tool"/>.
/// </summary>
/// <param name="Tool">The tool's value, held by the workshop while it is in hand.</param>
/// <param name="Caption">Its name on its button in the tool menu (and the name of its model).</param>
/// <param name="ButtonName">Its button's object name: the tool's unlock is stored under it.</param>
/// <param name="StartsOpen">Whether it can be used from the start; a locked tool is unlocked for good by a rewarded video.</param>
/// <param name="PaintSlot">The material slot of the tool model's paint, which takes the chosen colour or pattern.</param>
/// <param name="DecalScale">The size of the decal brush's stamp with this tool.</param>
/// <param name="Plain">How it lays a plain colour.</param>
/// <param name="TurnsEveryStep">Whether its stamp takes a new random turn at every painting step (the spray's mist).</param>
/// <param name="TryLevel">The level on which a locked tool is offered to try for one sticker; 0 for never.</param>
/// <param name="TryCaption">The words of that offer.</param>
public sealed record PaintingTool(
    Tool Tool, string Caption, string ButtonName, bool StartsOpen,
    int PaintSlot, float DecalScale, PlainPaint Plain, bool TurnsEveryStep,
    int TryLevel = 0, string TryCaption = "")
{
    /// <summary>The object name of the offer to try this tool.</summary>
    public string TryName => $"Try {Caption}";

    public override string ToString() => Caption;
}

/// <summary>The game's painting tools, in the order of their <see cref="Tool"/> values: the marker, the roller, the spray can.</summary>
public static class PaintingTools
{
    /// <summary>The texture property of a tool's paint material that shows the chosen pattern.</summary>
    public const string PatternProperty = "_BaseMap";

    public static readonly PaintingTool Marker = new(Tool.Marker, "Marker", "ChooseMarkerButton", StartsOpen: true,
        PaintSlot: 1, DecalScale: 1f, PlainPaint.SoftTip, TurnsEveryStep: false);

    public static readonly PaintingTool Roller = new(Tool.Roller, "Roller", "ChooseRollerButton", StartsOpen: false,
        PaintSlot: 2, DecalScale: 3.3f, PlainPaint.Stamp, TurnsEveryStep: false, TryLevel: 1, TryCaption: "Try the roller!");

    public static readonly PaintingTool Spray = new(Tool.Spray, "Spray", "ChooseSprayButton", StartsOpen: false,
        PaintSlot: 0, DecalScale: 2f, PlainPaint.Stamp, TurnsEveryStep: true, TryLevel: 2, TryCaption: "Try the spray can!");

    /// <summary>Every tool, tool value <c>i</c> at index <c>i</c>; the first is in hand when a sticker starts.</summary>
    public static IReadOnlyList<PaintingTool> All { get; } = InToolOrder(Marker, Roller, Spray);

    /// <summary>The tool in hand when the workshop opens and whenever a locked one has to be put down.</summary>
    public static PaintingTool First => All[0];

    /// <summary>True for the value of a described tool.</summary>
    public static bool Has(int value) => value >= 0 && value < All.Count;

    /// <summary>The description of <paramref name="tool"/>, or null for a value no tool has.</summary>
    public static PaintingTool? Find(Tool tool) => Has((int)tool) ? All[(int)tool] : null;

    private static PaintingTool[] InToolOrder(params PaintingTool[] tools)
    {
        for (int i = 0; i < tools.Length; i++)
            if ((int)tools[i].Tool != i)
                throw new InvalidOperationException($"The painting tools must be listed in the order of their values: the {tools[i]} ({(int)tools[i].Tool}) stands at {i}.");
        return tools;
    }
}
