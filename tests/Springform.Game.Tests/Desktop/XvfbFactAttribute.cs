/*
 * Skips a test where xvfb-run can't be found: the static property searches PATH once, when the
 * type is initialised, and each attribute instance sets Skip from that one result.
 */
namespace Springform.Game.Tests.Desktop;

/// <summary>A test that needs a virtual screen: skipped, with the reason, where xvfb-run is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (XvfbRun is null) Skip = "xvfb-run is not installed (apt-get install xvfb xauth): no virtual screen for the window.";
    }

    public static string? XvfbRun { get; } = FindOnPath("xvfb-run");

    private static string? FindOnPath(string name)
    {
        // Off Linux the result is null without a search, so the tests are skipped there too.
        if (!OperatingSystem.IsLinux()) return null;
        string[] dirs = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        foreach (string dir in dirs)
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
