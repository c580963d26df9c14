namespace Springform.Engine;

/// <summary>
/// The built-in shapes a <see cref="MeshRenderer"/> draws. Each fits a unit box centred on the
/// object (a plane lies flat in x and z and faces +y; a cone points to +y; round shapes turn
/// about y). The shapes after <see cref="Cone"/> are built by <see cref="ProceduralMeshes"/>.
/// </summary>
public enum MeshPrimitive
{
    Cube,
    Cylinder,
    Sphere,
    Plane,
    Cone,

    /// <summary>A cube with rounded edges and corners.</summary>
    RoundedBox,

    /// <summary>A cylinder with half-round ends; the ends are round when the height is twice the width.</summary>
    Capsule,

    /// <summary>A cylinder whose top and bottom rims are rounded off (a cake layer).</summary>
    BevelledCylinder,

    /// <summary>A thin ring about y (piping, a rim): its tube is 0.16 thick, so it stands 0.16 high before scaling.</summary>
    Torus,

    /// <summary>A flat disc with saw teeth around its rim; the teeth lean one way, so its spin reads.</summary>
    SawBlade,

    /// <summary>A soft frosting cap whose rim runs down in drips; its top half is the cap.</summary>
    Frosting,

    /// <summary>A cake layer like <see cref="BevelledCylinder"/> whose side runs in vertical ridges, so its outline is scalloped.</summary>
    FlutedCylinder,

    /// <summary>Eight small berries in a ring about y, touching the unit box's sides; each is 0.2 across before scaling.</summary>
    Berries,
}
