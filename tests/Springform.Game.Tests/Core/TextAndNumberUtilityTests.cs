/*
 * Pins down the small text and number helpers: two-digit formatting, hex colour parsing, enum
 * member names and the shared random generator. Most cases are input and expected output pairs.
 * The replay test instead seeds AppRandom, records a run of draws, then seeds it again and expects
 * the same run.
 */
using Springform.Engine;
using Springform.Game.Core;

namespace Springform.Game.Tests.Core;

public class TextAndNumberUtilityTests
{
    /// <summary>
    /// The minus sign is not counted as a digit, so -3 becomes -03. int.MinValue is included
    /// because it has no positive counterpart in an int.
    /// </summary>
    [Theory]
    [InlineData(0, "00")]
    [InlineData(7, "07")]
    [InlineData(9, "09")]
    [InlineData(10, "10")]
    [InlineData(12, "12")]
    [InlineData(123, "123")]
    [InlineData(-3, "-03")]
    [InlineData(-12, "-12")]
    [InlineData(int.MinValue, "-2147483648")]
    public void Int_to_two_digits_pads_to_two_digits(int n, string expected) => Assert.Equal(expected, n.IntToTwoDigits());

    /// <summary>
    /// Prefixes are dropped wherever they occur, then pairs are read. Alpha is taken when exactly
    /// eight characters remain: FF800080 gives 128, while seven or ten characters give an opaque
    /// 255. A pair such as "1 " parses as 1 because trailing space is allowed.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("ff8000", 255, 128, 0, 255)]
    [InlineData("0xFF8000", 255, 128, 0, 255)]
    [InlineData("#FF800080", 255, 128, 0, 128)]
    [InlineData("#FF80001", 255, 128, 0, 255)]
    [InlineData("FF800080AA", 255, 128, 0, 255)]
    [InlineData("FF#80#00", 255, 128, 0, 255)]
    [InlineData("1 2 3 ", 1, 2, 3, 255)]
    [InlineData("0x0x102030", 16, 32, 48, 255)]
    public void Hex_to_color_reads_bytes_after_dropping_prefixes(string text, int r, int g, int b, int a)
    {
        ColorRgba c = text.HexToColor();
        Assert.Equal(new ColorRgba(r / 255f, g / 255f, b / 255f, a / 255f), c);
    }

    /// <summary>
    /// Too few characters and bad digits fail differently: FF80 runs out before the blue pair,
    /// whereas GG and Z0 are full pairs that do not parse.
    /// </summary>
    [Theory]
    [InlineData("#FF80", typeof(ArgumentOutOfRangeException))]
    [InlineData("", typeof(ArgumentOutOfRangeException))]
    [InlineData("GG8000", typeof(FormatException))]
    [InlineData("FF80Z0", typeof(FormatException))]
    public void Hex_to_color_malformed_throws(string text, Type error) =>
        Assert.Throws(error, () => text.HexToColor());

    public enum Fruit { Apple = 1, Pear = 4 }

    [Flags]
    public enum Bits { None = 0, A = 1, B = 2 }

    [Fact]
    public void Name_is_the_member_name_or_null_when_no_member_has_the_value()
    {
        Assert.Equal("Pear", Fruit.Pear.Name());
        Assert.Null(((Fruit)2).Name());
        Assert.Equal("None", Bits.None.Name());
        // A | B is 3, which no member holds, so the result is null and not the combined text that
        // ToString gives for flags.
        Assert.Null((Bits.A | Bits.B).Name());
    }

    [Fact]
    public void Shared_generator_replays_after_the_same_seed_and_stays_in_range()
    {
        using var host = new HeadlessHost();
        AppRandom.Seed(99);
        int[] ints = new int[200];
        float[] floats = new float[200];
        for (int i = 0; i < ints.Length; i++)
        {
            ints[i] = 6.Random();
            floats[i] = 2.5f.Random();
        }

        Assert.All(ints, v => Assert.InRange(v, 0, 5));
        Assert.All(floats, v => Assert.InRange(v, 0f, 2.5f));
        // The upper bound is exclusive, so 6 yields 0 to 5, and 200 draws are enough for all six
        // to turn up.
        Assert.Equal(6, ints.Distinct().Count());

        AppRandom.Seed(99);
        for (int i = 0; i < ints.Length; i++)
        {
            // Both kinds of draw come from one generator, so the replay has to take them in the
            // same alternating order as the recording.
            Assert.Equal(ints[i], 6.Random());
            Assert.Equal(floats[i], 2.5f.Random());
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void Random_int_with_no_room_is_zero(int n) => Assert.Equal(0, n.Random());

    [Fact]
    public void Random_int_of_one_is_always_zero_and_random_float_of_zero_is_zero()
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < 50; i++)
        {
            Assert.Equal(0, 1.Random());
            Assert.Equal(0f, 0f.Random());
        }
    }
}
