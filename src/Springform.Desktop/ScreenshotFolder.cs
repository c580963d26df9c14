using System.Globalization;

namespace Springform.Desktop;

/// <summary>Where the screenshot key saves: the user's pictures folder, in a "Springform" folder, one file per shot named by its time.</summary>
internal static class ScreenshotFolder
{
    public const string SubFolder = "Springform";

    /// <summary>$XDG_PICTURES_DIR, else the "Pictures" folder of the home directory; with the game's subfolder.</summary>
    public static string Resolve()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        string pictures = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
        return Path.Combine(pictures, SubFolder);
    }

    /// <summary>A new file name in <paramref name="folder"/> for a shot taken at <paramref name="now"/>; never one that exists.</summary>
    public static string NextFile(string folder, DateTime now)
    {
        string stem = "Springform " + now.ToString("yyyy-MM-dd HH-mm-ss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(path); n++)
            path = Path.Combine(folder, stem + "-" + n.ToString(CultureInfo.InvariantCulture) + ".png");
        return path;
    }
}
