using System.Numerics;
using Dapplewick.Engine.Core;

namespace Dapplewick.Engine.Overlay;

/// <summary>
/// Keeps a panel whole on a window of any shape: every frame its object is scaled down just enough (never up) that
/// its rectangle, with <see cref="Margin"/> to spare on each side, fits in its parent's. Its children scale with it.
/// </summary>
public sealed class ShrinkToFit : Component
{
    /// <summary>Room left on each side, in reference units.</summary>
    public float Margin { get; set; } = 24f;

    /// <summary>The scale now applied: 1 when the panel fits as designed.</summary>
    public float Scale { get; private set; } = 1f;

    protected internal override void OnShown() => Fit();

    protected internal override void OnFrame() => Fit();

    private void Fit()
    {
        var rect = GetComponent<OverlayRect>();
        if (rect == null || Object.Parent?.GetComponent<OverlayRect>() is not { } parent) return;
        var room = parent.Size - new Vector2(2f * Margin);
        var size = rect.Size;
        float s = 1f;
        if (size.X > 0f && room.X < size.X) s = MathF.Min(s, MathF.Max(0.05f, room.X) / size.X);
        if (size.Y > 0f && room.Y < size.Y) s = MathF.Min(s, MathF.Max(0.05f, room.Y) / size.Y);
        Scale = s;
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
