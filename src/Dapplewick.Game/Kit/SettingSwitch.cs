using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;

namespace Dapplewick.Game.Kit;

/// <summary>
/// An on/off switch of the settings window: a pill that is green with its knob on the right when on, and grey with
/// the knob on the left when off. A click on its row, Enter or an arrow key flips it.
/// </summary>
public sealed class SettingSwitch : Component
{
    /// <summary>How far the knob sits from the middle of the pill, in reference units.</summary>
    public const float KnobTravel = 30f;
    public static readonly Color OnColor = Theme.Mint;
    public static readonly Color OffColor = Theme.Ink.WithAlpha(0.25f);

    public OverlayImage face = null!;
    public OverlayRect knob = null!;

    private bool _on = true;

    public bool IsOn => _on;

    /// <summary>Raised with the new state when the player flips the switch.</summary>
    public event Action<bool>? Flipped;

    /// <summary>Shows <paramref name="on"/> without telling anyone.</summary>
    public void Show(bool on)
    {
        _on = on;
        face.Color = on ? OnColor : OffColor;
        knob.AnchoredPosition = new Vector2(on ? KnobTravel : -KnobTravel, 0f);
    }

    public void Flip() => Set(!_on);

    /// <summary>Puts the switch on or off, as the player asked (an arrow key towards one side).</summary>
    public void Set(bool on)
    {
        if (on == _on) return;
        Show(on);
        Flipped?.Invoke(on);
    }
}
