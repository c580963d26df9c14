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
    private readonly ReplayRecorder? _recorder;
    private readonly ReplayPlayback? _replay;
    private readonly RunWatch? _watch;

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
        if (options.RecordPath is not null)
        {
            _recorder = new ReplayRecorder(runtime, options.Autoplay ? options.AutoplaySeed ?? DesktopOptions.DefaultAutoplaySeed : null);
            if (_autoplay is not null) _autoplay.Clicked = _recorder.Click;
            _watch = new RunWatch(runtime);
        }
        if (options.Replay is not null)
        {
            _replay = new ReplayPlayback(runtime, options.Replay);
            // Drawn at the size it was played at, so what is seen matches the screen the run had.
            foreach (ReplayStep step in options.Replay.Steps)
            {
                if (step.Click is not null) continue;
                if (step.Frame.ScreenWidth > 0 && step.Frame.ScreenHeight > 0) Raylib.SetWindowSize(step.Frame.ScreenWidth, step.Frame.ScreenHeight);
                break;
            }
        }
    }

    public static int Run(DesktopOptions options, TextWriter error)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady())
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
            using var window = new GameWindow(options, runtime);
            runtime.LoadSceneNow(GameSetup.LevelScene);
            window._recorder?.Started();
            int level = AutoplaySession.CurrentLevel();
            var wall = System.Diagnostics.Stopwatch.StartNew();
            int code = window.Loop(error);
            if (window._recorder is not null && !window._recorder.Save(options.RecordPath!, error)) return CommandLineApp.ExitFailure;
            // A recorded or replayed run ends with the line its replay prints, to compare the two.
            RunWatch? watch = window._replay?.Watch ?? window._watch;
            if (watch is not null) Console.Out.WriteLine(watch.RunLine(runtime, level, wall.Elapsed));
            if (window._replay is not null && code == CommandLineApp.ExitOk && !watch!.Completed) code = CommandLineApp.ExitFailure;
            return code;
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
            long t0 = GC.GetAllocatedBytesForCurrentThread();
            ApplyFrameRate();
            if (_replay is null)
            {
                _input.Update(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.IsWindowFocused(),
                    Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.GetMousePosition());
                // The demo player's pointer replaces the mouse.
                _autoplay?.BeforeFrame();
            }
            if (BuildInfo.IsDebugBuild && (Raylib.IsKeyPressed(KeyboardKey.F1) || Raylib.IsKeyPressed(KeyboardKey.Grave)))
                _runtime.Application.DebugConsoleVisible = !_runtime.Application.DebugConsoleVisible;

            long t1 = GC.GetAllocatedBytesForCurrentThread();
            float frameTime = Raylib.GetFrameTime();
            if (frame > 0) times?.Add(frameTime);
            if (_replay is not null)
            {
                // The recorded input and frame times stand in for the window's.
                if (!_replay.PlayNext()) break;
            }
            else
            {
                _watch?.BeforeFrame();
                _runtime.Step(frameTime);
                _watch?.AfterFrame();
                _autoplay?.AfterFrame();
                _autoplay?.AdvanceWhenCompleted();
            }
            long t2 = GC.GetAllocatedBytesForCurrentThread();

            Raylib.BeginDrawing();
            DrawFrame();
            long t3 = GC.GetAllocatedBytesForCurrentThread();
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
        if (times is not null) Log.Info(times.Summary(_appliedFrameRate > 0 ? _appliedFrameRate : DefaultFrameRate));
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
        int wanted = _runtime.Application.TargetFrameRate;
        if (wanted == _appliedFrameRate) return;
        _appliedFrameRate = wanted;
        Raylib.SetTargetFPS(wanted > 0 ? wanted : DefaultFrameRate);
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
