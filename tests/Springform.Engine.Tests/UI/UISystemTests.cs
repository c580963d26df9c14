/*
 * Checks what the UI system hands on for drawing: which canvases and graphics are listed, in what
 * order, and that the lists follow changes under a canvas. Tests build small trees through
 * UIFixture and step the host, since the lists are brought up to date during a frame. Two further
 * tests cover the filled part of an image and the absence of allocations in steady frames.
 */
using Springform.Tests;
namespace Springform.Engine.Tests.UI;

public sealed class UISystemTests
{
    [Fact]
    public void Draw_lists_hold_active_graphics_in_hierarchy_order_per_canvas_by_sort_order()
    {
        using var fx = new UIFixture();
        // Sort orders 3 and −2 put the fixture's own canvas between these two, although both are
        // added after it.
        Canvas top = fx.AddCanvas("Top", 3);
        Canvas bottom = fx.AddCanvas("Bottom", -2);
        SceneObject panel = UIFixture.AddRect(fx.Canvas.SceneObject, "Panel", Vec2.Zero, new Vec2(500, 500)).SceneObject;
        panel.AddComponent<Image>();
        SceneObject title = UIFixture.AddRect(panel, "Title", Vec2.Zero, new Vec2(100, 50)).SceneObject;
        title.AddComponent<TextLabel>();
        SceneObject hidden = UIFixture.AddRect(panel, "Hidden", Vec2.Zero, new Vec2(100, 50)).SceneObject;
        hidden.AddComponent<Image>();
        // An inactive object and, below, a disabled component are two separate ways out of the
        // draw list; both are covered.
        hidden.SetActive(false);
        SceneObject disabled = UIFixture.AddRect(panel, "Disabled", Vec2.Zero, new Vec2(100, 50)).SceneObject;
        disabled.AddComponent<Image>().Enabled = false;
        SceneObject bar = UIFixture.AddRect(fx.Canvas.SceneObject, "Bar", Vec2.Zero, new Vec2(100, 50)).SceneObject;
        bar.AddComponent<Image>();
        UIFixture.AddRect(top.SceneObject, "Popup", Vec2.Zero, new Vec2(10, 10)).SceneObject.AddComponent<Image>();
        // Even a canvas that holds an active image leaves the list when its own object is
        // inactive.
        top.SceneObject.SetActive(false);

        fx.Host.Step();
        UISystem ui = fx.Host.Runtime.GetSystem<UISystem>()!;
        Assert.Equal([bottom, fx.Canvas], ui.Canvases);
        // A parent comes before its children and a whole branch before the next sibling, so Title,
        // inside Panel, precedes Bar.
        Assert.Equal(["Panel", "Title", "Bar"], fx.Canvas.Graphics.Select(g => g.Name));

        top.SceneObject.SetActive(true);
        fx.Host.Step();
        // Reactivated, the canvas returns to the place its sort order gives it, last.
        Assert.Equal([bottom, fx.Canvas, top], ui.Canvases);
    }

    [Fact]
    public void Filled_rect_grows_from_the_chosen_edge()
    {
        using var fx = new UIFixture();
        Image bar = UIFixture.AddRect(fx.Canvas.SceneObject, "Bar", Vec2.Zero, new Vec2(200, 40)).SceneObject.AddComponent<Image>();
        bar.FillAmount = 0.25f;
        // A quarter of 200 is 50, measured from the left edge at −100.
        Assert.Equal(new RectF(-100, -20, 50, 40), bar.FilledRect);
        bar.FillDirection = FillDirection.RightToLeft;
        // The same 50 now ends at the right edge, 100, so it starts at 50.
        Assert.Equal(new RectF(50, -20, 50, 40), bar.FilledRect);
        bar.FillDirection = FillDirection.TopToBottom;
        // Top to bottom fills a quarter of the height, 10, from the top edge at 20 down to 10, at
        // full width.
        Assert.Equal(new RectF(-100, 10, 200, 10), bar.FilledRect);
        bar.FillAmount = 7f;
        // An amount above 1 is held at 1.
        Assert.Equal(1f, bar.FillAmount);
    }

