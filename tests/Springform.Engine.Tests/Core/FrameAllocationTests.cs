namespace Springform.Engine.Tests.Core;

public sealed class FrameAllocationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // plus a repeating delayed call and a routine yielding null on each object
    public void Steady_frames_with_a_thousand_updating_objects_allocate_nothing(bool withTimers)
    {
        // The default subsystems take part: a frame of the real loop, not of a stripped one.
        using var host = new HeadlessHost();
        Scene scene = host.Runtime.CreateScene("Busy");
        var spinners = new List<Spinner>();
        for (int i = 0; i < 1000; i++)
        {
            Spinner s = scene.CreateObject("S" + i).AddComponent<Spinner>();
            s.WithTimers = withTimers;
            spinners.Add(s);
        }
        host.Step(30); // starts, lists grown, code jitted

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.All(spinners, s => Assert.Equal(90f * 330 / 60f, s.Angle, 1e-2f));
        if (withTimers) Assert.All(spinners, s => Assert.Equal((54, 330), (s.Ticks, s.Loops)));
    }
}
