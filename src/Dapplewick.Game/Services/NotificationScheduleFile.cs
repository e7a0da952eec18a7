using System.Text.Json;
using System.Text.Json.Serialization;

using Dapplewick.Game.Common;

namespace Dapplewick.Game.Services;

/// <summary>
/// The reminder schedule on the disk: a small readable JSON document with the registered channels and every
/// notification sent and not cancelled, pending or delivered.
/// <code>
/// { "version": 1, "channels": [ { "id": …, "name": …, … } ],
///   "notifications": [ { "id": 1001, "channelId": …, "notification": { "title": …, "fireTime": "2026-03-02T09:30:00+01:00", … } } ] }
/// </code>
/// </summary>
internal static class NotificationScheduleFile
{
    public const int CurrentVersion = 1;

    /// <summary>Files larger than this cannot be ours; they are set aside unread.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    // Apostrophes and accents are written as they are, so a person can read the file.
    private static readonly NotificationJsonContext Json = new(ReadableJson.Options(NotificationJsonContext.Default.Options));

    internal sealed class Document
    {
        public int Version { get; set; }
        public List<NotificationChannel>? Channels { get; set; }
        public List<ScheduledNotification>? Notifications { get; set; }
    }

    public static byte[] Write(IEnumerable<NotificationChannel> channels, IEnumerable<ScheduledNotification> notifications)
    {
        var document = new Document { Version = CurrentVersion, Channels = channels.ToList(), Notifications = notifications.ToList() };
        return JsonSerializer.SerializeToUtf8Bytes(document, Json.Document);
    }

    /// <summary>The document in <paramref name="bytes"/>, or null with what is wrong with it in <paramref name="problem"/>.</summary>
    public static Document? TryRead(byte[] bytes, out string problem) => ReadableJson.TryRead(bytes, Json.Document, "schedule", Check, out problem);

    private static string? Check(Document? d)
    {
        if (d == null) return "holds no schedule";
        if (d.Version != CurrentVersion) return $"has schedule version {d.Version}, which this game does not know";
        if (d.Channels == null || d.Notifications == null) return "lacks its channel or notification list";
        var channelIds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var c in d.Channels)
        {
            if (c == null || string.IsNullOrEmpty(c.Id) || c.Name == null) return "holds a channel without an identifier or a name";
            if (!channelIds.Add(c.Id)) return $"holds the channel '{c.Id}' twice";
        }
        var ids = new HashSet<int>();
        foreach (var n in d.Notifications)
        {
            if (n == null || string.IsNullOrEmpty(n.ChannelId) || n.Notification == null) return "holds a notification without its channel or content";
            if (n.Notification.FireTime == default) return $"holds notification {n.Id} without a fire time";
            if (!ids.Add(n.Id)) return $"holds notification {n.Id} twice";
        }
        return null;
    }
}

[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(NotificationScheduleFile.Document))]
internal sealed partial class NotificationJsonContext : JsonSerializerContext;
