using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Tweening;

namespace Dapplewick.Game.Customers;

/// <summary>
/// How the speech bubble (on the overlay rectangle it sits on) says something: it pops up to 110 % over half a
/// second, settles at full size for a second and shrinks away over another half. It starts at nothing and follows
/// <see cref="speech"/>: each time that speaks, a new pop-up and a new close begin.
/// </summary>
public sealed class SpeechPop : Component
{
    /// <summary>The speaker whose words this bubble shows.</summary>
    public Speech? speech;

    private int _heard;
    private Action? _popped;

    // Set at creation too, so the bubble never shows at full size in the frame it is switched on.
    protected override void OnCreated() => Transform.LocalScale = Vector3.Zero;

    protected override void OnFirstFrame() => Transform.LocalScale = Vector3.Zero;

    protected override void OnFrame()
    {
        if (speech == null) return;
        while (_heard < speech.Said)
        {
            _heard++;
            SaySomething();
        }
    }

    public void SaySomething() => Transform.ScaleTo(1.1f, 0.5f).OnComplete(_popped ??= Popped);

    private void Popped()
    {
        Transform.LocalScale = Vector3.One;
        CallLater(nameof(CloseSpeech), 1f);
    }

    public void CloseSpeech() => Transform.ScaleTo(0f, 0.5f);
}
