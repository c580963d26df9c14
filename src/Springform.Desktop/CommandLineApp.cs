/*
 * Turns an argument list into an exit code. Run declares the options and subcommands, parses once,
 * and refuses parse errors and stray directives before an action can start; otherwise the library
 * invokes the action the parse chose. The root action builds a DesktopOptions in two steps,
 * TryCreateOptions and then TryAddReplayOptions, and hands it to HeadlessRunner, GameWindow or the
 * play function. The subcommands go to SourceGenerators and ContentValidator instead. The value
 * parsers at the end look at one option's text during the parse, while rules between options and
 * checks against the disk run inside the actions.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using Springform.Engine;
using Springform.Game.Localization;

namespace Springform.Desktop;

/// <summary>
/// The program's command line: options of a run (window or headless) and the source generators.
/// A bad value is reported on standard error and ends the program with <see cref="ExitUsage"/>.
/// </summary>
internal static class CommandLineApp
{
    public const int ExitOk = 0;
    /// <summary>
    /// The command line was good but the work ended badly, as when validate has listed faults.
    /// </summary>
    public const int ExitFailure = 1;
    /// <summary>
    /// Covers faults found after the parse too, such as an --assets folder that does not exist.
    /// </summary>
    public const int ExitUsage = 2;

    public static int Run(string[] args, TextWriter output, TextWriter error) => Run(args, output, error, null);

    /// <summary>Parses <paramref name="args"/> and runs the command; <paramref name="play"/> replaces the game run (tests).</summary>
    internal static int Run(string[] args, TextWriter output, TextWriter error, Func<DesktopOptions, int>? play)
    {
        // Each option object is also the key its value is read back with, so the same instances
        // must be added to the command and passed to the Try methods. Nullable value types keep
        // "not given" (null) apart from a given value.
        var dataDir = new Option<string?>("--data-dir")
        {
            HelpName = "DIR",
            Description = "Folder of the saved preferences (default: $SPRINGFORM_DATA_DIR, else the user's data folder).",
        };
        var language = new Option<int?>("--language")
        {
            HelpName = "L",
            Description = "Language for this run: its number (0-42) or an ISO code such as en, pt or de-DE.",
            CustomParser = ParseLanguage,
        };
        var headless = new Option<bool>("--headless") { Description = "Run without a window and print the log to standard output." };
        var frames = new Option<int?>("--frames")
        {
            HelpName = "N",
            Description = $"Frames to run before exiting (headless and --screenshot: default {DesktopOptions.DefaultScreenshotFrames}).",
            CustomParser = r => ParsePositive(r, "--frames"),
        };
        var screenshot = new Option<string?>("--screenshot")
        {
            HelpName = "FILE",
            Description = "Save the frame shown after --frames frames as a PNG file, then exit.",
        };
        var level = new Option<int?>("--level")
        {
            HelpName = "N",
            Description = "Play this level in this run (the stored level is not changed).",
            CustomParser = r => ParsePositive(r, "--level"),
        };
        // Three states come from this one option: absent has no result at all, a bare --autoplay
        // has a result with a null value, and --autoplay 7 has the value 7. ZeroOrOne is what
        // allows the bare form; TryCreateOptions tells the first two apart with GetResult.
        var autoplay = new Option<int?>("--autoplay")
        {
            HelpName = "SEED",
            Arity = ArgumentArity.ZeroOrOne,
            Description = "Let the game play itself, optionally with a seed.",
            CustomParser = ParseSeed,
        };

        var assets = new Option<string?>("--assets")
        {
            HelpName = "DIR",
            Recursive = true, // the generators read their scene from it too
            Description = "Folder holding scenes/, prefabs/ and languages/ (default: the one next to the program).",
        };

        var record = new Option<string?>("--record")
        {
            HelpName = "FILE",
            Description = "Write this run's input to FILE, so that --replay FILE plays it again exactly.",
        };
        var replay = new Option<string?>("--replay")
        {
            HelpName = "FILE",
            Description = "Play back a run written by --record (headless or in the window); the save file is not touched.",
        };
        var verbose = new Option<bool>("--verbose") { Description = "Print the engine's and the native libraries' whole log (sound, window), for debugging." };
        var windowSize = new Option<(int Width, int Height)?>("--window-size")
        {
            HelpName = "WxH",
            Description = $"Size of the window in pixels, for example 1200x700 (default {GameWindow.DefaultWidth}x{GameWindow.DefaultHeight}, or the size it had last time).",
            CustomParser = ParseSize,
        };

        // A plain command with help and version options of our own: RootCommand builds its own
        // at once, reading their descriptions through the library's resources, milliseconds of every start.
        var root = new Command("Springform", "Springform: a portrait 3D runner. Drag sideways to steer.");
        // The help lists the options in the order they are added here.
        root.Options.Add(dataDir);
        root.Options.Add(language);
        root.Options.Add(headless);
        root.Options.Add(frames);
        root.Options.Add(screenshot);
        root.Options.Add(level);
        root.Options.Add(autoplay);
        root.Options.Add(assets);
        root.Options.Add(record);
        root.Options.Add(replay);
        root.Options.Add(verbose);
        root.Options.Add(windowSize);
        // Added last, where the help lists them; the slash forms are the ones the library's own help option takes.
        root.Options.Add(new Option<bool>("--help", "-h", "-?", "/h", "/?")
        {
            Arity = ArgumentArity.Zero,
            Recursive = true,
            Description = "Show help and usage information",
            Action = new HelpAction(),
        });
        root.Options.Add(new Option<bool>("--version")
        {
            Arity = ArgumentArity.Zero,
            Description = "Show version information",
            Action = new VersionAction(output),
        });
        // Runs only when the root itself is the command and the parse had no errors, so the values
        // read here have passed their custom parsers.
        root.SetAction(result =>
        {
            StartupTrace.Mark("command line parsed");
            // The order matters: the second call takes by reference the options the first has
            // created, and && skips it when the first has failed. Each has already written its own
            // error line, so only the exit code is left to give.
            if (!TryCreateOptions(result, error, out DesktopOptions? options,
                    dataDir, language, headless, frames, screenshot, level, autoplay, assets, verbose, windowSize)
                || !TryAddReplayOptions(result, error, ref options, record, replay, autoplay, level, language, frames, screenshot))
                return ExitUsage;
            // Tests get the options after all checks, so they see exactly what a real run would be
            // started with.
            if (play is not null) return play(options);
            return options.Headless ? HeadlessRunner.Run(options, output, error) : GameWindow.Run(options, error);
        });

        var generate = new Command("generate", "Rewrite the generated regions of the game's source files from the level scene.");
        var screens = new Command("screens", "Regenerate the screen enumeration and its show/hide methods.");
        screens.SetAction(r => RunGenerator(GeneratorKind.Screens, r, assets, output, error));
        var sounds = new Command("sounds", "Regenerate the sound clip enumeration.");
        sounds.SetAction(r => RunGenerator(GeneratorKind.Sounds, r, assets, output, error));
        var soundEffects = new Command("sound-effects", "Synthesize the game's sound effects and music loop into assets/sounds.");
        // Works from the current directory and does not read --assets, unlike the two generators
        // above.
        soundEffects.SetAction(_ => SourceGenerators.RunSoundEffects(Directory.GetCurrentDirectory(), output, error));
        generate.Subcommands.Add(screens);
        generate.Subcommands.Add(sounds);
        generate.Subcommands.Add(soundEffects);
        root.Subcommands.Add(generate);

        // Checks the folder the root's --assets names (it reaches subcommands too).
        var validate = new Command("validate", "Check the scenes, prefabs and language files; print one line per fault (exit 1) or \"" + ContentValidator.Valid + "\".");
        validate.SetAction(result =>
        {
            // Asks only that the folder exists, not that it holds scenes/ as a run does. A null
            // goes on to ContentValidator, which looks for the default folder.
            string? dir = result.GetValue(assets);
            if (dir is not null && !Directory.Exists(dir))
            {
                error.WriteLine($"error: --assets '{dir}' is not a folder.");
                return ExitUsage;
            }
            return ContentValidator.Run(dir, output);
        });
        root.Subcommands.Add(validate);

        // Parsing runs no action; it only selects one and collects errors, which leaves room for
        // the check below before anything starts.
        ParseResult parsed = root.Parse(args);
        // Leading [name] tokens are read as directives, which only a RootCommand serves; a plain
        // command passes over them in silence. They are no words of ours: refused as any other.
        int directives = 0;
        while (directives < parsed.Tokens.Count && parsed.Tokens[directives].Type == TokenType.Directive) directives++;
        // A directive alone causes no parse error, so it is tested separately: "[x] --headless" is
        // refused although the library found nothing wrong. Help and version clear parse errors
        // and therefore still answer, as in "[x] --help".
        if (parsed.Action is ParseErrorAction || (directives > 0 && parsed.Action is not { ClearsParseErrors: true }))
        {
            // The directives come first because they lead the command line, then the parser's own
            // errors, so that one run shows everything to correct.
            for (int i = 0; i < directives; i++) error.WriteLine($"error: Unrecognized command or argument '{parsed.Tokens[i].Value}'.");
            for (int i = 0; i < parsed.Errors.Count; i++) error.WriteLine("error: " + parsed.Errors[i].Message);
            error.WriteLine("Run with --help to see the options.");
            return ExitUsage;
        }
        // Passing the writers on lets the help text and the library's own messages reach the
        // caller's streams instead of the console.
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    /// <summary>Prints the program's version; like help, it answers whatever else the command line holds.</summary>
    private sealed class VersionAction(TextWriter output) : SynchronousCommandLineAction
    {
        /// <summary>
        /// Makes the library pick this action even when other arguments are wrong, and lets it past
        /// the directive check in Run.
        /// </summary>
        public override bool ClearsParseErrors => true;

        public override int Invoke(ParseResult parseResult)
        {
            output.WriteLine(BuildInfo.Version);
            return ExitOk;
        }
    }

    /// <summary>
    /// Shared by the two generators that read a scene. A folder without scenes/ is a usage error,
    /// found before any source file is touched; with no --assets, null is passed on and RunHere
    /// settles the folder.
    /// </summary>
    private static int RunGenerator(GeneratorKind kind, ParseResult result, Option<string?> assets, TextWriter output, TextWriter error)
    {
        string? assetRoot = result.GetValue(assets);
        if (assetRoot is not null && !Directory.Exists(Path.Combine(assetRoot, "scenes")))
        {
            Fail(error, $"--assets '{assetRoot}' has no scenes folder.");
            return ExitUsage;
        }
        return SourceGenerators.RunHere(kind, assetRoot is null ? null : Path.GetFullPath(assetRoot), output, error);
    }

    /// <summary>
    /// Reads and checks everything but --record and --replay. It stops at the first fault, with one
    /// line written and options still null; true means options is set.
    /// </summary>
    private static bool TryCreateOptions(ParseResult result, TextWriter error, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out DesktopOptions? options,
        Option<string?> dataDir, Option<int?> language, Option<bool> headless, Option<int?> frames,
        Option<string?> screenshot, Option<int?> level, Option<int?> autoplay, Option<string?> assets,
        Option<bool> verbose, Option<(int Width, int Height)?> windowSize)
    {
        options = null;
        string? assetRoot = result.GetValue(assets);
        if (assetRoot is not null)
        {
            if (!Directory.Exists(Path.Combine(assetRoot, "scenes")))
                return Fail(error, $"--assets '{assetRoot}' has no scenes folder.");
            // Made absolute, so that the path no longer depends on the current directory; the data
            // folder below is kept as typed.
            assetRoot = Path.GetFullPath(assetRoot);
        }
        string? dir = result.GetValue(dataDir);
        if (dir is not null)
        {
            // A folder that does not exist yet is accepted; only a blank name or the path of an
            // existing file is refused.
            if (string.IsNullOrWhiteSpace(dir)) return Fail(error, "--data-dir needs a folder name.");
            if (File.Exists(dir)) return Fail(error, $"--data-dir '{dir}' is a file, not a folder.");
        }

        bool isHeadless = result.GetValue(headless);
        string? shot = result.GetValue(screenshot);
        if (shot is not null)
        {
            // The cheap tests on the text come first, then the one on the disk. The target folder
            // is checked now so that a mistyped path ends the program at once and not after all
            // the frames have run.
            if (isHeadless) return Fail(error, "--screenshot needs the window; it cannot be combined with --headless.");
            if (string.IsNullOrWhiteSpace(shot)) return Fail(error, "--screenshot needs a file name.");
            if (!string.Equals(Path.GetExtension(shot), ".png", StringComparison.OrdinalIgnoreCase))
                return Fail(error, $"--screenshot '{shot}' must name a .png file.");
            // GetDirectoryName gives null for a root path, in which case there is no folder to
            // look for.
            string? folder = Path.GetDirectoryName(Path.GetFullPath(shot));
            if (folder is not null && !Directory.Exists(folder))
                return Fail(error, $"--screenshot '{shot}': the folder '{folder}' does not exist.");
            shot = Path.GetFullPath(shot);
        }

        (int Width, int Height)? size = result.GetValue(windowSize);
        if (size is not null && isHeadless) return Fail(error, "--window-size needs the window; it cannot be combined with --headless.");

        int? frameCount = result.GetValue(frames);
        // Only runs that must end by themselves get a default. A plain window run keeps null, and
        // a number given with --frames is kept in each case: --headless --frames 10 runs 10.
        if (frameCount is null && (isHeadless || shot is not null)) frameCount = DesktopOptions.DefaultScreenshotFrames;

        // Autoplay asks whether the option was given and AutoplaySeed what came with it, so a bare
        // --autoplay yields true and null. WindowWidth and WindowHeight are either both set or
        // both null.
        options = new DesktopOptions
        {
            DataDirectory = dir ?? PrefsStoreBackend.DefaultDirectory(),
            Language = result.GetValue(language),
            Headless = isHeadless,
            Frames = frameCount,
            ScreenshotPath = shot,
            Level = result.GetValue(level),
            Autoplay = result.GetResult(autoplay) is not null,
            AutoplaySeed = result.GetValue(autoplay),
            AssetRoot = assetRoot,
            Verbose = result.GetValue(verbose),
            WindowWidth = size?.Width,
            WindowHeight = size?.Height,
        };
        return true;
    }

    /// <summary>Checks --record and --replay; a replay brings its own level and language.</summary>
    private static bool TryAddReplayOptions(ParseResult result, TextWriter error, ref DesktopOptions options,
        Option<string?> record, Option<string?> replay, params Option[] notWithReplay)
    {
        // Starts from the options already built and replaces them with changed copies; they are
        // left as they were when neither option is given.
        string? recordPath = result.GetValue(record);
        string? replayPath = result.GetValue(replay);
        if (recordPath is not null)
        {
            if (string.IsNullOrWhiteSpace(recordPath)) return Fail(error, "--record needs a file name.");
            string? folder = Path.GetDirectoryName(Path.GetFullPath(recordPath));
            if (folder is not null && !Directory.Exists(folder))
                return Fail(error, $"--record '{recordPath}': the folder '{folder}' does not exist.");
            // Tested inside the --record branch, which is enough: the pair is only wrong when both
            // are there.
            if (replayPath is not null) return Fail(error, "--record and --replay cannot be combined: a replay plays a run already recorded.");
            options = options with { RecordPath = Path.GetFullPath(recordPath) };
        }
        if (replayPath is null) return true;
        // Looks for a result and not a value, so a bare --autoplay is refused as well, although
        // its value is null.
        foreach (Option option in notWithReplay)
            if (result.GetResult(option) is not null)
                return Fail(error, $"--replay cannot be combined with {option.Name}: the replay holds the run's own input, level and language.");
        ReplayFile file;
        try
        {
            // Read here, before a window or a runner exists, so a malformed recording is reported
            // like any other bad argument.
            file = ReplayFile.Read(replayPath);
        }
        catch (ReplayFormatException e)
        {
            return Fail(error, e.Message);
        }
        // The recording supplies both values, which is why --level and --language were refused
        // above. Max lifts a stored level below 1 to level 1: 0 becomes 1, while 7 stays 7.
        options = options with { Replay = file, Level = Math.Max(1, file.Level), Language = file.Language };
        return true;
    }

    /// <summary>
    /// Returns false in every case, so that a check can report and leave with a single "return
    /// Fail(...)".
    /// </summary>
    private static bool Fail(TextWriter error, string message)
    {
        error.WriteLine("error: " + message);
        return false;
    }

    /// <summary>
    /// AddError is what fails the parse: the root action does not run afterwards, so the null
    /// returned with it is not mistaken for "no language given".
    /// </summary>
    private static int? ParseLanguage(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (SystemLanguages.TryParse(text, out int number)) return number;
        r.AddError($"--language '{text}' is not a known language: give its number (0-{SystemLanguages.Unknown}) or an ISO code such as en, pt or de-DE.");
        return null;
    }

    /// <summary>
    /// Integer style accepts a sign and surrounding spaces, so "+5" is 5. "0" and "-3" fail the
    /// range test, and "3000000000" does not fit an int; all three get the same message.
    /// </summary>
    private static int? ParsePositive(ArgumentResult r, string name)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value >= 1) return value;
        r.AddError($"{name} '{text}' must be a whole number of at least 1.");
        return null;
    }

    /// <summary>
    /// The None style takes digits only, so "1200x-700" and "1200 x 700" are refused. "1200x700"
    /// splits into two parts and passes if both sides are in range; "1200x700x2" splits into three
    /// and does not.
    /// </summary>
    private static (int Width, int Height)? ParseSize(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        string[] parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= WindowPlacement.MinWidth and <= WindowPlacement.MaxSide
            && h is >= WindowPlacement.MinHeight and <= WindowPlacement.MaxSide)
            return (w, h);
        r.AddError($"--window-size '{text}' must be WIDTHxHEIGHT in pixels, each from {WindowPlacement.MinWidth} to {WindowPlacement.MaxSide}, for example 1200x700.");
        return null;
    }

    private static int? ParseSeed(ArgumentResult r)
    {
        // No token means --autoplay stood alone, which is valid: the null seed adds no error. With
        // a token, zero and negative numbers are seeds like any other.
        if (r.Tokens.Count == 0) return null;
        string text = r.Tokens[0].Value;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) return value;
        r.AddError($"--autoplay seed '{text}' must be a whole number.");
        return null;
    }
}
