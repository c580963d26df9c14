using System.Numerics;

namespace Springform.Engine;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, scaled and turned with its object.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] private Vec3 _size = Vec3.One;

    public Vec3 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    internal override bool IsSphere => false;

    internal override void ComputeBounds(in Matrix4x4 m, out Vec3 min, out Vec3 max)
    {
        Vec3 c = Vec3.Transform(Center, m);
        Vec3 h = Vec3.Abs(_size) * 0.5f;
        // Extent of the turned, scaled box along each world axis: rows of the matrix are the images of the local axes.
        var e = new Vec3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        min = c - e;
        max = c + e;
    }

    /// <summary>The world box: centre, unit axes and half extents along them.</summary>
    internal void GetOrientedBox(out Vec3 center, out Vec3 axisX, out Vec3 axisY, out Vec3 axisZ, out Vec3 half)
    {
        Matrix4x4 m = Transform.LocalToWorld;
        center = Vec3.Transform(Center, m);
        Vec3 h = Vec3.Abs(_size) * 0.5f;
        Axis(new Vec3(m.M11, m.M12, m.M13), h.X, out axisX, out float ex);
        Axis(new Vec3(m.M21, m.M22, m.M23), h.Y, out axisY, out float ey);
        Axis(new Vec3(m.M31, m.M32, m.M33), h.Z, out axisZ, out float ez);
        half = new Vec3(ex, ey, ez);
    }

    private static void Axis(Vec3 row, float h, out Vec3 axis, out float extent)
    {
        float len = row.Length();
        if (len > 0f)
        {
            axis = row / len;
            extent = h * len;
        }
        else
        {
            // A flattened axis: the box has no depth along it.
            axis = Vec3.Zero;
            extent = 0f;
        }
    }
}
