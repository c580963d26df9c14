/*
 * Checks the UI system on a canvas supplied by UIFixture: which graphics and canvases are listed
 * and in what order, how a partly filled image computes its rectangle, and that steady frames do
 * not allocate. Tests build rects in code and, where lists or frames matter, step the host before
 * reading results.
 */
namespace Springform.Engine.Tests.UI;

public sealed class UISystemTests
{
    [Fact]
    public void Draw_lists_hold_active_graphics_in_hierarchy_order_per_canvas_by_sort_order()
    {
        using var fx = new UIFixture();
        // The canvas with the highest order is added before the one with the lowest, so creation
        // order alone cannot produce the expected list.
        Canvas top = fx.AddCanvas("Top", 3);
        Canvas bottom = fx.AddCanvas("Bottom", -2);
        SceneObject panel = UIFixture.AddRect(fx.Canvas.SceneObject, "Panel", Vec2.Zero, new Vec2(500, 500)).SceneObject;
        panel.AddComponent<Image>();
        SceneObject title = UIFixture.AddRect(panel, "Title", Vec2.Zero, new Vec2(100, 50)).SceneObject;
        title.AddComponent<TextLabel>();
        SceneObject hidden = UIFixture.AddRect(panel, "Hidden", Vec2.Zero, new Vec2(100, 50)).SceneObject;
        hidden.AddComponent<Image>();
        // Two ways to drop out of the draw list: here the whole object is inactive, while below
        // only the Image component is disabled.
        hidden.SetActive(false);
        SceneObject disabled = UIFixture.AddRect(panel, "Disabled", Vec2.Zero, new Vec2(100, 50)).SceneObject;
        disabled.AddComponent<Image>().Enabled = false;
        SceneObject bar = UIFixture.AddRect(fx.Canvas.SceneObject, "Bar", Vec2.Zero, new Vec2(100, 50)).SceneObject;
        bar.AddComponent<Image>();
        UIFixture.AddRect(top.SceneObject, "Popup", Vec2.Zero, new Vec2(10, 10)).SceneObject.AddComponent<Image>();
        top.SceneObject.SetActive(false);

        fx.Host.Step();
        UISystem ui = fx.Host.Runtime.GetSystem<UISystem>()!;
        Assert.Equal([bottom, fx.Canvas], ui.Canvases);
        // Parents come before children and a subtree before the next sibling, so Title precedes
        // Bar although both sit above Panel in drawing order.
        Assert.Equal(["Panel", "Title", "Bar"], fx.Canvas.Graphics.Select(g => g.Name));

        top.SceneObject.SetActive(true);
        fx.Host.Step();
        Assert.Equal([bottom, fx.Canvas, top], ui.Canvases);
    }

    [Fact]
    public void Filled_rect_grows_from_the_chosen_edge()
    {
        using var fx = new UIFixture();
        Image bar = UIFixture.AddRect(fx.Canvas.SceneObject, "Bar", Vec2.Zero, new Vec2(200, 40)).SceneObject.AddComponent<Image>();
        // The bar spans x -100 to 100 and y -20 to 20. A quarter of the width is 50, starting at
        // -100 from the left or at 100 - 50 = 50 from the right. From the top, a quarter of the
        // height is 10, starting at 20 - 10 = 10 because y points up.
        bar.FillAmount = 0.25f;
        Assert.Equal(new RectF(-100, -20, 50, 40), bar.FilledRect);
        bar.FillDirection = FillDirection.RightToLeft;
        Assert.Equal(new RectF(50, -20, 50, 40), bar.FilledRect);
        bar.FillDirection = FillDirection.TopToBottom;
        Assert.Equal(new RectF(-100, 10, 200, 10), bar.FilledRect);
        // A value above the range is clamped to 1 when read back.
        bar.FillAmount = 7f;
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
        // One full click and six frames run before measuring, so that first-time work such as
        // layout and buffer growth is not counted.
        fx.Host.PointerDown(new Vec2(270, 480));
        fx.Host.Step(3);
        fx.Host.PointerUp();
        fx.Host.Step(3);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++)
        {
            // Presses fall on frames 0, 10 and 20 and releases on 5, 15 and 25, so the measured
            // span holds three complete clicks as well as idle frames.
            if (i % 10 == 0) fx.Host.PointerDown(new Vec2(270, 480));
            if (i % 10 == 5) fx.Host.PointerUp();
            fx.Host.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
