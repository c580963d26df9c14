namespace Springform.Engine;

/// <summary>Axes a rigid body may not move (or turn) along. The rotation flags are kept for scene data; bodies do not turn.</summary>
[Flags]
public enum RigidbodyConstraints
{
    // In ascending order of value: otherwise the runtime sorts the names by value on their first
    // use (a scene file naming one), with code it compiles at start.
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}
