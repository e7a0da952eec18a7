using System.Reflection;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Dapplewick.Game.Services;

/// <summary>What the game knows about the machine it runs on: a stable anonymous identifier, its own version, the platform's name.</summary>
public static class DeviceInfo
{
    private static readonly Lazy<string> Identifier = new(MakeIdentifier);

    /// <summary>
    /// An identifier that stays the same on this machine and tells nothing about it: a hash of the machine's id
    /// (or, without one, of its name and the user's), never the id itself.
    /// </summary>
    public static string UniqueIdentifier => Identifier.Value;

    /// <summary>The game's version, e.g. "1.0.0".</summary>
    public static string ApplicationVersion { get; } =
        typeof(DeviceInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(DeviceInfo).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    /// <summary>The name of the platform the game runs on ("Android" on the phone).</summary>
    public static string PlatformName { get; } =
        OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : RuntimeInformation.OSDescription;

    private static string MakeIdentifier()
    {
        string seed;
        try { seed = File.Exists("/etc/machine-id") ? File.ReadAllText("/etc/machine-id").Trim() : ""; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { seed = ""; }
        if (seed.Length == 0) seed = Environment.MachineName + "/" + Environment.UserName;
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes("dapplewick-device:" + seed));
        return Convert.ToHexStringLower(hash.AsSpan(0, 16));
    }
}
