namespace Springform.Engine;

/// <summary>Settings and facts about the running application.</summary>
public sealed class ApplicationSettings
{
    internal ApplicationSettings(RuntimeOptions options)
    {
        Platform = options.Platform;
        IsDebugBuild = options.IsDebugBuild;
        IsPlaying = options.IsPlaying;
        SystemLanguage = options.SystemLanguage;
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
    }

    /// <summary>Frames per second requested by the game; the window honours it, the headless host ignores it.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.Portrait;

    public RuntimePlatform Platform { get; }

    /// <summary>The system language as a number of the game's language table; null when the host gave none.</summary>
    public int? SystemLanguage { get; }

    public bool IsDebugBuild { get; }

    /// <summary>False in tools (the "editor"): components that also run there take their editor path.</summary>
    public bool IsPlaying { get; }

    public bool IsPaused { get; internal set; }

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    /// <summary>Whether the in-game debug console shows: the game starts it, and a debug build's window toggles it (F1).</summary>
    public bool DebugConsoleVisible { get; set; }
}

/// <summary>Static access to the current runtime's application settings.</summary>
public static class Application
{
    private static ApplicationSettings A => Runtime.Current.Application;

    public static int TargetFrameRate { get => A.TargetFrameRate; set => A.TargetFrameRate = value; }
    public static ScreenOrientation Orientation { get => A.Orientation; set => A.Orientation = value; }
    public static RuntimePlatform Platform => A.Platform;
    public static int? SystemLanguage => A.SystemLanguage;
    public static bool IsDebugBuild => A.IsDebugBuild;
    public static bool IsPlaying => A.IsPlaying;
    public static int ScreenWidth => A.ScreenWidth;
    public static int ScreenHeight => A.ScreenHeight;

    public static void StartDebugConsole() => A.DebugConsoleVisible = true;
}
