/*
 * Drives a headless host through a fixed script of pointer, resize and pause steps while a tap
 * collects one FrameInput per frame, then feeds the collected frames to a second host. After each
 * frame Sample reads the touch state of the host, so the two runs can be compared frame by frame.
 * The script covers a hold cancelled by a pause and a tap that begins and ends between two frames.
 */
namespace Springform.Engine.Tests.Core;

/// <summary>The frame input tap sees what a host hands the runtime, and playing it back gives the same touches.</summary>
public sealed class FrameInputTests
{
    // What a window does before each frame: (seconds, width, height, paused, what the pointer did).
    private static readonly (double Dt, int W, int H, bool Paused, Action<InputState> Pointer)[] Script =
    [
        (1 / 60.0, 540, 960, false, i => i.PointerMoved(new Vec2(10, 20))),
        (1 / 60.0, 540, 960, false, i => i.PointerPressed(new Vec2(10, 20))),
        (0.031, 540, 960, false, i => i.PointerMoved(new Vec2(15, 20))),
        (0.012, 600, 900, false, i => i.PointerMoved(new Vec2(15, 22))),         // resized while held
        (1 / 60.0, 600, 900, true, i => i.CancelPointer()),                       // focus lost while held
        (1 / 60.0, 600, 900, true, i => i.PointerMoved(new Vec2(30, 40))),
        (1 / 60.0, 600, 900, false, i => { i.PointerPressed(new Vec2(30, 40)); i.PointerReleased(new Vec2(31, 40)); }), // a tap within one frame
        (1 / 60.0, 600, 900, false, i => i.PointerMoved(new Vec2(31, 40))),
        (1 / 60.0, 600, 900, false, i => i.SetPointer(true, new Vec2(50, 60))),
        (1 / 60.0, 600, 900, false, i => i.SetPointer(false, new Vec2(55, 60))),
    ];

    [Fact]
    public void The_tap_records_each_frames_input_and_playing_it_back_gives_the_same_touches()
    {
        var taps = new List<FrameInput>();
        var touches = new List<(int, Touch, bool, bool, bool)>();
        using (var host = new HeadlessHost(new RuntimeOptions { Systems = [] }))
        {
            // Set before the first Step, so that taps[i] belongs to Script[i]; the index checks
            // below rely on this.
            host.Runtime.FrameInputTap = taps.Add;
            foreach (var s in Script)
            {
                // Size, pause state and pointer are all set before Step, since the tap is expected
                // to report them for that same frame.
                host.Runtime.Application.ScreenWidth = s.W;
                host.Runtime.Application.ScreenHeight = s.H;
                host.Runtime.SetApplicationPaused(s.Paused);
                s.Pointer(host.Runtime.Input);
                host.Runtime.Step(s.Dt);
                touches.Add(Sample(host.Runtime));
            }
        }

        Assert.Equal(Script.Select(s => (s.Dt, s.W, s.H, s.Paused)), taps.Select(t => (t.FrameSeconds, t.ScreenWidth, t.ScreenHeight, t.Paused)));
        Assert.True(taps[6].Events is { Pressed: true, Released: true });
        Assert.True(taps[4].PointerCancelled);

        // The second host starts with no input, so equal samples can come only from the recorded
        // frames.
        var replayed = new List<(int, Touch, bool, bool, bool)>();
        using (var host = new HeadlessHost(new RuntimeOptions { Systems = [] }))
        {
            foreach (FrameInput frame in taps)
            {
                // No Step follows: Play has to run the frame as well as set its input.
                frame.Play(host.Runtime);
                replayed.Add(Sample(host.Runtime));
            }
        }
        Assert.Equal(touches, replayed);
        Assert.Contains(touches, t => t.Item2.Phase == TouchPhase.Canceled);
        Assert.Contains(touches, t => t.Item4); // the one-frame tap began
    }

    /// <summary>
    /// FirstTouch is read even when TouchCount is 0, as in the first scripted frame.
    /// </summary>
    private static (int, Touch, bool, bool, bool) Sample(Runtime r) =>
        (r.Input.TouchCount, r.Input.FirstTouch, r.Application.IsPaused, r.Input.PointerPressedThisFrame, r.Input.PointerReleasedThisFrame);
}
