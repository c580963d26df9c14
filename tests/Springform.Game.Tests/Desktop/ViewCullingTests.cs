/*
 * Places boxes around a fixed camera and checks which of them SceneRenderer.Sight reports as
 * visible, through the sides of the view, behind the eye and past the end of the fog.
 */
using System.Numerics;
using Springform.Desktop.Rendering;

namespace Springform.Game.Tests.Desktop;

public sealed class ViewCullingTests
{
    // Looking along +z from 5 up, a 60 degree field, a portrait window, fog ending at 50.
    private static readonly CameraView View = new(new Vec3(0f, 5f, 0f), new Vec3(0f, 5f, 10f), Vec3.UnitY, 60f);

    /// <summary>
    /// The size is the full extent, half to each side of the position: at z = 50.4 a unit box
    /// starts at 49.9, just inside the fog's end at 50.
    /// </summary>
    public static TheoryData<string, Vec3, Vec3, bool> Shapes => new()
    {
        { "ahead", new Vec3(0f, 5f, 10f), Vec3.One, true },
        { "behind the eye", new Vec3(0f, 5f, -10f), Vec3.One, false },
        { "behind, but long enough to reach into view", new Vec3(0f, 0f, -10f), new Vec3(7f, 0.1f, 60f), true },
        { "beyond the fog", new Vec3(0f, 5f, 60f), Vec3.One, false },
        { "at the fog's edge, partly inside", new Vec3(0f, 5f, 50.4f), Vec3.One, true },
        { "far out to the side", new Vec3(40f, 5f, 10f), Vec3.One, false },
        // The portrait field is narrow across: 10 ahead it reaches about 3.2 to each side.
        { "just past the side, its edge still in view", new Vec3(3.5f, 5f, 10f), Vec3.One, true },
        { "beside the track, out of the narrow view", new Vec3(6f, 5f, 10f), Vec3.One, false },
        { "below the view", new Vec3(0f, -20f, 10f), Vec3.One, false },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_shape_is_drawn_only_when_some_of_it_can_be_seen(string what, Vec3 at, Vec3 size, bool seen)
    {
        var sight = new SceneRenderer.Sight(View, 9f / 16f, 50f);
        // Scale comes first, since System.Numerics applies the left matrix first; the other order
        // would multiply the position by the size too.
        Matrix4x4 shape = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(at);

        Assert.True(sight.Sees(shape) == seen, $"{what}: expected {(seen ? "seen" : "skipped")}");
    }
}
