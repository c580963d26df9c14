namespace Springform.Engine.Tests.Core;

/// <summary>The frame input tap sees what a host hands the runtime, and playing it back gives the same touches.</summary>
public sealed class FrameInputTests
{
    // What a window would do before each frame: (seconds, down, x, y, cancel, paused, width, height).
    private static readonly (double Dt, bool Down, float X, float Y, bool Cancel, bool Paused, int W, int H)[] Script =
    [
        (1 / 60.0, false, 10, 20, false, false, 540, 960),
        (1 / 60.0, true, 10, 20, false, false, 540, 960),
        (0.031, true, 15, 20, false, false, 540, 960),
        (0.012, true, 15, 20, false, false, 600, 900),   // resized while held
        (1 / 60.0, false, 15, 20, true, true, 600, 900), // focus lost while held: cancelled and paused
        (1 / 60.0, false, 15, 20, false, true, 600, 900),
        (1 / 60.0, true, 30, 40, false, false, 600, 900),
        (1 / 60.0, false, 30, 40, false, false, 600, 900),
    ];

    [Fact]
    public void The_tap_records_each_frames_input_and_playing_it_back_gives_the_same_touches()
    {
        var taps = new List<FrameInput>();
        var touches = new List<(int, Touch, bool)>();
        using (var host = new HeadlessHost(new RuntimeOptions { Systems = [] }))
        {
            host.Runtime.FrameInputTap = taps.Add;
            foreach (var s in Script)
            {
                host.Runtime.Application.ScreenWidth = s.W;
                host.Runtime.Application.ScreenHeight = s.H;
                if (s.Cancel) host.Runtime.Input.CancelPointer();
                host.Runtime.SetApplicationPaused(s.Paused);
                host.Runtime.Input.SetPointer(s.Down, new Vec2(s.X, s.Y));
                host.Runtime.Step(s.Dt);
                touches.Add((host.Runtime.Input.TouchCount, host.Runtime.Input.FirstTouch, host.Runtime.Application.IsPaused));
            }
        }

        Assert.Equal(Script.Select(s => new FrameInput(s.Dt, s.Down, new Vec2(s.X, s.Y), s.Cancel, s.Paused, s.W, s.H)), taps);

        var replayed = new List<(int, Touch, bool)>();
        using (var host = new HeadlessHost(new RuntimeOptions { Systems = [] }))
        {
            foreach (FrameInput frame in taps)
            {
                frame.Play(host.Runtime);
                replayed.Add((host.Runtime.Input.TouchCount, host.Runtime.Input.FirstTouch, host.Runtime.Application.IsPaused));
            }
            Assert.Equal((600, 900), (host.Runtime.Application.ScreenWidth, host.Runtime.Application.ScreenHeight));
        }
        Assert.Equal(touches, replayed);
        Assert.Contains(touches, t => t.Item2.Phase == TouchPhase.Canceled);
    }
}
