using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Input;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Rendering;
using Dapplewick.Engine.Storage;
using Dapplewick.Game;
using Dapplewick.Game.Common;
using Dapplewick.Game.Content;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Workshop;
using Dapplewick.Game.Gallery;

namespace Dapplewick.Tests.Game;

/// <summary>
/// Plays the game headless as a person would: a world on its own data directory, input from a script, frames of
/// 1/60 s. Opening a second harness on the same folder is closing and reopening the game.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <param name="ownsDataDir">Delete <paramref name="dataDir"/> on dispose (always so for a folder of its own).</param>
    public GameHarness(string? dataDir = null, int seed = 1, bool ownsDataDir = false)
    {
        OwnsDir = dataDir == null || ownsDataDir;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "dapplewick-test-" + Guid.NewGuid().ToString("N"));
        Input = new ScriptedInput();
        World = GameBoot.Start(DataDirectory.OpenAt(DataDir), Input, seed);
        World.ThrowOnComponentException = true;
        // Pictures the player saves go into a home folder of the test's own, never the machine's.
        Home = Path.Combine(DataDir, "home");
        World.SetService(new PictureFolders(name => name == "HOME" ? Home : null));
    }

    /// <summary>The home folder the game sees (pictures saved from the gallery go into its Pictures folder).</summary>
    public string Home { get; }

    /// <summary>
    /// A new data directory whose preferences already hold <paramref name="prefs"/>: a game left at a known point
    /// (a gadget on the bench, a later workshop, a level), as a player's earlier sessions would leave it.
    /// </summary>
    public static string DataDirWith(params (string Key, int Value)[] prefs)
    {
        var dir = Path.Combine(Path.GetTempPath(), "dapplewick-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var store = PreferenceStore.Load(dir, new GameLog());
        foreach (var (key, value) in prefs) store.SetInt(key, value);
        store.Flush();
        return dir;
    }

    /// <summary>The index of the game's last workshop, and of the last gadget of a workshop's row.</summary>
    public static int LastWorkshop => GameScenes.Plans.Length - 1;
    public static int LastGadgetOf(int workshop) => GameScenes.Plans[workshop].Gadgets.Count - 1;

    public string DataDir { get; }
    private bool OwnsDir { get; }
    public World World { get; }
    public ScriptedInput Input { get; }
    public WorkshopBuilder.Built Scene => WorkshopBuilder.Last(World)!;

    /// <summary>Plays frames; after each, waits for its saves to reach the disk, so a test reads what that frame saved.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(Frame);
            World.Saves().WaitUntilIdle();
        }
    }

    public void Seconds(float s) => Step((int)MathF.Ceiling(s / Frame));

    /// <summary>Steps until the condition holds; fails after <paramref name="maxSeconds"/> of game frames.</summary>
    public void Until(Func<bool> condition, float maxSeconds = 20f, string? what = null)
    {
        int max = (int)(maxSeconds / Frame);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return;
            Step();
        }
        var painter = Painter.Instance;
        var ui = UIManager.Instance;
        Assert.Fail($"Timed out waiting for {what ?? "the game"} after {maxSeconds} s of play " +
                    $"(workshop {painter?.CurrentAction}, stage {painter?.CurrentStage}, overlay {ui?.MenuMode}).");
    }

    /// <summary>Plays everything queued in the input script.</summary>
    public void Play()
    {
        while (Input.Pending > 0) Step();
        Step();
    }

    public Vector2 ScreenOf(SceneObject overlayObject) => overlayObject.GetComponent<OverlayRect>()!.GetScreenRect().Center;

    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.Main(World)!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Taps a control once it can be hit (a popping button grows in over its first frames).</summary>
    public void Click(SceneObject overlayObject)
    {
        if (overlayObject.GetComponent<ButtonAnim>() is { } pop)
            Until(() => pop.appeared || !overlayObject.ActiveInHierarchy, 2f, $"'{overlayObject.Name}' to pop in");
        Input.Tap(ScreenOf(overlayObject));
        Play();
    }

    /// <summary>
    /// Quits as the host does at every way out (Esc, the window closed, the last of --frames, a signal): through the
    /// game's one way out, at the end of the frame played last. Dispose closes the game after it.
    /// </summary>
    public void Quit() => GameBoot.Shutdown(World, World.QuitRequest ?? "the test's quit");

    /// <summary>Closes the game: whatever it still has to save is written first, as a quit does.</summary>
    public void Dispose()
    {
        World.Saves().Finish(TimeSpan.FromSeconds(30));
        if (!OwnsDir) return;
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
