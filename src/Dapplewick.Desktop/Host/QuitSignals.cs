using System.Runtime.InteropServices;

namespace Dapplewick.Desktop.Host;

/// <summary>
/// Turns the signals that ask a program to end (SIGTERM from the system or a task manager, SIGINT from Ctrl+C, SIGHUP
/// when the terminal goes away) into a quit request: the game finishes the frame it is in and leaves through its one
/// way out on the main thread, saving what it must. A second signal, should the game not have quit by then, ends the
/// process at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private string? _received;

    /// <summary>The name of the first signal received ("SIGTERM"…), or null.</summary>
    public string? Received => Volatile.Read(ref _received);

    public static QuitSignals Listen()
    {
        var signals = new QuitSignals();
        foreach (var (signal, name) in new[] { (PosixSignal.SIGTERM, "SIGTERM"), (PosixSignal.SIGINT, "SIGINT"), (PosixSignal.SIGHUP, "SIGHUP") })
        {
            try { signals._registrations.Add(PosixSignalRegistration.Create(signal, context => signals.OnSignal(context, name))); }
            catch (PlatformNotSupportedException) { }
        }
        return signals;
    }

    private void OnSignal(PosixSignalContext context, string name) =>
        context.Cancel = Interlocked.CompareExchange(ref _received, name, null) == null;

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
