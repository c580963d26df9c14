using Springform.Tests;
namespace Springform.Engine.Tests.Core;

public sealed class FrameAllocationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // plus a repeating delayed call and a routine yielding null on each object
    public void Steady_frames_with_a_thousand_updating_objects_allocate_nothing(bool withTimers) =>
        Allocations.AssertNone(() => SteadyFrames(withTimers), "300 frames of a thousand updating objects");

    private static long SteadyFrames(bool withTimers)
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

        Assert.All(spinners, s => Assert.Equal(90f * 330 / 60f, s.Angle, 1e-2f));
        if (withTimers) Assert.All(spinners, s => Assert.Equal((54, 330), (s.Ticks, s.Loops)));
        return allocated;
    }

    [Fact]
    public void Searches_of_the_loaded_scenes_that_find_nothing_allocate_nothing()
    {
        // A singleton that is not there yet is looked for on every frame that asks for it.
        using var host = new HeadlessHost(new RuntimeOptions { Systems = [] });
        Scene scene = host.Runtime.CreateScene("Sparse");
        for (int i = 0; i < 10; i++) scene.CreateObject("O" + i);
        SceneManager.DontDestroyOnLoad(SceneManager.CreateObject("Kept"));
        Assert.Null(SceneManager.FindFirstActive<Spinner>());
        Assert.Null(SceneManager.FindWithTag("Nowhere"));

        Allocations.AssertNone(() =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                SceneManager.FindFirstActive<Spinner>();
                SceneManager.FindWithTag("Nowhere");
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }, "100 searches that find nothing");
    }
}
