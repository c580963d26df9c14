using System.Globalization;

namespace Springform.Engine.Tests.Core;

/// <summary>The pointer, reported once per frame, turned into one touch (finger 0).</summary>
public sealed class InputMappingTests : IDisposable
{
    private readonly HeadlessHost _host = new(new RuntimeOptions { Systems = [] });

    public void Dispose() => _host.Dispose();

    // Script: one frame per step, "down x y" (press or hold at), "up" (release where it is),
    // "release x y", "cancel" (the system ends the touch), "idle"; events joined by "+" all fall
    // between the same two frames ("press x y", "lift x y", "move x y"). The last frame is checked.
    [Theory]
    [InlineData("down 100 200", 1, TouchPhase.Began, 100f, 200f, 0f, 0f)]
    [InlineData("down 100 200; down 110 195", 1, TouchPhase.Moved, 110f, 195f, 10f, -5f)]
    [InlineData("down 100 200; down 110 195; down 110 195", 1, TouchPhase.Stationary, 110f, 195f, 0f, 0f)]
    [InlineData("down 100 200; down 110 200; up", 1, TouchPhase.Ended, 110f, 200f, 0f, 0f)]
    [InlineData("down 100 200; release 120 210", 1, TouchPhase.Ended, 120f, 210f, 20f, 10f)]
    [InlineData("down 100 200; down 104 200; cancel", 1, TouchPhase.Canceled, 104f, 200f, 0f, 0f)]
    [InlineData("down 100 200; cancel; idle", 0, TouchPhase.Began, 0f, 0f, 0f, 0f)]
    [InlineData("down 100 200; up; idle", 0, TouchPhase.Began, 0f, 0f, 0f, 0f)]
    [InlineData("idle", 0, TouchPhase.Began, 0f, 0f, 0f, 0f)]
    [InlineData("down 100 200; up; down 300 50", 1, TouchPhase.Began, 300f, 50f, 0f, 0f)] // a new touch, not a jump
    // A tap within one frame: it begins where it was pressed, and ends in the next frame where it was lifted.
    [InlineData("press 100 200 + lift 104 200", 1, TouchPhase.Began, 100f, 200f, 0f, 0f)]
    [InlineData("press 100 200 + lift 104 200; idle", 1, TouchPhase.Ended, 104f, 200f, 4f, 0f)]
    [InlineData("press 100 200 + lift 104 200; idle; idle", 0, TouchPhase.Began, 0f, 0f, 0f, 0f)]
    // A press and a move within one frame: the drag's first delta counts from the press.
    [InlineData("press 100 200 + move 130 200", 1, TouchPhase.Began, 100f, 200f, 0f, 0f)]
    [InlineData("press 100 200 + move 130 200; idle", 1, TouchPhase.Moved, 130f, 200f, 30f, 0f)]
    // Lifted and pressed again within one frame: the old touch ends, the new one begins next frame.
    [InlineData("down 100 200; lift 100 200 + press 300 50", 1, TouchPhase.Ended, 100f, 200f, 0f, 0f)]
    [InlineData("down 100 200; lift 100 200 + press 300 50; idle", 1, TouchPhase.Began, 300f, 50f, 0f, 0f)]
    // Two taps in one frame: one touch (a frame holds one phase), never a stuck finger.
    [InlineData("press 1 1 + lift 1 1 + press 5 5 + lift 5 5; idle; idle", 0, TouchPhase.Began, 0f, 0f, 0f, 0f)]
    public void Pointer_to_touch(string script, int count, TouchPhase phase, float x, float y, float dx, float dy)
    {
        foreach (string step in script.Split(';', StringSplitOptions.TrimEntries))
        {
            foreach (string e in step.Split('+', StringSplitOptions.TrimEntries))
            {
                string[] w = e.Split(' ');
                Vec2 At() => new(float.Parse(w[1], CultureInfo.InvariantCulture), float.Parse(w[2], CultureInfo.InvariantCulture));
                switch (w[0])
                {
                    case "down": _host.PointerDown(At()); break;
                    case "up": _host.PointerUp(); break;
                    case "release": _host.Runtime.Input.SetPointer(false, At()); break;
                    case "cancel": _host.Runtime.Input.CancelPointer(); break;
                    case "press": _host.Runtime.Input.PointerPressed(At()); break;
                    case "lift": _host.Runtime.Input.PointerReleased(At()); break;
                    case "move": _host.Runtime.Input.PointerMoved(At()); break;
                }
            }
            _host.Step();
        }

        Assert.Equal(count, Input.TouchCount);
        if (count == 0)
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
            return;
        }
        Touch t = Input.GetTouch(0);
        Assert.Equal(0, t.FingerId);
        Assert.Equal(phase, t.Phase);
        Assert.Equal(new Vec2(x, y), t.Position);
        Assert.Equal(new Vec2(dx, dy), t.DeltaPosition);
    }

    [Fact]
    public void Touch_delta_time_is_the_time_between_reports()
    {
        _host.PointerDown(new Vec2(0, 0));
        _host.Step();
        // The first report has no earlier one to measure from, hence 0; the second comes one 1/60
        // s frame later.
        Assert.Equal(0f, Input.GetTouch(0).DeltaTime);

        _host.PointerDown(new Vec2(6, 0));
        _host.Step();
        Assert.Equal(1f / 60f, Input.GetTouch(0).DeltaTime, 1e-6f);
    }

    [Fact]
    public void Phases_keep_the_numbers_game_data_uses()
    {
        // The cast compares the underlying numbers, so reordering the enum's members fails here
        // even though code using the names would still compile.
        Assert.Equal([0, 1, 2, 3, 4], new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended, TouchPhase.Canceled }.Select(p => (int)p));
    }
}
