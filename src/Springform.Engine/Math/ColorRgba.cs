/*
 * Immutable colour whose channels are stored as given: the constructor, WithAlpha and Lerp do not
 * clamp, so just the hex parser ensures 0..1.
 */
namespace Springform.Engine;

/// <summary>A colour as four floats in 0..1.</summary>
public readonly record struct ColorRgba(float R, float G, float B, float A = 1f)
{
    public static readonly ColorRgba White = new(1, 1, 1, 1);
    public static readonly ColorRgba Black = new(0, 0, 0, 1);
    public static readonly ColorRgba Clear = new(0, 0, 0, 0);

    public ColorRgba WithAlpha(float a) => new(R, G, B, a);

    /// <summary>Reads "RRGGBB" or "RRGGBBAA" (hex digits, no '#'); opaque when the alpha is left out.</summary>
    public static bool TryParseHex(ReadOnlySpan<char> digits, out ColorRgba color)
    {
        color = default;
        // The hex style accepts no sign, spaces or prefix, and eight digits exactly fill the uint.
        if (digits.Length is not (6 or 8)
            || !uint.TryParse(digits, System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out uint hex))
            return false;
        // Moves RGB up a byte and appends full alpha, so FF8000 becomes FF8000FF and both lengths
        // unpack alike.
        if (digits.Length == 6) hex = (hex << 8) | 0xFF;
        color = new ColorRgba(((hex >> 24) & 0xFF) / 255f, ((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);
        return true;
    }

    /// <summary>
    /// A t outside 0..1 extrapolates past a or b.
    /// </summary>
    public static ColorRgba Lerp(ColorRgba a, ColorRgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
