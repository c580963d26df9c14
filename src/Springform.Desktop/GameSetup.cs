using Springform.Engine;
using Springform.Game;

namespace Springform.Desktop;

/// <summary>What the window and the headless run share: the runtime's options and the first scene.</summary>
internal static class GameSetup
{
    public const string LevelScene = "Level";
    public const double HeadlessFrameSeconds = 1.0 / 60.0;

    public static RuntimeOptions CreateRuntimeOptions(DesktopOptions options) =>
        GameAssembly.CreateOptions(
            assetRoot: options.AssetRoot,
            prefs: new PrefsStoreBackend(options.PrefsFile),
            language: options.Language,
            isDebugBuild: BuildInfo.IsDebugBuild);

    /// <summary>A log line as the terminal shows it: plain text, the colour tags are for the debug console.</summary>
    public static string Format(LogLine line) => line.Severity switch
    {
        LogSeverity.Warning => "warning: " + Log.PlainText(line.Text),
        LogSeverity.Error => "error: " + Log.PlainText(line.Text),
        _ => Log.PlainText(line.Text),
    };
}
