using System.Numerics;

namespace Springform.Engine;

public sealed partial class PhysicsWorld
{
    private JointState[] _jointStates = new JointState[64];
    private int _jointStateCount;

    /// <summary>Something the joints depend on changed (membership, values, masses, kinematic flags).</summary>
    private bool _jointsDirty = true;
    private float _bucketsFor = -1f;

    // Bodies tied together by joints form a group; each group takes as many sub-steps as its own
    // stiffest spring needs, so one stiff spring elsewhere does not sub-step the whole world. Groups
    // of the same count step together as a bucket: the dynamic bodies and the joint states are kept
    // in bucket order (list order within a bucket, so a body sums its forces in the same order).
    private struct Bucket
    {
        public int Substeps;
        public int BodyStart;
        public int BodyEnd;
        public int JointStart;
        public int JointEnd;
    }

    private Bucket[] _buckets = new Bucket[4];
    private int _bucketCount;
    private Rigidbody[] _ordered = new Rigidbody[64];
    private int[] _groupOf = new int[64];
    private float[] _groupRate = new float[64];
    private JointState[] _jointScratch = new JointState[64];
    private SpringJoint[] _jointOfScratch = new SpringJoint[64];
    private readonly int[] _perCount = new int[MaxSubsteps + 2];

    /// <summary>One joint as the steps see it: its bodies, anchor offsets and sanitised values.</summary>
    private struct JointState
    {
        public Rigidbody A;
        /// <summary>The connected body, kinematic or dynamic; null for the world.</summary>
        public Rigidbody? B;
        public bool ADynamic;
        public bool BDynamic;
        public bool Engaged;
        public Vec3 OffsetA;
        /// <summary>From B's position; the world point itself when there is no B.</summary>
        public Vec3 OffsetB;
        public float Spring;
        public float Damper;
        public float Min;
        public float Max;
        public float Tolerance;
        public int EpochA;
        public int EpochB;
        public int Substeps;
    }

    private SpringJoint[] _jointOfState = new SpringJoint[64];

    internal void MarkJointsDirty() => _jointsDirty = true;

    /// <summary>The joints' view of this step and the buckets, rebuilt when something changed.</summary>
    private void PrepareJointsAndBuckets(float dt)
    {
        if (_jointsDirty)
        {
            _jointsDirty = false;
            PrepareJoints();
            _bucketsFor = -1f;
        }
        if (_bucketsFor != dt)
        {
            BuildBuckets(dt);
            _bucketsFor = dt;
        }
    }

