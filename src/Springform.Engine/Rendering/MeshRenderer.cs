using System.Numerics;

namespace Springform.Engine;

/// <summary>
/// Draws a primitive shape in one colour at its object. The shape fills a unit box scaled by
/// <see cref="Size"/>, offset by <see cref="Center"/>, then placed by the transform (whose scale
/// applies too). It is drawn while the object is active in the hierarchy and the component enabled.
/// </summary>
public sealed class MeshRenderer : Component, IRuntimeRegistered
{
    [SerializeField] private MeshPrimitive _primitive = MeshPrimitive.Cube;
    [SerializeField] private ColorRgba _color = ColorRgba.White;
    [SerializeField] private Vec3 _size = Vec3.One;
    [SerializeField] private Vec3 _center;
    [SerializeField] private bool _castShadow;

    public MeshPrimitive Primitive
    {
        get => _primitive;
        set => _primitive = value;
    }

    public ColorRgba Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Dimensions of the shape in the object's local units (before the transform's scale).</summary>
    public Vec3 Size
    {
        get => _size;
        set => _size = value;
    }

    /// <summary>Offset of the shape's centre from the object's origin, in local units.</summary>
    public Vec3 Center
    {
        get => _center;
        set => _center = value;
    }

    /// <summary>Whether a soft shadow is drawn on the ground below the shape.</summary>
    public bool CastShadow
    {
        get => _castShadow;
        set => _castShadow = value;
    }

    /// <summary>True when the renderer should be drawn this frame.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>Maps the unit shape to world space (row-vector convention, as the transform's matrices).</summary>
    public Matrix4x4 GetWorldMatrix() =>
        Matrix4x4.CreateScale(_size) * Matrix4x4.CreateTranslation(_center) * Transform.LocalToWorld;

    void IRuntimeRegistered.OnRegistered(Runtime runtime) => RenderWorld.Of(runtime).Add(this);

    void IRuntimeRegistered.OnUnregistered(Runtime runtime) => RenderWorld.Of(runtime).Remove(this);
}
