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
    /// the row has landed on its plates, then prints one line, <c>run: level L, completed, F frames, G s game time, W s wall time, score S</c>; a run
    /// that does not get there within <see cref="AutoplaySession.GameTimeLimit"/> of game time prints
    /// <c>failed</c> and the last milestone reached, and exits 1. Warnings and errors go to the error
    /// stream; with <c>--verbose</c> every log line goes to the output, before the run line.
    /// </summary>
    private static int RunAutoplay(HeadlessHost host, DesktopOptions options, TextWriter output, TextWriter error)
    {
        // With --verbose every line of the game's log comes first, on the same stream as the run line.
        host.Runtime.Log.Sink = options.Verbose ? line => output.WriteLine(GameSetup.Format(line)) : GameSetup.WarningsSink;
        var wall = System.Diagnostics.Stopwatch.StartNew();
        int seed = options.AutoplaySeed ?? DesktopOptions.DefaultAutoplaySeed;
        var session = new AutoplaySession(host.Runtime, seed);
        ReplayRecorder? recorder = options.RecordPath is null ? null : new ReplayRecorder(host.Runtime, seed);
        host.LoadScene(GameSetup.LevelScene);
        recorder?.Started();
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
        bool completed = session.Driver.IsCompleted;
        if (completed) frames += PlayUntilLanded(host);
        wall.Stop();
        if (recorder is not null && !recorder.Save(options.RecordPath!, error)) return CommandLineApp.ExitFailure;
        output.WriteLine(RunLine(host.Runtime, level, completed, session.Driver.Milestone, frames, wall.Elapsed, withState: recorder is not null));
        return completed ? CommandLineApp.ExitOk : CommandLineApp.ExitFailure;
    }

    /// <summary>Game seconds the score must hold still before the run counts as landed.</summary>
    internal const double LandedHold = 1.0;

    /// <summary>Game seconds after the completed screen within which the row must have landed.</summary>
    internal const double LandingLimit = 30.0;

    /// <summary>
    /// The completed screen shows while the last pieces are still flying to their plates, so the
    /// score at that frame is only part of what the run earns. Plays on without input (the demo
    /// would press "next") until the runner has stopped and the score has held for
    /// <see cref="LandedHold"/>; returns the frames played.
    /// </summary>
    internal static int PlayUntilLanded(HeadlessHost host)
    {
        var gc = Springform.Game.Gameplay.GameController.Instance;
        if (gc is null) return 0;
        PathFollower? follower = gc.MovementController?.GetComponent<PathFollower>();
        double start = host.Runtime.Clock.GameTime;
        double heldSince = start;
        int score = gc.Result.Score;
        int frames = 0;
        while (host.Runtime.Clock.GameTime - start < LandingLimit)
        {
            host.Step();
            frames++;
            double now = host.Runtime.Clock.GameTime;
            if (gc.Result.Score != score)
            {
                score = gc.Result.Score;
                heldSince = now;
            }
            bool stopped = follower is null || follower.Speed <= 0f;
            if (stopped && now - heldSince >= LandedHold) break;
        }
        return frames;
    }

    /// <summary>
    /// Plays a recorded run back frame by frame and prints the same <c>run:</c> line the recorded
    /// run printed (wall time apart), with the fingerprint of its final state.
    /// </summary>
    private static int RunReplay(HeadlessHost host, ReplayFile replay, TextWriter output)
    {
        host.Runtime.Log.Sink = line => { if (line.Severity != LogSeverity.Info) StandardStreams.Error.WriteLine(GameSetup.Format(line)); };
        var wall = System.Diagnostics.Stopwatch.StartNew();
        var playback = new ReplayPlayback(host.Runtime, replay);
        host.LoadScene(GameSetup.LevelScene);
        int level = AutoplaySession.CurrentLevel();
        while (playback.PlayNext()) { }
        wall.Stop();
        output.WriteLine(playback.Watch.RunLine(host.Runtime, level, wall.Elapsed));
        return playback.Watch.Completed ? CommandLineApp.ExitOk : CommandLineApp.ExitFailure;
    }

    /// <summary><c>run: level L, completed, F frames, G s game time, W s wall time, score S</c>, and <c>, state DIGEST</c> for a recorded or replayed run.</summary>
    internal static string RunLine(Runtime runtime, int level, bool completed, Springform.Game.Gameplay.RunMilestone milestone, int frames, TimeSpan wall, bool withState)
    {
        string outcome = completed ? "completed" : $"failed (last milestone: {Describe(milestone)})";
        string line = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"run: level {level}, {outcome}, {frames} frames, {runtime.Clock.GameTime:F1} s game time, {wall.TotalSeconds:F2} s wall time, score {Score()}");
        return withState ? line + ", state " + RunDigest.Of(runtime) : line;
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
            StartupTrace.Mark("host made");
            if (options.Replay is not null) return RunReplay(host, options.Replay, output);
            if (options.Autoplay) return RunAutoplay(host, options, output, error);
            ReplayRecorder? recorder = options.RecordPath is null ? null : new ReplayRecorder(host.Runtime, null);
            host.LoadScene(GameSetup.LevelScene);
            recorder?.Started();
            int frames = options.Frames ?? DesktopOptions.DefaultScreenshotFrames;
            host.Step();
            StartupTrace.Mark("first frame");
            host.Step(frames - 1);
            Log.Info($"Ran {frames} frames headless.");
            if (recorder is not null && !recorder.Save(options.RecordPath!, error)) return CommandLineApp.ExitFailure;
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
            StartupTrace.Write(error);
        }
    }
}
