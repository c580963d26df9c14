/*
 * Checks headless play at three depths: the runner's own landing step on a LevelRun, the command
 * line called inside the test process, and the built program in a process of its own. The short
 * runs use a small fixture scene whose DesktopProbe reports through static properties, which the
 * constructor resets before each test; the self-playing runs use the game's real level. The
 * command-line runs save into a temp folder that belongs to the test, so a result can be read back
 * from disk and no run sees another's progress.
 */
using Springform.Desktop;
using Springform.Engine;

namespace Springform.Game.Tests.Desktop;

public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// Read from the build output, so a fixture has to be copied there by the build to be found.
    /// </summary>
    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Desktop", "Headless");
    private readonly string _data = Directory.CreateTempSubdirectory("springform-headless-").FullName;

    /// <summary>
    /// The probe's values are static and outlive a test. Tests of one class run one after another
    /// in xUnit, so resetting them here is enough between the tests of this class.
    /// </summary>
    public HeadlessRunTests()
    {
        DesktopProbe.Updates = 0;
        DesktopProbe.LevelSeenAtStart = null;
    }

    public void Dispose()
    {
        Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// Adds the fixture assets and the test's data folder to the caller's arguments. The callback
    /// passes the runner a copy of the options with this test assembly added, since the fixture
    /// scene uses a component that is defined here.
    /// </summary>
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
        // Plays until the completed screen shows. The limit of 60 * 80 = 4800 frames, 80 seconds
        // at 60 frames a second, ends the loop if the level is never completed.
        do run.PlayFrame(driver);
        while (!Springform.Game.Gameplay.RunObserver.IsShown(Springform.Game.UI.CanvasItem.CompletedLevel) && run.Frame < 60 * 80);
        int atCompletedScreen = run.Controller.Result.Score;

        // Goes on without the driver: the run is decided, and what remains is for the flying
        // pieces to arrive and add to the score.
        HeadlessRunner.PlayUntilLanded(run.Host);
        int landed = run.Controller.Result.Score;

        // Pieces were still flying when the screen showed; once landed, nothing more arrives.
        Assert.True(landed > atCompletedScreen, $"score {atCompletedScreen} at the completed screen, {landed} landed");
        Assert.True(run.Follower.Speed <= 0f);
        // Another 300 frames, during which a late piece would still change the score and fail the
        // next check.
        run.Host.Step(60 * 5);
        Assert.Equal(landed, run.Controller.Result.Score);
    }

    [Fact]
    public void A_self_played_level_prints_one_run_line_ending_with_its_score_and_banks_it_as_coins()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // The real assets, because the fixture scene has no level to complete.
        string assets = Path.Combine(Audio.AudioFixture.RepositoryRoot, "assets");

        int code = CommandLineApp.Run(["--headless", "--autoplay", "1", "--level", "2", "--assets", assets, "--data-dir", _data], output, error);

        Assert.True(code == 0, error.ToString());
        // In .NET a multiline $ matches before \n but not before \r, so the optional \r is needed
        // for Windows line ends. The one group captures the score.
        System.Text.RegularExpressions.Match m = System.Text.RegularExpressions.Regex.Match(output.ToString(),
            @"^run: level 2, completed, \d+ frames, [\d.]+ s game time, [\d.]+ s wall time, score (\d+)\r?$", System.Text.RegularExpressions.RegexOptions.Multiline);
        Assert.True(m.Success, output.ToString());
        int score = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(score > 0);
        // Reads the file back from disk, so the coins must really have been saved. They equal the
        // score because the data folder began empty, and the fallback of -1 cannot match a
        // positive score.
        Assert.Equal(score, new PrefsStoreBackend(Path.Combine(_data, "prefs.json")).GetInt(Springform.Game.Data.UserData.CoinsKey, -1));
    }

    [Fact]
    public void Five_headless_frames_run_the_scene_and_print_its_log_to_stdout_as_plain_text()
    {
        (int code, string output, string error) = Run("--headless", "--frames", "5");

        Assert.True(code == 0, error);
        // The probe adds one per Update, so five means that each requested frame reached the scene
        // once.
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
        // The probe reads the level in Start and records null if the key is missing, so a level
        // set after the scene has started would not pass.
        Assert.Equal(7, DesktopProbe.LevelSeenAtStart);
    }

    [Fact]
    public void A_headless_run_leaves_the_thread_with_the_runtime_it_had()
    {
        // May be null if the thread has no runtime; the comparison below then expects null again.
        Runtime? before = Runtime.CurrentOrNull;

        Run("--headless", "--frames", "1");

        Assert.Same(before, Runtime.CurrentOrNull);
    }

    [Fact]
    public void A_missing_scene_fails_with_a_message_naming_it()
    {
        string empty = Path.Combine(_data, "assets");
        // The empty scenes folder is needed to get this far. Without it the arguments themselves
        // are refused with code 2; with it the run starts and fails on the missing scene with code
        // 1.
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
        // With --verbose at least one log line must come before the run line; without it the run
        // line has to be the whole output.
        if (verbose) Assert.Contains(lines[..^1], l => l.Length > 0 && !l.StartsWith("run:", StringComparison.Ordinal));
        else Assert.Single(lines);
    }

    /// <summary>The program itself in a process of its own (the trace is the process's): its output and its error stream.</summary>
    private async Task<(int Code, string Output, string Error)> RunProgram(bool traced, params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Springform.dll"));
        foreach (string a in args) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(_data);
        // A null value removes the variable from the child's environment, so an untraced run stays
        // untraced even if the test process has it set.
        start.Environment["SPRINGFORM_STARTUP_TRACE"] = traced ? "1" : null;
        using var p = System.Diagnostics.Process.Start(start)!;
        // Both reads start before the wait. A child that fills the buffer of a stream nobody reads
        // would block and never exit.
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        Task<string> error = p.StandardError.ReadToEndAsync();
        // A program that hangs cancels the wait after a minute, which fails the test instead of
        // stalling the whole run.
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await p.WaitForExitAsync(limit.Token);
        return (p.ExitCode, await output, await error);
    }

    [Fact]
    public async Task The_start_up_trace_lists_the_phases_of_the_start_in_order_on_the_error_stream_only_when_asked()
    {
        (int code, string output, string error) = await RunProgram(traced: true, "--headless", "--frames", "2");

        Assert.Equal(0, code);
        Assert.Equal("Ran 2 frames headless." + Environment.NewLine, output);
        string[] lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("start-up trace:", lines[0], StringComparison.Ordinal);
        // Splits at white space into at most four parts, so the last keeps its inner spaces: f[0]
        // is the time, f[2] the kilobytes and f[3] the thread's name followed by the phase.
        var marks = lines[1..].Select(l => l.Split((char[]?)null, 4, StringSplitOptions.RemoveEmptyEntries))
            .Select(f => (At: double.Parse(f[0], System.Globalization.CultureInfo.InvariantCulture), Kilobytes: long.Parse(f[2], System.Globalization.CultureInfo.InvariantCulture), Line: f[3])).ToList();
        // Pairs each mark with the next one. Equal times are allowed, since two phases can fall
        // within the printed precision.
        Assert.True(marks.Zip(marks.Skip(1)).All(m => m.First.At <= m.Second.At), error);
        // Building the scene allocates; a column stuck at zero would hide where the memory goes.
        Assert.All(marks, m => Assert.True(m.Kilobytes >= 0, error));
        Assert.Contains(marks, m => m.Line.EndsWith("scene objects built, fields set", StringComparison.Ordinal) && m.Kilobytes > 0);
        // The main thread's phases, in the order a start goes through them.
        string[] main = [.. marks.Where(m => m.Line.StartsWith("main ", StringComparison.Ordinal)).Select(m => m.Line["main".Length..].Trim())];
        // The list is compared whole, so a phase added, renamed or moved on the main thread must
        // be changed here as well.
        Assert.Equal(["main", "preload started", "command line parsed", "save file read, runtime options made", "host made",
            "scene file taken", "scene objects built, fields set", "scene objects awake", "first frame"], main);
        // Parsing is marked under another thread's name, so its place among the main thread's
        // phases is not fixed and just its presence is checked.
        Assert.Contains(marks, m => m.Line.StartsWith("Scene files", StringComparison.Ordinal) && m.Line.EndsWith("scene file parsed", StringComparison.Ordinal));

        (int plainCode, string plainOutput, string plainError) = await RunProgram(traced: false, "--headless", "--frames", "2");
        // Without the variable the output must stay the same and the error stream empty, so
        // tracing adds nothing to a normal run.
        Assert.Equal((0, output, ""), (plainCode, plainOutput, plainError));
    }
}
