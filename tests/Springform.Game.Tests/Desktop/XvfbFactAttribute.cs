namespace Springform.Game.Tests.Desktop;

/// <summary>A test that needs a virtual screen: skipped, with the reason, where xvfb-run is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    /// <summary>The test presses keys in the window with xdotool.</summary>
    public bool NeedsKeys { get; set; }

    /// <summary>The test talks to the window system through a small Python script (a ping that waits for the window, a close request).</summary>
    public bool NeedsPython { get; set; }

    // Named arguments are set after the constructor: the reason is worked out when asked for.
    public override string Skip
    {
        get => base.Skip ?? Missing(NeedsKeys, NeedsPython)!;
        set => base.Skip = value;
    }

    /// <summary>Why a window test cannot run here, or null when it can.</summary>
    internal static string? Missing(bool keys, bool python) =>
        XvfbRun is null ? "xvfb-run is not installed (apt-get install xvfb xauth): no virtual screen for the window."
        : (keys || python) && Xdotool is null ? "xdotool is not installed (apt-get install xdotool): no way to find and press the window."
        : python && Python is null ? "python3 is not installed (apt-get install python3): no way to wait for the window or to send it the window system's messages."
        : null;

    public static string? XvfbRun { get; } = FindOnPath("xvfb-run");

    public static string? Xdotool { get; } = FindOnPath("xdotool");

    public static string? Python { get; } = FindOnPath("python3");

    internal static string? FindOnPath(string name)
    {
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

/// <summary>A table of cases that need a virtual screen: skipped, with the reason, where xvfb-run is not installed.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    /// <inheritdoc cref="XvfbFactAttribute.NeedsKeys"/>
    public bool NeedsKeys { get; set; }

    /// <inheritdoc cref="XvfbFactAttribute.NeedsPython"/>
    public bool NeedsPython { get; set; }

    public override string Skip
    {
        get => base.Skip ?? XvfbFactAttribute.Missing(NeedsKeys, NeedsPython)!;
        set => base.Skip = value;
    }
}
