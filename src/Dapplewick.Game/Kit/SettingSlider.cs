using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;

namespace Dapplewick.Game.Kit;

/// <summary>
/// A volume slider of the settings window: a track that fills from the left up to a round knob, with the value in
/// percent beside it. A press on it puts the knob under the pointer and a drag moves it along; the arrow keys step
/// it by ten, and Enter silences it or brings back the volume it had.
/// </summary>
public sealed class SettingSlider : Component, IPointerDownReceiver, IPointerUpReceiver
{
    public const int Max = 100;
    /// <summary>How far one press of an arrow key moves the value.</summary>
    public const int KeyStep = 10;

    /// <summary>The track the knob runs along; its width is the whole range.</summary>
    public OverlayRect track = null!;
    /// <summary>The filled part of the track, left of the knob.</summary>
    public OverlayImage fill = null!;
    public OverlayRect knob = null!;
    /// <summary>The value in percent ("80%").</summary>
    public OverlayText valueText = null!;

    private int _value = Max;
    private int _beforeSilence = Max;
    private bool _dragging;

    /// <summary>0–100.</summary>
    public int Value => _value;

    /// <summary>True while the pointer that pressed the slider is held.</summary>
    public bool IsDragged => _dragging;

    /// <summary>
    /// Raised with the new value when the player moves it; the flag is false while a drag goes on and true when the
    /// change is complete (a release, a key).
    /// </summary>
    public event Action<int, bool>? Moved;

    /// <summary>Shows <paramref name="value"/> (held to 0–100) without telling anyone.</summary>
    public void Show(int value)
    {
        _value = Math.Clamp(value, 0, Max);
        if (_value > 0) _beforeSilence = _value;
        Layout();
    }

    /// <summary>Moves the value to the next multiple of ten up (<paramref name="direction"/> &gt; 0) or down.</summary>
    public void Step(int direction)
    {
        if (direction == 0) return;
        int next = direction > 0 ? (_value / KeyStep + 1) * KeyStep : Math.Max(0, _value - 1) / KeyStep * KeyStep;
        Set(next, finished: true);
    }

    /// <summary>Silences the sound, or gives it back the volume it had before it was silenced.</summary>
    public void ToggleSilence() => Set(_value > 0 ? 0 : _beforeSilence, finished: true);

    void IPointerDownReceiver.OnPointerDown(PointerEventInfo e)
    {
        _dragging = true;
        Set(ValueAt(e.Position), finished: false);
    }

    void IPointerUpReceiver.OnPointerUp(PointerEventInfo e)
    {
        if (!_dragging) return;
        _dragging = false;
        Set(ValueAt(e.Position), finished: true);
    }

    protected override void OnFrame()
    {
        if (_dragging && World.Input.PointerHeld && World.Input.PointerDelta != Vector2.Zero)
            Set(ValueAt(World.Input.PointerPosition), finished: false);
    }

    protected override void OnHidden()
    {
        // The window closed under a drag: what the drag reached is kept.
        if (!_dragging) return;
        _dragging = false;
        Moved?.Invoke(_value, true);
    }

    private void Set(int value, bool finished)
    {
        value = Math.Clamp(value, 0, Max);
        bool changed = value != _value;
        Show(value);
        if (changed || finished) Moved?.Invoke(_value, finished);
    }

    /// <summary>The value under a screen point: the track's left end is 0, its right end 100.</summary>
    private int ValueAt(Vector2 screen)
    {
        float width = track.Size.X;
        if (track.ScreenToLocalPoint(screen) is not { } local || width <= 0f) return _value;
        float t = local.X / width + track.Pivot.X;
        return (int)MathF.Round(Math.Clamp(t, 0f, 1f) * Max);
    }

    private void Layout()
    {
        float t = _value / (float)Max;
        fill.FillAmount = t;
        knob.AnchoredPosition = new Vector2((t - 0.5f) * track.SizeDelta.X, knob.AnchoredPosition.Y);
        valueText.Text = _value + "%";
    }
}
