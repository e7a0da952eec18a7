using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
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
        _data.rewarded_watched = Counting.Next(_data.rewarded_watched);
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
        string problem = "it " + content.Problem;
        if (content.Ok)
        {
            var corrections = new List<string>();
            var data = Read(content.Bytes, corrections, out problem);
            foreach (var c in corrections) log.Warning($"The kit's stored values: {c}.");
            if (data != null) return data;
        }
        SafeFile.SetAside(path, log, $"the kit's stored values could not be read: {problem}; the kit starts from nothing");
        return null;
    }

    /// <summary>
    /// The values in a kit file, or null (with <paramref name="problem"/>) when it is not one. Numbers out of their range
    /// are mended rather than losing the whole file: a count of videos is held to 0…2³¹−1, and a revenue that is not a
    /// finite amount of at least zero is dropped; each mend is described in <paramref name="corrections"/>.
    /// </summary>
    internal static StoredData? Read(ReadOnlySpan<byte> bytes, List<string> corrections, out string problem)
    {
        try
        {
            var data = ReadValues(JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { MaxDepth = 8 }), corrections, out problem);
            if (data == null) corrections.Clear();
            return data;
        }
        // The text is read lazily: a name that is not UTF-8 shows only when it is reached.
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            corrections.Clear();
            problem = $"it is damaged ({e.Message})";
            return null;
        }
    }

    private static StoredData? ReadValues(JsonNode? node, List<string> corrections, out string problem)
    {
        if (node is not JsonObject root) { problem = "it holds no values"; return null; }
        var data = new StoredData();
        if (root["rewarded_watched"] is { } watched)
        {
            if (watched.GetValueKind() != JsonValueKind.Number) { problem = "its count of rewarded videos is not a number"; return null; }
            double n = watched.GetValue<double>();
            double held = Math.Clamp(Math.Floor(n), 0, int.MaxValue);
            if (held != n) corrections.Add($"the count of rewarded videos watched was {watched.ToJsonString()}, outside 0…{int.MaxValue}; using {held}");
            data.rewarded_watched = (int)held;
        }
        if (root["small_revenues"] is { } revenues)
        {
            if (revenues is not JsonObject map) { problem = "its small revenues are not a list of amounts"; return null; }
            foreach (var (key, value) in map)
            {
                double amount = value?.GetValueKind() switch
                {
                    JsonValueKind.Number => value.GetValue<double>(),
                    JsonValueKind.String => double.TryParse(value.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : double.NaN,
                    _ => double.NaN,
                };
                if (double.IsFinite(amount) && amount >= 0) data.small_revenues[key] = amount;
                else corrections.Add($"the stored revenue of \"{key}\" ({value?.ToJsonString() ?? "null"}) is not an amount of money; it is dropped");
            }
        }
        problem = "";
        return data;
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
    internal sealed class StoredData
    {
        [JsonInclude] public int rewarded_watched;
        [JsonInclude] public Dictionary<string, double> small_revenues = new(StringComparer.Ordinal);
    }
}
