/*
 * Checks that the completed screen, the run's result and the saved coins agree on what a run
 * earned. One test lets the demo player finish a level and recomputes the score from the plates
 * LevelRun recorded; the other opens the screen with nothing landed. Labels are looked up by scene
 * path, so a LevelRun must have loaded the level first.
 */
using System.Globalization;
using Springform.Engine;
using Springform.Game.Data;
using Springform.Game.Gameplay;
using Springform.Game.UI;

namespace Springform.Game.Tests.Run;

public sealed class PayoffTests
{
    private const string Completed = "/Canvas/CompletedLevel";

    private static string LabelText(string path) => SceneManager.Find(path)!.GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// Skips the leading letter of a multiplier kind, so "x20" gives 20. A plate recorded without a
    /// multiplier has an empty kind and throws here.
    /// </summary>
    private static int FactorOf(string kind) => int.Parse(kind.AsSpan(1), CultureInfo.InvariantCulture);

    [Fact]
    public void The_completed_screen_counts_the_score_up_and_pays_it_into_the_coins_once()
    {
        using var run = new LevelRun(storedLevel: 1, coins: 40);
        var driver = new AutoplayDriver(seed: 1);
        // Stops on the first frame that shows the screen, because RunToEnd plays on until the
        // runner halts and could miss the start of the count-up. The cap of 4800 frames keeps a
        // stuck run from looping forever.
        do run.PlayFrame(driver);
        while (!RunObserver.IsShown(CanvasItem.CompletedLevel) && run.Frame < 60 * 80);
        RunPayoff payoff = SceneManager.Find(Completed)!.GetComponent<RunPayoff>()!;
        RunResult result = run.Controller.Result;

        // 1. The count-up: it starts below the score, never goes down, and ends on it.
        var shown = new List<int> { payoff.DisplayedScore };
        for (int i = 0; i < 100; i++)
        {
            run.PlayFrame(driver);
            shown.Add(payoff.DisplayedScore);
        }
        // Integer division: a final score of 31 needs a start below 15, and a final score of 0 or
        // 1 fails.
        Assert.True(shown[0] < shown[^1] / 2, $"no count-up: {shown[0]} then {shown[^1]}");
        for (int i = 1; i < shown.Count; i++) Assert.True(shown[i] >= shown[i - 1], $"the count went down at frame {i}");
        Assert.Equal(result.Score, shown[^1]);

        // 2. When the row has landed, the score is the sum of the landed pieces' factors, and the labels say so.
        run.RunToEnd(driver);
        run.Host.Step(10);
        // Each piece is recorded once, with its block's kind: two pieces on x2 and one on x3 make
        // 7.
        int expected = run.PlatesTaken.Sum(p => FactorOf(p.Block));
        Assert.True(expected > 0);
        Assert.Equal(expected, result.Score);
        Assert.Equal(run.PlatesTaken.Max(p => FactorOf(p.Block)), result.HighestFactor);
        Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), LabelText(Completed + "/Payoff/Items/Score/Amount/Value"));
        Assert.Equal("x" + result.HighestFactor.ToString(CultureInfo.InvariantCulture), LabelText(Completed + "/Payoff/Items/Highest/Value"));
        Assert.True(result.CakesCompleted > 0);
        Assert.Equal(result.CakesCompleted.ToString(CultureInfo.InvariantCulture), LabelText(Completed + "/Payoff/Items/Cakes/Value"));

        // 3. Paid once into the saved coins, however often the screen shows.
        Assert.Equal(40 + expected, run.Prefs.GetInt(UserData.CoinsKey, -1));
        // Shows the screen a second time and gives it 30 frames, in which a repeated payment would
        // change the balance.
        CanvasManager.Instance!.ActiveCompletedLevel();
        run.Host.Step(30);
        Assert.Equal(40 + expected, run.Prefs.GetInt(UserData.CoinsKey, -1));

        // 4. The next level's start screen shows the new balance.
        SceneManager.Find(Completed + "/NextButton")!.GetComponent<Button>()!.OnPointerClick(new PointerEventData());
        run.Host.Step(3);
        Assert.Equal(2, AppData.User.Level.Value);
        Assert.Equal((40 + expected).ToString(CultureInfo.InvariantCulture), LabelText("/Canvas/StartLevel/Layout/BoostCard/Wallet/Amount"));
    }

    [Fact]
    public void A_run_that_lands_nothing_shows_zeros_and_leaves_the_coins_alone()
    {
        using var run = new LevelRun(storedLevel: 1, coins: 7);
        run.Host.Step(2);
        Assert.Equal("7", LabelText("/Canvas/StartLevel/Layout/BoostCard/Wallet/Amount"));

        // Opens the screen without a touch or a played run, so no piece has taken a plate.
        CanvasManager.Instance!.ActiveCompletedLevel();
        run.Host.Step(90);

        Assert.Equal("0", LabelText(Completed + "/Payoff/Items/Score/Amount/Value"));
        Assert.Equal("-", LabelText(Completed + "/Payoff/Items/Highest/Value"));
        Assert.Equal("0", LabelText(Completed + "/Payoff/Items/Cakes/Value"));
        // The default of -1 makes a missing key fail instead of passing for a balance.
        Assert.Equal(7, run.Prefs.GetInt(UserData.CoinsKey, -1));
    }
}
