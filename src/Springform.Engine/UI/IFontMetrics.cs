namespace Springform.Engine;

/// <summary>
/// Measures text for layout. Units are the label's local units; a glyph box is relative to the pen
/// position on the baseline (y up). The window installs metrics from its loaded font
/// (<see cref="Runtime.FontMetrics"/>); headless runs use <see cref="FixedFontMetrics"/>.
/// </summary>
public interface IFontMetrics
{
    /// <summary>How far the pen moves after <paramref name="c"/>.</summary>
    float Advance(char c, float fontSize);

    /// <summary>Distance between two baselines.</summary>
    float LineHeight(float fontSize);

    /// <summary>Distance from the top of a line to its baseline.</summary>
    float Ascent(float fontSize);

    /// <summary>The ink box of <paramref name="c"/>, relative to the pen on the baseline.</summary>
    RectF GlyphBox(char c, float fontSize);

    /// <summary>False for blanks: they take room but get no quad drawn.</summary>
    bool IsVisible(char c);
}
