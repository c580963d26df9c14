/*
 * Checks the arithmetic of UI rects: how anchors, pivot, anchored position and size delta give a
 * rect, a transform position and offsets, and how changes to the parent, the transform or the
 * window carry through. Most tests put a Child into a parent of 800 × 600 whose pivot is centred,
 * so the parent spans x −400..400 and y −300..300 and the expected numbers are measured from
 * there. Other tests cover the mapping between screen pixels and canvas units, and the record of
 * which object drives a rect.
 */
namespace Springform.Engine.Tests.UI;

public sealed class UIRectTests
{
    /// <summary>
    /// The caller owns the returned fixture and has to dispose it, which the tests do with a using
    /// block after taking the tuple apart.
    /// </summary>
    private static (UIFixture Fx, UIRect Parent) Parent800x600()
    {
        var fx = new UIFixture();
        UIRect parent = UIFixture.AddRect(fx.Canvas.SceneObject, "Parent", Vec2.Zero, new Vec2(800, 600));
        return (fx, parent);
    }

    /// <summary>
    /// Position and size are set first, under the anchors a new rect starts with. Setting anchors
    /// and pivot afterwards must leave both values as they are, and the expected numbers depend on
    /// that.
    /// </summary>
    private static UIRect Child(UIRect parent, Vec2 anchorMin, Vec2 anchorMax, Vec2 pivot, Vec2 pos, Vec2 sizeDelta)
    {
        UIRect r = UIFixture.AddRect(parent.SceneObject, "Child", pos, sizeDelta);
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = pivot;
        return r;
    }

    /// <summary>
    /// The size is the anchor span times the parent's size plus sizeDelta. Row one gives 800 − 20 =
    /// 780 by 600 − 40 = 560, starting at −390, −280 with a centred pivot. In row two the anchors
    /// meet, so the size is 100 × 50 itself, and pivot (0, 1) puts the rect's top at 0 and its
    /// bottom at −50.
    /// </summary>
    public static TheoryData<float[], float[], float[], float[], float[], float[], float[]> ReadCases => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPos, sizeDelta | expected rect (x, y, w, h), localPos, offsetMin, offsetMax (packed)
        { [0, 0], [1, 1], [.5f, .5f], [0, 0], [-20, -40], [-390, -280, 780, 560], [0, 0, 10, 20, -10, -20] },
        { [.5f, .5f], [.5f, .5f], [0, 1], [10, -10], [100, 50], [0, -50, 100, 50], [10, -10, 10, -60, 110, -10] },
        // Bottom-left anchors: the pivot sits at the parent's lower-left corner plus the anchored position.
        { [0, 0], [0, 0], [0, 0], [5, 7], [10, 10], [0, 0, 10, 10], [-395, -293, 5, 7, 15, 17] },
        // Right half stretched vertically, pivot centred.
        { [.5f, 0], [1, 1], [.5f, .5f], [0, 0], [0, 0], [-200, -300, 400, 600], [200, 0, 0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(ReadCases))]
    public void Size_rect_local_position_and_offsets_follow_anchors_pivot_and_size_delta(
        float[] anchorMin, float[] anchorMax, float[] pivot, float[] pos, float[] sizeDelta, float[] rect, float[] rest)
    {
        var (fx, parent) = Parent800x600();
        using (fx)
        {
            UIRect r = Child(parent, V(anchorMin), V(anchorMax), V(pivot), V(pos), V(sizeDelta));
            Assert.Equal(new RectF(rect[0], rect[1], rect[2], rect[3]), r.Rect);
            Assert.Equal(new Vec2(rest[0], rest[1]), r.LocalPosition);
            // The position reported by the rect and the one held by the transform are read
            // separately and have to agree.
            Assert.Equal(new Vec2(rest[0], rest[1]), new Vec2(r.Transform.LocalPosition.X, r.Transform.LocalPosition.Y));
            Assert.Equal(new Vec2(rest[2], rest[3]), r.OffsetMin);
            Assert.Equal(new Vec2(rest[4], rest[5]), r.OffsetMax);
        }
    }

