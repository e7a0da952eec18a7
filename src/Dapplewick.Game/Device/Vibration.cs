using Dapplewick.Engine.Core;
using Dapplewick.Game.Common;
using Dapplewick.Game.Services;

namespace Dapplewick.Game.Device;

/// <summary>Short haptic ticks while the player works: 5, 10 and 20 ms buzzes of the vibrator.</summary>
public static class Vibration
{
    private static Vibrator? Vibrator => World.Current is { } w ? Services.Vibrator.Of(w) : null;

    public static void Vibrate(long milliseconds) => Vibrator?.Vibrate(milliseconds);

    public static void Vibrate(long[] pattern, int repeat) => Vibrator?.Vibrate(pattern, repeat);

    /// <summary>Always true: every machine the game runs on has a vibrator, real or stand-in.</summary>
    [KeptFor("documented interface that no part of the game calls")]
    public static bool HasVibrator() => true;

    [KeptFor("documented interface that no part of the game calls")]
    public static void Cancel() => Vibrator?.Cancel();
}
