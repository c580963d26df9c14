using Springform.Engine;

namespace Springform.Desktop;

/// <summary>
/// Runs the level without a window (no Raylib call at all): a fixed 1/60 s per frame for the
/// requested number of frames, every log line printed to standard output.
/// </summary>
internal static class HeadlessRunner
{
    public static int Run(DesktopOptions options, TextWriter output, TextWriter error)
    {
        Action<LogLine>? previousSink = Log.Sink;
        Log.Sink = line => output.WriteLine(GameSetup.Format(line));
        try
        {
            using var host = new HeadlessHost(GameSetup.CreateRuntimeOptions(options), GameSetup.HeadlessFrameSeconds);
            host.LoadScene(GameSetup.LevelScene);
            int frames = options.Frames ?? DesktopOptions.DefaultScreenshotFrames;
            host.Step(frames);
            Log.Info($"Ran {frames} frames headless.");
            return CommandLineApp.ExitOk;
        }
        catch (Exception e) when (e is SceneFormatException or IOException)
        {
            error.WriteLine("error: " + e.Message);
            return CommandLineApp.ExitFailure;
        }
        finally
        {
            Log.Sink = previousSink;
            output.Flush();
        }
    }
}
