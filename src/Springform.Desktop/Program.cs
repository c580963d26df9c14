namespace Springform.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // First, so the level's files are read while the runtime and the command line start.
        Springform.Engine.StartupTrace.Mark("main");
        GameSetup.PreloadLevel(args);
        Springform.Engine.StartupTrace.Mark("preload started");
        return CommandLineApp.Run(args, StandardStreams.Output, StandardStreams.Error);
    }
}
