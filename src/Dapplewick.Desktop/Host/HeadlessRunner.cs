using System.Diagnostics;
using Dapplewick.Desktop.Cli;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Input;
using Dapplewick.Engine.Storage;
using Dapplewick.Game;
using Dapplewick.Game.Autoplay;
using Dapplewick.Game.Store;

namespace Dapplewick.Desktop.Host;

/// <summary>Runs the world without a window: fixed 1/60 s frames, as fast as it can, for the number of frames asked.</summary>
public static class HeadlessRunner
{
    public static int Run(HostOptions options, string dataDir, QuitSignals signals)
    {
        World world;
        try
        {
            world = GameStartup.CreateWorld(options, options.Autoplay ? new AutoplayBot(options.Seed ?? 1) : new ScriptedInput(), dataDir);
        }
        catch (UnreadableFileException e)
        {
            Console.Error.WriteLine($"dapplewick: {e.Message}");
            return Program.ExitCannotStart;
        }
        using var log = new LogSink(world.Log, dataDir);
        world.Log.Info($"Dapplewick headless: {options.Frames} frames of 1/60 s, data in {dataDir}.");
        string reason = $"the last of {options.Frames} frames";
        var watch = new Stopwatch();
        int frames = 0;
        try
        {
            GameStartup.Start(world);
            watch.Start();
            for (; frames < options.Frames; frames++)
            {
                if ((world.QuitRequest ?? signals.Received) is string asked) { reason = asked; break; }
                world.Step(1f / 60f);
                if (frames == 0) world.Log.Info(StartupClock.FirstFrameLine(StartupClock.SinceProcessStartMs(), SaveManager.Instance?.stickerDatas.Count ?? 0));
            }
            // A run as short as a few frames still ends with the saved stickers' pictures laid out (they are drawn
            // on other cores while the frames run), so the figures below include them.
            foreach (var sheet in world.FindAll<StuckStickerSheet>())
                foreach (var page in sheet.Pages) _ = page.Picture.Pixels;
        }
        finally
        {
            watch.Stop();
            GameBoot.Shutdown(world, reason);
        }
        world.Log.Info($"Ran {frames} frames in {watch.Elapsed.TotalSeconds:0.00} s ({frames / Math.Max(1e-6, watch.Elapsed.TotalSeconds):0} frames a second); " +
                       $"peak memory {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MiB.");
        return 0;
    }
}
