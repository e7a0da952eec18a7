using Dapplewick.Engine.Core;

namespace Dapplewick.Game.Gallery;

/// <summary>
/// Where the pictures the player saves go, in the order they are tried: a "Dapplewick" folder in the desktop's
/// pictures folder (<c>$XDG_PICTURES_DIR</c>, or the pictures folder the desktop's <c>user-dirs.dirs</c> names), then
/// <c>~/Pictures/Dapplewick</c>, then the <c>exports</c> folder of the game's data directory. A folder that does not
/// take a picture (read-only, full, missing and not to be made) passes it to the next one.
/// </summary>
public sealed class PictureFolders
{
    /// <summary>The game's folder inside a pictures folder.</summary>
    public const string GameFolder = "Dapplewick";
    /// <summary>The last resort, inside the data directory.</summary>
    public const string ExportsFolder = "exports";

    private readonly Func<string, string?> _environment;

    /// <param name="environment">Reads an environment variable (null or empty: not set).</param>
    public PictureFolders(Func<string, string?> environment) => _environment = environment;

    /// <summary>The process's environment.</summary>
    public static PictureFolders Process { get; } = new(Environment.GetEnvironmentVariable);

    /// <summary>The folders of <paramref name="world"/>: the process's unless the world was given others (tests).</summary>
    public static PictureFolders Of(World world) => world.TryService<PictureFolders>() ?? Process;

    /// <summary>The folders to try, in order, each at most once.</summary>
    public IReadOnlyList<string> Candidates(string dataDirectory)
    {
        var folders = new List<string>();
        void Add(string? folder)
        {
            if (string.IsNullOrEmpty(folder) || !Path.IsPathFullyQualified(folder)) return;
            folder = Path.GetFullPath(folder);
            if (!folders.Contains(folder)) folders.Add(folder);
        }
        string? home = Variable("HOME");
        if (DesktopPictures(home) is { } pictures) Add(Path.Combine(pictures, GameFolder));
        if (home != null) Add(Path.Combine(home, "Pictures", GameFolder));
        Add(Path.Combine(dataDirectory, ExportsFolder));
        return folders;
    }

    private string? Variable(string name) => _environment(name) is { Length: > 0 } v ? v : null;

    /// <summary>The desktop's pictures folder: the environment's, or the one its user-dirs file names; null when neither says.</summary>
    private string? DesktopPictures(string? home)
    {
        if (Variable("XDG_PICTURES_DIR") is { } set) return Expand(set, home);
        string? config = Variable("XDG_CONFIG_HOME") ?? (home != null ? Path.Combine(home, ".config") : null);
        if (config == null) return null;
        string file = Path.Combine(config, "user-dirs.dirs");
        try
        {
            if (!File.Exists(file) || new FileInfo(file).Length > 64 * 1024) return null;
            foreach (var raw in File.ReadLines(file))
            {
                var line = raw.Trim();
                if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                string value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
                var folder = Expand(value, home);
                // A pictures folder set to the home folder itself means the desktop has none.
                return folder != null && home != null && Path.GetFullPath(folder).TrimEnd('/') == Path.GetFullPath(home).TrimEnd('/') ? null : folder;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>A folder as the desktop writes it: absolute, or starting with $HOME.</summary>
    private static string? Expand(string value, string? home)
    {
        if (value.StartsWith("$HOME", StringComparison.Ordinal))
            return home == null ? null : home.TrimEnd('/') + value["$HOME".Length..];
        return Path.IsPathFullyQualified(value) ? value : null;
    }
}
