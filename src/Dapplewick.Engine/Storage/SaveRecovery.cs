using Dapplewick.Engine.Core;

namespace Dapplewick.Engine.Storage;

/// <summary>
/// What a start does with the temporary files an earlier run left behind (killed, or the power went, in the middle
/// of a save), before anything reads the data directory.
/// <list type="bullet">
/// <item>A set staged together by the <see cref="SaveWriter"/> (one name suffix) that holds complete preferences is
/// finished: each of its files is renamed into place, the preferences last. The preferences are staged only after
/// the files before them are complete on the disk, so that run got as far as all of them: the record and the level
/// that counts it both stand.</item>
/// <item>A lone complete file whose own file is missing — a sticker's image that was written but not yet renamed — is
/// put in place.</item>
/// <item>Everything else is removed: torn files, sets whose preferences never got written, links.</item>
/// </list>
/// Only names of the exact form <see cref="SafeFile"/> makes, directly in the folder, are touched.
/// </summary>
public static class SaveRecovery
{
    /// <summary>Larger leftovers cannot be a save of the game's; they are removed unread.</summary>
    public const long MaxLeftoverBytes = 64L * 1024 * 1024;

    /// <param name="isWhole">Whether the content of a leftover is a whole file of the kind its name says (the game knows
    /// its record files and images); the preferences are checked here.</param>
    /// <returns>How many leftovers were put in place, and how many removed.</returns>
    public static (int Finished, int Removed) Run(string folder, GameLog log, Func<string, byte[], bool> isWhole)
    {
        var groups = new Dictionary<string, List<(string Temp, string Target)>>(StringComparer.Ordinal);
        try
        {
            foreach (var temp in Directory.EnumerateFiles(folder))
            {
                if (!SafeFile.TryParseTempName(Path.GetFileName(temp), out string target, out string suffix)) continue;
                if (!groups.TryGetValue(suffix, out var group)) groups[suffix] = group = new();
                group.Add((temp, Path.Combine(folder, target)));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not look for unfinished saves in '{folder}': {e.Message}");
            return (0, 0);
        }

        int finished = 0, removed = 0;
        foreach (var group in groups.Values)
        {
            var put = ToPutInPlace(group, isWhole);
            foreach (var (temp, target) in group)
            {
                bool keep = put.Contains(temp);
                try
                {
                    if (keep)
                    {
                        File.Move(temp, target, overwrite: true);
                        finished++;
                        log.Info($"Finished a save an earlier run left unfinished: '{target}'.");
                    }
                    else
                    {
                        File.Delete(temp);
                        removed++;
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    log.Warning($"Could not {(keep ? "finish" : "remove")} the unfinished save '{temp}': {e.Message}");
                }
            }
        }
        if (removed > 0) log.Info($"Removed {removed} unfinished save(s) left in '{folder}' by an earlier run.");
        return (finished, removed);
    }

    /// <summary>The leftovers of one set that go into place, in the order they are listed (the preferences come last).</summary>
    private static HashSet<string> ToPutInPlace(List<(string Temp, string Target)> group, Func<string, byte[], bool> isWhole)
    {
        var none = new HashSet<string>(StringComparer.Ordinal);
        int prefsAt = group.FindIndex(g => Path.GetFileName(g.Target) == PreferenceStore.FileName);
        if (prefsAt < 0)
        {
            if (group.Count != 1 || File.Exists(group[0].Target)) return none;
            var content = ReadLeftover(group[0].Temp);
            return content != null && isWhole(Path.GetFileName(group[0].Target), content) ? new HashSet<string> { group[0].Temp } : none;
        }

        var (prefsTemp, prefsTarget) = group[prefsAt];
        var prefs = ReadLeftover(prefsTemp);
        if (prefs == null || PreferenceFile.TryRead(prefs, out _) == null) return none;
        // A set older than the preferences on the disk (a later run wrote them) is of no use any more.
        if (File.Exists(prefsTarget) && File.GetLastWriteTimeUtc(prefsTemp) < File.GetLastWriteTimeUtc(prefsTarget)) return none;
        foreach (var (temp, target) in group)
        {
            if (temp == prefsTemp) continue;
            var content = ReadLeftover(temp);
            if (content == null || !isWhole(Path.GetFileName(target), content)) return none;
        }
        // Preferences last: move the entry to the end so the caller renames it after the others.
        group.RemoveAt(prefsAt);
        group.Add((prefsTemp, prefsTarget));
        return group.Select(g => g.Temp).ToHashSet(StringComparer.Ordinal);
    }

    /// <summary>The content of a leftover that is a regular file of a sensible size, else null (never reads a pipe or a link).</summary>
    private static byte[]? ReadLeftover(string path)
    {
        var content = RegularFile.Read(path, MaxLeftoverBytes);
        return content.Ok && content.Bytes.Length > 0 ? content.Bytes : null;
    }
}
