namespace Springform.Engine;

/// <summary>
/// A light from one direction (like the sun) plus an ambient term, for simple diffuse shading,
/// and the sky that goes with it: a gradient from the zenith down to the horizon, distance fog
/// in the horizon's colour, and soft shadows cast straight along the light onto a ground plane.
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
    [SerializeField] private ColorRgba _skyColor = new(0.45f, 0.7f, 0.95f, 1f);
    [SerializeField] private ColorRgba _horizonColor = new(0.75f, 0.88f, 0.96f, 1f);
    [SerializeField] private float _fogStart = 30f;
    [SerializeField] private float _fogEnd = 80f;
    [SerializeField] private float _groundHeight;
    [SerializeField] private float _shadowStrength = 0.35f;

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

    /// <summary>The top of the sky; it blends to <see cref="HorizonColor"/> down the screen.</summary>
    public ColorRgba SkyColor
    {
        get => _skyColor;
        set => _skyColor = value;
    }

    /// <summary>The sky at the horizon, and the colour far things fade into.</summary>
    public ColorRgba HorizonColor
    {
        get => _horizonColor;
        set => _horizonColor = value;
    }

    /// <summary>Distance from the camera where fog begins; beyond <see cref="FogEnd"/> only fog is seen.</summary>
    public float FogStart
    {
        get => _fogStart;
        set => _fogStart = value;
    }

    public float FogEnd
    {
        get => _fogEnd;
        set => _fogEnd = value;
    }

    /// <summary>Height of the ground that shadows fall on.</summary>
    public float GroundHeight
    {
        get => _groundHeight;
        set => _groundHeight = value;
    }

    /// <summary>How dark a shadow is under a caster that touches the ground (0 to 1).</summary>
    public float ShadowStrength
    {
        get => _shadowStrength;
        set => _shadowStrength = value;
    }

    /// <summary>The normalized travel direction; a zero vector falls back to <see cref="DefaultDirection"/>.</summary>
    public Vec3 NormalizedDirection =>
        _direction.LengthSquared() > 1e-12f ? Vec3.Normalize(_direction) : DefaultDirection;

    void IRuntimeRegistered.OnRegistered(Runtime runtime) => RenderWorld.Of(runtime).Add(this);

    void IRuntimeRegistered.OnUnregistered(Runtime runtime) => RenderWorld.Of(runtime).Remove(this);
}
