namespace Dapplewick.Tests.Desktop.Host;

/// <summary>
/// The system programs a test of the real game runs beside it (an X server, xdotool, strace…). On a machine that
/// lacks one the test is skipped with a line that says what to install; under CI (CI=true, where .ci/run installs
/// them first) a missing program is a failure instead, so nothing is skipped there unseen.
/// </summary>
internal static class SystemTools
{
    public static string? Missing(string[] tools)
    {
        if (Environment.GetEnvironmentVariable("CI") == "true") return null;
        var missing = tools.Where(t => !OnPath(t)).ToArray();
        return missing.Length == 0 ? null
            : $"needs {string.Join(", ", missing)} on the PATH (bash .ci/run installs what the real-game tests use)";
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, tool)));
}

/// <summary>A fact that runs the real game beside the named system programs.</summary>
public sealed class NeedsToolsFactAttribute : FactAttribute
{
    public NeedsToolsFactAttribute(params string[] tools) => Skip = SystemTools.Missing(tools);
}

/// <summary>A theory that runs the real game beside the named system programs.</summary>
public sealed class NeedsToolsTheoryAttribute : TheoryAttribute
{
    public NeedsToolsTheoryAttribute(params string[] tools) => Skip = SystemTools.Missing(tools);
}
