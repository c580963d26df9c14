namespace Springform.Engine;

/// <summary>
/// Turns one pointer (the mouse's left button, or a scripted finger) into a touch, once per frame.
/// The host reports the pointer with <see cref="SetPointer"/> before each frame; the frame loop
/// samples it at its input point. Positions are pixels from the bottom-left of the screen.
/// </summary>
public sealed class InputState
{
    private bool _reportedDown;
    private Vec2 _reportedPosition;
    private bool _reportedCancel;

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

    /// <summary>Reports the pointer for the next frame.</summary>
    public void SetPointer(bool down, Vec2 position)
    {
        _reportedDown = down;
        _reportedPosition = position;
    }

    /// <summary>The system ended the touch (for example, the window lost focus while held).</summary>
    public void CancelPointer() => _reportedCancel = true;

    /// <summary>The pointer as reported for the coming frame, with the frame's other inputs.</summary>
    internal FrameInput Reported(double frameSeconds, ApplicationSettings app) =>
        new(frameSeconds, _reportedDown, _reportedPosition, _reportedCancel, app.IsPaused, app.ScreenWidth, app.ScreenHeight);

    internal void BeginFrame(Clock clock)
    {
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        double now = clock.RealTime;
        float dt = (float)(now - _lastReportTime);

        if (_reportedCancel && _wasDown)
        {
            FirstTouch = new Touch(0, TouchPhase.Canceled, _lastPosition, Vec2.Zero, dt);
            TouchCount = 1;
            _wasDown = false;
            _reportedCancel = false;
            _reportedDown = false;
            PointerReleasedThisFrame = true;
            _lastReportTime = now;
            return;
        }
        _reportedCancel = false;

        if (_reportedDown && !_wasDown)
        {
            FirstTouch = new Touch(0, TouchPhase.Began, _reportedPosition, Vec2.Zero, 0f);
            TouchCount = 1;
            PointerPressedThisFrame = true;
        }
        else if (_reportedDown)
        {
            Vec2 delta = _reportedPosition - _lastPosition;
            TouchPhase phase = delta == Vec2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            FirstTouch = new Touch(0, phase, _reportedPosition, delta, dt);
            TouchCount = 1;
        }
        else if (_wasDown)
        {
            FirstTouch = new Touch(0, TouchPhase.Ended, _reportedPosition, _reportedPosition - _lastPosition, dt);
            TouchCount = 1;
            PointerReleasedThisFrame = true;
        }
        else
        {
            FirstTouch = default;
            TouchCount = 0;
        }

        _wasDown = _reportedDown;
        _lastPosition = _reportedPosition;
        _lastReportTime = now;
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
