using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Dapplewick.Engine.Core;

namespace Dapplewick.Engine.Storage;

/// <summary>
/// Every save of the game goes through here, and the frame never waits for the disk.
/// <list type="bullet">
/// <item>During a frame, saves are only gathered: new files (a sticker's images, encoded later), files to replace
/// (a record file), files to delete, and whether the preferences are to be saved, however often that was asked.
/// After the frame they are handed, as one batch, to a worker thread that writes them while the next frames run.</item>
/// <item>A batch is written in a fixed order. First the new files, each crash-safely and in place. Then the files
/// it replaces and, last, the preferences: all staged as complete temporary files that share one name suffix and are
/// flushed to the disk, then renamed in that order. Last the deletions. So an image is on the disk before the record
/// that names it, and the record before the preferences that count it; a crash between two renames leaves a set of
/// complete temporary files that the next start finishes (<see cref="SaveRecovery"/>).</item>
/// <item>Outside a frame (shutdown, tools) a save is written before the call returns; the opening of the first scene
/// is gathered like a frame (<see cref="Gather"/>), so the game does not wait for the disk while it starts.</item>
/// <item>A batch the disk refuses (full, read-only) stays, with everything asked after it merged in, and is tried
/// again a second later and at every later save: nothing is lost while the game runs, and nothing is written out
/// of order. <see cref="Problem"/> says what went wrong until a save goes through again.</item>
/// </list>
/// Its methods are for the main thread; only the writing happens on the worker.
/// </summary>
public sealed class SaveWriter
{
    /// <summary>How long a refused save waits before it is tried again (a new save tries at once).</summary>
    public static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Crash testing of the real game: "K:M" makes the process kill itself at the M-th step (from 0) of writing the
    /// K-th batch (from 1) that holds new files — the K-th sticker saved in that run; "K:M:NAME" at the M-th step of
    /// the K-th batch that writes the file NAME.
    /// </summary>
    public const string DieAtVariable = "DAPPLEWICK_DIE_AT_SAVE";

    private readonly GameLog _log;
    private readonly Func<bool> _inFrame;
    private readonly object _gate = new();
    private readonly ManualResetEventSlim _idle = new(true);
    private readonly ConcurrentQueue<Outcome> _outcomes = new();
    private readonly (int Batch, int Step, string? File)? _dieAt;
    private SaveBatch _gathering = new();
    private SaveBatch? _queued;
    private bool _running;
    private bool _preferencesAsked;
    private long _notBefore;
    private volatile bool _stopped;
    private int _batchesWatched;
    private string? _lastLoggedReason;
    private int _gatherDepth;

    /// <param name="inFrame">Whether a frame is being stepped right now (saves are then gathered for its end).</param>
    public SaveWriter(GameLog log, Func<bool> inFrame)
    {
        _log = log;
        _inFrame = inFrame;
        _dieAt = ParseDieAt(Environment.GetEnvironmentVariable(DieAtVariable));
        if (_dieAt != null) SafeFile.WriteInHalves = true;
    }

    /// <summary>The preferences this writer saves (their <see cref="PreferenceStore.Flush"/> comes here).</summary>
    public PreferenceStore? Preferences { get; private set; }

    /// <summary>What went wrong with the latest save, while saving does not work; null when all is saved or on its way.</summary>
    public SaveProblem? Problem { get; private set; }

    /// <summary>Raised on the main thread when <see cref="Problem"/> changes.</summary>
    public event Action<SaveProblem?>? ProblemChanged;

    /// <summary>True once a test's simulated crash stopped this writer for good, as a killed process stops.</summary>
    public bool Stopped => _stopped;

    /// <summary>Batches written so far (for tests and measurements).</summary>
    public int BatchesWritten { get; private set; }

    /// <summary>Whether anything asked for is not yet written.</summary>
    public bool HasPending
    {
        get { lock (_gate) return _running || _queued != null || !_gathering.IsEmpty || _preferencesAsked; }
    }

    public void Attach(PreferenceStore preferences)
    {
        Preferences = preferences;
        preferences.Writer = this;
    }

    // ---------------- asking for saves (main thread) ----------------

    /// <summary>
    /// A new file: written, crash-safely, before anything this frame replaces. <paramref name="content"/> runs on the
    /// worker (PNG encoding of a copy of a texture, say), for each try.
    /// </summary>
    public void WriteNew(string path, Func<byte[]> content)
    {
        _gathering.AddNew(Path.GetFullPath(path), content);
        if (!InFrame) SaveNow();
    }

    /// <summary>A file replaced as a whole, together with the preferences, after this frame's new files.</summary>
    public void Replace(string path, byte[] content) => Replace(path, () => content);

