using Dapplewick.Engine.Core;
using Microsoft.Win32.SafeHandles;

namespace Dapplewick.Engine.Storage;

/// <summary>What reading a file of the data directory found.</summary>
public enum FileReadOutcome
{
    /// <summary>The whole file was read.</summary>
    Read,
    /// <summary>There is no file of that name.</summary>
    Missing,
    /// <summary>Something else has the name: a symbolic link, a folder, a named pipe, a device or a socket.</summary>
    NotRegular,
    /// <summary>The file is there but the game may not read it (its permissions).</summary>
    Denied,
    /// <summary>The file is larger than any the game writes.</summary>
    TooLarge,
    /// <summary>The system failed to read it (an input/output error, and the like).</summary>
    Failed,
}

/// <summary>The bytes of a file, or why there are none. <see cref="Problem"/> completes "the file …" for messages.</summary>
public readonly record struct FileContent(FileReadOutcome Outcome, byte[] Bytes, string Problem)
{
    public bool Ok => Outcome == FileReadOutcome.Read;
}

/// <summary>
/// Reads and appends to the game's own files in the data directory, and only when they are regular files: never
/// through a symbolic link (a link to a file elsewhere, or to an endless device, is not the game's file), never
/// waiting on a named pipe, never more than a stated size. A file that may not be read for lack of permission is
/// told apart from one that is damaged, so it is never mistaken for damage and set aside.
/// </summary>
public static class RegularFile
{
    private const int FileMode644 = 0x1A4;

    // Tests name files the game should find unreadable, as if their permissions forbade it (see RefuseReads).
    private static readonly AsyncLocal<HashSet<string>?> Refused = new();

    /// <summary>Reads all of <paramref name="path"/> if it is a regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    public static FileContent Read(string path, long maxBytes)
    {
        string full = Path.GetFullPath(path);
        if (Refused.Value?.Contains(full) == true) return DeniedContent;
        return UnixCalls.Available ? ReadUnix(full, maxBytes) : ReadPortable(full, maxBytes);
    }

    /// <summary>
    /// What <see cref="Read"/> would find, without reading the content: <see cref="FileReadOutcome.Read"/> for a
    /// regular file that may be read, whatever its size.
    /// </summary>
    public static FileReadOutcome Probe(string path) => Read(path, maxBytes: -1).Outcome switch
    {
        FileReadOutcome.TooLarge => FileReadOutcome.Read,
        var other => other,
    };

    private static readonly FileContent DeniedContent = new(FileReadOutcome.Denied, [], "may not be read (permission denied)");

    private static FileContent ReadUnix(string path, long maxBytes)
    {
        int fd = UnixCalls.Open(path, UnixCalls.ReadOnly | UnixCalls.NoFollow | UnixCalls.NonBlocking | UnixCalls.NoControllingTerminal, 0, out int errno);
        if (fd < 0) return OpenFailure(errno);
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (!UnixCalls.Describe(fd, out int kind, out long size, out errno))
            return new(FileReadOutcome.Failed, [], $"cannot be read ({UnixCalls.Message(errno)})");
        if (kind != UnixCalls.KindRegular) return new(FileReadOutcome.NotRegular, [], "is " + KindName(kind));
        return ReadHandle(handle, size, maxBytes);
    }

    private static FileContent OpenFailure(int errno) => errno switch
    {
        UnixCalls.NoSuchEntry or UnixCalls.NotADirectory => new(FileReadOutcome.Missing, [], "does not exist"),
        UnixCalls.TooManyLinks => new(FileReadOutcome.NotRegular, [], "is a symbolic link"),
        UnixCalls.AccessDenied or UnixCalls.NotPermitted => DeniedContent,
        UnixCalls.NoDevice => new(FileReadOutcome.NotRegular, [], "is a socket or a device"),
        _ => new(FileReadOutcome.Failed, [], $"cannot be read ({UnixCalls.Message(errno)})"),
    };

