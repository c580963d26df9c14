/*
 * Checks how Row and Column place, size and align their children, using a LayoutFixture that holds
 * one container of 300 along its main axis and 100 across. A test sets the alignment on fx.Box,
 * adds children, runs frames with fx.Host.Step and reads the result back as distances from the
 * container's start edges, so rows and columns share the same expected numbers. Settings and
 * children go in before the first Step, because in play the layout collects its children once, at
 * its start. Other tests cover collecting again outside play, the driven properties, a second
 * layout on one object and allocations per pass.
 */
using Springform.Tests;
using Springform.Engine;
using Springform.Game.UI.Layout;

namespace Springform.Game.Tests.UI.Layout;

public sealed class RenderBoxTests
{
    private const MainAxisAlignment Start = MainAxisAlignment.Start;
    private const MainAxisAlignment End = MainAxisAlignment.End;
    private const MainAxisAlignment Center = MainAxisAlignment.Center;
    private const MainAxisAlignment Between = MainAxisAlignment.SpaceBetween;
    private const MainAxisAlignment Around = MainAxisAlignment.SpaceAround;
    private const MainAxisAlignment Evenly = MainAxisAlignment.SpaceEvenly;
    private const VerticalDirection Down = VerticalDirection.Down;
    private const VerticalDirection Up = VerticalDirection.Up;

    /// <summary>Main sizes and flex factors (−1: no Expanded) of the children, and where each child's start edge lands.</summary>
    public static TheoryData<bool, MainAxisAlignment, VerticalDirection, float[], int[], float[]> Placements => new()
    {
        // Fixed children 50, 70, 30 in 300: free space 150.
        { true, Start, Down, [50, 70, 30], [-1, -1, -1], [0, 50, 120] },
        { true, End, Down, [50, 70, 30], [-1, -1, -1], [150, 200, 270] },
        { true, Center, Down, [50, 70, 30], [-1, -1, -1], [75, 125, 195] },
        { true, Between, Down, [50, 70, 30], [-1, -1, -1], [0, 125, 270] },
        { true, Around, Down, [50, 70, 30], [-1, -1, -1], [25, 125, 245] },
        { true, Evenly, Down, [50, 70, 30], [-1, -1, -1], [37.5f, 125, 232.5f] },
        // Up without End: from the start edge, last child first.
        { true, Start, Up, [50, 70, 30], [-1, -1, -1], [100, 30, 0] },
        { true, Center, Up, [50, 70, 30], [-1, -1, -1], [175, 105, 75] },
        { true, Evenly, Up, [50, 70, 30], [-1, -1, -1], [212.5f, 105, 37.5f] },
        // Up with End: from the end edge, the first child at the end.
        { true, End, Up, [50, 70, 30], [-1, -1, -1], [250, 180, 150] },
        // Columns run top to bottom.
        { false, Start, Down, [50, 70, 30], [-1, -1, -1], [0, 50, 120] },
        { false, End, Down, [50, 70, 30], [-1, -1, -1], [150, 200, 270] },
        { false, Between, Down, [50, 70, 30], [-1, -1, -1], [0, 125, 270] },
        { false, Start, Up, [50, 70, 30], [-1, -1, -1], [100, 30, 0] },
        { false, End, Up, [50, 70, 30], [-1, -1, -1], [250, 180, 150] },
        // One child: SpaceBetween keeps it at the start, the other spacings centre it.
        { true, Between, Down, [100], [-1], [0] },
        { true, Around, Down, [100], [-1], [100] },
        { true, Evenly, Down, [100], [-1], [100] },
        // Overflow: centring starts before the edge by half the overflow.
        { true, Center, Down, [200, 150], [-1, -1], [-25, 175] },
        // A flexible child: the alignment is ignored and the Start rule places them (1 : 3 of 250).
        { true, Center, Down, [50, 10, 10], [-1, 1, 3], [0, 50, 112.5f] },
        { true, End, Down, [50, 10, 10], [-1, 1, 3], [250, 187.5f, 0] },
        { true, Start, Up, [50, 10, 10], [-1, 1, 3], [250, 187.5f, 0] },
        { true, End, Up, [50, 10, 10], [-1, 1, 3], [0, 50, 112.5f] },
        { false, Between, Down, [50, 10, 10], [-1, 1, 3], [0, 50, 112.5f] },
        // Expanded with flex 0 is a fixed child.
        { true, Center, Down, [50, 70, 30], [-1, 0, -1], [75, 125, 195] },
    };

