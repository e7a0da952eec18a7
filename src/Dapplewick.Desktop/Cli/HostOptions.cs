namespace Dapplewick.Desktop.Cli;

/// <summary>Which step of a rewarded video the desktop ad stand-in should fail at, when asked to.</summary>
public enum AdFailure { None, Load, Display }

/// <summary>What the player (or CI) asked the game for on its command line.</summary>
public sealed record HostOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public string? DataDir { get; init; }
    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }
    /// <summary>Where to write a PNG of the last frame.</summary>
    public string? Screenshot { get; init; }
    public int WindowWidth { get; init; } = DefaultWidth;
    public int WindowHeight { get; init; } = DefaultHeight;
    public bool Help { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>Seed of the world's random numbers; null picks one.</summary>
    public int? Seed { get; init; }
    /// <summary>No window: the world runs with a fixed frame time of 1/60 s.</summary>
    public bool Headless { get; init; }
    public bool NoAds { get; init; }
    /// <summary>Run the renderer's showcase bench instead of the game.</summary>
    public bool Showcase { get; init; }
    public AdFailure AdFail { get; init; } = AdFailure.None;
    /// <summary>Write a PNG every this many frames into <see cref="ScreenshotEveryDir"/>.</summary>
    public int? ScreenshotEvery { get; init; }
    public string? ScreenshotEveryDir { get; init; }
    /// <summary>Play the fixed measuring script (idle, then painting), report the frame figures of each part and quit.</summary>
    public bool Measure { get; init; }
    /// <summary>Play the fixed window-check script and write its screenshot and report into this folder.</summary>
    public string? WindowCheckDir { get; init; }
}
