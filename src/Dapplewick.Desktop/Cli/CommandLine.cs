/*
 * Turns the argument list into a HostOptions record or one error message. Parse walks the list
 * with a single index that its local helpers also advance, replaces the immutable options record
 * with a changed copy for each accepted option, and stops at the first problem. Rules that span
 * several options are checked after the whole list is read, so they hold in whatever order the
 * options come. DesktopHost and DataDirectory later act on the values.
 */
using System.Globalization;

namespace Dapplewick.Desktop.Cli;

/// <summary>The outcome of reading the command line: options, or a one-line message saying what was wrong.</summary>
public sealed record ParseResult(HostOptions? Options, string? Error)
{
    /// <summary>
    /// Parse fills exactly one of the two members, so Options is non-null whenever this is true.
    /// </summary>
    public bool Ok => Error == null;
}

/// <summary>Reads the game's command line. Pure: no files are touched and nothing is printed.</summary>
public static class CommandLine
{
    public const int ExitBadUsage = 2;
    /// <summary>
    /// Both bounds are inclusive and apply to each side. DesktopHost also uses the minimum as the
    /// limit for resizing the window.
    /// </summary>
    public const int MinWindowSide = 64;
    public const int MaxWindowSide = 16384;

    /// <summary>
    /// Plain text with nothing filled in: the default size, the option names and the exit codes are
    /// repeated by hand, so a change to HostOptions or to the switch in Parse has to be made here
    /// too.
    /// </summary>
    public const string Usage = """
        Usage: dapplewick [options]

          --data-dir DIR            where saves and logs live (default: $XDG_DATA_HOME/dapplewick)
          --window WxH              window size in pixels (default: 540x960)
          --frames N                quit after N frames
          --screenshot FILE         write a PNG of the last frame to FILE
          --screenshot-every N DIR  write a PNG every N frames into DIR
          --seed N                  seed the game's random numbers
          --autoplay                a bot plays the game through the real input
          --headless                no window: run the world with 1/60 s frames (use with --frames)
          --measure                 play a fixed script (idle, then painting), log each part's frame figures, quit
          --no-ads                  never offer rewarded videos
          --showcase                show the renderer's showcase bench instead of the game
                                    (DAPPLEWICK_SHOWCASE=peel, peel:0.8 or peel:play shows stencil films peeling)
          --ad-fail load|display    make rewarded videos fail to load or to show
          --window-check DIR        play the fixed script that checks painted stickers in the window, then write
                                    DIR/window-check.png and DIR/window-check.json and quit (use with --frames N as a limit)
          --help                    show this help

        Keys: F11 toggles full screen, Esc quits. SIGTERM, SIGINT and SIGHUP quit cleanly too.
        Exit codes: 0 played and quit, 1 could not start (no display, another copy on the data
        directory, a saved file it may not read), 2 a bad command line.
        """;

    /// <summary>
    /// An empty list succeeds with the defaults of HostOptions.
    /// </summary>
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        // Holds names without their "=value" part, so "--seed=1 --seed 2" counts as a repeat.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int i = 0;

