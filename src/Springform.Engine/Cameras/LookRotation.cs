using System.Numerics;

namespace Springform.Engine;

/// <summary>Rotations that face a direction (+z forward, +y up, +x right).</summary>
public static class LookRotation
{
    /// <summary>The rotation whose forward is <paramref name="forward"/> and whose up leans toward <paramref name="up"/>; identity for a zero forward.</summary>
    public static Quaternion From(Vec3 forward, Vec3 up)
    {
        float len = forward.Length();
        if (len < 1e-8f || float.IsNaN(len)) return Quaternion.Identity;
        Vec3 f = forward / len;
        Vec3 r = Vec3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Looking straight along up: any right will do; pick one that is stable.
            r = Vec3.Cross(MathF.Abs(f.X) < 0.9f ? Vectors.Right : Vectors.Forward, f);
            r = Vec3.Cross(f, r);
        }
        r = Vec3.Normalize(r);
        Vec3 u = Vec3.Cross(f, r);
        // Rows are the images of the local axes (System.Numerics multiplies row vectors).
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion From(Vec3 forward) => From(forward, Vectors.Up);
}
