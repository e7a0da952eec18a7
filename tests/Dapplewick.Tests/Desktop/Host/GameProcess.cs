using System.ComponentModel;
using System.Diagnostics;
using System.Text;

namespace Dapplewick.Tests.Desktop.Host;

/// <summary>
/// The built game's executable run as a real process, the way a player or a script starts it: its output is
/// collected as it comes, signals can be sent to it, and it is killed if a test leaves it running.
/// <c>DAPPLEWICK_GAME_EXE</c> points the tests at another build of the executable.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _out = new(), _err = new();
    private readonly object _gate = new();

    /// <summary>The executable next to the tests (the test project builds the game with it).</summary>
    public static string Executable =>
        Environment.GetEnvironmentVariable("DAPPLEWICK_GAME_EXE") is { Length: > 0 } other ? other : Path.Combine(AppContext.BaseDirectory, "Dapplewick");

    /// <param name="environment">Variables to set (a null value removes the variable).</param>
    /// <param name="wrapper">A program and its arguments that start the game (setpriv to run as another user, unshare…).</param>
    public GameProcess(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, IReadOnlyList<string>? wrapper = null)
    {
        var info = new ProcessStartInfo(wrapper?[0] ?? Executable)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        if (wrapper != null)
        {
            foreach (var w in wrapper.Skip(1)) info.ArgumentList.Add(w);
            info.ArgumentList.Add(Executable);
        }
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        if (environment != null)
            foreach (var (k, v) in environment)
            {
                if (v == null) info.Environment.Remove(k);
                else info.Environment[k] = v;
            }
        _process = new Process { StartInfo = info };
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_gate) _out.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_gate) _err.AppendLine(e.Data); };
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    public string StandardOutput { get { lock (_gate) return _out.ToString(); } }
    public string StandardError { get { lock (_gate) return _err.ToString(); } }
    public string AllOutput => StandardOutput + StandardError;

    /// <summary>Waits until the output holds <paramref name="fragment"/>; fails if the game ends or the time runs out first.</summary>
    public void WaitForOutput(string fragment, double seconds = 60)
    {
        var watch = Stopwatch.StartNew();
        while (!AllOutput.Contains(fragment, StringComparison.Ordinal))
        {
            if (_process.HasExited)
            {
                _process.WaitForExit();
                if (AllOutput.Contains(fragment, StringComparison.Ordinal)) return;
                Assert.Fail($"The game ended (exit {_process.ExitCode}) before printing '{fragment}':\n{AllOutput}");
            }
            if (watch.Elapsed.TotalSeconds > seconds) Assert.Fail($"The game did not print '{fragment}' within {seconds} s:\n{AllOutput}");
            Thread.Sleep(20);
        }
    }

    /// <summary>Sends a signal by name ("TERM", "INT", "HUP", "KILL").</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-" + name, Id.ToString() }, UseShellExecute = false })!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    /// <summary>Whether the game ends within <paramref name="seconds"/> (it is left running when not).</summary>
    public bool EndsWithin(double seconds) => _process.WaitForExit(TimeSpan.FromSeconds(seconds));

    /// <summary>The exit code, once the game has ended; fails if it is still running after <paramref name="seconds"/>.</summary>
    public int WaitForExit(double seconds = 60)
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(seconds)))
            Assert.Fail($"The game was still running after {seconds} s:\n{AllOutput}");
        _process.WaitForExit(); // the rest of its output
        return _process.ExitCode;
    }

    /// <summary>Runs the game to its end and returns its exit code.</summary>
    public static (int Exit, string Output, string Errors) Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null,
        IReadOnlyList<string>? wrapper = null, double seconds = 120)
    {
        using var game = new GameProcess(args, environment, wrapper);
        int exit = game.WaitForExit(seconds);
        return (exit, game.StandardOutput, game.StandardError);
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) { _process.Kill(entireProcessTree: true); _process.WaitForExit(); }
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}

/// <summary>An X server of its own for a test (Xvfb on a free display number), stopped on dispose.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;

    /// <param name="arguments">Extra server arguments, such as "-extension GLX" for a display without OpenGL.</param>
    public VirtualDisplay(params string[] arguments)
    {
        var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("-displayfd");
        info.ArgumentList.Add("1");
        info.ArgumentList.Add("-screen");
        info.ArgumentList.Add("0");
        info.ArgumentList.Add("1280x1024x24");
        info.ArgumentList.Add("-nolisten");
        info.ArgumentList.Add("tcp");
        foreach (var a in arguments) info.ArgumentList.Add(a);
        try { _server = Process.Start(info)!; }
        catch (Win32Exception e)
        {
            throw new InvalidOperationException("These tests need Xvfb (apt-get install xvfb; .ci/run installs it).", e);
        }
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var line = _server.StandardOutput.ReadLine();
        if (line == null || !int.TryParse(line, out int number)) throw new InvalidOperationException("Xvfb did not say which display it opened.");
        Name = ":" + number;
    }

    /// <summary>The value of DISPLAY for this server.</summary>
    public string Name { get; }

    public void Dispose()
    {
        try { if (!_server.HasExited) { _server.Kill(); _server.WaitForExit(); } }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
