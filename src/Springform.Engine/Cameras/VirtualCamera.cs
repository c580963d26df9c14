namespace Springform.Engine;

/// <summary>
/// A candidate camera. While active and enabled it competes in the <see cref="CameraRig"/>: the one of
/// highest <see cref="Priority"/> is shown (ties: the one enabled last). It stands at
/// <see cref="Follow"/>'s position plus <see cref="Offset"/> (or at its own position without a
/// target) and looks at <see cref="LookAt"/> (or along its own forward without one).
/// </summary>
public sealed class VirtualCamera : Component, IRuntimeRegistered
{
    [SerializeField] private int _priority = 10;
    [SerializeField] private SceneObject? _follow;
    [SerializeField] private Vec3 _offset;
    [SerializeField] private bool _offsetInTargetSpace;
    [SerializeField] private SceneObject? _lookAt;
    [SerializeField] private float _fieldOfView = 60f;

    private CameraRig? _rig;

    public int Priority { get => _priority; set => _priority = value; }

    public SceneObject? Follow { get => _follow; set => _follow = value; }

    /// <summary>Where the camera stands relative to <see cref="Follow"/>, in world axes unless <see cref="OffsetInTargetSpace"/>.</summary>
    public Vec3 Offset { get => _offset; set => _offset = value; }

    /// <summary>Turns the offset with the follow target (a camera that stays behind a runner on a winding path).</summary>
    public bool OffsetInTargetSpace { get => _offsetInTargetSpace; set => _offsetInTargetSpace = value; }

    public SceneObject? LookAt { get => _lookAt; set => _lookAt = value; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get => _fieldOfView; set => _fieldOfView = value; }

    /// <summary>Bumped each time it is enabled; breaks ties in priority.</summary>
    internal long EnabledStamp { get; private set; }

    /// <summary>Where this camera would put the view now.</summary>
    public CameraState ComputeState()
    {
        Vec3 position;
        if (_follow is { IsDestroyed: false })
        {
            Transform ft = _follow.Transform;
            position = ft.Position + (_offsetInTargetSpace ? ft.TransformDirection(_offset) : _offset);
        }
        else
        {
            position = Transform.Position;
        }

        System.Numerics.Quaternion rotation;
        if (_lookAt is { IsDestroyed: false })
        {
            Vec3 dir = _lookAt.Transform.Position - position;
            rotation = dir.LengthSquared() > 1e-12f ? LookRotation.From(dir) : Transform.Rotation;
        }
        else
        {
            rotation = Transform.Rotation;
        }
        return new CameraState(position, rotation, _fieldOfView);
    }

    protected internal override void OnEnable() => EnabledStamp = _rig?.NextStamp() ?? 0;

    void IRuntimeRegistered.OnRegistered(Runtime runtime)
    {
        _rig = runtime.GetSystem<CameraRig>();
        _rig?.Add(this);
    }

    void IRuntimeRegistered.OnUnregistered(Runtime runtime)
    {
        _rig?.Remove(this);
        _rig = null;
    }
}
