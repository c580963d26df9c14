/*
 * Checks the conversions between the engine's values and Raylib's: points, matrices and colours
 * through SpaceConversion, console colour tags through DebugConsole.FindTag, and the vertical
 * field of view CameraView picks for a screen shape. The cases are independent and share only the
 * Horizontal helper, which the narrow-screen test uses to compare widths.
 */
using System.Numerics;
using Springform.Desktop.Rendering;
using Springform.Engine;

namespace Springform.Game.Tests.Desktop;

public sealed class RenderingConversionTests
{
    [Fact]
    public void Points_cross_to_raylib_with_z_mirrored()
    {
        Assert.Equal(new Vec3(1, 2, -3), SpaceConversion.ToRaylib(new Vec3(1, 2, 3)));
    }

    [Fact]
    public void A_translation_lands_in_the_fourth_column_with_z_mirrored()
    {
        Matrix4x4 m = SpaceConversion.ToRaylib(Matrix4x4.CreateTranslation(1, 2, 3));

        // CreateTranslation keeps the offset in M41 to M43, so the conversion has to transpose as
        // well as negate z; the second assertion catches an offset left in the row.
        Assert.Equal((1f, 2f, -3f, 1f), (m.M14, m.M24, m.M34, m.M44));
        Assert.Equal((0f, 0f, 0f), (m.M41, m.M42, m.M43));
    }

    [Fact]
    public void A_turn_to_the_right_in_our_world_stays_a_turn_to_the_right_in_raylib()
    {
        // Our +90 degrees about y turns forward (+z) to the right (+x). In Raylib's space our
        // forward is (0, 0, -1) and our right is (1, 0, 0).
        Matrix4x4 ours = Matrix4x4.CreateFromQuaternion(Euler.ToQuaternion(new Vec3(0, 90, 0)));
        Matrix4x4 theirs = SpaceConversion.ToRaylib(ours);

        Vector4 forward = new(0, 0, -1, 0);
        // Each row is dotted with the vector because the converted matrix acts on column vectors.
        // The zero w makes it a direction, which a translation would not move.
        var turned = new Vector4(
            Vector4.Dot(new Vector4(theirs.M11, theirs.M12, theirs.M13, theirs.M14), forward),
            Vector4.Dot(new Vector4(theirs.M21, theirs.M22, theirs.M23, theirs.M24), forward),
            Vector4.Dot(new Vector4(theirs.M31, theirs.M32, theirs.M33, theirs.M34), forward),
            0);
        Assert.Equal(1f, turned.X, 4);
        Assert.Equal(0f, turned.Y, 4);
        Assert.Equal(0f, turned.Z, 4);
        // Mirroring z on both sides multiplies the determinant by -1 twice, so a rotation keeps
        // its positive sign; a mirror on one side only would turn it negative.
        Assert.True(theirs.GetDeterminant() > 0, "mirroring both sides keeps the winding");
    }

    /// <summary>
    /// Scaling by 255 gives 127.5 for 0.5 and 63.75 for 0.25, which round to 128 and 64. Inputs of
    /// 2 and -1 stop at 255 and 0 instead of wrapping.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, 0.25f, 255, 128, 0, 64)]
    [InlineData(2f, -1f, 0.999f, 1f, 255, 0, 255, 255)]
    public void Colours_become_bytes_rounded_and_clamped(float r, float g, float b, float a, int br, int bg, int bb, int ba)
    {
        Raylib_cs.Color c = SpaceConversion.ToColor(new ColorRgba(r, g, b, a));

        Assert.Equal((br, bg, bb, ba), (c.R, c.G, c.B, c.A));
    }

    /// <summary>
    /// The length covers the brackets, so the cyan tag is 12 characters. A bare '&lt;' is passed
    /// over, and a closing tag is found with a null colour.
    /// </summary>
    [Theory]
    [InlineData("plain text", -1, 0, null)]
    [InlineData("<color=cyan>info</color>", 0, 12, "0,255,255")]
    [InlineData("x <color=yellow>warn", 2, 14, "253,249,0")]
    [InlineData("</color> tail", 0, 8, "closing")]
    [InlineData("a < b <color=red>c", 6, 11, "255,70,70")]
    [InlineData("<color=#102030>hex", 0, 15, "16,32,48")]
    [InlineData("<colour=red>not a tag", -1, 0, null)]
    [InlineData("<color=red unterminated", -1, 0, null)]
    public void Console_colour_tags_are_found_and_named(string text, int at, int length, string? color)
    {
        int found = DebugConsole.FindTag(text, 0, out int tagLength, out Raylib_cs.Color? c);

        Assert.Equal(at, found);
        if (found < 0) return;
        Assert.Equal(length, tagLength);
        Assert.Equal(color, c is null ? "closing" : $"{c.Value.R},{c.Value.G},{c.Value.B}");
    }

    // The horizontal field a screen of this shape sees with a vertical field of v degrees.
    private static double Horizontal(double v, double aspect) => 2 * Math.Atan(Math.Tan(v * Math.PI / 360) * aspect) * 180 / Math.PI;

    [Theory]
    [InlineData(9f / 16f, 60f)] // the portrait frame the run is made for
    [InlineData(1200f / 700f, 60f)] // landscape: the vertical field stays, the sides widen
    [InlineData(3840f / 2160f, 60f)]
    [InlineData(300f / 500f, 60f)]
    public void A_screen_at_least_as_wide_as_the_portrait_frame_keeps_the_cameras_vertical_field(float aspect, float expected)
    {
        var view = CameraView.Default with { FieldOfViewDegrees = 60f };

        Assert.Equal(expected, view.VerticalFieldFor(aspect));
    }

    /// <summary>
    /// At aspect 0.4 the half-angle's tangent grows from tan 30° to tan 30° × 0.5625 / 0.4, about
    /// 0.812, so the vertical field is about 78.1 degrees and the horizontal one stays near 36.
    /// </summary>
    [Theory]
    [InlineData(0.4f)]
    [InlineData(1f / 3f)]
    public void A_screen_narrower_than_the_portrait_frame_still_sees_the_frames_full_width(float aspect)
    {
        var view = CameraView.Default with { FieldOfViewDegrees = 60f };

        float v = view.VerticalFieldFor(aspect);

        Assert.True(v > 60f);
        Assert.Equal(Horizontal(60, 9.0 / 16.0), Horizontal(v, aspect), 3);
    }
}
