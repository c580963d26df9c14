/*
 * Checks how LocalizationManager loads the language files a scene lists, chooses the current
 * language and falls back to English, number 10. Apart from the file-fault theory, the tests start
 * a headless host with a chosen system language, load a fixture scene and query the manager
 * through its static Instance. The file-fault theory writes its own asset root to a temporary
 * folder, so that files can be absent or malformed. Loading is finished when LoadScene returns, so
 * look-ups need no frame. Log output is checked as closely as the returned text, which is why some
 * tests clear the log between loading and looking up.
 */
using Springform.Engine;
using Springform.Game.Localization;

namespace Springform.Game.Tests.Localization;

public sealed class LocalizationManagerTests
{
    /// <summary>
    /// Reads the static instance anew on each call, so after a scene reload it answers with
    /// whichever manager is current.
    /// </summary>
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
        // Both files numbered 28 are kept, in list order, although look-ups use only the first.
        // The bad files leave no gaps.
        Assert.Equal([28, 10, 15, 28], manager.LoadedLanguages.Select(l => l.LanguageID));
        Assert.Equal(15, manager.CurrentLanguageId);
        // Index 1 is English. Both "Twice" entries stay in the list, so the rule that the first
        // one answers belongs to the look-up, not to loading.
        Assert.Equal(["Hello", "Empty", "OnlyEnglish", "Nested", "Twice", "Twice", "Null", "Level", "Sound", "Plain", "On", "Off"],
            manager.LoadedLanguages[1].TextKeyValueList.Select(e => e.key));
        string[] errors = host.LogLines.Where(l => l.Severity == LogSeverity.Error).Select(l => l.Text).ToArray();
        // Four errors for four bad files: the good files, including the one with a repeated
        // number, must not log any.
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
        // Loading "Languages" logs an error for each bad file, so the log is emptied to leave only
        // what the look-up writes.
        host.ClearLog();

        Manager().GetText(key);

