using Springform.Desktop;
using Springform.Engine;

namespace Springform.Game.Tests.Desktop;

public sealed class HeadlessRunTests : IDisposable
{
    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Desktop", "Headless");
    private readonly string _data = Directory.CreateTempSubdirectory("springform-headless-").FullName;

    public HeadlessRunTests()
    {
        DesktopProbe.Updates = 0;
        DesktopProbe.LevelSeenAtStart = null;
    }

    public void Dispose()
    {
        Directory.Delete(_data, recursive: true);
    }

    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // The headless runner as the command line starts it, with the probe's components known to the scenes.
        int code = CommandLineApp.Run([.. args, "--assets", Assets, "--data-dir", _data], output, error,
            o => HeadlessRunner.Run(o with { ComponentAssemblies = [typeof(DesktopProbe).Assembly] }, output, error));
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void The_run_line_waits_for_the_row_to_land_so_its_score_is_the_final_one()
    {
        using var run = new Run.LevelRun(storedLevel: 1);
        var driver = new Springform.Game.Gameplay.AutoplayDriver(seed: 1);
        do run.PlayFrame(driver);
        while (!Springform.Game.Gameplay.RunObserver.IsShown(Springform.Game.UI.CanvasItem.CompletedLevel) && run.Frame < 60 * 80);
        int atCompletedScreen = run.Controller.Result.Score;

        HeadlessRunner.PlayUntilLanded(run.Host);
        int landed = run.Controller.Result.Score;

        // Pieces were still flying when the screen showed; once landed, nothing more arrives.
        Assert.True(landed > atCompletedScreen, $"score {atCompletedScreen} at the completed screen, {landed} landed");
        Assert.True(run.Follower.Speed <= 0f);
        run.Host.Step(60 * 5);
        Assert.Equal(landed, run.Controller.Result.Score);
    }

    [Fact]
    public void A_self_played_level_prints_one_run_line_ending_with_its_score_and_banks_it_as_coins()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        string assets = Path.Combine(Audio.AudioFixture.RepositoryRoot, "assets");

        int code = CommandLineApp.Run(["--headless", "--autoplay", "1", "--level", "2", "--assets", assets, "--data-dir", _data], output, error);

        Assert.True(code == 0, error.ToString());
        System.Text.RegularExpressions.Match m = System.Text.RegularExpressions.Regex.Match(output.ToString(),
            @"^run: level 2, completed, \d+ frames, [\d.]+ s game time, [\d.]+ s wall time, score (\d+)\r?$", System.Text.RegularExpressions.RegexOptions.Multiline);
        Assert.True(m.Success, output.ToString());
        int score = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(score > 0);
        Assert.Equal(score, new PrefsStoreBackend(Path.Combine(_data, "prefs.json")).GetInt(Springform.Game.Data.UserData.CoinsKey, -1));
    }

    [Fact]
    public void Five_headless_frames_run_the_scene_and_print_its_log_to_stdout_as_plain_text()
    {
        (int code, string output, string error) = Run("--headless", "--frames", "5");

        Assert.True(code == 0, error);
        Assert.Equal(5, DesktopProbe.Updates);
        string[] lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The probe logs "<color=cyan>started</color>": the tags are for the debug console only.
        Assert.Equal(["probe started", "Ran 5 frames headless."], lines);
    }

    [Fact]
    public void The_level_option_is_visible_to_the_scene_from_its_first_frame()
    {
        (int code, _, string error) = Run("--headless", "--frames", "1", "--level", "7");

        Assert.True(code == 0, error);
        Assert.Equal(7, DesktopProbe.LevelSeenAtStart);
    }

    [Fact]
    public void A_headless_run_leaves_the_thread_with_the_runtime_it_had()
    {
        Runtime? before = Runtime.CurrentOrNull;

        Run("--headless", "--frames", "1");

        Assert.Same(before, Runtime.CurrentOrNull);
    }

    [Fact]
    public void A_missing_scene_fails_with_a_message_naming_it()
    {
        string empty = Path.Combine(_data, "assets");
        Directory.CreateDirectory(Path.Combine(empty, "scenes"));
        var output = new StringWriter();
        var error = new StringWriter();

        int code = CommandLineApp.Run(["--headless", "--assets", empty, "--data-dir", _data], output, error);

        Assert.Equal(1, code);
        Assert.Contains("Level.scene.json", error.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_self_playing_run_prints_its_run_line_last_and_with_verbose_the_games_log_before_it(bool verbose)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        string[] args = ["--headless", "--autoplay", "1", "--level", "1", "--data-dir", _data];

        int code = CommandLineApp.Run(verbose ? [.. args, "--verbose"] : args, output, error);

        Assert.True(code == 0, error.ToString());
        string[] lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.StartsWith("run: level 1, completed, ", lines[^1], StringComparison.Ordinal);
        if (verbose) Assert.Contains(lines[..^1], l => l.Length > 0 && !l.StartsWith("run:", StringComparison.Ordinal));
        else Assert.Single(lines);
    }
}
