using Springform.Engine;

namespace Springform.Game.Core;

public static class AppUtils
{
    /// <summary>Rotates <paramref name="point"/> about <paramref name="pivot"/> by Euler angles in degrees (z, then x, then y).</summary>
    public static Vec3 RotatePointAroundPivot(Vec3 point, Vec3 pivot, Vec3 angles) =>
        pivot + Vec3.Transform(point - pivot, Euler.ToQuaternion(angles));
}
