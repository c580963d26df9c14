/*
 * Covers what Dispose does while two runtimes are alive, and what a failed start leaves behind.
 * Make builds a host with one LifecycleProbe, and the host made or stepped last is the current
 * runtime. Each test clears the shared Journal first, then reads back the lines its probes wrote,
 * each prefixed with a frame number.
 */
namespace Springform.Engine.Tests.Core;

/// <summary>Two runtimes side by side (a benchmark's set-up, a test with two hosts).</summary>
public sealed class RuntimeDisposeTests
{
    private static (HeadlessHost Host, LifecycleProbe Probe) Make(string id)
    {
        var host = new HeadlessHost(new RuntimeOptions { Systems = [] });
        LifecycleProbe p = host.Runtime.CreateScene(id).CreateObject(id).AddComponent<LifecycleProbe>();
        p.Id = id;
        return (host, p);
    }

    [Fact]
    public void Disposing_a_runtime_that_is_not_current_tears_down_its_own_objects_and_leaves_the_other_current()
    {
        Journal.Clear();
        (HeadlessHost a, _) = Make("A");
        a.Step(5);
        (HeadlessHost b, _) = Make("B");
        b.Step(2);

        a.Dispose();

        // The prefix is A's own frame 5, although B was current at frame 2 when A was disposed.
        Assert.Equal(["5:A.OnDisable", "5:A.OnDestroy"], Journal.Of("A").TakeLast(2));
        Assert.Same(b.Runtime, Runtime.Current);
        b.Step();
        // Two steps before plus one now: the static Time still reads B's clock, untouched by A's
        // teardown.
        Assert.Equal(3, Time.FrameCount);
        b.Dispose();
        Assert.False(Runtime.HasCurrent);
    }

    [Fact]
    public void Disposing_the_other_runtime_after_the_current_one_still_tears_it_down()
    {
        Journal.Clear();
        (HeadlessHost a, _) = Make("A");
        a.Step(5);
        (HeadlessHost b, _) = Make("B");
        b.Step(2);

        b.Dispose();
        a.Dispose();

        Assert.Equal(["2:B.OnDisable", "2:B.OnDestroy"], Journal.Of("B").TakeLast(2));
        Assert.Equal(["5:A.OnDisable", "5:A.OnDestroy"], Journal.Of("A").TakeLast(2));
    }

    [Fact]
    public void A_host_whose_runtime_fails_to_start_leaves_no_current_runtime()
    {
        // Compared with the state beforehand, so a runtime already current does not upset the
        // check.
        Runtime? currentBefore = Runtime.HasCurrent ? Runtime.Current : null;

        Assert.Throws<InvalidOperationException>(() =>
            new HeadlessHost(new RuntimeOptions { Systems = [_ => throw new InvalidOperationException("no system today")] }));

        Assert.Same(currentBefore, Runtime.HasCurrent ? Runtime.Current : null);
    }
}
