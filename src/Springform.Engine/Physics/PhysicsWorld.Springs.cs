using System.Numerics;

namespace Springform.Engine;

public sealed partial class PhysicsWorld
{
    private JointState[] _jointStates = new JointState[64];
    private int _jointStateCount;

    /// <summary>Something the joints depend on changed (membership, values, masses, kinematic flags).</summary>
    private bool _jointsDirty = true;
    private int _substeps = 1;
    private float _substepsFor = -1f;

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
    }

    private SpringJoint[] _jointOfState = new SpringJoint[64];

    internal void MarkJointsDirty() => _jointsDirty = true;

    /// <summary>The joints' view of this step, rebuilt when something changed.</summary>
    private void PrepareJointsAndSubsteps(float dt)
    {
        if (_jointsDirty)
        {
            _jointsDirty = false;
            PrepareJoints();
            _substepsFor = -1f;
        }
        if (_substepsFor != dt)
        {
            _substeps = SubstepCount(dt);
            _substepsFor = dt;
        }
    }

    private void PrepareJoints()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            if (_bodies[i] is not { } body) continue;
            body.StiffnessSum = 0f;
            body.DampingSum = 0f;
        }
        // The old view knows which springs are pulling; the joints carry that into the new one.
        for (int i = 0; i < _jointStateCount; i++) _jointOfState[i].Engaged = _jointStates[i].Engaged;
        Array.Clear(_jointStates, 0, _jointStateCount);
        Array.Clear(_jointOfState, 0, _jointStateCount);
        if (_jointStates.Length < _joints.Count)
        {
            _jointStates = new JointState[Math.Max(_joints.Count, _jointStates.Length * 2)];
            _jointOfState = new SpringJoint[_jointStates.Length];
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

            if (aDynamic)
            {
                a.StiffnessSum += s.Spring;
                a.DampingSum += s.Damper;
            }
            if (bDynamic)
            {
                b!.StiffnessSum += s.Spring;
                b.DampingSum += s.Damper;
            }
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
        local == Vec3.Zero ? Vec3.Zero : Vector3.TransformNormal(local, body.Transform.LocalToWorld);

    /// <summary>
    /// Enough sub-steps that their length h meets (h·ω)² + 2·h·γ ≤ 2 for every body, where ω² and γ bound its spring and
    /// damping rates (twice the sum over its joints, over its mass). Semi-implicit Euler is stable up to
    /// (h·ω)² + 2·h·γ &lt; 4, so this keeps a margin of two: a spring of 2000 on a mass of 1 stays bounded.
    /// </summary>
    private int SubstepCount(float dt)
    {
        float rate = 0f;
        for (int i = 0; i < _dynamicCount; i++)
        {
            Rigidbody b = _dynamic[i];
            float w2 = 2f * b.StiffnessSum * b.InverseMass;
            float g = 2f * b.DampingSum * b.InverseMass;
            // The largest h meeting the bound is 2 / (γ + √(γ² + 2ω²)).
            float r = 0.5f * (g + MathF.Sqrt(g * g + 2f * w2));
            if (r > rate) rate = r;
        }
        float steps = MathF.Ceiling(dt * rate);
        if (!(steps < MaxSubsteps)) return MaxSubsteps;
        return steps < 1f ? 1 : (int)steps;
    }

    private void ApplySprings()
    {
        JointState[] states = _jointStates;
        for (int i = 0; i < _jointStateCount; i++)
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
            Vec3 vRel = b is null ? -a.VelocityRef : b.VelocityRef - a.VelocityRef;
            Vec3 f = n * (s.Spring * (d - target) + s.Damper * Vector3.Dot(vRel, n));
            if (s.ADynamic) a.Force += f;
            if (s.BDynamic) b!.Force -= f;
        }
    }
}
