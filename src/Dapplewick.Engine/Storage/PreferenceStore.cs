using System.Buffers;
using Dapplewick.Engine.Core;

namespace Dapplewick.Engine.Storage;

/// <summary>
/// The game's small settings and progress values (integers, floats and strings by key), kept in memory and
/// saved as a whole to <c>prefs.json</c> in the data directory by <see cref="Flush"/>.
/// <list type="bullet">
/// <item>A key holds one value of one type; setting it with another type replaces the old value. Reading a key
/// as a type it does not hold gives the default, as for a missing key (an absent integer reads 0).</item>
/// <item>Floats come back bit for bit, -0 included; NaN and the infinities are stored as the strings
/// "NaN", "Infinity" and "-Infinity" (any NaN comes back as <see cref="float.NaN"/>). Keys and strings come
/// back exactly, except that a lone UTF-16 surrogate (never valid text) is saved as U+FFFD.</item>
/// <item>A damaged prefs.json, or a link or a named pipe in its place, is moved aside (<c>prefs.json.corrupt-…</c>)
/// with a log line, and the game starts from defaults; one the game may not read (its permissions) is left alone and
/// loading fails with a message; a save cut short by a crash never harms the last good file.</item>
/// </list>
/// Used from the main thread only.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    /// <summary>Files larger than this are not read (they cannot be ours) and are set aside.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private readonly GameLog _log;
    private long _changesAtLastSave;

    /// <summary>Where <see cref="Flush"/> saves.</summary>
    public string FilePath { get; }

    /// <summary>Counts every change of a value (setting a value it already has is no change); never goes back.</summary>
    public long Changes { get; private set; }

    /// <summary>Whether something changed since the store was loaded or last saved.</summary>
    public bool IsDirty => Changes != _changesAtLastSave;

    /// <summary>How many keys the store holds.</summary>
    public int Count => _values.Count;

    private PreferenceStore(string folder, GameLog log)
    {
        FilePath = Path.Combine(Path.GetFullPath(folder), FileName);
        _log = log;
    }

    /// <summary>
    /// Loads the store from <c>prefs.json</c> in <paramref name="folder"/> (normally <see cref="DataDirectory.Path"/>).
    /// A missing file gives an empty store; a damaged one, or anything but a regular file under that name (a link, a
    /// named pipe), is set aside and gives an empty store; temporary files left by a save that a crash cut short are
    /// removed.
    /// </summary>
    /// <exception cref="UnreadableFileException">The file is there but may not be read (its permissions): that is
    /// not damage, so nothing is set aside or overwritten and the game must not start from defaults over it.</exception>
    public static PreferenceStore Load(string folder, GameLog log)
    {
        var store = new PreferenceStore(folder, log);
        SafeFile.RemoveLeftovers(store.FilePath, log);
        var content = RegularFile.Read(store.FilePath, MaxFileBytes);
        switch (content.Outcome)
        {
            case FileReadOutcome.Missing:
                return store;
            case FileReadOutcome.Denied:
                throw UnreadableFileException.For(store.FilePath, "the saved progress", log);
            case FileReadOutcome.Read:
                var values = PreferenceFile.TryRead(content.Bytes, out string reason);
                if (values != null)
                {
                    foreach (var (key, value) in values) store._values[key] = value;
                    return store;
                }
                SafeFile.SetAside(store.FilePath, log, $"the preferences file is damaged ({reason}); the game starts from default preferences");
                return store;
            default:
                SafeFile.SetAside(store.FilePath, log, $"the preferences file {content.Problem}; the game starts from default preferences");
                return store;
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceKind.Int, out var v) ? v.Int : defaultValue;

    /// <summary>
    /// Reads a stored whole number that has to lie in <paramref name="min"/>…<paramref name="max"/>. A value outside
    /// (an edited file, or one left by an older game) is clamped to the nearest end, and a value of another type is
    /// replaced by <paramref name="whenAbsent"/>, each with a warning in the log; the corrected value is kept in the
    /// store, so the next save writes it. An absent key gives <paramref name="whenAbsent"/> quietly.
    /// </summary>
    public int GetIntInRange(string key, int min, int max, int whenAbsent = 0) => ReadIntInRange(key, min, max, whenAbsent, clamp: true);

    /// <summary>
    /// Reads a stored choice that has to lie in <paramref name="min"/>…<paramref name="max"/> (a volume, a switch):
    /// a value outside, or of another type, gives <paramref name="defaultValue"/> with a warning in the log, and the
    /// default is kept in the store, so the next save writes it. An absent key gives the default quietly.
    /// </summary>
    public int GetIntInRangeOrDefault(string key, int min, int max, int defaultValue) => ReadIntInRange(key, min, max, defaultValue, clamp: false);

    private int ReadIntInRange(string key, int min, int max, int whenAbsent, bool clamp)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (max < min) max = min;
        if (!_values.TryGetValue(key, out var stored)) return whenAbsent;
        int value;
        if (stored.Kind != PreferenceKind.Int)
        {
            value = Math.Clamp(whenAbsent, min, max);
            _log.Warning($"The saved preference \"{key}\" holds {(stored.Kind == PreferenceKind.Float ? "a decimal number" : "text")}, not a whole number; using {value}.");
        }
        else
        {
            if (stored.Int >= min && stored.Int <= max) return stored.Int;
            value = clamp ? Math.Clamp(stored.Int, min, max) : Math.Clamp(whenAbsent, min, max);
            _log.Warning($"The saved preference \"{key}\" is {stored.Int}, outside {min}…{max}; using {(clamp ? "" : "the default ")}{value}.");
        }
        Set(key, PreferenceValue.Of(value));
        return value;
    }

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceKind.Float, out var v) ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PreferenceKind.String, out var v) ? v.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceValue.Of(value));
    }

    /// <summary>Whether the key holds a value of any type.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.Remove(key)) Changes++;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        Changes++;
    }

    /// <summary>The game's save writer, once the store belongs to a running game (see <see cref="SaveWriter.Attach"/>).</summary>
    internal SaveWriter? Writer { get; set; }

    /// <summary>
    /// Saves the whole store to <see cref="FilePath"/>, crash-safely. In a running game this goes through its
    /// <see cref="SaveWriter"/>: during a frame the save is made once at the end of the frame, however many times it
    /// was asked (and true is returned at once); outside a frame it is written before this returns. A store on its own
    /// writes at once. Returns false, with an error in the log, when the disk refuses (full, read-only…); the old file
    /// is then untouched and the values stay in memory, still dirty, for the next try.
    /// </summary>
    public bool Flush() => Writer?.SavePreferences() ?? WriteNow();

    /// <summary>The whole store in its file's form, and the change count it holds.</summary>
    internal byte[] Snapshot(out long changes)
    {
        var buffer = new ArrayBufferWriter<byte>(256 + _values.Count * 32);
        PreferenceFile.Write(buffer, _values);
        changes = Changes;
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>The snapshot taken at <paramref name="changes"/> is on the disk.</summary>
    internal void MarkSaved(long changes)
    {
        if (changes > _changesAtLastSave) _changesAtLastSave = changes;
    }

    private bool WriteNow()
    {
        var buffer = new ArrayBufferWriter<byte>(256 + _values.Count * 32);
        PreferenceFile.Write(buffer, _values);
        long changes = Changes;
        try
        {
            SafeFile.WriteAllBytes(FilePath, buffer.WrittenSpan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Could not save the preferences to '{FilePath}': {e.Message} They are kept in memory and saved at the next try.");
            return false;
        }
        _changesAtLastSave = changes;
        return true;
    }

    private bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out value) && value.Kind == kind;
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.SameAs(value)) return;
        _values[key] = value;
        Changes++;
    }
}
