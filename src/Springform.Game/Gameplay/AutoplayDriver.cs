using Springform.Engine;

namespace Springform.Game.Gameplay;

/// <summary>
/// The demo player: presses once, then drags sideways to keep the runner on a <see cref="RacingLine"/>
/// planned from the level it is given: it takes the factories, fills the mould with the recipe's
/// flavours, gives the row the recipe's tops and keeps it clear of obstacles and saws. It acts only
/// through the pointer, as a player would, lifting and pressing again when its finger nears the
/// screen's edge. The seed breaks ties between equally good lines; the same seed and frame times
/// give the same run. The host calls <see cref="BeforeFrame"/> before and <see cref="AfterFrame"/> after every frame.
/// </summary>
public sealed class AutoplayDriver
{
    private const int WaitBeforePress = 20;

    // How far ahead of the runner the line is read: steering takes a few frames to bite.
    private const float LookAhead = 1.2f;

    // Pixels of drag per unit of z error, and the most per frame (a quick but human swipe).
    private const float Gain = 14f;
    private const float MaxDragPerFrame = 9f;

    private readonly Random _random;
    private readonly RunObserver _observer = new();
    private RacingLine? _line;
    private int _frame;
    private float _x;
    private bool _lifted;
    private bool _inFrame;

    public AutoplayDriver(int seed) => _random = new Random(seed);

    public RunMilestone Milestone => _observer.Milestone;

    public bool IsCompleted => _observer.IsCompleted;

    public int Frames => _frame;

    /// <summary>The line being followed, once the level has been read (after the first press).</summary>
    public RacingLine? Line => _line;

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
        GameController? gc = GameController.Instance;
        SceneObject? runner = gc?.player;
        if (_line is null && gc is not null && runner is not null) _line = PlanFor(gc, runner);
        if (_line is null || runner is null || !runner.IsAlive())
        {
            input.SetPointer(true, new Vec2(_x, y));
            return;
        }
        if (_lifted)
        {
            // Finger back down at the middle: a fresh press moves nothing by itself.
            _lifted = false;
            _x = w * 0.5f;
            input.SetPointer(true, new Vec2(_x, y));
            return;
        }
        Vec3 at = runner.Transform.Position;
        float error = at.Z - _line.ZAt(at.X + LookAhead);
        // Screen right is world -z: drag right to go to lower z.
        float next = _x + Math.Clamp(error * Gain, -MaxDragPerFrame, MaxDragPerFrame);
        if (next < w * 0.05f || next > w * 0.95f)
        {
            _lifted = true;
            input.SetPointer(false, new Vec2(_x, y));
            return;
        }
        _x = next;
        input.SetPointer(true, new Vec2(_x, y));
    }

    /// <summary>
    /// Counts the frame and watches the scene. A driver made while a frame ran (at a scene load)
    /// ignores that frame's end: the frame's input was set before the driver existed.
    /// </summary>
    public void AfterFrame()
    {
        if (!_inFrame) return;
        _inFrame = false;
        _frame++;
        _observer.Observe();
    }

    private RacingLine? PlanFor(GameController gc, SceneObject runner)
    {
        SceneObject? finish = SceneManager.FindWithTag("FinalLine");
        if (finish is null) return null;
        AlligneCake? stack = runner.GetComponent<AlligneCake>();
        float start = runner.Transform.Position.X;
        // Past the finish line only the end blocks are left; plan a little beyond it.
        float end = finish.Transform.Position.X + 4f;
        return RacingLine.Plan(RacingLine.ReadTrack(gc), start, end, limitZ: 2.2f, startZ: runner.Transform.Position.Z,
            pieceSpacing: stack?.offsetX ?? 1.1f, maxPieces: 16, jitter: _random);
    }
}
