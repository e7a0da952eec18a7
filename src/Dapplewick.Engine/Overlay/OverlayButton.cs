using Dapplewick.Engine.Rendering;
using Dapplewick.Engine.Core;

namespace Dapplewick.Engine.Overlay;

/// <summary>What a button shows.</summary>
public enum ButtonState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// A control that runs its <see cref="Clicked"/> operations when it is pressed and released over itself. While held
/// with the pointer on it, it darkens its graphic; under a resting mouse it lightens a little; when not
/// <see cref="Interactable"/> it greys out and ignores clicks (it still catches presses, so they do not reach the scene).
/// The graphic of its own object (or <see cref="TargetGraphic"/>) gives it its hit area.
/// </summary>
public sealed class OverlayButton : Component, IClickReceiver
{
    private bool _interactable = true;

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; ApplyTint(); }
    }

    /// <summary>The operations a click runs, in order.</summary>
    public ActionList Clicked { get; private set; } = new();

    /// <summary>The graphic that shows the button's state; the first graphic on the button's own object when not set.</summary>
    public OverlayGraphic? TargetGraphic { get; set; }

    public Color NormalTint { get; set; } = Color.White;
    public Color HighlightedTint { get; set; } = new(0.95f, 0.95f, 0.95f, 1f);
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public ButtonState State
    {
        get
        {
            if (!_interactable) return ButtonState.Disabled;
            if (Object is null || Object.World == null || !Object.World.HasSystem<OverlayEvents>()) return ButtonState.Normal;
            var events = Object.World.System<OverlayEvents>();
            if (events.PressedButton == this) return events.HoverButton == this ? ButtonState.Pressed : ButtonState.Normal;
            if (events.HoverButton == this && !events.IsHeld) return ButtonState.Highlighted;
            return ButtonState.Normal;
        }
    }

    /// <summary>Runs the click operations as if the player had clicked (when interactable).</summary>
    public void Click()
    {
        if (!_interactable || !IsActiveAndEnabled) return;
        Clicked.Invoke(Object.World, $"click on '{Name}'");
    }

    void IClickReceiver.OnClick(PointerEventInfo e) => Click();

    internal OverlayGraphic? Graphic => TargetGraphic ?? (Object is null ? null : GetComponent<OverlayGraphic>());

    internal void ApplyTint()
    {
        if (Graphic is not { } g) return;
        g.StateTint = State switch
        {
            ButtonState.Highlighted => HighlightedTint,
            ButtonState.Pressed => PressedTint,
            ButtonState.Disabled => DisabledTint,
            _ => NormalTint,
        };
    }

    protected internal override void OnShown() => ApplyTint();

    protected internal override void OnHidden()
    {
        if (Graphic is { } g) g.StateTint = _interactable ? NormalTint : DisabledTint;
    }

    protected internal override void OnCopied(Component original) => Clicked = ((OverlayButton)original).Clicked.Copy();
}
