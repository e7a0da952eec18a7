namespace Dapplewick.Engine.Storage;

/// <summary>
/// The folder where the game keeps everything it saves (preferences, sticker records, pictures, logs).
/// Chosen, first match wins, from the host's <c>--data-dir DIR</c>, the <c>DAPPLEWICK_DATA_DIR</c> variable,
/// <c>$XDG_DATA_HOME/dapplewick</c>, then <c>~/.local/share/dapplewick</c>; created when missing.
/// It also guards the game's file access: <see cref="IsInside"/> and <see cref="MapInside"/> keep reads
/// and deletes from ever reaching a file outside this folder.
/// </summary>
public sealed class DataDirectory
{
    public const string EnvironmentVariable = "DAPPLEWICK_DATA_DIR";
    public const string FolderName = "dapplewick";

    private readonly string _prefix; // Path with exactly one separator at the end

    /// <summary>The folder's absolute path, with symbolic links resolved.</summary>
    public string Path { get; }

    private DataDirectory(string realPath)
    {
        Path = realPath;
        _prefix = System.IO.Path.EndsInDirectorySeparator(realPath) ? realPath : realPath + System.IO.Path.DirectorySeparatorChar;
    }

    /// <summary>
    /// Chooses the data directory and creates it if missing. <paramref name="dataDirOption"/> is the value of
    /// <c>--data-dir</c> (null when not given). <paramref name="environment"/> looks up environment variables
    /// (<c>DAPPLEWICK_DATA_DIR</c>, <c>XDG_DATA_HOME</c>, <c>HOME</c>); it defaults to the process environment.
    /// </summary>
    /// <exception cref="DataDirectoryException">No folder can be chosen, or the chosen one cannot be created.</exception>
    public static DataDirectory Open(string? dataDirOption, Func<string, string?>? environment = null)
    {
        var (path, source) = Choose(dataDirOption, environment ?? ProcessEnvironment);
        return OpenAt(path, source);
    }

    /// <summary>Uses exactly <paramref name="path"/> as the data directory, creating it if missing.</summary>
    /// <exception cref="DataDirectoryException">The folder cannot be created.</exception>
    public static DataDirectory OpenAt(string path) => OpenAt(path, "the caller");

    private static DataDirectory OpenAt(string path, string source)
    {
        string full;
        try
        {
            full = System.IO.Path.GetFullPath(path);
            Directory.CreateDirectory(full);
            return new DataDirectory(RealPath.Resolve(full));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new DataDirectoryException(
                $"Cannot use '{path}' (from {source}) as the game's data directory: {e.Message} " +
                $"Choose another folder with --data-dir DIR or {EnvironmentVariable}.", e);
        }
    }

    /// <summary>
    /// Which folder the rules pick, and what picked it (for messages). Nothing is created; a relative
    /// choice is relative to the current folder. Empty values count as not set.
    /// </summary>
    /// <exception cref="DataDirectoryException">Nothing is set, not even <c>HOME</c>.</exception>
    public static (string Path, string Source) Choose(string? dataDirOption, Func<string, string?> environment)
    {
        if (!string.IsNullOrEmpty(dataDirOption)) return (dataDirOption, "--data-dir");

        string? fromEnv = environment(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnv)) return (fromEnv, EnvironmentVariable);

        // The base-directory convention ignores a relative XDG_DATA_HOME, so do we.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg))
            return (System.IO.Path.Combine(xdg, FolderName), "XDG_DATA_HOME");

        string? home = environment("HOME");
        if (!string.IsNullOrEmpty(home))
            return (System.IO.Path.Combine(home, ".local", "share", FolderName), "the home folder");

        throw new DataDirectoryException(
            $"Cannot find a folder for the game's data: no home folder is known. Pass --data-dir DIR or set {EnvironmentVariable}.");
    }

    /// <summary>
    /// Whether <paramref name="path"/> names something strictly inside this folder (the folder itself is not
    /// inside), judged on the real path: ".." and symbolic links are followed, and a sibling such as
    /// "dapplewick-old" does not count. False for empty paths and link loops.
    /// </summary>
    public bool IsInside(string? path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        string real;
        try { real = RealPath.Resolve(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return false; }
        return real.Length > _prefix.Length && real.StartsWith(_prefix, RealPath.Comparison);
    }

    /// <summary>
    /// The file of the same name directly inside this folder, for a path that may point anywhere
    /// (for example one read back from a saved file). Null when the path has no usable file name
    /// or when that name inside the folder still leads outside (a symbolic link).
    /// </summary>
    public string? MapInside(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        string name = System.IO.Path.GetFileName(path);
        if (name.Length == 0 || name == "." || name == "..") return null;
        string inside = System.IO.Path.Combine(Path, name);
        return IsInside(inside) ? inside : null;
    }

    public override string ToString() => Path;

    private static string? ProcessEnvironment(string name)
    {
        string? value = Environment.GetEnvironmentVariable(name);
        if (name == "HOME" && string.IsNullOrEmpty(value))
        {
            value = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }
        return value;
    }
}

/// <summary>The game cannot choose or create its data directory; the message says why and what to do.</summary>
public sealed class DataDirectoryException : IOException
{
    public DataDirectoryException(string message, Exception? inner = null) : base(message, inner) { }
}
