using System.Numerics;
using Springform.Engine;

namespace Springform.Game.Gameplay;

/// <summary>
/// The runner's body language, on its model: leans into the steering (sideways speed mapped to an
/// angle through <see cref="Lean"/>), squashes through <see cref="Squash"/> when a piece is knocked
/// off, and switches its animator between the "Idle" and "Run" loops as the rig stops and goes.
/// Its parent's x is forward and z is sideways. Everything follows scaled game time, so a paused or
/// slowed game freezes or slows the pose with it. It only moves the model: nothing plays differently.
/// </summary>
public sealed class RunnerPose : Component
{
    private const float MovingSpeed = 0.5f;

    /// <summary>Degrees of lean for a sideways speed (units a second; the sign is taken from the speed).</summary>
    public AnimationCurve Lean = new(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(3f, 10f), new Keyframe(8f, 16f));

    /// <summary>Height scale over the seconds after a knock-out; the width grows to keep the volume.</summary>
    public AnimationCurve Squash = new(
        new Keyframe(0f, 1f),
        new Keyframe(0.07f, 0.72f),
        new Keyframe(0.2f, 1.12f),
        new Keyframe(0.34f, 1f));

    /// <summary>How quickly the lean follows the steering (per second).</summary>
    public float LeanResponse = 10f;

    private Animator? _animator;
    private Vec3 _lastPosition;
    private bool _hasLast;
    private bool _running;
    private float _lean;
    private float _squashTime = float.PositiveInfinity;

    /// <summary>The current lean in degrees (positive leans towards +z).</summary>
    public float LeanDegrees => _lean;

    public bool IsRunning => _running;

    protected override void Awake() => _animator = GetComponent<Animator>();

    protected override void OnEnable() => _hasLast = false;

    /// <summary>Starts the squash of a knock-out.</summary>
    public void Knocked() => _squashTime = 0f;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        Vec3 position = Transform.Position;
        Vec3 velocity = _hasLast ? (position - _lastPosition) / dt : Vec3.Zero;
        _lastPosition = position;
        _hasLast = true;
        Transform? parent = Transform.Parent;
        if (parent is not null) velocity = Vec3.Transform(velocity, Quaternion.Inverse(parent.Rotation));

        bool running = velocity.X > MovingSpeed;
        if (running != _running)
        {
            _running = running;
            _animator?.Play(running ? "Run" : "Idle", 0, 0f);
        }

        float target = MathF.CopySign(Lean.Evaluate(MathF.Abs(velocity.Z)), velocity.Z);
        _lean += (target - _lean) * (1f - MathF.Exp(-LeanResponse * dt));

        _squashTime += dt;
        float height = Squash.Length > 0 && _squashTime < Squash[Squash.Length - 1].Time ? Squash.Evaluate(_squashTime) : 1f;
        float width = 1f / MathF.Sqrt(MathF.Max(height, 0.1f));
        Transform.LocalScale = new Vec3(width, height, width);
        // A positive turn about x takes the top from +y towards +z.
        Transform.LocalEulerAngles = new Vec3(_lean, 0f, 0f);
    }
}
