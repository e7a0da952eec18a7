using System.Runtime.InteropServices;

namespace Dapplewick.Engine.Storage;

/// <summary>
/// The few C library calls the storage needs and .NET does not offer: opening a file without following a link and
/// without waiting on a FIFO, asking what kind of file a descriptor is, locking and syncing a folder. Linux only
/// (<see cref="Available"/>); every caller has a plain .NET way for other systems. Every descriptor is opened
/// close-on-exec, so a program the game starts (the browser) never inherits one.
/// </summary>
internal static unsafe partial class UnixCalls
{
    private const string Libc = "libc";

    public static bool Available { get; } = OperatingSystem.IsLinux();

    // Open flags. Most are the same on every Linux machine; the folder and no-link flags differ on ARM.
    public const int ReadOnly = 0x0, WriteOnly = 0x1, Create = 0x40, Exclusive = 0x80, NoControllingTerminal = 0x100,
        Append = 0x400, NonBlocking = 0x800, CloseOnExec = 0x80000;

    private static readonly bool IsArm = RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64;
    public static int Directory => IsArm ? 0x4000 : 0x10000;
    public static int NoFollow => IsArm ? 0x8000 : 0x20000;

    // Error numbers.
    public const int NoSuchEntry = 2, Interrupted = 4, NoDevice = 6, WouldBlock = 11, AccessDenied = 13,
        NotPermitted = 1, NotADirectory = 20, IsADirectory = 21, TooManyLinks = 40;

    // Kinds of file (the type bits of a file's mode).
    public const int KindMask = 0xF000, KindRegular = 0x8000, KindDirectory = 0x4000, KindLink = 0xA000,
        KindFifo = 0x1000, KindCharDevice = 0x2000, KindBlockDevice = 0x6000, KindSocket = 0xC000;

    private const int LockExclusive = 2, LockNonBlocking = 4;
    private const int EmptyPath = 0x1000;
    private const uint WantType = 0x1, WantSize = 0x200;

    [LibraryImport(Libc, EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenRaw(string path, int flags, int mode);

    [LibraryImport(Libc, EntryPoint = "close", SetLastError = true)]
    public static partial int Close(int fd);

    [LibraryImport(Libc, EntryPoint = "flock", SetLastError = true)]
    private static partial int FlockRaw(int fd, int operation);

    [LibraryImport(Libc, EntryPoint = "fsync", SetLastError = true)]
    private static partial int FsyncRaw(int fd);

    [LibraryImport(Libc, EntryPoint = "write", SetLastError = true)]
    private static partial nint WriteRaw(int fd, byte* buffer, nint count);

    [LibraryImport(Libc, EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int StatxRaw(int dirfd, string path, int flags, uint mask, byte* buffer);

    /// <summary>open(2), retried when a signal interrupts it; returns the descriptor, or -1 with <paramref name="errno"/>.</summary>
    public static int Open(string path, int flags, int mode, out int errno)
    {
        while (true)
        {
            int fd = OpenRaw(path, flags | CloseOnExec, mode);
            errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
            if (fd >= 0 || errno != Interrupted) return fd;
        }
    }

    /// <summary>The kind bits and the size of an open file, or false with <paramref name="errno"/>.</summary>
    public static bool Describe(int fd, out int kind, out long size, out int errno)
    {
        byte* buffer = stackalloc byte[256];
        new Span<byte>(buffer, 256).Clear();
        if (StatxRaw(fd, "", EmptyPath, WantType | WantSize, buffer) != 0)
        {
            errno = Marshal.GetLastPInvokeError();
            kind = 0;
            size = 0;
            return false;
        }
        errno = 0;
        kind = *(ushort*)(buffer + 28) & KindMask;
        size = *(long*)(buffer + 40);
        return true;
    }

    /// <summary>Takes an exclusive lock on the open file without waiting; false with <paramref name="errno"/> when it is held elsewhere.</summary>
    public static bool TryLock(int fd, out int errno)
    {
        while (true)
        {
            if (FlockRaw(fd, LockExclusive | LockNonBlocking) == 0) { errno = 0; return true; }
            errno = Marshal.GetLastPInvokeError();
            if (errno != Interrupted) return false;
        }
    }

    /// <summary>Writes all of <paramref name="bytes"/>; false with <paramref name="errno"/> on failure.</summary>
    public static bool WriteAll(int fd, ReadOnlySpan<byte> bytes, out int errno)
    {
        fixed (byte* start = bytes)
        {
            int done = 0;
            while (done < bytes.Length)
            {
                nint n = WriteRaw(fd, start + done, bytes.Length - done);
                if (n < 0)
                {
                    errno = Marshal.GetLastPInvokeError();
                    if (errno == Interrupted) continue;
                    return false;
                }
                done += (int)n;
            }
        }
        errno = 0;
        return true;
    }

    /// <summary>
    /// Flushes a folder's entries to the disk (after a rename, so the new name survives a power cut). Best effort:
    /// a file system that cannot do it is no error.
    /// </summary>
    public static void SyncFolder(string folder)
    {
        if (!Available) return;
        int fd = Open(folder, ReadOnly | Directory, 0, out _);
        if (fd < 0) return;
        FsyncRaw(fd);
        Close(fd);
    }

    /// <summary>The system's text for an error number.</summary>
    public static string Message(int errno) => Marshal.GetPInvokeErrorMessage(errno);
}
