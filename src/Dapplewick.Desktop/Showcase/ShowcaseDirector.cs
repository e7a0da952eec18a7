using System.Numerics;
using Dapplewick.Engine.Animation;
using Dapplewick.Engine.Audio;
using Dapplewick.Engine.Cameras;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Tweening;

namespace Dapplewick.Desktop.Showcase;

/// <summary>
/// Runs the showcase's little show: the phone drops onto the turntable with a bounce, confetti bursts and a chime
/// rings as it lands, the view eases in from the wide shot to the close one, and the turntable starts to turn.
/// The start button makes the phone hop with another burst.
/// </summary>
public sealed class ShowcaseDirector : Component
{
    public const float DropDelay = 0.35f;
    public const float DropTime = 1.0f;

    public Transform? Phone { get; set; }
    public Vector3 RestPosition { get; set; }
    public Vector3 RestAngles { get; set; }
    public ParticleEffect? Confetti { get; set; }
    public AudioSource? Chime { get; set; }
    public AudioSource? Click { get; set; }
    public VirtualCamera? CloseShot { get; set; }
    public Spin? Turntable { get; set; }
    public OverlayButton? StartButton { get; set; }

    /// <summary>The phone has landed on the turntable.</summary>
    public bool Landed { get; private set; }

    protected override void OnFirstFrame()
    {
        if (Phone == null) return;
        Phone.LocalPosition = RestPosition + new Vector3(0, 2.6f, 0);
        Phone.LocalEulerAngles = RestAngles - new Vector3(0, 70f, 0);
        Phone.LocalMoveTo(RestPosition, DropTime).Delay(DropDelay).Ease(Ease.OutBounce).OnComplete(OnLanded);
        Phone.LocalRotateTo(RestAngles, DropTime * 0.8f).Delay(DropDelay).Ease(Ease.OutBack);
        StartButton?.Clicked.Add(OnStartPressed);
    }

    private void OnLanded()
    {
        Landed = true;
        Confetti?.Emit(110);
        Chime?.Play();
        if (CloseShot != null) CloseShot.Priority = 20;
        if (Turntable != null) Turntable.Enabled = true;
    }

    private void OnStartPressed()
    {
        Click?.Play();
        if (Phone == null || !Landed) return;
        Phone.CompleteTweens();
        Phone.LocalMoveTo(RestPosition + new Vector3(0, 0.45f, 0), 0.2f).Ease(Ease.OutQuad)
            .OnComplete(() => Phone.LocalMoveTo(RestPosition, 0.45f).Ease(Ease.OutBounce).OnComplete(() => Chime?.Play()));
        Confetti?.Emit(70);
    }
}
