using System.Diagnostics;
using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Input;
using Dapplewick.Engine.Overlay;
using Dapplewick.Engine.Painting;
using Dapplewick.Engine.Storage;
using Dapplewick.Game.Autoplay;
using Dapplewick.Game;
using Dapplewick.Game.Common;
using Dapplewick.Game.Content.Art;
using Dapplewick.Game.Customers;
using Dapplewick.Game.Services;
using Dapplewick.Game.Store;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Bench;

/// <summary>
/// The frame in which the player presses "Stick it!", over and over through the game's own path: a sticker comes to
/// the bench as in play, its parts are painted (a different pattern on every part), the films are skipped, and the
/// press is a tap on the button through the input. Each press is timed from the start of its frame to the end of it,
/// and the next frame too (work a stick-on leaves for later still counts). The game runs headless on a real data
/// directory, so every file write is in the figure; when one game has run out of gadgets a new one starts.
/// With --memory the bot plays one session through the input instead, and the memory the game holds is reported
/// after every tenth sticker stuck on (two seconds after it, once the garbage is collected): what each sticker leaves.
/// </summary>
public static class StickOnBench
{
    private const float Frame = 1f / 60f;

    public static void Run(int iterations)
    {
        var press = new List<double>();
        var after = new List<double>();
        int warmup = 5;
        while (press.Count < iterations + warmup)
        {
            var dir = Directory.CreateTempSubdirectory("dapplewick-bench-stick-").FullName;
            try { PlayOneGame(dir, iterations + warmup - press.Count, press, after); }
            finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
        }
        var p = Spread.Of(press.Skip(warmup));
        var a = Spread.Of(after.Skip(warmup));
        Console.WriteLine($"Stick-on frame with painted parts, {p.Count} presses: median {p.Median:0.00} ms, p99 {p.P99:0.00} ms (max {p.Max:0.00} ms); " +
                          $"the frame after it: median {a.Median:0.00} ms, p99 {a.P99:0.00} ms.");
    }

    /// <summary>One session played by the bot, with the memory held after every tenth of <paramref name="stickers"/> stickers.</summary>
    public static void Memory(int stickers)
    {
        var dir = Directory.CreateTempSubdirectory("dapplewick-bench-memory-").FullName;
        try
        {
            var world = GameBoot.Start(DataDirectory.OpenAt(dir), new AutoplayBot(1), seed: 3, PublisherSettings.Process.WithoutAdUnits());
            // Every customer of the first workshop wants ten stickers, so all of them stay in one workshop.
            var counts = ItemManager.Instance!.stickersCountForDevices;
            for (int i = 0; i < counts.Length; i++) counts[i] = 10;
            var (before, beforeResident) = Held(world);
            Console.WriteLine($"Session memory with the workshop open: {before / 1048576.0:0} MiB managed, {beforeResident / 1048576.0:0} MiB resident.");
            int stuck = 0;
            var slowest = new List<double>();
            var watch = new Stopwatch();
            for (int frame = 0; frame < 200_000 && stuck < stickers; frame++)
            {
                world.Step(Frame);
                int level = LevelManager.Instance?.currentLevel ?? 0;
                if (level == stuck) continue;
                stuck = level;
                // The next two seconds of play: its saves written and the sticker put on its gadget's sheet.
                double worst = 0;
                for (int i = 0; i < 120; i++)
                {
                    watch.Restart();
                    world.Step(Frame);
                    worst = Math.Max(worst, watch.Elapsed.TotalMilliseconds);
                    Thread.Sleep(1); // the sticker's picture is made on another core in real time
                }
                slowest.Add(worst);
                if (stuck % 10 != 0) continue;
                var (managed, resident) = Held(world);
                Console.WriteLine($"Session memory after {stuck} stickers stuck on (scene {world.Scenes.ActiveIndex}, " +
                                  $"{SaveManager.Instance?.stickerDatas.Count} on its gadgets): {managed / 1048576.0:0} MiB managed, {resident / 1048576.0:0} MiB resident.");
            }
            var spread = Spread.Of(slowest);
            Console.WriteLine($"Session: the slowest frame of the two seconds after each of {spread.Count} stick-ons (the sticker going onto its gadget's sheet among them): " +
                              $"median {spread.Median:0.00} ms, max {spread.Max:0.00} ms.");
            GameBoot.Shutdown(world, "the end of the benchmark");
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    private static (long Managed, long Resident) Held(World world)
    {
        world.Saves().WaitUntilIdle();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        using var self = Process.GetCurrentProcess();
        return (GC.GetTotalMemory(false), self.WorkingSet64);
    }

    private static void PlayOneGame(string dir, int wanted, List<double> press, List<double> after)
    {
        var input = new ScriptedInput();
        var world = GameBoot.Start(DataDirectory.OpenAt(dir), input, seed: 3, PublisherSettings.Process.WithoutAdUnits());
        void Step(int n = 1) { for (int i = 0; i < n; i++) world.Step(Frame); }
        Step(3);
        int stuck = 0, guard = 0;
        var watch = new Stopwatch();
        while (stuck < wanted && guard++ < 200_000)
        {
            var painter = Painter.Instance;
            var items = ItemManager.Instance;
            if (painter == null || items == null) return;
            if (items.gadgetAccepted == 0 && UIManager.Instance?.MenuMode == MenuMode.MainMenu && input.Pending == 0)
            {
                input.Tap(new Vector2(270, 620));
                Step(30);
                continue;
            }
            if (painter.CurrentAction != ActionType.Painting || painter.CurrentStage != 0 || SaveManager.Instance?.currentSticker == null)
            {
                Step();
                if (ItemManager.Instance?.speech?.bubble?.ActiveInHierarchy == true) return; // the end of the game
                continue;
            }
            int pattern = stuck;
            foreach (var part in SaveManager.PartsOf(SaveManager.Instance.currentSticker))
            {
                var canvas = part.Object.GetComponent<PaintableTexture>()!.Texture;
                var tile = Patterns.All[pattern++ % Patterns.All.Count].Texture(256);
                var px = canvas.Pixels;
                for (int y = 0; y < canvas.Height; y++)
                    for (int x = 0; x < canvas.Width; x++)
                    {
                        var c = tile.GetPixel(x % tile.Width, y % tile.Height);
                        int i = (y * canvas.Width + x) * 4;
                        px[i] = c.R8; px[i + 1] = c.G8; px[i + 2] = c.B8; px[i + 3] = (byte)((x * 7 + y * 3) % 256 < 200 ? 255 : 0);
                    }
                canvas.MarkChanged();
            }
            painter.CurrentStage = painter.stencils.Length - 1;
            for (int i = 0; i < 300 && painter.CurrentAction != ActionType.Sticking; i++) Step();
            Step(50);
            var button = painter.stickButton;
            if (button == null || !button.ActiveInHierarchy) continue;
            var centre = button.GetComponent<OverlayRect>()!.GetScreenRect().Center;
            input.Tap(centre);
            Step(); // the press
            watch.Restart();
            Step(); // the release: the button's click runs here
            press.Add(watch.Elapsed.TotalMilliseconds);
            watch.Restart();
            Step();
            after.Add(watch.Elapsed.TotalMilliseconds);
            stuck++;
        }
    }
}