    /// <summary>
    /// A file replaced as a whole, as <see cref="Replace(string, byte[])"/>, whose <paramref name="content"/> is made
    /// on the worker (a picture encoded, say), once however often it is tried. Asked again before it is written, only
    /// the latest content is made.
    /// </summary>
    public void Replace(string path, Func<byte[]> content)
    {
        _gathering.AddReplacement(Path.GetFullPath(path), content);
        if (!InFrame) SaveNow();
    }

    /// <summary>
    /// A file removed once this frame's replacements are done (a missing file is no error). A replacement of it asked
    /// for earlier and not yet written is dropped: the file is not written only to go.
    /// </summary>
    public void Delete(string path)
    {
        _gathering.AddDelete(Path.GetFullPath(path));
        if (!InFrame) SaveNow();
    }

    /// <summary>The preferences' save: at the end of the frame, once however many times it was asked; at once outside a frame.</summary>
    internal bool SavePreferences()
    {
        _preferencesAsked = true;
        return InFrame || SaveNow();
    }

    /// <summary>Whether saves asked for now are gathered for later: in a frame, or inside <see cref="Gather"/>.</summary>
    private bool InFrame => _gatherDepth > 0 || _inFrame();

    /// <summary>
    /// Runs <paramref name="work"/> (the opening of the first scene) with its saves gathered as a frame's are, then
    /// hands them, as one batch, to the worker, and returns without waiting for the disk.
    /// </summary>
    public void Gather(Action work)
    {
        _gatherDepth++;
        try { work(); }
        finally
        {
            if (--_gatherDepth == 0) HandOver(force: true);
        }
    }

    /// <summary>Whether <paramref name="path"/> is asked for or being written and not yet on the disk.</summary>
    public bool IsPending(string path)
    {
        string full = Path.GetFullPath(path);
        lock (_gate) return _gathering.Writes(full) || (_queued?.Writes(full) ?? false) || (_current?.Writes(full) ?? false);
    }

    private SaveBatch? _current;

    // ---------------- the end of a frame (main thread) ----------------

    /// <summary>Reports what the worker finished, then hands this frame's saves over (or tries a refused batch again when due).</summary>
    public void EndFrame() => HandOver(force: false);

    /// <summary>
    /// Everything asked for is written before this returns, or <paramref name="timeout"/> passes (a quit). Returns
    /// whether all of it is on the disk.
    /// </summary>
    public bool Finish(TimeSpan timeout) => SaveNow(timeout);

    /// <summary>Waits until the worker has nothing in hand (tests step frame by frame with this).</summary>
    public bool WaitUntilIdle(TimeSpan? timeout = null)
    {
        bool idle = _idle.Wait(timeout ?? TimeSpan.FromSeconds(30));
        Report();
        return idle;
    }

    /// <summary>For tests: the process is killed now. Whatever the worker is writing stops at its next step, as it would.</summary>
    public void Abandon()
    {
        _stopped = true;
        _idle.Wait(TimeSpan.FromSeconds(30));
    }

    private bool SaveNow(TimeSpan? timeout = null)
    {
        HandOver(force: true);
        if (!_idle.Wait(timeout ?? TimeSpan.FromSeconds(30))) return false;
        Report();
        lock (_gate) return _queued == null && !_running && _gathering.IsEmpty && !_stopped;
    }

    private void HandOver(bool force)
    {
        Report();
        if (_preferencesAsked && Preferences != null)
        {
            _gathering.SetPreferences(Preferences.FilePath, Preferences.Snapshot(out long changes), changes);
            _preferencesAsked = false;
        }
        SaveBatch? start = null;
        lock (_gate)
        {
            if (!_gathering.IsEmpty)
            {
                _queued = _queued == null ? _gathering : _queued.Then(_gathering);
                _gathering = new SaveBatch();
            }
            if (!_running && _queued != null && !_stopped && (force || Stopwatch.GetTimestamp() >= _notBefore))
            {
                start = _queued;
                _queued = null;
                _running = true;
                _current = start;
                _idle.Reset();
            }
        }
        // The worker runs in the caller's execution context (tests' crash and fault plans reach it).
        if (start != null) Task.Run(() => Work(start));
    }

    // ---------------- the worker ----------------

