using Dapplewick.Engine.Core;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Content.Art;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Game.Content;

/// <summary>
/// The game's ordered list of workshops, each one plan: the first is scene 0. A workshop's title needs a row in the
/// game's texts (<c>GameTexts</c>) to be read in every language.
/// </summary>
public static class GameScenes
{
    public static readonly WorkshopPlan[] Plans =
    {
        new("Workbench", "The Workbench", C("#F6D9C8"), C("#C98F5E"), new[]
        {
            new GadgetPlan(GadgetKind.Phone, "MintPhone", C("#9ED9C4"), 2),
            new GadgetPlan(GadgetKind.RetroPhone, "RetroPhone", C("#5B7BD9"), 2),
            new GadgetPlan(GadgetKind.Tablet, "Tablet", C("#E9E4F2"), 3),
            new GadgetPlan(GadgetKind.Phone, "PeachPhone", C("#F7A98B"), 2),
            new GadgetPlan(GadgetKind.Case, "Case", C("#F2C14E"), 2),
        }, StickerDesigns.All, Painter.Sticking.Horizontal),

        new("Studio", "The Studio", C("#D6E6F5"), C("#B88A64"), new[]
        {
            new GadgetPlan(GadgetKind.Laptop, "Laptop", C("#C8CCD6"), 3),
            new GadgetPlan(GadgetKind.Phone, "LilacPhone", C("#C3A6E8"), 2),
            new GadgetPlan(GadgetKind.Guitar, "Guitar", C("#E07A5F"), 3),
        }, StickerDesigns.All, Painter.Sticking.Horizontal),

        new("Boutique", "The Boutique", C("#E3F2DA"), C("#A87A55"), new[]
        {
            new GadgetPlan(GadgetKind.Tablet, "RoseTablet", C("#F4B6C2"), 2),
            new GadgetPlan(GadgetKind.Phone, "SkyPhone", C("#8EC5F0"), 2),
            new GadgetPlan(GadgetKind.Case, "TrunkCase", C("#7FB77E"), 3),
        }, StickerDesigns.All, Painter.Sticking.Horizontal),
    };

    /// <summary>
    /// Puts every workshop into the world's scene list, in order; <paramref name="addOn"/>, when given, adds what the
    /// game builds over each workshop once it is built (the gallery).
    /// </summary>
    public static void Register(World world, Action<World, WorkshopBuilder.Built>? addOn = null)
    {
        foreach (var plan in Plans)
        {
            var p = plan;
            world.Scenes.Add(p.SceneName, w =>
            {
                var built = WorkshopBuilder.Build(w, p);
                addOn?.Invoke(w, built);
            });
        }
    }

    private static Color C(string hex) => Color.FromHex(hex);
}
