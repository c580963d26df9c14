using System.Numerics;
using Raylib_cs;
using Springform.Desktop.Rendering;
using Springform.Engine;

namespace Springform.Desktop;

/// <summary>
/// The desktop host: a portrait window that feeds the mouse to the runtime as one touch, steps
/// the frame loop with the real frame time, then draws the 3D view, the UI over it and, in debug
/// builds, the log console. Nothing in the loop allocates once the scene is running. A component
/// whose callback throws is logged as an error and the frame goes on: one fault does not close the game.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const string Title = "Springform";
    // A runtime that asks for no particular rate gets the usual display rate instead of a busy loop.
    private const int DefaultFrameRate = 60;
    private const float ScreenshotFrameSeconds = 1f / 60f;

    private readonly DesktopOptions _options;
    private readonly Runtime _runtime;
    private readonly SceneRenderer _scene;
    private readonly UiFont _font;
    private readonly DebugConsole _console = new();
    private readonly CameraFeed _camera = new();
    private readonly UiRenderer _ui;
    private readonly HapticShake _shake;
    private readonly RaylibAudioBackend? _audio;
    private readonly WindowInput _input;
    private int _appliedFrameRate = int.MinValue;
    private AutoplaySession? _autoplay;

    private GameWindow(DesktopOptions options, Runtime runtime)
    {
        _options = options;
        _runtime = runtime;
        _scene = new SceneRenderer();
        _font = UiFont.Load();
        runtime.FontMetrics.Install(_font);
        _ui = new UiRenderer(_font);
        _shake = new HapticShake(runtime);
        _audio = RaylibAudioBackend.TryOpen();
        AudioSystem? audio = runtime.GetSystem<AudioSystem>();
        if (audio is not null) audio.Backend = _audio is null ? SilentAudioBackend.Instance : _audio;
        // Under a virtual screen with no window manager the window may never report focus; the
        // game starts unpaused whatever the first report is, and only changes count.
        _input = new WindowInput(runtime, Raylib.IsWindowFocused());
        if (options.Autoplay) _autoplay = new AutoplaySession(runtime, options.AutoplaySeed ?? DesktopOptions.DefaultAutoplaySeed);
    }

    public static int Run(DesktopOptions options, TextWriter error)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!OpenWindow(out string? softwareRenderer))
        {
            error.WriteLine("error: the window could not be opened (is there a display?); --headless runs without one.");
            return CommandLineApp.ExitFailure;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape must not quit a game played with the mouse
        Raylib.SetWindowMinSize(180, 320);

        Runtime? runtime = null;
        try
        {
            runtime = new Runtime(GameSetup.CreateRuntimeOptions(options)) { ContinueAfterCallbackErrors = true };
            runtime.Application.ScreenWidth = Raylib.GetScreenWidth();
            runtime.Application.ScreenHeight = Raylib.GetScreenHeight();
            if (softwareRenderer is not null) Log.Info($"OpenGL draws in software ({softwareRenderer}): no multisampling.");
            using var window = new GameWindow(options, runtime);
            runtime.LoadSceneNow(GameSetup.LevelScene);
            return window.Loop(error);
        }
        catch (Exception e) when (e is SceneFormatException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine("error: " + e.Message);
            return CommandLineApp.ExitFailure;
        }
        finally
        {
            runtime?.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Opens the window with multisampling unless OpenGL draws on the CPU: there it costs about as
    /// much as the rest of the frame, and the frame rate is worth more than smooth edges. Raylib's
    /// window flags only add up, so a hidden probe without them asks the driver first.
    /// </summary>
    private static bool OpenWindow(out string? softwareRenderer)
    {
        softwareRenderer = null;
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady()) return false;
        string renderer = GlDriver.Renderer();
        bool software = GlDriver.IsSoftware(renderer);
        if (software) softwareRenderer = renderer;
        Raylib.CloseWindow();
        Raylib.SetConfigFlags(software ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady()) return false;
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        return true;
    }

    private int Loop(TextWriter error)
    {
        int frame = 0;
        int? lastFrame = _options.Frames;
        // With SPRINGFORM_REPORT_ALLOCATIONS set, a run of --frames N reports what the second half
        // of its frames allocated: the host's own work apart from the runtime's frame loop.
        bool probe = lastFrame.HasValue && Environment.GetEnvironmentVariable("SPRINGFORM_REPORT_ALLOCATIONS") is { Length: > 0 };
        int probeFrom = (lastFrame ?? 0) / 2;
        long hostBytes = 0;
        long stepBytes = 0;
        // With SPRINGFORM_REPORT_FRAME_TIMES set, the same run reports how long its frames took
        // (the whole frame, waiting for the frame cap included) and how many kept to the cap.
        FrameTimes? times = lastFrame.HasValue && Environment.GetEnvironmentVariable("SPRINGFORM_REPORT_FRAME_TIMES") is { Length: > 0 }
            ? new FrameTimes(lastFrame.Value) : null;
        while (!Raylib.WindowShouldClose())
        {
            times?.BeginWork();
            long t0 = GC.GetAllocatedBytesForCurrentThread();
            ApplyFrameRate();
            _input.Update(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.IsWindowFocused(),
                Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.GetMousePosition());
            // The demo player's pointer replaces the mouse.
            _autoplay?.BeforeFrame();
            if (BuildInfo.IsDebugBuild && (Raylib.IsKeyPressed(KeyboardKey.F1) || Raylib.IsKeyPressed(KeyboardKey.Grave)))
                _runtime.Application.DebugConsoleVisible = !_runtime.Application.DebugConsoleVisible;

            long t1 = GC.GetAllocatedBytesForCurrentThread();
            float frameTime = Raylib.GetFrameTime();
            if (frame > 0) times?.Frame(frameTime);
            // A screenshot shows the same moment on every machine: its frames step game time by a
            // fixed sixtieth of a second, however long the window took to draw them.
            _runtime.Step(_options.ScreenshotPath is null ? frameTime : ScreenshotFrameSeconds);
            _autoplay?.AfterFrame();
            _autoplay?.AdvanceWhenCompleted();
            long t2 = GC.GetAllocatedBytesForCurrentThread();

            Raylib.BeginDrawing();
            DrawFrame();
            long t3 = GC.GetAllocatedBytesForCurrentThread();
            if (times is not null)
            {
                Rlgl.DrawRenderBatchActive();
                GlDriver.Finish();
                times.EndWork();
            }
            frame++;
            bool last = lastFrame.HasValue && frame >= lastFrame.Value;
            // Read the back buffer before it is presented: after the swap its contents are undefined.
            if (last && _options.ScreenshotPath is not null && !SaveScreenshot(_options.ScreenshotPath, error))
            {
                Raylib.EndDrawing();
                return CommandLineApp.ExitFailure;
            }
            Raylib.EndDrawing();
            if (probe && frame > probeFrom)
            {
                hostBytes += (t1 - t0) + (t3 - t2);
                stepBytes += t2 - t1;
            }
            if (last) break;
        }
        if (probe)
            Log.Info($"Allocated over frames {probeFrom + 1}-{frame}: window {hostBytes} bytes, frame loop {stepBytes} bytes.");
        if (times is not null) Log.Info(times.Summary(_runtime.Application.TargetFrameRate > 0 ? _runtime.Application.TargetFrameRate : DefaultFrameRate));
        // The game went on past them, but a scripted run (a screenshot) must not read as a clean one.
        if (_runtime.CallbackErrorCount > 0)
        {
            error.WriteLine($"error: {_runtime.CallbackErrorCount} component callback(s) threw during the run (see the log).");
            return CommandLineApp.ExitFailure;
        }
        return CommandLineApp.ExitOk;
    }

    private void DrawFrame()
    {
        RenderWorld world = RenderWorld.Of(_runtime);
        CameraView view = _camera.Current(_runtime);
        _scene.Draw(world, view);
        _ui.Draw(_runtime);
        if (_runtime.Application.IsDebugBuild && _runtime.Application.DebugConsoleVisible)
            _console.Draw(_font, _runtime.Log, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private void ApplyFrameRate()
    {
        // Nobody watches a screenshot run: its frames go as fast as they are drawn.
        int wanted = _options.ScreenshotPath is null ? _runtime.Application.TargetFrameRate : int.MaxValue;
        if (wanted == _appliedFrameRate) return;
        _appliedFrameRate = wanted;
        Raylib.SetTargetFPS(wanted == int.MaxValue ? 0 : wanted > 0 ? wanted : DefaultFrameRate);
    }

    private static bool SaveScreenshot(string path, TextWriter error)
    {
        Rlgl.DrawRenderBatchActive(); // 2D shapes and text wait in Raylib's batch until flushed
        Raylib_cs.Image image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!ok) error.WriteLine($"error: the screenshot could not be written to '{path}'.");
        return ok;
    }

    public void Dispose()
    {
        _shake.Dispose();
        _audio?.Dispose();
        _scene.Dispose();
        _font.Dispose();
    }
}
