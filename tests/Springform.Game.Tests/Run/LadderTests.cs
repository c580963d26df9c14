using Springform.Engine;
using Springform.Game.Gameplay;

namespace Springform.Game.Tests.Run;

/// <summary>The shipped levels, played by the demo player from the first touch to the plates.</summary>
public sealed class LadderTests
{
    public static TheoryData<int> Levels() => [.. Enumerable.Range(1, 12)];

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