    /// <summary>
    /// The delta is the wanted size less the span between the anchors: 300 − 0.4 × 800 = −20, 500 −
    /// 600 = −100, and 42 − 0 = 42 where the anchors meet.
    /// </summary>
    [Theory]
    [InlineData(RectAxis.Horizontal, .2f, .6f, 300f, -20f)]
    [InlineData(RectAxis.Vertical, 0f, 1f, 500f, -100f)]
    [InlineData(RectAxis.Horizontal, .5f, .5f, 42f, 42f)]
    public void Set_size_with_current_anchors_subtracts_the_anchor_span(RectAxis axis, float aMin, float aMax, float size, float expectedDelta)
    {
        var (fx, parent) = Parent800x600();
        using (fx)
        {
            UIRect r = Child(parent, new Vec2(aMin, aMin), new Vec2(aMax, aMax), new Vec2(.5f, .5f), new Vec2(3, 4), new Vec2(100, 100));
            r.SetSizeWithCurrentAnchors(axis, size);
            Vec2 sd = r.SizeDelta;
            Assert.Equal(expectedDelta, axis == RectAxis.Horizontal ? sd.X : sd.Y, 3);
            Assert.Equal(100f, axis == RectAxis.Horizontal ? sd.Y : sd.X);
            Assert.Equal(size, axis == RectAxis.Horizontal ? r.Rect.Width : r.Rect.Height, 3);
            Assert.Equal(new Vec2(3, 4), r.AnchoredPosition);
        }
    }

    [Fact]
    public void Setting_offset_min_keeps_offset_max_and_the_reverse()
    {
        var (fx, parent) = Parent800x600();
        using (fx)
        {
            UIRect a = Child(parent, Vec2.Zero, Vec2.One, new Vec2(.5f, .5f), Vec2.Zero, Vec2.Zero);
            // Moving the lower left corner in by 10 shrinks the size by 10. The centred pivot
            // moves half as far, hence an anchored position of (5, 5).
            a.OffsetMin = new Vec2(10, 10);
            Assert.Equal(new Vec2(-10, -10), a.SizeDelta);
            Assert.Equal(new Vec2(5, 5), a.AnchoredPosition);
            Assert.Equal(Vec2.Zero, a.OffsetMax);

            // Pivot (0,1): the max corner moves, the min corner stays where it was.
            UIRect b = Child(parent, Vec2.Zero, Vec2.One, new Vec2(0, 1), Vec2.Zero, Vec2.Zero);
            b.OffsetMax = new Vec2(-10, -20);
            Assert.Equal(new Vec2(-10, -20), b.SizeDelta);
            // The pivot takes its share of the corner's move: −10 × 0 = 0 across and −20 × 1 = −20
            // upwards.
            Assert.Equal(new Vec2(0, -20), b.AnchoredPosition);
            Assert.Equal(Vec2.Zero, b.OffsetMin);
            Assert.Equal(new RectF(0, -580, 790, 580), b.Rect);
        }
    }

    [Fact]
    public void Scale_leaves_the_rect_alone_and_doubles_world_corners_about_the_pivot()
    {
        var (fx, parent) = Parent800x600();
        using (fx)
        {
            // Canvas: 1080x1920 on a 540x960 screen, centred at (270, 480), half a pixel per unit.
            UIRect r = Child(parent, new Vec2(.5f, .5f), new Vec2(.5f, .5f), new Vec2(0, 0), new Vec2(100, 0), new Vec2(40, 20));
            UIRect grandchild = Child(r, Vec2.Zero, Vec2.One, new Vec2(.5f, .5f), Vec2.Zero, Vec2.Zero);
            // The corners come in the order lower left, upper left, upper right, lower right, in
            // screen pixels here. Corner 0 is 270 + 100 / 2 = 320, and corner 2 adds half of 40 ×
            // 20.
            Span<Vec3> corners = stackalloc Vec3[4];
            r.GetWorldCorners(corners);
            Assert.Equal(new Vec3(320, 480, 0), corners[0]);
            Assert.Equal(new Vec3(340, 490, 0), corners[2]);

            // The pivot is the lower left corner, so corner 0 stays at (320, 480) while the size
            // on screen doubles from 20 × 10 to 40 × 20 pixels.
            r.LocalScale = new Vec3(2, 2, 1);
            Assert.Equal(new RectF(0, 0, 40, 20), r.Rect);
            // The stretched grandchild takes its size from the parent's unscaled rect, so the
            // scale does not enter its own rect.
            Assert.Equal(new RectF(-20, -10, 40, 20), grandchild.Rect);
            r.GetWorldCorners(corners);
            Assert.Equal(new Vec3(320, 480, 0), corners[0]);
            Assert.Equal(new Vec3(320, 500, 0), corners[1]);
            Assert.Equal(new Vec3(360, 500, 0), corners[2]);
            Assert.Equal(new Vec3(360, 480, 0), corners[3]);
        }
    }

