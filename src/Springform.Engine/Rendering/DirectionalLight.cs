namespace Springform.Engine;

/// <summary>
/// A light from one direction (like the sun) plus an ambient term, for simple diffuse shading.
/// The window uses the first active one; with none, it lights the scene from above and in front.
/// </summary>
public sealed class DirectionalLight : Component, IRuntimeRegistered
{
    /// <summary>The direction used when a scene has no light: down, forward and a little to the right.</summary>
    public static readonly Vec3 DefaultDirection = Vec3.Normalize(new Vec3(0.35f, -1f, 0.6f));

    [SerializeField] private Vec3 _direction = DefaultDirection;
    [SerializeField] private ColorRgba _color = ColorRgba.White;
    [SerializeField] private float _intensity = 1f;
    [SerializeField] private ColorRgba _ambient = new(0.35f, 0.35f, 0.4f, 1f);

    /// <summary>The way the light travels, in world space (need not be normalized).</summary>
    public Vec3 Direction
    {
        get => _direction;
        set => _direction = value;
    }

    public ColorRgba Color
    {
        get => _color;
        set => _color = value;
    }

    public float Intensity
    {
        get => _intensity;
        set => _intensity = value;
    }

    /// <summary>Light that reaches every face, lit or not.</summary>
    public ColorRgba Ambient
    {
        get => _ambient;
        set => _ambient = value;
    }

    /// <summary>The normalized travel direction; a zero vector falls back to <see cref="DefaultDirection"/>.</summary>
    public Vec3 NormalizedDirection =>
        _direction.LengthSquared() > 1e-12f ? Vec3.Normalize(_direction) : DefaultDirection;

    void IRuntimeRegistered.OnRegistered(Runtime runtime) => RenderWorld.Of(runtime).Add(this);

    void IRuntimeRegistered.OnUnregistered(Runtime runtime) => RenderWorld.Of(runtime).Remove(this);
}
