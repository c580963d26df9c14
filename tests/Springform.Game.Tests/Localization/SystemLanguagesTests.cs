/*
 * Pins how SystemLanguages turns text into a language number. Locale names and environment
 * settings go through lenient lookups that answer 42 when nothing matches, while a typed option
 * goes through TryParse, which can refuse its input.
 */
using Springform.Game.Localization;

namespace Springform.Game.Tests.Localization;

public sealed class SystemLanguagesTests
{
    [Theory]
    [InlineData("de_DE.UTF-8", 15)]
    [InlineData("pt_BR", 28)]
    [InlineData("fr", 14)]
    [InlineData("EN_us.utf8", 10)]
    [InlineData("sr_RS@latin", 31)]
    [InlineData("hr-HR", 31)]
    [InlineData("nb_NO.UTF-8", 26)]
    [InlineData("zh_CN.UTF-8", 40)]
    [InlineData("zh_TW.UTF-8", 41)]
    [InlineData("zh-Hant", 41)]
    [InlineData("zh-hant-CN", 41)]
    [InlineData("zh-Hans-HK", 41)]
    [InlineData("iw_IL", 17)]
    [InlineData("in_ID", 20)]
    [InlineData("C", 42)]
    [InlineData("C.UTF-8", 42)]
    [InlineData("POSIX", 42)]
    [InlineData("fil_PH", 42)]
    [InlineData("", 42)]
    [InlineData(null, 42)]
    public void A_locale_name_maps_to_its_language(string? name, int expected) =>
        Assert.Equal(expected, SystemLanguages.FromLocaleName(name));

    [Theory]
    // The C library's order for messages: LC_ALL, then LC_MESSAGES, then LANG; empty counts as unset.
    [InlineData("fr_FR", "de_DE", "pt_PT", "", 14)]
    [InlineData("", "de_DE", "pt_PT", "", 15)]
    [InlineData(null, null, "pt_PT", "", 28)]
    // "C" is a choice: it does not fall through to the culture.
    [InlineData(null, null, "C", "de-DE", 42)]
    [InlineData(null, null, null, "de-DE", 15)]
    [InlineData(null, null, null, "", 42)]
    public void The_locale_variables_come_before_the_culture(string? all, string? messages, string? lang, string culture, int expected)
    {
        // A dictionary plays the environment, so no process-wide variable changes and the test can
        // run in parallel.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, SystemLanguages.FromEnvironment(name => env.GetValueOrDefault(name), culture));
    }

    /// <summary>
    /// Numbers pass from 0 to 42 only. The encoding suffix that FromLocaleName ignores is refused
    /// here.
    /// </summary>
    [Theory]
    [InlineData("pt", true, 28)]
    [InlineData("de-DE", true, 15)]
    [InlineData("zh-TW", true, 41)]
    [InlineData("0", true, 0)]
    [InlineData("42", true, 42)]
    [InlineData("43", false, 42)]
    [InlineData("-1", false, 42)]
    [InlineData("klingon", false, 42)]
    [InlineData("xx", false, 42)]
    [InlineData("de DE", false, 42)]
    [InlineData("de--DE", false, 42)]
    [InlineData("de_DE.UTF-8", false, 42)]
    [InlineData("", false, 42)]
    public void A_language_option_is_a_number_or_a_culture_name(string text, bool ok, int expected)
    {
        Assert.Equal(ok, SystemLanguages.TryParse(text, out int number));
        // Refused rows skip this check, so their 42 is never compared.
        if (ok) Assert.Equal(expected, number);
    }
}
