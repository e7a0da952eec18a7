using System.Text.Json;
using System.Text.Json.Serialization;
using Dapplewick.Engine.Storage;
using Dapplewick.Game.Common;

namespace Dapplewick.Game.Kit;

/// <summary>
/// The kit's stored values: how many rewarded videos the player has watched, and the small ad revenues still
/// waiting to be reported. Kept in <c>kit-data.json</c> in the data directory, written crash-safely after every
/// change; a file that cannot be read is set aside (with a log line) and the kit starts from nothing.
/// </summary>
public sealed class TamskDataManager : BaseManager
{
    public const string FileName = "kit-data.json";
    /// <summary>Files larger than this cannot be ours and are set aside unread.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    private StoredData _data = new();
    private string? _path;

    /// <summary>Rewarded videos watched on this device, across runs.</summary>
    public int RewardedWatched => _data.rewarded_watched;

    /// <summary>Where the values are kept (null: in memory only, when the game has no data directory).</summary>
    public string? FilePath => _path;

    protected override void Register(TamskManager kit) => kit.dataManager = this;

    protected override void OnManagerCreated()
    {
        var session = World.TryService<Session>();
        if (session == null) return;
        _path = Path.Combine(session.DataDirectory.Path, FileName);
        _data = Load(_path) ?? new StoredData();
    }

    /// <summary>One more rewarded video watched; stored at once.</summary>
    public void AddRewardedWatched()
    {
        _data.rewarded_watched++;
        Save();
    }

    /// <summary>The stored small-revenue map (a copy; empty when nothing is stored).</summary>
    public Dictionary<string, double> LoadSmallRevenues() => new(_data.small_revenues, StringComparer.Ordinal);

    /// <summary>Stores <paramref name="revenues"/> as the small-revenue map.</summary>
    public void StoreSmallRevenues(IReadOnlyDictionary<string, double> revenues)
    {
        _data.small_revenues = new Dictionary<string, double>(revenues, StringComparer.Ordinal);
        Save();
    }

    private StoredData? Load(string path)
    {
        var log = World.Log;
        SafeFile.RemoveLeftovers(path, log);
        var content = RegularFile.Read(path, MaxFileBytes);
        if (content.Outcome == FileReadOutcome.Missing) return null;
        if (content.Outcome == FileReadOutcome.Denied)
        {
            log.Error($"The kit's stored values in '{path}' may not be read (permission denied); the file is left as it is and not written this run.");
            _path = null;
            return null;
        }
        string? problem = "it " + content.Problem;
        if (content.Ok)
        {
            try
            {
                var data = JsonSerializer.Deserialize<StoredData>(content.Bytes, JsonOptions);
                problem = data == null ? "it holds no values" : Check(data);
                if (problem == null) return data;
            }
            catch (JsonException e) { problem = $"it is damaged ({e.Message})"; }
        }
        SafeFile.SetAside(path, log, $"the kit's stored values could not be read: {problem}; the kit starts from nothing");
        return null;
    }

    private static string? Check(StoredData data)
    {
        if (data.rewarded_watched < 0) return "its count of rewarded videos is negative";
        data.small_revenues ??= new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var (key, value) in data.small_revenues)
            if (!double.IsFinite(value)) return $"the stored revenue of \"{key}\" is not a number";
        data.small_revenues = new Dictionary<string, double>(data.small_revenues, StringComparer.Ordinal);
        return null;
    }

    private void Save()
    {
        if (_path == null) return;
        try { SafeFile.WriteAllBytes(_path, JsonSerializer.SerializeToUtf8Bytes(_data, JsonOptions)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Error($"Could not save the kit's stored values to '{_path}' ({e.Message}); they are kept for this run only.");
        }
    }

    /// <summary>The file's content.</summary>
    private sealed class StoredData
    {
        [JsonInclude] public int rewarded_watched;
        [JsonInclude] public Dictionary<string, double> small_revenues = new(StringComparer.Ordinal);
    }
}
