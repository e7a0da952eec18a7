/*
 * Checks when NotifySrc registers its channel and how it replaces its three reminders at each
 * start. Every test runs on a ReminderMachine, whose Open makes a fresh world and service on the
 * same folder and whose Launch then creates the NotifySrc; Start does both. Two things can outlive
 * a start: the preferences, once flushed, and the schedule file. The service's registration count
 * and cancelled identifiers are read for the latest start alone. The clock moves only when a test
 * advances it, so fire times are compared exactly.
 */
using System.Globalization;
using Dapplewick.Game.Common;
using Dapplewick.Game.Device;
using Dapplewick.Game.Services;

namespace Dapplewick.Tests.Game.Device;

/// <summary>The three reminders: scheduled one, two and three days after every start, on a channel registered once.</summary>
public class NotifySrcTests
{
    private static readonly int[] Days = { 1, 2, 3 };

    /// <summary>
    /// Expects exactly three pending reminders, in day order, with identifiers baseId + 1 to baseId
    /// + 3. AddDays adds 24 hours per day, which holds for the UTC clock used by the callers;
    /// across a clock change the gap differs, so that test works out its own time.
    /// </summary>
    private static void AssertPendingFrom(NotificationService service, DateTimeOffset start, int baseId = 1000, string channel = NotifySrc.DefaultChannelID)
    {
        Assert.Equal(Days.Select(d => baseId + d), service.Notifications.Select(n => n.Id));
        foreach (int d in Days)
        {
            var n = service.Find(baseId + d)!;
            Assert.Equal(NotificationStatus.Scheduled, service.CheckStatus(baseId + d));
            Assert.Equal(channel, n.ChannelId);
            Assert.Equal(new Notification
            {
                Title = "Hey, what's up?",
                Text = "Wanna see some exclusive pictures?",
                SmallIcon = "icon_0",
                LargeIcon = "icon_1",
                FireTime = start.AddDays(d),
            }, n.Notification);
        }
    }

    [Fact]
    public void The_first_launch_registers_the_channel_and_schedules_reminders_one_two_and_three_days_ahead()
    {
        using var machine = new ReminderMachine();
        machine.Start();
        var service = machine.Service;

        // The saved value is the launch time as text in the current culture, so the expected text
        // must be formatted with the same culture.
        Assert.Equal(ReminderMachine.FirstLaunch.DateTime.ToString(CultureInfo.CurrentCulture), machine.World.Prefs().GetString("NotifyChannel"));
        Assert.Equal(1, service.ChannelRegistrations);
        var channel = Assert.Single(service.Channels);
        Assert.Equal(new NotificationChannel
        {
            Id = "app.dapplewick.game",
            Name = "Dapplewick",
            Description = "Dapplewick Notifications",
            Importance = NotificationImportance.Default,
        }, channel);
        Assert.Equal(3, (int)channel.Importance);
        Assert.Equal(LockScreenVisibility.Private, channel.LockScreenVisibility);
        AssertPendingFrom(service, ReminderMachine.FirstLaunch);
        Assert.Empty(service.CancelledIds);
    }

    /// <summary>
    /// Reminders fall due 24, 48 and 72 hours after the first start: at 25 hours only the first has
    /// passed, at 80 hours all three have.
    /// </summary>
    [Theory]
    [InlineData(2, "Scheduled Scheduled Scheduled")]
    [InlineData(25, "Delivered Scheduled Scheduled")] // the day-1 reminder is in the shade
    [InlineData(80, "Delivered Delivered Delivered")] // away for more than three days
    public void Every_start_takes_the_old_reminders_back_and_schedules_them_again_from_now(int hoursLater, string before)
    {
        using var machine = new ReminderMachine();
        machine.Start();
        // Without this flush the next start would find no saved registration and register the
        // channel again, and the zero expected below would fail.
        machine.World.Prefs().Flush(); // saved later in that run, as the game saves its preferences

        machine.Clock.Advance(TimeSpan.FromHours(hoursLater));
        // Opened and launched separately, so that the statuses left by the earlier start can be
        // read before NotifySrc replaces the reminders.
        var service = machine.Open();
        Assert.Equal(before, string.Join(" ", Days.Select(d => service.CheckStatus(1000 + d))));
        machine.Launch();

        Assert.Equal(0, service.ChannelRegistrations);
        Assert.Single(service.Channels);
        Assert.Equal(new[] { 1001, 1002, 1003 }, service.CancelledIds);
        AssertPendingFrom(service, ReminderMachine.FirstLaunch.AddHours(hoursLater));
    }

