namespace Springform.Engine;

/// <summary>
/// Choices made when the program was started (command line) that the game reads for this run
/// only. They never touch the stored values: a level given here replaces the stored level for
/// this run and is not saved. Hosts set them before the first scene loads; tests reset them.
/// </summary>
public static class LaunchOptions
{
    /// <summary>The level to play in this run instead of the stored one (1-based), or null.</summary>
    public static int? Level { get; set; }

    /// <summary>True when the game should play itself.</summary>
    public static bool Autoplay { get; set; }

    /// <summary>The seed of the self-playing run, or null for its default.</summary>
    public static int? AutoplaySeed { get; set; }

    public static void Reset()
    {
        Level = null;
        Autoplay = false;
        AutoplaySeed = null;
    }
}
