using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Springform.Desktop.Rendering;
using Springform.Engine;

namespace Springform.Desktop;

/// <summary>
/// The desktop host: a window (portrait at first; any shape the player drags it to) that feeds the
/// mouse and keys to the runtime as one touch, steps the frame loop with the real frame time, then
/// draws the 3D view, the UI over it and the log console when shown. Nothing in the loop allocates
/// once the scene is running. A component whose callback throws is logged as an error and the
/// frame goes on: one fault does not close the game.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const string Title = "Springform";
    // A runtime that asks for no particular rate gets the display's rate instead of a busy loop.
    private const float ScreenshotFrameSeconds = 1f / 60f;
    private const int FallbackFrameRate = 60;
    // Raylib keeps at most 16 presses between polls.
    private const int KeyQueueLength = 16;
    private const double NoteSeconds = 2.5;

    private readonly DesktopOptions _options;
    private readonly Runtime _runtime;
    private readonly SceneRenderer _scene;
    private readonly WorldLabelRenderer _labels;
    private readonly UiFont _font;
    private readonly DebugConsole _console = new();
    private readonly CameraFeed _camera = new();
    private readonly UiRenderer _ui;
    private readonly HapticShake _shake;
    private readonly RaylibAudioBackend? _audio;
    private readonly WindowInput _input;
    private readonly RawButtonEvents? _rawButtons;
    private LostClickDetector _lostClicks;
    private int _appliedFrameRate = int.MinValue;
    private AutoplaySession? _autoplay;
    private readonly ReplayRecorder? _recorder;
    private readonly ReplayPlayback? _replay;
    private readonly RunWatch? _watch;
    private WindowPlacement _placement;
    // Set from a signal handler's thread; read by the loop once a frame.
    private static volatile bool _closeRequested;
    private string? _note;
    private double _noteUntil;
    private bool _altAtLastPoll;

    private GameWindow(DesktopOptions options, Runtime runtime, WindowPlacement placement)
    {
        _options = options;
        _runtime = runtime;
        _placement = placement;
        // SPRINGFORM_FLAT_SHADING draws as a driver without the lighting shader would.
        _scene = new SceneRenderer(forceFlat: Environment.GetEnvironmentVariable("SPRINGFORM_FLAT_SHADING") is { Length: > 0 });
        _font = UiFont.Load();
        _labels = new WorldLabelRenderer(_font);
        runtime.FontMetrics.Install(_font);
        _ui = new UiRenderer(_font);
        _shake = new HapticShake(runtime);
        _audio = options.Verbose ? RaylibAudioBackend.TryOpen() : NativeOutput.Silenced(RaylibAudioBackend.TryOpen);
        AudioSystem? audio = runtime.GetSystem<AudioSystem>();
        if (audio is not null) audio.Backend = _audio is null ? SilentAudioBackend.Instance : _audio;
        // Under a virtual screen with no window manager the window may never report focus; the
        // game starts unpaused whatever the first report is, and only changes count.
        _input = new WindowInput(runtime, Raylib.IsWindowFocused());
        _rawButtons = RawButtonEvents.TryOpen(NativeOutput.Display);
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
        // Without a display the window library crashes the process instead of failing.
        if (!NativeOutput.HasDisplay())
        {
            error.WriteLine("error: " + NativeOutput.NoDisplayMessage);
            return CommandLineApp.ExitFailure;
        }
        Raylib.SetTraceLogLevel(options.Verbose ? TraceLogLevel.All : TraceLogLevel.None);
        // A terminal's Ctrl+C or a session's SIGTERM closes the game as its close button does: the
        // loop ends, the window's place is saved, the exit code is 0. From here on, even while loading.
        _closeRequested = false;
        using PosixSignalRegistration interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestClose);
        using PosixSignalRegistration terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestClose);
        using PosixSignalRegistration hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, RequestClose);

        Runtime? runtime = null;
        bool windowOpen = false;
        try
        {
            // The game's chatter (information lines) stays out of the terminal unless asked for.
            runtime = new Runtime(GameSetup.CreateRuntimeOptions(options, options.Verbose ? null : GameSetup.WarningsSink)) { ContinueAfterCallbackErrors = true };
            (int, int)? asked = options.WindowWidth is int w && options.WindowHeight is int h ? (w, h) : null;
            WindowPlacement placement = WindowPlacement.ForRun(WindowPlacement.Load(runtime.Prefs, DefaultWidth, DefaultHeight), asked, options.Frames.HasValue, DefaultWidth, DefaultHeight);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow);
            Raylib.InitWindow(placement.Width, placement.Height, Title);
            windowOpen = true;
            if (!Raylib.IsWindowReady())
            {
                error.WriteLine("error: the window could not be opened (" + NativeOutput.NoDisplayMessage + ").");
                return CommandLineApp.ExitFailure;
            }
            // Multisampling on a CPU rasterizer costs about as much as the rest of the frame: there
            // each pixel is drawn once. (Reopening the window without it is no way out: a virtual
            // screen resets when its last client leaves, and the new window can miss it.)
            string renderer = GlDriver.Renderer();
            if (GlDriver.IsSoftware(renderer))
            {
                GlDriver.DisableMultisampling();
                Log.Info($"OpenGL draws in software ({renderer}): no multisampling.");
            }
            Raylib.SetExitKey(KeyboardKey.Null); // Escape pauses; it must not quit
            Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
            RestorePlacement(placement);
            runtime.Application.ScreenWidth = Raylib.GetScreenWidth();
            runtime.Application.ScreenHeight = Raylib.GetScreenHeight();
            using var window = new GameWindow(options, runtime, placement);
            runtime.LoadSceneNow(GameSetup.LevelScene);
            window._recorder?.Started();
            int level = AutoplaySession.CurrentLevel();
            var wall = System.Diagnostics.Stopwatch.StartNew();
            int code = window.Loop(error);
            if (!options.Frames.HasValue && options.Replay is null) window.SavePlacement();
            if (window._recorder is not null && !window._recorder.Save(options.RecordPath!, error)) return CommandLineApp.ExitFailure;
            // A recorded or replayed run ends with the line its replay prints, to compare the two.
            RunWatch? watch = window._replay?.Watch ?? window._watch;
            if (watch is not null) StandardStreams.Output.WriteLine(watch.RunLine(runtime, level, wall.Elapsed));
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
            if (windowOpen) Raylib.CloseWindow();
        }
    }

    private static void RestorePlacement(WindowPlacement placement)
    {
        if (placement.HasPosition)
        {
            int count = Raylib.GetMonitorCount();
            Span<(int, int, int, int)> monitors = stackalloc (int, int, int, int)[Math.Clamp(count, 0, 16)];
            for (int i = 0; i < monitors.Length; i++)
            {
                Vector2 at = Raylib.GetMonitorPosition(i);
                monitors[i] = ((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            }
            // A window saved on a monitor that is gone would open out of reach.
            if (placement.IsVisibleOn(monitors)) Raylib.SetWindowPosition(placement.X, placement.Y);
        }
        if (placement.Fullscreen) Raylib.ToggleBorderlessWindowed();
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
        // A screenshot run shows only its last frame: the frames before it are stepped, not drawn
        // (nothing in the game reads the drawing), so a shot late in a level takes about as long as
        // a headless run. A report on the window's own frames draws them all.
        bool onlyLastDrawn = _options.ScreenshotPath is not null && lastFrame.HasValue && !probe && times is null;
        // Closed from outside (the window manager's close button, a session ending): a clean exit.
        while (!Raylib.WindowShouldClose() && !_runtime.Application.QuitRequested && !_closeRequested)
        {
            times?.BeginWork();
            long t0 = GC.GetAllocatedBytesForCurrentThread();
            ApplyFrameRate();
            WindowEvents events = ReadEvents();
            // A replay's recorded input stands in for the window's.
            WindowCommands commands = WindowCommands.None;
            if (_replay is null)
            {
                commands = _input.Update(events);
                if ((commands & WindowCommands.Fullscreen) != 0) ToggleFullscreen();
                // The demo player's pointer replaces the mouse, except on the pause panel: the player's own.
                if (!_runtime.Application.IsPaused) _autoplay?.BeforeFrame();
            }

            long t1 = GC.GetAllocatedBytesForCurrentThread();
            float frameTime = Raylib.GetFrameTime();
            if (frame > 0) times?.Frame(frameTime);
            if (_replay is not null)
            {
                // The recorded input and frame times stand in for the window's.
                if (!_replay.PlayNext()) break;
            }
            else
            {
                _watch?.BeforeFrame();
                // A screenshot shows the same moment on every machine: its frames step game time by
                // a fixed sixtieth of a second, however long the window took to draw them.
                _runtime.Step(_options.ScreenshotPath is null ? frameTime : ScreenshotFrameSeconds);
                _watch?.AfterFrame();
                if (!_runtime.Application.IsPaused)
                {
                    _autoplay?.AfterFrame();
                    _autoplay?.AdvanceWhenCompleted();
                }
            }
            long t2 = GC.GetAllocatedBytesForCurrentThread();

            if (onlyLastDrawn && frame + 1 < lastFrame!.Value)
            {
                _camera.Current(_runtime); // the feed follows the rig's switch-over frame by frame
                Raylib.PollInputEvents();
                frame++;
                continue;
            }
            Raylib.BeginDrawing();
            DrawFrame();
            if (times is not null)
            {
                Rlgl.DrawRenderBatchActive();
                GlDriver.Finish();
                times.EndWork();
            }
            frame++;
            bool last = lastFrame.HasValue && frame >= lastFrame.Value;
            // A screenshot is an event of its frame, not the window's steady work: the report leaves it out.
            long t3 = GC.GetAllocatedBytesForCurrentThread();
            // Read the back buffer before it is presented: after the swap its contents are undefined.
            if (last && _options.ScreenshotPath is not null && !SaveScreenshot(_options.ScreenshotPath, error))
            {
                Raylib.EndDrawing();
                return CommandLineApp.ExitFailure;
            }
            if ((commands & WindowCommands.Screenshot) != 0) SaveUserScreenshot();
            long t4 = GC.GetAllocatedBytesForCurrentThread();
            DrawNote();
            Raylib.EndDrawing();
            if (!Raylib.IsWindowFullscreen() && !IsBorderless()) RememberWindowedPlacement();
            if (probe && frame > probeFrom)
            {
                // Everything but the runtime's step (and a screenshot) is the window's, to the end of the frame.
                hostBytes += (t1 - t0) + (t3 - t2) + (GC.GetAllocatedBytesForCurrentThread() - t4);
                stepBytes += t2 - t1;
            }
            if (last) break;
        }
        if (probe)
            error.WriteLine($"Allocated over frames {probeFrom + 1}-{frame}: window {hostBytes} bytes, frame loop {stepBytes} bytes.");
        if (times is not null) error.WriteLine(times.Summary(_runtime.Application.TargetFrameRate > 0 ? _runtime.Application.TargetFrameRate : FallbackFrameRate));
        // The game went on past them, but a scripted run (a screenshot) must not read as a clean one.
        if (_runtime.CallbackErrorCount > 0)
        {
            error.WriteLine($"error: {_runtime.CallbackErrorCount} component callback(s) threw during the run (see the log).");
            return CommandLineApp.ExitFailure;
        }
        return CommandLineApp.ExitOk;
    }

    private static void RequestClose(PosixSignalContext context)
    {
        context.Cancel = true;
        _closeRequested = true;
    }

    private WindowEvents ReadEvents()
    {
        // Read just before the window's own state, so both cover nearly the same span of time.
        int rawPresses = 0, rawReleases = 0;
        _rawButtons?.Drain(out rawPresses, out rawReleases);
        var e = new WindowEvents
        {
            Width = Raylib.GetScreenWidth(),
            Height = Raylib.GetScreenHeight(),
            Focused = Raylib.IsWindowFocused(),
            FrameSeconds = Raylib.GetFrameTime(),
            LeftPressed = Raylib.IsMouseButtonPressed(MouseButton.Left),
            LeftReleased = Raylib.IsMouseButtonReleased(MouseButton.Left),
            LeftDown = Raylib.IsMouseButtonDown(MouseButton.Left),
            Mouse = Raylib.GetMousePosition(),
            SteerLeft = Raylib.IsKeyDown(KeyboardKey.Left) || Raylib.IsKeyDown(KeyboardKey.A),
            SteerRight = Raylib.IsKeyDown(KeyboardKey.Right) || Raylib.IsKeyDown(KeyboardKey.D),
        };
        // The queue holds every key pressed since the last frame, even one already released again.
        Span<KeyboardKey> pressed = stackalloc KeyboardKey[KeyQueueLength];
        int count = 0;
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null && count < pressed.Length; key = (KeyboardKey)Raylib.GetKeyPressed())
            pressed[count++] = key;
        bool altNow = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        e.Commands |= Commands(pressed[..count], altNow, ref _altAtLastPoll);
        bool inside = Raylib.IsCursorOnScreen() && e.Mouse.X >= 0 && e.Mouse.Y >= 0 && e.Mouse.X < e.Width && e.Mouse.Y < e.Height;
        _lostClicks.Recover(ref e, rawPresses, rawReleases, inside);
        return e;
    }

    /// <summary>
    /// The commands of the keys pressed since the last poll. Alt counts when it is down now, was
    /// pressed since the last poll, or was down at the last poll: on a slow frame Alt's press can
    /// fall in one poll and the Enter with Alt's release in the next.
    /// </summary>
    internal static WindowCommands Commands(ReadOnlySpan<KeyboardKey> pressed, bool altNow, ref bool altAtLastPoll)
    {
        bool alt = altNow || altAtLastPoll;
        altAtLastPoll = altNow;
        WindowCommands commands = WindowCommands.None;
        foreach (KeyboardKey key in pressed)
        {
            alt |= key is KeyboardKey.LeftAlt or KeyboardKey.RightAlt;
            commands |= Command(key, alt);
        }
        return commands;
    }

    internal static WindowCommands Command(KeyboardKey key, bool alt) => key switch
    {
        KeyboardKey.Escape or KeyboardKey.P => WindowCommands.Pause,
        KeyboardKey.Enter or KeyboardKey.KpEnter when alt => WindowCommands.Fullscreen,
        KeyboardKey.Space or KeyboardKey.Enter or KeyboardKey.KpEnter => WindowCommands.Submit,
        KeyboardKey.F11 => WindowCommands.Fullscreen,
        KeyboardKey.F12 or KeyboardKey.PrintScreen => WindowCommands.Screenshot,
        KeyboardKey.F1 or KeyboardKey.Grave => WindowCommands.Console,
        KeyboardKey.Down or KeyboardKey.Tab => WindowCommands.FocusNext,
        KeyboardKey.Up => WindowCommands.FocusPrevious,
        _ => WindowCommands.None,
    };

    private void ToggleFullscreen()
    {
        if (!IsBorderless()) RememberWindowedPlacement();
        Raylib.ToggleBorderlessWindowed();
        _placement = _placement with { Fullscreen = IsBorderless() };
        if (!_options.Frames.HasValue) SavePlacement();
    }

    private static bool IsBorderless() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private void RememberWindowedPlacement()
    {
        Vector2 at = Raylib.GetWindowPosition();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w < WindowPlacement.MinWidth || h < WindowPlacement.MinHeight) return;
        _placement = new WindowPlacement((int)at.X, (int)at.Y, w, h, false);
    }

    private void SavePlacement() => _placement.Save(_runtime.Prefs);

    private void DrawFrame()
    {
        RenderWorld world = RenderWorld.Of(_runtime);
        CameraView view = _camera.Current(_runtime);
        _labels.Prepare(world);
        _scene.Draw(world, view);
        _labels.Draw(world, view);
        _ui.Draw(_runtime);
        if (_runtime.Application.DebugConsoleVisible)
            _console.Draw(_font, _runtime.Log, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private void ApplyFrameRate()
    {
        // Nobody watches a screenshot run: its frames go as fast as they are drawn.
        int wanted = _options.ScreenshotPath is null ? _runtime.Application.TargetFrameRate : int.MaxValue;
        if (wanted == _appliedFrameRate) return;
        _appliedFrameRate = wanted;
        int display = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(wanted == int.MaxValue ? 0 : wanted > 0 ? wanted : display > 0 ? display : FallbackFrameRate);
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

    /// <summary>The screenshot key: the frame as drawn so far (without the note) into the pictures folder.</summary>
    private void SaveUserScreenshot()
    {
        string folder = ScreenshotFolder.Resolve();
        try
        {
            Directory.CreateDirectory(folder);
            string path = ScreenshotFolder.NextFile(folder, DateTime.Now);
            if (SaveScreenshot(path, TextWriter.Null))
            {
                Log.Info($"Screenshot saved to '{path}'.");
                ShowNote("Screenshot: " + Path.GetFileName(path));
                return;
            }
            Log.Warning($"The screenshot could not be written to '{path}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The screenshot folder '{folder}' could not be created ({e.Message}).");
        }
        ShowNote("Screenshot failed (see the log)");
    }

    private void ShowNote(string text)
    {
        _note = text;
        _noteUntil = Raylib.GetTime() + NoteSeconds;
    }

    private void DrawNote()
    {
        if (_note is null) return;
        if (Raylib.GetTime() > _noteUntil)
        {
            _note = null;
            return;
        }
        int w = Raylib.GetScreenWidth();
        float size = Math.Clamp(Raylib.GetScreenHeight() / 40f, 14f, 48f);
        Vector2 measured = Raylib.MeasureTextEx(_font.Font, _note, size, _font.Spacing(size));
        float fitted = FitNoteSize(size, measured.X, w);
        if (fitted < size)
        {
            size = fitted;
            measured = Raylib.MeasureTextEx(_font.Font, _note, size, _font.Spacing(size));
        }
        float pad = size * 0.5f;
        var box = new Rectangle((w - measured.X) * 0.5f - pad, size, measured.X + pad * 2f, measured.Y + pad * 2f);
        Raylib.DrawRectangleRounded(box, 0.4f, 8, new Color(0, 0, 0, 180));
        Raylib.DrawTextEx(_font.Font, _note, new Vector2(box.X + pad, box.Y + pad), size, _font.Spacing(size), Color.White);
    }

    /// <summary>
    /// The note's text size: <paramref name="size"/>, or smaller so that the note and its padding
    /// (half the size on each side) fit a narrow window with a margin; text width scales with size.
    /// </summary>
    internal static float FitNoteSize(float size, float measuredWidth, int windowWidth)
    {
        const float Margin = 0.95f;
        float boxWidth = measuredWidth + size;
        return boxWidth <= windowWidth * Margin || boxWidth <= 0f ? size : size * windowWidth * Margin / boxWidth;
    }

    public void Dispose()
    {
        _input.Detach();
        _shake.Dispose();
        _rawButtons?.Dispose();
        _audio?.Dispose();
        _scene.Dispose();
        _labels.Dispose();
        _font.Dispose();
    }
}
