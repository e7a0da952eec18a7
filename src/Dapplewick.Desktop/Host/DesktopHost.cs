using System.Diagnostics;
using System.Numerics;
using System.Text;
using Dapplewick.Desktop.Audio;
using Dapplewick.Desktop.Cli;
using Dapplewick.Desktop.Input;
using Dapplewick.Desktop.Overlay;
using Dapplewick.Desktop.Rendering;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Input;
using Dapplewick.Engine.Storage;
using Dapplewick.Game;
using Dapplewick.Game.Autoplay;
using Dapplewick.Game.Content;
using Dapplewick.Game.Store;
using Raylib_cs;

namespace Dapplewick.Desktop.Host;

/// <summary>
/// The game's window: opens it, steps the world once per drawn frame, draws the scene and the overlay, plays the
/// world's sounds and feeds it the mouse and keys. F11 toggles full screen; Esc is the game's own. Every way out of the
/// frame loop — closing the window, the last of --frames, a signal, the game asking — ends in <see cref="GameBoot.Shutdown"/>.
/// When the game cannot start, the window shows a notice saying why instead.
/// </summary>
public sealed class DesktopHost
{
    public const string Title = "Dapplewick";
    private readonly HostOptions _options;
    private readonly string _dataDir;
    private readonly QuitSignals _signals;
    private MeasuredPlay? _measured;
    /// <summary>The window check's fixed script, when --window-check asked for it.</summary>
    private readonly WindowCheckPlayer? _check;

    public DesktopHost(HostOptions options, string dataDir, QuitSignals signals)
    {
        _options = options;
        _dataDir = dataDir;
        _signals = signals;
        _check = options.WindowCheckDir != null ? new WindowCheckPlayer() : null;
    }

