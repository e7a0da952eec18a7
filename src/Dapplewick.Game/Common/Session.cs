using Dapplewick.Engine.Core;
using Dapplewick.Engine.Storage;

namespace Dapplewick.Game.Common;

/// <summary>
/// What one run of the game shares across scenes: the data directory, the preference store and the save writer
/// every save goes through. The host (or a test) opens it before the first scene and hands it to the world.
/// </summary>
public sealed class Session
{
    public Session(DataDirectory dataDirectory, PreferenceStore prefs, SaveWriter saves)
    {
        DataDirectory = dataDirectory;
        Prefs = prefs;
        Saves = saves;
    }

    public DataDirectory DataDirectory { get; }
    public PreferenceStore Prefs { get; }
    public SaveWriter Saves { get; }

    /// <summary>
    /// Opens the data directory's preferences (setting a damaged file aside) and attaches the session and its save
    /// writer to the world. The game's start (<c>GameBoot</c>) first refuses saved files it may not read and finishes
    /// what an earlier run left half saved.
    /// </summary>
    public static Session Open(World world, DataDirectory dataDirectory)
    {
        var prefs = PreferenceStore.Load(dataDirectory.Path, world.Log);
        var saves = new SaveWriter(world.Log, () => world.IsStepping);
        saves.Attach(prefs);
        world.SetService(saves);
        world.System<SaveStep>();
        var s = new Session(dataDirectory, prefs, saves);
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
    public static SaveWriter Saves(this World world) => Session.Of(world).Saves;
}
