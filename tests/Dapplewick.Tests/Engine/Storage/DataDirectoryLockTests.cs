/*
 * Exercises the lock that lets one holder at a time use a data folder, first with two takes in the
 * same process and then with a child process still running. Each test takes the lock with TryTake,
 * gives it up with Dispose and proves the release by taking it again.
 */
using System.Diagnostics;
using Dapplewick.Engine.Storage;

namespace Dapplewick.Tests.Engine.Storage;

public sealed class DataDirectoryLockTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void One_holder_at_a_time_and_the_folder_is_free_again_once_it_lets_go()
    {
        var first = DataDirectoryLock.TryTake(_temp.Path);
        Assert.Equal(DataDirectoryLock.Outcome.Taken, first.Outcome);

        var second = DataDirectoryLock.TryTake(_temp.Path);
        Assert.Equal(DataDirectoryLock.Outcome.HeldByAnother, second.Outcome);
        Assert.Null(second.Lock);

        first.Lock!.Dispose();
        using var third = DataDirectoryLock.TryTake(_temp.Path).Lock;
        Assert.NotNull(third);
        Assert.Empty(_temp.FileNames()); // the folder itself is locked: nothing is left in it
    }

    [Fact]
    public void A_program_the_game_starts_does_not_keep_the_folder_locked_after_the_game_ends()
    {
        // The browser is started by the game and may outlive it; it must not inherit the lock.
        var held = DataDirectoryLock.TryTake(_temp.Path).Lock!;
        // The child starts while the lock is held and sleeps for 20 seconds, so it is still
        // running at the second take. That take would fail if the child had kept the lock.
        using var child = Process.Start(new ProcessStartInfo("sleep", "20") { UseShellExecute = false })!;
        try
        {
            held.Dispose();
            using var next = DataDirectoryLock.TryTake(_temp.Path).Lock;
            Assert.NotNull(next);
        }
        finally
        {
            child.Kill();
        }
    }
}