    [Theory]
    [InlineData(NotificationStatus.Unknown, false)]
    [InlineData(NotificationStatus.Scheduled, true)]
    [InlineData(NotificationStatus.Delivered, true)]
    [InlineData(NotificationStatus.Unavailable, true)]
    public void A_reminder_is_cancelled_before_it_is_sent_unless_the_service_has_no_record_of_it(NotificationStatus status, bool cancelled)
    {
        using var machine = new ReminderMachine();
        var service = machine.Open();
        var now = machine.Clock.Now;
        // A fire time one hour in the past makes the service report Delivered, and one five hours
        // ahead Scheduled. For Unknown and Unavailable this reminder is never sent.
        var old = new Notification { Title = "old", Text = "old", FireTime = now.AddHours(status == NotificationStatus.Delivered ? -1 : 5) };
        if (status is NotificationStatus.Scheduled or NotificationStatus.Delivered) service.Send(old, NotifySrc.DefaultChannelID, 1001);
        service.StatusUnavailable = status == NotificationStatus.Unavailable;
        Assert.Equal(status, service.CheckStatus(1001));

        machine.Launch();

        // In the Unavailable case nothing was sent under 1001, yet it is still cancelled: the
        // decision rests on the reported status, and only Unknown skips the cancel.
        Assert.Equal(cancelled, service.CancelledIds.Contains(1001));
        Assert.Equal(now.AddDays(1), service.Find(1001)!.Notification.FireTime);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)] // the key was never saved: the channel is registered again, over itself
    public void The_channel_is_registered_once_the_registration_has_been_saved(bool prefsSaved, int registrationsAtSecondStart)
    {
        using var machine = new ReminderMachine();
        machine.Start();
        if (prefsSaved) machine.World.Prefs().Flush();

        // Opens a new world on the same folder, so preferences that were not flushed are lost
        // while the schedule file still holds the channel.
        machine.Start();

        Assert.Equal(registrationsAtSecondStart, machine.Service.ChannelRegistrations);
        Assert.Single(machine.Service.Channels);
    }

    [Theory]
    [InlineData("damaged")]  // set aside at the next start
    [InlineData("deleted")]
    [InlineData("emptied")]  // a readable schedule that holds no channel
    public void The_channel_is_registered_again_whenever_the_schedule_has_lost_it(string loss)
    {
        using var machine = new ReminderMachine();
        machine.Start();
        machine.World.Prefs().Flush();
        // The flushed preferences still say the channel was registered, so each kind of loss
        // leaves them at odds with the schedule. The saved key alone must not be enough to skip
        // registration.
        switch (loss)
        {
            case "damaged": File.WriteAllText(machine.SchedulePath, "{ \"version\": 1, \"channels\": [ {"); break;
            case "deleted": File.Delete(machine.SchedulePath); break;
            default: File.WriteAllText(machine.SchedulePath, "{ \"version\": 1, \"channels\": [], \"notifications\": [] }"); break;
        }

        // The first pass has to restore the channel; the second proves that the restored one was
        // kept and is found again.
        for (int start = 0; start < 2; start++)
        {
            machine.Clock.Advance(TimeSpan.FromHours(3));
            machine.Start();
            Assert.Equal(start == 0 ? 1 : 0, machine.Service.ChannelRegistrations); // and once it is back, not again
            Assert.Equal(NotifySrc.DefaultChannelID, Assert.Single(machine.Service.Channels).Id);
            Assert.DoesNotContain(machine.World.Log.Lines, l => l.Text.Contains("not registered", StringComparison.Ordinal));
            AssertPendingFrom(machine.Service, machine.Clock.Now);
        }
    }

    [Fact]
    public void A_scene_may_choose_the_reminder_identifiers_and_the_channel()
    {
        using var machine = new ReminderMachine();
        // The fields are set inside the world's build step, before NotifySrc schedules anything,
        // so the reminders get 2001 to 2003.
        machine.Start(n =>
        {
            n.NotifyDayID = 2000;
            n.ChannelID = "app.dapplewick.test";
        });

        Assert.Equal("app.dapplewick.test", Assert.Single(machine.Service.Channels).Id);
        AssertPendingFrom(machine.Service, ReminderMachine.FirstLaunch, baseId: 2000, channel: "app.dapplewick.test");
    }

    [Fact]
    public void A_reminder_keeps_the_time_of_day_across_a_clock_change()
    {
        // Clocks go forward one hour at 02:00 on 29 March.
        var summer = TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 29);
        var winter = TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 25);
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1), summer, winter);
        var zone = TimeZoneInfo.CreateCustomTimeZone("Workshop Time", TimeSpan.FromHours(1), "Workshop Time", "Workshop Time", "Workshop Summer Time", new[] { rule });
        // Six hours before the clocks go forward, so the first reminder falls on the far side of
        // the change.
        var evening = new DateTimeOffset(2026, 3, 28, 20, 0, 0, TimeSpan.FromHours(1));
        using var machine = new ReminderMachine(new TestClock(evening, zone));

        machine.Start();

        var fire = machine.Service.Find(1001)!.Notification.FireTime;
        // DateTimeOffset equality compares instants, so this checks for 18:00 UTC, which is 20:00
        // at the summer offset of two hours.
        Assert.Equal(new DateTimeOffset(2026, 3, 29, 20, 0, 0, TimeSpan.FromHours(2)), fire);
        // From 19:00 UTC to 18:00 UTC the next day is 23 hours; adding a plain 24 would ring at
        // 21:00 local time.
        Assert.Equal(TimeSpan.FromHours(23), fire - evening);
    }
}
