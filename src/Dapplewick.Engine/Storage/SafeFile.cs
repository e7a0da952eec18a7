using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Dapplewick.Engine.Core;

namespace Dapplewick.Engine.Storage;

/// <summary>
/// Crash-safe saving for every file the game writes: the new content goes to a temporary file next to the
/// target (<c>name.tmp-XXXXXXXXXXXX</c>), is flushed to the disk, and is then renamed over the old file (and the
/// folder is flushed too, so the rename itself is on the disk), so a crash or power cut at any moment leaves either
/// the old file or the new one, never a torn mix. The rename replaces whatever had the name, a link included:
/// nothing is ever written through a link.
/// Also sets aside files that cannot be read and sweeps away temporary files a crash left behind.
/// </summary>
public static class SafeFile
{
    private const string TempMarker = ".tmp-";
    private const int TempSuffixLength = 12;
    private const string CorruptMarker = ".corrupt-";
    private const string TimestampFormat = "yyyyMMdd'T'HHmmssfff'Z'";

    // Tests pick one step at which the next writes on their own async flow "crash" (see CrashAt).
    private static readonly AsyncLocal<CrashPlan?> PlannedCrash = new();
    /// <summary>
    /// Set by crash testing: every write then stops halfway with half of its content flushed, so that a process killed
    /// there leaves a torn temporary file, as a power cut would. (It costs a second flush per file.)
    /// </summary>
    internal static bool WriteInHalves;

    // Tests make writes fail as a full or read-only disk would (see FailWrites).
    private static readonly AsyncLocal<Func<string, Exception?>?> WriteFault = new();

    /// <summary>A test's planned crash: at this step of the write after <see cref="Spared"/> writes have gone through.</summary>
    private sealed class CrashPlan(WriteStep step, int spared)
    {
        public readonly WriteStep Step = step;
        public int Spared = spared;
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> as the whole content of <paramref name="path"/>, replacing any old file
    /// only once the new content is safely on the disk. On failure the old file is untouched, the temporary
    /// file is removed and the exception is passed on.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => WriteAllBytes(path, bytes, null);

