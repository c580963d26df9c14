namespace Springform.Engine;

/// <summary>The metrics every text label measures with; the window replaces them once its font is loaded.</summary>
public static class FontMetrics
{
    private static IFontMetrics _current = FixedFontMetrics.Instance;
    private static int _version;

    public static IFontMetrics Current => _current;

    /// <summary>Bumped by <see cref="Install"/>, so labels regenerate with the new metrics.</summary>
    public static int Version => _version;

    /// <summary>Installs <paramref name="metrics"/> (null: back to the fixed headless metrics).</summary>
    public static void Install(IFontMetrics? metrics)
    {
        _current = metrics ?? FixedFontMetrics.Instance;
        _version++;
    }
}
