using System.Numerics;
using BenchmarkDotNet.Attributes;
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
/// The workshop as a player feels it: a frame while painting (goal under 1 ms of CPU), the stick-on frame of a
/// three-part sticker with its images encoded and written (goal under 16 ms). Opening a workshop is measured in
/// <see cref="OpenWorkshopBench"/> (goal with 60 stickers: under 200 ms).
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

    [IterationSetup(Target = nameof(StickOnFrame))]
    public void SetupStickOn()
    {
        if (Painter.Instance == null || Painter.Instance.IsDestroyed || _world == null) OpenAtPainting();
        var painter = Painter.Instance!;
        if (SaveManager.Instance!.currentSticker == null)
        {
            SaveManager.Instance.SpawnStickerAndSetPaintingStage();
            Step(70);
        }
        // Skip the peeling: the last stage leads straight to placement.
        painter.CurrentStage = painter.stencils.Length - 1;
        Step(40);
    }

    /// <summary>The frame in which the player presses "Stick it!": snap, level up, record file, three PNGs.</summary>
    [Benchmark]
    [InvocationCount(1)]
    public void StickOnFrame()
    {
        Painter.Instance!.StickOn();
        _world.Step(Frame);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { if (_dir != "") Directory.Delete(_dir, true); } catch (IOException) { }
    }
}

/// <summary>Opening a workshop that holds 10, 60, 100 or 1,000 saved stickers: build, record file, images decoded on all cores.</summary>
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
        var design = StickerDesigns.All[0];
        var list = new StickerList();
        var painted = new CpuTexture(512, 512, Color.FromHex("#FF5D73"));
        var png = PngImage.Encode(painted);
        for (int i = 0; i < Saved; i++)
        {
            string path = _dir + "/" + design.Name + " " + i;
            list.Add(new StickerData(path, 0, (i % 6) * 0.3f - 0.8f, 0.4f, (i / 6) * 0.3f - 1.5f, new Vector3(0, i * 7, 0), 0.35f, i % 5));
            for (int k = 0; k < design.StageCount; k++) File.WriteAllBytes(path + k, png);
        }
        File.WriteAllBytes(Path.Combine(_dir, SaveManager.RecordFilePrefix + "Workbench.json"), StickerRecordFile.Write(list));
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
