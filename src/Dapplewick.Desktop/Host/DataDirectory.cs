/*
 * Picks the first candidate that is not blank and returns it as an absolute path without creating
 * the folder; a lookup function passed in replaces the process environment.
 */
namespace Dapplewick.Desktop.Host;

/// <summary>Where saves and logs live: --data-dir, else $DAPPLEWICK_DATA_DIR, else $XDG_DATA_HOME/dapplewick (~/.local/share/dapplewick).</summary>
public static class DataDirectory
{
    public static string Resolve(string? fromCommandLine, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(fromCommandLine)) return Path.GetFullPath(fromCommandLine);
        var env = environment("DAPPLEWICK_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var xdg = environment("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        // The subfolder is added only here; the two earlier choices name the data folder itself.
        return Path.Combine(Path.GetFullPath(xdg), "dapplewick");
    }
}