    [Fact]
    public void A_parent_resize_reaches_stretched_children_and_their_transforms()
    {
        var (fx, parent) = Parent800x600();
        using (fx)
        {
            UIRect child = Child(parent, Vec2.Zero, Vec2.One, new Vec2(.5f, .5f), Vec2.Zero, new Vec2(-20, -20));
            UIRect corner = Child(child, Vec2.One, Vec2.One, new Vec2(1, 1), Vec2.Zero, new Vec2(10, 10));
            // The child is 780 × 580, so its upper right corner, where this rect is anchored with
            // pivot (1, 1), lies at (390, 290).
            Assert.Equal(new Vec2(390, 290), corner.LocalPosition);

            // No host step follows, so the new size has to show in the child, in the corner rect
            // and in its transform as soon as they are read.
            parent.SizeDelta = new Vec2(400, 200);
            Assert.Equal(new RectF(-190, -90, 380, 180), child.Rect);
            Assert.Equal(new Vec2(190, 90), corner.LocalPosition);
            Assert.Equal(new Vec3(190, 90, 0), corner.Transform.LocalPosition);

            // Pivot change of the parent moves the parent's rect under the child's anchors.
            parent.Pivot = Vec2.Zero;
            // With its pivot at the lower left the parent spans 0..400 by 0..200, and the child's
            // pivot sits at the middle of that.
            Assert.Equal(new Vec2(200, 100), child.LocalPosition);
        }
    }

    [Fact]
    public void A_move_of_the_transform_by_other_code_becomes_anchored_position()
    {
        var (fx, parent) = Parent800x600();
        using (fx)
        {
            UIRect r = Child(parent, new Vec2(.5f, 1), new Vec2(.5f, 1), new Vec2(.5f, .5f), new Vec2(0, -50), new Vec2(100, 40));
            Assert.Equal(new Vec3(0, 250, 0), r.Transform.LocalPosition);

            r.Transform.LocalPosition = new Vec3(0, 240, 0);
            // The anchor is at the middle of the parent's top edge, y 300, so a transform at 240
            // reads back as 240 − 300 = −60.
            Assert.Equal(new Vec2(0, -60), r.AnchoredPosition);

            // The move survives a later parent resize, measured from the anchor.
            parent.SizeDelta = new Vec2(800, 400);
            // A parent 400 high has its top at 200, and 200 − 60 = 140.
            Assert.Equal(new Vec3(0, 140, 0), r.Transform.LocalPosition);
        }
    }

    [Fact]
    public void Reparenting_measures_against_the_new_parent()
    {
        var (fx, parent) = Parent800x600();
        using (fx)
        {
            UIRect other = UIFixture.AddRect(fx.Canvas.SceneObject, "Other", Vec2.Zero, new Vec2(200, 100));
            UIRect r = Child(parent, Vec2.Zero, Vec2.One, new Vec2(.5f, .5f), Vec2.Zero, Vec2.Zero);
            Assert.Equal(800, r.Rect.Width);
            // The rect is stretched with a size delta of zero, so it takes the full 200 × 100 of
            // the new parent.
            r.SceneObject.SetParent(other.SceneObject, worldPositionStays: false);
            Assert.Equal(new RectF(-100, -50, 200, 100), r.Rect);

            // Keeping the world position moves the transform; the rect still follows its anchors.
            UIRect moved = Child(parent, new Vec2(1, 1), new Vec2(1, 1), new Vec2(.5f, .5f), new Vec2(-10, -10), new Vec2(20, 20));
            Assert.Equal(new Vec2(390, 290), moved.LocalPosition);
            // Both parents are centred on the canvas, so a kept world position would leave the
            // transform at (390, 290). The anchored position wins instead: 100 − 10 = 90 and 50 −
            // 10 = 40.
            moved.SceneObject.SetParent(other.SceneObject, worldPositionStays: true);
            Assert.Equal(new Vec2(-10, -10), moved.AnchoredPosition);
            Assert.Equal(new Vec2(90, 40), moved.LocalPosition);
            Assert.Equal(new Vec3(90, 40, 0), moved.Transform.LocalPosition);
        }
    }

