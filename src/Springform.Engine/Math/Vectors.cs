/*
 * Holds unit axis constants (+z forward, +y up) and stateless helpers that step a point toward a
 * target and turn a vector.
 */
using System.Numerics;

namespace Springform.Engine;

public static class Vectors
{
    public static readonly Vec3 Forward = new(0, 0, 1);
    public static readonly Vec3 Right = new(1, 0, 0);
    public static readonly Vec3 Up = new(0, 1, 0);

    /// <summary>Moves <paramref name="current"/> toward <paramref name="target"/> by at most <paramref name="maxDistance"/>, landing exactly on it.</summary>
    public static Vec3 MoveTowards(Vec3 current, Vec3 target, float maxDistance)
    {
        Vec3 d = target - current;
        float sq = d.LengthSquared();
        // Equal points return here, avoiding 0/0 below; the sign test matters because squaring
        // hides a negative maxDistance, which backs away: 5 apart with -2 ends 7 apart.
        if (sq == 0f || (maxDistance >= 0f && sq <= maxDistance * maxDistance)) return target;
        float len = MathF.Sqrt(sq);
        return current + d / len * maxDistance;
    }

    public static Vec3 Rotate(this Quaternion q, Vec3 v) => Vec3.Transform(v, q);
}
