/*
 * Places the ball in world space by transforming its centre and scaling its radius, then boxes it
 * with that radius on each axis.
 */
using System.Numerics;

namespace Springform.Engine;

/// <summary>A ball of <see cref="Radius"/> around <see cref="Collider.Center"/>; the largest axis of the object's scale scales it.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    internal override bool IsSphere => true;

    internal override void ComputeBounds(in Matrix4x4 m, out Vec3 min, out Vec3 max)
    {
        Vec3 c = Vec3.Transform(Center, m);
        float r = WorldRadius(m);
        var e = new Vec3(r);
        min = c - e;
        max = c + e;
    }

    internal float WorldRadius(in Matrix4x4 m)
    {
        // Rows hold the images of the local axes, so their lengths give the scale whatever the
        // rotation.
        float sx = new Vec3(m.M11, m.M12, m.M13).Length();
        float sy = new Vec3(m.M21, m.M22, m.M23).Length();
        float sz = new Vec3(m.M31, m.M32, m.M33).Length();
        // Abs keeps min from passing max when the radius is negative; 0.5 under scale (1, 2, 3)
        // gives 1.5.
        return MathF.Abs(_radius) * MathF.Max(sx, MathF.Max(sy, sz));
    }
}
