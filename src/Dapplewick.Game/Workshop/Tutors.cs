using System.Numerics;
using Dapplewick.Engine.Animation;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Input;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Tweening;
using Dapplewick.Game.Common;
using Dapplewick.Game.Customers;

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

/// <summary>
/// A keyboard aid for trying the peel: U slides the film's corner from its rest to its target over 3 s, and the film
/// being peeled follows its corner off the sticker, as under a finger.
/// </summary>
public sealed class Unsticker : Component
{
    public const float Seconds = 3f;
    /// <summary>Peel progress the film gains over the corner's whole way (more than a film needs to come off).</summary>
    public const float PeelOverTheWay = 1.3f;

    public SceneObject? targetPos;
    public SceneObject? corner;

    private Vector3 _rest;
    private Vector3 _last;
    private int _stage = -1;

    protected override void OnFirstFrame()
    {
        if (corner != null) _rest = _last = corner.Transform.Position;
    }

    protected override void OnFrame()
    {
        if (corner == null || targetPos == null) return;
        var painter = Painter.Instance;
        if (World.Input.KeyPressed(Key.U) && EscapeKey.Of(World) is not { AnyWindowOpen: true }) // a window's keys are its own
        {
            corner.Transform.CompleteTweens();
            corner.Transform.Position = _last = _rest;
            corner.Transform.MoveTo(targetPos.Transform.Position, Seconds);
            _stage = painter?.CurrentAction == ActionType.Unsticking ? painter.CurrentStage : -1;
        }
        var now = corner.Transform.Position;
        float way = Vector3.Distance(_rest, targetPos.Transform.Position);
        if (_stage >= 0 && painter != null && way > 0f) painter.PeelByCorner(Vector3.Distance(now, _last) / way * PeelOverTheWay, _stage);
        _last = now;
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