    /// <summary>
    /// The starts are listed in the order the children were added, not in the order they appear on
    /// screen. For SpaceEvenly with 50, 70 and 30, the free 150 is split into four gaps of 37.5,
    /// which gives 37.5, then 37.5 + 50 + 37.5 = 125, then 125 + 70 + 37.5 = 232.5. With flex
    /// factors 1 and 3 beside a fixed 50, the free 250 becomes sizes 62.5 and 187.5; the flexible
    /// children's own size of 10 does not count. End with Down then reverses the order: the third
    /// child at 0, the second at 187.5, the first at 250.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void Children_are_placed_along_the_main_axis(bool row, MainAxisAlignment main, VerticalDirection dir, float[] sizes, int[] flex, float[] starts)
    {
        using var fx = new LayoutFixture(row);
        fx.Box.mainAxisAlignment = main;
        fx.Box.verticalDirection = dir;
        // The sizes and flex arrays of a table row run in step and need equal lengths; a flex of
        // −1 makes Add leave out the Expanded component.
        for (int i = 0; i < sizes.Length; i++) fx.Add(sizes[i], flex[i]);
        fx.Host.Step();
        float[] actual = fx.MainStarts();
        for (int i = 0; i < starts.Length; i++) Assert.Equal(starts[i], actual[i], 3);
    }

    /// <summary>
    /// The container is 100 across and each child 40, so 60 is left over: End starts at 60 and
    /// Center at 30. Stretch overrides the child's own 40 and fills the 100.
    /// </summary>
    [Theory]
    [InlineData(true, CrossAxisAlignment.Start, 0f, 40f)]
    [InlineData(true, CrossAxisAlignment.End, 60f, 40f)]
    [InlineData(true, CrossAxisAlignment.Center, 30f, 40f)]
    [InlineData(true, CrossAxisAlignment.Stretch, 0f, 100f)]
    [InlineData(false, CrossAxisAlignment.Start, 0f, 40f)]
    [InlineData(false, CrossAxisAlignment.End, 60f, 40f)]
    [InlineData(false, CrossAxisAlignment.Stretch, 0f, 100f)]
    public void Cross_alignment_puts_children_at_the_top_left_bottom_right_or_full_height(bool row, CrossAxisAlignment cross, float crossStart, float crossSize)
    {
        using var fx = new LayoutFixture(row);
        fx.Box.crossAxisAlignment = cross;
        UIRect a = fx.Add(50);
        UIRect b = fx.Add(60);
        fx.Host.Step();
        foreach (UIRect c in new[] { a, b })
        {
            Assert.Equal(crossStart, fx.CrossStart(c), 3);
            Assert.Equal(crossSize, fx.CrossSize(c), 3);
        }
    }

    /// <summary>
    /// Free space is what the fixed children leave: 300 − 50 = 250, shared 1 : 3 as 62.5 and 187.5.
    /// </summary>
    [Fact]
    public void Flexible_children_share_the_free_space_and_get_nothing_when_it_is_negative()
    {
        using var fx = new LayoutFixture(row: true);
        fx.Add(50);
        UIRect one = fx.Add(10, 1);
        UIRect three = fx.Add(10, 3);
        fx.Host.Step();
        Assert.Equal(62.5f, fx.MainSize(one), 3);
        Assert.Equal(187.5f, fx.MainSize(three), 3);

        // The fixed child now outgrows the container, leaving 300 − 400 = −100. Flexible sizes
        // stop at 0 instead of going negative, so both flexible children collapse to the point
        // where the fixed one ends, at 400.
        fx.Children[0].SizeDelta = new Vec2(400, 40);
        fx.Host.Step();
        Assert.Equal(0f, fx.MainSize(one));
        Assert.Equal(0f, fx.MainSize(three));
        Assert.Equal(400f, fx.MainStart(three), 3);
    }

