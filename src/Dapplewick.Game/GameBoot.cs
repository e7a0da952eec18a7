using Dapplewick.Engine.Core;
using Dapplewick.Engine.Input;
using Dapplewick.Engine.Storage;
using Dapplewick.Game.Common;
using Dapplewick.Game.Content;
using Dapplewick.Game.Content.Art;
using Dapplewick.Game.Gallery;
using Dapplewick.Game.Kit;
using Dapplewick.Game.Services;
using Dapplewick.Game.Store;

namespace Dapplewick.Game;

/// <summary>
/// Starts a run of the game (a world on a data directory, its services, the scene list and the first scene) and ends
/// it: <see cref="Shutdown"/> is the one way out that every quit goes through.
/// </summary>
public static class GameBoot
{
    /// <summary>
    /// A world ready to open its first scene: saved files the game may not read are refused, what an earlier run left
    /// half saved is finished or removed, then the session (preferences, saves) and the services are opened.
    /// </summary>
    /// <exception cref="UnreadableFileException">One of the game's saved files may not be read.</exception>
    /// <param name="publisher">The publisher's settings (ad units, region, injected ad failures); the process's when not given.</param>
    public static World Create(DataDirectory dataDirectory, IInputSource? input = null, int seed = 0, PublisherSettings? publisher = null)
    {
        ArtWarmup.Start();
        var world = new World(input, seed);
        Open(world, dataDirectory, publisher);
        return world;
    }

    /// <summary>
    /// Makes a new <paramref name="world"/> (with nothing in it yet) a run of the game on <paramref name="dataDirectory"/>:
    /// saved files the game may not read are refused, what an earlier run left half saved is finished or removed, then
    /// its session (the saved game read), services and scene list are opened. The world's own parts (its log, its
    /// input) can be in use on another thread meanwhile.
    /// </summary>
    /// <exception cref="UnreadableFileException">One of the game's saved files may not be read.</exception>
    public static void Open(World world, DataDirectory dataDirectory, PublisherSettings? publisher = null)
    {
        ArtWarmup.Start();
        RefuseUnreadableFiles(dataDirectory.Path, world.Log);
        SaveRecovery.Run(dataDirectory.Path, world.Log, SavedFiles.IsWhole);
        Session.Open(world, dataDirectory);
        PlayerSettings.Of(world); // the player's volumes hold from the first sound on
        var settings = publisher ?? PublisherSettings.Process;
        world.SetService(settings);
        foreach (var problem in settings.Problems) world.Log.Warning($"Publisher settings: {problem}.");
        GameServices.Of(world).Start(dataDirectory.Path);
        GameScenes.Register(world, GalleryOverlay.Build);
    }

    /// <summary>The saved files the game reads as it plays: the record files of every workshop, the sticker in progress, the kit's values and the reminders.</summary>
    /// <exception cref="UnreadableFileException">One of them may not be read (its permissions): the game must not
    /// start, as it would play on from nothing over the player's progress. Nothing has been changed.</exception>
    private static void RefuseUnreadableFiles(string folder, GameLog log)
    {
        var files = new List<(string Path, string What)>
        {
            (Path.Combine(folder, TamskDataManager.FileName), "the counts of rewarded videos watched"),
            (Path.Combine(folder, NotificationService.FileName), "the reminder schedule"),
            (Path.Combine(folder, StickerInProgressFile.FileName), "the sticker in progress"),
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

    /// <summary>A world with its first scene open.</summary>
    public static World Start(DataDirectory dataDirectory, IInputSource? input = null, int seed = 0, PublisherSettings? publisher = null)
    {
        var world = Create(dataDirectory, input, seed, publisher);
        OpenFirstScene(world);
        return world;
    }

    /// <summary>Opens the first scene; what it saves is written after it, on the save writer's worker, as a frame's saves are.</summary>
    public static void OpenFirstScene(World world) => world.Saves().Gather(() => world.LoadSceneNow(0));

    /// <summary>
    /// Ends a run, whatever ended it (Esc, the window closed, the last of --frames, a signal): the kit's closing step
    /// (the analytics session is summed up), the sticker in progress kept as it is, then every preference still
    /// unsaved is written and every save still on its way is finished, then the count of each exception that came
    /// again. Runs once; a world without a game session (the showcase) only logs.
    /// </summary>
    public static void Shutdown(World world, string reason)
    {
        if (world.TryService<ShutdownDone>() != null) return;
        world.SetService(new ShutdownDone());
        world.Log.Info($"Quitting: {reason}.");
        if (TamskManager.Instance is { } kit && !kit.IsDestroyed && kit.Object.World == world) kit.NotifyGameClosing();
        if (world.TryService<Session>() is { } session)
        {
            if (StickerInProgress.Instance is { IsDestroyed: false } kept && kept.Object.World == world) kept.SaveIfChanged();
            if (session.Prefs.IsDirty) session.Prefs.Flush();
            // Whatever the last frames saved is written before the process ends.
            if (!session.Saves.Finish(TimeSpan.FromSeconds(20)))
                world.Log.Error($"Quitting with saves not written{(session.Saves.Problem is { } p ? $" ({p.Reason} in {p.Folder})" : "")}; the last ones are lost.");
        }
        // A picture the player asked for a moment ago is written to the end.
        if (GadgetGallery.Instance is { IsDestroyed: false } gallery && gallery.Object.World == world && !gallery.FinishPictures(TimeSpan.FromSeconds(10)))
            world.Log.Error("Quitting with a picture still being written; it is not saved.");
        world.Exceptions.LogTotals();
    }

    private sealed class ShutdownDone;
}
