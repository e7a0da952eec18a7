/*
 * Checks how the reminder schedule is saved, read back and replaced when its file is damaged. A
 * ReminderMachine supplies the folder, the clock and the log, and each further call of Open acts
 * as a restart, since the new service takes its reminders from the same schedule file. Tests move
 * the machine's clock between two openings to let time pass while the game is closed. Start goes
 * further than Open: it also plans the game's own reminders.
 */
using Dapplewick.Engine.Core;
using Dapplewick.Game.Services;
using Dapplewick.Tests.Game.Device;

namespace Dapplewick.Tests.Game.Services;

/// <summary>The reminder schedule on the disk: it outlives the game, and a damaged file never stops it.</summary>
public class NotificationServiceTests
{
    private static readonly NotificationChannel Channel = new() { Id = "app.dapplewick.game", Name = "Dapplewick", Description = "Dapplewick Notifications" };

    private static Notification Reminder(DateTimeOffset fire, string title = "Hey") =>
        new() { Title = title, Text = "Come back", SmallIcon = "icon_0", FireTime = fire, RepeatInterval = TimeSpan.FromHours(6) };

    [Fact]
    public void The_schedule_survives_a_restart_and_a_time_passed_while_closed_counts_as_delivered()
    {
        using var machine = new ReminderMachine();
        var now = machine.Clock.Now;
        var first = machine.Open();
        first.RegisterChannel(Channel);
        first.Send(Reminder(now.AddHours(1)), Channel.Id, 7);
        first.Send(Reminder(now.AddHours(30), "Later"), Channel.Id, 8);

        // Reminder 7 was due after one hour and its next repeat comes only at seven, so two hours
        // deliver it once. Reminder 8, due after thirty, is still waiting.
        machine.Clock.Advance(TimeSpan.FromHours(2));
        var second = machine.Open();

        Assert.Equal(first.Channels, second.Channels);
        // Delivery does not take a reminder off the list; only its status changes, until Cancel
        // removes it.
        Assert.Equal(first.Notifications, second.Notifications);
        Assert.Equal(NotificationStatus.Delivered, second.CheckStatus(7));
        Assert.Equal(NotificationStatus.Scheduled, second.CheckStatus(8));
        Assert.True(machine.World.Log.Contains("Reminder 7 (\"Hey\") was delivered", LogLevel.Info));

        second.Cancel(7); // off the shade for good
        // A third opening reads the file again, so this proves that the cancellation was saved and
        // not just remembered by the second service.
        Assert.Equal(NotificationStatus.Unknown, machine.Open().CheckStatus(7));
    }

    /// <summary>
    /// Some rows are broken JSON. Others parse but break a rule of the schedule: null in place of
    /// an object, version 2, no notifications list, a reminder with only a title and text or with
    /// no notification, and two channels sharing one id.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"version\": 1, \"channels\": [], \"notifica")]
    [InlineData("null")]
    [InlineData("{\"version\": 2, \"channels\": [], \"notifications\": []}")]
    [InlineData("{\"version\": 1, \"channels\": []}")]
    [InlineData("{\"version\": 1, \"channels\": [], \"notifications\": [{\"id\": 1001, \"channelId\": \"c\", \"notification\": {\"title\": \"t\", \"text\": \"x\"}}]}")]
    [InlineData("{\"version\": 1, \"channels\": [], \"notifications\": [{\"id\": 1001, \"channelId\": \"c\"}]}")]
    [InlineData("{\"version\": 1, \"channels\": [{\"id\": \"c\", \"name\": \"n\"}, {\"id\": \"c\", \"name\": \"n\"}], \"notifications\": []}")]
    public void A_damaged_schedule_is_set_aside_with_a_log_line_and_the_reminders_start_afresh(string content)
    {
        using var machine = new ReminderMachine();
        Directory.CreateDirectory(machine.Dir);
        // The file must be there before Start, because the schedule is read when the service
        // opens.
        File.WriteAllText(machine.SchedulePath, content);

        machine.Start();

        // The damaged text is kept unchanged under a new name, and the warning names that file so
        // that it can be found.
        var aside = Assert.Single(Directory.GetFiles(machine.Dir, "notifications.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.True(machine.World.Log.Contains(aside, LogLevel.Warning));
        Assert.Equal(new[] { 1001, 1002, 1003 }, machine.Service.Notifications.Select(n => n.Id));
        Assert.Empty(machine.Service.CancelledIds);
        // Opening again gives the same reminders, so the fresh schedule has also reached the disk.
        Assert.Equal(machine.Service.Notifications, machine.Open().Notifications);
    }

    [Fact]
    public void A_schedule_the_disk_refuses_is_logged_and_kept_for_the_run()
    {
        using var machine = new ReminderMachine();
        var service = machine.Open();
        Directory.CreateDirectory(machine.SchedulePath); // a folder where the file should be (one there at load would be set aside)

        // A file cannot be written where a folder has its name, so the save fails; Send must log
        // that and return normally, with the reminder kept in memory.
        service.Send(Reminder(machine.Clock.Now.AddDays(1)), Channel.Id, 1001);

        Assert.True(machine.World.Log.Contains("Could not save the reminder schedule", LogLevel.Error));
        Assert.Equal(NotificationStatus.Scheduled, service.CheckStatus(1001));
    }
}
