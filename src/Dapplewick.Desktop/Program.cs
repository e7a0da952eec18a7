using Dapplewick.Desktop.Cli;
using Dapplewick.Desktop.Host;
using Dapplewick.Engine.Storage;
using Dapplewick.Game.Content.Art;

namespace Dapplewick.Desktop;

/// <summary>
/// The game's entry point: reads the command line, checks that the window can be opened, takes the data directory
/// (one copy of the game per folder), then runs the window (or the headless world).
/// </summary>
public static class Program
{
    /// <summary>The game could not start: no window, an unusable data directory, another copy on it, an unreadable save.</summary>
    public const int ExitCannotStart = 1;

    public static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"dapplewick: {parsed.Error}");
            return CommandLine.ExitBadUsage;
        }
        var options = parsed.Options!;
        if (options.Help)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return 0;
        }
        // The workshop's pictures and sounds start on other cores now, while the display and the data directory are
        // checked and the window opens (none of them touches a file).
        if (!options.Showcase) ArtWarmup.Start();
        if (!options.Headless && DisplayCheck.Problem() is string missing)
        {
            Console.Error.WriteLine($"dapplewick: cannot open the game's window: {missing}; --headless runs the game without a window.");
            return ExitCannotStart;
        }
        string dataDir;
        try { dataDir = DataDirectory.Open(options.DataDir).Path; }
        catch (DataDirectoryException e)
        {
            Console.Error.WriteLine($"dapplewick: {e.Message}");
            return ExitCannotStart;
        }

        using var signals = QuitSignals.Listen();
        var (outcome, folderLock, problem) = DataDirectoryLock.TryTake(dataDir);
        using (folderLock)
        {
            if (outcome == DataDirectoryLock.Outcome.HeldByAnother)
            {
                string message = $"Another copy of Dapplewick is already running on the folder '{dataDir}'. " +
                                 "Play on in that one, or close it first; to run both, give this one another folder with --data-dir.";
                Console.Error.WriteLine($"dapplewick: {message}");
                return options.Headless ? ExitCannotStart : new DesktopHost(options, dataDir, signals).RunNotice("Dapplewick is already running", message);
            }
            if (outcome == DataDirectoryLock.Outcome.Unavailable)
                Console.Error.WriteLine($"dapplewick: warning: cannot lock the data directory '{dataDir}' ({problem}); make sure no other copy of the game uses it.");
            return options.Headless ? HeadlessRunner.Run(options, dataDir, signals) : new DesktopHost(options, dataDir, signals).Run();
        }
    }
}
