using BenchmarkDotNet.Attributes;
using Springform.Engine;

namespace Springform.Bench;

/// <summary>
/// One physics step of N colliders in five layouts: a line along x, a line across z, a band of eight
/// lines side by side along x, and a cubic cluster, all at the same spacing (1 unit; boxes of 0.8,
/// every fifth a static trigger of 1), and a spread cluster (the same block, 2 units apart along y
/// and z). The bodies sway a little every step, so pairs keep starting and ending. The layouts should
/// cost about the same: the pair search must not depend on which way the colliders are spread. The
/// cube at spacing 1 has more pairs that truly overlap (each collider touches neighbours on three
/// axes, not one), and those the game must report; the spread cluster has as many overlapping pairs
/// as the lines, so it compares the search alone.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class BroadPhaseBenchmarks : IDisposable
{
    private HeadlessHost _host = null!;
    private PhysicsWorld _world = null!;
    private readonly List<(Transform Tf, Vec3 Home, Vec3 Sway)> _moving = [];
    private int _frame;

    [Params(1_000, 10_000)]
    public int Colliders { get; set; }

    [Params("AlongX", "AcrossZ", "Band", "Cluster", "SpreadCluster")]
    public string Layout { get; set; } = "AlongX";

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new RuntimeOptions());
        Scene scene = _host.Runtime.CreateScene("BroadPhaseBench");
        _world = _host.Runtime.GetSystem<PhysicsWorld>()!;
        int side = (int)MathF.Ceiling(MathF.Cbrt(Colliders));
        var rng = new Random(99);
        for (int i = 0; i < Colliders; i++)
        {
            Vec3 at = Layout switch
            {
                "AlongX" => new Vec3(i, 0f, 0f),
                "AcrossZ" => new Vec3(0f, 0f, i),
                "Band" => new Vec3(i / 8, 0f, i % 8),
                "SpreadCluster" => new Vec3(i % side, 2f * (i / side % side), 2f * (i / (side * side))),
                _ => new Vec3(i % side, i / side % side, i / (side * side)),
            };
            var o = new SceneObject("C" + i);
            o.Transform.LocalPosition = at;
            o.AttachToScene(scene);
            BoxCollider box = o.AddComponent<BoxCollider>();
            if (i % 5 == 0)
            {
                box.Size = new Vec3(1f);
                box.IsTrigger = true;
                continue;
            }
            box.Size = new Vec3(0.8f);
            o.AddComponent<Rigidbody>().IsKinematic = true;
            var sway = new Vec3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * 0.3f;
            _moving.Add((o.Transform, at, sway));
        }
        for (int i = 0; i < 100; i++) Step();
    }

    [GlobalCleanup]
    public void Dispose()
    {
        GC.SuppressFinalize(this);
        _host.Dispose();
    }

    [Benchmark]
    public void Step()
    {
        _frame++;
        float s = MathF.Sin(_frame * 0.2f);
        for (int i = 0; i < _moving.Count; i++) _moving[i].Tf.Position = _moving[i].Home + _moving[i].Sway * s;
        _world.FixedStep(0.02f);
    }
}