    private static FileContent ReadPortable(string path, long maxBytes)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget != null) return new(FileReadOutcome.NotRegular, [], "is a symbolic link");
            if (Directory.Exists(path)) return new(FileReadOutcome.NotRegular, [], "is a folder");
            if (!info.Exists) return new(FileReadOutcome.Missing, [], "does not exist");
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return ReadHandle(handle, RandomAccess.GetLength(handle), maxBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new(FileReadOutcome.Missing, [], "does not exist");
        }
        catch (UnauthorizedAccessException)
        {
            return DeniedContent;
        }
        catch (Exception e) when (e is IOException or NotSupportedException)
        {
            return new(FileReadOutcome.Failed, [], $"cannot be read ({e.Message})");
        }
    }

    private static FileContent ReadHandle(SafeFileHandle handle, long size, long maxBytes)
    {
        if (maxBytes < 0) return new(FileReadOutcome.TooLarge, [], "was only looked at"); // a probe reads nothing
        if (size > maxBytes) return new(FileReadOutcome.TooLarge, [], $"is too large ({size} bytes; at most {maxBytes} are read)");
        var bytes = new byte[size];
        int done = 0;
        try
        {
            while (done < bytes.Length)
            {
                int n = RandomAccess.Read(handle, bytes.AsSpan(done), done);
                if (n == 0) break; // it shrank while we read: take what is there
                done += n;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return new(FileReadOutcome.Failed, [], $"cannot be read ({e.Message})");
        }
        return new(FileReadOutcome.Read, done == bytes.Length ? bytes : bytes[..done], "");
    }

    private static string KindName(int kind) => kind switch
    {
        UnixCalls.KindDirectory => "a folder",
        UnixCalls.KindLink => "a symbolic link",
        UnixCalls.KindFifo => "a named pipe (FIFO)",
        UnixCalls.KindCharDevice or UnixCalls.KindBlockDevice => "a device",
        UnixCalls.KindSocket => "a socket",
        _ => "not a regular file",
    };

    /// <summary>
    /// Opens <paramref name="path"/> for appending, creating it when missing. Anything but a regular file under that
    /// name (a link, a named pipe…) is set aside first, with a line in <paramref name="log"/>, and a fresh file is
    /// made. Null, with the reason in <paramref name="problem"/>, when the file cannot be opened.
    /// </summary>
    public static AppendOnlyFile? OpenAppend(string path, GameLog? log, out string problem)
    {
        string full = Path.GetFullPath(path);
        for (int attempt = 0; ; attempt++)
        {
            var file = UnixCalls.Available ? OpenAppendUnix(full, out problem, out bool notRegular) : OpenAppendPortable(full, out problem, out notRegular);
            if (file != null || !notRegular || attempt > 0) return file;
            if (SafeFile.SetAside(full, log ?? new GameLog(), $"it {problem}, not a file the game writes") == null) return null;
        }
    }

    private static AppendOnlyFile? OpenAppendUnix(string path, out string problem, out bool notRegular)
    {
        notRegular = false;
        int flags = UnixCalls.WriteOnly | UnixCalls.Append | UnixCalls.Create | UnixCalls.NoFollow | UnixCalls.NonBlocking | UnixCalls.NoControllingTerminal;
        int fd = UnixCalls.Open(path, flags, FileMode644, out int errno);
        if (fd < 0)
        {
            // A named pipe nobody reads refuses a non-blocking writer with "no such device".
            notRegular = errno is UnixCalls.TooManyLinks or UnixCalls.NoDevice or UnixCalls.IsADirectory;
            problem = errno switch
            {
                UnixCalls.TooManyLinks => "is a symbolic link",
                UnixCalls.NoDevice => "is a named pipe, a socket or a device",
                UnixCalls.IsADirectory => "is a folder",
                _ => UnixCalls.Message(errno),
            };
            return null;
        }
        if (!UnixCalls.Describe(fd, out int kind, out _, out errno) || kind != UnixCalls.KindRegular)
        {
            UnixCalls.Close(fd);
            notRegular = errno == 0;
            problem = errno == 0 ? "is " + KindName(kind) : UnixCalls.Message(errno);
            return null;
        }
        problem = "";
        return new AppendOnlyFile(fd, null);
    }

    private static AppendOnlyFile? OpenAppendPortable(string path, out string problem, out bool notRegular)
    {
        notRegular = false;
        try
        {
            if (new FileInfo(path).LinkTarget != null || Directory.Exists(path))
            {
                notRegular = true;
                problem = "is a symbolic link or a folder";
                return null;
            }
            problem = "";
            return new AppendOnlyFile(-1, new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// For tests: reads on the calling async flow find these files unreadable for lack of permission, as a file
    /// with its read permission taken away is (the test process may be allowed to read anything). Dispose to end it.
    /// </summary>
    internal static IDisposable RefuseReads(params string[] paths)
    {
        var previous = Refused.Value;
        var set = new HashSet<string>(previous ?? [], StringComparer.Ordinal);
        foreach (var p in paths) set.Add(Path.GetFullPath(p));
        Refused.Value = set;
        return new Restore(previous);
    }

    private sealed class Restore(HashSet<string>? previous) : IDisposable
    {
        public void Dispose() => Refused.Value = previous;
    }
}

/// <summary>A regular file opened for appending; writes never throw, they report failure.</summary>
public sealed class AppendOnlyFile : IDisposable
{
    private int _fd;
    private readonly FileStream? _stream;

    internal AppendOnlyFile(int fd, FileStream? stream)
    {
        _fd = fd;
        _stream = stream;
    }

    /// <summary>Appends all of <paramref name="bytes"/>; false, with what went wrong, when the disk refuses (full…).</summary>
    public bool TryAppend(ReadOnlySpan<byte> bytes, out string error)
    {
        error = "";
        if (_stream != null)
        {
            try { _stream.Write(bytes); return true; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                error = e.Message;
                return false;
            }
        }
        if (_fd < 0) { error = "the file is closed"; return false; }
        if (UnixCalls.WriteAll(_fd, bytes, out int errno)) return true;
        error = UnixCalls.Message(errno);
        return false;
    }

    public void Dispose()
    {
        if (_fd >= 0) UnixCalls.Close(_fd);
        _fd = -1;
        try { _stream?.Dispose(); }
        catch (IOException) { }
    }
}
