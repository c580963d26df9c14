namespace Springform.Engine;

/// <summary>
/// The built-in shapes a <see cref="MeshRenderer"/> draws. Each fits a unit box centred on the
/// object (a plane lies flat in x and z and faces +y; a cone points to +y).
/// </summary>
public enum MeshPrimitive
{
    Cube,
    Cylinder,
    Sphere,
    Plane,
    Cone,
}