    /// <summary>
    /// The expected factor is the smaller of w / 1080 and h / 1920, so 1080 × 1080 gives 1080 /
    /// 1920 = 0.5625. Screen point (0, 0) then maps to minus the screen centre divided by the
    /// factor: −540 / 0.5625 = −960.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 270, 480, -540, -960)]    // same aspect: the reference fills the screen
    [InlineData(1080, 1080, 0.5625f, 540, 540, -960, -960)] // square window: pillarboxed, height decides
    [InlineData(2160, 1920, 1f, 1080, 960, -1080, -960)]   // wide window: 1:1, bars at the sides
    public void Canvas_fits_the_reference_area_and_maps_screen_pixels(int w, int h, float factor, float cx, float cy, float originX, float originY)
    {
        using var fx = new UIFixture(w, h);
        Assert.Equal(factor, fx.Canvas.ScaleFactor, 5);
        // The canvas keeps its reference size in units whatever the window is; only the factor
        // changes.
        Assert.Equal(new RectF(-540, -960, 1080, 1920), fx.Canvas.Rect.Rect);
        Assert.Equal(Vec2.Zero, fx.Canvas.ScreenToCanvas(new Vec2(cx, cy)));
        Vec2 origin = fx.Canvas.ScreenToCanvas(Vec2.Zero);
        Assert.Equal(originX, origin.X, 2);
        Assert.Equal(originY, origin.Y, 2);
        Vec2 back = fx.Canvas.CanvasToScreen(new Vec2(100, -200));
        Assert.Equal(cx + 100 * factor, back.X, 3);
        Assert.Equal(cy - 200 * factor, back.Y, 3);
    }

    [Fact]
    public void Canvas_follows_a_window_resize()
    {
        using var fx = new UIFixture();
        UIRect r = UIFixture.AddRect(fx.Canvas.SceneObject, "R", Vec2.Zero, new Vec2(100, 100));
        fx.Host.Step();
        // The step before this laid the canvas out at a factor of 0.5, and the step after it has
        // to pick up the new size. At a factor of 1 around (540, 960) the rect covers 490..590 by
        // 910..1010.
        fx.Host.Runtime.Application.ScreenWidth = 1080;
        fx.Host.Runtime.Application.ScreenHeight = 1920;
        fx.Host.Step();
        Span<Vec3> corners = stackalloc Vec3[4];
        r.GetWorldCorners(corners);
        Assert.Equal(new Vec3(490, 910, 0), corners[0]);
        Assert.Equal(new Vec3(590, 1010, 0), corners[2]);
    }

    [Fact]
    public void Driven_registration_records_the_driver_and_clear_releases_only_its_own()
    {
        var (fx, parent) = Parent800x600();
        using (fx)
        {
            UIRect a = Child(parent, Vec2.Zero, Vec2.One, Vec2.Zero, Vec2.Zero, Vec2.Zero);
            UIRect b = Child(parent, Vec2.Zero, Vec2.One, Vec2.Zero, Vec2.Zero, Vec2.Zero);
            var tracker = new DrivenRectTracker();
            var other = new DrivenRectTracker();
            tracker.Add(parent, a, DrivenProperties.AnchoredPosition);
            tracker.Add(parent, a, DrivenProperties.Pivot);
            tracker.Add(parent, b, DrivenProperties.SizeDeltaY);
            // Two registrations of one rect by the same tracker add up, so both flags are set.
            Assert.Equal(DrivenProperties.AnchoredPosition | DrivenProperties.Pivot, a.DrivenProperties);
            Assert.Same(parent, a.DrivenBy);

            // b is taken over by another driver; clearing the first tracker leaves it claimed.
            other.Add(fx.Canvas, b, DrivenProperties.Anchors);
            tracker.Clear();
            Assert.Null(a.DrivenBy);
            Assert.Equal(DrivenProperties.None, a.DrivenProperties);
            Assert.Same(fx.Canvas, b.DrivenBy);
            // The second driver's registration replaced the first instead of joining it, so
            // SizeDeltaY is no longer among the flags.
            Assert.Equal(DrivenProperties.Anchors, b.DrivenProperties);
            Assert.Equal(0, tracker.Count);
        }
    }

    private static Vec2 V(float[] v) => new(v[0], v[1]);
}
