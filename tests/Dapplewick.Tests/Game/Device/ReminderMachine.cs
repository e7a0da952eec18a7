using Dapplewick.Engine.Core;
using Dapplewick.Engine.Storage;
using Dapplewick.Game.Common;
using Dapplewick.Game.Device;
using Dapplewick.Game.Services;

namespace Dapplewick.Tests.Game.Device;

/// <summary>A clock that stands still until a test moves it, in a time zone of the test's choosing (UTC by default).</summary>
internal sealed class TestClock(DateTimeOffset now, TimeZoneInfo? zone = null) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;
    public override DateTimeOffset GetUtcNow() => Now.ToUniversalTime();
    public override TimeZoneInfo LocalTimeZone => zone ?? TimeZoneInfo.Utc;
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>
/// The machine the game runs on, as far as reminders go: a data directory and a clock. Each <see cref="Open"/> is
/// one start of the game (a fresh world on the same folder); <see cref="Launch"/> creates the scene's NotifySrc.
/// </summary>
internal sealed class ReminderMachine : IDisposable
{
    public static readonly DateTimeOffset FirstLaunch = new(2026, 3, 2, 9, 30, 0, TimeSpan.Zero);

    public ReminderMachine(TestClock? clock = null)
    {
        Dir = Path.Combine(Path.GetTempPath(), "dapplewick-reminders-" + Guid.NewGuid().ToString("N"));
        Clock = clock ?? new TestClock(FirstLaunch);
    }

    public string Dir { get; }
    public TestClock Clock { get; }
    public World World { get; private set; } = null!;
    public NotificationService Service { get; private set; } = null!;
    public string SchedulePath => Path.Combine(Dir, NotificationService.FileName);

    public NotificationService Open()
    {
        World = new World { ThrowOnComponentException = true };
        Session.Open(World, DataDirectory.OpenAt(Dir));
        Service = new NotificationService(Dir, World.Log, Clock);
        World.SetService(Service);
        return Service;
    }

    /// <summary>Builds the scene's NotifySrc, its fields set as a scene sets them before it is created.</summary>
    public NotifySrc Launch(Action<NotifySrc>? scene = null)
    {
        NotifySrc source = null!;
        World.Build(() =>
        {
            source = World.CreateObject("Notifications").AddComponent<NotifySrc>();
            scene?.Invoke(source);
        });
        return source;
    }

    public NotifySrc Start(Action<NotifySrc>? scene = null)
    {
        Open();
        return Launch(scene);
    }

    public void Dispose()
    {
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
