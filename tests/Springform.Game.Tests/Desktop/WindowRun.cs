using System.Diagnostics;

namespace Springform.Game.Tests.Desktop;

/// <summary>The real window started as a child process under a virtual screen (xvfb-run), for the screenshot tests.</summary>
internal static class WindowRun
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    /// <summary>Runs the game with <paramref name="args"/> and waits for it to exit; fails the test if it does not within two minutes.</summary>
    public static (int Code, string Out, string Err) Run(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null) =>
        Start(["dotnet", Game, .. args], environment);

    /// <summary>
    /// Runs the game with <paramref name="args"/> and, once its window is up, runs the shell
    /// command <paramref name="then"/> (with $window and $game: the window's and the process's ids,
    /// and <c>fail MESSAGE</c>: ends the game and the run with exit code 3 and the message).
    /// </summary>
    public static (int Code, string Out, string Err) RunThen(string then, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        // xdotool waits for the window itself (--sync), the shown one (a hidden probe of the driver
        // comes and goes first); the game's frame count bounds the run.
        string script = $$"""
            "$@" &
            game=$!
            fail() { echo "error: $1" >&2; kill -TERM "$game"; wait "$game"; exit 3; }
            window=$(xdotool search --sync --onlyvisible --name '^Springform$' | head -n 1)
            {{then}}
            wait "$game"
            """;
        return Start(["sh", "-c", script, "sh", "dotnet", Game, .. args], environment);
    }

    /// <summary>
    /// A shell step of <see cref="RunThen"/> that returns once the window has read its events
    /// <paramref name="count"/> times from now on (answered as many pings, as a window manager
    /// sends them). Input sent before it has then been read; two polls and the frame between them
    /// have acted on it. A wait for the game, not for the clock: it holds however loaded the machine is.
    /// </summary>
    public static string Polls(int count) =>
        $"""python3 '{Path.Combine(AppContext.BaseDirectory, "Fixtures", "Desktop", "Tools", "wm-ping.py")}' "$window" {count} || fail "the window stopped reading its events" """;

    private static string Game => Path.Combine(AppContext.BaseDirectory, "Springform.dll");

    private static (int Code, string Out, string Err) Start(IEnumerable<string> command, IReadOnlyDictionary<string, string>? environment)
    {
        var start = new ProcessStartInfo(XvfbFactAttribute.XvfbRun!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -a takes the first free display from -n on; starting at a random number keeps two test runs
        // on one machine (two worktrees, say) from both taking the same one at the same moment.
        string from = Random.Shared.Next(100, 30000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (string a in new[] { "-a", "-n", from, "-s", "-screen 0 1280x1024x24" }) start.ArgumentList.Add(a);
        foreach (string a in command) start.ArgumentList.Add(a);
        if (environment is not null)
            foreach ((string name, string value) in environment) start.Environment[name] = value;
        using Process p = Process.Start(start)!;
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        Task<string> error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Limit))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the window did not exit within two minutes");
        }
        return (p.ExitCode, output.Result, error.Result);
    }
}

/// <summary>
/// The window tests run one after another, and alone once the others are done: two xvfb-run -a
/// started at once may pick the same display, and a window run on real time (frames, key presses)
/// must not compete with the other tests for the processor.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711", Justification = "An xunit collection definition.")]
public sealed class WindowCollection
{
    public const string Name = "Window under a virtual screen";
}
