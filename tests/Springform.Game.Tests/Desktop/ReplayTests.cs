/*
 * Drives the command line in this process to record autoplayed runs, play them back, and try
 * replays that were edited or damaged. Run is the way in for every test and sends each call to the
 * same data directory, so a recording and its replay see the same saved files. Spoiled, Truncate,
 * NotUtf8 and Write build the bad files, most of them from a real recording. Each test case has
 * its own temporary directory, so the fixed file names do not collide.
 */
using System.Text.RegularExpressions;
using Springform.Desktop;
using Springform.Engine;
using Springform.Game.Tests.Audio;

namespace Springform.Game.Tests.Desktop;

/// <summary>--record and --replay on the shipped level: a recorded run plays back to the same end.</summary>
public sealed partial class ReplayTests : IDisposable
{
    private static readonly string Assets = Path.Combine(AudioFixture.RepositoryRoot, "assets");
    private readonly string _dir = Directory.CreateTempSubdirectory("springform-replay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string PathOf(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// The shared options go last, after the caller's own. Both texts are trimmed, so a single
    /// printed line compares without its line ending.
    /// </summary>
    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = CommandLineApp.Run([.. args, "--assets", Assets, "--data-dir", PathOf("data")], output, error);
        return (code, output.ToString().Trim(), error.ToString().Trim());
    }

    [GeneratedRegex(@", [0-9.]+ s wall time")]
    private static partial Regex WallTime();

    /// <summary>
    /// The time a run took differs between two otherwise equal runs, so it is cut out before run
    /// lines are compared.
    /// </summary>
    private static string WithoutWallTime(string runLine) => WallTime().Replace(runLine, "");

    [Theory]
    [InlineData("1", "1")]
    [InlineData("3", "2")]
    public void A_recorded_autoplay_run_replays_to_the_same_run_line_and_final_state(string seed, string level)
    {
        (int code, string recorded, string error) = Run("--headless", "--autoplay", seed, "--level", level, "--record", PathOf("run.replay"));
        Assert.True(code == 0, error);
        Assert.Matches($"^run: level {level}, completed, [0-9]+ frames, .*, state [0-9a-f]{{16}}$", recorded);

        (int replayCode, string replayed, string replayError) = Run("--headless", "--replay", PathOf("run.replay"));

        Assert.True(replayCode == 0, replayError);
        Assert.Equal(WithoutWallTime(recorded), WithoutWallTime(replayed));
    }

    [Fact]
    public void A_replay_with_one_frame_steered_elsewhere_ends_in_another_state()
    {
        Run("--headless", "--autoplay", "1", "--level", "1", "--record", PathOf("run.replay"));
        ReplayFile replay = ReplayFile.Read(PathOf("run.replay"));
        // Finds the first frame step, not a click, with the pointer down, so the edit below falls
        // after the player has begun to steer.
        int pressed = replay.Steps.FindIndex(s => s.Click is null && s.Frame.PointerDown);
        var edited = new ReplayFile { Version = replay.Version, Level = replay.Level, Seed = replay.Seed, Language = replay.Language };
        edited.Steps.AddRange(replay.Steps);
        // Sixty steps, from 30 after the press, get another pointer position. The with expressions
        // build new steps, so those in the recording stay as they were.
        for (int i = pressed + 30; i < pressed + 90; i++)
            edited.Steps[i] = edited.Steps[i] with { Frame = edited.Steps[i].Frame with { Pointer = new Vec2(40f, 288f) } };
        edited.Write(PathOf("edited.replay"));

        string original = Run("--headless", "--replay", PathOf("run.replay")).Out;
        string steered = Run("--headless", "--replay", PathOf("edited.replay")).Out;

        // Only the part from the state onward is compared, since whole lines would differ by their
        // wall time alone. A run that printed no state fails here too: IndexOf gives -1 and the
        // slice throws.
        Assert.NotEqual(original[original.IndexOf(", state ", StringComparison.Ordinal)..], steered[steered.IndexOf(", state ", StringComparison.Ordinal)..]);
    }

    [Fact]
    public void Playing_a_replay_leaves_the_save_file_alone()
    {
        Run("--headless", "--autoplay", "1", "--level", "2", "--record", PathOf("run.replay"));
        string prefs = Path.Combine(PathOf("data"), PrefsStoreBackend.FileName);
        // Written after the recording, which uses the same data directory, so only the replay
        // could alter it. The comparison is on the exact text, so even a rewrite with the same
        // value would fail.
        File.WriteAllText(prefs, """{ "User_Level": 5 }""");

        Assert.Equal(0, Run("--headless", "--replay", PathOf("run.replay")).Code);

        Assert.Equal("""{ "User_Level": 5 }""", File.ReadAllText(prefs));
    }