        while (i < args.Count)
        {
            // The index moves on before the option is handled, so Value finds a separate value at
            // args[i].
            string raw = args[i++];
            string name = raw;
            string? inline = null;
            int eq = raw.IndexOf('=');
            // Splits at the first '=' only: "--data-dir=a=b" gives the value "a=b". With "--=x"
            // the '=' is at index 2, leaving no name before it, so the text stays whole and ends
            // as an unknown option.
            if (raw.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = raw[..eq];
                inline = raw[(eq + 1)..];
            }

            if (!name.StartsWith("--", StringComparison.Ordinal) || name.Length == 2)
                return Fail($"unexpected argument '{raw}' (options start with --; see --help)");
            if (!seen.Add(name) && IsKnown(name))
                return Fail($"option {name} given more than once");

            string? error = null;
            // Takes the text after '=' if there was one, otherwise consumes the next argument. A
            // next argument that starts with "--" and has more after it is read as another option,
            // so "--data-dir --headless" reports a missing value, while "--seed -5" works. A value
            // that itself starts with "--" has to be given with '='. On null, error is already
            // set.
            string? Value(string what)
            {
                if (inline != null)
                {
                    if (inline.Length == 0) { error = $"option {name} needs {what}"; return null; }
                    return inline;
                }
                if (i >= args.Count || (args[i].StartsWith("--", StringComparison.Ordinal) && args[i].Length > 2))
                {
                    error = $"option {name} needs {what}";
                    return null;
                }
                return args[i++];
            }
            // Refuses "--headless=1" rather than ignoring the value; the caller changes the
            // options only on true.
            bool Flag()
            {
                if (inline != null) { error = $"option {name} takes no value (got '{inline}')"; return false; }
                return true;
            }

            // Cases report a bad value through error and break; the check after the switch turns
            // it into the result.
            switch (name)
            {
                case "--help":
                    if (Flag()) o = o with { Help = true };
                    break;
                case "--autoplay":
                    if (Flag()) o = o with { Autoplay = true };
                    break;
                case "--headless":
                    if (Flag()) o = o with { Headless = true };
                    break;
                case "--measure":
                    if (Flag()) o = o with { Measure = true };
                    break;
                case "--no-ads":
                    if (Flag()) o = o with { NoAds = true };
                    break;
                case "--showcase":
                    if (Flag()) o = o with { Showcase = true };
                    break;
                case "--data-dir":
                    if (Value("a folder") is string dir)
                    {
                        // DataDirectory.Resolve treats a blank name as not given and would quietly
                        // fall back to another folder, so it is refused here.
                        if (string.IsNullOrWhiteSpace(dir)) error = "option --data-dir needs a folder (got an empty name)";
                        else o = o with { DataDir = dir };
                    }
                    break;
                case "--screenshot":
                    if (Value("a file name") is string shot) o = o with { Screenshot = shot };
                    break;
                case "--frames":
                    if (Value("a number of frames") is string f)
                    {
                        if (PositiveInt(f) is int n) o = o with { Frames = n };
                        else error = $"option --frames needs a whole number of frames of at least 1 (got '{f}')";
                    }
                    break;
                case "--seed":
                    if (Value("a number") is string s)
                    {
                        // A leading sign is allowed, so "-7" is a valid seed; spaces, separators
                        // and numbers outside the int range are refused.
                        if (int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed)) o = o with { Seed = seed };
                        else error = $"option --seed needs a whole number (got '{s}')";
                    }
                    break;
                case "--window":
                    if (Value("a size such as 540x960") is string w)
                    {
                        if (WindowSize(w) is (int width, int height)) o = o with { WindowWidth = width, WindowHeight = height };
                        else error = $"option --window needs a size WxH between {MinWindowSide} and {MaxWindowSide} pixels a side, such as 540x960 (got '{w}')";
                    }
                    break;
                case "--window-check":
                    if (Value("a folder") is string checkDir) o = o with { WindowCheckDir = checkDir };
                    break;
                case "--ad-fail":
                    if (Value("load or display") is string a)
                    {
                        switch (a)
                        {
                            case "load": o = o with { AdFail = AdFailure.Load }; break;
                            case "display": o = o with { AdFail = AdFailure.Display }; break;
                            default: error = $"option --ad-fail needs 'load' or 'display' (got '{a}')"; break;
                        }
                    }
                    break;
                case "--screenshot-every":
                    // The '=' form can carry only one value. Past this line inline is null, so
                    // both Value calls read separate arguments: "--screenshot-every 10 shots"
                    // takes "10", then "shots".
                    if (inline != null) { error = "option --screenshot-every takes two values: --screenshot-every N DIR"; break; }
                    if (Value("a number of frames and a folder") is string every)
                    {
                        if (PositiveInt(every) is not int n)
                        {
                            error = $"option --screenshot-every needs a whole number of frames of at least 1 (got '{every}')";
                            break;
                        }
                        if (Value("a folder after the number of frames") is string folder)
                            o = o with { ScreenshotEvery = n, ScreenshotEveryDir = folder };
                    }
                    break;
                default:
                    return Fail($"unknown option '{name}' (see --help)");
            }
            if (error != null) return Fail(error);
        }

        // Help skips the combination rules below, so "--help --headless" succeeds without
        // --frames. A malformed option has already failed by now.
        if (o.Help) return new ParseResult(o, null);
        if (o.Headless && o.Screenshot != null) return Fail("option --screenshot needs a window; it cannot be used with --headless");
        if (o.Headless && o.ScreenshotEvery != null) return Fail("option --screenshot-every needs a window; it cannot be used with --headless");
        // Without a frame count a run lasts until the window closes, and a headless run has no
        // window to close.
        if (o.Headless && o.Frames == null) return Fail("option --headless needs --frames N (how many frames to run)");
        if (o.WindowCheckDir != null && (o.Headless || o.Autoplay || o.Showcase))
            return Fail("option --window-check plays its own script in the window; it cannot be used with --headless, --autoplay or --showcase");
        return new ParseResult(o, null);
    }

    /// <summary>
    /// Keep in step with the cases in Parse: a name missing here could be repeated without an
    /// error, and its last value would win.
    /// </summary>
    private static bool IsKnown(string name) => name is "--help" or "--autoplay" or "--headless" or "--measure" or "--no-ads" or "--showcase" or "--data-dir"
        or "--screenshot" or "--frames" or "--seed" or "--window" or "--ad-fail" or "--screenshot-every" or "--window-check";

    private static ParseResult Fail(string message) => new(null, message);

    /// <summary>
    /// Accepts digits only. "+5" and " 5" do not parse, "0" parses but fails the lower bound, and a
    /// number too large for int gives null.
    /// </summary>
    private static int? PositiveInt(string s) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 ? n : null;

    /// <summary>"540x960" (or with × or X) to a width and height inside the allowed range.</summary>
    internal static (int, int)? WindowSize(string s)
    {
        int x = s.IndexOfAny(new[] { 'x', 'X', '×' });
        // Covers a missing separator (-1) and an empty side, as in "x960" or "540x". Only the
        // first separator splits, so "540x960x2" fails below on "960x2".
        if (x <= 0 || x == s.Length - 1) return null;
        if (!int.TryParse(s.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)) return null;
        if (!int.TryParse(s.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return null;
        if (w < MinWindowSide || h < MinWindowSide || w > MaxWindowSide || h > MaxWindowSide) return null;
        return (w, h);
    }
}
