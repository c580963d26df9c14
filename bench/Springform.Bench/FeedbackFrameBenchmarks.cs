using BenchmarkDotNet.Attributes;
using Springform.Engine;
using Springform.Game.Gameplay;

namespace Springform.Bench;

/// <summary>
/// One frame of a run on the real level scene with 30 pieces in the row and the music playing,
/// with and without the run's effects at work: every quarter second a piece pops, sparkles,
/// bounces and earns a "+1" or "PERFECT!", so dozens of particles, pops and a pop-up are always
/// animating. The baseline is the same frame with nothing triggered.
/// </summary>
[MemoryDiagnoser]
public class FeedbackFrameBenchmarks
{
    private const double Frame = 1.0 / 60.0;

    private Runtime _runtime = null!;
    private AlligneCake _stack = null!;
    private RunFeedback _feedback = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = RunBenchmarks.CreateRuntime();
        _runtime.LoadSceneNow("Level");
        _runtime.Step(Frame);
        var content = new List<SceneObject>();
        foreach (Multiplier m in SceneManager.FindAll<Multiplier>(includeInactive: true))
            if (m.SceneObject.Parent is null) content.Add(m.SceneObject);
        SceneObject managers = RunBenchmarks.GameManagerObject();
        for (int i = 0; i < managers.Children.Count; i++) content.Add(managers.Children[i]);
        foreach (SceneObject o in content)
        {
            Vec3 p = o.Transform.Position;
            o.Transform.Position = new Vec3(p.X + 100_000f, p.Y, p.Z);
        }
        SceneManager.Find("/Track/Path")!.GetComponent<SplinePath>()!.SetPoints([Vec3.Zero, new Vec3(50_000f, 0f, 0f)]);
        _runtime.Input.SetPointer(true, new Vec2(RunBenchmarks.ScreenWidth * 0.5f, RunBenchmarks.ScreenHeight * 0.3f));
        _runtime.Step(Frame);
        _stack = GameController.Instance!.player!.GetComponent<AlligneCake>()!;
        _feedback = RunFeedback.Instance!;
        SceneObject piece = _runtime.Assets.LoadPrefab("prefabs/pieces/PieceSponge.prefab.json");
        for (int i = 0; i < 30; i++) _stack.AddIngredient(piece);
        for (int i = 0; i < 300; i++) EffectsFrame();
    }

    [Benchmark(Baseline = true)]
    public void QuietFrame() => _runtime.Step(Frame);

    [Benchmark]
    public void EffectsFrame()
    {
        if (_frame % 15 == 0)
        {
            SceneObject piece = _stack.Cake[_frame / 15 % _stack.Cake.Count];
            _feedback.PieceAdded(piece);
            _feedback.LayerFilled(piece);
            _feedback.PlateLanding(piece);
            _feedback.CakeJudged(complete: true, isMould: _frame % 30 == 0);
        }
        _runtime.Step(Frame);
        _frame++;
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime?.Dispose();
}
