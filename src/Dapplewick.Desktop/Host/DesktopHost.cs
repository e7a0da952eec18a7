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
        var check = _options.WindowCheckDir != null ? new Dapplewick.Game.Autoplay.WindowCheckPlayer() : null;
        Dapplewick.Engine.Input.IInputSource input = check != null ? check
            : _options.Autoplay ? new Dapplewick.Game.Autoplay.AutoplayBot(_options.Seed ?? 1) : new WindowInput();
        var world = GameStartup.CreateWorld(_options, input, _dataDir);
        using var log = new LogSink(world.Log, _dataDir);
        string assets = Path.Combine(AppContext.BaseDirectory, "assets");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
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
            overlay.Init(world);
            audio.Init();
            world.Log.Info($"Dapplewick: window {_options.WindowWidth}x{_options.WindowHeight}, data in {_dataDir}.");

            world.ScreenSize = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            GameStartup.Start(world);

            int cap = int.MinValue;
            long frames = 0;
            double drawSeconds = 0;
            var wall = Stopwatch.StartNew();
            var drawWatch = new Stopwatch();
            bool first = true;
            while (!Raylib.WindowShouldClose())
            {
                if (world.Time.TargetFrameRate != cap)
                {
                    cap = world.Time.TargetFrameRate;
                    Raylib.SetTargetFPS(cap > 0 ? cap : 0);
                }
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();

                int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
                world.ScreenSize = new Vector2(width, height);
                world.Step(first ? 1f / 60f : Raylib.GetFrameTime());
                first = false;
                audio.Sync(world);

                // The window check's report describes the very frame drawn next.
                string? checkReport = check is { WantsScreenshot: true } ? Dapplewick.Game.Autoplay.WindowCheckReport.Build(world, check.Run).ToJson() : null;

                drawWatch.Restart();
                Raylib.BeginDrawing();
                scene.Draw(world, width, height);
                overlay.Draw(world, width, height);
                frames++;
                if (checkReport != null)
                {
                    exitCode = WriteWindowCheck(world, _options.WindowCheckDir!, checkReport) ? 0 : 1;
                    Raylib.EndDrawing();
                    break;
                }
                bool last = _options.Frames is int n && frames >= n;
                if (last && check != null)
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
                if (last) break;
            }

            double seconds = wall.Elapsed.TotalSeconds;
            world.Log.Info($"Frames: {frames} in {seconds:0.00} s, {frames / Math.Max(seconds, 1e-6):0.0} frames a second " +
                           $"(drawing {drawSeconds * 1000 / Math.Max(1, frames):0.00} ms a frame, cap {(cap > 0 ? cap.ToString() : "none")}); " +
                           $"texture uploads {scene.TextureUploads} ({scene.TextureBytesUploaded / 1024} KiB), mesh uploads {scene.MeshUploads}, " +
                           $"blend-shape refills {scene.BlendShapeRefills}, draw calls last frame {scene.DrawCalls}.");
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

    /// <summary>The window check's screenshot of the frame being drawn and its report beside it.</summary>
    private static bool WriteWindowCheck(World world, string dir, string report)
    {
        if (!Capture(world, Path.Combine(dir, "window-check.png"))) return false;
        try
        {
            Dapplewick.Engine.Storage.SafeFile.WriteAllBytes(Path.Combine(dir, "window-check.json"), System.Text.Encoding.UTF8.GetBytes(report));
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
