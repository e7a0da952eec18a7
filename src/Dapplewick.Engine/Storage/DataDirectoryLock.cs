namespace Dapplewick.Engine.Storage;

/// <summary>
/// Keeps a second copy of the game off a data directory that one copy is using: an exclusive lock on the folder
/// itself, which the system holds for exactly as long as the process lives. A copy that crashed, or was killed,
/// leaves no lock behind, so it never blocks the next start. Dispose to release it earlier.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    /// <summary>The file other systems lock instead of the folder.</summary>
    public const string PortableLockFileName = "dapplewick.lock";

    private int _fd;
    private FileStream? _portable;

    private DataDirectoryLock(int fd, FileStream? portable)
    {
        _fd = fd;
        _portable = portable;
    }

    /// <summary>What trying to take the lock found.</summary>
    public enum Outcome
    {
        /// <summary>This process now holds the folder.</summary>
        Taken,
        /// <summary>Another running copy holds it.</summary>
        HeldByAnother,
        /// <summary>The folder could not be locked at all (the system refused); the game may go on without the lock.</summary>
        Unavailable,
    }

    /// <summary>Takes the lock on <paramref name="folder"/> without waiting. The lock is non-null exactly when the outcome is <see cref="Outcome.Taken"/>.</summary>
    public static (Outcome Outcome, DataDirectoryLock? Lock, string Problem) TryTake(string folder)
    {
        if (UnixCalls.Available)
        {
            int fd = UnixCalls.Open(folder, UnixCalls.ReadOnly | UnixCalls.Directory, 0, out int errno);
            if (fd < 0) return (Outcome.Unavailable, null, UnixCalls.Message(errno));
            if (UnixCalls.TryLock(fd, out errno)) return (Outcome.Taken, new DataDirectoryLock(fd, null), "");
            UnixCalls.Close(fd);
            return errno == UnixCalls.WouldBlock
                ? (Outcome.HeldByAnother, null, "another copy of the game is using it")
                : (Outcome.Unavailable, null, UnixCalls.Message(errno));
        }
        try
        {
            var stream = new FileStream(Path.Combine(folder, PortableLockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return (Outcome.Taken, new DataDirectoryLock(-1, stream), "");
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException)
        {
            return (Outcome.HeldByAnother, null, "another copy of the game is using it");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (Outcome.Unavailable, null, e.Message);
        }
    }

    public void Dispose()
    {
        if (_fd >= 0) UnixCalls.Close(_fd);
        _fd = -1;
        _portable?.Dispose();
        _portable = null;
    }
}
