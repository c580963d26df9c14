/*
 * Interleaves two hosts on one thread and checks that stepping or writing to one never shows in
 * the other. Ticker gives a delayed call to watch, and Counter is a service type whose instance
 * belongs to the runtime asked for it.
 */
namespace Springform.Engine.Tests.Core;

/// <summary>Two runtimes on one thread: each keeps its own objects, delayed calls, log and services, whichever was made or stepped last.</summary>
public sealed class TwoRuntimesTests
{
    private sealed class Ticker : Component
    {
        public int Ticks;
        public int Awakes;

        protected internal override void Awake() => Awakes++;

        /// <summary>
        /// Reached only by its name in the string given to Invoke, so the two must be renamed
        /// together.
        /// </summary>
        private void Tick() => Ticks++;
    }

    private sealed class Counter
    {
        public int Value;
    }

    [Fact]
    public void A_runtime_that_is_not_current_keeps_its_own_objects_delayed_calls_log_and_services()
    {
        using var a = new HeadlessHost(new RuntimeOptions { Systems = [] });
        using var b = new HeadlessHost(new RuntimeOptions { Systems = [] });
        Assert.Same(b.Runtime, Runtime.Current); // the last one made

        Scene sceneOfA = a.Runtime.CreateScene("A");
        Ticker ticker = sceneOfA.CreateObject("Ticker").AddComponent<Ticker>();
        ticker.Invoke("Tick", 0.05f);
        b.Step(10);
        // Ten steps of b leave the call pending, since its 0.05 seconds are counted on a's clock.
        Assert.Equal((1, 0), (ticker.Awakes, ticker.Ticks));
        a.Step(10);
        Assert.Equal(1, ticker.Ticks);

        // The static Log has no host argument; a was stepped last, so the line lands in a's log.
        Log.Info("from a frame of a");
        a.Runtime.Service<Counter>().Value = 7;
        Assert.True(a.LogContains("from a frame of a"));
        Assert.False(b.LogContains("from a frame of a"));
        Assert.Equal(0, b.Runtime.Service<Counter>().Value);
        Assert.Same(a.Runtime.Service<Counter>(), a.Runtime.Service<Counter>());
    }
}
