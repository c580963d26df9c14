namespace Springform.Engine;

/// <summary>
/// Deterministic metrics for headless runs: every character advances 0.6 × size, lines are
/// 1.2 × size apart with the baseline 0.9 × size below the line's top, and a glyph's box is the
/// whole advance from 0.2 × size below the baseline to 0.7 × size above it. Whitespace is invisible.
/// </summary>
public sealed class FixedFontMetrics : IFontMetrics
{
    public static readonly FixedFontMetrics Instance = new();

    public float Advance(char c, float fontSize) => 0.6f * fontSize;

    public float LineHeight(float fontSize) => 1.2f * fontSize;

    public float Ascent(float fontSize) => 0.9f * fontSize;

    public RectF GlyphBox(char c, float fontSize) => new(0f, -0.2f * fontSize, 0.6f * fontSize, 0.9f * fontSize);

    public bool IsVisible(char c) => !char.IsWhiteSpace(c);
}