    internal static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, WriteStepObserver? observer)
    {
        string fullPath = Path.GetFullPath(path);
        string temp = Stage(fullPath, bytes, NewSuffix(), observer);
        try
        {
            Commit(temp, fullPath, observer);
        }
        catch (Exception e) when (e is not SimulatedCrashException)
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// The first half of a crash-safe write: the whole content goes to the temporary file of <paramref name="fullPath"/>
    /// named with <paramref name="suffix"/> and is flushed to the disk; the file itself is not touched. Returns the
    /// temporary file's path for <see cref="Commit"/>. On failure the temporary file is removed and the exception passed on.
    /// </summary>
    internal static string Stage(string fullPath, ReadOnlySpan<byte> bytes, string suffix, WriteStepObserver? observer)
    {
        string temp = fullPath + TempMarker + suffix;
        try
        {
            if (WriteFault.Value?.Invoke(fullPath) is { } fault) throw fault;
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                Reached(WriteStep.TempCreated, fullPath, observer);
                int written = 0;
                if (PlannedCrash.Value?.Step == WriteStep.PartlyWritten || WriteInHalves)
                {
                    written = bytes.Length / 2;
                    stream.Write(bytes[..written]);
                    stream.Flush(flushToDisk: true);
                    Reached(WriteStep.PartlyWritten, fullPath, observer);
                }
                stream.Write(bytes[written..]);
                Reached(WriteStep.Written, fullPath, observer);
                stream.Flush(flushToDisk: true);
            }
            Reached(WriteStep.Flushed, fullPath, observer);
            return temp;
        }
        catch (Exception e) when (e is not SimulatedCrashException)
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> as a new file at <paramref name="path"/>, crash-safely as
    /// <see cref="WriteAllBytes(string, ReadOnlySpan{byte})"/>, but never over anything already there: false (and nothing written) when the name
    /// is taken, even by a file that appears while this one is being written.
    /// </summary>
    /// <exception cref="IOException">The folder refuses the file (full, read-only, not a folder).</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static bool WriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        string fullPath = Path.GetFullPath(path);
        if (Path.Exists(fullPath)) return false;
        string temp = Stage(fullPath, bytes, NewSuffix(), null);
        try
        {
            // Linking the new name to the complete file gives it that name only if no file has it.
            File.Move(temp, fullPath, overwrite: false);
            UnixCalls.SyncFolder(Path.GetDirectoryName(fullPath)!);
            return true;
        }
        catch (IOException) when (Path.Exists(fullPath))
        {
            TryDelete(temp);
            return false;
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>The second half: the staged temporary file is renamed over <paramref name="fullPath"/>.</summary>
    internal static void Commit(string temp, string fullPath, WriteStepObserver? observer)
    {
        File.Move(temp, fullPath, overwrite: true);
        UnixCalls.SyncFolder(Path.GetDirectoryName(fullPath)!); // the new name itself survives a power cut
        Reached(WriteStep.Replaced, fullPath, observer);
    }

    /// <summary>Writes <paramref name="text"/> as UTF-8 (no byte order mark), crash-safely as <see cref="WriteAllBytes(string, ReadOnlySpan{byte})"/>.</summary>
    public static void WriteAllText(string path, string text)
    {
        byte[] buffer = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(text.Length));
        try
        {
            int length = Encoding.UTF8.GetBytes(text, buffer);
            WriteAllBytes(path, buffer.AsSpan(0, length));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// Moves a file that cannot be read to <c>name.corrupt-YYYYMMDDTHHMMSSfffZ</c> (UTC) in the same folder, so it is
    /// kept for a person to look at and never overwritten; another set-aside file of the same name is never replaced
    /// (a "-2", "-3"… is added). Logs one warning naming both paths and <paramref name="reason"/> (what is wrong and
    /// what happens next). Returns the new path, or null (with an error in the log) when the file could not be moved.
    /// </summary>
    public static string? SetAside(string path, GameLog log, string? reason = null) => SetAside(path, log, reason, DateTime.UtcNow);

    internal static string? SetAside(string path, GameLog log, string? reason, DateTime utcNow)
    {
        string fullPath = Path.GetFullPath(path);
        string why = string.IsNullOrEmpty(reason) ? "it could not be read" : reason;
        string baseName = fullPath + CorruptMarker + utcNow.ToUniversalTime().ToString(TimestampFormat, CultureInfo.InvariantCulture);
        const int MaxTries = 1000;
        for (int n = 1; n <= MaxTries; n++)
        {
            string target = n == 1 ? baseName : baseName + "-" + n.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(target) || Directory.Exists(target)) continue;
            try
            {
                if (Directory.Exists(fullPath) && new DirectoryInfo(fullPath).LinkTarget == null) Directory.Move(fullPath, target); // a folder in a file's place
                else File.Move(fullPath, target, overwrite: false);
                UnixCalls.SyncFolder(Path.GetDirectoryName(fullPath)!);
                log.Warning($"Moved '{fullPath}' aside to '{target}': {why}.");
                return target;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Something took this name between our look and the move: try the next one.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"Could not move '{fullPath}' aside ({e.Message}); it was left where it is: {why}.");
                return null;
            }
        }
        log.Error($"Could not move '{fullPath}' aside (no free name); it was left where it is: {why}.");
        return null;
    }

    /// <summary>
    /// Deletes the temporary files that unfinished writes of <paramref name="path"/> left behind (a crash or power cut
    /// in the middle of a save). Only names of the exact form this class creates are touched; the file itself and any
    /// set-aside copies never are. Returns how many were removed.
    /// </summary>
    public static int RemoveLeftovers(string path, GameLog? log = null)
    {
        string fullPath = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(fullPath);
        string name = Path.GetFileName(fullPath);
        if (folder == null || name.Length == 0 || !Directory.Exists(folder)) return 0;

        int removed = 0;
        try
        {
            foreach (string candidate in Directory.EnumerateFiles(folder, name + TempMarker + "*"))
            {
                if (!IsTempNameOf(Path.GetFileName(candidate), name)) continue;
                try
                {
                    File.Delete(candidate);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    log?.Warning($"Could not remove the unfinished save '{candidate}': {e.Message}");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"Could not look for unfinished saves of '{fullPath}': {e.Message}");
        }
        if (removed > 0) log?.Info($"Removed {removed} unfinished save(s) of '{fullPath}' left by an earlier run.");
        return removed;
    }

    /// <summary>Whether <paramref name="candidate"/> is exactly a temporary-file name this class makes for <paramref name="name"/>.</summary>
    internal static bool IsTempNameOf(string candidate, string name)
    {
        if (candidate.Length != name.Length + TempMarker.Length + TempSuffixLength) return false;
        if (!candidate.StartsWith(name, StringComparison.Ordinal)) return false;
        if (string.CompareOrdinal(candidate, name.Length, TempMarker, 0, TempMarker.Length) != 0) return false;
        foreach (char c in candidate.AsSpan(name.Length + TempMarker.Length))
        {
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        }
        return true;
    }

    /// <summary>
    /// For tests: every crash-safe write on the calling async flow stops dead at <paramref name="step"/> with a
    /// <see cref="SimulatedCrashException"/>, leaving the disk exactly as a crash at that moment would
    /// (the temporary file is not cleaned up). Dispose the result to end it.
    /// </summary>
    /// <param name="afterWrites">How many writes to let through first (a save writes several files in turn).</param>
    internal static IDisposable CrashAt(WriteStep step, int afterWrites = 0)
    {
        var previous = PlannedCrash.Value;
        PlannedCrash.Value = new CrashPlan(step, afterWrites);
        return new Restore(previous);
    }

    /// <summary>
    /// For tests: every crash-safe write on the calling async flow first asks <paramref name="fault"/> about its file,
    /// and fails with the exception it returns (a full disk, a folder made read-only), as the disk itself would.
    /// </summary>
    internal static IDisposable FailWrites(Func<string, Exception?> fault)
    {
        var previous = WriteFault.Value;
        WriteFault.Value = fault;
        return new RestoreFault(previous);
    }

    private static void Reached(WriteStep step, string fullPath, WriteStepObserver? observer)
    {
        var plan = PlannedCrash.Value;
        if (plan != null && plan.Step == step && Interlocked.Decrement(ref plan.Spared) < 0) throw new SimulatedCrashException(step);
        observer?.Invoke(step, fullPath);
    }

    /// <summary>A fresh suffix for temporary-file names: 12 lowercase hexadecimal digits.</summary>
    internal static string NewSuffix() =>
        Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(TempSuffixLength / 2));

    /// <summary>
    /// Whether <paramref name="fileName"/> is a temporary-file name this class makes; if so, the name of the file it
    /// was writing and the suffix it carries.
    /// </summary>
    internal static bool TryParseTempName(string fileName, out string target, out string suffix)
    {
        target = suffix = "";
        int at = fileName.Length - TempSuffixLength - TempMarker.Length;
        if (at <= 0 || string.CompareOrdinal(fileName, at, TempMarker, 0, TempMarker.Length) != 0) return false;
        if (!IsTempNameOf(fileName, fileName[..at])) return false;
        target = fileName[..at];
        suffix = fileName[(at + TempMarker.Length)..];
        return true;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private sealed class Restore(CrashPlan? previous) : IDisposable
    {
        public void Dispose() => PlannedCrash.Value = previous;
    }

    private sealed class RestoreFault(Func<string, Exception?>? previous) : IDisposable
    {
        public void Dispose() => WriteFault.Value = previous;
    }
}

/// <summary>Told of every step a crash-safe write reaches, with the file it is writing.</summary>
internal delegate void WriteStepObserver(WriteStep step, string fullPath);

/// <summary>The moments of a crash-safe write at which a test can make it crash.</summary>
internal enum WriteStep
{
    /// <summary>The temporary file exists but is empty.</summary>
    TempCreated,
    /// <summary>Half of the content is in the temporary file.</summary>
    PartlyWritten,
    /// <summary>All of the content is written but not yet flushed to the disk.</summary>
    Written,
    /// <summary>The temporary file is complete on the disk; the rename has not happened.</summary>
    Flushed,
    /// <summary>The file has been replaced; whatever comes after it in the same save has not happened.</summary>
    Replaced,
}

/// <summary>Thrown by a write that a test asked to crash; nothing is cleaned up, as after a real crash.</summary>
internal sealed class SimulatedCrashException(WriteStep step) : Exception($"Simulated crash at step {step} of a save.")
{
    public WriteStep Step { get; } = step;
}
