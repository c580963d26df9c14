/*
 * Checks that a scene, prefab or haptic file that cannot be loaded ends in one
 * SceneFormatException giving the file and the place in it, and for scenes also what was expected
 * and found. The constructor writes helper files to a temp assets folder and starts a headless
 * host on it; a test then writes its own bad file and loads it through that host. One table holds
 * bad text, which ScenePreloadTests also runs, and another holds raw bytes that do not decode. The
 * other tests cover missing optional assets, a running scene surviving a failed load, and scene
 * names that are paths.
 */
namespace Springform.Engine.Tests.Serialization;

public sealed class SceneFileErrorTests : IDisposable
{
    /// <summary>
    /// The path as errors report it: relative to assets/, with forward slashes. It has to match
    /// where TempAssets.Scene puts the name "Bad", because the tests load by name and compare by
    /// path.
    /// </summary>
    private const string SceneFile = "scenes/Bad.scene.json";

    /// <summary>
    /// xUnit creates a new instance of the class for each test and each theory row, so a row has
    /// its own folder and host and cannot see the bad file of another row.
    /// </summary>
    private readonly TempAssets _assets = new();
    private readonly HeadlessHost _host;

    public SceneFileErrorTests()
    {
        // Readable files just outside assets/: a loader that followed "../" would load them without complaint.
        _assets.Write("../x.json", """{ "root": { "name": "Escaped" } }""");
        // Target of the "asset outside assets" row and of the "Outside" scene further down. It
        // exists, so a refusal there cannot be explained by a missing file.
        _assets.Write("../secret.txt", "secret");
        // The 1.5 for an integer field breaks this prefab by itself. A scene using it is well
        // formed, so the error has to name the prefab file and a path starting at its root.
        _assets.Write("prefabs/Broken.prefab.json", """{ "root": { "name": "Broken", "components": [ { "type": "FieldProbe", "fields": { "count": 1.5 } } ] } }""");
        // A valid base for the override rows, so their errors come from the override alone. It has
        // a FieldProbe on its root and no children, which is why an override with the path "Lid"
        // finds nothing.
        _assets.Write("prefabs/Plain.prefab.json", """{ "root": { "name": "Plain", "components": [ { "type": "FieldProbe" } ] } }""");
        // The host starts before a test writes its own files, so those tests rely on a file being
        // read when the load asks for it.
        _host = _assets.CreateHost();
    }

    public void Dispose()
    {
        // The host is shut down before its folder is deleted from under it.
        _host.Dispose();
        _assets.Dispose();
    }

    /// <summary>One object "A" holding the given components (JSON array text).</summary>
    private static string WithComponents(string components) =>
        $$"""{ "objects": [ { "name": "A", "components": {{components}} } ] }""";

    /// <summary>
    /// The probe is the first component of the first object, so the JSON paths in rows built with
    /// this start with objects[0].components[0].fields.
    /// </summary>
    private static string WithFields(string fields) => WithComponents($$"""[ { "type": "FieldProbe", "fields": {{fields}} } ]""");

