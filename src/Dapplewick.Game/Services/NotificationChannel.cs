namespace Dapplewick.Game.Services;

/// <summary>How strongly the phone announces a channel's notifications (the service's own scale).</summary>
public enum NotificationImportance
{
    None = 0,
    Low = 2,
    Default = 3,
    High = 4,
}

/// <summary>What a locked screen shows of a notification.</summary>
public enum LockScreenVisibility
{
    Secret = -1,
    Private = 0,
    Public = 1,
}

/// <summary>
/// A notification channel: the phone's per-app category that notifications are sent on and that the player can
/// silence in the phone's settings. Every option the game does not name is off or empty.
/// </summary>
public sealed record NotificationChannel
{
    public required string Id { get; init; }
    public required string Name { get; init; }
    public string Description { get; init; } = "";
    public NotificationImportance Importance { get; init; } = NotificationImportance.Default;
    public bool ShowsBadge { get; init; }
    public bool EnableLights { get; init; }
    public bool EnableVibration { get; init; }
    public bool CanBypassDoNotDisturb { get; init; }
    public long[]? VibrationPattern { get; init; }
    public string? Group { get; init; }
    public LockScreenVisibility LockScreenVisibility { get; init; } = LockScreenVisibility.Private;
}
