using Dapplewick.Engine.Core;

namespace Dapplewick.Engine.Overlay;

/// <summary>
/// Fades and switches a whole branch of the overlay: its alpha multiplies into every image and text below it, and
/// with <see cref="HitTargets"/> off nothing below it takes pointer hits (a fading popup that must not be tapped).
/// </summary>
public sealed class OverlayGroup : Component
{
    private float _alpha = 1f;

    /// <summary>0 (invisible) to 1 (as drawn); multiplies with the alpha of groups above.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, no control of this branch takes hits; the controls behind it get them instead.</summary>
    public bool HitTargets { get; set; } = true;
}
