using System.Numerics;

namespace Springform.Desktop.Rendering;

/// <summary>
/// Our world is left-handed (+x right, +y up, +z forward) and Raylib's is right-handed, so every
/// point, direction and matrix crosses over with z mirrored. Mirroring on both sides of a matrix
/// keeps its determinant, so triangle winding (and back-face culling) survives the conversion.
/// </summary>
internal static class SpaceConversion
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vec3 ToRaylib(Vec3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// A world matrix of ours (row vectors, as System.Numerics) as Raylib expects it: mirrored,
    /// then transposed, because Raylib-cs hands the matrix over in Raylib's column-vector layout.
    /// </summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 world) => Matrix4x4.Transpose(MirrorZ * world * MirrorZ);

    public static Raylib_cs.Color ToColor(Engine.ColorRgba c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));
}
