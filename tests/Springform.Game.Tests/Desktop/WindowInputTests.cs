/*
 * Feeds WindowInput hand-built snapshots of a window's state and checks what the headless runtime
 * makes of them, with no real window. Most tests build a WindowEvents with Mouse or Keys and pass
 * it to Frame, which updates the input, steps the host and returns the first touch; the pause,
 * console and screen-size checks read the runtime's Application. Host, probe and input are fields
 * that the constructor builds and Dispose takes down, and xunit makes a new instance per test, so
 * no touch or pause carries over. The key-mapping and note-size tests at the end call static
 * GameWindow functions and use none of these fields.
 */
using System.Numerics;
using Springform.Desktop;
using Springform.Engine;

namespace Springform.Game.Tests.Desktop;

/// <summary>The window's events (mouse edges, keys, focus, size) as the runtime sees them, driven headless.</summary>
public sealed class WindowInputTests : IDisposable
{
    /// <summary>
    /// Keeps the pause callbacks in the order they came, so a test can check how many there were as
    /// well as their values.
    /// </summary>
    private sealed class PauseProbe : Component
    {
        public readonly List<bool> Calls = [];
        protected internal override void OnApplicationPause(bool paused) => Calls.Add(paused);
    }

    private readonly HeadlessHost _host = new();
    private readonly PauseProbe _probe;
    private readonly WindowInput _input;

    public WindowInputTests()
    {
        _host.Runtime.CreateScene("Test");
        _probe = SceneManager.CreateObject("Probe").AddComponent<PauseProbe>();
        // Starting as focused makes a first focused frame no change of focus, so a test begins
        // with no pause call recorded.
        _input = new WindowInput(_host.Runtime, focused: true);
    }

    public void Dispose()
    {
        // The input goes first, while the runtime it was built on still exists.
        _input.Detach();
        _host.Dispose();
    }

    /// <summary>
    /// One frame's snapshot. The button's level (down) and its edges (pressed, released) are
    /// separate, so a click that began and ended between two frames can be told as down false with
    /// both edges true. The y is counted from the top of the window, as the parameter name says,
    /// and the frame time is fixed at 1/60 s, which makes movement per frame predictable.
    /// </summary>
    private static WindowEvents Mouse(bool down, float x, float yFromTop, bool pressed = false, bool released = false, bool focused = true,
        int width = 540, int height = 960) => new()
    {
        Width = width,
        Height = height,
        Focused = focused,
        FrameSeconds = 1f / 60f,
        LeftDown = down,
        LeftPressed = pressed,
        LeftReleased = released,
        Mouse = new Vec2(x, yFromTop),
    };

    /// <summary>
    /// Starts from a focused mouse frame with the button up, so the keys or commands given are the
    /// one thing that differs from an idle frame.
    /// </summary>
    private static WindowEvents Keys(bool left = false, bool right = false, WindowCommands commands = WindowCommands.None) =>
        Mouse(false, 0, 0) with { SteerLeft = left, SteerRight = right, Commands = commands };

    /// <summary>
    /// Update must come before Step, so that the step runs with this frame's input. With no finger
    /// down the returned touch says nothing useful; tests check TouchCount for that.
    /// </summary>
    private Touch Frame(in WindowEvents e)
    {
        _input.Update(e);
        _host.Step();
        return _host.Runtime.Input.FirstTouch;
    }

    private int TouchCount => _host.Runtime.Input.TouchCount;

