/*
 * Measures the game by command name: Run picks a benchmark from the first argument and prints the
 * load average before and after it. For cold-open and window it first builds the Release game,
 * then starts it through Exec once per run and takes the figures out of its printed output by text
 * matching, so the patterns here must agree with the game's wording. The stick-on and stroke-end
 * commands start no process here; they go to other classes. Handles must accept the arguments
 * before Run is called, because Run reads the first one without checking that it exists.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Dapplewick.Engine.Core;

namespace Dapplewick.Bench;

/// <summary>
/// Benchmarks of the real game as a player starts it: each run a new process of the Release build, on a data
/// directory seeded with painted saved stickers, headless and in a window under Xvfb (Mesa's software GL).
///   cold-open [--runs N] [--saved 0,60,300,1000]    time to the first interactive frame and peak memory
///   window [--sizes 540x960,1080x1920] [--saved N]  the fixed idle-then-painting script: frames a second, CPU a frame
///   stick-on [--iterations N] [--memory]              the frame of the press on "Stick it!" with painted parts, or
///                                                     with --memory what one session holds after N stickers
///   stroke-end [--iterations N]                       the frame a paint stroke ends in, where the sticker in progress is kept
/// Each figure comes with its median and its 99th percentile or its range, and the machine's load while it ran.
/// </summary>
public static partial class ProcessBench
{
    public static bool Handles(string[] args) => args.Length > 0 && args[0] is "cold-open" or "window" or "stick-on" or "stroke-end";

    public static int Run(string[] args)
    {
        // Takes the argument after the name; a name that is absent or comes last gives the
        // fallback, so "cold-open --runs" makes 7 runs.
        string Option(string name, string fallback)
        {
            int i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
        }
        var root = RepositoryRoot();
        Console.WriteLine($"Machine: {Environment.ProcessorCount} cores, load average {LoadAverage()} at the start.");
        switch (args[0])
        {
            // Must stay above the plain stick-on case: cases are tried in order, and that one
            // matches with or without --memory.
            case "stick-on" when args.Contains("--memory"):
                StickOnBench.Memory(int.Parse(Option("--iterations", "30"), CultureInfo.InvariantCulture));
                break;
            case "stroke-end":
                KeptStickerBench.Run(int.Parse(Option("--iterations", "200"), CultureInfo.InvariantCulture));
                break;
            case "stick-on":
                StickOnBench.Run(int.Parse(Option("--iterations", "200"), CultureInfo.InvariantCulture));
                break;
            case "cold-open":
                BuildGame(root);
                ColdOpen(root, int.Parse(Option("--runs", "7"), CultureInfo.InvariantCulture), Ints(Option("--saved", "0,60,300,1000")));
                break;
            case "window":
                BuildGame(root);
                Window(root, Option("--sizes", "540x960,1080x1920").Split(','), int.Parse(Option("--saved", "0"), CultureInfo.InvariantCulture),
                    int.Parse(Option("--runs", "3"), CultureInfo.InvariantCulture));
                break;
        }
        Console.WriteLine($"Load average {LoadAverage()} at the end.");
        return 0;
    }

    private static int[] Ints(string s) => s.Split(',').Select(x => int.Parse(x, CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// Climbs from the folder of the running binary, not the current directory, until a folder
    /// holds the solution file; above the file system's root the parent is null and the loop ends
    /// in the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Dapplewick.slnx"))) return d.FullName;
        throw new InvalidOperationException("The benchmarks run from inside the repository.");
    }

    private static string GameDll(string root) => Path.Combine(root, "src/Dapplewick.Desktop/bin/Release/net10.0/Dapplewick.dll");

    private static void BuildGame(string root)
    {
        var (code, output) = Exec("dotnet", new[] { "build", Path.Combine(root, "src/Dapplewick.Desktop"), "-c", "Release", "-v", "quiet", "-nologo" }, root);
        if (code != 0) throw new InvalidOperationException("The game's Release build failed:\n" + output);
    }

    internal static string LoadAverage()
    {
        // Keeps the first three fields, the averages over 1, 5 and 15 minutes; where /proc is
        // missing the read throws an IOException and the text is "unknown".
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }

    private static (int Code, string Output) Exec(string file, IEnumerable<string> args, string? dir = null)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = dir ?? "" };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read to its end;
        // reading them one after the other could leave the child blocked on a full pipe and this
        // process waiting for it.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output + err.Result);
    }

    /// <summary>
    /// The server's arguments after -s have to stay one list element, because xvfb-run takes them
    /// as a single value; -a lets it choose a free display number.
    /// </summary>
    private static IEnumerable<string> Windowed(string screen, params string[] game) =>
        new[] { "-a", "-s", $"-screen 0 {screen}x24", "dotnet" }.Concat(game);

    [GeneratedRegex(@"First interactive frame (\d+) ms")] private static partial Regex FirstFrame();
    [GeneratedRegex(@"peak memory (\d+) MiB")] private static partial Regex PeakMemory();
    [GeneratedRegex(@"The pictures of \d+ saved stickers were laid out in (\d+) ms")] private static partial Regex LaidOut();

    /// <summary>
    /// Uses the first match and its first group, and throws with the whole output when nothing
    /// matches, so a missing figure ends the benchmark rather than counting as zero.
    /// </summary>
    private static double Number(Regex r, string text, string what) =>
        r.Match(text) is { Success: true } m ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)
            : throw new InvalidOperationException($"The game's output has no {what}:\n{text}");

    /// <summary>
    /// Below 20 values a 99th percentile would say little more than the maximum, so the default 7
    /// runs print the range and the count instead.
    /// </summary>
    private static string Figure(Spread s, string unit) =>
        s.Count >= 20 ? $"median {s.Median:0} {unit}, p99 {s.P99:0} {unit}" : $"median {s.Median:0} {unit} ({s.Min:0}–{s.Max:0}, {s.Count} runs)";

    private static void ColdOpen(string root, int runs, int[] saved)
    {
        var dll = GameDll(root);
        foreach (int n in saved)
        {
            var seed = Path.Combine(Path.GetTempPath(), $"dapplewick-bench-saved-{n}-" + Guid.NewGuid().ToString("N")[..8]);
            if (n > 0) SavedStickerSeed.Write(seed, n); else Directory.CreateDirectory(seed);
            foreach (bool window in new[] { false, true })
            {
                var times = new List<double>();
                var memory = new List<double>();
                var laidOut = new List<double>();
                for (int r = 0; r < runs; r++)
                {
                    // A fresh data directory for the empty case (the first start), the same saves otherwise.
                    string dir = n == 0 ? Path.Combine(seed, $"run{r}{window}") : seed;
                    var (code, output) = window
                        ? Exec("xvfb-run", Windowed("1280x1024", dll, "--frames", "150", "--no-ads", "--data-dir", dir))
                        : Exec("dotnet", new[] { dll, "--headless", "--frames", "20", "--no-ads", "--data-dir", dir });
                    if (code != 0) throw new InvalidOperationException($"The game exited with {code}:\n{output}");
                    times.Add(Number(FirstFrame(), output, "first-frame line"));
                    memory.Add(Number(PeakMemory(), output, "peak memory"));
                    // This line is optional, unlike the two figures above: without it the list
                    // stays empty and the report leaves that part out.
                    if (LaidOut().Match(output) is { Success: true } m) laidOut.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
                }
                Console.WriteLine($"Cold open, {n} saved stickers, {(window ? "window 540x960" : "headless")}: first interactive frame " +
                                  $"{Figure(Spread.Of(times), "ms")}; peak memory {Figure(Spread.Of(memory), "MiB")}" +
                                  (laidOut.Count > 0 ? $"; the saved stickers' pictures on show {Figure(Spread.Of(laidOut), "ms")} after the workshop opened." : "."));
            }
            try { Directory.Delete(seed, true); } catch (IOException) { }
        }
    }

    private static void Window(string root, string[] sizes, int saved, int runs)
    {
        var dll = GameDll(root);
        var seed = Path.Combine(Path.GetTempPath(), $"dapplewick-bench-window-{saved}-" + Guid.NewGuid().ToString("N")[..8]);
        if (saved > 0) SavedStickerSeed.Write(seed, saved);
        foreach (var size in sizes)
        {
            var (w, h) = (int.Parse(size.Split('x')[0]), int.Parse(size.Split('x')[1]));
            // The virtual screen leaves room for 64 pixels beyond the window and is at least
            // 1280x1024: 540x960 gives 1280x1024, and 1080x1920 gives 1280x1984.
            string screen = $"{Math.Max(1280, w + 64)}x{Math.Max(1024, h + 64)}";
            for (int r = 0; r < runs; r++)
            {
                // With no saved stickers each size and run gets its own directory, so no run finds
                // what an earlier one kept; with seeded stickers all of them share one.
                string dir = saved > 0 ? seed : Path.Combine(seed, $"run-{size}-{r}");
                var (code, output) = Exec("xvfb-run", Windowed(screen, dll, "--measure", "--no-ads", "--window", size, "--data-dir", dir));
                if (code != 0) throw new InvalidOperationException($"The game exited with {code}:\n{output}");
                foreach (var line in output.Split('\n').Where(l => l.Contains("Measured Idle") || l.Contains("Measured Painting")))
                    Console.WriteLine($"Window run {r + 1}, {saved} saved stickers: {line.Trim()}");
                Console.WriteLine($"Window run {r + 1}, {saved} saved stickers, {size}: peak memory {Number(PeakMemory(), output, "peak memory")} MiB.");
            }
        }
        // With no saved stickers nothing here creates the folder; if it is missing, the
        // DirectoryNotFoundException is an IOException and is ignored.
        try { Directory.Delete(seed, true); } catch (IOException) { }
    }
}
