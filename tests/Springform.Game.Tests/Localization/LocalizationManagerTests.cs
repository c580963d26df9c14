using Springform.Engine;
using Springform.Game.Localization;

namespace Springform.Game.Tests.Localization;

public sealed class LocalizationManagerTests
{
    private static LocalizationManager Manager() => LocalizationManager.Instance ?? throw new InvalidOperationException("no manager");

    [Theory]
    [InlineData(28, "Hello", "Olá")]
    [InlineData(10, "Hello", "Hello")]
    [InlineData(15, "Hello", "Hallo")]
    // A file that does not parse is skipped; the files after it still load.
    [InlineData(14, "Hello", "Hello")]
    [InlineData(21, "Hello", "Hello")]
    [InlineData(34, "Hello", "Hello")]
    // No file for the system language: English.
    [InlineData(42, "Hello", "Hello")]
    // Nested elements: all text inside, without markup; other element names are entries too.
    [InlineData(10, "Nested", "ABCDEF")]
    // A repeated key: the first occurrence answers.
    [InlineData(10, "Twice", "first")]
    [InlineData(28, "Twice", "primeiro")]
    // Two files with the same number: only the first ever answers, even for keys only the second has.
    [InlineData(28, "SecondOnly", "Undefined")]
    // "null" is special only in that exact spelling.
    [InlineData(10, "null", "")]
    [InlineData(10, "Null", "Capital null")]
    [InlineData(28, "Empty", "")]
    [InlineData(28, "OnlyEnglish", "Only in English")]
    [InlineData(28, "Missing", "Undefined")]
    public void Looks_up_in_the_system_language_then_english(int systemLanguage, string key, string expected)
    {
        using HeadlessHost host = LocalizationFixture.Host(systemLanguage);
        host.LoadScene("Languages");
        Assert.Equal(expected, Manager().GetText(key));
    }

    [Fact]
    public void Loads_every_good_file_in_list_order_and_names_each_bad_one()
    {
        using HeadlessHost host = LocalizationFixture.Host(15);
        host.LoadScene("Languages");

        LocalizationManager manager = Manager();
        Assert.Equal([28, 10, 15, 28], manager.LoadedLanguages.Select(l => l.LanguageID));
        Assert.Equal(15, manager.CurrentLanguageId);
        Assert.Equal(["Hello", "Empty", "OnlyEnglish", "Nested", "Twice", "Twice", "Null", "Level", "Sound", "Plain", "On", "Off"],
            manager.LoadedLanguages[1].TextKeyValueList.Select(e => e.key));
        string[] errors = host.LogLines.Where(l => l.Severity == LogSeverity.Error).Select(l => l.Text).ToArray();
        Assert.Equal(4, errors.Length);
        Assert.Contains(errors, e => e.Contains("languages/broken.xml", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("languages/nokey.xml", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("languages/badid.xml", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("languages/wrongroot.xml", StringComparison.Ordinal));
    }

    [Theory]
    // Found in the current language: no warning at all.
    [InlineData(28, "Hello", new string[0])]
    // An empty value is a hit; English is not asked.
    [InlineData(28, "Empty", new string[0])]
    [InlineData(10, "null", new string[0])]
    [InlineData(28, "OnlyEnglish", new[] { "Key \"OnlyEnglish\" not found  in Language 28" })]
    [InlineData(28, "Missing", new[] { "Key \"Missing\" not found  in Language 28", "Key \"Missing\" not found  in Language 10" })]
    // Already in English, the second look-up still runs and warns again.
    [InlineData(10, "Missing", new[] { "Key \"Missing\" not found  in Language 10", "Key \"Missing\" not found  in Language 10" })]
    public void Warns_once_per_failed_look_up(int systemLanguage, string key, string[] expectedWarnings)
    {
        using HeadlessHost host = LocalizationFixture.Host(systemLanguage);
        host.LoadScene("Languages");
        host.ClearLog();

        Manager().GetText(key);

        Assert.Equal(expectedWarnings.Select(LocalizationFixture.Warning), host.LogLines.Select(l => l.Text));
    }

    [Fact]
    public void Without_english_or_the_system_language_every_look_up_is_undefined()
    {
        using HeadlessHost host = LocalizationFixture.Host(34);
        host.LoadScene("NoEnglish");
        host.ClearLog();

        Assert.Equal(10, Manager().CurrentLanguageId);
        Assert.Equal("Undefined", Manager().GetText("Hello"));
        Assert.Equal(2, host.LogCount(LocalizationFixture.Warning("Language 10 not found")));
        Assert.Equal(2, host.LogLines.Count);
    }

    [Theory]
    [InlineData(15, "Hallo")]
    [InlineData(28, "Olá")]
    // Not loaded: ignored, the language stays.
    [InlineData(14, "Hello")]
    [InlineData(0, "Hello")]
    public void SetLanguageId_switches_only_to_a_loaded_language(int id, string expected)
    {
        using HeadlessHost host = LocalizationFixture.Host(10);
        host.LoadScene("Languages");
        host.ClearLog();

        Manager().SetLanguageId(id);

        Assert.Equal(expected, Manager().GetText("Hello"));
        Assert.Empty(host.LogLines);
    }

    [Fact]
    public void Survives_a_scene_reload_and_the_reloaded_copy_removes_itself()
    {
        using HeadlessHost host = LocalizationFixture.Host(10);
        host.LoadScene("Languages");
        LocalizationManager first = Manager();
        first.SetLanguageId(28);
        host.Step();

        host.LoadScene("Languages");
        host.Step();

        Assert.Same(first, Manager());
        Assert.False(first.IsDestroyed);
        Assert.Equal(28, first.CurrentLanguageId);
        Assert.Equal("Olá", Manager().GetText("Hello"));
        Assert.Single(SceneManager.FindAll<LocalizationManager>(includeInactive: true));
    }
}
