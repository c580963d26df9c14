using BenchmarkDotNet.Attributes;
using Springform.Engine;
using Springform.Game;
using Springform.Game.Gameplay;

namespace Springform.Bench;

/// <summary>
/// One frame of a run on the real level scene with N pieces in the row (spawned as the game spawns
/// them, then settled) while the rig runs and the player swings the row from side to side. The
/// level's content is moved far ahead and the track lengthened, so the measured frames spawn nothing,
/// log nothing and never reach the end. The figures across N show how a frame grows with the row.
/// </summary>
[MemoryDiagnoser]
public class RowFrameBenchmarks
{
    private const double Frame = 1.0 / 60.0;

    private Runtime _row = null!;
    private int _rowFrame;

    [Params(10, 100, 1000, 3000)]
    public int Pieces { get; set; }

    [GlobalSetup]
    public void SetupRow()
    {
        _row = RunBenchmarks.CreateRuntime();
        _row.LoadSceneNow("Level");
        _row.Step(Frame); // Start: the level template is built and the end row laid out.

        // Out of reach of the row, but still in the physics world and still updating.
        var content = new List<SceneObject>();
        foreach (Multiplier m in SceneManager.FindAll<Multiplier>(includeInactive: true))
            if (m.SceneObject.Parent is null) content.Add(m.SceneObject); // the end row's blocks
        SceneObject managers = RunBenchmarks.GameManagerObject();
        for (int i = 0; i < managers.Children.Count; i++) content.Add(managers.Children[i]);
        foreach (SceneObject o in content)
        {
            Vec3 p = o.Transform.Position;
            o.Transform.Position = new Vec3(p.X + 100_000f, p.Y, p.Z);
        }
        SceneManager.Find("/Track/Path")!.GetComponent<SplinePath>()!.SetPoints([Vec3.Zero, new Vec3(50_000f, 0f, 0f)]);

        _row.Input.SetPointer(true, new Vec2(RunBenchmarks.ScreenWidth * 0.5f, RunBenchmarks.ScreenHeight * 0.3f));
        _row.Step(Frame);
        AlligneCake stack = GameController.Instance!.player!.GetComponent<AlligneCake>()!;
        SceneObject piece = _row.Assets.LoadPrefab("prefabs/pieces/PieceSponge.prefab.json");
        for (int i = 0; i < Pieces; i++) stack.AddIngredient(piece);
        for (int i = 0; i < 120; i++) StepRow();
        if (stack.Cake.Count != Pieces) throw new InvalidOperationException($"The row holds {stack.Cake.Count} pieces, not {Pieces}.");
    }

    [Benchmark]
    public void RowFrame() => StepRow();

    [GlobalCleanup]
    public void Cleanup() => _row?.Dispose();

    private void StepRow()
    {
        // A swing across the screen every two seconds: the steering moves the row back and forth within its limit.
        float x = RunBenchmarks.ScreenWidth * 0.5f + 200f * MathF.Sin(_rowFrame * (MathF.Tau / 120f));
        _row.Input.SetPointer(true, new Vec2(x, RunBenchmarks.ScreenHeight * 0.3f));
        _row.Step(Frame);
        _rowFrame++;
    }
}
