using System.Numerics;
using Dapplewick.Engine.Animation;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Input;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Tweening;
using Dapplewick.Game.Common;

namespace Dapplewick.Game.Workshop;

/// <summary>The stick-on hint: gone at the next touch.</summary>
public sealed class StickTutor : Component
{
    protected override void OnFrame()
    {
        if (World.Input.PointerPressed) Object.SetActive(false);
    }
}

/// <summary>The peel hint: a hand showing the leftward drag, playing only while no finger is down.</summary>
public sealed class UnstickTutor : Component
{
    public AnimationController? anim;
    public SceneObject? hand;

    protected override void OnFirstFrame()
    {
        anim = Object.GetComponent<AnimationController>();
        hand = Transform.ChildCount > 0 ? Transform.GetChild(0).Object : null;
    }

    protected override void OnFrame()
    {
        bool show = Painter.Instance?.CurrentAction == ActionType.Unsticking && !World.Input.PointerHeld;
        if (anim != null) anim.Enabled = show;
        if (!show) hand?.SetActive(false);
    }
}

/// <summary>The finger cursor under the pointer: it presses in on a touch and vanishes after the release.</summary>
public sealed class CursorFinger : Component
{
    public SceneObject? cursor;
    public Vector3 initialScale;

    protected override void OnFirstFrame()
    {
        if (cursor != null) initialScale = cursor.Transform.LocalScale;
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        if (cursor != null)
        {
            var c = cursor;
            if (input.PointerPressed)
            {
                c.Transform.CompleteTweens();
                c.SetActive(true);
                c.Transform.ScaleTo(0.8f * initialScale.X, 0.1f);
            }
            if (input.PointerReleased)
                c.Transform.ScaleTo(initialScale.X, 0.1f).OnComplete(() => c.SetActive(false));
        }
        var rect = Object.GetComponent<OverlayRect>();
        if (rect != null) rect.AnchoredPosition = rect.ScreenToAnchoredPosition(input.PointerPosition);
    }
}

/// <summary>A keyboard aid for trying the peel: U slides the corner to its target over 3 s.</summary>
public sealed class Unsticker : Component
{
    public SceneObject? targetPos;
    public SceneObject? corner;

    protected override void OnFrame()
    {
        if (World.Input.KeyPressed(Key.U) && corner != null && targetPos != null)
            corner.Transform.MoveTo(targetPos.Transform.Position, 3f);
    }
}

/// <summary>A painting hint (the offers to try a locked tool): it goes away once the workshop stops painting.</summary>
public sealed class PaintingHint : Component
{
    protected override void OnFrame()
    {
        var action = Painter.Instance?.CurrentAction;
        if (action != ActionType.Painting && action != ActionType.Unsticking) Object.SetActive(false);
    }
}
