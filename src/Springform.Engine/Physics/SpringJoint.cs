namespace Springform.Engine;

/// <summary>
/// Ties the rigid body on this object to <see cref="ConnectedBody"/> (or, with none, to a point of
/// the world) by a spring. The anchor is a point in this object's space, the connected anchor a
/// point in the connected body's space (world space with no connected body).
/// <para>
/// No force acts while the anchors are between <see cref="MinDistance"/> and <see cref="MaxDistance"/>
/// apart; once they leave that band by more than <see cref="Tolerance"/>, the spring pulls them back
/// to the band's edge: force = spring × stretch + damper × relative speed along the stretch. With
/// <see cref="AutoConfigureConnectedAnchor"/> the connected anchor is put where the anchor is when the
/// joint wakes and whenever the connected body is set, so that pose is the rest pose.
/// </para>
/// A kinematic or missing connected body takes none of the force. Destroying the joint frees the body.
/// </summary>
public sealed class SpringJoint : Component
{
    [SerializeField] private Rigidbody? _connectedBody;
    [SerializeField] private float _spring = 10f;
    [SerializeField] private float _damper = 0.2f;
    [SerializeField] private Vec3 _anchor;
    [SerializeField] private Vec3 _connectedAnchor;
    [SerializeField] private bool _autoConfigureConnectedAnchor = true;
    [SerializeField] private float _minDistance;
    [SerializeField] private float _maxDistance;
    [SerializeField] private float _tolerance = 0.025f;

    internal PhysicsWorld? World;

    /// <summary>Where the world keeps this joint in its list, so leaving costs no search; -1 outside.</summary>
    internal int WorldSlot = -1;

    /// <summary>The spring has left its band and pulls until the anchors are back inside it (as of the world's last rebuild of its joints).</summary>
    internal bool Engaged;

    /// <summary>The rest pose was taken afresh (or the joint left the world): the spring starts slack.</summary>
    internal bool Release;

    internal Rigidbody? CachedBody;

    /// <summary>The body this one is tied to; null ties it to the world. Setting it (even to the same body) takes the current pose as the rest pose when auto-configure is on.</summary>
    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            Release = true;
            Changed();
            if (_autoConfigureConnectedAnchor) ConfigureConnectedAnchor();
        }
    }

    /// <summary>Force per unit of stretch. Kept as set; a value below 0 acts as 0.</summary>
    public float Spring
    {
        get => _spring;
        set { _spring = value; Changed(); }
    }

    /// <summary>Force per unit of relative speed along the stretch. Kept as set; a value below 0 acts as 0.</summary>
    public float Damper
    {
        get => _damper;
        set { _damper = value; Changed(); }
    }

    public Vec3 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            Changed();
            if (_autoConfigureConnectedAnchor) ConfigureConnectedAnchor();
        }
    }

    public Vec3 ConnectedAnchor
    {
        get => _connectedAnchor;
        set
        {
            _connectedAnchor = value;
            Changed();
        }
    }

    /// <summary>Turning it on takes the current pose as the rest pose.</summary>
    public bool AutoConfigureConnectedAnchor
    {
        get => _autoConfigureConnectedAnchor;
        set
        {
            if (_autoConfigureConnectedAnchor == value) return;
            _autoConfigureConnectedAnchor = value;
            if (value) ConfigureConnectedAnchor();
        }
    }

    public float MinDistance
    {
        get => _minDistance;
        set { _minDistance = value; Changed(); }
    }

    public float MaxDistance
    {
        get => _maxDistance;
        set { _maxDistance = value; Changed(); }
    }

    /// <summary>How far outside the band the anchors may drift before the spring acts.</summary>
    public float Tolerance
    {
        get => _tolerance;
        set { _tolerance = value; Changed(); }
    }

    /// <summary>Puts the connected anchor where this joint's anchor now is (in the connected body's space, or the world's).</summary>
    private void ConfigureConnectedAnchor()
    {
        if (SceneObject is null) return;
        Vec3 world = Transform.TransformPoint(_anchor);
        Rigidbody? other = _connectedBody;
        _connectedAnchor = other is not null && !other.IsDestroyed ? other.Transform.InverseTransformPoint(world) : world;
        Release = true;
        Changed();
    }

    /// <summary>The world takes the joint's values afresh at its next step.</summary>
    private void Changed() => World?.MarkJointsDirty();

    protected internal override void Awake()
    {
        if (_autoConfigureConnectedAnchor) ConfigureConnectedAnchor();
    }

    protected internal override void OnEnable()
    {
        World = OwnerRuntime.GetSystem<PhysicsWorld>();
        World?.AddJoint(this);
    }

    protected internal override void OnDisable()
    {
        World?.RemoveJoint(this);
        World = null;
        Release = true;
    }
}