    private void Work(SaveBatch batch)
    {
        while (true)
        {
            try
            {
                Write(batch);
                _outcomes.Enqueue(new Outcome(batch, null));
            }
            catch (SimulatedCrashException)
            {
                _stopped = true;
            }
            catch (Exception e)
            {
                _outcomes.Enqueue(new Outcome(batch, e));
                lock (_gate)
                {
                    _queued = _queued == null ? batch : batch.Then(_queued);
                    _notBefore = Stopwatch.GetTimestamp() + (long)(RetryDelay.TotalSeconds * Stopwatch.Frequency);
                }
                batch = null!;
            }
            lock (_gate)
            {
                // Straight on with whatever was handed over meanwhile, unless this batch was refused or the game is dead.
                if (batch != null && !_stopped && _queued != null)
                {
                    batch = _queued;
                    _queued = null;
                    _current = batch;
                    continue;
                }
                _running = false;
                _current = null;
                _idle.Set();
                return;
            }
        }
    }

    private void Write(SaveBatch batch)
    {
        int step = 0;
        bool watched = _dieAt is { } die && (die.File == null ? batch.NewFiles.Count > 0 : batch.WritesFileNamed(die.File))
                       && ++_batchesWatched == die.Batch;
        WriteStepObserver observer = (_, _) =>
        {
            if (_stopped) throw new SimulatedCrashException(WriteStep.TempCreated);
            if (watched && step++ == _dieAt!.Value.Step) Process.GetCurrentProcess().Kill();
        };
        if (_stopped) throw new SimulatedCrashException(WriteStep.TempCreated);

        // Every content is made on all cores first (once: a retry writes the same bytes). Then the new files are each
        // written and put in place.
        Parallel.ForEach(batch.NewFiles.Concat(batch.ReplacementsInOrder().Select(r => r.File)), file => file.Make());
        foreach (var file in batch.NewFiles) SafeFile.WriteAllBytes(file.Path, file.Make(), observer);

        // Replacements and the preferences: all staged with one suffix, then renamed in order, the preferences last.
        var staged = new List<(string Temp, string Path)>();
        string suffix = SafeFile.NewSuffix();
        try
        {
            foreach (var (path, file) in batch.ReplacementsInOrder())
                staged.Add((SafeFile.Stage(path, file.Make(), suffix, observer), path));
        }
        catch (Exception e) when (e is not SimulatedCrashException)
        {
            foreach (var (temp, _) in staged) TryDelete(temp);
            throw;
        }
        // A rename that fails leaves the rest staged: the next start finishes them, or a retry writes them anew.
        foreach (var (temp, path) in staged) SafeFile.Commit(temp, path, observer);

        foreach (var path in batch.Deletes)
        {
            if (_stopped) throw new SimulatedCrashException(WriteStep.TempCreated);
            File.Delete(path);
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // ---------------- outcomes (main thread) ----------------

    private void Report()
    {
        while (_outcomes.TryDequeue(out var outcome))
        {
            if (outcome.Error == null)
            {
                BatchesWritten++;
                if (outcome.Batch.PreferencesContent != null) Preferences?.MarkSaved(outcome.Batch.PreferenceChanges);
                if (Problem != null)
                {
                    _log.Info($"Saving works again: everything kept since the problem is now written to {Problem.Folder}.");
                    Problem = null;
                    _lastLoggedReason = null;
                    ProblemChanged?.Invoke(null);
                }
                continue;
            }
            var problem = SaveProblem.From(outcome.Error, outcome.Batch.FirstPath());
            if (problem.Reason != _lastLoggedReason)
            {
                _log.Error($"Could not save to {problem.Folder}: {problem.Reason} ({outcome.Error.Message}). " +
                           "Everything is kept in memory and saved as soon as the disk takes it; nothing is written out of order meanwhile.");
                _lastLoggedReason = problem.Reason;
            }
            bool changed = Problem == null || Problem.Reason != problem.Reason || Problem.Folder != problem.Folder;
            Problem = problem;
            if (changed) ProblemChanged?.Invoke(problem);
        }
    }

    private static (int, int, string?)? ParseDieAt(string? value)
    {
        if (string.IsNullOrEmpty(value)) return null;
        var parts = value.Split(':', 3);
        return parts.Length >= 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int batch) && batch > 0
               && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int step)
               && (parts.Length == 2 || parts[2].Length > 0)
            ? (batch, step, parts.Length == 3 ? parts[2] : null)
            : null;
    }

    private readonly record struct Outcome(SaveBatch Batch, Exception? Error);
}

/// <summary>Why saving does not work at the moment: the folder it could not write to, and what the system said.</summary>
public sealed record SaveProblem(string Folder, string Reason)
{
    internal static SaveProblem From(Exception e, string? path)
    {
        string folder = Path.GetDirectoryName(path ?? "") ?? "";
        // The system's messages read "No space left on device : '/path/file'"; the file is named by the folder already.
        string reason = e switch
        {
            UnauthorizedAccessException => "permission denied",
            _ => e.Message.IndexOf(" : '", StringComparison.Ordinal) is int at and > 0 ? e.Message[..at] : e.Message,
        };
        return new SaveProblem(folder, reason);
    }
}