    /// <summary>
    /// The container counts as 300 × 2 = 600 wide and b as 50 × 2 = 100. Centring puts half of the
    /// free 450 before a, at 225, and b follows a's 50 at 275.
    /// </summary>
    [Fact]
    public void Scaled_container_and_children_count_their_scaled_size()
    {
        using var fx = new LayoutFixture(row: true);
        fx.Box.mainAxisAlignment = Center;
        fx.Container.LocalScale = new Vec3(2, 1, 1);
        UIRect a = fx.Add(50);
        UIRect b = fx.Add(50);
        b.LocalScale = new Vec3(2, 1, 1);
        fx.Host.Step();
        // Free space 600 − 50 − 100 = 450, in the container's own units from its left edge.
        Assert.Equal(225f, fx.MainStart(a), 3);
        // Read from the local position because MainStart adds the child's Rect.XMin without
        // applying the child's own scale.
        Assert.Equal(275f, b.LocalPosition.X - fx.Container.Rect.XMin, 3);
    }

    /// <summary>
    /// SpaceAround has no child to share the free space among here. The frames must pass without an
    /// exception and leave the container's rect alone: 300 × 100 around a central pivot, hence the
    /// corner at (−150, −50).
    /// </summary>
    [Fact]
    public void No_children_places_nothing()
    {
        using var fx = new LayoutFixture(row: true);
        fx.Box.mainAxisAlignment = Around;
        fx.Host.Step(2);
        Assert.Equal(new RectF(-150, -50, 300, 100), fx.Container.Rect);
    }

    [Fact]
    public void A_stretched_child_reaches_its_flex_size_on_the_second_pass()
    {
        using var fx = new LayoutFixture(row: true);
        UIRect c = fx.Add(0, 1);
        c.AnchorMin = Vec2.Zero;
        c.AnchorMax = Vec2.One;
        // Under stretched anchors this size delta means a height of 100 − 60 = 40. Once the layout
        // has collapsed the anchors to a point, the same −60 is the height itself, which is why
        // the cross size below is negative: without Stretch the layout does not write the cross
        // size.
        c.SizeDelta = new Vec2(0, -60);
        fx.Host.Step();
        // The first pass (at Start) sized it 300 for the stretched anchors (size delta 0), then
        // collapsed it to a point; the second (the first frame's Update) gives it its flex size.
        Assert.Equal(300f, fx.MainSize(c), 3);
        Assert.Equal(-60f, fx.CrossSize(c), 3);
        fx.Host.Step();
        Assert.Equal(300f, fx.MainSize(c), 3);
    }

    /// <summary>
    /// Only a and c are active at the start, so c follows directly at 50 and the inactive child
    /// takes no space. The list then stays fixed, while sizes are still read on each pass: widening
    /// a to 80 moves c to 80 although a is inactive by then.
    /// </summary>
    [Fact]
    public void In_play_the_children_collected_at_start_stay_the_children()
    {
        using var fx = new LayoutFixture(row: true);
        UIRect a = fx.Add(50);
        UIRect late = fx.Add(70, active: false);
        UIRect c = fx.Add(30);
        fx.Host.Step();
        Assert.Equal([0f, 50f], [fx.MainStart(a), fx.MainStart(c)]);

        // Activated later: not laid out. Deactivated later: keeps its place and its space.
        late.SceneObject.SetActive(true);
        // A position the layout would never give, so that finding it unchanged after the frame
        // proves this child was not touched.
        late.AnchoredPosition = new Vec2(999, 0);
        a.SceneObject.SetActive(false);
        a.SizeDelta = new Vec2(80, 40);
        fx.Host.Step();
        Assert.Equal(999f, late.AnchoredPosition.X);
        Assert.Equal(80f, fx.MainStart(c), 3);
    }

    /// <summary>
    /// Outside play, activation changes take effect on the next frame. With all three active the
    /// starts are 0, 50 and 50 + 70 = 120. After a is switched off and the middle child gets flex
    /// 1, that child takes 300 − 30 = 270 and c starts where it ends. The Expanded component added
    /// between frames is picked up as well.
    /// </summary>
    [Fact]
    public void While_not_playing_every_frame_collects_the_children_again()
    {
        using var fx = new LayoutFixture(row: true, playing: false);
        UIRect a = fx.Add(50);
        UIRect late = fx.Add(70, active: false);
        UIRect c = fx.Add(30);
        fx.Host.Step();
        Assert.Equal(50f, fx.MainStart(c), 3);

        late.SceneObject.SetActive(true);
        fx.Host.Step();
        Assert.Equal([0f, 50f, 120f], [fx.MainStart(a), fx.MainStart(late), fx.MainStart(c)]);

        a.SceneObject.SetActive(false);
        late.SceneObject.AddComponent<Expanded>().SetFlex(1);
        fx.Host.Step();
        Assert.Equal(270f, fx.MainSize(late), 3);
        Assert.Equal(270f, fx.MainStart(c), 3);
    }

