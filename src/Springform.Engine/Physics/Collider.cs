namespace Springform.Engine;

/// <summary>Base of the collider shapes. A collider belongs to the rigid body on its own object or the nearest ancestor.</summary>
public abstract class Collider : Component
{
    [SerializeField] private bool _isTrigger;
    [SerializeField] private Vec3 _center;

    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    public Vec3 Center
    {
        get => _center;
        set => _center = value;
    }
}