        // Compares all remaining lines in order and at any severity, so an extra message fails the
        // test too.
        Assert.Equal(expectedWarnings.Select(LocalizationFixture.Warning), host.LogLines.Select(l => l.Text));
    }

    [Fact]
    public void Without_english_or_the_system_language_every_look_up_is_undefined()
    {
        using HeadlessHost host = LocalizationFixture.Host(34);
        // This scene loads neither 34 nor 10, so both the system language and the fallback are
        // absent.
        host.LoadScene("NoEnglish");
        LogLine startError = Assert.Single(host.LogLines, l => l.Severity == LogSeverity.Error);
        Assert.Contains("fallback language (ID 10, English) did not load", startError.Text, StringComparison.Ordinal);
        host.ClearLog();

        // The current number still settles on 10, although no loaded file stands behind it.
        Assert.Equal(10, Manager().CurrentLanguageId);
        Assert.Equal("Undefined", Manager().GetText("Hello"));
        // The missing fallback was said once at start; the look-ups do not say it again.
        Assert.Equal("Undefined", Manager().GetText("Other"));
        Assert.Empty(host.LogLines);
    }

    /// <summary>
    /// English and Portuguese give the same key different values, so the answer to "Hello" shows
    /// which file it came from.
    /// </summary>
    private const string English = """<Language ID="10"><Text key="Hello">Hello</Text></Language>""";
    private const string Portuguese = """<Language ID="28"><Text key="Hello">Olá</Text></Language>""";
    // A few lines that would expand to a 30,000-character label.
    private const string EntityBomb = """
        <?xml version="1.0"?>
        <!DOCTYPE Language [ <!ENTITY a "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaa"> <!ENTITY b "&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;"> <!ENTITY c "&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;"> <!ENTITY d "&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;"> ]>
        <Language ID="28"><Text key="Hello">&d;</Text></Language>
        """;

    /// <summary>
    /// The last column holds fragments, not whole lines, and further log lines do not fail a row. A
    /// refused Portuguese file leaves [10], so "Hello" is answered in English; a refused English
    /// file leaves [28], which still answers "Olá" but adds the fallback error. An English file
    /// numbered 11 does load, giving [11, 28], yet it does not count as the fallback.
    /// </summary>
    public static TheoryData<string, string?, string?, int[], string, string[]> FileFaults => new()
    {
        // case, en.xml (null: absent), pt.xml (null: absent), loaded, "Hello" in Portuguese, what the error lines name
        { "Portuguese missing on disk", English, null, [10], "Hello", ["\"languages/pt.xml\" does not exist", "LanguageFiles[1] of '/Localization' holds no language file"] },
        { "Portuguese with a document type", English, EntityBomb, [10], "Hello", ["\"languages/pt.xml\" skipped: line 2: a document type", "DTD"] },
        { "Portuguese with an ID that is no number", English, "<Language ID=\"pt\">\n<Text key=\"Hello\">Olá</Text></Language>", [10], "Hello",
            ["\"languages/pt.xml\" skipped: line 1: the \"ID\" attribute \"pt\" is not a whole number"] },
        { "Portuguese with an ID too large", English, "<Language ID=\"99999999999\"><Text key=\"Hello\">Olá</Text></Language>", [10], "Hello",
            ["\"languages/pt.xml\" skipped: line 1: the \"ID\" attribute \"99999999999\""] },
        { "Portuguese with an entry without a key", English, "<Language ID=\"28\">\n<Text key=\"Hello\">Olá</Text>\n<Text>Oi</Text></Language>", [10], "Hello",
            ["\"languages/pt.xml\" skipped: line 3: the entry <Text> has no \"key\" attribute"] },
        { "Portuguese of another root", English, "<Idioma ID=\"28\" />", [10], "Hello", ["\"languages/pt.xml\" skipped: line 1: the root element is <Idioma>"] },
        // U+0001 stands for the byte 0xFF: the file is skipped, not shown with a U+FFFD in its label.
        { "Portuguese with a byte that is not UTF-8", English, "<Language ID=\"28\">\n<Text key=\"Hello\">Ol\u0001</Text></Language>", [10], "Hello",
            ["\"languages/pt.xml\" skipped: line 2, byte 21: the byte 0xFF is not UTF-8"] },
        { "English missing on disk", null, Portuguese, [28], "Olá",
            ["\"languages/en.xml\" does not exist", "LanguageFiles[0] of '/Localization' holds no language file", "fallback language", "skipped above: LanguageFiles[0] of '/Localization'"] },
        { "English broken", "<Language ID=\"10\"><Text", Portuguese, [28], "Olá", ["\"languages/en.xml\" skipped:", "fallback language", "skipped above: languages/en.xml"] },
        { "English under another ID", "<Language ID=\"11\"><Text key=\"Hello\">Hello</Text></Language>", Portuguese, [11, 28], "Olá",
            ["fallback language", "none of the 2 files in LanguageFiles of '/Localization' has that ID"] },
        { "both missing", null, null, [], "Undefined", ["\"languages/en.xml\" does not exist", "\"languages/pt.xml\" does not exist", "fallback language"] },
    };

    [Theory]
    [MemberData(nameof(FileFaults))]
    public void A_missing_or_refused_language_file_is_skipped_and_named_and_the_game_starts(
        string @case, string? english, string? portuguese, int[] loaded, string hello, string[] named)
    {
        // The name only tells the rows apart in the test output; the discard counts as a use of
        // the parameter.
        _ = @case;
        // A new folder for each row, so a file that is not written is truly absent and no row sees
        // another's files.
        string root = Directory.CreateTempSubdirectory("springform-lang-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "scenes"));
            Directory.CreateDirectory(Path.Combine(root, "languages"));
            // The order is part of the test: en.xml is LanguageFiles[0] and pt.xml is
            // LanguageFiles[1], the indexes the expected messages quote.
            File.WriteAllText(Path.Combine(root, "scenes", "Two.scene.json"), """
                { "objects": [ { "name": "Localization", "components": [ { "type": "LocalizationManager",
                  "fields": { "LanguageFiles": [ { "asset": "languages/en.xml" }, { "asset": "languages/pt.xml" } ] } } ] } ] }
                """);
            static byte[] Bytes(string text) => [.. System.Text.Encoding.UTF8.GetBytes(text).Select(b => b == 1 ? (byte)0xFF : b)];
            if (english is not null) File.WriteAllBytes(Path.Combine(root, "languages", "en.xml"), Bytes(english));
            if (portuguese is not null) File.WriteAllBytes(Path.Combine(root, "languages", "pt.xml"), Bytes(portuguese));
            // Declared inside the try block, so the host is disposed before the finally block
            // deletes the folder it reads from.
            using var host = new HeadlessHost(GameAssembly.CreateOptions(root, language: 28));

            host.LoadScene("Two");

            Assert.Equal(loaded, Manager().LoadedLanguages.Select(l => l.LanguageID));
            // Collected before the first GetText, so a look-up warning cannot supply an expected
            // fragment. Joining the lines lets a fragment match in any of them.
            string problems = string.Join("\n", host.LogLines.Where(l => l.Severity != LogSeverity.Info).Select(l => l.Text));
            foreach (string name in named) Assert.Contains(name, problems, StringComparison.Ordinal);
            Assert.Equal(hello, Manager().GetText("Hello"));
            // Catches an expanded entity: in the document-type row the label would be 30 x 10 x 10
            // x 10 = 30,000 characters.
            Assert.True(Manager().GetText("Hello").Length < 100);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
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
        // An unknown number is ignored without a message, and "Hello" is found at the first
        // look-up, so neither call writes a line.
        Assert.Empty(host.LogLines);
    }

    [Fact]
    public void Survives_a_scene_reload_and_the_reloaded_copy_removes_itself()
    {
        using HeadlessHost host = LocalizationFixture.Host(10);
        host.LoadScene("Languages");
        LocalizationManager first = Manager();
        // Moves away from the system language, so the surviving manager (28) can be told from a
        // newly started one (10).
        first.SetLanguageId(28);
        host.Step();

        host.LoadScene("Languages");
        // Gives the copy that came with the reloaded scene a frame to be gone before the managers
        // are counted.
        host.Step();

        Assert.Same(first, Manager());
        Assert.False(first.IsDestroyed);
        Assert.Equal(28, first.CurrentLanguageId);
        Assert.Equal("Olá", Manager().GetText("Hello"));
        // Inactive objects are included so that a copy which was only switched off would still be
        // counted.
        Assert.Single(SceneManager.FindAll<LocalizationManager>(includeInactive: true));
    }
}
