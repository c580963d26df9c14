namespace Springform.Engine;

/// <summary>The metrics a runtime's text labels measure with; the window replaces them once its font is loaded.</summary>
public sealed class FontMetrics
{
    private IFontMetrics _current = FixedFontMetrics.Instance;

    public IFontMetrics Current => _current;

    /// <summary>Bumped by <see cref="Install"/>, so labels regenerate with the new metrics.</summary>
    public int Version { get; private set; }

    /// <summary>Installs <paramref name="metrics"/> (null: back to the fixed headless metrics).</summary>
    public void Install(IFontMetrics? metrics)
    {
        _current = metrics ?? FixedFontMetrics.Instance;
        Version++;
    }
}
