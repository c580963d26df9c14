using Springform.Tests;
using Springform.Engine;
using Springform.Game.UI;
using static Springform.Game.Tests.UI.Widgets.WidgetFixture;

namespace Springform.Game.Tests.UI.Widgets;

/// <summary>
/// Titles of font size 100 in a 1000 × 200 rect, left and top aligned, measured with the fixed
/// headless metrics: each character is a 60 × 90 box from x = −500 on, its baseline at y = 10 and
/// its box from 20 below the baseline to 70 above it.
/// </summary>
public sealed class CurvedTextTests
{
    private const float Baseline = 10f;

    private static Vec3[] Vertices(string title) => Get<TextLabel>("/Canvas/" + title).TextInfo.MeshInfo[0].Vertices;

    /// <summary>The character's turn (degrees, from its bottom edge) and where its baseline centre went.</summary>
    private static (float Angle, Vec2 BaselineCentre) Pose(string title, int character)
    {
        Vec3[] v = Vertices(title);
        Vec3 lowerLeft = v[character * 4], lowerRight = v[character * 4 + 3], upperLeft = v[character * 4 + 1];
        float angle = MathF.Atan2(lowerRight.Y - lowerLeft.Y, lowerRight.X - lowerLeft.X) * 180f / MathF.PI;
        // The bottom edge lies 20 below the baseline, along the character's own up direction.
        Vec3 up = Vec3.Normalize(upperLeft - lowerLeft);
        Vec3 bottomCentre = (lowerLeft + lowerRight) / 2f;
        Vec3 baselineCentre = bottomCentre + up * 20f;
        return (angle, new Vec2(baselineCentre.X, baselineCentre.Y));
    }

    // Lifts and slopes of the default curve (keys 0, 2, 0, 2, 0 at quarters, flat tangents) times 10,
    // worked out by hand: at 1/6 the segment 0..0.25 gives 2 × 20/27 = 1.4815 and a slope of 32/3 per
    // unit of text width, so 106.67 / 180 over the 180-wide "ABC": atan(0.5926) = 30.65 degrees.
    [Theory]
    [InlineData("Quarter", 0, -470f, 20f, 0f)]
    [InlineData("Quarter", 1, -410f, 20f, 0f)]
    [InlineData("Thirds", 0, -470f, 14.8148f, 30.6507f)]
    [InlineData("Thirds", 1, -410f, 0f, 0f)]
    [InlineData("Thirds", 2, -350f, 14.8148f, -30.6507f)]
    [InlineData("Half", 0, -470f, 7.4074f, 16.5044f)]
    public void Each_character_is_lifted_and_turned_by_the_curve_at_its_place(string title, int character, float midX, float lift, float angle)
    {
        using HeadlessHost host = Host();
        host.LoadScene("Curved");
        host.Step();

        (float seenAngle, Vec2 centre) = Pose(title, character);

        // The slope is taken over a step of 0.0001 of the width: a few hundredths of a degree off the exact tangent.
        Assert.Equal(angle, seenAngle, 0.05);
        Assert.Equal(midX, centre.X, 0.01);
        Assert.Equal(Baseline + lift, centre.Y, 0.01);
    }

    [Fact]
    public void The_scale_reads_ten_times_its_authored_value_once_bending_started()
    {
        using HeadlessHost host = Host();
        host.LoadScene("Curved");
        Assert.Equal(0.5f, Get<CurvedText>("/Canvas/Half").CurveScale);
        host.Step(10);
        Assert.Equal(5f, Get<CurvedText>("/Canvas/Half").CurveScale);
        Assert.Equal(10f, Get<CurvedText>("/Canvas/Quarter").CurveScale);
    }

    [Fact]
    public void Only_the_text_the_scale_or_the_second_key_bring_a_new_bend()
    {
        using HeadlessHost host = Host();
        host.LoadScene("Curved");
        host.Step(5);
        var curved = Get<CurvedText>("/Canvas/Thirds");
        Assert.Equal(1, curved.BendCount);

        // 1. The third key alone: no new bend.
        curved.VertexCurve.MoveKey(2, new Keyframe(0.5f, 1.5f));
        host.Step(10);
        Assert.Equal(1, curved.BendCount);
        Assert.Equal(Baseline, Pose("Thirds", 1).BaselineCentre.Y, 2);

        // 2. The text changes: bent again at the next check, now with the changed third key too.
        Get<TextLabel>("/Canvas/Thirds").Text = "ABD";
        host.Step();
        Assert.Equal(2, curved.BendCount);
        Assert.Equal(Baseline + 15f, Pose("Thirds", 1).BaselineCentre.Y, 2);

        // 3. The second key's value; then the scale.
        host.Step(5);
        curved.VertexCurve.MoveKey(1, new Keyframe(0.25f, 3f));
        host.Step();
        Assert.Equal(3, curved.BendCount);
        host.Step(5);
        curved.CurveScale = 20f;
        host.Step();
        Assert.Equal(4, curved.BendCount);
        Assert.Equal(Baseline + 30f, Pose("Thirds", 1).BaselineCentre.Y, 2);
    }