    public static TheoryData<string, string, string, string, string, string> BadFiles => new()
    {
        // case, file text, file named, JSON path, expected, found
        { "malformed JSON", """{ "objects": [ """, SceneFile, "line 1, byte", "valid JSON", "" },
        { "malformed JSON on the second line", "{\n \"objects\": [ x ] }", SceneFile, "line 2, byte 15", "valid JSON", "'x' is an invalid start of a value." },
        { "top level not an object", "[ 1, 2 ]", SceneFile, "(top level)", "an object with \"objects\"", "an array of 2" },
        { "no objects", """{ "name": "Bad" }""", SceneFile, "objects", "an array of objects", "nothing" },
        { "objects not an array", """{ "objects": {} }""", SceneFile, "objects", "an array of objects", "an object" },
        { "unknown object key", """{ "objects": [ { "name": "A", "colour": "red" } ] }""", SceneFile, "objects[0].colour", "one of name, tag", "an unknown key" },
        { "unknown component type", WithComponents("""[ { "type": "Marker" }, { "type": "NoSuchThing" } ]"""), SceneFile, "objects[0].components[1].type", "a known component type", "\"NoSuchThing\"" },
        { "unknown field", WithFields("""{ "cuont": 3 }"""), SceneFile, "objects[0].components[0].fields.cuont", "a serialized field of FieldProbe", "no such field" },
        { "string for an int", WithFields("""{ "count": "three" }"""), SceneFile, "objects[0].components[0].fields.count", "a 32-bit integer", "the string \"three\"" },
        { "string in an int list", WithComponents("""[ { "type": "Marker" }, { "type": "FieldProbe", "fields": { "levels": [ "x", 2 ] } } ]"""), SceneFile, "objects[0].components[1].fields.levels[0]", "a 32-bit integer", "the string \"x\"" },
        { "short Vec3", WithFields("""{ "offset": [ 1, 2 ] }"""), SceneFile, "objects[0].components[0].fields.offset", "an array of 3 numbers", "an array of 2" },
        { "bad enum name", WithFields("""{ "mode": "Medium" }"""), SceneFile, "objects[0].components[0].fields.mode", "one of ProbeMode (Off, Slow, Fast)", "the string \"Medium\"" },
        { "ref to a missing path", WithFields("""{ "target": { "ref": "/A/Nowhere" } }"""), SceneFile, "objects[0].components[0].fields.target.ref", "the path of an object in this file", "\"/A/Nowhere\"" },
        { "binding to a missing method", WithFields("""{ "onHit": [ { "target": "/A", "component": "FieldProbe", "method": "Miss" } ] }"""), SceneFile, "objects[0].components[0].fields.onHit[0].method", "a public method of FieldProbe taking no argument", "\"Miss\"" },
        { "prefab outside assets", """{ "objects": [ { "prefab": "../x.json" } ] }""", SceneFile, "objects[0].prefab", "a prefab file under assets/", "\"../x.json\"" },
        { "asset outside assets", WithFields("""{ "text": { "asset": "../secret.txt" } }"""), SceneFile, "objects[0].components[0].fields.text", "an existing TextAsset file under assets/", "\"../secret.txt\"" },
        { "deep in the children", """{ "objects": [ { "name": "A", "children": [ { "name": "B" }, { "name": "C", "components": [ { "type": "FieldProbe", "fields": { "count": true } } ] } ] } ] }""", SceneFile, "objects[0].children[1].components[0].fields.count", "a 32-bit integer", "true" },
        { "misspelt override key", """{ "objects": [ { "prefab": "prefabs/Plain.prefab.json", "overrides": [ { "component": "FieldProbe", "feilds": { "count": 2 } } ] } ] }""", SceneFile, "objects[0].overrides[0].feilds", "path, component, enabled or fields", "an unknown key" },
        { "override enabled not a bool", """{ "objects": [ { "prefab": "prefabs/Plain.prefab.json", "overrides": [ { "component": "FieldProbe", "enabled": "no" } ] } ] }""", SceneFile, "objects[0].overrides[0].enabled", "true or false", "the string \"no\"" },
        { "override of a missing child", """{ "objects": [ { "prefab": "prefabs/Plain.prefab.json", "overrides": [ { "path": "Lid", "component": "FieldProbe" } ] } ] }""", SceneFile, "objects[0].overrides[0].path", "a child of the prefab instance", "no object at \"Lid\"" },
        { "error inside a prefab", """{ "objects": [ { "prefab": "prefabs/Broken.prefab.json" } ] }""", "prefabs/Broken.prefab.json", "root.components[0].fields.count", "a 32-bit integer", "the number 1.5" },
    };

