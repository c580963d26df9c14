using System.Globalization;
using Springform.Engine;

namespace Springform.Game.Core;

public static class AppStringExtensions
{
    /// <summary>
    /// "#RRGGBB", "0xRRGGBB" or "RRGGBB", with "AA" for alpha when exactly eight digits remain;
    /// any other length above six gives an opaque colour from the first six. Fewer than six
    /// characters, or a pair that is not hexadecimal, throws.
    /// </summary>
    public static ColorRgba HexToColor(this string hex)
    {
        hex = hex.Replace("0x", string.Empty, StringComparison.Ordinal).Replace("#", string.Empty, StringComparison.Ordinal);
        byte r = _hexByte(hex, 0);
        byte g = _hexByte(hex, 2);
        byte b = _hexByte(hex, 4);
        byte a = hex.Length == 8 ? _hexByte(hex, 6) : (byte)255;
        return new ColorRgba(r / 255f, g / 255f, b / 255f, a / 255f);
    }

    // HexNumber allows blanks around the digits.
    private static byte _hexByte(string text, int start) =>
        byte.Parse(text.AsSpan(start, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
}
