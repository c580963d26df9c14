namespace Springform.Engine;

/// <summary>
/// Turns one pointer (the mouse's left button, a key-driven finger, or a scripted one) into a touch,
/// once per frame. The host reports what happened since the last frame as events (press, release,
/// move; <see cref="SetPointer"/> turns a sampled state into them) and the frame loop samples them
/// at its input point. A press and release that both fall between two frames still make a whole
/// touch: it begins in this frame and ends in the next, so a quick tap is a click and not lost.
/// A touch begins where the press happened, so a drag's first delta counts from there.
/// Positions are pixels from the bottom-left of the screen.
/// </summary>
public sealed class InputState
{
    private bool _reportedDown;
    private Vec2 _reportedPosition;
    private bool _reportedCancel;
    private bool _pressEvent;
    private Vec2 _pressPosition;
    private bool _releaseEvent;
    private Vec2 _releasePosition;
    private bool _endNextFrame;

    private bool _wasDown;
    private Vec2 _lastPosition;
    private double _lastReportTime;

    public int TouchCount { get; private set; }

    public Touch FirstTouch { get; private set; }

    /// <summary>The pointer as reported for this frame, whether or not it is down (for hover and UI).</summary>
    public Vec2 PointerPosition => _reportedPosition;

    /// <summary>True in the frame the pointer went down / came up (UI event dispatch reads these).</summary>
    public bool PointerPressedThisFrame { get; private set; }

    public bool PointerReleasedThisFrame { get; private set; }

    /// <summary>The pointer went down at <paramref name="position"/>.</summary>
    public void PointerPressed(Vec2 position)
    {
        if (_reportedDown) return;
        _reportedDown = true;
        _reportedPosition = position;
        // A second press after a release in the same frame waits: one touch per frame.
        if (!_releaseEvent)
        {
            _pressEvent = true;
            _pressPosition = position;
        }
    }

    /// <summary>The pointer came up at <paramref name="position"/>.</summary>
    public void PointerReleased(Vec2 position)
    {
        _reportedPosition = position;
        if (!_reportedDown) return;
        _reportedDown = false;
        _releaseEvent = true;
        _releasePosition = position;
    }

    /// <summary>The pointer is now at <paramref name="position"/> (held or not).</summary>
    public void PointerMoved(Vec2 position) => _reportedPosition = position;

    /// <summary>Reports the pointer's sampled state: a change of <paramref name="down"/> is a press or a release there.</summary>
    public void SetPointer(bool down, Vec2 position)
    {
        if (down && !_reportedDown) PointerPressed(position);
        else if (!down && _reportedDown) PointerReleased(position);
        else PointerMoved(position);
    }

    /// <summary>The system ended the touch (for example, the window lost focus while held).</summary>
    public void CancelPointer() => _reportedCancel = true;

    /// <summary>The pointer as reported for the coming frame, with the frame's other inputs.</summary>
    internal FrameInput Reported(double frameSeconds, ApplicationSettings app) =>
        new(frameSeconds, _reportedDown, _reportedPosition, _reportedCancel, app.IsPaused, app.ScreenWidth, app.ScreenHeight,
            new PointerEvents(_pressEvent, _pressPosition, _releaseEvent, _releasePosition));

    /// <summary>Reports exactly what <paramref name="frame"/> recorded for its frame (a replay).</summary>
    internal void Restore(in FrameInput frame)
    {
        _reportedDown = frame.PointerDown;
        _reportedPosition = frame.Pointer;
        _reportedCancel = frame.PointerCancelled;
        _pressEvent = frame.Events.Pressed;
        _pressPosition = frame.Events.PressedAt;
        _releaseEvent = frame.Events.Released;
        _releasePosition = frame.Events.ReleasedAt;
    }

    internal void BeginFrame(Clock clock)
    {
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        double now = clock.RealTime;
        float dt = (float)(now - _lastReportTime);
        bool pressed = _pressEvent;
        bool released = _releaseEvent;
        _pressEvent = false;
        _releaseEvent = false;

        if (_reportedCancel && _wasDown)
        {
            FirstTouch = new Touch(0, TouchPhase.Canceled, _lastPosition, Vec2.Zero, dt);
            TouchCount = 1;
            _wasDown = false;
            _endNextFrame = false;
            _reportedCancel = false;
            _reportedDown = false;
            PointerReleasedThisFrame = true;
            _lastReportTime = now;
            return;
        }
        _reportedCancel = false;

        if (_endNextFrame)
        {
            // The second half of a tap that came and went within one frame.
            _endNextFrame = false;
            End(_releasePosition, dt);
            // A press that followed it waits for the next frame.
            if (_reportedDown)
            {
                _pressEvent = true;
                _pressPosition = _reportedPosition;
            }
        }
        else if (!_wasDown && (pressed || _reportedDown))
        {
            Vec2 at = pressed ? _pressPosition : _reportedPosition;
            FirstTouch = new Touch(0, TouchPhase.Began, at, Vec2.Zero, 0f);
            TouchCount = 1;
            PointerPressedThisFrame = true;
            _wasDown = true;
            _lastPosition = at;
            if (released) _endNextFrame = true;
        }
        else if (_wasDown && released)
        {
            End(_releasePosition, dt);
            if (_reportedDown)
            {
                _pressEvent = true;
                _pressPosition = _reportedPosition;
            }
        }
        else if (_wasDown)
        {
            Vec2 delta = _reportedPosition - _lastPosition;
            TouchPhase phase = delta == Vec2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            FirstTouch = new Touch(0, phase, _reportedPosition, delta, dt);
            TouchCount = 1;
            _lastPosition = _reportedPosition;
        }
        else
        {
            FirstTouch = default;
            TouchCount = 0;
        }
        _lastReportTime = now;
    }

    private void End(Vec2 at, float dt)
    {
        FirstTouch = new Touch(0, TouchPhase.Ended, at, at - _lastPosition, dt);
        TouchCount = 1;
        PointerReleasedThisFrame = true;
        _wasDown = false;
        _lastPosition = at;
    }
}

/// <summary>Static access to the current runtime's touches.</summary>
public static class Input
{
    private static InputState S => Runtime.Current.Input;

    /// <summary>Touches reported this frame, including one that ended or was cancelled this frame.</summary>
    public static int TouchCount => S.TouchCount;

    public static Touch GetTouch(int index)
    {
        if (index != 0 || S.TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index), index, "No such touch.");
        return S.FirstTouch;
    }

    public static Vec2 PointerPosition => S.PointerPosition;
}
