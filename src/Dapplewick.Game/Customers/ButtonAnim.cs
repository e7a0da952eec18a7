using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Physics;
using Dapplewick.Engine.Rendering;
using Dapplewick.Engine.Tweening;

namespace Dapplewick.Game.Customers;

/// <summary>
/// A button that pops in each time it is shown (from nothing to 110 %, then settling at its own size) and shrinks
/// to 80 % while it is held. It is pressed by a press on it through the overlay, or, for a button standing in the
/// scene, by a press whose ray from the main camera meets its collider on the layer "Button" within 100 units.
/// </summary>
public sealed class ButtonAnim : Component, IPointerDownReceiver
{
    private const float RayLength = 100f;
    private static readonly int ButtonMask = 1 << Layers.NameToLayer("Button");

    /// <summary>The button is held down.</summary>
    public bool pressed;
    /// <summary>The button's local scale as placed in the scene.</summary>
    public Vector3 startScale;
    /// <summary>The pop-in has finished.</summary>
    public bool appeared;

    private Tween? _popIn;
    private Action? _onAppeared;

    protected override void OnCreated() => startScale = Transform.LocalScale;

    protected override void OnShown()
    {
        appeared = false;
        pressed = false;
        _popIn?.Kill(); // shown again mid-pop: only the new pop-in may say it has ended
        Transform.LocalScale = Vector3.Zero;
        _popIn = Transform.ScaleTo(startScale * 1.1f, 0.3f).OnComplete(_onAppeared ??= Appeared);
    }

    private void Appeared() => appeared = true;

    void IPointerDownReceiver.OnPointerDown(PointerEventInfo e) => pressed = true;

    protected override void OnFrame()
    {
        if (appeared) Transform.LocalScale = pressed ? startScale * 0.8f : startScale;
        var input = World.Input;
        if (input.PointerReleased) pressed = false;
        if (input.PointerPressed && Camera.Main(World) is { } camera
            && World.Raycast(camera.ScreenPointToRay(input.PointerPosition), out var hit, RayLength, ButtonMask, TriggerHits.Collide)
            && hit.Object == Object)
            pressed = true;
    }
}
