using Springform.Engine;
using Springform.Game.Data;
using Springform.Game.Level;
using Springform.Game.UI;

namespace Springform.Game.Tests.Level;

/// <summary>The shipped level scene: its bindings move a level through its life.</summary>
public class LevelSceneTests
{
    private static readonly string[] Screens = ["StartLevel", "LevelProgression", "CompletedLevel", "FailedLevel"];

    private static string[] Visible(LevelHost game) => Screens.Where(s => game.IsActive("/Canvas/" + s)).ToArray();

    private static void Press(LevelHost game, string path) => game.Find(path).GetComponent<Button>()!.OnPointerClick(new PointerEventData());

    [Fact]
    public void The_first_frame_builds_only_the_level_it_plays_and_the_second_builds_the_others()
    {
        using var game = new LevelHost(LevelHost.ShippedRoot, storedLevel: 2);

        game.Load("Level");

        // The ladder's other templates wait: the start screen shows without them.
        bool[] pending = [.. Enumerable.Range(1, 6).Select(i => game.Runtime.Assets.LoadPrefabDeferred($"prefabs/levels/Level{i}.prefab.json").BodyPending)];
        Assert.Equal([true, false, true, true, true, true], pending);
        Assert.True(game.IsActive("/Managers/GameManager/Level2"));
        game.Host.Step();
        Assert.All(Enumerable.Range(1, 6), i => Assert.False(game.Runtime.Assets.LoadPrefabDeferred($"prefabs/levels/Level{i}.prefab.json").BodyPending));
    }

    [Fact]
    public void Start_play_complete_next_reloads_into_the_next_level()
    {
        using var game = new LevelHost(LevelHost.ShippedRoot, storedLevel: 2);

        // 1. The start screen is shown before the first frame.
        game.Load("Level");
        GameManager first = game.Manager;
        Assert.Equal(["StartLevel"], Visible(game));
        Assert.False(first.IsPlaying);

        // 2. The start button starts the run: the progress display replaces the start screen.
        Press(game, "/Canvas/StartLevel/StartButton");
        Assert.True(first.IsPlaying);
        Assert.Equal(["LevelProgression"], Visible(game));

        // 3. The end of the run shows the completed screen by name, later. The level stays frozen
        // until the first touch, so touch the screen for game time to run.
        game.Host.PointerDown(new Vec2(270f, 900f));
        game.Host.Step();
        game.Host.PointerUp();
        game.Host.Step();
        CanvasManager.Instance!.Invoke("ActiveCompletedLevel", 3f);
        game.Host.Step(200);
        Assert.Equal(["LevelProgression", "CompletedLevel"], Visible(game));

        // 4. "Next" completes the level, then creates the next one.
        Press(game, "/Canvas/CompletedLevel/NextButton");
        Assert.False(first.IsPlaying);
        Assert.Equal(3, game.StoredLevel);
        game.Host.Step(2);

        // 5. A fresh scene for level 3.
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, game.Manager);
        Assert.Equal(3, AppData.User.Level.Value);
        Assert.Equal(["StartLevel"], Visible(game));
        Assert.False(game.Manager.IsPlaying);
    }

    [Fact]
    public void A_failed_run_shows_the_failed_screen_and_next_still_advances()
    {
        using var game = new LevelHost(LevelHost.ShippedRoot);
        game.Load("Level");
        Press(game, "/Canvas/StartLevel/StartButton");

        game.Manager.FailLevel();
        Assert.Equal(["LevelProgression", "FailedLevel"], Visible(game));

        Press(game, "/Canvas/FailedLevel/NextButton");
        game.Host.Step(2);
        Assert.Equal(2, game.StoredLevel);
        Assert.Equal(["StartLevel"], Visible(game));
    }
}