    /// <summary>Plays the game in the window; the process's exit code.</summary>
    public int Run()
    {
        // The display has answered (the check in Program): the workshop is built on another core while the window
        // opens and the renderer, the fonts and the sound get ready. The workshop's pictures and sounds are under way
        // since the start.
        _measured = _options.Measure ? new MeasuredPlay() : null;
        IInputSource input = _check != null ? _check
            : _measured != null ? _measured
            : _options.Autoplay ? new AutoplayBot(_options.Seed ?? 1) : new WindowInput();
        var world = GameStartup.NewWorld(_options, input, _dataDir);
        var opening = Task.Factory.StartNew(() =>
        {
            GameStartup.Open(world, _options, _dataDir);
            var sink = new LogSink(world.Log, _dataDir); // with every line logged so far
            try
            {
                world.ScreenSize = new Vector2(_options.WindowWidth, _options.WindowHeight);
                GameStartup.Start(world);
                return sink;
            }
            catch
            {
                sink.Dispose();
                throw;
            }
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default); // on a thread of its own, not queued behind the pictures
        var fonts = FontBook.Prepare(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"));
        if (!OpenWindow())
        {
            // Whatever the opening saved is finished before the process goes.
            try
            {
                using var sink = opening.GetAwaiter().GetResult();
                GameBoot.Shutdown(world, "the window could not be opened");
            }
            catch (UnreadableFileException) { }
            return Program.ExitCannotStart;
        }
        try
        {
            return RunFrames(world, fonts, opening);
        }
        catch (UnreadableFileException e)
        {
            var log = new GameLog();
            log.Error(e.Message);
            using (new LogSink(log, _dataDir)) { }
            RunFrames(NoticeScene.Create("Your saved game cannot be read", e.Message, new WindowInput()), fonts, opening: null);
            return Program.ExitCannotStart;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Shows a notice (why the game cannot start) in the window until the player quits; the process's exit code.</summary>
    public int RunNotice(string title, string message)
    {
        if (!OpenWindow()) return Program.ExitCannotStart;
        try { RunFrames(NoticeScene.Create(title, message, new WindowInput()), FontBook.Prepare(Path.Combine(AppContext.BaseDirectory, "assets", "fonts")), opening: null); }
        finally { Raylib.CloseWindow(); }
        return Program.ExitCannotStart;
    }

    /// <summary>Opens the window; false, with a one-line message, when it cannot be opened.</summary>
    private bool OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: under a software rasteriser it doubles the cost of every frame; the scene renderer smooths
        // edges in one pass over the picture instead.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(_options.WindowWidth, _options.WindowHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("dapplewick: cannot open the game's window; --headless runs the game without a window.");
            return false;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Esc is the game's: it closes windows and asks before quitting
        Raylib.SetWindowMinSize(CommandLine.MinWindowSide, CommandLine.MinWindowSide);
        SetIcon();
        return true;
    }

    /// <param name="fonts">The overlay's fonts, being laid out on another core (<see cref="FontBook.Prepare"/>).</param>
    /// <param name="opening">The game being opened on another core (its saved game read, its first scene built), with
    /// its log file; null for a notice, which is complete as it is.</param>
    /// <exception cref="UnreadableFileException">The opening found a saved file it may not read (before any frame ran).</exception>
    private int RunFrames(World world, Task<FontBook.Prepared> fonts, Task<LogSink>? opening)
    {
        bool game = opening != null;
        LogSink? log = null;
        string assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var shaders = new ShaderRegistry(Path.Combine(assets, "shaders"), world.Log);
        using var scene = new SceneRenderer(shaders);
        using var overlay = new OverlayDrawer(scene, fonts, world.Log);
        using var audio = new AudioPlayer(world.Log);
        int exitCode = 0;
        string reason = "the window was closed";
        try
        {
            scene.Init();
            overlay.LoadFonts();
            if (game) audio.Init();
            // The game opened on its own thread meanwhile; a saved file it may not read ends here, before any frame.
            if (opening != null) log = opening.GetAwaiter().GetResult();
            world.ScreenSize = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            overlay.Attach(world);
            // The pictures the game takes (a gadget saved as a picture) are drawn by the window's renderer.
            world.SetService<Dapplewick.Engine.Rendering.IPictureDrawer>(new WindowPictureDrawer(scene));
            world.Log.Info($"Dapplewick: window {_options.WindowWidth}x{_options.WindowHeight}, data in {_dataDir}.");

            world.ScreenSize = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

            int cap = int.MinValue;
            var pacer = new FramePacer();
            Raylib.SetTargetFPS(0); // the pacer sleeps between frames itself
            var measured = game ? _measured : null;
            var report = measured != null ? new FrameReport() : null;
            var submitWatch = new Stopwatch();
            long frames = 0;
            double drawSeconds = 0;
            var wall = Stopwatch.StartNew();
            var drawWatch = new Stopwatch();
            bool first = true;
            while (true)
            {
                report?.BeginFrame();
                if ((world.QuitRequest ?? _signals.Received) is string asked) { reason = asked; break; }
                if (Raylib.WindowShouldClose()) break; // the window's close button: the reason set above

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
                if (game) audio.Sync(world);

                // The window check's report describes the very frame drawn next.
                string? checkReport = game && _check is { WantsScreenshot: true } ? WindowCheckReport.Build(world, _check.Run).ToJson() : null;

                drawWatch.Restart();
                Raylib.BeginDrawing();
                scene.Draw(world, width, height);
                submitWatch.Restart();
                overlay.Draw(world, width, height);
                submitWatch.Stop();
                frames++;
                if (checkReport != null)
                {
                    exitCode = WriteWindowCheck(world, _options.WindowCheckDir!, checkReport) ? 0 : 1;
                    Raylib.EndDrawing();
                    reason = "the window check has its screenshot";
                    break;
                }
                bool last = _options.Frames is int n && frames >= n;
                if (last && game && _check != null)
                {
                    world.Log.Error($"The window check did not reach its screenshot within {frames} frames.");
                    Console.Error.WriteLine($"dapplewick: the window check did not reach its screenshot within {frames} frames");
                    exitCode = 1;
                }
                if (_options.ScreenshotEvery is int every && frames % every == 0)
                    Capture(world, Path.Combine(_options.ScreenshotEveryDir!, $"frame-{frames:D6}.png"));
                if (last && _options.Screenshot != null && !Capture(world, _options.Screenshot)) exitCode = 1;
                drawWatch.Stop();
                drawSeconds += drawWatch.Elapsed.TotalSeconds;
                Raylib.EndDrawing();
                if (frames == 1 && game) world.Log.Info(StartupClock.FirstFrameLine(StartupClock.SinceProcessStartMs(), SaveManager.Instance?.stickerDatas.Count ?? 0));
                report?.EndFrame(measured!.Phase.ToString(), scene.SubmitMilliseconds + submitWatch.Elapsed.TotalMilliseconds);
                if (last) { reason = $"the last of {_options.Frames} frames"; break; }
                if (measured?.Phase == MeasuredPhase.Done) { reason = "the end of the measuring script"; break; }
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
            GameBoot.Shutdown(world, reason);
            log?.Dispose();
        }
        return exitCode;
    }

    /// <summary>The window check's screenshot of the frame being drawn and its report beside it.</summary>
    private static bool WriteWindowCheck(World world, string dir, string report)
    {
        if (!Capture(world, Path.Combine(dir, "window-check.png"))) return false;
        try
        {
            SafeFile.WriteAllBytes(Path.Combine(dir, "window-check.json"), Encoding.UTF8.GetBytes(report));
            world.Log.Info($"Window check report written to {Path.GetFullPath(Path.Combine(dir, "window-check.json"))}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"The window check report could not be written: {e.Message}");
            Console.Error.WriteLine($"dapplewick: the window check report could not be written: {e.Message}");
            return false;
        }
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
