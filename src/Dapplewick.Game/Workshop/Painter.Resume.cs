using System.Numerics;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Tweening;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;
using Dapplewick.Game.Customers;

namespace Dapplewick.Game.Workshop;

/// <summary>Coming back to a sticker the player left in progress when the game closed.</summary>
public sealed partial class Painter
{
    /// <summary>Peel progress of a film rolled away for good (where the finishing roll ends).</summary>
    public const float PeeledAway = 100f;

    /// <summary>
    /// Puts the workshop back where the player left the sticker just brought back by the store: the films before
    /// <paramref name="stage"/> peeled away for good and that stage's film lying on the sticker, painted
    /// (<see cref="ActionType.Painting"/>) or peeled <paramref name="peel"/> of the way
    /// (<see cref="ActionType.Unsticking"/>); after the last film, placed (<see cref="ActionType.Sticking"/>) with the drag
    /// target at <paramref name="target"/> (its local position) and the sticker at <paramref name="scale"/>, both held
    /// to the placing bounds. Everything else follows from the usual moves: the overlay, the views, the done button.
    /// </summary>
    public void ResumeAt(ActionType action, int stage, float peel, Vector3 target, Vector3 scale)
    {
        int last = stencils.Length - 1;
        if (last < 0) return;
        bool placing = action == ActionType.Sticking || stage >= last;
        int s = placing ? last : Math.Clamp(stage, 0, last);
        for (int j = 0; j < s && j < last; j++) PeelAway(j);
        SetPaintingStage();
        Sticker?.Transform.CompleteTweens(); // it lies where painting wants it already
        LayLayersFor(s);
        currentStage = s;
        if (placing)
        {
            SetStickingStage();
            PlaceAt(target, scale);
            if (markerParent != null && dragPoint != null) markerParent.Transform.Position = MarkerOutOfTheWay;
            return;
        }
        if (stencils[s] is { IsDestroyed: false } film) film.PlayAtEnd("On"); // on the sticker already, as it was left
        if (action == ActionType.Unsticking)
        {
            Unstick();
            var m = stencilMaterials[s];
            var roll = m.GetVector(Material.PeelVectorName);
            float back = ClampLowFirst(peel, roll.X, PeelDone) - roll.X;
            m.SetVector(Material.PeelVectorName, roll with { X = roll.X + back });
            // The peeling view stands where the drags had slid it.
            if (Cam(CameraViews.Peeling) is { } peeling)
            {
                peeling.FollowOffset += new Vector3(back / 5f, 0, 0);
                peeling.TrackedObjectOffset += new Vector3(back / 5f, 0, 0);
            }
        }
        else if (s == 0) ToolCheck();
    }

    /// <summary>
    /// Takes up again, after <see cref="ResumeAt"/>, the swatch and the tool the player had chosen for the sticker
    /// brought back (of level <paramref name="level"/>): the swatch selected and slid into view on the palette strip,
    /// its colour or pattern on the brushes, the tool in hand. A tool lent by its offer to try it stays lent for this
    /// sticker, and that offer, taken before, stays away. A name the game does not know, or a locked tool not lent,
    /// gives way to what a sticker starts with (the first swatch, the marker) with a line in the log; none given
    /// (a file from before they were kept) leaves those as they are.
    /// </summary>
    public void ResumeWith(string? swatchName, string? toolName, int level)
    {
        if (swatchName != null)
        {
            var swatch = Array.Find(swatches, s => NameOf(s) == swatchName);
            if (swatch == null)
                World.Log.Warning($"The sticker in progress was painted with the swatch \"{swatchName}\", which the palette does not have; it comes back with \"{SwatchInUse}\".");
            else
            {
                swatch.ChooseThisColor();
                if (swatch.GetComponent<OverlayRect>() is { } rect) colorStrip?.BringIntoView(rect);
            }
        }
        if (toolName == null) return;
        var tool = PaintingTools.All.FirstOrDefault(t => string.Equals(t.Caption, toolName, StringComparison.OrdinalIgnoreCase));
        string fallback = PaintingTools.First.Caption.ToLowerInvariant();
        if (tool == null)
            World.Log.Warning($"The sticker in progress was painted with the tool \"{toolName}\", which the game does not have; the {fallback} is in hand.");
        else if (!MayHold(tool, level))
            World.Log.Warning($"The sticker in progress was painted with the {tool.Caption.ToLowerInvariant()}, which is locked and not lent for this sticker; the {fallback} is in hand.");
        else
        {
            Tool = tool.Tool;
            TryOffer(tool.Tool)?.SetActive(false);
        }
    }

    /// <summary>A film peeled before the game closed: off the sticker and rolled away, as the finishing roll leaves it.</summary>
    private void PeelAway(int stage)
    {
        if (stencils[stage] is { IsDestroyed: false } anim)
        {
            anim.PlayAtEnd("On");
            World.Destroy(anim);
        }
        if (stage < stencilMaterials.Length)
        {
            var m = stencilMaterials[stage];
            m.SetVector(Material.PeelVectorName, m.GetVector(Material.PeelVectorName) with { X = PeeledAway });
        }
    }

    /// <summary>The placing pose of a sticker brought back: the drag target within its bounds, the sticker on it at its size.</summary>
    private void PlaceAt(Vector3 target, Vector3 scale)
    {
        if (Sticker is not { } sticker || stickingPos == null) return;
        var t = stickingPos.Transform;
        t.LocalPosition = sticking switch
        {
            Sticking.Horizontal => new Vector3(ClampLowFirst(target.X, limitLeftX, limitRightX), t.LocalPosition.Y, ClampLowFirst(target.Z, limitLeftZ, limitRightZ)),
            Sticking.Vertical => new Vector3(ClampLowFirst(target.X, limitRightX, limitLeftX), ClampLowFirst(target.Y, limitDownY, limitUpY), t.LocalPosition.Z),
            _ => t.LocalPosition,
        };
        sticker.Transform.LocalScale = scale;
        BoundScale(sticker.Transform);
        sticker.Transform.Position = t.Position;
    }
}
