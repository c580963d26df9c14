/*
 * Checks the shipped language files by parsing them directly as XML, without the engine or
 * LocalizationManager. Read turns a file into its number, its keys in document order and a map
 * from key to text. English is the reference: it must cover a fixed list of keys and those the
 * level scene names, and the other four files must repeat its keys in the same order. A new key
 * therefore has to go into all five files at the same position.
 */
using System.Xml.Linq;

namespace Springform.Game.Tests.Localization;

/// <summary>The language files the game ships: each parses, carries its number and has exactly the English keys.</summary>
public sealed class ShippedLanguagesTests
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "assets", "languages");

    private static (int Id, string[] Keys, Dictionary<string, string> Values) Read(string file)
    {
        XElement root = XDocument.Load(Path.Combine(Folder, file)).Root!;
        Assert.Equal("Language", root.Name.LocalName);
        string[] keys = root.Elements().Select(e => (string)e.Attribute("key")!).ToArray();
        // ToDictionary throws on a repeated key, so a duplicate already fails here.
        var values = root.Elements().ToDictionary(e => (string)e.Attribute("key")!, e => e.Value);
        return (int.Parse((string)root.Attribute("ID")!, System.Globalization.CultureInfo.InvariantCulture), keys, values);
    }

    [Fact]
    public void English_holds_every_key_the_screens_use()
    {
        (int id, string[] keys, Dictionary<string, string> values) = Read("en.xml");
        Assert.Equal(10, id);
        string[] needed = ["GameTitle", "Level", "TapToPlay", "ClickToPlay", "Boost", "LevelCompleted", "Next", "LevelFailed", "Retry", "Settings", "Sound", "Vibration", "Recipe", "On", "Off", "Paused", "Resume", "Quit"];
        // Checks one direction only: en.xml may hold keys that are not in this list.
        Assert.Empty(needed.Except(keys));
        Assert.Equal(keys.Length, keys.Distinct().Count());
        Assert.Equal("Springform", values["GameTitle"]);
    }

    [Fact]
    public void Every_key_the_level_scene_names_is_in_the_files()
    {
        string scene = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "scenes", "Level.scene.json"));
        // Searches the scene as plain text, so "localeKey": "Paused" yields Paused only when
        // written with exactly one space after the colon.
        string[] named = System.Text.RegularExpressions.Regex.Matches(scene, "\"(?:localeKey|desktopKey)\": \"([^\"]+)\"")
            .Select(m => m.Groups[1].Value).Distinct().ToArray();
        (_, string[] english, _) = Read("en.xml");

        // Known keys guard against a pattern that matches nothing, since an empty list would pass
        // the Except check below.
        Assert.Contains("ClickToPlay", named);
        Assert.Contains("Paused", named);
        Assert.Empty(named.Except(english));
    }

    [Theory]
    [InlineData("pt.xml", 28)]
    [InlineData("es.xml", 34)]
    [InlineData("fr.xml", 14)]
    [InlineData("de.xml", 15)]
    public void Every_language_is_complete(string file, int expectedId)
    {
        (_, string[] english, _) = Read("en.xml");
        (int id, string[] keys, Dictionary<string, string> values) = Read(file);
        Assert.Equal(expectedId, id);
        Assert.Equal(english, keys);
        Assert.All(values.Values, v => Assert.False(string.IsNullOrWhiteSpace(v)));
        // Placeholders must stay untranslated, because they are replaced by their exact spelling.
        Assert.Contains("{NUMBER}", values["Level"], StringComparison.Ordinal);
        Assert.Contains("{STATE}", values["Sound"], StringComparison.Ordinal);
        Assert.Contains("{STATE}", values["Vibration"], StringComparison.Ordinal);
    }
}
