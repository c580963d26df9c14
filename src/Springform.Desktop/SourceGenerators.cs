/*
 * Runs the generate commands against a source checkout. Both Run and RunSoundEffects climb from a
 * start folder to the one holding the solution file, pass paths beneath it to the game's own
 * generators, and turn the outcome into an exit code. No state is kept between calls. A missing
 * root or a caught failure becomes one line on the error writer plus ExitUsage; exceptions outside
 * the catch filters reach the caller.
 */
using Springform.Engine;

namespace Springform.Desktop;

/// <summary>
/// Run compares only against Screens, so a further member would take the Sounds side of its three
/// conditionals until given a branch there.
/// </summary>
internal enum GeneratorKind
{
    Screens,
    Sounds,
}

/// <summary>
/// The "generate" commands: rewrite a manager's generated source regions from the level scene
/// of the repository the program is started in (or of the --assets folder).
/// </summary>
internal static class SourceGenerators
{
    /// <summary>
    /// Marks the repository root for FindRepositoryRoot; if the solution is renamed without
    /// changing this, the commands find no root.
    /// </summary>
    public const string SolutionFile = "Springform.slnx";
    public const string SceneFile = "assets/scenes/Level.scene.json";
    public const string ScreensSource = "src/Springform.Game/UI/CanvasManager.cs";
    public const string SoundsSource = "src/Springform.Game/Audio/AudioManager.cs";

    /// <summary>
    /// The working directory, not the program's own folder, decides which checkout is rewritten.
    /// </summary>
    public static int RunHere(GeneratorKind kind, string? assetRoot, TextWriter output, TextWriter error) =>
        Run(kind, Directory.GetCurrentDirectory(), output, error, assetRoot);

    /// <summary>Rewrites the manager's source in the repository; the scene is read from <paramref name="assetRoot"/> when given.</summary>
    public static int Run(GeneratorKind kind, string startDirectory, TextWriter output, TextWriter error, string? assetRoot = null)
    {
        string? root = FindRepositoryRoot(startDirectory);
        if (root is null)
        {
            error.WriteLine($"error: no {SolutionFile} found in '{startDirectory}' or any folder above it; run the command inside the repository.");
            return CommandLineApp.ExitUsage;
        }
        // An asset root moves only the scene: "/data" gives /data/scenes/Level.scene.json, without
        // the "assets" segment, while the source to rewrite stays under the repository root.
        string scene = assetRoot is null ? Path.Combine(root, SceneFile) : Path.Combine(assetRoot, "scenes", Path.GetFileName(SceneFile));
        string source = Path.Combine(root, kind == GeneratorKind.Screens ? ScreensSource : SoundsSource);
        try
        {
            string written = kind == GeneratorKind.Screens
                ? Game.UI.CanvasManager.RunGenerator(scene, source, out bool changed)
                : Game.Audio.AudioManager.RunGenerator(scene, source, out changed);
            // The flag only picks the word printed; an unchanged source is still a success.
            output.WriteLine((changed ? "Rewrote " : "Unchanged ") + written);
            return CommandLineApp.ExitOk;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException
                                   or System.Text.Json.JsonException or SceneFormatException or FormatException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"error: generate {(kind == GeneratorKind.Screens ? "screens" : "sounds")} failed: {e.Message}");
            return CommandLineApp.ExitUsage;
        }
    }

    public const string SoundsFolder = "assets/sounds";

    /// <summary>Writes the synthesized sound files into the repository's sounds folder.</summary>
    public static int RunSoundEffects(string startDirectory, TextWriter output, TextWriter error)
    {
        string? root = FindRepositoryRoot(startDirectory);
        if (root is null)
        {
            error.WriteLine($"error: no {SolutionFile} found in '{startDirectory}' or any folder above it; run the command inside the repository.");
            return CommandLineApp.ExitUsage;
        }
        try
        {
            // Enumerated inside the try, so an I/O failure while walking the paths is reported
            // like one from the call itself.
            foreach (string path in Game.Audio.SoundSynth.WriteAll(Path.Combine(root, SoundsFolder))) output.WriteLine("Wrote " + path);
            return CommandLineApp.ExitOk;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"error: generate sound-effects failed: {e.Message}");
            return CommandLineApp.ExitUsage;
        }
    }

    /// <summary>The nearest folder at or above <paramref name="start"/> that holds the solution file.</summary>
    public static string? FindRepositoryRoot(string start)
    {
        // The start folder is tested first, and Parent is null at the file system root, which ends
        // the climb. From /repo/src/Game with the solution in /repo, the third test succeeds.
        for (DirectoryInfo? d = new(Path.GetFullPath(start)); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, SolutionFile))) return d.FullName;
        return null;
    }
}
