namespace Dapplewick.Engine.Storage;

/// <summary>
/// Turns a path into the absolute path it really names: "." and ".." are taken away and every
/// symbolic link that exists along the way is followed, the way the file system itself walks it
/// (so "link/.." is the parent of the link's target, not the folder holding the link). Parts that
/// do not exist yet are kept as written.
/// </summary>
internal static class RealPath
{
    private const int MaxLinks = 40;

    /// <summary>Whether two paths from <see cref="Resolve"/> are compared case-sensitively here.</summary>
    public static StringComparison Comparison { get; } =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <exception cref="IOException">The path goes through too many symbolic links (a loop).</exception>
    public static string Resolve(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string absolute = Path.IsPathRooted(path) ? path : Path.Combine(Environment.CurrentDirectory, path);
        if (OperatingSystem.IsWindows()) absolute = Path.GetFullPath(absolute); // drive-relative forms and the like

        string root = Path.GetPathRoot(absolute)!;
        var pending = new Stack<string>();
        PushParts(pending, absolute[root.Length..]);
        var parts = new List<string>();
        int links = 0;

        while (pending.Count > 0)
        {
            string part = pending.Pop();
            if (part.Length == 0 || part == ".") continue;
            if (part == "..")
            {
                if (parts.Count > 0) parts.RemoveAt(parts.Count - 1);
                continue;
            }

            parts.Add(part);
            string? target = new FileInfo(Join(root, parts)).LinkTarget;
            if (target == null) continue;

            if (++links > MaxLinks) throw new IOException($"'{path}' goes through too many symbolic links.");
            parts.RemoveAt(parts.Count - 1);
            if (Path.IsPathRooted(target))
            {
                root = Path.GetPathRoot(target)!;
                parts.Clear();
                target = target[root.Length..];
            }
            PushParts(pending, target);
        }
        return Join(root, parts);
    }

    private static void PushParts(Stack<string> pending, string relative)
    {
        string[] split = relative.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        for (int i = split.Length - 1; i >= 0; i--) pending.Push(split[i]);
    }

    private static string Join(string root, List<string> parts)
    {
        if (parts.Count == 0) return root;
        string joined = string.Join(Path.DirectorySeparatorChar, parts);
        return Path.EndsInDirectorySeparator(root) ? root + joined : root + Path.DirectorySeparatorChar + joined;
    }
}
