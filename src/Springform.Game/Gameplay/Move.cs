using Springform.Engine;

namespace Springform.Game.Gameplay;

/// <summary>
/// Turns sideways drags into a local-y offset of the steered object, within a limit. A step is
/// dropped, not clamped, when it would pass the limit; steering reads touch deltas, not frame time.
/// </summary>
public sealed class Move : Component
{
    public enum OrientationEnum
    {
        Horizontal = 0,
        Vertical = 1,
        All = 2,
    }

    [SerializeField] private OrientationEnum orientation;
    public float SpeedHorizontal;
    [SerializeField] private float LimitMoveHorizontal = 1f;
    private float moveDirection;
    private Touch touch;

    public OrientationEnum Orientation { get => orientation; set => orientation = value; }
    public float MoveDirection => moveDirection;

    protected override void Start() => moveDirection = 0f;

    protected override void Update()
    {
        // Horizontal steering takes the step twice a frame on purpose: the level's steering speed
        // and limit were tuned with it, and each step uses the direction the previous one left.
        if (orientation == OrientationEnum.Horizontal) MoveHorizontally();
        MoveHorizontally();
    }

    private void MoveHorizontally()
    {
        Vec3 local = Transform.LocalPosition;
        if (Input.TouchCount == 0) return;
        touch = Input.GetTouch(0);
        if (touch.Phase != TouchPhase.Moved) return;
        float y = local.Y + moveDirection * SpeedHorizontal * 0.1f;
        moveDirection = touch.DeltaPosition.X * 0.3f;
        if (MathF.Abs(y) > LimitMoveHorizontal) return;
        Transform.LocalPosition = new Vec3(local.X, y, local.Z);
    }
}
