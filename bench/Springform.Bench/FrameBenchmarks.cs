using BenchmarkDotNet.Attributes;
using Springform.Engine;

namespace Springform.Bench;

/// <summary>
/// One frame of the loop with 1,000 active objects, each with a trivial per-frame component.
/// Without systems the figure is the core loop alone; with them, whatever the default subsystems
/// (physics, animators, audio...) cost on a scene that gives them nothing to do.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private Runtime _runtime = null!;

    [Params(false, true)]
    public bool DefaultSystems;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = DefaultSystems ? new Runtime() : new Runtime(new RuntimeOptions { Systems = [] });
        Scene scene = _runtime.CreateScene("Bench");
        for (int i = 0; i < 1000; i++) scene.CreateObject("S" + i).AddComponent<BenchSpinner>();
        for (int i = 0; i < 60; i++) _runtime.Step(1.0 / 60.0);
    }

    [Benchmark]
    public void Frame1000Updaters() => _runtime.Step(1.0 / 60.0);

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}
