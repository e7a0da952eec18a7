using System.Diagnostics;
using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Input;
using Dapplewick.Engine.Storage;
using Dapplewick.Game;
using Dapplewick.Game.Common;
using Dapplewick.Game.Services;
using Dapplewick.Game.Store;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Bench;

/// <summary>
/// The frames around the end of a paint stroke, where the sticker in progress is kept: strokes across the first
/// customer's first sticker through the input, one after the other, each timed in the frame it is released (the
/// canvases painted since the last write are copied for the save writer's worker) and in the frame after it, beside
/// the frames in the middle of the stroke (nothing kept there). The game runs headless on a real data directory, so
/// the worker encodes and writes the file while the frames go on.
/// </summary>
public static class KeptStickerBench
{
    private const float Frame = 1f / 60f;

    public static void Run(int strokes)
    {
        var dir = Directory.CreateTempSubdirectory("dapplewick-bench-kept-").FullName;
        try
        {
            var input = new ScriptedInput();
            var world = GameBoot.Start(DataDirectory.OpenAt(dir), input, seed: 3, PublisherSettings.Process.WithoutAdUnits());
            void Step(int n = 1) { for (int i = 0; i < n; i++) world.Step(Frame); }
            Step(3);
            input.Tap(new Vector2(270, 560));
            for (int i = 0; i < 600 && !(Painter.Instance is { CurrentAction: ActionType.Painting, CurrentStage: 0 } && SaveManager.Instance?.currentSticker != null); i++) Step();
            Step(120);
            var kept = StickerInProgress.Instance!;
            var middle = new List<double>();
            var release = new List<double>();
            var after = new List<double>();
            var watch = new Stopwatch();
            const int warmup = 5;
            for (int s = 0; s < strokes + warmup; s++)
            {
                float y = 480 + (s % 9) * 20;
                input.Drag(new Vector2(160, y), new Vector2(380, y), 12);
                int writes = kept.Writes;
                for (int f = 0; f < 12; f++) // the press and the moves
                {
                    watch.Restart();
                    Step();
                    if (s >= warmup && f > 1) middle.Add(watch.Elapsed.TotalMilliseconds);
                }
                watch.Restart();
                Step(); // the release: the sticker is kept at the end of this frame
                double released = watch.Elapsed.TotalMilliseconds;
                watch.Restart();
                Step();
                double next = watch.Elapsed.TotalMilliseconds;
                if (kept.Writes == writes) throw new InvalidOperationException($"stroke {s} kept nothing");
                if (s >= warmup) { release.Add(released); after.Add(next); }
                Step(10);
            }
            world.Saves().WaitUntilIdle();
            var m = Spread.Of(middle);
            var r = Spread.Of(release);
            var a = Spread.Of(after);
            Console.WriteLine($"Paint strokes kept, {r.Count} strokes (file {new FileInfo(StickerInProgress.PathIn(world)).Length / 1024} KiB): " +
                              $"frames mid-stroke median {m.Median:0.00} ms, p99 {m.P99:0.00} ms; the release frame median {r.Median:0.00} ms, p99 {r.P99:0.00} ms (max {r.Max:0.00} ms); " +
                              $"the frame after it median {a.Median:0.00} ms, p99 {a.P99:0.00} ms.");
            GameBoot.Shutdown(world, "the end of the benchmark");
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
