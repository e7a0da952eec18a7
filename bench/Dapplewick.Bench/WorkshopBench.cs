using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Input;
using Dapplewick.Engine.Rendering;
using Dapplewick.Engine.Storage;
using Dapplewick.Game;
using Dapplewick.Game.Common;
using Dapplewick.Game.Store;
using Dapplewick.Game.Workshop;

namespace Dapplewick.Bench;

/// <summary>
/// The workshop as a player feels it: a frame while painting (goal under 1 ms of CPU). The stick-on press is measured
/// in <see cref="StickOnBench"/> (painted parts, median and p99 over hundreds of presses); opening a workshop warm in
/// <see cref="OpenWorkshopBench"/>, and cold, in a new process, by <see cref="ProcessBench"/>.
/// </summary>
[MemoryDiagnoser]
public class WorkshopBench
{
    private const float Frame = 1f / 60f;
    private string _dir = "";
    private World _world = null!;
    private ScriptedInput _input = null!;
    private Vector2 _centre;
    private int _wiggle;

    private static string NewDir() => Directory.CreateTempSubdirectory("dapplewick-bench-").FullName;

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++) _world.Step(Frame);
    }

    /// <summary>A fresh game with the first gadget on the bench and a sticker at stage 0.</summary>
    private void OpenAtPainting()
    {
        _dir = NewDir();
        _input = new ScriptedInput();
        _world = GameBoot.Start(DataDirectory.OpenAt(_dir), _input, seed: 3);
        Step(3);
        _input.Tap(new Vector2(270, 620));
        for (int i = 0; i < 600 && !(Painter.Instance!.CurrentAction == ActionType.Painting && Painter.Instance.CurrentStage == 0); i++) Step(1);
        Step(80);
        var cam = Camera.Main(_world)!;
        var p = cam.WorldToScreenPoint(SaveManager.Instance!.spawnPoint!.Transform.Position);
        _centre = new Vector2(p.X, p.Y);
        _input.Press(_centre);
        Step(2);
    }

    [GlobalSetup(Target = nameof(PaintingFrame))]
    public void SetupPainting() => OpenAtPainting();

    /// <summary>One frame with the marker moving over the sticker: input, the stroke step, both canvases painted.</summary>
    [Benchmark]
    public void PaintingFrame()
    {
        _wiggle++;
        _input.MoveTo(_centre + new Vector2(MathF.Sin(_wiggle * 0.3f) * 60f, MathF.Cos(_wiggle * 0.23f) * 60f));
        _world.Step(Frame);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { if (_dir != "") Directory.Delete(_dir, true); } catch (IOException) { }
    }
}

/// <summary>
/// Opening a workshop that holds 10, 60, 100 or 1,000 saved stickers with painted images, in a process that has
/// opened it before (its art drawn, its code compiled): build, record file, images read on all cores.
/// </summary>
[MemoryDiagnoser]
public class OpenWorkshopBench
{
    private const float Frame = 1f / 60f;
    private string _dir = "";

    /// <summary>How many saved stickers the opened workshop holds.</summary>
    [Params(10, 60, 100, 1000)]
    public int Saved { get; set; } = 60;

    [GlobalSetup]
    public void SetupSaved()
    {
        _dir = Directory.CreateTempSubdirectory("dapplewick-bench-").FullName;
        SavedStickerSeed.Write(_dir, Saved);
    }

    /// <summary>Building the workshop and its first frame, which reads the record file and rebuilds every sticker.</summary>
    [Benchmark]
    public int OpenWorkshop()
    {
        var world = GameBoot.Start(DataDirectory.OpenAt(_dir), new ScriptedInput(), seed: 3);
        world.Step(Frame);
        return SaveManager.Instance!.stickerDatas.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { if (_dir != "") Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