    [Fact]
    public void The_left_button_is_one_touch_measured_from_the_bottom_left()
    {
        // 1. Press 100 px from the top of a 960 px window: 860 px from the bottom.
        Touch began = Frame(Mouse(true, 40, 100, pressed: true));
        // The flip is height minus y: 960 - 100 = 860.
        Assert.Equal((TouchPhase.Began, new Vec2(40, 860)), (began.Phase, began.Position));

        // 2. Dragging right and down: x grows, y shrinks.
        Touch moved = Frame(Mouse(true, 70, 130));
        // Now 960 - 130 = 830, so the delta is 70 - 40 = 30 across and 830 - 860 = -30 up.
        Assert.Equal((TouchPhase.Moved, new Vec2(70, 830), new Vec2(30, -30)), (moved.Phase, moved.Position, moved.DeltaPosition));

        // 3. Release.
        Assert.Equal(TouchPhase.Ended, Frame(Mouse(false, 70, 130, released: true)).Phase);
        // A touch is still reported in the frame it ends, so one more idle frame is needed before
        // the count drops to zero.
        Frame(Mouse(false, 70, 130));
        Assert.Equal(0, TouchCount);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_is_a_whole_touch_and_clicks_a_button()
    {
        var clicks = new List<string>();
        SceneObject canvas = SceneManager.CreateObject("Canvas");
        // The same size as the default window, so canvas units equal window pixels and the
        // button's bounds can be compared with mouse positions directly.
        canvas.AddComponent<Canvas>().ReferenceResolution = new Vec2(540, 960);
        SceneObject buttonObject = SceneManager.CreateObject("Button");
        buttonObject.SetParent(canvas, false);
        buttonObject.AddComponent<UIRect>().SizeDelta = new Vec2(200, 100); // centred: x 170-370, y 430-530 from the bottom
        buttonObject.AddComponent<Image>();
        buttonObject.AddComponent<Button>().onClick.AddListener(() => clicks.Add("click"));
        _host.Step();

        // Both edges arrive in one snapshot with the button already up. The touch still has to
        // last two frames: it begins here and ends in the next frame, which carries no edge
        // itself. At 480 from the top of 960 the pointer is also 480 from the bottom, the button's
        // centre.
        Touch began = Frame(Mouse(false, 270, 480, pressed: true, released: true));
        Touch ended = Frame(Mouse(false, 270, 480));
        Frame(Mouse(false, 270, 480));

        Assert.Equal((TouchPhase.Began, TouchPhase.Ended), (began.Phase, ended.Phase));
        Assert.Equal(["click"], clicks);
        Assert.Equal(0, TouchCount);
    }

    [Fact]
    public void Held_steering_keys_are_a_finger_dragged_sideways_at_a_steady_speed()
    {
        // The speed is in window widths per second: times 540 for pixels, divided by 60 for one
        // frame.
        float perFrame = WindowInput.KeySteerWidthsPerSecond * 540 / 60f;

        // The first frame with a key down just places the finger; movement starts with the second.
        Touch began = Frame(Keys(right: true));
        Touch right1 = Frame(Keys(right: true));
        Touch right2 = Frame(Keys(right: true));
        Touch left = Frame(Keys(left: true));
        Touch both = Frame(Keys(left: true, right: true));
        Touch ended = Frame(Keys());

        Assert.Equal(TouchPhase.Began, began.Phase);
        Assert.Equal((TouchPhase.Moved, 0f), (right1.Phase, right1.DeltaPosition.Y));
        Assert.Equal(perFrame, right1.DeltaPosition.X, 3);
        // Equal deltas in two successive frames show that the finger does not speed up while the
        // key is held.
        Assert.Equal(right1.DeltaPosition, right2.DeltaPosition);
        Assert.Equal(-perFrame, left.DeltaPosition.X, 4);
        // Left and right together cancel out, but the finger stays down; it lifts once both keys
        // are up.
        Assert.Equal(TouchPhase.Stationary, both.Phase);
        Assert.Equal(TouchPhase.Ended, ended.Phase);
    }

    [Fact]
    public void The_steering_keys_lift_their_finger_while_paused()
    {
        Frame(Keys(right: true));
        // The key is still held here, so it is the pause that lifts the finger, not a release.
        Touch lifted = Frame(Keys(right: true, commands: WindowCommands.Pause));
        // Held for another frame while paused, the key must not put a new finger down.
        Frame(Keys(right: true));

        Assert.Equal(TouchPhase.Ended, lifted.Phase);
        Assert.Equal(0, TouchCount);
    }

    [Fact]
    public void The_mouse_takes_over_from_the_keys_and_the_keys_wait_while_it_is_held()
    {
        Frame(Keys(right: true));
        Frame(Keys(right: true));

        // The key finger lifts in the frame the mouse goes down; the mouse's touch begins in the next.
        Touch lifted = Frame(Mouse(true, 100, 100, pressed: true) with { SteerRight = true });
        // This snapshot no longer carries the pressed edge, yet the touch begins here: the press
        // has to be remembered while the key finger lifts.
        Touch mouse = Frame(Mouse(true, 100, 100) with { SteerRight = true });
        Touch held = Frame(Mouse(true, 100, 100) with { SteerRight = true });

        Assert.Equal(TouchPhase.Ended, lifted.Phase);
        Assert.Equal((TouchPhase.Began, new Vec2(100, 860)), (mouse.Phase, mouse.Position));
        // The right key is still down. If it still steered, this touch would have moved.
        Assert.Equal(TouchPhase.Stationary, held.Phase);
    }

    [Fact]
    public void Losing_focus_cancels_a_held_touch_and_pauses_and_only_the_pause_key_resumes()
    {
        Frame(Mouse(true, 10, 10, pressed: true));

        // The button is still reported down, so losing focus alone must end the touch, and as
        // Canceled rather than Ended.
        Touch cancelled = Frame(Mouse(true, 10, 10, focused: false));
        Assert.Equal(TouchPhase.Canceled, cancelled.Phase);
        Assert.True(_host.Runtime.Application.IsPaused);

        // The button still down when focus comes back is not a new press; the game stays paused
        // until the player says so.
        Frame(Mouse(true, 10, 10));
        Assert.Equal(0, TouchCount);
        Assert.True(_host.Runtime.Application.IsPaused);

        Frame(Mouse(false, 10, 10) with { Commands = WindowCommands.Pause });
        Assert.False(_host.Runtime.Application.IsPaused);
        // Exactly one pause and one resume: the focus coming back added no call of its own.
        Assert.Equal([true, false], _probe.Calls);
    }

    [Fact]
    public void The_pause_key_closes_an_open_panel_before_it_pauses()
    {
        var clicks = new List<string>();
        SceneObject canvas = SceneManager.CreateObject("Canvas");
        canvas.AddComponent<Canvas>().ReferenceResolution = new Vec2(540, 960);
        SceneObject panel = SceneManager.CreateObject("Panel");
        panel.SetParent(canvas, false);
        panel.AddComponent<UIRect>().SizeDelta = new Vec2(400, 400);
        SceneObject close = SceneManager.CreateObject("Close");
        close.SetParent(panel, false);
        close.AddComponent<UIRect>().SizeDelta = new Vec2(60, 60);
        close.AddComponent<Image>();
        Button button = close.AddComponent<Button>();
        // Marks this as the button the pause key presses.
        button.IsCancel = true;
        // Hiding the panel matters to the next step: with the close button gone, the same key
        // falls through to pausing.
        button.onClick.AddListener(() => { clicks.Add("close"); panel.SetActive(false); });
        _host.Step();

        // Open panel: the key presses its close button and does not pause.
        Frame(Keys(commands: WindowCommands.Pause));
        Frame(Keys());
        Assert.Equal(["close"], clicks);
        Assert.False(_host.Runtime.Application.IsPaused);

        // Nothing left to close: the key pauses, and resumes.
        Frame(Keys(commands: WindowCommands.Pause));
        Assert.True(_host.Runtime.Application.IsPaused);
        Frame(Keys(commands: WindowCommands.Pause));
        Assert.False(_host.Runtime.Application.IsPaused);

        // A close button covered by something drawn over it is not the one the player sees: pause.
        panel.SetActive(true);
        // Added to the canvas after the panel, and as large as the reference resolution, so it
        // lies over the whole panel with its close button.
        SceneObject cover = SceneManager.CreateObject("Cover");
        cover.SetParent(canvas, false);
        cover.AddComponent<UIRect>().SizeDelta = new Vec2(540, 960);
        cover.AddComponent<Image>();
        _host.Step();
        Frame(Keys(commands: WindowCommands.Pause));
        Assert.True(_host.Runtime.Application.IsPaused);
        // Still the single click from the first step: the covered button was not pressed as well
        // as the game paused.
        Assert.Equal(["close"], clicks);
    }

    [Fact]
    public void Only_focus_changes_and_the_pause_key_reach_the_game()
    {
        Frame(Mouse(false, 0, 0));
        Frame(Mouse(false, 0, 0));
        // Repeating the same focus state is not a change, so nothing is reported.
        Assert.Empty(_probe.Calls);

        Frame(Keys(commands: WindowCommands.Pause));
        // A frame without the command leaves the pause as it is; the next press is what resumes.
        Frame(Keys());
        Frame(Keys(commands: WindowCommands.Pause));
        Assert.Equal([true, false], _probe.Calls);
    }

    [Fact]
    public void Window_commands_go_back_to_the_window_and_the_console_key_toggles_the_console()
    {
        Assert.False(_host.Runtime.Application.DebugConsoleVisible);

        // Calls Update without stepping the host, so the console has to change within Update
        // itself. Its own flag is taken out of the result, and the two flags the window must act
        // on come back.
        WindowCommands back = _input.Update(Keys(commands: WindowCommands.Fullscreen | WindowCommands.Screenshot | WindowCommands.Console));
        Assert.Equal(WindowCommands.Fullscreen | WindowCommands.Screenshot, back);
        Assert.True(_host.Runtime.Application.DebugConsoleVisible);

        _input.Update(Keys(commands: WindowCommands.Console));
        Assert.False(_host.Runtime.Application.DebugConsoleVisible);
    }

    [Fact]
    public void A_resize_updates_the_screen_size_and_the_flip_follows_it()
    {
        // Size change and press share one snapshot, so the new height has to be in place before
        // the flip: 1280 - 20 = 1260, where the old 960 would give 940.
        Touch t = Frame(Mouse(true, 5, 20, pressed: true, width: 720, height: 1280));

        Assert.Equal((720, 1280), (_host.Runtime.Application.ScreenWidth, _host.Runtime.Application.ScreenHeight));
        Assert.Equal(new Vec2(5, 1260), t.Position);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void An_error_shows_the_console_in_a_debug_build_only(bool debugBuild, bool shown)
    {
        // The debug flag is set through the runtime's options, so this test needs a host of its
        // own beside the shared one.
        using var host = new HeadlessHost(new RuntimeOptions { IsDebugBuild = debugBuild });
        // Has to exist before anything is logged, since it is what links an error to the console.
        var input = new WindowInput(host.Runtime, focused: true);
        host.Runtime.Log.Warning("only a warning");
        Assert.False(host.Runtime.Application.DebugConsoleVisible);

        host.Runtime.Log.Error("broken");
        input.Detach();

        Assert.Equal(shown, host.Runtime.Application.DebugConsoleVisible);
    }

    [Theory]
    [InlineData(Raylib_cs.KeyboardKey.Escape, false, (int)WindowCommands.Pause)]
    [InlineData(Raylib_cs.KeyboardKey.P, false, (int)WindowCommands.Pause)]
    [InlineData(Raylib_cs.KeyboardKey.Space, false, (int)WindowCommands.Submit)]
    [InlineData(Raylib_cs.KeyboardKey.Enter, false, (int)WindowCommands.Submit)]
    [InlineData(Raylib_cs.KeyboardKey.KpEnter, false, (int)WindowCommands.Submit)]
    [InlineData(Raylib_cs.KeyboardKey.Enter, true, (int)WindowCommands.Fullscreen)]
    [InlineData(Raylib_cs.KeyboardKey.F11, false, (int)WindowCommands.Fullscreen)]
    [InlineData(Raylib_cs.KeyboardKey.F12, false, (int)WindowCommands.Screenshot)]
    [InlineData(Raylib_cs.KeyboardKey.PrintScreen, false, (int)WindowCommands.Screenshot)]
    [InlineData(Raylib_cs.KeyboardKey.F1, false, (int)WindowCommands.Console)]
    [InlineData(Raylib_cs.KeyboardKey.Grave, false, (int)WindowCommands.Console)]
    [InlineData(Raylib_cs.KeyboardKey.Down, false, (int)WindowCommands.FocusNext)]
    [InlineData(Raylib_cs.KeyboardKey.Tab, false, (int)WindowCommands.FocusNext)]
    [InlineData(Raylib_cs.KeyboardKey.Up, false, (int)WindowCommands.FocusPrevious)]
    [InlineData(Raylib_cs.KeyboardKey.Left, false, (int)WindowCommands.None)] // held, not a command
    [InlineData(Raylib_cs.KeyboardKey.Q, true, (int)WindowCommands.None)]
    public void Keys_map_to_commands(Raylib_cs.KeyboardKey key, bool alt, int command)
    {
        // The expected value travels through the table as an int and is cast back here. Enter
        // appears both ways: Submit alone, Fullscreen with Alt.
        Assert.Equal((WindowCommands)command, GameWindow.Command(key, alt));
    }

    /// <summary>
    /// Keys are listed in the order they were pressed. Enter counts as Alt+Enter when Alt is down
    /// now, was down at the last poll, or stands before it in the list. Enter then LeftAlt, with
    /// Alt up at both polls, meets none of these and stays Submit. Several keys in one poll combine
    /// into one set of flags.
    /// </summary>
    public static TheoryData<Raylib_cs.KeyboardKey[], bool, bool, int> AltChords => new()
    {
        // pressed since the last poll, Alt down now, Alt down at the last poll, command
        { [Raylib_cs.KeyboardKey.Enter], true, true, (int)WindowCommands.Fullscreen },
        { [Raylib_cs.KeyboardKey.LeftAlt, Raylib_cs.KeyboardKey.Enter], false, false, (int)WindowCommands.Fullscreen }, // all within one poll
        { [Raylib_cs.KeyboardKey.Enter], false, true, (int)WindowCommands.Fullscreen }, // Alt pressed a poll before, let go with the Enter
        { [Raylib_cs.KeyboardKey.Enter, Raylib_cs.KeyboardKey.RightAlt], true, false, (int)WindowCommands.Fullscreen },
        { [Raylib_cs.KeyboardKey.Enter, Raylib_cs.KeyboardKey.LeftAlt], false, false, (int)WindowCommands.Submit }, // Alt came only after
        { [Raylib_cs.KeyboardKey.Enter], false, false, (int)WindowCommands.Submit },
        { [Raylib_cs.KeyboardKey.Escape, Raylib_cs.KeyboardKey.F12], false, false, (int)(WindowCommands.Pause | WindowCommands.Screenshot) },
    };

    [Theory]
    [MemberData(nameof(AltChords))]
    public void Alt_enter_is_read_however_its_keys_fall_across_polls(Raylib_cs.KeyboardKey[] pressed, bool altNow, bool altBefore, int command)
    {
        bool altAtLastPoll = altBefore;
        Assert.Equal((WindowCommands)command, GameWindow.Commands(pressed, altNow, ref altAtLastPoll));
        // The call must store the present Alt state for the next poll, whatever command it
        // returned.
        Assert.Equal(altNow, altAtLastPoll);
    }

    [Fact]
    public void Alt_let_go_a_poll_ago_no_longer_makes_enter_a_fullscreen()
    {
        // Both calls share this variable. The empty poll overwrites true with false; were it left
        // true, the Enter would read as Fullscreen, as in the table's third row.
        bool altAtLastPoll = true;
        GameWindow.Commands([], altNow: false, ref altAtLastPoll);
        Assert.Equal(WindowCommands.Submit, GameWindow.Commands([Raylib_cs.KeyboardKey.Enter], altNow: false, ref altAtLastPoll));
    }

    // The screenshot note names a file of some 45 characters: in a 300-pixel window it must shrink
    // to fit, elsewhere keep its size. Widths as the 14-to-48-pixel font measures that text.
    [Theory]
    [InlineData(24f, 400f, 540, false)]
    [InlineData(14f, 310f, 300, true)]
    [InlineData(48f, 1030f, 2160, false)]
    [InlineData(48f, 2100f, 2160, true)]
    public void The_screenshot_note_shrinks_to_fit_a_narrow_window(float size, float measured, int width, bool shrinks)
    {
        float fitted = GameWindow.FitNoteSize(size, measured, width);

        // At size 14 in a 300-pixel window, 310 of text plus 14 of padding is 324, over the 285
        // that 95% allows, so it must shrink to about 12.3. At size 24 in 540, 424 is within 513
        // and the size stays.
        Assert.Equal(shrinks, fitted < size);
        // The text's width scales with its size; with half the size of padding on each side the box is inside the window.
        Assert.InRange(measured * fitted / size + fitted, 0f, width * 0.95f + 0.01f);
    }
}
