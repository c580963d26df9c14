namespace Springform.Desktop;

/// <summary>What the command line asked for, after validation.</summary>
internal sealed record DesktopOptions
{
    public const int DefaultScreenshotFrames = 60;

    /// <summary>The folder of the preferences file.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>The game's language number, or null for the OS language.</summary>
    public int? Language { get; init; }

    public bool Headless { get; init; }

    /// <summary>Frames to run before exiting; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Where to save the frame shown after <see cref="Frames"/> frames, or null.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>A level to play in this run instead of the stored one.</summary>
    public int? Level { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>The seed of <c>--autoplay</c> given without one.</summary>
    public const int DefaultAutoplaySeed = 1;

    public int? AutoplaySeed { get; init; }

    /// <summary>The assets folder; null for the one next to the program.</summary>
    public string? AssetRoot { get; init; }

    /// <summary>Print the native libraries' and the engine's whole log (<c>--verbose</c>).</summary>
    public bool Verbose { get; init; }

    /// <summary>The window's size for a scripted run (<c>--window-size</c>), or null for the default.</summary>
    public int? WindowWidth { get; init; }

    public int? WindowHeight { get; init; }

    /// <summary>Assemblies besides the game's whose components the scenes may name (tests add their probes).</summary>
    public IReadOnlyList<System.Reflection.Assembly> ComponentAssemblies { get; init; } = [];

    /// <summary>Where <c>--record</c> writes the run's replay, or null.</summary>
    public string? RecordPath { get; init; }

    /// <summary>The run to play back (<c>--replay</c>), already read and checked; it never touches the save file.</summary>
    public ReplayFile? Replay { get; init; }

    public string PrefsFile => Path.Combine(DataDirectory, Springform.Engine.PrefsStoreBackend.FileName);
}
