using Dapplewick.Engine.Core;
using Dapplewick.Engine.Storage;
using Dapplewick.Game.Kit;
using Dapplewick.Game.Services;
using Dapplewick.Game.Store;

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
    /// Finishes or removes what an earlier run left half saved, opens the data directory's preferences (setting a
    /// damaged file aside), and attaches the session and its save writer to the world.
    /// </summary>
    /// <exception cref="UnreadableFileException">One of the game's saved files may not be read (its permissions): the
    /// game must not start, as it would play on from nothing over the player's progress. Nothing has been changed.</exception>
    public static Session Open(World world, DataDirectory dataDirectory)
    {
        RefuseUnreadableFiles(dataDirectory.Path, world.Log);
        SaveRecovery.Run(dataDirectory.Path, world.Log, SavedFiles.IsWhole);
        var prefs = PreferenceStore.Load(dataDirectory.Path, world.Log);
        var saves = new SaveWriter(world.Log, () => world.IsStepping);
        saves.Attach(prefs);
        world.SetService(saves);
        world.System<SaveStep>();
        var s = new Session(dataDirectory, prefs, saves);
        world.SetService(s);
        return s;
    }

    /// <summary>The saved files the game reads as it plays: the record files of every workshop, the kit's values and the reminders.</summary>
    private static void RefuseUnreadableFiles(string folder, GameLog log)
    {
        var files = new List<(string Path, string What)>
        {
            (System.IO.Path.Combine(folder, TamskDataManager.FileName), "the counts of rewarded videos watched"),
            (System.IO.Path.Combine(folder, NotificationService.FileName), "the reminder schedule"),
        };
        try
        {
            foreach (var record in Directory.EnumerateFiles(folder, SaveManager.RecordFilePrefix + "*" + SaveManager.RecordFileExtension))
                files.Add((record, "the saved stickers"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw UnreadableFileException.For(folder, "the folder of the saved game", log);
        }
        foreach (var (path, what) in files)
            if (RegularFile.Probe(path) == FileReadOutcome.Denied) throw UnreadableFileException.For(path, what, log);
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
