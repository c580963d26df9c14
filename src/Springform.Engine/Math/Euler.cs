using System.Numerics;

namespace Springform.Engine;

/// <summary>
/// Euler angles in degrees, applied about z, then x, then y (the left-handed convention the
/// game's data is authored in: +x right, +y up, +z forward).
/// </summary>
public static class Euler
{
    private const float DegToRad = MathF.PI / 180f;
    private const float RadToDeg = 180f / MathF.PI;

    public static Quaternion ToQuaternion(Vec3 degrees) => ToQuaternion(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion ToQuaternion(float x, float y, float z) =>
        // Yaw-pitch-roll applies roll (z) first, then pitch (x), then yaw (y).
        Quaternion.CreateFromYawPitchRoll(y * DegToRad, x * DegToRad, z * DegToRad);

    /// <summary>Reads angles back from a rotation, each normalised to [0, 360).</summary>
    public static Vec3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // Rotation matrix entries for column vectors (v' = R v).
        float r12 = 2f * (y * z - x * w);
        float ax, ay, az;
        if (MathF.Abs(r12) > 0.99999f)
        {
            // Gimbal lock: pitch is +-90; fold the roll into the yaw.
            ax = r12 < 0 ? 90f : -90f;
            float r00 = 1f - 2f * (y * y + z * z);
            float r20 = 2f * (x * z - y * w);
            ay = MathF.Atan2(-r20, r00) * RadToDeg;
            az = 0f;
        }
        else
        {
            float r02 = 2f * (x * z + y * w);
            float r22 = 1f - 2f * (x * x + y * y);
            float r10 = 2f * (x * y + z * w);
            float r11 = 1f - 2f * (x * x + z * z);
            ax = MathF.Asin(-r12) * RadToDeg;
            ay = MathF.Atan2(r02, r22) * RadToDeg;
            az = MathF.Atan2(r10, r11) * RadToDeg;
        }
        return new Vec3(Normalize(ax), Normalize(ay), Normalize(az));
    }

    public static float Normalize(float degrees)
    {
        float r = degrees % 360f;
        if (r < 0) r += 360f;
        // Values that round to 360 read back as 0.
        return r >= 359.9999f ? 0f : r;
    }
}
