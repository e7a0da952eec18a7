using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Game.Content;

/// <summary>The kinds of gadget customers bring.</summary>
public enum GadgetKind { Phone, RetroPhone, Tablet, Laptop, Case, Guitar }

/// <summary>One gadget of a workshop's row: what it is, its colour and how many stickers it wants.</summary>
public sealed record GadgetPlan(GadgetKind Kind, string Name, Color Body, int Stickers)
{
    /// <summary>The gadget's name in words ("TrunkCase" is "Trunk Case"), as a picture of it is named.</summary>
    public string Caption => System.Text.RegularExpressions.Regex.Replace(Name, "(?<=[a-z])(?=[A-Z])", " ");
}

/// <summary>Everything that makes one workshop different from the others.</summary>
public sealed record WorkshopPlan(string SceneName, Color Wall, Color Bench, GadgetPlan[] Gadgets, Painter.Sticking Sticking = Painter.Sticking.Horizontal)
{
    /// <summary>The workshop's name as the player reads it.</summary>
    public string Title => SceneName switch
    {
        "Workbench" => "The Workbench",
        "Studio" => "The Studio",
        "Boutique" => "The Boutique",
        _ => SceneName,
    };

    private static Color C(string hex) => Color.FromHex(hex);

    public static readonly WorkshopPlan Workbench = new("Workbench", C("#F6D9C8"), C("#C98F5E"), new[]
    {
        new GadgetPlan(GadgetKind.Phone, "MintPhone", C("#9ED9C4"), 2),
        new GadgetPlan(GadgetKind.RetroPhone, "RetroPhone", C("#5B7BD9"), 2),
        new GadgetPlan(GadgetKind.Tablet, "Tablet", C("#E9E4F2"), 3),
        new GadgetPlan(GadgetKind.Phone, "PeachPhone", C("#F7A98B"), 2),
        new GadgetPlan(GadgetKind.Case, "Case", C("#F2C14E"), 2),
    });

    public static readonly WorkshopPlan Studio = new("Studio", C("#D6E6F5"), C("#B88A64"), new[]
    {
        new GadgetPlan(GadgetKind.Laptop, "Laptop", C("#C8CCD6"), 3),
        new GadgetPlan(GadgetKind.Phone, "LilacPhone", C("#C3A6E8"), 2),
        new GadgetPlan(GadgetKind.Guitar, "Guitar", C("#E07A5F"), 3),
    });

    public static readonly WorkshopPlan Boutique = new("Boutique", C("#E3F2DA"), C("#A87A55"), new[]
    {
        new GadgetPlan(GadgetKind.Tablet, "RoseTablet", C("#F4B6C2"), 2),
        new GadgetPlan(GadgetKind.Phone, "SkyPhone", C("#8EC5F0"), 2),
        new GadgetPlan(GadgetKind.Case, "TrunkCase", C("#7FB77E"), 3),
    });
}
