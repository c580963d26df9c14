using Springform.Tests;
using Springform.Desktop;
using Springform.Engine;
using Springform.Game.Gameplay;

namespace Springform.Game.Tests.Run;

/// <summary>The shipped levels, played by the demo player from the first touch to the plates.</summary>
public sealed class LadderTests
{
    public static TheoryData<int> Levels() => [.. Enumerable.Range(1, 12)];

    /// <summary>Each template with the demo's seed for the first level the command line plays by default, and with seed 1.</summary>
    public static TheoryData<int, int> TemplatesAndSeeds()
    {
        int commandLine = AutoplaySession.DriverSeed(DesktopOptions.DefaultAutoplaySeed, levelsPlayed: 1);
        var data = new TheoryData<int, int>();
        foreach (int template in Enumerable.Range(1, 6))
            foreach (int seed in new[] { commandLine, 1 })
                data.Add(template, seed);
        return data;
    }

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

    /// <summary>
    /// A perfect run of <paramref name="template"/>: the factor each piece lands on as the pieces fill the
    /// end row block after block (0 for a piece left without a plate), and the factor of the row's last block.
    /// </summary>
    private static (int[] Factors, int LastFactor) PerfectRun(int template)
    {
        using var host = new HeadlessHost(GameAssembly.CreateOptions());
        SceneObject level = host.Runtime.Assets.LoadPrefab($"prefabs/levels/Level{template}.prefab.json");
        int pieces = level.GetComponentsInChildren<FactoryBehavior>(includeInactive: true)
            .Count(f => f.factoryType == FactoryBehavior.FactoryType.Ingredient && f.SceneObject.Parent?.ActiveSelf != false);
        CreateEndLevel row = level.GetComponentsInChildren<CreateEndLevel>(includeInactive: true).Single();
        int perBlock = Served(row.Template!.Children.Count(c => c.CompareTag("Plates")));
        int first = (int)row.Template.GetComponent<Multiplier>()!.multiplierType;
        int[] factors = [.. Enumerable.Range(0, pieces).Select(piece => piece / perBlock >= row.Amount ? 0
            : Multiplier.FactorOf((Multiplier.MultiplierType)Math.Min(first + piece / perBlock, (int)Multiplier.MultiplierType.x20)))];
        return (factors, Multiplier.FactorOf((Multiplier.MultiplierType)Math.Min(first + row.Amount - 1, (int)Multiplier.MultiplierType.x20)));
    }

    [Fact]
    public void Each_template_pays_a_perfect_run_more_than_the_one_before_and_fills_its_end_row_to_the_last_block()
    {
        int before = 0;
        foreach (int template in Enumerable.Range(1, 6))
        {
            (int[] factors, int lastFactor) = PerfectRun(template);
            Assert.True(factors.Length is >= 10 and <= 25, $"template {template}: {factors.Length} pieces to carry");
            Assert.DoesNotContain(0, factors);
            Assert.True(factors[^1] == lastFactor, $"template {template}: the last piece lands on x{factors[^1]}, the row ends at x{lastFactor}");
            Assert.True(factors[9] > 5, $"template {template}: ten pieces reach only x{factors[9]}");
            int score = factors.Sum();
            Assert.True(score > before, $"template {template}: a perfect run earns {score}, the template before {before}");
            before = score;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Scenery_lines_both_sides_of_the_track_past_the_last_end_block(int template)
    {
        using var run = new LevelRun(storedLevel: template);
        run.Host.Step(2); // the end row is laid out at its first frame
        float lastBlock = SceneManager.FindAll<Multiplier>(includeInactive: false).Max(m => m.Transform.Position.X);
        IReadOnlyList<SceneObject> scenery = SceneManager.Find("/Environment/Scenery")!.Children;
        foreach (int side in new[] { -1, 1 })
        {
            float reach = scenery.Where(s => MathF.Sign(s.Transform.Position.Z) == side).Max(s => s.Transform.Position.X);
            // The end camera shows the whole row and a little past it: bare ground must not show beside the row.
            Assert.True(reach > lastBlock + 10f, $"template {template}: the scenery on side {side} ends at x = {reach}, the last end block is at {lastBlock}");
        }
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

    [Theory]
    [MemberData(nameof(TemplatesAndSeeds))]
    public void Every_cake_the_demo_carries_to_the_finish_line_is_complete(int template, int seed) =>
        // It plans the row every few frames; the window counts its frames, which must allocate nothing.
        Allocations.AssertNone(() => CarryEveryCake(template, seed), $"template {template}, seed {seed}: the demo player's frames");

    private static long CarryEveryCake(int template, int seed)
    {
        using var run = new LevelRun(storedLevel: template);

        run.RunToEnd(new AutoplayDriver(seed));

        Assert.True(run.Observer.IsCompleted, $"template {template}, seed {seed}: stopped at {run.Observer.Milestone}");
        // A run that lost its row would pass the check below: a good one carries ten pieces or more.
        Assert.True(run.Judged.Count >= 10, $"template {template}, seed {seed}: only {run.Judged.Count} pieces reached the finish line");
        string[] spoilt = [.. run.Judged.Select(p => p.GetComponent<IngredientBehavior>()!).Where(p => !p.PerfectCake)
            .Select(p => string.Join("+", p.StackedIngredients.Select(l => l.GetComponent<CakeID>()?.cakeIdentifier.ToString() ?? "?")))];
        Assert.True(spoilt.Length == 0,
            $"template {template}, seed {seed}: {spoilt.Length} of {run.Judged.Count} cakes judged incomplete: {string.Join(", ", spoilt)}");
        return run.DriverBytes;
    }
}
