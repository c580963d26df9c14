using Springform.Engine;

namespace Springform.Desktop;

/// <summary>
/// Runs the level without a window (no Raylib call at all): a fixed 1/60 s per frame for the
/// requested number of frames, every log line printed to standard output.
/// </summary>
internal static class HeadlessRunner
{
    /// <summary>
    /// The self-playing run without a window: plays the level until the completed screen shows and
    /// prints one line, <c>run: level L, completed, F frames, G s game time, W s wall time, score S</c>; a run
    /// that does not get there within <see cref="AutoplaySession.GameTimeLimit"/> of game time prints
    /// <c>failed</c> and the last milestone reached, and exits 1. Log lines go to the error stream.
    /// </summary>
    private static int RunAutoplay(HeadlessHost host, DesktopOptions options, TextWriter output)
    {
        host.Runtime.Log.Sink = line => { if (line.Severity != LogSeverity.Info) Console.Error.WriteLine(GameSetup.Format(line)); };
        var wall = System.Diagnostics.Stopwatch.StartNew();
        var session = new AutoplaySession(host.Runtime, options.AutoplaySeed ?? DesktopOptions.DefaultAutoplaySeed);
        host.LoadScene(GameSetup.LevelScene);
        int level = AutoplaySession.CurrentLevel();
        int frames = 0;
        while (!session.Driver.IsCompleted && host.Runtime.Clock.GameTime < AutoplaySession.GameTimeLimit)
        {
            session.BeforeFrame();
            host.Step();
            session.AfterFrame();
            frames++;
            // Frozen until the first press: game time only runs once the driver has pressed.
            if (frames > 60 * 60 * 10 && host.Runtime.Clock.GameTime == 0) break;
        }
        wall.Stop();
        bool completed = session.Driver.IsCompleted;
        string outcome = completed ? "completed" : $"failed (last milestone: {Describe(session.Driver.Milestone)})";
        output.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"run: level {level}, {outcome}, {frames} frames, {host.Runtime.Clock.GameTime:F1} s game time, {wall.Elapsed.TotalSeconds:F2} s wall time, score {Score()}"));
        return completed ? CommandLineApp.ExitOk : CommandLineApp.ExitFailure;
    }

    private static int Score() => Springform.Game.Gameplay.GameController.Instance?.Result.Score ?? 0;

    private static string Describe(Springform.Game.Gameplay.RunMilestone m) => m switch
    {
        Springform.Game.Gameplay.RunMilestone.Loaded => "level loaded",
        Springform.Game.Gameplay.RunMilestone.Started => "run started",
        Springform.Game.Gameplay.RunMilestone.PiecesSpawned => "pieces spawned",
        Springform.Game.Gameplay.RunMilestone.FinishLine => "finish line",
        Springform.Game.Gameplay.RunMilestone.EndBlocks => "end blocks",
        Springform.Game.Gameplay.RunMilestone.RunnerFinished => "runner finished",
        Springform.Game.Gameplay.RunMilestone.Halted => "halted",
        _ => "completed screen",
    };

    public static int Run(DesktopOptions options, TextWriter output, TextWriter error)
    {
        try
        {
            using var host = new HeadlessHost(GameSetup.CreateRuntimeOptions(options, line => output.WriteLine(GameSetup.Format(line))),
                GameSetup.HeadlessFrameSeconds);
            if (options.Autoplay) return RunAutoplay(host, options, output);
            host.LoadScene(GameSetup.LevelScene);
            int frames = options.Frames ?? DesktopOptions.DefaultScreenshotFrames;
            host.Step(frames);
            Log.Info($"Ran {frames} frames headless.");
            return CommandLineApp.ExitOk;
        }
        catch (Exception e) when (e is SceneFormatException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine("error: " + e.Message);
            return CommandLineApp.ExitFailure;
        }
        finally
        {
            output.Flush();
        }
    }
}
