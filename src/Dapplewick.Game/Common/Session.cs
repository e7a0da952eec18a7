using Dapplewick.Engine.Core;
using Dapplewick.Engine.Storage;

namespace Dapplewick.Game.Common;

/// <summary>
/// What one run of the game shares across scenes: the data directory and the preference store. The host (or a test)
/// opens it before the first scene and hands it to the world.
/// </summary>
public sealed class Session
{
    public Session(DataDirectory dataDirectory, PreferenceStore prefs)
    {
        DataDirectory = dataDirectory;
        Prefs = prefs;
    }

    public DataDirectory DataDirectory { get; }
    public PreferenceStore Prefs { get; }

    /// <summary>Opens the data directory's preferences (setting a damaged file aside) and attaches the session to the world.</summary>
    public static Session Open(World world, DataDirectory dataDirectory)
    {
        var s = new Session(dataDirectory, PreferenceStore.Load(dataDirectory.Path, world.Log));
        world.SetService(s);
        return s;
    }

    public static Session Of(World world) =>
        world.TryService<Session>() ?? throw new InvalidOperationException("The game needs a session (data directory and preferences) before its scenes run.");
}

public static class SessionExtensions
{
    public static PreferenceStore Prefs(this World world) => Session.Of(world).Prefs;
    public static string DataPath(this World world) => Session.Of(world).DataDirectory.Path;
}
