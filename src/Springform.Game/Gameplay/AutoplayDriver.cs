using Springform.Engine;

namespace Springform.Game.Gameplay;

/// <summary>
/// The demo player: presses once, then drags sideways along a pattern drawn from its seed, holding
/// the press for the whole run. The same seed and frame times give the same run. The host calls
/// <see cref="BeforeFrame"/> before and <see cref="AfterFrame"/> after every frame.
/// </summary>
public sealed class AutoplayDriver
{
    private const int WaitBeforePress = 20;

    private readonly Random _random;
    private readonly RunObserver _observer = new();
    private int _frame;
    private float _x;
    private float _from;
    private float _to;
    private int _segmentStart;
    private int _segmentLength;
    private bool _inFrame;

    public AutoplayDriver(int seed) => _random = new Random(seed);

    public RunMilestone Milestone => _observer.Milestone;

    public bool IsCompleted => _observer.IsCompleted;

    public int Frames => _frame;

    public void BeforeFrame(InputState input, int screenWidth, int screenHeight)
    {
        _inFrame = true;
        float w = Math.Max(1, screenWidth);
        float y = Math.Max(1, screenHeight) * 0.3f;
        if (_frame < WaitBeforePress)
        {
            _x = w * 0.5f;
            input.SetPointer(false, new Vec2(_x, y));
            return;
        }
        if (_frame == WaitBeforePress) StartSegment(w);
        if (_frame - _segmentStart >= _segmentLength) StartSegment(w);
        float t = (_frame - _segmentStart) / (float)_segmentLength;
        // Ease in and out so a lane change reads as a swipe, not a jerk.
        float eased = t * t * (3f - 2f * t);
        _x = _from + (_to - _from) * eased;
        input.SetPointer(true, new Vec2(_x, y));
    }

    /// <summary>
    /// Counts the frame and watches the scene. A driver made while a frame ran (at a scene load)
    /// ignores that frame's end: its scene has not had a frame yet, and the screens it shows before
    /// the screen manager's start hides them are not the run's.
    /// </summary>
    public void AfterFrame()
    {
        if (!_inFrame) return;
        _inFrame = false;
        _frame++;
        _observer.Observe();
    }

    private void StartSegment(float width)
    {
        _from = _x;
        // Drags of at most half the screen in either direction, kept on screen.
        float target = _x + ((float)_random.NextDouble() * 2f - 1f) * width * 0.5f;
        _to = Math.Clamp(target, width * 0.1f, width * 0.9f);
        _segmentStart = _frame;
        _segmentLength = 20 + _random.Next(50);
    }
}
