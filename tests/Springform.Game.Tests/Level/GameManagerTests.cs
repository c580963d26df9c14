/*
 * Runs a GameManager through small scenes loaded by LevelHost and checks its state rules, its
 * choice of level object and its stored level number. EventProbe, bound in scenes, writes raised
 * events to a list, which the tests compare along with IsPlaying and the stored number. Load
 * already runs the build, so that list holds an OnBuildLevel entry until a test clears it.
 * CreateLevel needs two steps of the host to show its whole effect: the first ends in the reload,
 * the second is the new scene's first frame.
 */
using Springform.Engine;
using Springform.Game.Data;
using Springform.Game.Level;

namespace Springform.Game.Tests.Level;

public class GameManagerTests
{
    [Fact]
    public void Full_cycle_builds_resumes_completes_then_reloads_into_the_next_level()
    {
        using var game = new LevelHost(storedLevel: 4);

        // 1. Loading runs the build before the first frame.
        game.Load("Lifecycle");
        // Kept to tell the old manager from the new one, since game.Manager gives another object
        // after the reload.
        GameManager first = game.Manager;
        Assert.Equal(["OnBuildLevel 4"], EventProbe.Calls);
        Assert.False(first.IsPlaying);

        // 2. Resume starts the run; handlers already see the new state.
        first.ResumeLevel();
        Assert.True(first.IsPlaying);

        // 3. Complete stops it.
        first.CompleteLevel();
        Assert.False(first.IsPlaying);

        // 4. Create advances the stored level at once and reloads at the end of the frame.
        first.CreateLevel();
        Assert.Equal(5, game.StoredLevel);
        Assert.False(first.IsDestroyed);
        game.Host.Step(); // the reload, at the end of the frame
        Assert.True(first.IsDestroyed);
        game.Host.Step(); // the new scene's first frame

        // 5. The reloaded scene has a new manager that built level 5.
        GameManager second = game.Manager;
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, second);
        Assert.False(second.IsPlaying);
        Assert.Equal(5, AppData.User.Level.Value);
        Assert.Equal(
            ["OnBuildLevel 4", "OnResumeLevel (playing)", "OnCompleteLevel", "OnCreateLevel", "OnBuildLevel 5"],
            EventProbe.Calls);
    }

    /// <summary>
    /// Resume and Create are accepted only while no run is on; Pause, Complete and Fail only during
    /// one. A refused call has null as its event and must leave IsPlaying as it was.
    /// </summary>
    public static TheoryData<string, bool, string?, bool> GuardCases => new()
    {
        // operation, playing before, event raised (null: none), playing after
        { "Resume", false, "OnResumeLevel (playing)", true },
        { "Resume", true, null, true },
        { "Pause", false, null, false },
        { "Pause", true, "OnPauseLevel", false },
        { "Complete", false, null, false },
        { "Complete", true, "OnCompleteLevel", false },
        { "Fail", false, null, false },
        { "Fail", true, "OnFailLevel", false },
        { "Create", false, "OnCreateLevel", false },
        { "Create", true, null, true },
    };

    [Theory]
    [MemberData(nameof(GuardCases))]
    public void Each_operation_runs_in_its_own_state_only(string operation, bool playingBefore, string? raised, bool playingAfter)
    {
        using var game = new LevelHost(storedLevel: 2);
        game.Load("Lifecycle");
        GameManager manager = game.Manager;
        if (playingBefore) manager.ResumeLevel();
        // Drops the build and any resume made by the setup, so that what is found later comes from
        // the tested call; the log is emptied for the same reason.
        EventProbe.Calls.Clear();
        game.Host.ClearLog();

        switch (operation)
        {
            case "Resume": manager.ResumeLevel(); break;
            case "Pause": manager.PauseLevel(); break;
            case "Complete": manager.CompleteLevel(); break;
            case "Fail": manager.FailLevel(); break;
            case "Create": manager.CreateLevel(); break;
        }
        // Two steps let a Create finish its reload and the new build. For the other operations
        // they show that no further event follows late.
        game.Host.Step(2);

        bool created = raised == "OnCreateLevel";
        Assert.Equal(raised is null ? [] : created ? ["OnCreateLevel", "OnBuildLevel 3"] : [raised], EventProbe.Calls);
        Assert.Equal(created ? 3 : 2, game.StoredLevel);
        Assert.Equal(created, manager.IsDestroyed);
        // After a Create this manager is destroyed, so its state is not read.
        if (!created) Assert.Equal(playingAfter, manager.IsPlaying);
        // A refused call leaves no trace in the log either.
        if (raised is null) Assert.Empty(game.Host.LogLines);
    }

    [Fact]
    public void Runs_of_calls_follow_the_state_machine()
    {
        using var game = new LevelHost();
        game.Load("Lifecycle");
        GameManager m = game.Manager;
        EventProbe.Calls.Clear();

        // The second resume and the FailLevel after CompleteLevel are refused, so eight calls
        // leave six entries.
        m.ResumeLevel();
        m.ResumeLevel();
        m.PauseLevel();
        m.ResumeLevel();
        m.CompleteLevel();
        m.FailLevel();
        m.ResumeLevel(); // allowed again after the end of a run
        m.FailLevel();

        Assert.Equal(
            ["OnResumeLevel (playing)", "OnPauseLevel", "OnResumeLevel (playing)", "OnCompleteLevel", "OnResumeLevel (playing)", "OnFailLevel"],
            EventProbe.Calls);
    }

    /// <summary>
    /// The expected entry is (level - 1) % 3 once the level is raised to at least 1: 4 gives 3 % 3
    /// = 0, Level1 again, and 3 gives 2, Level3. Raising it first matters for int.MinValue, where
    /// subtracting 1 would overflow.
    /// </summary>
    [Theory]
    [InlineData(1, "Level1")]
    [InlineData(2, "Level2")]
    [InlineData(3, "Level3")]
    [InlineData(4, "Level1")]
    [InlineData(7, "Level1")]
    [InlineData(0, "Level1")] // below 1 plays level 1
    [InlineData(-2, "Level1")]
    [InlineData(int.MinValue, "Level1")]
    [InlineData(int.MaxValue, "Level1")] // 2147483647 = 3 × 715827882 + 1
    public void Templates_cycle_through_the_list_and_a_copy_joins_the_manager(int level, string expected)
    {
        using var game = new LevelHost(storedLevel: level);
        game.Load("Templates");

        SceneObject managerObject = game.Manager.SceneObject;
        SceneObject copy = Assert.Single(managerObject.Children);
        Assert.Equal(expected, copy.Name);
        Assert.True(copy.ActiveInHierarchy);
        // At the template's own world position, kept under the moved manager.
        Vec3 templatePosition = game.Find("/Levels/" + expected).Transform.Position;
        Assert.Equal(templatePosition, copy.Transform.Position);
        // Equal local and world positions would mean the manager sat at the origin, and the check
        // above would then say nothing about keeping the world position.
        Assert.NotEqual(templatePosition, copy.Transform.LocalPosition);
        foreach (string t in new[] { "Level1", "Level2", "Level3" }) Assert.False(game.IsActive("/Levels/" + t));
        Assert.Equal(["OnBuildLevel " + Math.Max(1, level)], EventProbe.Calls);
        Assert.Equal(0, game.Errors(""));
    }

    /// <summary>
    /// The same cycle as for templates, but the chosen entry is switched on where it stands and no
    /// copy is made, so the manager has no children.
    /// </summary>
    [Theory]
    [InlineData(1, "Level1")]
    [InlineData(3, "Level3")]
    [InlineData(4, "Level1")]
    [InlineData(0, "Level1")]
    [InlineData(-2, "Level1")]
    public void Levels_in_place_activate_their_entry_only(int level, string expected)
    {
        using var game = new LevelHost(storedLevel: level);
        game.Load("InPlace");

        foreach (string t in new[] { "Level1", "Level2", "Level3" }) Assert.Equal(t == expected, game.IsActive("/Levels/" + t));
        Assert.Empty(game.Manager.SceneObject.Children);
    }

    [Fact]
    public void Without_pre_generated_levels_every_entry_is_switched_off_and_the_build_still_raises()
    {
        using var game = new LevelHost(storedLevel: 6);
        game.Load("Lifecycle");

        Assert.False(game.IsActive("/Levels/A"));
        Assert.False(game.IsActive("/Levels/B"));
        Assert.Equal(["OnBuildLevel 6"], EventProbe.Calls);
    }

    // The error names the manager's object and the list (and the entry), so the scene can be mended.
    [Theory]
    [InlineData("NoLevels", "Level 2 has nothing to build from: add at least one level to the levels of the GameManager on '/Managers/GameManager'")]
    [InlineData("EmptyLevelEntry", "Level 2 has no level object: levels[0] of the GameManager on '/Managers/GameManager' is empty")]
    public void An_empty_level_list_or_entry_logs_an_error_naming_it_and_builds_nothing(string scene, string error)
    {
        using var game = new LevelHost(storedLevel: 2);
        game.Load(scene);

        // A missing level object stops only the placing of a level: the build event is still
        // raised and a later resume still works.
        Assert.Equal(["OnBuildLevel 2"], EventProbe.Calls);
        Assert.Equal(1, game.Errors(error));
        Assert.Empty(game.Manager.SceneObject.Children);
        // The level still runs through its life.
        game.Manager.ResumeLevel();
        Assert.True(game.Manager.IsPlaying);
    }

    /// <summary>
    /// The columns are the stored number, the level built from it and the number stored by
    /// CreateLevel. The next number counts from the level as played: 0 is played as 1 and gives 2,
    /// not 1. At int.MaxValue adding 1 would wrap to a negative number, so the value stays.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)] // the last number stays the last
    [InlineData(int.MaxValue - 1, int.MaxValue - 1, int.MaxValue)]
    [InlineData(0, 1, 2)]                                  // a number below 1 is played as level 1
    [InlineData(-2, 1, 2)]
    [InlineData(int.MinValue, 1, 2)]
    public void Stored_level_out_of_range_is_read_as_at_least_one_and_next_saturates(int stored, int built, int storedAfterNext)
    {
        using var game = new LevelHost(storedLevel: stored);
        game.Load("Lifecycle");
        Assert.Equal([$"OnBuildLevel {built}"], EventProbe.Calls);

        game.Manager.CreateLevel();
        game.Host.Step(2);

        Assert.Equal(storedAfterNext, game.StoredLevel);
        Assert.Equal($"OnBuildLevel {Math.Max(1, storedAfterNext)}", EventProbe.Calls[^1]);
    }

    [Fact]
    public void Debug_level_override_builds_the_debug_level_while_create_still_advances_the_store()
    {
        using var game = new LevelHost(storedLevel: 1);
        game.Load("Override");
        Assert.Equal(["OnBuildLevel 3"], EventProbe.Calls);

        game.Manager.CreateLevel();
        game.Host.Step(2);

        // The next number counts from the debug level played, 3 + 1 = 4, not from the stored 1.
        // The override applies again after the reload, so level 3 is built once more.
        Assert.Equal(4, game.StoredLevel);
        Assert.Equal(["OnBuildLevel 3", "OnCreateLevel", "OnBuildLevel 3"], EventProbe.Calls);
    }

    [Fact]
    public void Events_without_scene_bindings_are_not_raised_and_warn()
    {
        using var game = new LevelHost();
        game.Load("Unbound");
        GameManager m = game.Manager;
        var heard = new List<string>();
        m.OnBuildLevel.AddListener(l => heard.Add("build " + l));
        m.OnResumeLevel.AddListener(() => heard.Add("resume"));
        m.OnPauseLevel.AddListener(() => heard.Add("pause"));
        m.OnCompleteLevel.AddListener(() => heard.Add("complete"));
        m.OnFailLevel.AddListener(() => heard.Add("fail"));
        m.OnCreateLevel.AddListener(() => heard.Add("create"));

        // Logged during Load, before the listeners were added.
        Assert.Equal(1, game.Warnings("<color=yellow>OnBuildLevelCallback is not set</color>"));
        // Pause, Complete and Fail each need a run, so each follows its own resume: hence three
        // resume warnings and one for each of the others. The state still changes without
        // bindings, or the later calls would be refused and log nothing.
        m.ResumeLevel();
        m.PauseLevel();
        m.ResumeLevel();
        m.CompleteLevel();
        m.ResumeLevel();
        m.FailLevel();
        m.CreateLevel();

        Assert.Empty(heard);
        Assert.Equal(3, game.Warnings("OnResumeLevelCallback is not set"));
        Assert.Equal(1, game.Warnings("OnPauseLevelCallback is not set"));
        Assert.Equal(1, game.Warnings("OnCompleteLevelCallback is not set"));
        Assert.Equal(1, game.Warnings("OnFailLevelCallback is not set"));
        Assert.Equal(1, game.Warnings("OnCreateLevelCallback is not set"));
        // Create still does its work without a binding.
        Assert.Equal(2, game.StoredLevel);
    }

    [Fact]
    public void Code_listeners_run_alongside_scene_bindings()
    {
        using var game = new LevelHost();
        game.Load("Lifecycle");
        var heard = new List<bool>();
        // Records the state at the moment of the raise: true shows that IsPlaying is set before
        // the event goes out.
        game.Manager.OnResumeLevel.AddListener(() => heard.Add(game.Manager.IsPlaying));

        game.Manager.ResumeLevel();

        Assert.Equal([true], heard);
        Assert.Equal(0, game.Warnings("Callback is not set"));
    }
}
