using Springform.Engine;

namespace Springform.Game.Gameplay;

/// <summary>
/// The demo player: presses once, then drags sideways to keep the runner on a <see cref="RacingLine"/>
/// planned from the level it is given: it takes the factories, fills the mould with the recipe's
/// flavours, gives the row the recipe's tops and keeps it clear of obstacles and saws. Near a top or
/// crown, and wherever the line would swing the row into an obstacle, a <see cref="RowPlanner"/>
/// steers instead, from the row as it stands, so that every piece meets the gates where the runner
/// cannot see them: a long row swings wide of the runner's lane and late. It acts only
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

    private const float LimitZ = 2.2f;

    // The row is planned afresh this often (frames): it sees the pieces as they are, knock-outs and new ones included.
    private const int ReplanFrames = 6;

    private readonly Random _random;
    private readonly RunObserver _observer = new();
    private readonly List<RowPlanner.Piece> _pieces = new(32);
    private readonly List<CakeIdentifier> _recipe = [];
    private RacingLine? _line;
    private RowPlanner? _rowPlanner;
    private RowPlanner.Command? _command;
    private double _commandAt;
    private float _steeredZ;
    private float _lineFrom;
    private float _lineSpeed;
    private readonly Func<float, float> _lineAhead;
    private int _frame;
    private float _x;
    private bool _lifted;
    private bool _inFrame;

    public AutoplayDriver(int seed)
    {
        _random = new Random(seed);
        _lineAhead = LineAhead;
    }

    public RunMilestone Milestone => _observer.Milestone;

    public bool IsCompleted => _observer.IsCompleted;

    /// <summary>The row has landed: the runner has halted past the finish.</summary>
    public bool HasHalted => _observer.HasHalted;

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
        if ((_frame - WaitBeforePress) % ReplanFrames == 0) PlanRow(gc!, runner);
        float target = _line.ZAt(at.X + LookAhead);
        if (_command is { } command)
        {
            float planned = command.ZAt((float)(Time.GameTime - _commandAt));
            target = command.FromLine ? target + planned : planned;
        }
        _steeredZ = target;
        float error = at.Z - target;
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

    /// <summary>Asks the row planner for the steering from the row as it stands now; none leaves the racing line to steer.</summary>
    private void PlanRow(GameController gc, SceneObject runner)
    {
        _command = null;
        AlligneCake? stack = runner.GetComponent<AlligneCake>();
        PathFollower? follower = gc.MovementController?.GetComponent<PathFollower>();
        if (_rowPlanner is null || stack is null || follower is null || gc.HasFinished) return;
        Rigidbody? controller = RowPlanner.ReadRow(stack, _recipe, _pieces);
        if (controller is null) return;
        _lineFrom = runner.Transform.Position.X;
        _lineSpeed = follower.Speed;
        _command = _rowPlanner.Plan(_pieces, runner.Transform.Position.X, follower.Speed, controller.Transform.Position.Z,
            runner.Transform.Position.Z, _steeredZ, _lineAhead);
        _commandAt = Time.GameTime;
    }

    private float LineAhead(float seconds) => _line!.ZAt(_lineFrom + _lineSpeed * seconds + LookAhead);

    private RacingLine? PlanFor(GameController gc, SceneObject runner)
    {
        SceneObject? finish = SceneManager.FindWithTag("FinalLine");
        if (finish is null) return null;
        AlligneCake? stack = runner.GetComponent<AlligneCake>();
        float start = runner.Transform.Position.X;
        // Past the finish line only the end blocks are left; plan a little beyond it.
        float end = finish.Transform.Position.X + 4f;
        List<RacingLine.Thing> track = RacingLine.ReadTrack(gc);
        foreach (SceneObject piece in gc.IngredientsToCollect)
            if (piece.GetComponent<CakeID>() is { } id) _recipe.Add(id.cakeIdentifier);
        _rowPlanner = new RowPlanner(track, LimitZ);
        return RacingLine.Plan(track, start, end, limitZ: LimitZ, startZ: runner.Transform.Position.Z,
            pieceSpacing: stack?.offsetX ?? 1.1f, maxPieces: 16, jitter: _random);
    }
}
