using System.Numerics;

namespace Springform.Engine;

public sealed partial class PhysicsWorld
{
    private JointState[] _jointStates = new JointState[64];
    private int _jointStateCount;

    /// <summary>One joint as this step sees it: its bodies, anchor offsets and sanitised values.</summary>
    private struct JointState
    {
        public SpringJoint Joint;
        public Rigidbody A;
        public Rigidbody? B;
        public bool ADynamic;
        public bool BDynamic;
        public Vec3 OffsetA;
        /// <summary>From B's position; the world point itself when there is no B.</summary>
        public Vec3 OffsetB;
        public float Spring;
        public float Damper;
        public float Min;
        public float Max;
        public float Tolerance;
        public bool Engaged;
    }

    private void PrepareJoints()
    {
        if (_jointStates.Length < _joints.Count) _jointStates = new JointState[Math.Max(_joints.Count, _jointStates.Length * 2)];
        _jointStateCount = 0;
        for (int i = 0; i < _joints.Count; i++)
        {
            SpringJoint j = _joints[i];
            Rigidbody? a = j.CachedBody;
            if (a is null || a.World != this || !ReferenceEquals(a.SceneObject, j.SceneObject))
            {
                a = j.SceneObject.GetComponent<Rigidbody>();
                j.CachedBody = a;
                j.AnchorVersion = -1;
            }
            if (a is null || a.World != this) continue; // a joint without a body holds nothing

            // A connected body that left the world (switched off, deactivated, destroyed) holds nothing either.
            Rigidbody? b = j.ConnectedBody;
            if (b is not null && (b.World != this || ReferenceEquals(a, b))) continue;
            bool aDynamic = a.IsDynamic;
            bool bDynamic = b is not null && b.IsDynamic;
            if (!aDynamic && !bDynamic) continue;

            ref JointState s = ref _jointStates[_jointStateCount++];
            s.Joint = j;
            s.A = a;
            s.B = b;
            s.ADynamic = aDynamic;
            s.BDynamic = bDynamic;
            s.OffsetA = AnchorOffset(j, a);
            s.OffsetB = b is null ? j.ConnectedAnchor : ConnectedAnchorOffset(j, b);
            // Negative stiffness or damping would feed energy in and push the row apart without bound.
            float k = j.Spring, c = j.Damper, tol = j.Tolerance;
            s.Spring = k > 0f ? k : 0f;
            s.Damper = c > 0f ? c : 0f;
            s.Tolerance = tol > 0f ? tol : 0f;
            s.Min = j.MinDistance;
            s.Max = j.MaxDistance;
            s.Engaged = j.Engaged;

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

    /// <summary>The anchor's world offset from its body. Rotation and scale only change when code touches the transform, so it is cached.</summary>
    private static Vec3 AnchorOffset(SpringJoint j, Rigidbody a)
    {
        Vec3 anchor = j.Anchor;
        if (anchor == Vec3.Zero) return Vec3.Zero;
        if (j.AnchorVersion >= 0 && a.MovedOnlyByPhysicsSince(j.AnchorVersion)) return j.AnchorOffset;
        Transform t = a.Transform;
        j.AnchorOffset = Vector3.TransformNormal(anchor, t.LocalToWorld);
        j.AnchorVersion = t.Version;
        return j.AnchorOffset;
    }

    private static Vec3 ConnectedAnchorOffset(SpringJoint j, Rigidbody b)
    {
        if (j.ConnectedAnchorVersion >= 0 && ReferenceEquals(j.CachedConnected, b) && b.MovedOnlyByPhysicsSince(j.ConnectedAnchorVersion)) return j.ConnectedAnchorOffset;
        Transform t = b.Transform;
        j.CachedConnected = b;
        j.ConnectedAnchorOffset = Vector3.TransformNormal(j.ConnectedAnchor, t.LocalToWorld);
        j.ConnectedAnchorVersion = t.Version;
        return j.ConnectedAnchorOffset;
    }

    /// <summary>
    /// Enough sub-steps that h·(ω + γ) ≤ 1 for the stiffest body, where ω² and γ bound the largest
    /// spring and damping rates (twice the sum over the body's joints, over its mass). Explicit
    /// integration is stable well inside that, so a spring of 2000 on a mass of 1 stays bounded.
    /// </summary>
    private int SubstepCount(float dt)
    {
        float rate = 0f;
        for (int i = 0; i < _dynamicCount; i++)
        {
            Rigidbody b = _dynamic[i];
            float r = MathF.Sqrt(2f * b.StiffnessSum * b.InverseMass) + 2f * b.DampingSum * b.InverseMass;
            if (r > rate) rate = r;
        }
        float steps = MathF.Ceiling(dt * rate);
        if (!(steps < MaxSubsteps)) return MaxSubsteps;
        return steps < 1f ? 1 : (int)steps;
    }

    private void ApplySprings()
    {
        for (int i = 0; i < _jointStateCount; i++)
        {
            ref JointState s = ref _jointStates[i];
            Rigidbody a = s.A;
            Rigidbody? b = s.B;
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

            Vec3 n = delta / d;
            float target = d > s.Max ? s.Max : s.Min;
            Vec3 vA = s.ADynamic ? a.Velocity : Vec3.Zero;
            Vec3 vB = s.BDynamic ? b!.Velocity : Vec3.Zero;
            Vec3 f = n * (s.Spring * (d - target) + s.Damper * Vector3.Dot(vB - vA, n));
            if (s.ADynamic) a.Force += f;
            if (s.BDynamic) b!.Force -= f;
        }
    }

    /// <summary>Keeps each joint's engaged flag for the next step and lets go of the references.</summary>
    private void FinishJoints()
    {
        for (int i = 0; i < _jointStateCount; i++)
        {
            ref JointState s = ref _jointStates[i];
            s.Joint.Engaged = s.Engaged;
            s = default;
        }
        _jointStateCount = 0;
    }
}
