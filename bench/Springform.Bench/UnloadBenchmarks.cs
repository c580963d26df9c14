using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Springform.Engine;

namespace Springform.Bench;

/// <summary>
/// Unloading a scene of N objects (each a renderer, a body with a collider and an updater, so every
/// list a component joins is left), either all roots or all children of one root. The scene is built
/// outside the measured time; the measured call loads an empty scene, which unloads it first.
/// 40,000 objects should cost about ten times 4,000: linear, no search per removal.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class UnloadBenchmarks : IDisposable
{
    private Runtime _runtime = null!;
    private string _root = "";

    [Params(4_000, 40_000)]
    public int Objects { get; set; }

    [Params(false, true)]
    public bool UnderOneParent { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "springform-bench-unload-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        File.WriteAllText(Path.Combine(_root, "scenes", "Empty.scene.json"), """{ "objects": [] }""");
        _runtime = new Runtime(new RuntimeOptions { AssetRoot = _root, ComponentAssemblies = [typeof(UnloadBenchmarks).Assembly] });
    }

    [IterationSetup]
    public void Build()
    {
        Scene scene = _runtime.LoadSceneNow("Empty");
        SceneObject? parent = UnderOneParent ? scene.CreateObject("Parent") : null;
        for (int i = 0; i < Objects; i++)
        {
            SceneObject o = scene.CreateObject("O" + i.ToString(CultureInfo.InvariantCulture));
            if (parent is not null) o.SetParent(parent, worldPositionStays: false);
            o.Transform.LocalPosition = new Vec3(i * 0.01f, 0f, 0f);
            o.AddComponent<MeshRenderer>();
            o.AddComponent<Rigidbody>().IsKinematic = true;
            o.AddComponent<BoxCollider>().IsTrigger = true;
            o.AddComponent<BenchSpinner>();
        }
        _runtime.Step(1.0 / 60.0);
    }

    [Benchmark]
    public Scene Unload() => _runtime.LoadSceneNow("Empty");

    [GlobalCleanup]
    public void Dispose()
    {
        GC.SuppressFinalize(this);
        _runtime.Dispose();
        Directory.Delete(_root, recursive: true);
    }
}
