using System.Diagnostics;
using System.Numerics;
using Dapplewick.Desktop.Audio;
using Dapplewick.Desktop.Cli;
using Dapplewick.Desktop.Input;
using Dapplewick.Desktop.Overlay;
using Dapplewick.Desktop.Rendering;
using Dapplewick.Engine.Core;
using Raylib_cs;

namespace Dapplewick.Desktop.Host;

/// <summary>
/// The game's window: opens it, steps the world once per drawn frame, draws the scene and the overlay, plays the
/// world's sounds and feeds it the mouse and keys. F11 toggles full screen.
/// </summary>
public sealed class DesktopHost
{
    public const string Title = "Dapplewick";
    private readonly HostOptions _options;
    private readonly string _dataDir;

    public DesktopHost(HostOptions options, string dataDir)
    {
        _options = options;
        _dataDir = dataDir;
    }

    public unsafe int Run()
    {
        var measured = _options.Measure ? new Dapplewick.Game.Autoplay.MeasuredPlay() : null;
        var world = GameStartup.CreateWorld(_options, (Dapplewick.Engine.Input.IInputSource?)measured ?? (_options.Autoplay ? new Dapplewick.Game.Autoplay.AutoplayBot(_options.Seed ?? 1) : new WindowInput()), _dataDir);
        using var log = new LogSink(world.Log, _dataDir);
        // The workshop is built on another core while the window opens and the fonts load.
        world.ScreenSize = new Vector2(_options.WindowWidth, _options.WindowHeight);
        var building = Task.Run(() => GameStartup.Start(world));
        string assets = Path.Combine(AppContext.BaseDirectory, "assets");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: under a software rasteriser it doubles the cost of every frame; the scene renderer smooths
        // edges in one pass over the picture instead.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(_options.WindowWidth, _options.WindowHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("dapplewick: cannot open a window (is there a display? try --headless)");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Escape);
        Raylib.SetWindowMinSize(CommandLine.MinWindowSide, CommandLine.MinWindowSide);
        SetIcon();

        var shaders = new ShaderRegistry(Path.Combine(assets, "shaders"), world.Log);
        using var scene = new SceneRenderer(shaders);
        using var overlay = new OverlayDrawer(scene, Path.Combine(assets, "fonts"), world.Log);
        using var audio = new AudioPlayer(world.Log);
        int exitCode = 0;
        try
        {
            scene.Init();
            overlay.LoadFonts();
            audio.Init();
            building.GetAwaiter().GetResult();
            overlay.Attach(world);
            world.Log.Info($"Dapplewick: window {_options.WindowWidth}x{_options.WindowHeight}, data in {_dataDir}.");

            world.ScreenSize = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

            int cap = int.MinValue;
            var pacer = new FramePacer();
            Raylib.SetTargetFPS(0); // the pacer sleeps between frames itself
            long frames = 0;
            double drawSeconds = 0;
            var wall = Stopwatch.StartNew();
            var drawWatch = new Stopwatch();
            bool first = true;
            var report = measured != null ? new FrameReport() : null;
            var submitWatch = new Stopwatch();
            while (!Raylib.WindowShouldClose())
            {
                report?.BeginFrame();
                if (world.Time.TargetFrameRate != cap)
                {
                    cap = world.Time.TargetFrameRate;
                    pacer.SetRate(cap, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
                    world.Log.Info($"Frame rate: at most {pacer.Rate} frames a second (the game asks for {(cap > 0 ? cap.ToString() : "any")}).");
                }
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();

                int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
                world.ScreenSize = new Vector2(width, height);
                world.Step(first ? 1f / 60f : Raylib.GetFrameTime());
                first = false;
                audio.Sync(world);

                drawWatch.Restart();
                Raylib.BeginDrawing();
                scene.Draw(world, width, height);
                submitWatch.Restart();
                overlay.Draw(world, width, height);
                submitWatch.Stop();
                frames++;
                bool last = _options.Frames is int n && frames >= n;
                if (_options.ScreenshotEvery is int every && frames % every == 0)
                    Capture(world, Path.Combine(_options.ScreenshotEveryDir!, $"frame-{frames:D6}.png"));
                if (last && _options.Screenshot != null && !Capture(world, _options.Screenshot)) exitCode = 1;
                drawWatch.Stop();
                drawSeconds += drawWatch.Elapsed.TotalSeconds;
                Raylib.EndDrawing();
                if (frames == 1) world.Log.Info(StartupClock.FirstFrameLine(StartupClock.SinceProcessStartMs(), Dapplewick.Game.Store.SaveManager.Instance?.stickerDatas.Count ?? 0));
                report?.EndFrame(measured!.Phase.ToString(), scene.SubmitMilliseconds + submitWatch.Elapsed.TotalMilliseconds);
                if (last || measured?.Phase == Dapplewick.Game.Autoplay.MeasuredPhase.Done) break;
                pacer.WaitForNextFrame();
            }

            double seconds = wall.Elapsed.TotalSeconds;
            world.Log.Info($"Frames: {frames} in {seconds:0.00} s, {frames / Math.Max(seconds, 1e-6):0.0} frames a second " +
                           $"(drawing {drawSeconds * 1000 / Math.Max(1, frames):0.00} ms a frame, at most {pacer.Rate} a second); " +
                           $"texture uploads {scene.TextureUploads} ({scene.TextureBytesUploaded / 1024} KiB), mesh uploads {scene.MeshUploads}, " +
                           $"blend-shape refills {scene.BlendShapeRefills}, draw calls last frame {scene.DrawCalls}; " +
                           $"peak memory {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MiB.");
            if (report != null) foreach (var line in report.Lines(Raylib.GetRenderWidth(), Raylib.GetRenderHeight())) world.Log.Info(line);
        }
        finally
        {
            Dapplewick.Game.Kit.TamskManager.Instance?.NotifyGameClosing();
            audio.Dispose();
            overlay.Dispose();
            scene.Dispose();
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    private static bool Capture(World world, string path)
    {
        if (Screenshot.Capture(path, out var error))
        {
            world.Log.Info($"Screenshot written to {Path.GetFullPath(path)}.");
            return true;
        }
        world.Log.Error($"Screenshot failed: {error}");
        return false;
    }

    private static unsafe void SetIcon()
    {
        const int size = 64;
        var pixels = WindowIcon.Draw(size);
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }
}
