using System.Globalization;
using Dapplewick.Engine.Core;
using Dapplewick.Game.Common;
using Dapplewick.Game.Services;

namespace Dapplewick.Game.Device;

/// <summary>
/// Keeps three reminders scheduled one, two and three days after the game was last opened, on a notification
/// channel of the game's own. Everything happens when the component is created: the channel is registered once per
/// installation, and the three reminders are cancelled (pending or already shown) and sent again, so a player who
/// opens the game every day never sees one.
/// </summary>
public sealed class NotifySrc : Component
{
    /// <summary>The game's application identifier, which names its reminder channel.</summary>
    public const string DefaultChannelID = "app.dapplewick.game";

    /// <summary>Preference present once the reminder channel has been registered on this machine.</summary>
    public const string ChannelPreference = "NotifyChannel";

    public const string ChannelName = "Dapplewick";
    public const string ChannelDescription = "Dapplewick Notifications";
    public const string ReminderTitle = "Hey, what's up?";
    public const string ReminderText = "Wanna see some exclusive pictures?";
    public const string SmallIcon = "icon_0";
    public const string LargeIcon = "icon_1";

    /// <summary>The channel every reminder is sent on; a scene may choose another.</summary>
    public string ChannelID;

    /// <summary>Base of the reminder identifiers: the reminder for day d is NotifyDayID + d.</summary>
    public int NotifyDayID;

    public NotifySrc()
    {
        ChannelID = DefaultChannelID;
        NotifyDayID = 1000;
    }

    protected override void OnCreated()
    {
        var service = NotificationService.Of(World);
        var prefs = World.Prefs();
        bool remembered = prefs.HasKey(ChannelPreference);
        // The channel is registered again whenever the schedule lacks it (a damaged schedule was set aside, say),
        // even though the preference says it was registered once.
        bool registered = service.Channels.Any(c => c.Id == ChannelID);
        if (!remembered || !registered)
        {
            // Only the key's presence matters; the store is saved by the next operation that saves it.
            if (!remembered) prefs.SetString(ChannelPreference, service.Clock.GetLocalNow().DateTime.ToString(CultureInfo.CurrentCulture));
            service.RegisterChannel(new NotificationChannel
            {
                Id = ChannelID,
                Name = ChannelName,
                Description = ChannelDescription,
                Importance = NotificationImportance.Default,
            });
        }
        SetNotify(1);
        SetNotify(2);
        SetNotify(3);
    }

    /// <summary>Schedules the reminder for day <paramref name="days"/> afresh, <paramref name="days"/> days from now.</summary>
    private void SetNotify(int days)
    {
        var service = NotificationService.Of(World);
        int id = NotifyDayID + days;
        if (service.CheckStatus(id) != NotificationStatus.Unknown) service.Cancel(id);
        var reminder = new Notification
        {
            Title = ReminderTitle,
            Text = ReminderText,
            SmallIcon = SmallIcon,
            LargeIcon = LargeIcon,
            FireTime = service.LocalTimeInDays(days),
        };
        service.Send(reminder, ChannelID, id);
    }
}