    [Fact]
    public void After_a_bend_it_rests_a_fortieth_of_a_second_of_game_time()
    {
        using HeadlessHost host = Host();
        host.LoadScene("Curved");
        host.Step(10);
        var curved = Get<CurvedText>("/Canvas/Quarter");
        var label = Get<TextLabel>("/Canvas/Quarter");
        label.Text = "BA";
        host.Step();
        Assert.Equal(2, curved.BendCount);

        // At 60 frames a second the rest covers the next frame, not the one after.
        label.Text = "AB";
        host.Step();
        Assert.Equal(2, curved.BendCount);
        host.Step();
        Assert.Equal(3, curved.BendCount);

        // Time stands still: the rest never ends.
        Time.TimeScale = 0f;
        label.Text = "BA";
        host.Step(30);
        Assert.Equal(3, curved.BendCount);
        Time.TimeScale = 1f;
        host.Step(2);
        Assert.Equal(4, curved.BendCount);
    }

    [Fact]
    public void Blanks_are_skipped_and_their_vertices_pushed_unchanged()
    {
        using HeadlessHost host = Host();
        host.LoadScene("Curved");
        host.Step();
        var label = Get<TextLabel>("/Canvas/Blanks");

        Assert.Equal(1, Get<CurvedText>("/Canvas/Blanks").BendCount);
        Assert.True(label.IsVertexDataModified);
        // Each blank is a point on the baseline where the pen stood.
        Vec3[] v = Vertices("Blanks");
        for (int i = 0; i < 12; i++) Assert.Equal(new Vec3(-500f + 60f * (i / 4), Baseline, 0f), v[i]);
    }

    [Fact]
    public void An_empty_text_is_never_bent_and_costs_a_check_per_frame()
    {
        using HeadlessHost host = Host();
        host.LoadScene("Curved");
        host.Step(10);
        var curved = Get<CurvedText>("/Canvas/Empty");

        Assert.Equal(0, curved.BendCount);
        Assert.True(curved.IsUnchanged());

        Get<TextLabel>("/Canvas/Empty").Text = "A";
        host.Step();
        Assert.Equal(1, curved.BendCount);
    }

    [Fact]
    public void A_text_without_width_sits_at_the_curves_start_value()
    {
        using HeadlessHost host = Host();
        host.LoadScene("Curved");
        host.Step();

        // Font size 0: every quad collapses onto the pen; the curve (1 at 0) lifts all of them by 10.
        Vec3[] v = Vertices("Collapsed");
        for (int i = 0; i < 8; i++)
        {
            Assert.True(float.IsFinite(v[i].X) && float.IsFinite(v[i].Y));
            Assert.Equal(110f, v[i].Y, 3);
        }
    }

    [Fact]
    public void A_regeneration_by_the_layout_is_bent_again()
    {
        using HeadlessHost host = Host();
        host.LoadScene("Curved");
        host.Step(5);
        var curved = Get<CurvedText>("/Canvas/Quarter");

        // A wider rect makes the UI pass rebuild the mesh flat; the title must not stay flat.
        Get<UIRect>("/Canvas/Quarter").SizeDelta = new Vec2(1200f, 200f);
        host.Step(3);

        Assert.Equal(2, curved.BendCount);
        Assert.Equal(Baseline + 20f, Pose("Quarter", 0).BaselineCentre.Y, 2);
        Assert.Equal(-570f, Pose("Quarter", 0).BaselineCentre.X, 2);
    }

    [Fact]
    public void Unchanged_frames_allocate_nothing() => Allocations.AssertNone(UnchangedFrames, "120 unchanged frames of curved text");

    private static long UnchangedFrames()
    {
        using HeadlessHost host = Host();
        host.LoadScene("Curved");
        host.Step(10);
        var curved = Get<CurvedText>("/Canvas/Thirds");

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(curved.IsUnchanged());
        Assert.Equal(1, curved.BendCount);
        return allocated;
    }
}
