/*
 * Checks what the command line makes of its arguments: the exit code, the stream it writes to and
 * the options it hands on. Most tests go through Parse, which gives CommandLineApp.Run a callback
 * that records the options instead of starting a game, so null options mean that the arguments
 * were refused or answered with help or the version. The last two tests call SourceGenerators
 * directly, for a folder outside a repository and for the search for its root. Tests that change
 * the current directory or an environment variable put it back in a finally block, because the
 * whole process shares both.
 */
using System.Reflection;
using Springform.Desktop;
using Springform.Engine;

namespace Springform.Game.Tests.Desktop;

/// <summary>
/// The current directory and the environment belong to the process. GenerateCommandTests moves the
/// current directory too and names the same collection, so xUnit does not run the two classes in
/// parallel with each other.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each row of a theory starts with its own
    /// empty folder.
    /// </summary>
    private readonly string _temp = Directory.CreateTempSubdirectory("springform-cli-").FullName;

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    /// <summary>
    /// Options stays null when Run returns without calling the callback; the tests use that to tell
    /// a refused or merely answered command line from an accepted one.
    /// </summary>
    private static (int Code, string Out, string Err, DesktopOptions? Options) Parse(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        DesktopOptions? seen = null;
        // The 0 returned here is the exit code the tests of good values expect back from Run.
        int code = CommandLineApp.Run(args, output, error, o => { seen = o; return 0; });
        return (code, output.ToString(), error.ToString(), seen);
    }

    /// <summary>
    /// The arguments are split at single spaces, so no value in a row may contain one. The message
    /// is a fragment looked for in the error text: 200x700 fails on its width, which is below the
    /// lower limit of 300 that the message states, and a bare --frames is checked just for naming
    /// the option.
    /// </summary>
    [Theory]
    [InlineData("--frames 0", "--frames '0' must be a whole number of at least 1")]
    [InlineData("--frames -3", "--frames '-3' must be a whole number of at least 1")]
    [InlineData("--frames many", "--frames 'many' must be a whole number of at least 1")]
    [InlineData("--level 0", "--level '0' must be a whole number of at least 1")]
    [InlineData("--level 1.5", "--level '1.5' must be a whole number of at least 1")]
    [InlineData("--language 43", "--language '43' is not a known language")]
    [InlineData("--language -1", "--language '-1' is not a known language")]
    [InlineData("--language klingon", "--language 'klingon' is not a known language")]
    [InlineData("--autoplay seed", "--autoplay seed 'seed' must be a whole number")]
    [InlineData("--screenshot shot.jpg", "must name a .png file")]
    [InlineData("--screenshot /no/such/folder/shot.png", "the folder '/no/such/folder' does not exist")]
    [InlineData("--headless --screenshot shot.png", "cannot be combined with --headless")]
    [InlineData("--assets /no/such/assets", "--assets '/no/such/assets' has no scenes folder")]
    [InlineData("--window-size 1200", "--window-size '1200' must be WIDTHxHEIGHT")]
    [InlineData("--window-size 200x700", "--window-size '200x700' must be WIDTHxHEIGHT in pixels, each from 300")]
    [InlineData("--window-size 1200x-7", "--window-size '1200x-7' must be WIDTHxHEIGHT")]
    [InlineData("--headless --window-size 600x600", "--window-size needs the window")]
    [InlineData("--fullscreen", "--fullscreen")]
    [InlineData("--frames", "--frames")]
    [InlineData("generate pictures", "pictures")]
    [InlineData("generate --version", "'--version'")]
    [InlineData("[diagram] --headless", "Unrecognized command or argument '[diagram]'")]
    public void A_bad_value_is_an_error_on_stderr_with_exit_code_2(string args, string message)
    {
        (int code, string output, string error, DesktopOptions? options) = Parse(args.Split(' '));

        Assert.Equal(2, code);
        // A refused command line must not reach the callback, or a game would start with
        // half-checked options.
        Assert.Null(options);
        Assert.Contains(message, error, StringComparison.Ordinal);
        // The prefix must open the stream, so nothing else may be written to it before the error.
        Assert.StartsWith("error: ", error, StringComparison.Ordinal);
        Assert.Equal("", output);
    }

    [Fact]
    public void A_data_dir_that_is_a_file_is_refused()
    {
        // The path exists and holds valid JSON, so what is left to refuse is that it is a file.
        string file = Path.Combine(_temp, "prefs.json");
        File.WriteAllText(file, "{}");

        (int code, _, string error, _) = Parse("--data-dir", file);

        Assert.Equal(2, code);
        Assert.Contains("is a file, not a folder", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Frames has a default that depends on the mode: --headless or --screenshot alone gives 60,
    /// while a plain window run leaves it null, which prints as nothing and gives "window//". In
    /// the same way --autoplay without a seed gives "True/" and with 42 "True/42". The 300X500 row
    /// shows that a capital X is accepted and that 300 itself is within the range.
    /// </summary>
    [Theory]
    [InlineData("--language pt", "Language", 28)]
    [InlineData("--language 14", "Language", 14)]
    [InlineData("--language de-DE", "Language", 15)]
    [InlineData("--language en", "Language", 10)]
    [InlineData("", "Language", null)]
    [InlineData("--level 3", "Level", 3)]
    [InlineData("", "Level", null)]
    [InlineData("--autoplay", "Autoplay", "True/")]
    [InlineData("--autoplay 42", "Autoplay", "True/42")]
    [InlineData("--autoplay -7", "Autoplay", "True/-7")]
    [InlineData("", "Autoplay", "False/")]
    [InlineData("--headless", "Run", "headless/60/")]
    [InlineData("--headless --frames 5", "Run", "headless/5/")]
    [InlineData("--screenshot shot.png", "Run", "window/60/shot.png")]
    [InlineData("--screenshot shot.png --frames 10", "Run", "window/10/shot.png")]
    [InlineData("--frames 30", "Run", "window/30/")]
    [InlineData("", "Run", "window//")]
    [InlineData("--window-size 1200x700", "Window", "1200x700/False")]
    [InlineData("--window-size 300X500 --verbose", "Window", "300x500/True")]
    [InlineData("", "Window", "x/False")]
    public void Good_values_reach_the_options(string args, string what, object? expected)
    {
        // Kept so that the finally block can restore it even when an assertion throws.
        string cwd = Directory.GetCurrentDirectory();
        Directory.SetCurrentDirectory(_temp); // relative screenshot names resolve here
        try
        {
            (int code, _, string error, DesktopOptions? options) = Parse(args.Length == 0 ? [] : args.Split(' '));

            // Passing the error text as the message makes a failing row show why the command line
            // was refused, not just a wrong code.
            Assert.True(code == 0, error);
            Assert.NotNull(options);
            // The arms have different types, so each is converted to object. A nullable number
            // without a value becomes null there, which is what the rows expecting null compare
            // with.
            object? actual = what switch
            {
                "Language" => options.Language,
                "Level" => options.Level,
                "Autoplay" => $"{options.Autoplay}/{options.AutoplaySeed}",
                "Window" => $"{options.WindowWidth}x{options.WindowHeight}/{options.Verbose}",
                _ => $"{(options.Headless ? "headless" : "window")}/{options.Frames}/{Path.GetFileName(options.ScreenshotPath)}",
            };
            Assert.Equal(expected, actual);
        }
        finally
        {
            // This must happen before Dispose deletes the folder: Windows refuses to delete a
            // process's current directory, and elsewhere later tests would be left in a folder
            // that is gone.
            Directory.SetCurrentDirectory(cwd);
        }
    }

    [Fact]
    public void A_screenshot_name_becomes_a_full_path()
    {
        // An absolute name must come through unchanged. The picture does not exist yet; its folder
        // does, which is enough for the option to be accepted.
        string shot = Path.Combine(_temp, "a.png");

        (_, _, _, DesktopOptions? options) = Parse("--screenshot", shot);

        Assert.Equal(shot, options!.ScreenshotPath);
    }

    [Fact]
    public void The_data_folder_comes_from_the_option_then_the_environment()
    {
        // Null when the variable is not set. Setting it to null again in the finally block removes
        // it, so both cases are restored.
        string? saved = Environment.GetEnvironmentVariable("SPRINGFORM_DATA_DIR");
        try
        {
            string fromEnv = Path.Combine(_temp, "env");
            Environment.SetEnvironmentVariable("SPRINGFORM_DATA_DIR", fromEnv);
            string fromOption = Path.Combine(_temp, "option");

            // The test creates neither folder, so a data folder that does not exist yet has to be
            // accepted.
            Assert.Equal(fromEnv, Parse().Options!.DataDirectory);
            // The variable is still set here, which is what shows that the option wins over it.
            Assert.Equal(fromOption, Parse("--data-dir", fromOption).Options!.DataDirectory);
            Assert.Equal(Path.Combine(fromOption, "prefs.json"), Parse("--data-dir", fromOption).Options!.PrefsFile);
        }
        finally
        {
            Environment.SetEnvironmentVariable("SPRINGFORM_DATA_DIR", saved);
        }
    }

    [Fact]
    public void The_level_and_autoplay_are_handed_to_the_game_for_this_run()
    {
        // The empty temp folder keeps the user's own saved level out of the runtime options made
        // below.
        DesktopOptions options = Parse("--level", "4", "--autoplay", "9", "--data-dir", _temp).Options!;

        Assert.Equal(4, options.Level);
        Assert.True(options.Autoplay);
        Assert.Equal(9, options.AutoplaySeed);
        // The game's runtime plays the chosen level; the saved level is not touched.
        PrefsStoreBackend prefs = GameSetup.CreateRuntimeOptions(options).Prefs!;
        // The fallback of 0 differs from the chosen 4, so a missing key fails the test instead of
        // passing unnoticed.
        Assert.Equal(4, prefs.GetInt(Springform.Game.Data.UserData.LevelKey, 0));
        // The level lives in the store in memory; making the runtime options must not write it to
        // disk.
        Assert.False(File.Exists(options.PrefsFile));
    }

    [Fact]
    public void Help_lists_every_option_and_the_generate_command()
    {
        (int code, string output, _, DesktopOptions? options) = Parse("--help");

        Assert.Equal(0, code);
        Assert.Null(options);
        foreach (string name in new[] { "--data-dir", "--language", "--headless", "--frames", "--screenshot", "--level", "--autoplay", "generate", "validate" })
            Assert.Contains(name, output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The last value of a row is split at '|' and each piece is looked for separately, so a piece
    /// cannot contain that character itself. The [diagram] row is an error without --help, as the
    /// theory of bad values shows, so help has to be handled before unknown arguments are reported.
    /// </summary>
    [Theory]
    [InlineData("--help", "Springform [command] [options]", "-?, -h, --help|Show help and usage information|--version|Show version information|--window-size <WxH>|validate  Check")]
    [InlineData("-h", "Springform [command] [options]", "-?, -h, --help|--version")]
    [InlineData("-?", "Springform [command] [options]", "-?, -h, --help|--version")]
    [InlineData("/?", "Springform [command] [options]", "-?, -h, --help|--version")]
    [InlineData("--level 0 --help", "Springform [command] [options]", "--level <N>")] // help wins over a bad value
    [InlineData("[diagram] --help", "Springform [command] [options]", "--level <N>")]
    [InlineData("generate --help", "Springform generate [command] [options]", "-?, -h, --help|--assets <DIR>|screens|sound-effects")]
    [InlineData("generate screens -h", "Springform generate screens [options]", "-?, -h, --help|--assets <DIR>")]
    [InlineData("validate -?", "Springform validate [options]", "-?, -h, --help|--assets <DIR>")]
    public void Help_is_shown_for_the_command_it_follows(string args, string usage, string lines)
    {
        (int code, string output, string error, DesktopOptions? options) = Parse(args.Split(' '));

        Assert.Equal(0, code);
        Assert.Null(options);
        Assert.Equal("", error);
        // The line ends are made equal first because the expected text uses \n. The \n after the
        // usage makes it match to the end of the line, so extra words behind it would fail.
        Assert.Contains("Usage:\n  " + usage + "\n", output.ReplaceLineEndings("\n"), StringComparison.Ordinal);
        foreach (string line in lines.Split('|'))
            Assert.Contains(line, output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--version")]
    [InlineData("--headless --version")]
    [InlineData("--version --level 0")] // like help, it answers whatever else is there
    public void Version_prints_the_version_with_its_commit_and_runs_nothing(string args)
    {
        (int code, string output, string error, DesktopOptions? options) = Parse(args.Split(' '));

        Assert.Equal(0, code);
        Assert.Null(options);
        Assert.Equal("", error);
        // Read from the assembly under test, so the expected text follows the build and needs no
        // edit for a new version.
        string expected = typeof(CommandLineApp).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        Assert.Equal(expected + Environment.NewLine, output);
        // The comparison above would also pass for a malformed version in the assembly; this
        // checks that it begins with three numbers joined by dots.
        Assert.Matches(@"^\d+\.\d+\.\d+", output);
    }

    [Fact]
    public void Generate_outside_the_repository_is_an_error_with_exit_code_2()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        // The search climbs through the parent folders, so this relies on no folder above the temp
        // folder holding a Springform.slnx.
        int code = SourceGenerators.Run(GeneratorKind.Screens, _temp, output, error);

        Assert.Equal(2, code);
        Assert.Contains("no Springform.slnx found", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_repository_root_is_the_nearest_folder_with_the_solution()
    {
        string root = Path.Combine(_temp, "repo");
        string deep = Path.Combine(root, "src", "Springform.Game", "UI");
        Directory.CreateDirectory(deep);
        File.WriteAllText(Path.Combine(root, "Springform.slnx"), "<Solution />");

        // Covers the three outcomes of the search: found some levels up, found in the starting
        // folder itself, and null once no parent is left.
        Assert.Equal(root, SourceGenerators.FindRepositoryRoot(deep));
        Assert.Equal(root, SourceGenerators.FindRepositoryRoot(root));
        Assert.Null(SourceGenerators.FindRepositoryRoot(_temp));
    }
}
