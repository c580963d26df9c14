using System.Numerics;

namespace Springform.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. The world matrix is
/// cached and recomputed only after something on the path to the root changed.
/// </summary>
public sealed class Transform
{
    private Vec3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vec3 _localScale = Vec3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent => SceneObject.Parent?.Transform;

    /// <summary>Bumped on every change of this transform or an ancestor; lets observers (physics, renderers) see moves cheaply.</summary>
    public int Version { get; private set; }

    public Vec3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vec3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vec3 LocalEulerAngles
    {
        get => Euler.FromQuaternion(_localRotation);
        set => LocalRotation = Euler.ToQuaternion(value);
    }

    public Vec3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get { Refresh(); return _world; }
    }

    public Vec3 Position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            Transform? p = Parent;
            LocalPosition = p is null ? value : p.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            Transform? p = Parent;
            LocalRotation = p is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(p.Rotation));
        }
    }

    /// <summary>The scale of the world matrix along each local axis (ignores skew).</summary>
    public Vec3 LossyScale
    {
        get
        {
            Transform? p = Parent;
            return p is null ? _localScale : _localScale * p.LossyScale;
        }
    }

    public Vec3 Forward => Vec3.Transform(Vectors.Forward, Rotation);
    public Vec3 Right => Vec3.Transform(Vectors.Right, Rotation);
    public Vec3 Up => Vec3.Transform(Vectors.Up, Rotation);

    public int ChildCount => SceneObject.Children.Count;

    public Transform GetChild(int index) => SceneObject.Children[index].Transform;

    public Vec3 TransformPoint(Vec3 local) => Vec3.Transform(local, LocalToWorld);

    public Vec3 InverseTransformPoint(Vec3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out Matrix4x4 inv);
        return Vec3.Transform(world, inv);
    }

    public Vec3 TransformDirection(Vec3 local) => Vec3.Transform(local, Rotation);

    public void SetPositionAndRotation(Vec3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    internal void MarkDirty()
    {
        Version++;
        _dirty = true;
        // Descendants are walked even when this one was dirty already: each must bump its Version.
        List<SceneObject> children = SceneObject.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].Transform.MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // Scale · rotation · translation, written out: the same values as the two matrix products
        // (each product only adds zeros), at a fraction of the cost on a path every move takes.
        Matrix4x4 local = Matrix4x4.CreateFromQuaternion(_localRotation);
        Vec3 s = _localScale;
        if (s != Vec3.One)
        {
            local.M11 *= s.X; local.M12 *= s.X; local.M13 *= s.X;
            local.M21 *= s.Y; local.M22 *= s.Y; local.M23 *= s.Y;
            local.M31 *= s.Z; local.M32 *= s.Z; local.M33 *= s.Z;
        }
        local.M41 = _localPosition.X;
        local.M42 = _localPosition.Y;
        local.M43 = _localPosition.Z;
        Transform? p = Parent;
        if (p is null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * p.LocalToWorld;
            _worldRotation = Quaternion.Normalize(Quaternion.Concatenate(_localRotation, p.Rotation));
        }
        _dirty = false;
    }
}