    [Fact]
    public void Steady_frames_with_labels_images_and_pointer_allocate_nothing()
    {
        using var fx = new UIFixture();
        for (int i = 0; i < 10; i++)
        {
            UIRect r = UIFixture.AddRect(fx.Canvas.SceneObject, "Item" + i, new Vec2(0, i * 60), new Vec2(300, 50));
            r.SceneObject.AddComponent<Image>();
            UIRect l = UIFixture.AddRect(r.SceneObject, "Label", Vec2.Zero, new Vec2(300, 50));
            l.SceneObject.AddComponent<TextLabel>().Text = "Item " + i;
            l.SceneObject.AddComponent<ContentSizeFitter>();
            r.SceneObject.AddComponent<Button>();
        }
        // One full press and release before measuring, so that work done only on first use is not
        // counted.
        fx.Host.PointerDown(new Vec2(270, 480));
        fx.Host.Step(3);
        fx.Host.PointerUp();
        fx.Host.Step(3);

        Allocations.AssertNone(() =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 30; i++)
            {
                // Presses fall on frames 0, 10 and 20 and releases on 5, 15 and 25, so the
                // measured run covers pressed, released and idle frames.
                if (i % 10 == 0) fx.Host.PointerDown(new Vec2(270, 480));
                if (i % 10 == 5) fx.Host.PointerUp();
                fx.Host.Step();
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }, "30 frames of presses and releases");
    }

    // Each change must show in the draw lists after one frame, though the UI pass skips canvases
    // nothing changed under: the other canvas is left alone and must stay as it was.
    [Theory]
    [InlineData("disable", "Left:Panel", "Right:Badge")]
    [InlineData("deactivate", "Left:Panel", "Right:Badge")]
    [InlineData("destroy", "Left:Panel", "Right:Badge")]
    [InlineData("add", "Left:Panel,Title,Extra", "Right:Badge")]
    [InlineData("reparent", "Left:Panel", "Right:Badge,Title")]
    [InlineData("text", "Left:Panel,Title", "Right:Badge")]
    [InlineData("resize", "Left:Panel,Title", "Right:Badge")]
    public void A_change_under_a_canvas_shows_after_one_frame_and_leaves_the_other_canvas_as_it_was(string change, string left, string right)
    {
        using var fx = new UIFixture();
        Canvas other = fx.AddCanvas("Other", 1);
        SceneObject panel = UIFixture.AddRect(fx.Canvas.SceneObject, "Panel", Vec2.Zero, new Vec2(600, 200)).SceneObject;
        panel.AddComponent<Image>();
        UIRect titleRect = UIFixture.AddRect(panel, "Title", Vec2.Zero, new Vec2(600, 200));
        // Anchored to all four sides with no extra size, the title takes the panel's size. That is
        // how the resize case, which touches only the panel, reaches the text.
        titleRect.AnchorMin = Vec2.Zero;
        titleRect.AnchorMax = Vec2.One;
        titleRect.SizeDelta = Vec2.Zero;
        TextLabel title = titleRect.SceneObject.AddComponent<TextLabel>();
        title.Text = "one two three four";
        UIFixture.AddRect(other.SceneObject, "Badge", Vec2.Zero, new Vec2(50, 50)).SceneObject.AddComponent<Image>();
        fx.Host.Step(2);
        // Settled: the next pass has nothing to rebuild on either canvas.
        Assert.False(fx.Canvas.ContentChanged || other.ContentChanged, "a canvas is marked changed with nothing changing");
        int linesBefore = title.TextInfo.LineCount;
        // Copied into an array, so that a later change to the canvas's list cannot also change
        // what it is compared with.
        Graphic[] otherBefore = [.. other.Graphics];

        // Each case makes one change and the single step after it must be enough to show it.
        switch (change)
        {
            case "disable": title.Enabled = false; break;
            case "deactivate": title.SceneObject.SetActive(false); break;
            case "destroy": SceneManager.Destroy(title.SceneObject); break;
            case "add": UIFixture.AddRect(panel, "Extra", Vec2.Zero, new Vec2(10, 10)).SceneObject.AddComponent<Image>(); break;
            // The one case that touches both canvases: the title leaves the left list and joins
            // the right one after Badge, as the last child.
            case "reparent": title.SceneObject.SetParent(other.SceneObject, worldPositionStays: false); break;
            case "text": title.Text = "one two three four five six seven eight nine ten eleven twelve"; break;
            // The panel goes from 600 to 120 wide, so the same four words need more lines.
            case "resize": panel.GetComponent<UIRect>()!.SizeDelta = new Vec2(120, 200); break;
        }
        fx.Host.Step();

        // The side is part of the compared text, so a failure says which canvas is wrong.
        Assert.Equal(left, "Left:" + string.Join(",", fx.Canvas.Graphics.Select(g => g.Name)));
        Assert.Equal(right, "Right:" + string.Join(",", other.Graphics.Select(g => g.Name)));
        // These two cases leave the names in the lists unchanged, so the line count is what shows
        // that the label was laid out again.
        if (change is "text" or "resize") Assert.True(title.TextInfo.LineCount > linesBefore, $"{title.TextInfo.LineCount} lines");
        // Compares the graphics themselves and their order, not only their names; reparenting is
        // left out because it changes this canvas on purpose.
        if (change != "reparent") Assert.Equal(otherBefore, other.Graphics);
    }
}
