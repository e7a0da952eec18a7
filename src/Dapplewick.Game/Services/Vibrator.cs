using Dapplewick.Engine.Core;

namespace Dapplewick.Game.Services;

/// <summary>
/// The desktop's stand-in for the phone's vibration motor: it counts every buzz (tests read the count) and tells
/// listeners, which answer with a tiny camera shake and a click.
/// </summary>
public sealed class Vibrator
{
    private readonly List<long> _durations = new();

    /// <summary>Buzzes since the world started.</summary>
    public int Count { get; private set; }
    /// <summary>Duration of every buzz in milliseconds, in order.</summary>
    public IReadOnlyList<long> Durations => _durations;
    public bool Cancelled { get; private set; }

    /// <summary>Raised on every buzz with its duration in milliseconds.</summary>
    public event Action<long>? Buzzed;

    public void Vibrate(long milliseconds)
    {
        Count++;
        Cancelled = false;
        if (_durations.Count < 10_000) _durations.Add(milliseconds);
        Buzzed?.Invoke(milliseconds);
    }

    public void Vibrate(long[] pattern, int repeat)
    {
        // A pattern alternates pauses and buzzes, starting with a pause; the desktop feels only the buzzes once.
        for (int i = 1; i < pattern.Length; i += 2) Vibrate(pattern[i]);
    }

    public void Cancel() => Cancelled = true;

    public static Vibrator Of(World world) => world.Service<Vibrator>();
}
