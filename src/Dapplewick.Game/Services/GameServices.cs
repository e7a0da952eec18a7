using Dapplewick.Engine.Core;

namespace Dapplewick.Game.Services;

/// <summary>The desktop stand-ins for the phone's services, stepped once a frame on unscaled time.</summary>
public sealed class GameServices : WorldSystem
{
    public override FrameStage Stage => FrameStage.Pointer;
    public override int Order => -100;

    public Analytics Analytics { get; private set; } = new(null);
    public ReviewService Review => ReviewService.Of(World);

    public static GameServices Of(World world) => world.System<GameServices>();

    /// <summary>Points the analytics log at the data directory (null: keep events in memory only).</summary>
    public void Start(string? dataPath) => Analytics = new Analytics(dataPath);

    public override void Step() => Review.Step(World);
}
