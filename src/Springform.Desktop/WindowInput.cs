using System.Numerics;
using Springform.Engine;

namespace Springform.Desktop;

/// <summary>Keys whose press this frame means a command (several may come in one frame).</summary>
[Flags]
internal enum WindowCommands
{
    None = 0,
    Pause = 1,
    Submit = 2,
    Fullscreen = 4,
    Screenshot = 8,
    Console = 16,
    FocusNext = 32,
    FocusPrevious = 64,
}

/// <summary>What the window reported for one frame: its size and focus, the mouse's edges and the keys.</summary>
internal struct WindowEvents
{
    public int Width;
    public int Height;
    public bool Focused;

    /// <summary>Real seconds the last frame took (the keys steer by time, not by frame).</summary>
    public float FrameSeconds;

    public bool LeftPressed;
    public bool LeftReleased;
    public bool LeftDown;

    /// <summary>Pixels from the window's top left.</summary>
    public Vec2 Mouse;

    public bool SteerLeft;
    public bool SteerRight;

    public WindowCommands Commands;
}

/// <summary>
/// Turns what the window reports each frame into the runtime's terms: screen size, the application
/// pause, and one touch whose position has its origin at the bottom left. The mouse's left button and
/// the steering keys drive the same touch: a held key is a finger dragged sideways at a steady speed,
/// so the game's steering cannot tell them apart (and a recording of touches holds both). Submit is a
/// tap on the button the arrow keys or Tab moved to, else on the screen's default button, else on
/// an empty spot of a screen that has none (the start screen starts the run on any touch). Focus lost, or the pause key, pauses; only the pause key or
/// the pause panel resumes. The window's own commands (fullscreen, screenshot) are handed back.
/// </summary>
internal sealed class WindowInput
{
    /// <summary>Window widths per second that a held key moves the finger.</summary>
    public const float KeySteerWidthsPerSecond = 0.9f;

    // A stalled frame must not fling the finger across the screen.
    private const float MaxKeyFrameSeconds = 0.05f;

    private readonly Runtime _runtime;
    private bool _focused;
    private bool _mouseHeld;
    private bool _keyFinger;
    private Vec2 _keyPosition;

    public WindowInput(Runtime runtime, bool focused)
    {
        _runtime = runtime;
        _focused = focused;
        runtime.Log.LineWritten += ShowConsoleOnError;
    }

    /// <summary>Stops listening to the runtime's log.</summary>
    public void Detach() => _runtime.Log.LineWritten -= ShowConsoleOnError;

    // An error in a debug build brings the console up, so it is seen where it happened.
    private void ShowConsoleOnError(LogLine line)
    {
        if (line.Severity == LogSeverity.Error && _runtime.Application.IsDebugBuild) _runtime.Application.DebugConsoleVisible = true;
    }

    /// <summary>Feeds one frame's events to the runtime; returns the commands only the window can carry out.</summary>
    public WindowCommands Update(in WindowEvents e)
    {
        ApplicationSettings app = _runtime.Application;
        InputState input = _runtime.Input;
        if (e.Width != app.ScreenWidth) app.ScreenWidth = e.Width;
        if (e.Height != app.ScreenHeight) app.ScreenHeight = e.Height;

        if (e.Focused != _focused)
        {
            _focused = e.Focused;
            if (!e.Focused)
            {
                // The release happens where the game cannot see it.
                if (_mouseHeld || _keyFinger) input.CancelPointer();
                _mouseHeld = false;
                _keyFinger = false;
                _runtime.SetApplicationPaused(true);
            }
        }

        // The pause key closes an open panel first (presses its close button), as a back key would.
        Vec2 close = default;
        bool closing = (e.Commands & WindowCommands.Pause) != 0 && e.Focused && !_mouseHeld && !_keyFinger && FindCancelPoint(out close);
        if ((e.Commands & WindowCommands.Pause) != 0 && !closing) _runtime.SetApplicationPaused(!app.IsPaused);
        if ((e.Commands & WindowCommands.Console) != 0) app.DebugConsoleVisible = !app.DebugConsoleVisible;

        var mouse = new Vec2(e.Mouse.X, e.Height - e.Mouse.Y);
        if (e.Focused) Pointer(e, mouse);
        else input.PointerMoved(mouse);

        if ((e.Commands & (WindowCommands.FocusNext | WindowCommands.FocusPrevious)) != 0)
            _runtime.GetSystem<UIEventSystem>()?.MoveFocus((e.Commands & WindowCommands.FocusNext) != 0 ? 1 : -1);
        if (closing && !_mouseHeld && !_keyFinger)
        {
            input.PointerPressed(close);
            input.PointerReleased(close);
        }
        if ((e.Commands & WindowCommands.Submit) != 0 && e.Focused && !_mouseHeld && !_keyFinger && FindSubmitPoint(out Vec2 at))
        {
            input.PointerPressed(at);
            input.PointerReleased(at);
        }
        return e.Commands & (WindowCommands.Fullscreen | WindowCommands.Screenshot);
    }