    /// <summary>A valid file from a recorded run, changed by <paramref name="edit"/> and sealed with a matching checksum when asked.</summary>
    private string Spoiled(Func<string, string> edit, bool reseal)
    {
        string path = PathOf("run.replay");
        if (!File.Exists(path)) Run("--headless", "--autoplay", "1", "--level", "1", "--record", path);
        string text = File.ReadAllText(path);
        // The body runs up to and including the newline before the last "end " line. The edit sees
        // only that part, and the old end line is kept unless the file is resealed.
        string body = edit(text[..(text.LastIndexOf("\nend ", StringComparison.Ordinal) + 1)]);
        string end = text[(text.LastIndexOf("\nend ", StringComparison.Ordinal) + 1)..];
        if (reseal)
        {
            // The end line holds the number of frame lines and the body's checksum. Recomputing
            // both lets an edited file get past them, so the refusal comes from the edit itself.
            int frames = body.Split('\n').Count(l => l.StartsWith("f ", StringComparison.Ordinal));
            end = $"end {frames} {ReplayFile.Checksum(body)}\n";
        }
        string spoiled = PathOf("spoiled.replay");
        File.WriteAllText(spoiled, body + end);
        return spoiled;
    }

    public static TheoryData<string, string> Refusals => new()
    {
        // what is wrong, what the error says
        { "another version", "line 2: recorded by Springform 0.9.0+0000000; this is " },
        { "a byte changed", "checksum does not match" },
        { "a byte that is not UTF-8", "line 5: the replay is damaged: byte 3 is 0xFF, which is not UTF-8 text" },
        { "cut short", "cut short" },
        { "a frame line of the wrong shape", "line 7: expected a frame" },
        { "a pointer neither 0 nor 1", "0 or 1 for the pointer" },
        { "an empty file", "is it a replay file?" },
        { "not a replay", "is it a replay file?" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_replay_of_another_version_or_a_damaged_one_is_refused_with_exit_code_2_naming_the_file(string fault, string message)
    {
        // The names must match those in Refusals; "not a replay" takes the default arm. In the
        // "cut short" arm the var pattern matches any value and only names the path, so the empty
        // string is never chosen.
        string path = fault switch
        {
            "another version" => Spoiled(b => Regex.Replace(b, "^version .*$", "version 0.9.0+0000000", RegexOptions.Multiline), reseal: true),
            "a byte changed" => Spoiled(b => b.Replace(" 288 540 960\n", " 289 540 960\n", StringComparison.Ordinal), reseal: false),
            "cut short" => Spoiled(b => b, reseal: false) is var p ? Truncate(p) : "",
            "a frame line of the wrong shape" => Spoiled(b => ReplaceLine(b, 6, "f 0.0166 1 270"), reseal: true),
            "a pointer neither 0 nor 1" => Spoiled(b => ReplaceLine(b, 6, "f 0.016666666666666666 2 270 288 540 960"), reseal: true),
            "a byte that is not UTF-8" => NotUtf8(Spoiled(b => b, reseal: false), line: 5, at: 3),
            "an empty file" => Write(""),
            _ => Write("{ \"User_Level\": 3 }"),
        };

        (int code, string output, string error) = Run("--headless", "--replay", path);

        Assert.Equal(2, code);
        // A refused replay must not print a run line, not even a partial one.
        Assert.Equal("", output);
        // The file and the line of the fault, whatever it is.
        Assert.Matches("^error: " + Regex.Escape(path) + @": line \d+: ", error);
        Assert.Contains(message, error, StringComparison.Ordinal);
        Assert.Single(error.Split('\n'));
    }

    private static string ReplaceLine(string body, int index, string line)
    {
        string[] lines = body.Split('\n');
        lines[index] = line;
        return string.Join('\n', lines);
    }

    /// <summary>
    /// Dropping the second half of the text takes the end line with it.
    /// </summary>
    private static string Truncate(string path)
    {
        string text = File.ReadAllText(path);
        File.WriteAllText(path, text[..(text.Length / 2)]);
        return path;
    }

    /// <summary>The file with the byte at <paramref name="at"/> (from 1) of line <paramref name="line"/> set to 0xFF.</summary>
    private static string NotUtf8(string path, int line, int at)
    {
        byte[] bytes = File.ReadAllBytes(path);
        int start = 0;
        for (int n = 1; n < line; n++) start = Array.IndexOf(bytes, (byte)'\n', start) + 1;
        bytes[start + at - 1] = 0xFF;
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private string Write(string text)
    {
        File.WriteAllText(PathOf("other.replay"), text);
        return PathOf("other.replay");
    }

    [Theory]
    [InlineData("--autoplay")]
    [InlineData("--level", "2")]
    [InlineData("--language", "pt")]
    [InlineData("--record", "again.replay")]
    public void Replay_refuses_options_that_would_change_the_run(params string[] extra)
    {
        Run("--headless", "--autoplay", "1", "--level", "1", "--record", PathOf("run.replay"));
        // A replay name is moved into the temporary directory, so a recording made by mistake
        // would not land in the working directory; other arguments pass unchanged.
        string[] args = [.. extra.Select(a => a.EndsWith(".replay", StringComparison.Ordinal) ? PathOf(a) : a)];

        (int code, _, string error) = Run(["--headless", "--replay", PathOf("run.replay"), .. args]);

        Assert.Equal(2, code);
        Assert.Contains("--replay", error, StringComparison.Ordinal);
    }
}