    /// <summary>
    /// For the "unknown field" row the message must start with "scenes/Bad.scene.json: at
    /// objects[0].components[0].fields.cuont" and also contain "expected a serialized field of
    /// FieldProbe" and "found no such field".
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_gives_one_error_naming_the_file_the_place_what_was_expected_and_what_was_found(
        string @case, string text, string file, string jsonPath, string expected, string found)
    {
        // The label just tells the rows apart in the test output; the discard counts as a use of
        // the parameter.
        _ = @case;
        _assets.Scene("Bad", text);

        // Assert.Throws accepts this exact type and no subclass, so a JsonException or a wrapper
        // that leaks out of the loader fails the test.
        SceneFormatException e = Assert.Throws<SceneFormatException>(() => _host.LoadScene("Bad"));

        Assert.Equal(file, e.File);
        // "(top level)" is the message's wording for the root, not a path. That row compares the
        // property with an empty prefix, which matches any path, and leaves the place to the
        // message check below.
        Assert.StartsWith(jsonPath == "(top level)" ? "" : jsonPath, e.JsonPath, StringComparison.Ordinal);
        Assert.StartsWith($"{file}: at {jsonPath}", e.Message, StringComparison.Ordinal);
        Assert.Contains($"expected {expected}", e.Message, StringComparison.Ordinal);
        Assert.Contains($"found {found}", e.Message, StringComparison.Ordinal);
        // One place only: not the JSON reader's own, counted from 0, beside it.
        Assert.DoesNotContain("LineNumber", e.Message, StringComparison.Ordinal);
    }

    public static TheoryData<string, string, byte[], string, string> UndecodableFiles => new()
    {
        // case, file, bytes, JSON path, expected
        { "a byte that is not UTF-8 in a name", SceneFile, [.. "{ \"objects\": [\n  { \"name\": \"A"u8, 0xFF, .. "\" } ] }"u8], "line 2, byte 15", "UTF-8 text" },
        { "a cut multi-byte sequence in a key", SceneFile, [.. "{ \"obj"u8, 0xE2, 0x82, .. "\": [] }"u8], "line 1, byte 7", "UTF-8 text" },
        { "half a character in a name", SceneFile, "{ \"objects\": [ { \"name\": \"\\ud800\" } ] }"u8.ToArray(), "objects[0].name", "a string of whole characters" },
        { "half a character in a field's key", SceneFile, "{ \"objects\": [ { \"name\": \"A\", \"\\uDC00x\": 1 } ] }"u8.ToArray(), "objects[0], key 2", "a key of whole characters" },
        { "a byte that is not UTF-8 in a prefab", "prefabs/Bytes.prefab.json", [.. "{ \"root\": { \"name\": \""u8, 0xC0, 0xAF, .. "\" } }"u8], "line 1, byte 22", "UTF-8 text" },
        { "a line break inside a broken literal", SceneFile, "{ \"objects\": [ { \"name\": \"A\", \"active\": tr\nue } ] }"u8.ToArray(), "line 1, byte", "valid JSON" },
        { "half a character in a prefab", "prefabs/Bytes.prefab.json", "{ \"root\": { \"name\": \"\\uD83D\" } }"u8.ToArray(), "root.name", "a string of whole characters" },
    };