    private void Pointer(in WindowEvents e, Vec2 mouse)
    {
        InputState input = _runtime.Input;
        bool mouseNow = e.LeftDown || e.LeftPressed;
        if (_keyFinger && mouseNow)
        {
            // The mouse takes over: the key finger lifts first.
            input.PointerReleased(_keyPosition);
            _keyFinger = false;
        }

        if (_mouseHeld && (e.LeftReleased || !mouseNow))
        {
            input.PointerReleased(mouse);
            _mouseHeld = false;
        }
        if (e.LeftPressed && !_mouseHeld)
        {
            input.PointerPressed(mouse);
            _mouseHeld = true;
            // Pressed and released between two frames: a tap, which the input turns into a click.
            if (!e.LeftDown)
            {
                input.PointerReleased(mouse);
                _mouseHeld = false;
                return;
            }
        }
        else input.PointerMoved(mouse);
        // A press the window reported only as "down" (focus came back with the button held) is no press.
        if (_mouseHeld || mouseNow) return;

        int direction = (e.SteerRight ? 1 : 0) - (e.SteerLeft ? 1 : 0);
        // No steering finger on the pause panel: it would press whatever lies under it.
        bool steering = (e.SteerLeft || e.SteerRight) && !_runtime.Application.IsPaused;
        if (steering && !_keyFinger)
        {
            _keyFinger = true;
            _keyPosition = new Vec2(e.Width * 0.5f, e.Height * 0.25f);
            input.PointerPressed(_keyPosition);
            return;
        }
        if (!_keyFinger) return;
        if (!steering)
        {
            input.PointerReleased(_keyPosition);
            _keyFinger = false;
            input.PointerMoved(mouse);
            return;
        }
        float seconds = Math.Clamp(e.FrameSeconds, 0f, MaxKeyFrameSeconds);
        _keyPosition.X += direction * KeySteerWidthsPerSecond * e.Width * seconds;
        input.PointerMoved(_keyPosition);
    }

    /// <summary>The centre of the focused button, else of the default one on top, else the screen's centre when no UI covers it.</summary>
    private bool FindCancelPoint(out Vec2 at)
    {
        Button? button = _runtime.GetSystem<UIEventSystem>()?.FindCancelButton();
        at = button is not null ? UIEventSystem.Centre(button) : default;
        return button is not null;
    }

    private bool FindSubmitPoint(out Vec2 at)
    {
        UIEventSystem? events = _runtime.GetSystem<UIEventSystem>();
        Button? button = events?.Focused ?? events?.FindDefaultButton();
        if (button is not null)
        {
            at = UIEventSystem.Centre(button);
            return true;
        }
        at = new Vec2(_runtime.Application.ScreenWidth * 0.5f, _runtime.Application.ScreenHeight * 0.5f);
        return events is null || events.Raycast(at) is null;
    }
}
