using BenchmarkDotNet.Attributes;
using Springform.Engine;

namespace Springform.Bench;

/// <summary>
/// One frame of the loop with 1,000 active objects, each with a trivial per-frame component.
/// Without systems the figure is the core loop alone; with them, whatever the default subsystems
/// (physics, animators, audio...) cost on a scene that gives them nothing to do. The baseline is
/// the floor: the same 1,000 components' Update called as plain virtual calls over an array.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private Runtime _runtime = null!;
    private Component[] _spinners = [];

    [Params(false, true)]
    public bool DefaultSystems { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = DefaultSystems ? new Runtime() : new Runtime(new RuntimeOptions { Systems = [] });
        Scene scene = _runtime.CreateScene("Bench");
        _spinners = new Component[1000];
        for (int i = 0; i < 1000; i++) _spinners[i] = scene.CreateObject("S" + i).AddComponent<BenchSpinner>();
        for (int i = 0; i < 60; i++) _runtime.Step(1.0 / 60.0);
    }

    [Benchmark(Baseline = true)]
    public void Floor1000VirtualCalls()
    {
        Component[] spinners = _spinners;
        for (int i = 0; i < spinners.Length; i++) spinners[i].Update();
    }

    [Benchmark]
    public void Frame1000Updaters() => _runtime.Step(1.0 / 60.0);

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}
