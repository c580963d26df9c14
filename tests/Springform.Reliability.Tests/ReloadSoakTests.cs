using System.Runtime.CompilerServices;
using Springform.Engine;
using Springform.Game;
using Xunit.Abstractions;

namespace Springform.Reliability.Tests;

/// <summary>Alone in the process: the heap is measured, and other tests would move it.</summary>
[CollectionDefinition(nameof(HeapCollection), DisableParallelization = true)]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711", Justification = "An xunit collection definition.")]
public sealed class HeapCollection;

/// <summary>Reloading the level scene again and again must not keep the old scenes.</summary>
[Collection(nameof(HeapCollection))]
public sealed class ReloadSoakTests(ITestOutputHelper output)
{
    private const int Reloads = 1000;
    private const long Slack = 1024 * 1024;

    [Theory]
    [InlineData(0, false)] // back to back, game time frozen
    [InlineData(3, false)] // a few frames each, still frozen: nobody pressed
    [InlineData(20, true)] // played: pressed and steered for a moment
    public void A_thousand_reloads_keep_the_heap_where_it_was_after_the_first_ten(int framesEach, bool press)
    {
        using var host = new HeadlessHost(GameAssembly.CreateOptions(Path.Combine(AppContext.BaseDirectory, "assets"), new PrefsStoreBackend(null), language: 10));
        host.Runtime.Log.Sink = null;
        long baseline = 0;
        for (int i = 0; i < Reloads; i++)
        {
            Reload(host, framesEach, press, i);
            if (i == 9) baseline = Heap();
        }
        long after = Heap();

        output.WriteLine($"reload soak ({framesEach} frames each{(press ? ", played" : "")}): heap {baseline / 1024} KB after 10 reloads, {after / 1024} KB after {Reloads} ({(after - baseline) / 1024:+#;-#;0} KB)");
        Assert.True(after - baseline <= Slack, $"the heap grew by {(after - baseline) / 1024} KB over {Reloads - 10} reloads");
    }

    // Not inlined: a local of the test method holding a scene object would keep it alive in a debug build.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Reload(HeadlessHost host, int frames, bool press, int i)
    {
        host.LoadScene("Level");
        for (int f = 0; f < frames; f++)
        {
            if (press) host.Runtime.Input.SetPointer(f > 0, new Vec2(200 + (i + f) % 140, 300));
            host.Step();
        }
        if (press) host.Runtime.Input.SetPointer(false, new Vec2(270, 300));
    }

    private static long Heap()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
