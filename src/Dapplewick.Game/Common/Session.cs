using Dapplewick.Engine.Core;
using Dapplewick.Engine.Storage;
using Dapplewick.Game.Kit;
using Dapplewick.Game.Services;
using Dapplewick.Game.Store;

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
    /// <exception cref="UnreadableFileException">One of the game's saved files may not be read (its permissions): the
    /// game must not start, as it would play on from nothing over the player's progress. Nothing has been changed.</exception>
    public static Session Open(World world, DataDirectory dataDirectory)
    {
        RefuseUnreadableFiles(dataDirectory.Path, world.Log);
        var s = new Session(dataDirectory, PreferenceStore.Load(dataDirectory.Path, world.Log));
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
}
