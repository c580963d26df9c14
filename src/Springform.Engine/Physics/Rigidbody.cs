namespace Springform.Engine;

/// <summary>
/// A point mass that the physics world moves: velocity, drag, gravity and the forces of spring
/// joints. It does not turn. Code may still move its transform: the body then jumps there at the
/// next physics step and keeps its velocity. After each step the world writes the body's position
/// back to the transform.
/// <para>
/// Kinematic: physics no longer moves it; it follows its transform (moved by code or by a parent),
/// drives the joints tied to it and takes none of their force. Its velocity is always zero.
/// </para>
/// </summary>
public sealed class Rigidbody : Component
{
    [SerializeField] private float _mass = 1f;
    [SerializeField] private float _drag;
    [SerializeField] private bool _useGravity = true;
    [SerializeField] private bool _isKinematic;
    [SerializeField] private RigidbodyConstraints _constraints;

    private Vec3 _velocity;

    internal PhysicsWorld? World;

    /// <summary>Where the world keeps this body in its list, so leaving costs no search; -1 outside.</summary>
    internal int WorldSlot = -1;

    /// <summary>This object's transform, kept at hand for the step's loops.</summary>
    internal Transform Tf = null!;

    /// <summary>Where physics has the body; equals the transform's world position after each step.</summary>
    internal Vec3 SimPosition;

    /// <summary>The transform version that <see cref="SimPosition"/> was taken from or written to.</summary>
    internal int SyncedVersion = int.MinValue;

    /// <summary>Counts the times physics took the pose from the transform (code or a parent moved it).</summary>
    internal int PoseEpoch;

    // The last write-back: lets caches keyed on the transform version tell physics' own move from anyone else's.
    internal int VersionBeforeWrite = int.MinValue;
    internal int VersionAfterWrite = int.MinValue;

    // Per-step scratch of the world.
    internal Vec3 StepStart;
    internal Vec3 Force;
    internal Vec3 ExternalForce;

    /// <summary>1 / mass, kept from the last time the mass was set (a mass of 0 or less acts as a tiny one).</summary>
    internal float InverseMass = 1f;

    /// <summary>Sum of the springs this body takes force from: it bounds how fast it may swing.</summary>
    internal float StiffnessSum;

    // Its place among the step's dynamic bodies, and the sub-steps of its group.
    internal int StepIndex;
    internal int Substeps = 1;

    public float Mass
    {
        get => _mass;
        set
        {
            _mass = value;
            InverseMass = InverseOf(value);
            World?.MarkJointsDirty();
        }
    }

    /// <summary>Slows the body in proportion to its speed (per second).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = value;
    }

    public bool UseGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            _velocity = Constrain(_velocity, value);
        }
    }

    /// <summary>Switching either way starts the body from rest where its transform is.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            _velocity = Vec3.Zero;
            ExternalForce = Vec3.Zero;
            if (World is null) return;
            SyncFromTransform(force: true);
            World.MarkJointsDirty();
        }
    }

    /// <summary>Units per second. Ignored (and zero) while kinematic.</summary>
    public Vec3 Velocity
    {
        get => _velocity;
        set
        {
            if (_isKinematic) return;
            _velocity = Constrain(value, _constraints);
        }
    }

    /// <summary>The body's world position; setting it moves the transform too (a teleport that keeps the velocity).</summary>
    public Vec3 Position
    {
        get => World is not null && Transform.Version == SyncedVersion ? SimPosition : Transform.Position;
        set
        {
            Transform.Position = value;
            if (World is not null) SyncFromTransform(force: true);
        }
    }

    /// <summary>Adds a force (mass × acceleration) that acts through the next physics step.</summary>
    public void AddForce(Vec3 force)
    {
        if (!_isKinematic) ExternalForce += force;
    }

    internal ref Vec3 VelocityRef => ref _velocity;

    internal bool IsDynamic => !_isKinematic;

    /// <summary>Takes the transform's position when code (or a parent) moved it since physics last looked.</summary>
    internal void SyncFromTransform(bool force)
    {
        Transform t = Tf;
        if (!force && t.Version == SyncedVersion) return;
        SimPosition = t.Position;
        SyncedVersion = t.Version;
        PoseEpoch++;
    }

    internal void WriteBack()
    {
        Transform t = Tf;
        VersionBeforeWrite = t.Version;
        t.Position = SimPosition;
        VersionAfterWrite = t.Version;
        SyncedVersion = VersionAfterWrite;
    }

    private static float InverseOf(float mass) => mass > 1e-7f ? 1f / mass : 1e7f;

    internal static Vec3 Constrain(Vec3 v, RigidbodyConstraints c)
    {
        if (c == RigidbodyConstraints.None) return v;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        return v;
    }

    protected internal override void OnEnable()
    {
        // Back in the world from rest, where the transform now is.
        _velocity = Vec3.Zero;
        ExternalForce = Vec3.Zero;
        Tf = Transform;
        InverseMass = InverseOf(_mass);
        World = OwnerRuntime.GetSystem<PhysicsWorld>();
        World?.AddBody(this);
    }

    protected internal override void OnDisable()
    {
        World?.RemoveBody(this);
        World = null;
    }
}
