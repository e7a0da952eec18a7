using Dapplewick.Desktop.Cli;
using Dapplewick.Desktop.Host;
using Dapplewick.Engine.Storage;

namespace Dapplewick.Desktop;

/// <summary>The game's entry point: reads the command line, then runs the window (or the headless world).</summary>
public static class Program
{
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
        string dataDir;
        try { dataDir = DataDirectory.Open(options.DataDir).Path; }
        catch (DataDirectoryException e)
        {
            Console.Error.WriteLine($"dapplewick: {e.Message}");
            return 1;
        }
        return options.Headless ? HeadlessRunner.Run(options, dataDir) : new DesktopHost(options, dataDir).Run();
    }
}
