using System.ComponentModel;
using System.Diagnostics;
using Dapplewick.Engine.Core;

namespace Dapplewick.Game.Services;

/// <summary>Opens a web address for the player. Never throws: a failure is logged and the game goes on.</summary>
public interface IBrowser
{
    void Open(string address);
}

/// <summary>
/// The system browser on the desktop: <c>xdg-open</c> started directly with the address as its one argument (no shell
/// in between, so nothing in the address is ever run as a command). Only http and https addresses are opened.
/// </summary>
public sealed class SystemBrowser : IBrowser
{
    private readonly GameLog _log;

    public SystemBrowser(GameLog log, string opener = "xdg-open")
    {
        _log = log;
        Opener = opener;
    }

    /// <summary>The program that hands an address to the player's browser.</summary>
    public string Opener { get; }

    /// <summary>The start instructions for <paramref name="address"/>: the opener, one argument, no shell.</summary>
    public ProcessStartInfo StartInfoFor(string address)
    {
        var info = new ProcessStartInfo(Opener)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(address);
        return info;
    }

    public void Open(string address)
    {
        if (!PublisherSettings.IsWebAddress(address))
        {
            _log.Warning("The browser was asked to open something that is not a web address; nothing was opened.");
            return;
        }
        try
        {
            using var process = Process.Start(StartInfoFor(address));
            if (process == null) _log.Warning($"Could not open the browser: {Opener} did not start.");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            _log.Warning($"Could not open the browser with {Opener} ({e.Message}). The page is {address}");
        }
    }
}