/// <summary>
/// Saves asked for together: new files, replacements (in the order first asked, each with its latest content), the
/// preferences' content, and deletions. A later batch merged into an earlier one keeps every order rule.
/// </summary>
internal sealed class SaveBatch
{
    /// <summary>A file to write: its path, and its content, made when it is first needed and then kept (the maker's inputs can go).</summary>
    internal sealed class PendingFile(string path, Func<byte[]> make)
    {
        private readonly object _gate = new();
        private Func<byte[]>? _make = make;
        private byte[]? _bytes;
        public string Path { get; } = path;

        public byte[] Make()
        {
            lock (_gate)
            {
                if (_bytes == null) { _bytes = _make!(); _make = null; }
                return _bytes;
            }
        }
    }

    public readonly List<PendingFile> NewFiles = new();
    private readonly List<string> _replacementOrder = new();
    private readonly Dictionary<string, PendingFile> _replacements = new(StringComparer.Ordinal);
    public readonly List<string> Deletes = new();
    public string? PreferencesPath;
    public byte[]? PreferencesContent;
    public long PreferenceChanges;

    public bool IsEmpty => NewFiles.Count == 0 && _replacements.Count == 0 && Deletes.Count == 0 && PreferencesContent == null;

    public void AddNew(string path, Func<byte[]> content) => AddNew(new PendingFile(path, content));

    private void AddNew(PendingFile file)
    {
        NewFiles.RemoveAll(f => f.Path == file.Path);
        Deletes.Remove(file.Path);
        NewFiles.Add(file);
    }

    public void AddReplacement(string path, Func<byte[]> content) => AddReplacement(new PendingFile(path, content));

    private void AddReplacement(PendingFile file)
    {
        if (!_replacements.ContainsKey(file.Path)) _replacementOrder.Add(file.Path);
        _replacements[file.Path] = file;
        Deletes.Remove(file.Path);
    }

    public void AddDelete(string path)
    {
        if (_replacements.Remove(path)) _replacementOrder.Remove(path);
        if (!Deletes.Contains(path)) Deletes.Add(path);
    }

    public void SetPreferences(string path, byte[] content, long changes)
    {
        PreferencesPath = path;
        PreferencesContent = content;
        PreferenceChanges = changes;
    }

    /// <summary>The replacements in the order first asked, then the preferences.</summary>
    public IEnumerable<(string Path, PendingFile File)> ReplacementsInOrder()
    {
        foreach (var path in _replacementOrder) yield return (path, _replacements[path]);
        if (PreferencesContent is { } prefs) yield return (PreferencesPath!, new PendingFile(PreferencesPath!, () => prefs));
    }

    public bool Writes(string path) =>
        NewFiles.Exists(f => f.Path == path) || _replacements.ContainsKey(path) || path == PreferencesPath;

    /// <summary>Whether this batch writes a file named <paramref name="fileName"/> (in whatever folder).</summary>
    public bool WritesFileNamed(string fileName) =>
        NewFiles.Exists(f => System.IO.Path.GetFileName(f.Path) == fileName) || _replacementOrder.Exists(p => System.IO.Path.GetFileName(p) == fileName)
        || (PreferencesPath != null && System.IO.Path.GetFileName(PreferencesPath) == fileName);

    public string? FirstPath() =>
        NewFiles.Count > 0 ? NewFiles[0].Path : _replacementOrder.Count > 0 ? _replacementOrder[0] : PreferencesPath ?? (Deletes.Count > 0 ? Deletes[0] : null);

    /// <summary>This batch followed by <paramref name="later"/>, as one.</summary>
    public SaveBatch Then(SaveBatch later)
    {
        var merged = new SaveBatch();
        foreach (var batch in new[] { this, later })
        {
            foreach (var file in batch.NewFiles) merged.AddNew(file);
            foreach (var path in batch._replacementOrder) merged.AddReplacement(batch._replacements[path]);
            foreach (var path in batch.Deletes) merged.AddDelete(path);
            if (batch.PreferencesContent != null) merged.SetPreferences(batch.PreferencesPath!, batch.PreferencesContent, batch.PreferenceChanges);
        }
        return merged;
    }
}

/// <summary>Hands each frame's saves to the world's <see cref="SaveWriter"/>, last in the frame.</summary>
public sealed class SaveStep : WorldSystem
{
    public override FrameStage Stage => FrameStage.Saving;
    public override void Step() => World.TryService<SaveWriter>()?.EndFrame();
}
