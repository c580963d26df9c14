namespace Springform.Desktop.Rendering;

/// <summary>Where the 3D view is seen from, in our world's coordinates.</summary>
internal readonly record struct CameraView(Vec3 Position, Vec3 Target, Vec3 Up, float FieldOfViewDegrees)
{
    /// <summary>Used while the scene has no camera rig: above and behind the origin, looking at it.</summary>
    public static CameraView Default => new(new Vec3(0f, 6f, -9f), Vec3.Zero, Vec3.UnitY, 60f);

    public Raylib_cs.Camera3D ToRaylib() => new()
    {
        Position = SpaceConversion.ToRaylib(Position),
        Target = SpaceConversion.ToRaylib(Target),
        Up = SpaceConversion.ToRaylib(Up),
        FovY = FieldOfViewDegrees,
        Projection = Raylib_cs.CameraProjection.Perspective,
    };
}
