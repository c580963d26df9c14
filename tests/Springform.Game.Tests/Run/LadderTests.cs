using Springform.Engine;
using Springform.Game.Gameplay;

namespace Springform.Game.Tests.Run;

/// <summary>The shipped levels, played by the demo player from the first touch to the plates.</summary>
public sealed class LadderTests
{
    public static TheoryData<int> Levels() => [.. Enumerable.Range(1, 12)];

    public static TheoryData<int> Templates() => [.. Enumerable.Range(1, 6)];

    /// <summary>How many pieces a block of <paramref name="plates"/> plates serves, by the rule that each piece takes every other free plate.</summary>
    private static int Served(int plates)
    {
        int pieces = 0;
        while (plates > 0)
        {
            plates -= (plates + 1) / 2;
            pieces++;
        }
        return pieces;
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void A_perfect_run_fills_the_end_row_to_its_last_block_and_no_piece_is_left_without_a_plate(int template)
    {
        using var host = new HeadlessHost(GameAssembly.CreateOptions());
        SceneObject level = host.Runtime.Assets.LoadPrefab($"prefabs/levels/Level{template}.prefab.json");
        int pieces = level.GetComponentsInChildren<FactoryBehavior>(includeInactive: true)
            .Count(f => f.factoryType == FactoryBehavior.FactoryType.Ingredient && f.SceneObject.Parent?.ActiveSelf != false);
        CreateEndLevel row = level.GetComponentsInChildren<CreateEndLevel>(includeInactive: true).Single();
        int perBlock = Served(row.Template!.Children.Count(c => c.CompareTag("Plates")));

        Assert.Equal(8, row.Amount);
        Assert.Equal(2, perBlock);
        Assert.InRange(pieces, perBlock * (row.Amount - 1) + 1, perBlock * row.Amount);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_good_run_completes_the_recipe_and_spreads_its_pieces_along_the_end_row(int level)
    {
        using var run = new LevelRun(storedLevel: level);
        var driver = new AutoplayDriver(seed: 1);

        run.RunToEnd(driver);

        Assert.True(run.Observer.IsCompleted, $"level {level} stopped at {run.Observer.Milestone}");
        Assert.True(run.Has("mould cake complete"), $"level {level}: the mould never held the recipe's cake");
        // Two plates a block: the third block is reached by the fifth piece.
        string[] blocks = run.PlatesTaken.Select(p => p.Block).Distinct().ToArray();
        Assert.True(blocks.Length >= 3, $"level {level}: pieces only on {string.Join(", ", blocks)}");
        // A level lasts long enough to be one.
        Assert.InRange(run.CompletedTime!.Value, 25.0, 45.0);
        // The completed screen shows what the run earned.
        string score = SceneManager.Find("/Canvas/CompletedLevel/Payoff/Items/Score/Amount/Value")!.GetComponent<TextLabel>()!.Text;
        Assert.True(int.TryParse(score, out int shown) && shown > 0 && shown == run.Controller.Result.Score, $"level {level}: the score reads '{score}'");
    }
}
