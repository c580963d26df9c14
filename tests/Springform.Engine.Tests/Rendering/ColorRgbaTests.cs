/*
 * Checks that hex text of six or eight digits parses to channels divided by 255, with alpha
 * defaulting to full, and that other text is refused.
 */
namespace Springform.Engine.Tests.Rendering;

public sealed class ColorRgbaTests
{
    [Theory]
    [InlineData("FF8000", 255, 128, 0, 255)]
    [InlineData("FF800040", 255, 128, 0, 64)]
    [InlineData("102030ff", 16, 32, 48, 255)]
    [InlineData("#FF8000", -1, 0, 0, 0)]  // the caller takes the '#' off
    [InlineData(" F8000", -1, 0, 0, 0)]   // six characters, one a blank
    [InlineData("FF80", -1, 0, 0, 0)]
    [InlineData("FF80000", -1, 0, 0, 0)]
    [InlineData("GG8000", -1, 0, 0, 0)]
    public void Hex_colours_read_six_or_eight_digits(string text, int r, int g, int b, int a)
    {
        bool ok = ColorRgba.TryParseHex(text, out ColorRgba c);

        // A red of -1 marks text that must be refused.
        Assert.Equal(r >= 0, ok);
        if (ok) Assert.Equal(new ColorRgba(r / 255f, g / 255f, b / 255f, a / 255f), c);
    }
}
