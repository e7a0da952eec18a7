using Dapplewick.Engine.Core;
using Dapplewick.Engine.Storage;
using Dapplewick.Game.Common;

namespace Dapplewick.Game.Services;

/// <summary>
/// The desktop's stand-in for the phone's local-notification service: channels, notifications sent with explicit
/// identifiers, a status query and cancelling. The schedule is kept in <c>notifications.json</c> in the data
/// directory, saved crash-safely after every change (in the game, through its save writer after the frame), so it
/// outlives the game as the phone's does. A notification
/// whose fire time has passed counts as delivered — also when that happened while the game was closed — and stays
/// so until it is cancelled. Time comes from <see cref="Clock"/>, which tests replace.
/// A schedule file that cannot be read is set aside with a log line and the service starts empty; a save the disk
/// refuses is logged and kept in memory for the next change. Main thread only.
/// </summary>
public sealed class NotificationService
{
    public const string FileName = "notifications.json";

    private readonly Dictionary<string, NotificationChannel> _channels = new(StringComparer.Ordinal);
    private readonly SortedDictionary<int, ScheduledNotification> _notifications = new();
    private readonly List<int> _cancelled = new();
    private readonly GameLog _log;
    private bool _saveRefused; // the file may not be read, so it must not be replaced either

    private readonly SaveWriter? _saves;

    /// <summary>
    /// Opens the schedule in <paramref name="folder"/>; <paramref name="clock"/> is the system clock when not given.
    /// With <paramref name="saves"/> the schedule is saved through the game's save writer (after the frame, once
    /// however often it changed in it); without, it is written at once.
    /// </summary>
    public NotificationService(string folder, GameLog log, TimeProvider? clock = null, SaveWriter? saves = null)
    {
        FilePath = Path.Combine(Path.GetFullPath(folder), FileName);
        _log = log;
        _saves = saves;
        Clock = clock ?? TimeProvider.System;
        Load();
    }

    /// <summary>The world's notification service, opened on the session's data directory at first use.</summary>
    public static NotificationService Of(World world)
    {
        var service = world.TryService<NotificationService>();
        if (service != null) return service;
        service = new NotificationService(world.DataPath(), world.Log, saves: world.Saves());
        world.SetService(service);
        return service;
    }

    public string FilePath { get; }
    public TimeProvider Clock { get; }

    /// <summary>When set, the status query answers <see cref="NotificationStatus.Unavailable"/>, as on phones that cannot tell.</summary>
    public bool StatusUnavailable { get; set; }

    /// <summary>Channel registrations since this service was opened (the schedule keeps the channels themselves).</summary>
    public int ChannelRegistrations { get; private set; }

    /// <summary>Identifiers cancelled since this service was opened, in order.</summary>
    public IReadOnlyList<int> CancelledIds => _cancelled;

    public IReadOnlyCollection<NotificationChannel> Channels => _channels.Values;

    /// <summary>Every notification sent and not cancelled, pending or delivered, by identifier.</summary>
    public IReadOnlyCollection<ScheduledNotification> Notifications => _notifications.Values;

    /// <summary>Registers a channel, or updates the one with the same identifier.</summary>
    public void RegisterChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        ChannelRegistrations++;
        _channels[channel.Id] = channel;
        Save();
    }

    public NotificationStatus CheckStatus(int id)
    {
        if (StatusUnavailable) return NotificationStatus.Unavailable;
        if (!_notifications.TryGetValue(id, out var n)) return NotificationStatus.Unknown;
        return IsDue(n) ? NotificationStatus.Delivered : NotificationStatus.Scheduled;
    }

    /// <summary>Removes a pending notification, or takes a delivered one off the notification shade.</summary>
    public void Cancel(int id)
    {
        _cancelled.Add(id);
        if (_notifications.Remove(id)) Save();
    }

    /// <summary>Schedules <paramref name="notification"/> on a channel under an explicit identifier, replacing one sent before with it.</summary>
    public void Send(Notification notification, string channelId, int id)
    {
        ArgumentNullException.ThrowIfNull(notification);
        ArgumentException.ThrowIfNullOrEmpty(channelId);
        if (!_channels.ContainsKey(channelId))
            _log.Warning($"Notification {id} was sent on the channel '{channelId}', which is not registered; it is scheduled all the same.");
        _notifications[id] = new ScheduledNotification(id, channelId, notification);
        Save();
    }

    public ScheduledNotification? Find(int id) => _notifications.GetValueOrDefault(id);

    /// <summary>The local date and time <paramref name="days"/> whole days from now: the same time of day, whatever clock change lies between.</summary>
    public DateTimeOffset LocalTimeInDays(int days)
    {
        var wall = Clock.GetLocalNow().DateTime.AddDays(days);
        return new DateTimeOffset(wall, Clock.LocalTimeZone.GetUtcOffset(wall));
    }

    private bool IsDue(ScheduledNotification n) => n.Notification.FireTime <= Clock.GetUtcNow();

    private void Load()
    {
        SafeFile.RemoveLeftovers(FilePath, _log);
        var content = RegularFile.Read(FilePath, NotificationScheduleFile.MaxFileBytes);
        if (content.Outcome == FileReadOutcome.Missing) return;
        if (content.Outcome == FileReadOutcome.Denied)
        {
            _saveRefused = true;
            _log.Error($"The reminder schedule '{FilePath}' may not be read (permission denied); it is left as it is and not written this run.");
            return;
        }
        string problem = content.Problem;
        var document = content.Ok ? NotificationScheduleFile.TryRead(content.Bytes, out problem) : null;
        if (document == null)
        {
            SafeFile.SetAside(FilePath, _log, $"the reminder schedule {problem}; the game starts with no reminders and schedules them again");
            return;
        }
        foreach (var c in document.Channels!) _channels[c.Id] = c;
        foreach (var n in document.Notifications!)
        {
            _notifications[n.Id] = n;
            if (IsDue(n))
                _log.Info($"Reminder {n.Id} (\"{n.Notification.Title}\") was delivered at {n.Notification.FireTime:yyyy-MM-dd HH:mm zzz}.");
        }
    }

    private void Save()
    {
        if (_saveRefused) return;
        var content = NotificationScheduleFile.Write(_channels.Values, _notifications.Values);
        if (_saves != null)
        {
            _saves.Replace(FilePath, content); // a disk that refuses is the save writer's to report and retry
            return;
        }
        try
        {
            SafeFile.WriteAllBytes(FilePath, content);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Could not save the reminder schedule to '{FilePath}': {e.Message} It is kept in memory and saved with the next change.");
        }
    }
}
