using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Tweening;

namespace Dapplewick.Game.Customers;

/// <summary>
/// The light rays behind an offered gadget: each time they are shown they grow in after half a second, turn for as
/// long as they are up (a full turn about their own axis every 5 s) and pulse every 2.7 s.
/// </summary>
public sealed class Rays : Component
{
    private static readonly Vector3 Grown = new(1.1f);
    private static readonly Vector3 Burst = new(1.3f);
    private static readonly Vector3 Settled = new(1.1f, 1.1f, 1.3f);
    private static readonly Vector3 TurnTo = new(360f, 270f, 90f);

    private Quaternion _restRotation;
    private Action? _pulse, _settle;

    protected override void OnCreated() => _restRotation = Transform.LocalRotation;

    protected override void OnShown()
    {
        _pulse ??= Pulse;
        _settle ??= Settle;
        Transform.CompleteTweens();
        // Each turn is a whole one, so the finished spin rests where it began; starting from the resting pose again
        // keeps rounding from building up over many showings.
        Transform.LocalRotation = _restRotation;
        Transform.LocalScale = Vector3.Zero;
        Transform.ScaleTo(Grown, 1f).Delay(0.5f).OnComplete(_pulse);
        Transform.LocalRotateTo(TurnTo, 5f, TurnMode.Unwrapped).Delay(0.5f).Ease(Ease.Linear).Loops(-1, LoopKind.Incremental);
    }

    private void Pulse() => Transform.ScaleTo(Burst, 0.2f).Delay(2f).OnComplete(_settle!);

    private void Settle() => Transform.ScaleTo(Settled, 0.5f).OnComplete(_pulse!);
}
