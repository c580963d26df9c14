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

    /// <summary>Set by the game's quit button; the window closes after the frame.</summary>
    public bool QuitRequested { get; set; }

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    /// <summary>Whether the game started the in-game debug console (debug builds do at boot).</summary>
    public bool DebugConsoleStarted { get; set; }

    /// <summary>Whether the debug console shows. It starts hidden; the window's console key toggles it, and an error in a debug build shows it.</summary>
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

    /// <summary>Starts the debug console hidden: it collects the log, and shows when asked or on an error.</summary>
    public static void StartDebugConsole() => A.DebugConsoleStarted = true;

    public static bool IsPaused => A.IsPaused;

    /// <summary>Pauses or resumes the game clock (the pause panel's buttons); see <see cref="Runtime.SetApplicationPaused"/>.</summary>
    public static void SetPaused(bool paused) => Runtime.Current.SetApplicationPaused(paused);

    /// <summary>Asks the host to close the game once this frame is over.</summary>
    public static void Quit() => A.QuitRequested = true;
}
