/*
 * Plays pointer presses, moves and releases on a headless host and checks which components receive
 * the events. Recording components append their name and the event to a shared list, so a
 * comparison covers both the receiver and the order. Buttons builds the overlapping layout that
 * most tests use, and its Tap method plays a whole gesture. Each stage of a gesture is followed by
 * a host step, so that the stage is handled before the next one begins.
 */
namespace Springform.Engine.Tests.UI;

public sealed class PointerDispatchTests
{
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        /// <summary>
        /// Must be set in the object initializer: the callbacks use it unchecked, so a recorder
        /// without a list would throw on its first event.
        /// </summary>
        public List<string> Log = null!;
        public void OnPointerDown(PointerEventData e) => Log.Add(Name + ".down");
        public void OnPointerUp(PointerEventData e) => Log.Add(Name + ".up");
        public void OnPointerClick(PointerEventData e) => Log.Add(Name + ".click");
    }

    private sealed class ClickOnly : Component, IPointerClickHandler
    {
        public List<string> Log = null!;
        public void OnPointerClick(PointerEventData e) => Log.Add(Name + ".click");
    }

    private sealed class ScrollView : Component, IDragHandler
    {
        public List<string> Log = null!;
        public void OnDrag(PointerEventData e) => Log.Add(Name + ".drag");
    }

    /// <summary>
    /// Two overlapping 200 × 100 buttons on a 1080 × 1920 canvas over a 540 × 960 screen (half a
    /// pixel per unit): A spans screen x 220..320, B (the later sibling, on top) x 270..370, both
    /// y 455..505. They sit in a full-screen "Scroll" object that may handle drags.
    /// </summary>
    private sealed class Buttons : IDisposable
    {
        public readonly UIFixture Fx = new();
        public readonly List<string> Log = [];
        public readonly SceneObject Scroll, A, B;

        public Buttons(bool scrollHandlesDrag = false)
        {
            UIRect scroll = UIFixture.AddRect(Fx.Canvas.SceneObject, "Scroll", Vec2.Zero, new Vec2(1080, 1920));
            Scroll = scroll.SceneObject;
            if (scrollHandlesDrag) Scroll.AddComponent(new ScrollView { Log = Log });
            A = MakeButton("A", new Vec2(0, 0));
            B = MakeButton("B", new Vec2(100, 0));
        }

        private SceneObject MakeButton(string name, Vec2 pos)
        {
            SceneObject o = UIFixture.AddRect(Scroll, name, pos, new Vec2(200, 100)).SceneObject;
            // The image is what the pointer hits. Switching off its RaycastTarget lets a press
            // through to the button below, while disabling only the Recorder does not.
            o.AddComponent<Image>();
            o.AddComponent(new Recorder { Log = Log });
            return o;
        }

        /// <summary>
        /// Plays press, move and release in three steps. The second PointerDown call moves the
        /// pointer while it stays pressed, and since PointerUp takes no position, the release
        /// happens at the point given last.
        /// </summary>
        public void Tap(Vec2 down, Vec2 up)
        {
            Fx.Host.PointerDown(down);
            Fx.Host.Step();
            Fx.Host.PointerDown(up);
            Fx.Host.Step();
            Fx.Host.PointerUp();
            Fx.Host.Step();
        }

        public void Dispose() => Fx.Dispose();
    }

    /// <summary>
    /// Screen points chosen from the button spans: x 300 lies in both 220..320 and 270..370, 240
    /// only in A and 350 only in B. All three use y 480, the middle of both buttons.
    /// </summary>
    private static readonly Vec2 Overlap = new(300, 480);
    private static readonly Vec2 OnlyA = new(240, 480);
    private static readonly Vec2 OnlyB = new(350, 480);
    private static readonly Vec2 Empty = new(100, 100);

    /// <summary>
    /// The first string must match a case of the switch in the test exactly, since other text plays
    /// no gesture at all. The words "scroll view" in it also add the drag handler to the layout.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        { "release over the same button", ["B.down", "B.up", "B.click"] },
        { "release over the other button", ["B.down", "B.up"] },
        { "release outside every button", ["B.down", "B.up"] },
        { "raycast target off on the top button", ["A.down", "A.up", "A.click"] },
        { "top button's object inactive", ["A.down", "A.up", "A.click"] },
        { "handler disabled on the top button", [] },
        { "press on empty screen, release on a button", [] },
        { "drag beyond the threshold inside a scroll view", ["B.down", "B.up"] },
        { "small move inside a scroll view", ["B.down", "B.up", "B.click"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Press_release_and_click_go_to_the_top_most_target(string scenario, string[] expected)
    {
        using var b = new Buttons(scrollHandlesDrag: scenario.Contains("scroll view", StringComparison.Ordinal));
        switch (scenario)
        {
            // The release is 50 pixels from the press, further than the move that costs B its
            // click inside a scroll view. Here no object handles drags, so the click still
            // arrives.
            case "release over the same button": b.Tap(Overlap, OnlyB); break;
            // The up event goes to the object that received the down, wherever the pointer is by
            // then. The click also needs the release to land on that object, so neither button
            // gets one.
            case "release over the other button": b.Tap(Overlap, OnlyA); break;
            case "release outside every button": b.Tap(Overlap, Empty); break;
            case "raycast target off on the top button":
                b.B.GetComponent<Image>()!.RaycastTarget = false;
                b.Tap(Overlap, Overlap);
                break;
            case "top button's object inactive":
                b.B.SetActive(false);
                b.Tap(Overlap, Overlap);
                break;
            case "handler disabled on the top button":
                // The image still catches the pointer, so A underneath gets nothing either.
                b.B.GetComponent<Recorder>()!.Enabled = false;
                b.Tap(Overlap, Overlap);
                break;
            case "press on empty screen, release on a button": b.Tap(Empty, Overlap); break;
            // Ends at (300, 491), still inside B's y 455..505, so it is the drag and not leaving
            // the button that drops the click. The case below moves only 5 pixels and keeps it.
            case "drag beyond the threshold inside a scroll view": b.Tap(Overlap, Overlap + new Vec2(0, 11)); break;
            case "small move inside a scroll view": b.Tap(Overlap, Overlap + new Vec2(0, 5)); break;
        }
        // The cases list only down, up and click, so drag entries from the scroll view are taken
        // out before the comparison.
        b.Log.RemoveAll(s => s.EndsWith(".drag", StringComparison.Ordinal));
        Assert.Equal(expected, b.Log);
    }

    [Fact]
    public void A_drag_reaches_the_scroll_view_once_past_the_threshold()
    {
        using var b = new Buttons(scrollHandlesDrag: true);
        b.Fx.Host.PointerDown(Overlap);
        b.Fx.Host.Step();
        // Both moves are 8 pixels long, yet only the second one brings a drag: the distance counts
        // from the press point (8, then 16), not from the previous step.
        b.Fx.Host.PointerDown(Overlap + new Vec2(0, 8));
        b.Fx.Host.Step();
        Assert.DoesNotContain("Scroll.drag", b.Log);
        b.Fx.Host.PointerDown(Overlap + new Vec2(0, 16));
        b.Fx.Host.Step();
        Assert.Contains("Scroll.drag", b.Log);
    }

    [Fact]
    public void A_plain_child_passes_events_up_to_the_nearest_handler()
    {
        using var b = new Buttons();
        // A label over B with no handlers of its own: the hit is the label, the receiver B.
        UIRect label = UIFixture.AddRect(b.B, "Label", Vec2.Zero, new Vec2(50, 50));
        label.SceneObject.AddComponent<TextLabel>();
        // The point is (320, 480), the centre of B. The label's 50 units are 25 pixels on screen,
        // x 307.5..332.5, so the press lands on the label.
        b.Tap(OnlyB + new Vec2(-30, 0), OnlyB + new Vec2(-30, 0));
        Assert.Equal(["B.down", "B.up", "B.click"], b.Log);
    }

    [Fact]
    public void Without_a_down_handler_the_click_handler_is_the_press_target()
    {
        using var fx = new UIFixture();
        var log = new List<string>();
        SceneObject o = UIFixture.AddRect(fx.Canvas.SceneObject, "C", Vec2.Zero, new Vec2(200, 200)).SceneObject;
        o.AddComponent<Image>();
        o.AddComponent(new ClickOnly { Log = log });
        // (270, 480) is the centre of the screen and of the rect. No component handles the down
        // here, so the press has to be tied to the click handler for the release to count as a
        // click.
        fx.Host.PointerDown(new Vec2(270, 480));
        fx.Host.Step();
        fx.Host.PointerUp();
        fx.Host.Step();
        Assert.Equal(["C.click"], log);
    }

    [Fact]
    public void A_canvas_with_a_higher_sort_order_is_above_a_later_one()
    {
        using var b = new Buttons();
        // Both canvases are created after the fixture's own, which has sort order 0. By creation
        // order alone LowCover, which fills the screen, would take the press from B. Front has no
        // content yet and so blocks nothing.
        Canvas back = b.Fx.AddCanvas("Back", -1);
        Canvas front = b.Fx.AddCanvas("Front", 5);
        SceneObject lowCover = UIFixture.AddRect(back.SceneObject, "LowCover", Vec2.Zero, new Vec2(1080, 1920)).SceneObject;
        lowCover.AddComponent<Image>();
        lowCover.AddComponent(new Recorder { Log = b.Log });
        b.Tap(Overlap, Overlap);
        Assert.Equal(["B.down", "B.up", "B.click"], b.Log);

        b.Log.Clear();
        SceneObject cover = UIFixture.AddRect(front.SceneObject, "Cover", Vec2.Zero, new Vec2(1080, 1920)).SceneObject;
        cover.AddComponent<Image>();
        cover.AddComponent(new Recorder { Log = b.Log });
        b.Tap(Overlap, Overlap);
        Assert.Equal(["Cover.down", "Cover.up", "Cover.click"], b.Log);
    }

    [Fact]
    public void Button_clicks_only_while_interactable_and_reports_pointer_over_ui()
    {
        using var fx = new UIFixture();
        SceneObject o = UIFixture.AddRect(fx.Canvas.SceneObject, "Play", Vec2.Zero, new Vec2(200, 200)).SceneObject;
        o.AddComponent<Image>();
        Button button = o.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        UIEventSystem events = fx.Host.Runtime.GetSystem<UIEventSystem>()!;

        fx.Host.PointerDown(new Vec2(270, 480));
        fx.Host.Step();
        Assert.True(events.IsPointerOverUI());
        Assert.True(UIEventSystem.PointerOverUI);
        fx.Host.PointerUp();
        fx.Host.Step();
        Assert.Equal(1, clicks);

        button.Interactable = false;
        fx.Host.PointerDown(new Vec2(270, 480));
        fx.Host.Step();
        fx.Host.PointerUp();
        fx.Host.Step();
        Assert.Equal(1, clicks);

        // The button covers x 220..320 and y 430..530. (10, 10) is outside it but still within the
        // canvas, so an empty part of a canvas does not count as UI.
        fx.Host.PointerDown(new Vec2(10, 10));
        fx.Host.Step();
        Assert.False(events.IsPointerOverUI());
    }

    [Fact]
    public void A_scaled_rect_is_hit_where_it_is_drawn()
    {
        using var fx = new UIFixture();
        var log = new List<string>();
        UIRect r = UIFixture.AddRect(fx.Canvas.SceneObject, "S", Vec2.Zero, new Vec2(100, 100));
        // Without the scale the rect would cover only x 245..295, so the hit at 340 shows that the
        // scale is taken into account.
        r.LocalScale = new Vec3(3, 3, 1);
        r.SceneObject.AddComponent<Image>();
        r.SceneObject.AddComponent(new Recorder { Log = log });
        // 100 units scaled by 3 and halved on screen: x 195..345.
        fx.Host.PointerDown(new Vec2(340, 480));
        fx.Host.Step();
        fx.Host.PointerUp();
        fx.Host.Step();
        Assert.Equal(["S.down", "S.up", "S.click"], log);
    }

    [Fact]
    public void With_errors_carried_on_a_handler_that_throws_is_logged_and_the_next_handler_still_gets_the_event()
    {
        using var b = new Buttons();
        // Has the runtime log an exception thrown by a callback and carry on, which the rest of
        // this test relies on.
        b.Fx.Host.Runtime.ContinueAfterCallbackErrors = true;
        var button = new Button();
        button.onClick.AddListener(() => throw new InvalidOperationException("broken click"));
        b.B.AddComponent(button);
        b.B.AddComponent(new ClickOnly { Log = b.Log });

        b.Tap(OnlyB, OnlyB);

        // B holds a Recorder, the throwing Button and a ClickOnly. The two click entries come from
        // the Recorder and the ClickOnly, so the exception kept neither from its event.
        Assert.Equal(["B.down", "B.up", "B.click", "B.click"], b.Log);
        // The path in the message is built from the object names set in UIFixture and Buttons, so
        // renaming one of those objects changes the expected text.
        Assert.Single(b.Fx.Host.LogLines, l => l.Severity == LogSeverity.Error
            && l.Text == "Button.OnPointerClick on '/Canvas/Scroll/B' threw InvalidOperationException: broken click");
    }
}
