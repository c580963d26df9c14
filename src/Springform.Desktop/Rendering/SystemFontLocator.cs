/*
 * Picks the font file that UiFont.Load rasterises. Find asks fontconfig through AskFontconfig
 * first, then walks KnownPaths in order, and puts both kinds of candidate through IsUsable.
 * Nothing is cached, so each call to Find starts a new fc-match process. A null result makes
 * UiFont fall back to Raylib's built-in font.
 */
using System.Diagnostics;

namespace Springform.Desktop.Rendering;

/// <summary>Finds a TrueType font on this machine: fontconfig's default sans first, then known paths.</summary>
internal static class SystemFontLocator
{
    /// <summary>
    /// Order is priority: Find returns the first usable entry, so with both DejaVu and Liberation
    /// installed, DejaVu wins.
    /// </summary>
    public static readonly string[] KnownPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        @"C:\Windows\Fonts\arial.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
    ];

    /// <summary>A usable .ttf/.otf file, or null when none was found.</summary>
    public static string? Find()
    {
        string? matched = AskFontconfig();
        if (IsUsable(matched)) return matched;
        foreach (string path in KnownPaths)
            if (IsUsable(path)) return path;
        return null;
    }

    /// <summary>
    /// The extension test also filters fontconfig's answer: a .ttc collection is refused even
    /// though it exists, and the search moves on to KnownPaths.
    /// </summary>
    internal static bool IsUsable(string? path) =>
        !string.IsNullOrWhiteSpace(path) && File.Exists(path)
        && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));

    private static string? AskFontconfig()
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            // Prints only the matched file's path, so the output can be used as a path once
            // trimmed.
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add("sans");
            using Process? p = Process.Start(start);
            if (p is null) return null;
            string output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(5000)) { p.Kill(); return null; }
            return p.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // Process.Start throws Win32Exception when fc-match is not installed; returning null
            // lets Find go on to KnownPaths.
            return null; // no fontconfig here
        }
    }
}
