using Dapplewick.Engine.Core;
using Dapplewick.Game.Content.Models;

namespace Dapplewick.Game.Content;

/// <summary>
/// Makes the gadget a customer brings. Every gadget's decorated face points up its local +y, its long side along z,
/// with its bottom at its origin; its child "StickerSurface" (layer "Ipad") is what stickers are dropped onto.
/// </summary>
public static class GadgetFactory
{
    public static GadgetModel Create(SceneObject parent, GadgetPlan plan) => plan.Kind switch
    {
        GadgetKind.Phone => GadgetModels.Phone(parent, plan.Name, plan.Body),
        GadgetKind.RetroPhone => GadgetModels.RetroPhone(parent, plan.Name, plan.Body),
        GadgetKind.Tablet => GadgetModels.Tablet(parent, plan.Name, plan.Body),
        GadgetKind.Laptop => GadgetModels.Laptop(parent, plan.Name, plan.Body),
        GadgetKind.Case => GadgetModels.Case(parent, plan.Name, plan.Body),
        GadgetKind.Guitar => GadgetModels.Guitar(parent, plan.Name, plan.Body),
        _ => throw new ArgumentOutOfRangeException(nameof(plan), $"The gadget '{plan.Name}' is of a kind with no model ({plan.Kind}); each gadget kind needs one here."),
    };
}
