using Dapplewick.Engine.Core;

namespace Dapplewick.Game.Common;

/// <summary>A hint that says its piece for a moment each time it is shown, then goes away by itself.</summary>
public sealed class BriefHint : Component
{
    /// <summary>Seconds of game time the hint stays up.</summary>
    public float seconds = 2f;
    private float _shownAt;

    protected override void OnShown() => _shownAt = World.Time.Time;

    protected override void OnFrame()
    {
        if (World.Time.Time - _shownAt >= seconds) Object.SetActive(false);
    }
}
