namespace Dapplewick.Game.Services;

/// <summary>What the notification service knows of an identifier, as the phone reports it.</summary>
public enum NotificationStatus
{
    /// <summary>The service cannot tell (the query is not available).</summary>
    Unavailable = -1,
    /// <summary>The service has no record of the identifier.</summary>
    Unknown = 0,
    /// <summary>Waiting for its fire time.</summary>
    Scheduled = 1,
    /// <summary>Its time has come: it sits in the notification shade until it is cancelled.</summary>
    Delivered = 2,
}

/// <summary>
/// One local notification as the game builds it: what it says, its icons and when it fires. Every option the game
/// does not name is off or empty.
/// </summary>
public sealed record Notification
{
    public required string Title { get; init; }
    public required string Text { get; init; }
    public string? SmallIcon { get; init; }
    public string? LargeIcon { get; init; }
    public DateTimeOffset FireTime { get; init; }
    public TimeSpan? RepeatInterval { get; init; }
    public string? Style { get; init; }
    public int Number { get; init; }
    public bool ShouldAutoCancel { get; init; }
    public string? Group { get; init; }
    public string? SortKey { get; init; }
    public string? IntentData { get; init; }
    public bool ShowTimestamp { get; init; }
    public string? Color { get; init; }
    public string? BigPicture { get; init; }
}

/// <summary>A notification in the schedule: its identifier, the channel it was sent on, and the notification itself.</summary>
public sealed record ScheduledNotification(int Id, string ChannelId, Notification Notification);
