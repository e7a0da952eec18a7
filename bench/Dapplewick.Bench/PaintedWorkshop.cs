/*
 * Brings the headless game to a repeatable painting state for the benchmarks to measure. The
 * constructor does it all in order: it boots the game, taps, runs frames until painting begins,
 * picks out the objects the benchmarks need and lays the first paint. Dispose removes the
 * temporary data directory.
 */
using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Input;
using Dapplewick.Engine.Painting;
using Dapplewick.Engine.Rendering;
using Dapplewick.Engine.Storage;
using Dapplewick.Game;
using Dapplewick.Game.Common;
using Dapplewick.Game.Content.Art;
using Dapplewick.Game.Store;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Bench;

/// <summary>
/// The game opened on a fresh data directory with the first customer's first sticker on the bench at stage 0, its
/// sticker part and stencil already covered with strokes of three colours and a pattern, as a player leaves them.
/// </summary>
internal sealed class PaintedWorkshop : IDisposable
{
    private readonly string _dir;

    public PaintedWorkshop()
    {
        _dir = Directory.CreateTempSubdirectory("dapplewick-bench-").FullName;
        var input = new ScriptedInput();
        World = GameBoot.Start(DataDirectory.OpenAt(_dir), input, seed: 3);
        Step(3);
        input.Tap(new Vector2(270, 620));
        // Waits at most 900 frames, 15 seconds of game time. The loop also ends when time runs
        // out, and 80 more frames follow, so the state is tested again before anything is read
        // from it.
        for (int i = 0; i < 900 && !(Painter.Instance!.CurrentAction == ActionType.Painting && Painter.Instance.CurrentStage == 0); i++) Step(1);
        Step(80);
        Workshop = Painter.Instance!;
        if (Workshop.CurrentAction != ActionType.Painting || Workshop.CurrentStage != 0)
            throw new InvalidOperationException("The workshop never reached the first layer of a sticker.");
        Stroke = Workshop.painter!;
        Holder = Workshop.markerParent!;
        Stencil = Workshop.stencilCanvases[0];
        Sticker = Workshop.stickerCanvases[0];
        // Must be set before PrePaint, which places its strokes around this point.
        Centre = SaveManager.Instance!.spawnPoint!.Transform.Position;
        PrePaint();
    }

    public World World { get; }
    public Painter Workshop { get; }
    public StrokePainter Stroke { get; }
    public SceneObject Holder { get; }
    public PaintableModel Stencil { get; }
    public PaintableModel Sticker { get; }
    /// <summary>The middle of the sticker being painted, in the world.</summary>
    public Vector3 Centre { get; }

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) World.Step(1f / 60f);
    }

    private void PrePaint()
    {
        var paints = new (Color Colour, CpuTexture? Pattern)[]
        {
            (Color.FromHex("#FF5D73"), null), (Color.FromHex("#4ECDC4"), null),
            (Color.White, Patterns.ByName("Stars").Texture(256)), (Color.FromHex("#FFC75F"), null),
        };
        for (int k = 0; k < paints.Length; k++)
        {
            Workshop.ChooseColor(paints[k].Colour, paints[k].Pattern);
            Workshop.Tool = Tool.Marker;
            // The holder jumps from x = 1.8 back to −1.8 between passes, so each pass starts as a
            // stroke of its own.
            Stroke.BreakStroke();
            for (float t = -1.8f; t <= 1.8f; t += 0.05f)
            {
                // The k term shifts the wave so the passes cover different ground: at t = 0 the z
                // offsets are about 0, 1.49, −0.38 and −1.39. PaintStep is called directly, with
                // no world frames in between.
                Holder.Transform.Position = Centre + new Vector3(t, 0, 1.5f * MathF.Sin(t * 2.3f + k * 1.7f));
                Stroke.PaintStep();
            }
        }
        Stroke.BreakStroke();
    }

    public void Dispose()
    {
        // A directory that cannot be deleted because of an I/O error is left behind rather than
        // failing the benchmark.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
