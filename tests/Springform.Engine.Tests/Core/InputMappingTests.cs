/*
 * Checks how pointer reports given to the host become the touch that game code reads through
 * Input. Each report is made first and the frame stepped after it, since the tests read touches
 * only once a step has run. The script test replays a whole gesture and checks its last frame; the
 * others cover the time between reports and the numeric phase values.
 */
using System.Globalization;

namespace Springform.Engine.Tests.Core;

/// <summary>The pointer, reported once per frame, turned into one touch (finger 0).</summary>
public sealed class InputMappingTests : IDisposable
{
    private readonly HeadlessHost _host = new(new RuntimeOptions { Systems = [] });

    public void Dispose() => _host.Dispose();

    // Script: one frame per step, "down x y" (press or hold at), "up" (release where it is),
    // "release x y", "cancel" (the system ends the touch), "idle". The last frame is checked.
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
    public void Pointer_to_touch(string script, int count, TouchPhase phase, float x, float y, float dx, float dy)
    {
        foreach (string step in script.Split(';', StringSplitOptions.TrimEntries))
        {
            string[] w = step.Split(' ');
            // Word 0 is the command, so coordinates start at word 1: in "down 110 195", F(1) is
            // 110 and F(2) is 195.
            float F(int i) => float.Parse(w[i], CultureInfo.InvariantCulture);
            // "idle" matches no case on purpose: the frame is stepped with nothing new reported.
            switch (w[0])
            {
                case "down": _host.PointerDown(new Vec2(F(1), F(2))); break;
                case "up": _host.PointerUp(); break;
                case "release": _host.Runtime.Input.SetPointer(false, new Vec2(F(1), F(2))); break;
                case "cancel": _host.Runtime.Input.CancelPointer(); break;
            }
            _host.Step();
        }

        Assert.Equal(count, Input.TouchCount);
        if (count == 0)
        {
            // With no touch expected, asking for index 0 must throw, and the row's phase and
            // coordinates are not compared.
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
