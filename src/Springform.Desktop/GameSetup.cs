using Springform.Engine;
using Springform.Game;

namespace Springform.Desktop;

/// <summary>What the window and the headless run share: the runtime's options and the first scene.</summary>
internal static class GameSetup
{
    public const string LevelScene = "Level";
    public const double HeadlessFrameSeconds = 1.0 / 60.0;

    private static ScenePreload? _earlyPreload;

    /// <summary>
    /// Starts reading the level's files before the command line is parsed, when it plays from the
    /// assets folder next to the program: the worker then overlaps the whole start. A command that
    /// names its own folder, or runs no level, starts without it.
    /// </summary>
    public static void PreloadLevel(string[] args)
    {
        if (args.Length > 0 && args[0] is "generate" or "validate") return;
        foreach (string arg in args)
            if (arg.StartsWith("--assets", StringComparison.Ordinal)) return;
        _earlyPreload = ScenePreload.Start(AssetDatabase.FindDefaultRoot(), LevelScene, TypeRegistry.For([GameAssembly.Assembly]), Game.Localization.LocalizationManager.WarmUp);
    }

    /// <summary>
    /// The game's runtime options for a run of <paramref name="options"/>, with the log it writes to
    /// (made first: opening the save file may already warn).
    /// </summary>
    public static RuntimeOptions CreateRuntimeOptions(DesktopOptions options, Action<LogLine>? sink = null)
    {
        // The level's files are read on a worker while the save file opens and the runtime starts
        // (from the program's first line when it could tell the folder then).
        string root = options.AssetRoot ?? AssetDatabase.FindDefaultRoot();
        ScenePreload? preload = Interlocked.Exchange(ref _earlyPreload, null);
        if (preload is not null && preload.Root != Path.GetFullPath(root))
        {
            preload.Stop();
            preload = null;
        }
        preload ??= ScenePreload.Start(root, LevelScene, TypeRegistry.For([GameAssembly.Assembly, .. options.ComponentAssemblies]), Game.Localization.LocalizationManager.WarmUp);
        var log = new RuntimeLog { Sink = sink ?? StandardErrorSink };
        RuntimeOptions runtime = GameAssembly.CreateOptions(
            assetRoot: options.AssetRoot,
            // A replay starts from the recorded level in memory: playing it back leaves the player's save alone.
            prefs: new PrefsStoreBackend(options.Replay is null ? options.PrefsFile : null, log),
            language: options.Language,
            isDebugBuild: BuildInfo.IsDebugBuild,
            level: options.Level,
            log: log,
            preload: preload);
        runtime.ComponentAssemblies.AddRange(options.ComponentAssemblies);
        StartupTrace.Mark("save file read, runtime options made");
        return runtime;
    }

    /// <summary>A log line as the terminal shows it: plain text, the colour tags are for the debug console.</summary>
    public static string Format(LogLine line) => line.Severity switch
    {
        LogSeverity.Warning => "warning: " + Log.PlainText(line.Text),
        LogSeverity.Error => "error: " + Log.PlainText(line.Text),
        _ => Log.PlainText(line.Text),
    };

    public static void StandardErrorSink(LogLine line) => StandardStreams.Error.WriteLine(Format(line));

    /// <summary>Warnings and errors only, on standard error (a run without <c>--verbose</c>).</summary>
    public static void WarningsSink(LogLine line)
    {
        if (line.Severity != LogSeverity.Info) StandardErrorSink(line);
    }
}
