using Springform.Engine;
using Springform.Game.Gameplay;
using Springform.Game.UI.Layout;

namespace Springform.Game.Tests.Run;

public sealed class LevelRunTests
{
    [Fact]
    public void Level_1_runs_from_the_first_touch_to_the_halt_on_the_plates()
    {
        using var run = new LevelRun(storedLevel: 1);

        // 1. Frozen until the first touch.
        run.Host.Step(10);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0f, run.Rig.Transform.Position.X);

        run.RunToEnd(RunBot.Level1());

        Assert.True(run.Observer.IsCompleted, $"the run stopped at {run.Observer.Milestone}");
        string[] order = ["started", "spawned", "knocked out", "re-laid", "top stacked", "end block"];
        foreach (string e in order.Append("completed").Append("halted")) Assert.True(run.Has(e), $"the run never reached '{e}'");
        for (int i = 1; i < order.Length; i++)
            Assert.True(run.FirstFrame(order[i - 1]) <= run.FirstFrame(order[i]), $"'{order[i - 1]}' came after '{order[i]}'");
        Assert.True(run.FirstFrame("end block") < run.FirstFrame("halted"));

        // The mould was verified (three layers), and cakes were judged at the finish line.
        Assert.Contains(run.Host.LogLines, l => l.Text == "Bottom");
        Assert.Contains(run.Host.LogLines, l => l.Text == "Bolo completo");

        // 2. Each block of two plates hands them out in order, one per piece, and the pieces spread
        // along the row beyond its first blocks.
        Assert.NotEmpty(run.PlatesTaken);
        Assert.True(run.PlatesTaken.Select(p => p.Block).Distinct().Count() >= 3, "the pieces stayed on the first two blocks");
        foreach (IGrouping<string, (string Block, string Plate)> block in run.PlatesTaken.GroupBy(p => p.Block))
        {
            string[] expected = ["Plate0", "Plate1"];
            Assert.Equal(expected.Take(block.Count()), block.Select(p => p.Plate));
        }

        // 3. The completed screen shows 3 s of game time after the first end-block entry.
        Assert.InRange(run.CompletedTime!.Value - run.FirstEndBlockTime!.Value, 3.0 - 1e-6, 3.0 + 1.0 / 60 + 1e-6);

        // 4. Halted once the row is empty, and not before.
        Assert.Equal(0f, run.Follower.Speed);
        Assert.Empty(run.Stack.Cake);
        Assert.True(run.RowEmptyAtEndTime is not null);
    }

    [Fact]
    public void Level_2_asks_for_the_other_recipe()
    {
        using var run = new LevelRun(storedLevel: 2);
        run.Host.Step(2);
        string[] ids = run.Controller.IngredientsToCollect.Select(p => p.GetComponent<CakeID>()!.cakeIdentifier.ToString()).ToArray();
        Assert.Equal(["PieceTwo", "PieceThree", "PieceOne"], ids);
        Assert.True(SceneManager.Find("/Canvas/LevelProgression/RecipeHud/Hud2")!.ActiveSelf);
        Assert.False(SceneManager.Find("/Canvas/LevelProgression/RecipeHud/Hud1")!.ActiveSelf);

        run.RunToEnd(new RunBot((0, 0), (20, 1), (40, -1)));
        Assert.True(run.Observer.IsCompleted, $"the run stopped at {run.Observer.Milestone}");
    }

    [Fact]
    public void The_same_scripted_run_twice_ends_with_the_same_piece_positions()
    {
        List<Vec3> First()
        {
            using var run = new LevelRun(storedLevel: 1);
            run.RunToEnd(RunBot.Level1());
            return run.Pieces.Select(p => p.Transform.Position).ToList();
        }
        List<Vec3> a = First();
        List<Vec3> b = First();
        Assert.NotEmpty(a);
        Assert.Equal(a, b);
    }

    [Fact]
    public void A_run_paused_twice_on_the_way_ends_exactly_like_one_never_paused()
    {
        (List<Vec3> Pieces, int Frames, double GameTime) Play(bool pause)
        {
            using var run = new LevelRun(storedLevel: 1);
            run.RunToEnd(RunBot.Level1(), beforeFrame: frame =>
            {
                if (!pause || (frame != 200 && frame != 700)) return;
                run.Host.Runtime.SetApplicationPaused(true);
                // The finger stays down where it was, as a player's does on the pause key.
                run.Host.Step(frame == 200 ? 45 : 400);
                run.Host.Runtime.SetApplicationPaused(false);
            });
            Assert.True(run.Observer.IsCompleted, $"the run stopped at {run.Observer.Milestone}");
            return (run.Pieces.Select(p => p.Transform.Position).ToList(), run.Frame, Time.GameTime);
        }

        var plain = Play(pause: false);
        var paused = Play(pause: true);
        Assert.NotEmpty(plain.Pieces);
        Assert.Equal(plain.Frames, paused.Frames);
        Assert.Equal(plain.GameTime, paused.GameTime);
        Assert.Equal(plain.Pieces, paused.Pieces);
    }
}

