/*
 * Checks how CanvasManager shows and hides groups of panels, called screens, that are tied to
 * CanvasItem members and sorted into layers. Most tests load the "Screens" or "MissingScreen"
 * scene into a LevelHost, call the manager's Active and Deactive methods and read back which
 * panels are active. Host.LoadScene stops before the first frame, so a test can still change the
 * initial screens; after game.Load they have already been applied. The last test needs no scene
 * and looks screens up on a bare manager.
 */
using Springform.Engine;
using Springform.Game.Tests.Level;
using Springform.Game.UI;

namespace Springform.Game.Tests.UI.Screens;

public class CanvasManagerTests
{
    /// <summary>
    /// ActivePanels reports names in this order, whatever order they were shown in, so expected
    /// arrays have to follow it.
    /// </summary>
    private static readonly string[] Panels = ["Start", "Progress", "Completed", "Failed", "Shared"];

    /// <summary>
    /// Looked up on each use, so it follows the scene that is loaded; before a scene with a manager
    /// is loaded it throws.
    /// </summary>
    private static CanvasManager Manager => CanvasManager.Instance ?? throw new InvalidOperationException("no CanvasManager");

    private static string[] ActivePanels(LevelHost game) =>
        Panels.Where(p => game.IsActive("/Canvas/" + p)).ToArray();

    [Fact]
    public void Creation_registers_every_panel_in_hierarchy_order_inactive_ones_included()
    {
        using var game = new LevelHost();
        // No frame is run: the panels must be registered by the time LoadScene returns. "Inner" is
        // found although its parent "Hidden" is inactive.
        game.Host.LoadScene("Screens");

        string[] Members(CanvasItem item) => Manager.GetCanvas(item)!.Screens.Select(o => o.Name).ToArray();
        Assert.Equal(["Start", "Shared"], Members(CanvasItem.StartLevel));
        Assert.Equal(["Progress", "Inner"], Members(CanvasItem.LevelProgression));
        Assert.Equal(["Completed", "Shared"], Members(CanvasItem.CompletedLevel));
        Assert.Equal(["Failed", "Failed"], Members(CanvasItem.FailedLevel));
    }

    /// <summary>
    /// The order of the initial list has no effect, as the second and third cases show:
    /// CompletedLevel comes after StartLevel among the members and shares its layer, so it wins
    /// both times. StartLevel and LevelProgression lie on different layers and stay together. An
    /// empty list hides every panel.
    /// </summary>
    [Theory]
    [InlineData(new[] { "StartLevel" }, new[] { "Start" })] // Shared ends hidden: the later CompletedLevel is not initial
    [InlineData(new[] { "StartLevel", "CompletedLevel" }, new[] { "Completed", "Shared" })]
    [InlineData(new[] { "CompletedLevel", "StartLevel" }, new[] { "Completed", "Shared" })]
    [InlineData(new[] { "StartLevel", "LevelProgression" }, new[] { "Start", "Progress" })]
    [InlineData(new[] { "LevelProgression", "FailedLevel" }, new[] { "Progress", "Failed" })]
    [InlineData(new string[0], new string[0])]
    public void Initial_screens_are_applied_in_member_order(string[] initial, string[] expectedActive)
    {
        using var game = new LevelHost();
        game.Host.LoadScene("Screens");
        // Must be set before the first Step, which applies the initial screens.
        Manager.initialCanvas = initial.Select(Enum.Parse<CanvasItem>).ToList();

        game.Host.Step();

        Assert.Equal(expectedActive, ActivePanels(game));
    }

    /// <summary>
    /// StartLevel, CompletedLevel and FailedLevel share a layer; LevelProgression has another.
    /// "Shared" belongs to both StartLevel and CompletedLevel, so showing one has to hide the rest
    /// of the layer first and activate its own objects last; the other way round, "Shared" would
    /// end hidden.
    /// </summary>
    [Fact]
    public void Screens_on_one_layer_replace_each_other_other_layers_stay()
    {
        using var game = new LevelHost();
        game.Load("Screens");
        Assert.Equal(["Start"], ActivePanels(game));

        Manager.ActiveLevelProgression();
        Assert.Equal(["Start", "Progress"], ActivePanels(game));
        // Under an inactive parent the panel is switched on but stays out of the hierarchy.
        Assert.True(game.Find("/Canvas/Hidden/Inner").ActiveSelf);
        Assert.False(game.IsActive("/Canvas/Hidden/Inner"));

        // An object that another screen of the layer also lists ends active.
        Manager.ActiveCompletedLevel();
        Assert.Equal(["Progress", "Completed", "Shared"], ActivePanels(game));

        Manager.ActiveFailedLevel();
        Assert.Equal(["Progress", "Failed"], ActivePanels(game));

        // Hiding shows nothing in its place and leaves other layers alone.
        Manager.DeactiveFailedLevel();
        Assert.Equal(["Progress"], ActivePanels(game));

        Manager.DeactiveLevelProgression();
        Manager.DeactiveStartLevel();
        Assert.Empty(ActivePanels(game));
    }