    private void PrepareJoints()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            if (_bodies[i] is not { } body) continue;
            body.StiffnessSum = 0f;
        }
        // The old view knows which springs are pulling; the joints carry that into the new one.
        for (int i = 0; i < _jointStateCount; i++) _jointOfState[i].Engaged = _jointStates[i].Engaged;
        Array.Clear(_jointStates, 0, _jointStateCount);
        Array.Clear(_jointOfState, 0, _jointStateCount);
        if (_jointStates.Length < _joints.Count)
        {
            _jointStates = new JointState[Math.Max(_joints.Count, _jointStates.Length * 2)];
            _jointOfState = new SpringJoint[_jointStates.Length];
            _jointScratch = new JointState[_jointStates.Length];
            _jointOfScratch = new SpringJoint[_jointStates.Length];
        }
        _jointStateCount = 0;
        for (int i = 0; i < _joints.Count; i++)
        {
            if (_joints[i] is not { } j) continue;
            Rigidbody? a = j.CachedBody;
            if (a is null || a.World != this || !ReferenceEquals(a.SceneObject, j.SceneObject))
            {
                a = j.SceneObject.GetComponent<Rigidbody>();
                j.CachedBody = a;
            }
            if (a is null || a.World != this) continue; // a joint without a body holds nothing

            // A connected body that left the world (switched off, deactivated, destroyed) holds nothing either.
            Rigidbody? b = j.ConnectedBody;
            if (b is not null && (b.World != this || ReferenceEquals(a, b))) continue;
            bool aDynamic = a.IsDynamic;
            bool bDynamic = b is not null && b.IsDynamic;
            if (!aDynamic && !bDynamic) continue;

            _jointOfState[_jointStateCount] = j;
            ref JointState s = ref _jointStates[_jointStateCount++];
            s.A = a;
            s.B = b;
            s.ADynamic = aDynamic;
            s.BDynamic = bDynamic;
            s.OffsetA = Offset(j.Anchor, a);
            s.EpochA = a.PoseEpoch;
            s.OffsetB = b is null ? j.ConnectedAnchor : Offset(j.ConnectedAnchor, b);
            s.EpochB = b is null ? 0 : b.PoseEpoch;
            // Negative stiffness or damping would feed energy in and push the row apart without bound.
            float k = j.Spring, c = j.Damper, tol = j.Tolerance;
            s.Spring = k > 0f ? k : 0f;
            s.Damper = c > 0f ? c : 0f;
            s.Tolerance = tol > 0f ? tol : 0f;
            s.Min = j.MinDistance;
            s.Max = j.MaxDistance;
            s.Engaged = j.Engaged && !j.Release;
            j.Release = false;

            if (aDynamic) a.StiffnessSum += s.Spring;
            if (bDynamic) b!.StiffnessSum += s.Spring;
        }
    }

    private void RefreshOffsetA(int i)
    {
        ref JointState s = ref _jointStates[i];
        s.OffsetA = Offset(_jointOfState[i].Anchor, s.A);
        s.EpochA = s.A.PoseEpoch;
    }

    private void RefreshOffsetB(int i)
    {
        ref JointState s = ref _jointStates[i];
        s.OffsetB = Offset(_jointOfState[i].ConnectedAnchor, s.B!);
        s.EpochB = s.B!.PoseEpoch;
    }

    private static Vec3 Offset(Vec3 local, Rigidbody body) =>
        local == Vec3.Zero ? Vec3.Zero : Vec3.TransformNormal(local, body.Transform.LocalToWorld);

    /// <summary>
    /// Groups the dynamic bodies by the joints between them (union-find), gives each group enough
    /// sub-steps that their length h meets (h·ω)² ≤ 2 for each of its bodies (ω² = twice the body's
    /// spring sum over its mass; the explicit spring step is stable up to 4, so this keeps a margin
    /// of two), and lays bodies and joint states out bucket by bucket. Damping takes no part: it is
    /// applied so that it cannot overshoot, whatever its value. Linear in bodies and joints.
    /// </summary>
    private void BuildBuckets(float dt)
    {
        int n = _dynamicCount;
        if (_groupOf.Length < n)
        {
            _groupOf = new int[Math.Max(n, _groupOf.Length * 2)];
            _groupRate = new float[_groupOf.Length];
        }
        if (_ordered.Length < n) _ordered = new Rigidbody[_groupOf.Length];
        int[] parent = _groupOf;
        for (int i = 0; i < n; i++) parent[i] = i;
        for (int i = 0; i < _jointStateCount; i++)
        {
            ref JointState s = ref _jointStates[i];
            if (s.ADynamic && s.BDynamic) Union(parent, s.A.StepIndex, s.B!.StepIndex);
        }

        float[] rate = _groupRate;
        Array.Clear(rate, 0, n);
        for (int i = 0; i < n; i++)
        {
            Rigidbody b = _dynamic[i];
            int root = Find(parent, i);
            parent[i] = root;
            float w2 = 2f * b.StiffnessSum * b.InverseMass;
            float r = MathF.Sqrt(0.5f * w2);
            if (r > rate[root]) rate[root] = r;
        }

        // A body's count, then every joint's from its dynamic side; then a stable counting sort of both.
        int[] perCount = _perCount;
        Array.Clear(perCount);
        for (int i = 0; i < n; i++)
        {
            Rigidbody b = _dynamic[i];
            b.Substeps = SubstepsFor(dt, rate[parent[i]]);
            perCount[b.Substeps]++;
        }
        _bucketCount = 0;
        int start = 0;
        for (int k = 1; k <= MaxSubsteps; k++)
        {
            if (perCount[k] == 0) continue;
            if (_bucketCount == _buckets.Length) Array.Resize(ref _buckets, _buckets.Length * 2);
            _buckets[_bucketCount++] = new Bucket { Substeps = k, BodyStart = start, BodyEnd = start + perCount[k] };
            int size = perCount[k];
            perCount[k] = start; // from here on: where the next body of that count goes
            start += size;
        }
        for (int i = 0; i < n; i++)
        {
            Rigidbody b = _dynamic[i];
            _ordered[perCount[b.Substeps]++] = b;
        }

        Array.Clear(perCount);
        for (int i = 0; i < _jointStateCount; i++)
        {
            ref JointState s = ref _jointStates[i];
            s.Substeps = s.ADynamic ? s.A.Substeps : s.B!.Substeps;
            perCount[s.Substeps]++;
        }
        start = 0;
        for (int k = 1; k <= MaxSubsteps; k++)
        {
            int size = perCount[k];
            perCount[k] = start;
            start += size;
        }
        for (int i = 0; i < _jointStateCount; i++)
        {
            int to = perCount[_jointStates[i].Substeps]++;
            _jointScratch[to] = _jointStates[i];
            _jointOfScratch[to] = _jointOfState[i];
        }
        (_jointStates, _jointScratch) = (_jointScratch, _jointStates);
        (_jointOfState, _jointOfScratch) = (_jointOfScratch, _jointOfState);
        Array.Clear(_jointScratch, 0, _jointStateCount);
        Array.Clear(_jointOfScratch, 0, _jointStateCount);

        int j = 0;
        for (int q = 0; q < _bucketCount; q++)
        {
            ref Bucket bucket = ref _buckets[q];
            bucket.JointStart = j;
            while (j < _jointStateCount && _jointStates[j].Substeps == bucket.Substeps) j++;
            bucket.JointEnd = j;
        }
    }

    private static int SubstepsFor(float dt, float rate)
    {
        float steps = MathF.Ceiling(dt * rate);
        if (!(steps < MaxSubsteps)) return MaxSubsteps;
        return steps < 1f ? 1 : (int)steps;
    }

    private static int Find(int[] parent, int i)
    {
        while (parent[i] != i)
        {
            parent[i] = parent[parent[i]];
            i = parent[i];
        }
        return i;
    }

    private static void Union(int[] parent, int a, int b)
    {
        int ra = Find(parent, a), rb = Find(parent, b);
        // The lower index wins, so the grouping does not depend on the order the joints are met.
        if (ra < rb) parent[rb] = ra;
        else if (rb < ra) parent[ra] = rb;
    }

    /// <summary>
    /// The spring forces of one bucket's joints, from the positions at the start of the sub-step, and
    /// their damping, applied at once to the velocities joint by joint. The damping takes out the
    /// part h·c·w of the relative speed along the stretch (w the inverse masses of its dynamic sides),
    /// which is the explicit damping force over h, but never more than all of it: a damper can stop
    /// the two ends' approach or parting but never reverse it, so no damper value rings up, and each
    /// joint only ever takes energy out.
    /// </summary>
    private void ApplySprings(int from, int to, float h)
    {
        JointState[] states = _jointStates;
        for (int i = from; i < to; i++)
        {
            ref JointState s = ref states[i];
            Rigidbody a = s.A;
            Rigidbody? b = s.B;
            // An anchor's offset from its body turns and scales with it, which only code does.
            if (a.PoseEpoch != s.EpochA) RefreshOffsetA(i);
            if (b is not null && b.PoseEpoch != s.EpochB) RefreshOffsetB(i);
            Vec3 pA = a.SimPosition + s.OffsetA;
            Vec3 pB = b is null ? s.OffsetB : b.SimPosition + s.OffsetB;
            Vec3 delta = pB - pA;
            float d = delta.Length();

            // The tolerance delays the pull; once pulling, the spring acts until the anchors are back in
            // the band (for a band of no width, for good). Without that a body would chatter across the
            // tolerance shell, or coast through it, and never rest.
            if (d > s.Max || d < s.Min) s.Engaged |= d > s.Max + s.Tolerance || d < s.Min - s.Tolerance;
            else if (s.Max > s.Min) s.Engaged = false;
            if (!s.Engaged || !(d > 0f)) continue;

            // Kinematic bodies (whose velocity is always zero) and the world neither move nor take force.
            Vec3 n = delta * (1f / d);
            float target = d > s.Max ? s.Max : s.Min;
            Vec3 f = n * (s.Spring * (d - target));
            if (s.ADynamic) a.Force += f;
            if (s.BDynamic) b!.Force -= f;

            if (!(s.Damper > 0f)) continue;
            float wA = s.ADynamic ? a.InverseMass : 0f;
            float wB = s.BDynamic ? b!.InverseMass : 0f;
            float w = wA + wB;
            Vec3 vRel = b is null ? -a.VelocityRef : b.VelocityRef - a.VelocityRef;
            float share = h * s.Damper;
            if (share * w > 1f) share = 1f / w;
            float u = Vec3.Dot(vRel, n) * share;
            if (s.ADynamic) a.VelocityRef += n * (u * wA);
            if (s.BDynamic) b!.VelocityRef -= n * (u * wB);
        }
    }
}
