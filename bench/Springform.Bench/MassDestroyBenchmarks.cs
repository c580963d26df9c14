using System.Collections;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Springform.Engine;

namespace Springform.Bench;

/// <summary>
/// Destroying N objects in one frame while the scene lives on, each object with a waiting routine
/// and a pending delayed call, either all roots or all children of one root. The objects are built
/// outside the measured time; the measured work marks them all and steps the frame that destroys
/// them. 40,000 objects should cost about ten times 4,000: no search of the scheduler or of a
/// parent's children per destroyed object.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class MassDestroyBenchmarks : IDisposable
{
    private Runtime _runtime = null!;
    private string _root = "";
    private SceneObject[] _objects = [];

    [Params(4_000, 40_000)]
    public int Objects { get; set; }

    [Params(false, true)]
    public bool UnderOneParent { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "springform-bench-destroy-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        File.WriteAllText(Path.Combine(_root, "scenes", "Empty.scene.json"), """{ "objects": [] }""");
        _runtime = new Runtime(new RuntimeOptions { AssetRoot = _root, ComponentAssemblies = [typeof(MassDestroyBenchmarks).Assembly] });
        _objects = new SceneObject[Objects];
    }

    [IterationSetup]
    public void Build()
    {
        Scene scene = _runtime.LoadSceneNow("Empty");
        // A survivor, so the destroyed objects leave a living scene (and parent) behind.
        SceneObject parent = scene.CreateObject("Parent");
        for (int i = 0; i < Objects; i++)
        {
            SceneObject o = scene.CreateObject("O" + i.ToString(CultureInfo.InvariantCulture));
            if (UnderOneParent) o.SetParent(parent, worldPositionStays: false);
            o.AddComponent<BenchWaiter>();
            _objects[i] = o;
        }
        _runtime.Step(1.0 / 60.0);
    }

    [Benchmark]
    public int DestroyAll()
    {
        for (int i = 0; i < _objects.Length; i++) _runtime.Destroy(_objects[i]);
        _runtime.Step(1.0 / 60.0);
        return _runtime.Scheduler.RoutineCount;
    }

    [GlobalCleanup]
    public void Dispose()
    {
        GC.SuppressFinalize(this);
        _runtime.Dispose();
        Directory.Delete(_root, recursive: true);
    }
}

/// <summary>Starts a routine that waits and a delayed call that is far off, so both are pending when it dies.</summary>
internal sealed class BenchWaiter : Component
{
    public int Calls;

    protected internal override void Start()
    {
        StartRoutine(Wait());
        Invoke(nameof(Later), 1000f);
    }

    private void Later() => Calls++;

    private static IEnumerator Wait()
    {
        yield return new WaitForSeconds(1000f);
    }
}
