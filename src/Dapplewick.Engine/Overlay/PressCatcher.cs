namespace Dapplewick.Engine.Overlay;

/// <summary>
/// Makes a panel a control of its own: a press that lands on it between its buttons stays on the overlay (it neither
/// reaches the scene nor the controls behind the panel) and does nothing. A window's card or a tool tray carries one.
/// </summary>
public sealed class PressCatcher : Core.Component, IPointerDownReceiver
{
    void IPointerDownReceiver.OnPointerDown(PointerEventInfo e) { }
}
