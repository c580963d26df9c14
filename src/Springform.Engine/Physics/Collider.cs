using System.Numerics;

namespace Springform.Engine;

/// <summary>
/// Base of the collider shapes. A collider belongs to the rigid body on its own object or the
/// nearest ancestor (<see cref="AttachedRigidbody"/>). Colliders here only raise trigger entries; solid
/// contacts are not resolved. Switching the collider off (or deactivating its object) drops its
/// overlaps without an exit message; switched on again inside another collider it enters anew.
/// </summary>
public abstract class Collider : Component
{
    [SerializeField] private bool _isTrigger;
    [SerializeField] private Vec3 _center;

    internal PhysicsWorld? World;

    /// <summary>Names this collider's pairs; a new value makes every overlap of it new (enter fires again).</summary>
    internal uint Serial;

    /// <summary>Bumped when the shape changes, so the world recomputes the cached bounds.</summary>
    internal int ShapeVersion;

    private protected void ShapeChanged()
    {
        ShapeVersion++;
        World?.MarkShapesDirty();
    }

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            // A pair whose trigger flag changed is a new pair.
            World?.RenewPairs(this);
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vec3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>The rigid body on this object or the nearest ancestor (an enabled one on an active object); null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => FindBody(SceneObject);

    internal static Rigidbody? FindBody(SceneObject? o)
    {
        for (; o is not null; o = o.Parent)
        {
            List<Component> comps = o.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.World is not null) return rb;
        }
        return null;
    }

    /// <summary>World-aligned bounds of the shape under the object's world matrix.</summary>
    internal abstract void ComputeBounds(in Matrix4x4 world, out Vec3 min, out Vec3 max);

    internal abstract bool IsSphere { get; }

    protected internal override void OnEnable()
    {
        World = OwnerRuntime.GetSystem<PhysicsWorld>();
        World?.AddCollider(this);
    }

    protected internal override void OnDisable()
    {
        World?.RemoveCollider(this);
        World = null;
    }
}
