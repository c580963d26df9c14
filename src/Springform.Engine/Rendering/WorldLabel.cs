namespace Springform.Engine;

/// <summary>
/// A short text shown in the 3D view at its object, turned to face the camera, or with
/// <see cref="Flat"/> painted on the object's ground plane through its point, reading along the
/// object's +x (upright to a camera behind it looking that way). It is <see cref="Height"/> world units tall,
/// lifted by <see cref="Offset"/> (world axes) from the object, in <see cref="Color"/> with a dark
/// ring so it reads over any background. Drawn while the object is active and the text is not empty.
/// </summary>
public sealed class WorldLabel : Component, IRuntimeRegistered
{
    [SerializeField] private string _text = "";
    [SerializeField] private float _height = 1f;
    [SerializeField] private ColorRgba _color = ColorRgba.White;
    [SerializeField] private Vec3 _offset;
    [SerializeField] private bool _flat;

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public float Height
    {
        get => _height;
        set => _height = value;
    }

    public ColorRgba Color
    {
        get => _color;
        set => _color = value;
    }

    public Vec3 Offset
    {
        get => _offset;
        set => _offset = value;
    }

    public bool Flat
    {
        get => _flat;
        set => _flat = value;
    }

    public bool IsVisible => IsActiveAndEnabled && _text.Length > 0 && _height > 0f;

    /// <summary>The point the text is centred on.</summary>
    public Vec3 WorldPosition => Transform.Position + _offset;

    void IRuntimeRegistered.OnRegistered(Runtime runtime) => RenderWorld.Of(runtime).Add(this);

    void IRuntimeRegistered.OnUnregistered(Runtime runtime) => RenderWorld.Of(runtime).Remove(this);
}
