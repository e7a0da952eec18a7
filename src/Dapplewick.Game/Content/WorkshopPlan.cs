using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Content.Art;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Game.Content;

/// <summary>The kinds of gadget customers bring (each has its model in <see cref="GadgetFactory"/>).</summary>
public enum GadgetKind { Phone, RetroPhone, Tablet, Laptop, Case, Guitar }

/// <summary>One gadget of a workshop's row: what it is, its name, its colour and how many stickers it wants.</summary>
public sealed record GadgetPlan(GadgetKind Kind, string Name, Color Body, int Stickers)
{
    /// <summary>The gadget's name in words ("TrunkCase" is "Trunk Case"), as a picture of it is named.</summary>
    public string Caption => System.Text.RegularExpressions.Regex.Replace(Name, "(?<=[a-z])(?=[A-Z])", " ");
}

/// <summary>
/// Everything that makes one workshop what it is, each value given and none taken from another workshop: its scene
/// name (its record file is named after it), its title as the player reads it, its wall and bench colours, its row of
/// gadgets, the sticker designs it hands out (the regular ones first, then the unique ones) and the plane in which its
/// stickers are placed. The game's workshops are listed in <see cref="GameScenes.Plans"/>.
/// </summary>
public sealed record WorkshopPlan(
    string SceneName, string Title, Color Wall, Color Bench, IReadOnlyList<GadgetPlan> Gadgets,
    IReadOnlyList<StickerDesign> Designs, Painter.Sticking Sticking)
{
    /// <summary>The designs given out one after another, in order.</summary>
    public IReadOnlyList<StickerDesign> RegularDesigns => Designs.Where(d => !d.IsUnique).ToArray();

    /// <summary>The rare designs that come only through the unique-sticker offer, last in <see cref="Designs"/>.</summary>
    public IReadOnlyList<StickerDesign> UniqueDesigns => Designs.Where(d => d.IsUnique).ToArray();
}