    [Theory]
    [MemberData(nameof(UndecodableFiles))]
    public void Text_that_does_not_decode_gives_the_one_line_error_naming_the_file_and_the_place(string @case, string file, byte[] bytes, string jsonPath, string expected)
    {
        _ = @case;
        _assets.WriteBytes(file, bytes);
        // A prefab is reached through a scene, so those rows get a valid scene that uses it. For
        // the other rows the bytes just written are the scene, and writing here would overwrite
        // them.
        if (file != SceneFile) _assets.Scene("Bad", $$"""{ "objects": [ { "prefab": "{{file}}" } ] }""");

        SceneFormatException e = Assert.Throws<SceneFormatException>(() => _host.LoadScene("Bad"));

        Assert.Equal(file, e.File);
        Assert.StartsWith(jsonPath, e.JsonPath, StringComparison.Ordinal);
        Assert.Contains($"expected {expected}", e.Message, StringComparison.Ordinal);
        // The broken-literal row has a line break between "tr" and "ue", so a message quoting the
        // file's text as it stands would spill onto a second line.
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// Nine bytes, {"name":", come before 0xFF in the first row, so it is byte 10. The second row
    /// is ASCII with an escaped half of a surrogate pair, so it is placed by its key.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x7B, 0x22, 0x6E, 0x61, 0x6D, 0x65, 0x22, 0x3A, 0x22, 0xFF, 0x22, 0x7D }, "line 1, byte 10")] // {"name":"\xFF"}
    [InlineData(new byte[] { 0x7B, 0x22, 0x6E, 0x61, 0x6D, 0x65, 0x22, 0x3A, 0x22, 0x5C, 0x75, 0x44, 0x38, 0x30, 0x30, 0x22, 0x7D }, "name")] // {"name":"\uD800"}
    public void A_haptic_file_that_does_not_decode_gives_the_same_error(byte[] bytes, string jsonPath)
    {
        _assets.WriteBytes("haptics/Bad.haptic.json", bytes);

        // The clip is loaded directly, with no scene involved, and still has to give the exception
        // type that scenes give.
        SceneFormatException e = Assert.Throws<SceneFormatException>(() => _host.Runtime.Assets.LoadAsset<HapticClip>("haptics/Bad.haptic.json"));

        Assert.Equal("haptics/Bad.haptic.json", e.File);
        Assert.Equal(jsonPath, e.JsonPath);
    }

    [Fact]
    public void A_missing_file_in_an_optional_asset_field_leaves_its_entry_empty_with_a_warning_naming_it()
    {
        _assets.Write("texts/here.txt", "here");
        // The first entry exists and the second does not, so the test can tell an empty entry from
        // a list that was dropped or cut short.
        _assets.Scene("Optional", WithFields("""{ "extras": [ { "asset": "texts/here.txt" }, { "asset": "texts/gone.txt" } ] }"""));

        _host.LoadScene("Optional");

        FieldProbe probe = SceneManager.Find("/A")!.GetComponent<FieldProbe>()!;
        // The missing file keeps its place as null. Leaving it out would shift the entries after
        // it.
        Assert.Equal(["here", null], probe.extras.Select(t => t?.Text));
        // The warning gives the place in the same form as an error, down to the list index, and
        // names the missing file.
        Assert.Contains(_host.LogLines, l => l.Severity == LogSeverity.Warning
            && l.Text.StartsWith("scenes/Optional.scene.json: at objects[0].components[0].fields.extras[1]: ", StringComparison.Ordinal)
            && l.Text.Contains("texts/gone.txt", StringComparison.Ordinal));

        // Elsewhere a missing file is still the scene's error, and so is a path out of the folder even here.
        _assets.Scene("Required", WithFields("""{ "text": { "asset": "texts/gone.txt" } }"""));
        Assert.Throws<SceneFormatException>(() => _host.LoadScene("Required"));
        _assets.Scene("Outside", WithFields("""{ "extras": [ { "asset": "../secret.txt" } ] }"""));
        // This is the same optional field as above, and the file exists: what is refused is the
        // path leaving assets/, not its absence.
        Assert.Throws<SceneFormatException>(() => _host.LoadScene("Outside"));
    }

    [Fact]
    public void A_bad_file_leaves_the_running_scene_as_it_was()
    {
        _assets.Scene("Good", """{ "objects": [ { "name": "Keep", "components": [ { "type": "FieldProbe" } ] } ] }""");
        // The first component is valid and the second is not, so the load fails with part of the
        // file already accepted.
        _assets.Scene("Bad", WithComponents("""[ { "type": "FieldProbe" }, { "type": "NoSuchThing" } ]"""));
        Scene good = _host.LoadScene("Good");
        SceneObject keep = SceneManager.Find("/Keep")!;

        Assert.Throws<SceneFormatException>(() => _host.LoadScene("Bad"));

        // The old scene must be the same instance and the one scene listed, with its object alive
        // and its component still enabled. A loader that unloaded the old scene before it had read
        // the new file would fail here.
        Assert.Same(good, SceneManager.ActiveScene);
        Assert.Equal([good], SceneManager.Scenes);
        Assert.True(keep.IsAlive());
        Assert.True(keep.GetComponent<FieldProbe>()!.IsActiveAndEnabled);
    }

    /// <summary>
    /// The name goes into a file path under scenes/, so one with a separator could reach other
    /// folders. It is refused as a bad argument, not as a bad file.
    /// </summary>
    [Theory]
    [InlineData("../Level")]
    [InlineData("sub/Level")]
    public void A_scene_name_that_is_a_path_is_refused(string name)
    {
        Assert.Throws<ArgumentException>(() => _host.LoadScene(name));
    }
}
