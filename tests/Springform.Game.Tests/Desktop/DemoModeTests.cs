using Springform.Desktop;
using Springform.Engine;
using Springform.Game.Data;
using Springform.Game.Tests.Audio;

namespace Springform.Game.Tests.Desktop;

/// <summary>The window's demo mode, driven headless through the same calls the window's loop makes.</summary>
public sealed class DemoModeTests
{
    [Fact]
    public void The_demo_plays_level_after_level_pressing_next_only_on_each_completed_screen()
    {
        var prefs = new PrefsStoreBackend(null);
        prefs.SetInt(UserData.LevelKey, 1);
        using var host = new HeadlessHost(Game.GameAssembly.CreateOptions(Path.Combine(AudioFixture.RepositoryRoot, "assets"), prefs), 1.0 / 60.0);
        var session = new AutoplaySession(host.Runtime, seed: 1);
        host.LoadScene(GameSetup.LevelScene);
        var completedAtLevel = new List<int>();
        // At each press of "next": the score on the completed screen, the run's, and whether the row had landed.
        var pressedOn = new List<(int Shown, int Earned, bool Halted)>();
        session.Clicked = _ => pressedOn.Add((
            SceneManager.FindFirstActive<Game.UI.RunPayoff>()?.DisplayedScore ?? -1,
            Game.Gameplay.GameController.Instance!.Result.Score,
            Game.Gameplay.GameController.Instance.MovementController!.GetComponent<PathFollower>()!.Speed <= 0f));

        for (int frame = 0; frame < 60 * 60 * 3 && AutoplaySession.CurrentLevel() < 4; frame++)
        {
            session.BeforeFrame();
            host.Step();
            session.AfterFrame();
            if (session.Driver.IsCompleted && (completedAtLevel.Count == 0 || completedAtLevel[^1] != AutoplaySession.CurrentLevel()))
                completedAtLevel.Add(AutoplaySession.CurrentLevel());
            session.AdvanceWhenCompleted();
        }

        Assert.Equal([1, 2, 3], completedAtLevel);
        // The screen shows while the last pieces still fly to their plates: the demo leaves it only
        // once they have all landed and the count-up has reached what the run earned.
        Assert.Equal(3, pressedOn.Count);
        Assert.All(pressedOn, p => Assert.True(p.Halted && p.Earned > 0 && p.Shown == p.Earned, $"next pressed on {p}"));
        Assert.Equal(4, prefs.GetInt(UserData.LevelKey, 0));
    }
}
