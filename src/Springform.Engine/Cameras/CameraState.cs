using System.Numerics;

namespace Springform.Engine;

/// <summary>What the renderer needs to place its camera: eye, orientation and vertical field of view in degrees.</summary>
public readonly record struct CameraState(Vec3 Position, Quaternion Rotation, float FieldOfView)
{
    public static readonly CameraState Default = new(new Vec3(0f, 0f, -10f), Quaternion.Identity, 60f);

    public Vec3 Forward => Vec3.Transform(Vectors.Forward, Rotation);

    public Vec3 Up => Vec3.Transform(Vectors.Up, Rotation);

    /// <summary>A point one unit ahead of the eye (a look-at target for renderers that want one).</summary>
    public Vec3 Target => Position + Forward;

    public static CameraState Blend(CameraState from, CameraState to, float t) => new(
        Vec3.Lerp(from.Position, to.Position, t),
        Quaternion.Slerp(from.Rotation, to.Rotation, t),
        from.FieldOfView + (to.FieldOfView - from.FieldOfView) * t);
}