public sealed class LevelSwitchTests
{
    /// <summary>Where the layouts under <paramref name="screen"/> put their children.</summary>
    private static List<(string Path, Vec2 At)> Placed(SceneObject screen) =>
        [.. screen.GetComponentsInChildren<RenderBox>(includeInactive: false)
            .SelectMany(box => box.SceneObject.Children.Where(c => c.ActiveSelf && c.GetComponent<UIRect>() is not null))
            .Select(c => (c.Path, c.GetComponent<UIRect>()!.AnchoredPosition))];

    // Held: the demo's finger stays down and the first frame starts the run. Let go: a player's
    // click on "next" leaves the new level on its start screen.
    [Theory]
    [InlineData(true, "/Canvas/LevelProgression")]
    [InlineData(false, "/Canvas/StartLevel")]
    public void The_first_frame_of_the_next_level_shows_its_own_run_camera_and_its_screen_laid_out(bool held, string screenPath)
    {
        using var run = new LevelRun(storedLevel: 1);
        run.RunToEnd(RunBot.Level1());
        Assert.True(run.Observer.IsCompleted);
        CameraRig rig = run.Host.Runtime.GetSystem<CameraRig>()!;
        GameController before = run.Controller;
        if (!held)
        {
            run.Host.PointerUp();
            run.Host.Step(2);
        }
        CameraState endView = rig.State;

        SceneManager.Find("/Canvas/CompletedLevel/NextButton")!.GetComponent<Button>()!.OnPointerClick(new PointerEventData());
        run.Host.Step();

        // What a host draws now is the new level, after a frame of its own.
        GameController now = GameController.Instance!;
        Assert.NotSame(before, now);
        Assert.Equal(held, now.HasStarted);
        CameraState runView = now.DefaultCam!.ComputeState();
        Assert.True(Vec3.Distance(rig.State.Position, runView.Position) < 1e-3f && Vec3.Distance(rig.State.Forward, runView.Forward) < 1e-3f,
            $"the view is at {rig.State.Position} looking {rig.State.Forward}; the level's run camera at {runView.Position} looking {runView.Forward} (the last level's end view was at {endView.Position})");
        SceneObject screen = SceneManager.Find(screenPath)!;
        Assert.True(screen.ActiveInHierarchy, $"{screenPath} is not shown");
        Assert.Contains("2", SceneManager.Find(held ? screenPath + "/Layout/ProgressCard/Items/Level" : screenPath + "/Layout/TopBar/LevelPill/Level")!.GetComponent<TextLabel>()!.Text);

        // Laid out already: the next frame moves nothing on it.
        List<(string Path, Vec2 At)> first = Placed(screen);
        Assert.NotEmpty(first);
        run.Host.Step();
        Assert.Equal(first, Placed(screen));
    }
}
