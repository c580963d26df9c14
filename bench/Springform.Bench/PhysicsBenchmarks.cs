using BenchmarkDotNet.Attributes;
using Springform.Engine;

namespace Springform.Bench;

/// <summary>
/// One physics step of a long row: 1,000 dynamic pieces, each tied by a spring to the one before it
/// (the first to a kinematic controller that sways along x and z), weakening and damping more along
/// the row, laid out along x with 250 static triggers scattered over the same stretch. The sway keeps
/// pieces entering triggers. The same scene runs with the pair search and with all pairs.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PhysicsBenchmarks : IDisposable
{
    private const int Pieces = 1000;
    private const int Triggers = 250;

    private HeadlessHost _host = null!;
    private PhysicsWorld _world = null!;
    private SceneObject _controller = null!;
    private int _frame;

    [Params("Search", "AllPairs")]
    public string PairSearch { get; set; } = "Search";

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new RuntimeOptions());
        Scene scene = _host.Runtime.CreateScene("PhysicsBench");
        _world = _host.Runtime.GetSystem<PhysicsWorld>()!;
        _world.BruteForcePairs = PairSearch == "AllPairs";

        _controller = new SceneObject("SpringController");
        _controller.AttachToScene(scene);
        Rigidbody previous = _controller.AddComponent<Rigidbody>();
        previous.IsKinematic = true;

        for (int i = 0; i < Pieces; i++)
        {
            var piece = new SceneObject($"Piece{i}") { Tag = "BaseOfCake" };
            piece.Transform.LocalPosition = new Vec3(-1f * (i + 1), 0f, 0f);
            piece.AttachToScene(scene);
            Rigidbody rb = piece.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            piece.AddComponent<BoxCollider>().Size = new Vec3(0.8f);
            SpringJoint joint = piece.AddComponent<SpringJoint>();
            joint.Spring = 80f - 0.05f * i;
            joint.Damper = 0.2f + 0.01f * i;
            joint.ConnectedBody = previous;
            previous = rb;
        }

        var rng = new Random(1234);
        for (int i = 0; i < Triggers; i++)
        {
            var gate = new SceneObject($"Gate{i}") { Tag = "Factory" };
            gate.Transform.LocalPosition = new Vec3(-rng.NextSingle() * Pieces, (rng.NextSingle() - 0.5f) * 2f, (rng.NextSingle() - 0.5f) * 2f);
            gate.AttachToScene(scene);
            if (i % 2 == 0)
            {
                BoxCollider box = gate.AddComponent<BoxCollider>();
                box.Size = new Vec3(1f, 1.5f, 1.5f);
                box.IsTrigger = true;
            }
            else
            {
                SphereCollider ball = gate.AddComponent<SphereCollider>();
                ball.Radius = 0.6f;
                ball.IsTrigger = true;
            }
        }

        // Settle the order and the caches before measuring.
        for (int i = 0; i < 200; i++) Step();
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
        _controller.Transform.Position = new Vec3(2f * MathF.Sin(_frame * 0.05f), 0f, 0.5f * MathF.Sin(_frame * 0.031f));
        _world.FixedStep(0.02f);
    }
}