    [Fact]
    public void Showing_a_visible_screen_activates_its_objects_again()
    {
        using var game = new LevelHost();
        game.Load("Screens");
        var counter = game.Find("/Canvas/Start").GetComponent<ActivationCounter>()!;
        // Loading has already enabled the panel, so only the difference counts. One more enable
        // shows that a visible screen is switched off and on again instead of being skipped.
        int before = counter.Enables;

        Manager.ActiveStartLevel();

        Assert.Equal(before + 1, counter.Enables);
        Assert.True(game.IsActive("/Canvas/Start"));
    }

    [Fact]
    public void The_show_methods_are_reachable_by_name_for_delayed_calls()
    {
        using var game = new LevelHost();
        game.Load("Screens");

        // The method is found by its name at run time, so renaming it would break such calls
        // without a compile error. At 60 frames a second, 3 s is 180 frames: the checks at 170 and
        // 190 lie on either side.
        Manager.Invoke("ActiveCompletedLevel", 3f);
        game.Host.Step(170); // 2.83 s
        Assert.False(game.IsActive("/Canvas/Completed"));
        game.Host.Step(20);
        Assert.True(game.IsActive("/Canvas/Completed"));
        Assert.False(game.IsActive("/Canvas/Start"));
    }

    [Fact]
    public void Destroyed_objects_are_passed_over()
    {
        using var game = new LevelHost();
        game.Load("Screens");
        // "Shared" is listed by both StartLevel and CompletedLevel, so the calls below meet the
        // destroyed object when showing as well as when hiding.
        SceneManager.Destroy(game.Find("/Canvas/Shared"));
        game.Host.Step();

        Manager.ActiveCompletedLevel();
        Manager.ActiveStartLevel();
        Manager.DeactiveStartLevel();
        Manager.ActiveCompletedLevel();

        Assert.True(game.IsActive("/Canvas/Completed"));
        Assert.Equal(0, game.Errors(""));
    }

    [Fact]
    public void A_member_without_a_screen_logs_an_error_and_changes_nothing()
    {
        using var game = new LevelHost();
        game.Load("MissingScreen");
        // The panel that names it, and the initial pass, already said so.
        Assert.Equal(1, game.Errors("'/Canvas/Orphan' names CanvasItem.LevelProgression"));
        Assert.Equal(1, game.Errors("Cannot hide CanvasItem.LevelProgression"));
        Assert.True(game.IsActive("/Canvas/Start"));
        // Loading has already logged one "Cannot hide" line; without clearing, the count below
        // would be 2.
        game.Host.ClearLog();

        Manager.ActiveLevelProgression();
        Manager.DeactiveLevelProgression();

        Assert.Equal(1, game.Errors("<color=red>Cannot show CanvasItem.LevelProgression: the CanvasManager has no screen for it</color>"));
        Assert.Equal(1, game.Errors("Cannot hide CanvasItem.LevelProgression"));
        Assert.True(game.IsActive("/Canvas/Start"));
        Assert.False(game.IsActive("/Canvas/Completed"));
        // No screen of the manager holds this panel, so nothing ever switches it off.
        Assert.True(game.Find("/Canvas/Orphan").ActiveSelf);
    }

    /// <summary>
    /// A screen with an empty object list differs from a missing one: showing it is valid and
    /// clears its layer, whereas a missing screen changes nothing.
    /// </summary>
    [Fact]
    public void A_screen_without_objects_still_hides_its_layer()
    {
        using var game = new LevelHost();
        game.Load("MissingScreen");
        Manager.ActiveCompletedLevel();

        Manager.ActiveFailedLevel();

        Assert.False(game.IsActive("/Canvas/Start"));
        Assert.False(game.IsActive("/Canvas/Completed"));
    }

    /// <summary>
    /// AllCanvas drops repeats by exact name, not by member: the second "FailedLevel" goes, while
    /// "failedlevel" stays because case counts. "Bogus" and "failedlevel" match no member and so
    /// count as StartLevel. That makes the lookup of StartLevel return bogus, which stands before
    /// the real one in the list. A member without a screen gives null.
    /// </summary>
    [Fact]
    public void Screen_lookup_takes_the_first_of_a_name_and_unknown_names_count_as_the_first_member()
    {
        var bogus = new CanvasScreen { name = "Bogus", layer = 4 };
        var start = new CanvasScreen { name = "StartLevel" };
        var failed = new CanvasScreen { name = "FailedLevel" };
        var failedAgain = new CanvasScreen { name = "FailedLevel", layer = 2 };
        var lower = new CanvasScreen { name = "failedlevel" };
        var manager = new CanvasManager { canvas = [bogus, failed, start, failedAgain, lower] };

        Assert.Equal([bogus, failed, start, lower], manager.AllCanvas);
        Assert.Same(bogus, manager.GetCanvas(CanvasItem.StartLevel));
        Assert.Same(failed, manager.GetCanvas(CanvasItem.FailedLevel));
        Assert.Null(manager.GetCanvas(CanvasItem.CompletedLevel));
        Assert.Equal(CanvasItem.StartLevel, lower.CanvasItem);
    }
}
