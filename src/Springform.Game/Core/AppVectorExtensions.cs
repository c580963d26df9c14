/*
 * Copies a vector with one component replaced; the vector passed in stays unchanged.
 */
namespace Springform.Game.Core;

public static class AppVectorExtensions
{
    public static Vec3 WithX(this Vec3 v, float x) => new(x, v.Y, v.Z);

    public static Vec3 WithY(this Vec3 v, float y) => new(v.X, y, v.Z);

    public static Vec3 WithZ(this Vec3 v, float z) => new(v.X, v.Y, z);
}
