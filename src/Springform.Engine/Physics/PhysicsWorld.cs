namespace Springform.Engine;

/// <summary>
/// The physics of a runtime, one step per fixed step, after every FixedUpdate:
/// <list type="number">
/// <item>bodies that code (or a parent) moved since the last step jump to their transforms;</item>
/// <item>spring joints and gravity move the dynamic bodies (each group of tied bodies sub-stepped as its stiffest spring needs);</item>
/// <item>the bodies' positions are written back to their transforms;</item>
/// <item>collider bounds are refreshed and the overlapping pairs found: by a sweep along the axis of largest spread, or, when that is crowded too, by sweeps along columns of the other two;</item>
/// <item>pairs that started to overlap are sent <see cref="Component.OnTriggerEnter"/>, in the order the colliders joined the world.</item>
/// </list>
/// Bodies, colliders and joints join the world when they are enabled on an active object and leave it
/// when switched off, deactivated or destroyed. A step allocates nothing once the scene is steady, and
/// the same inputs give bit-identical positions: float math only, in list order.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    public static readonly Vec3 DefaultGravity = new(0f, -9.81f, 0f);

    /// <summary>More sub-steps than this and a step costs too much; a group with stiffer springs than that allows may ring.</summary>
    internal const int MaxSubsteps = 64;

    // In the order they joined. One that leaves leaves a hole (found through its slot, no search),
    // closed at the start of the next step, so switching off a whole scene stays linear.
    private readonly List<Rigidbody?> _bodies = [];
    private readonly List<SpringJoint?> _joints = [];
    private int _bodyHoles;
    private int _jointHoles;

    // The step's dynamic bodies, in list order.
    private Rigidbody[] _dynamic = new Rigidbody[64];
    private int _dynamicCount;

    /// <summary>Bumped whenever a body joins or leaves: colliders then look for their body again.</summary>
    private int _bodySetVersion;

    public Vec3 Gravity { get; set; } = DefaultGravity;

    public int BodyCount => _bodies.Count - _bodyHoles;

    public int JointCount => _joints.Count - _jointHoles;

    public override void FixedStep(float dt)
    {
        if (!(dt > 0f)) return;
        CompactProxies();
        CompactMembers();
        SyncBodies();
        PrepareJointsAndBuckets(dt);
        for (int q = 0; q < _bucketCount; q++) IntegrateAndWriteBack(ref _buckets[q], dt);
        FindOverlaps();
        DeliverEntries();
    }

    /// <summary>
    /// Members that left are dropped every frame too, not only at the next physics step: while game
    /// time stands still no step runs, and their slots would keep every unloaded scene alive.
    /// </summary>
    public override void AfterUpdate(float dt)
    {
        CompactProxies();
        CompactMembers();
    }

    public override void SceneUnloaded()
    {
        CompactProxies();
        CompactMembers();
    }

    // ---------------------------------------------------------------- membership

    internal void AddBody(Rigidbody body)
    {
        body.SyncFromTransform(force: true);
        body.WorldSlot = _bodies.Count;
        _bodies.Add(body);
        _bodySetVersion++;
        _jointsDirty = true;
    }

    internal void RemoveBody(Rigidbody body)
    {
        int slot = body.WorldSlot;
        if (slot < 0) return;
        _bodies[slot] = null;
        body.WorldSlot = -1;
        _bodyHoles++;
        _bodySetVersion++;
        _jointsDirty = true;
    }

    internal void AddJoint(SpringJoint joint)
    {
        joint.WorldSlot = _joints.Count;
        _joints.Add(joint);
        _jointsDirty = true;
    }

    internal void RemoveJoint(SpringJoint joint)
    {
        int slot = joint.WorldSlot;
        if (slot < 0) return;
        _joints[slot] = null;
        joint.WorldSlot = -1;
        _jointHoles++;
        _jointsDirty = true;
    }

    private void CompactMembers()
    {
        if (_bodyHoles > 0)
        {
            _bodies.RemoveAll(static b => b is null);
            for (int i = 0; i < _bodies.Count; i++) _bodies[i]!.WorldSlot = i;
            _bodyHoles = 0;
        }
        if (_jointHoles > 0)
        {
            _joints.RemoveAll(static j => j is null);
            for (int i = 0; i < _joints.Count; i++) _joints[i]!.WorldSlot = i;
            _jointHoles = 0;
        }
    }

    // ---------------------------------------------------------------- bodies

    private void SyncBodies()
    {
        if (_dynamic.Length < _bodies.Count) _dynamic = new Rigidbody[Math.Max(_bodies.Count, _dynamic.Length * 2)];
        _dynamicCount = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody b = _bodies[i]!;
            b.SyncFromTransform(force: false);
            b.StepStart = b.SimPosition;
            if (!b.IsDynamic) continue;
            b.Force = b.ExternalForce;
            b.StepIndex = _dynamicCount;
            _dynamic[_dynamicCount++] = b;
        }
    }

    /// <summary>
    /// Semi-implicit Euler: velocity from this sub-step's forces first, then position from the new
    /// velocity. The last sub-step also writes each moved body back to its transform.
    /// </summary>
    private void IntegrateAndWriteBack(ref Bucket bucket, float dt)
    {
        int substeps = bucket.Substeps;
        float h = dt / substeps;
        Vec3 gravity = Gravity;
        Rigidbody[] bodies = _ordered;
        int from = bucket.BodyStart, to = bucket.BodyEnd;
        for (int k = 0; k < substeps; k++)
        {
            ApplySprings(bucket.JointStart, bucket.JointEnd, h);
            bool last = k == substeps - 1;
            for (int i = from; i < to; i++)
            {
                Rigidbody b = bodies[i];
                Vec3 a = b.Force * b.InverseMass;
                b.Force = b.ExternalForce; // ready for the next sub-step's springs
                if (b.UseGravity) a += gravity;
                Vec3 v = b.VelocityRef + a * h;
                // Implicit in the drag, so a large drag stops the body instead of flipping its velocity.
                float drag = b.Drag;
                if (drag > 0f) v *= 1f / (1f + h * drag);
                RigidbodyConstraints c = b.Constraints;
                if (c != RigidbodyConstraints.None) v = Rigidbody.Constrain(v, c);
                b.VelocityRef = v;
                b.SimPosition += v * h;
                if (!last) continue;
                b.ExternalForce = Vec3.Zero;
                if (b.SimPosition != b.StepStart) b.WriteBack();
            }
        }
    }
}
