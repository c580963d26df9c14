/*
 * Checks the geometry helpers against worked values: rotating a point about a pivot, replacing one
 * vector component, and setting the edges of a rect. The rotation and vector tests are pure
 * arithmetic. The edge tests first load the Empty scene through a BootHost, then create a panel
 * there and read back the offsets that the setters left.
 */
using Springform.Engine;
using Springform.Game.Core;

namespace Springform.Game.Tests.Core;

public class GeometryUtilityTests
{
    /// <summary>
    /// The pivot is subtracted, the offset rotated, and the pivot added back. For (3, 1, 1) about
    /// (1, 1, 1), the offset (2, 0, 0) turned 180 degrees about y becomes (-2, 0, 0), giving (-1,
    /// 1, 1). In the last row point and pivot coincide, so no angle can move the result.
    /// </summary>
    public static TheoryData<Vec3, Vec3, Vec3, Vec3> RotationCases => new()
    {
        // point, pivot, angles (degrees), expected
        { new Vec3(1, 0, 0), Vec3.Zero, new Vec3(0, 90, 0), new Vec3(0, 0, -1) },
        { new Vec3(0, 1, 0), Vec3.Zero, new Vec3(90, 0, 0), new Vec3(0, 0, 1) },
        { new Vec3(1, 0, 0), Vec3.Zero, new Vec3(0, 0, 90), new Vec3(0, 1, 0) },
        // x is applied before y: up goes forward, then right.
        { new Vec3(0, 1, 0), Vec3.Zero, new Vec3(90, 90, 0), new Vec3(1, 0, 0) },
        // z is applied before x: right goes up, then forward.
        { new Vec3(1, 0, 0), Vec3.Zero, new Vec3(90, 0, 90), new Vec3(0, 0, 1) },
        { new Vec3(3, 1, 1), new Vec3(1, 1, 1), new Vec3(0, 180, 0), new Vec3(-1, 1, 1) },
        { new Vec3(2, 5, -1), new Vec3(2, 5, -1), new Vec3(30, 40, 50), new Vec3(2, 5, -1) },
    };

    [Theory]
    [MemberData(nameof(RotationCases))]
    public void Rotate_point_around_pivot_rotates_the_offset_from_the_pivot(Vec3 point, Vec3 pivot, Vec3 angles, Vec3 expected)
    {
        Vec3 result = AppUtils.RotatePointAroundPivot(point, pivot, angles);
        // Sines and cosines of right angles are inexact in floats, so a small distance is accepted
        // instead of equality.
        Assert.True(Vec3.Distance(expected, result) < 1e-5f, $"expected {expected}, got {result}");
    }

    [Fact]
    public void With_component_replaces_only_that_component()
    {
        var v = new Vec3(1, 2, 3);
        Assert.Equal(new Vec3(9, 2, 3), v.WithX(9));
        Assert.Equal(new Vec3(1, 9, 3), v.WithY(9));
        Assert.Equal(new Vec3(1, 2, 9), v.WithZ(9));
    }

    // offsetMin starts at (3, 4) and offsetMax at (5, 6).
    [Theory]
    [InlineData("left", 10f, 10f, 4f, 5f, 6f)]
    [InlineData("bottom", 10f, 3f, 10f, 5f, 6f)]
    [InlineData("right", 10f, 3f, 4f, -10f, 6f)]
    [InlineData("top", 10f, 3f, 4f, 5f, -10f)]
    [InlineData("right", -2f, 3f, 4f, 2f, 6f)]
    public void Edge_setters_move_one_coordinate_of_one_corner_offset(string edge, float value, float minX, float minY, float maxX, float maxY)
    {
        using var boot = new BootHost();
        boot.Load("Empty");
        UIRect rt = SceneManager.CreateObject("Panel").AddComponent<UIRect>();
        rt.AnchorMin = Vec2.Zero;
        rt.AnchorMax = Vec2.One;
        rt.OffsetMin = new Vec2(3, 4);
        rt.OffsetMax = new Vec2(5, 6);

        // Right and top values count inwards from the far anchor, so they are stored negated: 10
        // becomes -10 and -2 becomes 2. Left and bottom are stored as given.
        switch (edge)
        {
            case "left": rt.SetLeft(value); break;
            case "bottom": rt.SetBottom(value); break;
            case "right": rt.SetRight(value); break;
            default: rt.SetTop(value); break;
        }

        Assert.Equal(new Vec2(minX, minY), rt.OffsetMin);
        Assert.Equal(new Vec2(maxX, maxY), rt.OffsetMax);
    }

    [Fact]
    public void Edge_setters_inset_a_stretched_rect_from_its_anchors()
    {
        using var boot = new BootHost();
        boot.Load("Empty");
        UIRect rt = SceneManager.CreateObject("Panel").AddComponent<UIRect>();
        rt.AnchorMin = Vec2.Zero;
        rt.AnchorMax = Vec2.One;
        // With size and position at zero the rect starts out exactly on its anchors, so the
        // results below come from the four setters alone.
        rt.SizeDelta = Vec2.Zero;
        rt.AnchoredPosition = Vec2.Zero;

        rt.SetLeft(10);
        rt.SetRight(20);
        rt.SetTop(5);
        rt.SetBottom(7);

        // Thirty narrower and twelve lower than the anchors' span.
        Assert.Equal(new Vec2(-30, -12), rt.SizeDelta);
        Assert.Equal(new Vec2(10, 7), rt.OffsetMin);
        Assert.Equal(new Vec2(-20, -5), rt.OffsetMax);
    }
}
