namespace Dapplewick.Engine.Core;

/// <summary>The world's clocks. Game time is scaled by <see cref="TimeScale"/>; unscaled time always runs.</summary>
public sealed class GameTime
{
    /// <summary>The longest frame the world accepts; a stall does not teleport the game.</summary>
    public const float MaxFrameTime = 0.1f;

    public float Time { get; private set; }
    public float FrameTime { get; private set; }
    public float UnscaledTime { get; private set; }
    public float UnscaledFrameTime { get; private set; }
    public float TimeScale { get; set; } = 1f;
    /// <summary>Frames per second the host should cap at; −1 for no cap beyond vertical sync.</summary>
    public int TargetFrameRate { get; set; } = 60;
    public long FrameCount { get; private set; }

    internal void Advance(float realSeconds)
    {
        float dt = Math.Clamp(realSeconds, 0f, MaxFrameTime);
        UnscaledFrameTime = dt;
        UnscaledTime += dt;
        FrameTime = dt * Math.Max(0f, TimeScale);
        Time += FrameTime;
        FrameCount++;
    }
}
