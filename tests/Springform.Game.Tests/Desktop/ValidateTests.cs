/*
 * Runs the validate command inside the test process and compares the lines it prints. Fixture
 * builds a small, valid set of asset files as text, with Template producing its two level prefabs.
 * Validate writes such a set into the test's temporary folder, runs the command on it and returns
 * the printed lines, checking the exit code on the way. Each row of Faults replaces one piece of
 * text in a fresh fixture and names the line that must then appear. The shipped assets go straight
 * to the command from the repository.
 */
using Springform.Desktop;

namespace Springform.Game.Tests.Desktop;

/// <summary>The validate command, on the shipped assets and on a small level folder broken one way at a time.</summary>
public sealed class ValidateTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with an
    /// empty folder and no file of an earlier fault is left in it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("springform-validate-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Serves both as the fixture's key and as the path the validator prints, so it is relative to
    /// the assets folder and uses forward slashes.
    /// </summary>
    private const string Scene = "scenes/Level.scene.json";

    // Two templates: the first serves the odd levels' recipe (One, Two, Three), the second the even one (Two, Three, One).
    private static Dictionary<string, string> Fixture() => new()
    {
        [Scene] = """
            {"name": "Level", "objects": [
              {"name": "Managers", "children": [{"name": "GameManager", "components": [{"type": "GameManager", "fields": {
                "withPreGeneratedLevels": true,
                "levels": [{"prefab": "prefabs/levels/Odd.prefab.json"}, {"prefab": "prefabs/levels/Even.prefab.json"}]}}]}]},
              {"name": "Runner"},
              {"name": "Recipes", "active": false, "children": [
                {"name": "Cake0", "children": [{"name": "L1", "components": [{"type": "CakeID", "fields": {"cakeIdentifier": "PieceOne"}}]}]},
                {"name": "Cake1", "children": [
                  {"name": "L1", "components": [{"type": "CakeID", "fields": {"cakeIdentifier": "PieceOne"}}]},
                  {"name": "L2", "components": [{"type": "CakeID", "fields": {"cakeIdentifier": "PieceTwo"}}]},
                  {"name": "L3", "components": [{"type": "CakeID", "fields": {"cakeIdentifier": "PieceThree"}}]}]},
                {"name": "Cake2", "children": [
                  {"name": "L1", "components": [{"type": "CakeID", "fields": {"cakeIdentifier": "PieceTwo"}}]},
                  {"name": "L2", "components": [{"type": "CakeID", "fields": {"cakeIdentifier": "PieceThree"}}]},
                  {"name": "L3", "components": [{"type": "CakeID", "fields": {"cakeIdentifier": "PieceOne"}}]}]}]},
              {"name": "Hud", "children": [{"name": "H0"}, {"name": "H1"}, {"name": "H2"}]},
              {"name": "GameController", "components": [{"type": "GameController", "fields": {
                "Player": {"ref": "/Runner"}, "MoveController": {"ref": "/Runner"}, "MovementController": {"ref": "/Runner"}, "HorizontalSpeedController": {"ref": "/Runner"},
                "CakeToConstruct": [{"ref": "/Recipes/Cake0"}, {"ref": "/Recipes/Cake1"}, {"ref": "/Recipes/Cake2"}],
                "HudOfCakes": [{"ref": "/Hud/H0"}, {"ref": "/Hud/H1"}, {"ref": "/Hud/H2"}]}}]},
              {"name": "Canvas", "children": [{"name": "Next", "components": [{"type": "LocalizedText", "fields": {"localeKey": "Next"}}]}]}
            ]}
            """,
        ["prefabs/pieces/One.prefab.json"] = """{"root": {"name": "One", "components": [{"type": "CakeID", "fields": {"cakeIdentifier": "PieceOne"}}]}}""",
        ["prefabs/pieces/Two.prefab.json"] = """{"root": {"name": "Two", "components": [{"type": "CakeID", "fields": {"cakeIdentifier": "PieceTwo"}}]}}""",
        ["prefabs/pieces/Three.prefab.json"] = """{"root": {"name": "Three", "components": [{"type": "CakeID", "fields": {"cakeIdentifier": "PieceThree"}}]}}""",
        ["prefabs/level/End.prefab.json"] = """
            {"root": {"name": "End", "tag": "EndLevelBlock", "components": [{"type": "Multiplier"}],
              "children": [{"name": "P0", "tag": "Plates"}, {"name": "P1", "tag": "Plates"}]}}
            """,
        ["prefabs/levels/Odd.prefab.json"] = Template("Odd", "One", "Two", "Three", "IngredientOne", "IngredientTwo", "IngredientThree"),
        ["prefabs/levels/Even.prefab.json"] = Template("Even", "Two", "Three", "One", "IngredientTwo", "IngredientThree", "IngredientOne"),
        ["languages/en.xml"] = """<Language ID="10"><Text key="Next">NEXT</Text></Language>""",
        ["languages/pt.xml"] = """<Language ID="28"><Text key="Next">PRÓXIMO</Text></Language>""",
    };

    /// <summary>
    /// Fills a level prefab by replacing @…@ marks, which leaves the braces of the JSON alone. The
    /// name goes in twice, as the root's name and in the endLevel reference, and the two must agree
    /// for the reference to resolve. The pieces are the base, top and crown in recipe order; the
    /// three flavours stand at x = 5, 10 and 15, also in recipe order, ahead of the end block at
    /// 30.
    /// </summary>
    private static string Template(string name, string piece, string top, string crown, string first, string second, string third) => """
        {"root": {"name": "@name@", "children": [
          {"name": "Base", "components": [{"type": "FactoryBehavior", "fields": {"factoryType": "Ingredient", "Ingredient": {"prefab": "prefabs/pieces/@piece@.prefab.json"}}}]},
          {"name": "Top", "components": [{"type": "FactoryBehavior", "fields": {"factoryType": "CakeTop", "CakeTop": {"prefab": "prefabs/pieces/@top@.prefab.json"}}}]},
          {"name": "Crown", "components": [{"type": "FactoryBehavior", "fields": {"factoryType": "CakeUltimateTop", "CakeUltimateTop": {"prefab": "prefabs/pieces/@crown@.prefab.json"}}}]},
          {"name": "F1", "tag": "@first@", "position": [5, 0, 0], "components": [{"type": "MouldPickup"}]},
          {"name": "F2", "tag": "@second@", "position": [10, 0, 0], "components": [{"type": "MouldPickup"}]},
          {"name": "F3", "tag": "@third@", "position": [15, 0, 0], "components": [{"type": "MouldPickup"}]},
          {"name": "EndTemplates", "active": false, "children": [{"prefab": "prefabs/level/End.prefab.json", "name": "End", "position": [30, 0, 0]}]},
          {"name": "EndRow", "components": [{"type": "CreateEndLevel", "fields": {"endLevel": {"ref": "/@name@/EndTemplates/End"}, "AmountOfBlocks": 2, "Offset": 4}}]}
        ]}}
        """.Replace("@name@", name).Replace("@piece@", piece).Replace("@top@", top).Replace("@crown@", crown)
        .Replace("@first@", first).Replace("@second@", second).Replace("@third@", third);

    /// <summary>
    /// Writes the files, validates the folder and returns the printed lines, trimmed and without
    /// empty ones. The byte swap below touches nothing but the U+0001 mark: UTF-8 encodes that
    /// character as the single byte 1, and the bytes of longer characters are all 0x80 or above.
    /// </summary>
    private List<string> Validate(Dictionary<string, string> files)
    {
        foreach ((string rel, string text) in files)
        {
            string full = Path.Combine(_dir, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // U+0001 stands for the byte 0xFF, which no string can hold and no UTF-8 text has.
            File.WriteAllBytes(full, [.. System.Text.Encoding.UTF8.GetBytes(text).Select(b => b == 1 ? (byte)0xFF : b)]);
        }
        var output = new StringWriter();
        int code = CommandLineApp.Run(["validate", "--assets", _dir], output, new StringWriter());
        List<string> lines = [.. output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)];
        // Checked for every fixture, whatever its fault: the exit code is 0 exactly when the
        // single line printed is the "valid" one, and 1 for any other output.
        Assert.Equal(lines.SequenceEqual([ContentValidator.Valid]) ? 0 : 1, code);
        return lines;
    }

    [Fact]
    public void The_shipped_assets_are_valid()
    {
        var output = new StringWriter();
        // The output is compared before the exit code, so a failure shows what the validator
        // complained of and not just a number.
        int code = CommandLineApp.Run(["validate", "--assets", Path.Combine(Audio.AudioFixture.RepositoryRoot, "assets")], output, new StringWriter());
        Assert.Equal(ContentValidator.Valid, output.ToString().Trim());
        Assert.Equal(0, code);
    }

    /// <summary>
    /// The baseline for the fault cases: as the untouched fixture gives no complaint, a line that
    /// appears after a replacement comes from that replacement.
    /// </summary>
    [Fact]
    public void The_small_fixture_is_valid_as_it_stands() => Assert.Equal([ContentValidator.Valid], Validate(Fixture()));

    /// <summary>
    /// Where a row breaks a recipe, the expected line follows from the fixture's order. Moving the
    /// Odd template's second flavour from x = 10 to 20 leaves One at 5, Three at 15 and Two at 20,
    /// so no Three comes after Two. Line and byte positions count from 1 and in bytes: in pt.xml
    /// the two opening tags take 18 and 17 bytes and "PR" two more, which puts the bad byte at 38.
    /// Changing the fixture's text or layout can therefore change these expectations.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Faults() => new()
    {
        // fault kind, file, text replaced, replacement, the line expected
        { "missing reference", Scene, "\"/Hud/H2\"", "\"/Hud/H9\"",
            "scenes/Level.scene.json: at objects[4].components[0].fields.HudOfCakes[2].ref: no object '/Hud/H9' in this file" },
        { "empty level list", Scene, "[{\"prefab\": \"prefabs/levels/Odd.prefab.json\"}, {\"prefab\": \"prefabs/levels/Even.prefab.json\"}]", "[]",
            "scenes/Level.scene.json: at objects[0].children[0].components[0].fields.levels: an empty list: the levels must be listed" },
        { "model cake without pieces", Scene, "{\"name\": \"Cake0\", \"children\": [{\"name\": \"L1\", \"components\": [{\"type\": \"CakeID\", \"fields\": {\"cakeIdentifier\": \"PieceOne\"}}]}]}", "{\"name\": \"Cake0\"}",
            "scenes/Level.scene.json: at objects[4].components[0].fields.CakeToConstruct[0]: the model cake 'Cake0' has no pieces" },
        { "end block without plates", "prefabs/level/End.prefab.json", "\"tag\": \"Plates\"", "\"tag\": \"Plate\"",
            "prefabs/level/End.prefab.json: at root.children: the end block 'End' has no plates (children tagged \"Plates\")" },
        { "template without the recipe's base", "prefabs/levels/Even.prefab.json", "pieces/Two.prefab.json", "pieces/One.prefab.json",
            "prefabs/levels/Even.prefab.json: levels 2, 4, 6, …: cannot build the recipe of 'Cake2' (PieceTwo, PieceThree, PieceOne): no ingredient factory of PieceTwo" },
        { "flavours out of the recipe's order", "prefabs/levels/Odd.prefab.json", "\"position\": [10, 0, 0]", "\"position\": [20, 0, 0]",
            "prefabs/levels/Odd.prefab.json: levels 1, 3, 5, …: cannot build the recipe of 'Cake1' (PieceOne, PieceTwo, PieceThree): no PieceThree flavour for the mould after the ones before it" },
        { "language file missing a key", "languages/pt.xml", "<Text key=\"Next\">PRÓXIMO</Text>", "",
            "languages/pt.xml: no text for the key \"Next\" (used by scenes/Level.scene.json at objects[5].children[0].components[0].fields.localeKey)" },
        { "duplicate language ID", "languages/pt.xml", "ID=\"28\"", "ID=\"10\"",
            "languages/pt.xml: Language ID 10 is also the ID of languages/en.xml" },
        { "a value of the wrong type", "prefabs/levels/Odd.prefab.json", "\"Offset\": 4", "\"Offset\": \"far\"",
            "prefabs/levels/Odd.prefab.json: at root.children[7].components[0].fields.Offset: expected a number, found the string \"far\"" },
        // What the game refuses to decode is named the same way, not a stack trace.
        { "a byte that is not UTF-8", Scene, "\"name\": \"Runner\"", "\"name\": \"Run\u0001ner\"",
            "scenes/Level.scene.json: at line 5, byte 16: expected UTF-8 text, found the byte 0xFF, which is not UTF-8" },
        { "half a character", "prefabs/pieces/Two.prefab.json", "\"name\": \"Two\"", "\"name\": \"T\\ud800\"",
            "prefabs/pieces/Two.prefab.json: at root.name: expected a string of whole characters, found an escape naming half a character (\\uD800-\\uDFFF alone)" },
        { "a language byte that is not UTF-8", "languages/pt.xml", "PRÓXIMO", "PR\u0001XIMO",
            "languages/pt.xml: line 1, byte 38: the byte 0xFF is not UTF-8; the game skips the file" },
        { "a document type", "languages/pt.xml", "<Language ID=\"28\">", "<!DOCTYPE Language [<!ENTITY n \"PRÓXIMO\">]>\n<Language ID=\"28\">",
            "languages/pt.xml: line 1: a document type (<!DOCTYPE …>) is not allowed; the game skips the file" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_broken_fixture_gives_one_line_naming_the_file_and_the_place(string kind, string file, string find, string replace, string expected)
    {
        Dictionary<string, string> files = Fixture();
        // Replace does nothing when the text is not found. Without this check, a change to the
        // fixture would leave the file valid and the case would fail with a misleading message.
        Assert.True(files[file].Contains(find, StringComparison.Ordinal), $"{kind}: the fixture has no {find}");
        // Replaces every occurrence, which the plates case relies on: both children of the end
        // block lose their tag, whereas changing one would still leave the block a plate.
        files[file] = files[file].Replace(find, replace, StringComparison.Ordinal);

        List<string> lines = Validate(files);

        // Looks for the expected line among all those printed, so a fault may bring further
        // complaints with it. On failure the message lists everything that was printed.
        Assert.True(lines.Contains(expected), string.Join("\n", lines));
    }

    [Fact]
    public void A_file_that_is_not_json_is_named()
    {
        Dictionary<string, string> files = Fixture();
        // Forty characters end within the scene's second line, with the object list and its first
        // object still open.
        files[Scene] = files[Scene][..40];
        List<string> lines = Validate(files);
        // An unreadable scene must give this one line only, with no further complaints about what
        // it would have held. The parser's own wording after the prefix is left open.
        Assert.Single(lines);
        Assert.StartsWith("scenes/Level.scene.json: not valid JSON: ", lines[0], StringComparison.Ordinal);
    }
}
