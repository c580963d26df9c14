/*
 * Checks how WindowInput turns the mouse button, pointer position, focus and window size into
 * touches and pauses for the game. Frame plays one window frame: it updates the input, steps the
 * host and returns the first touch. The order matters, because the tests look at what the game
 * sees after that step. The host starts with an empty scene holding a PauseProbe, which records
 * the pause calls that reach components.
 */
using System.Numerics;
using Springform.Desktop;
using Springform.Engine;

namespace Springform.Game.Tests.Desktop;

public sealed class WindowInputTests : IDisposable
{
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
        // Starting as focused means a first focused frame is no change and so causes no pause
        // call.
        _input = new WindowInput(_host.Runtime, focused: true);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The y coordinate is given from the top, as a window reports it. When no touch is active the
    /// returned value means nothing, so such tests look at TouchCount.
    /// </summary>
    private Touch Frame(bool focused, bool down, float x, float yFromTop, int width = 540, int height = 960)
    {
        _input.Update(width, height, focused, down, new Vector2(x, yFromTop));
        _host.Step();
        return _host.Runtime.Input.FirstTouch;
    }

    [Fact]
    public void The_left_button_is_one_touch_measured_from_the_bottom_left()
    {
        // 1. Press 100 px from the top of a 960 px window: 860 px from the bottom.
        Touch began = Frame(true, true, 40, 100);
        Assert.Equal((TouchPhase.Began, new Vec2(40, 860)), (began.Phase, began.Position));

        // 2. Dragging right and down: x grows, y shrinks.
        Touch moved = Frame(true, true, 70, 130);
        // The position is 960 - 130 = 830 from the bottom, and the delta is the change since the
        // last frame: 70 - 40 and 830 - 860.
        Assert.Equal((TouchPhase.Moved, new Vec2(70, 830), new Vec2(30, -30)), (moved.Phase, moved.Position, moved.DeltaPosition));

        // 3. Release.
        Assert.Equal(TouchPhase.Ended, Frame(true, false, 70, 130).Phase);
        // An ended touch lasts for one frame, so a second frame with the button up is needed
        // before the count drops to zero.
        Frame(true, false, 70, 130);
        Assert.Equal(0, _host.Runtime.Input.TouchCount);
    }

    [Fact]
    public void Losing_focus_while_held_cancels_the_touch_and_pauses_and_regaining_it_resumes()
    {
        Frame(true, true, 10, 10);

        Touch cancelled = Frame(false, true, 10, 10);
        Assert.Equal(TouchPhase.Canceled, cancelled.Phase);
        Assert.True(_host.Runtime.Application.IsPaused);

        // The button still down while unfocused is not a new press.
        Frame(false, true, 10, 10);
        Assert.Equal(0, _host.Runtime.Input.TouchCount);

        Frame(true, false, 10, 10);
        Assert.False(_host.Runtime.Application.IsPaused);
        // Three changes of input but only two calls: the second unfocused frame repeats no pause.
        Assert.Equal([true, false], _probe.Calls);
    }

    [Fact]
    public void Only_focus_changes_reach_the_game()
    {
        Frame(true, false, 0, 0);
        Frame(true, false, 0, 0);

        Assert.Empty(_probe.Calls);
    }

    [Fact]
    public void A_resize_updates_the_screen_size_and_the_flip_follows_it()
    {
        Touch t = Frame(true, true, 5, 20, width: 720, height: 1280);

        Assert.Equal((720, 1280), (_host.Runtime.Application.ScreenWidth, _host.Runtime.Application.ScreenHeight));
        // The flip uses the height passed in the same frame, 1280 - 20 = 1260; the old height of
        // 960 would give 940.
        Assert.Equal(new Vec2(5, 1260), t.Position);
    }
}
