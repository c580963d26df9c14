namespace Springform.Desktop.Rendering;

/// <summary>Where the 3D view is seen from, in our world's coordinates.</summary>
internal readonly record struct CameraView(Vec3 Position, Vec3 Target, Vec3 Up, float FieldOfViewDegrees)
{
    /// <summary>The shape the run is framed for: a portrait phone screen, 9 wide by 16 high.</summary>
    public const float PortraitAspect = 9f / 16f;

    /// <summary>Used while the scene has no camera rig: above and behind the origin, looking at it.</summary>
    public static CameraView Default => new(new Vec3(0f, 6f, -9f), Vec3.Zero, Vec3.UnitY, 60f);

    /// <summary>
    /// The vertical field for a screen of <paramref name="aspect"/> (width / height). The camera's
    /// field is vertical and kept: a wider window sees more to the sides and the track stays centred
    /// and whole. A window narrower than the portrait frame gets a taller field instead, so it still
    /// sees the portrait frame's full width rather than cutting the track's edges off.
    /// </summary>
    public float VerticalFieldFor(float aspect)
    {
        if (!(aspect > 0f) || aspect >= PortraitAspect) return FieldOfViewDegrees;
        float half = FieldOfViewDegrees * 0.5f * (MathF.PI / 180f);
        float wider = MathF.Atan(MathF.Tan(half) * PortraitAspect / aspect);
        return MathF.Min(wider * 2f * (180f / MathF.PI), 170f);
    }

    public Raylib_cs.Camera3D ToRaylib(float aspect) => new()
    {
        Position = SpaceConversion.ToRaylib(Position),
        Target = SpaceConversion.ToRaylib(Target),
        Up = SpaceConversion.ToRaylib(Up),
        FovY = VerticalFieldFor(aspect),
        Projection = Raylib_cs.CameraProjection.Perspective,
    };
}