    [Fact]
    public void Children_are_registered_as_driven_by_the_layout()
    {
        using var fx = new LayoutFixture(row: true);
        fx.Box.crossAxisAlignment = CrossAxisAlignment.Stretch;
        UIRect a = fx.Add(50);
        UIRect b = fx.Add(50, 1);
        fx.Host.Step();
        DrivenProperties expected = DrivenProperties.AnchoredPosition | DrivenProperties.Anchors | DrivenProperties.Pivot | DrivenProperties.SizeDeltaY;
        Assert.Same(fx.Box, a.DrivenBy);
        Assert.Equal(expected, a.DrivenProperties);
        // The flex size on the main axis is not claimed.
        Assert.Equal(expected, b.DrivenProperties);

        // The claim is renewed on each pass, not added to: once the children are no longer
        // stretched, SizeDeltaY has to be given up again.
        fx.Box.crossAxisAlignment = CrossAxisAlignment.Center;
        fx.Host.Step();
        Assert.Equal(DrivenProperties.AnchoredPosition | DrivenProperties.Anchors | DrivenProperties.Pivot, a.DrivenProperties);
    }

    /// <summary>
    /// Anchors and pivot sit on the same corner of container and child, so an anchored position of
    /// zero is enough to make the two corners meet.
    /// </summary>
    [Fact]
    public void Children_are_aligned_by_anchors_and_pivot_at_the_edge()
    {
        using var fx = new LayoutFixture(row: false);
        fx.Box.mainAxisAlignment = End;
        fx.Box.crossAxisAlignment = CrossAxisAlignment.End;
        UIRect a = fx.Add(50);
        fx.Host.Step();
        // A column's end edge is the bottom (y 0), its cross end the right side (x 1).
        Assert.Equal(new Vec2(1, 0), a.AnchorMin);
        Assert.Equal(new Vec2(1, 0), a.AnchorMax);
        Assert.Equal(new Vec2(1, 0), a.Pivot);
        Assert.Equal(Vec2.Zero, a.AnchoredPosition);
    }

    /// <summary>
    /// The layout that was there first stays in charge; two enabled ones would both write the
    /// positions of the same children. The warning names the object's path and both layout types,
    /// and is expected exactly once.
    /// </summary>
    [Fact]
    public void A_second_layout_on_the_same_object_is_disabled()
    {
        using var fx = new LayoutFixture(row: true);
        Column extra = fx.Container.SceneObject.AddComponent<Column>();
        Assert.False(extra.Enabled);
        // Through the game's logger: a warning in its colour.
        LogLine line = Assert.Single(fx.Host.LogLines, static l => l.Text.Contains("already has a Row", StringComparison.Ordinal));
        Assert.Equal(LogSeverity.Warning, line.Severity);
        Assert.Equal("<color=yellow>'" + fx.Container.SceneObject.Path + "' already has a Row; the extra Column is disabled.</color>", line.Text);
    }

    [Fact]
    public void A_pass_over_a_row_allocates_nothing_in_play() => Allocations.AssertNone(PassesOverARow, "20 layout passes over a row");

    /// <summary>
    /// Returns the bytes this thread allocated during 20 frames. Every third child, from the first
    /// on, is flexible, 7 of the 20, so a pass runs through both fixed and flexible children. The
    /// three frames before the first reading keep one-time work, such as collecting the children at
    /// the start, out of the measurement. The counter is per thread, so tests running in parallel
    /// on other threads do not disturb it.
    /// </summary>
    private static long PassesOverARow()
    {
        using var fx = new LayoutFixture(row: true);
        fx.Box.mainAxisAlignment = Evenly;
        fx.Box.crossAxisAlignment = CrossAxisAlignment.Stretch;
        for (int i = 0; i < 20; i++) fx.Add(5, i % 3 == 0 ? 1 : -1);
        fx.Host.Step(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        fx.Host.Step(20);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
