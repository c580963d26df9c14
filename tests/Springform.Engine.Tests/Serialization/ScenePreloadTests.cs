/*
 * Checks that reading a scene's files ahead of time, with ScenePreload, changes neither the result
 * nor the errors of a load. The constructor writes a scene with nested prefabs; tests load it, or
 * a bad file, once through a plain host and once through a host given a preload, then compare the
 * dumped scenes or the error messages. Other tests cover the hand-over of single files, a preload
 * made for another folder, and the search for type names in raw file text.
 */
using System.Text;

namespace Springform.Engine.Tests.Serialization;

public sealed class ScenePreloadTests : IDisposable
{
    private readonly TempAssets _assets = new();

    public ScenePreloadTests()
    {
        // Nested prefabs, a prefab field, references, records and an asset: what the read-ahead
        // must find and hand over, and what the load must still build the same.
        _assets.Write("languages/en.txt", "hello");
        // The scene places Branch twice and each Branch holds two of these, so one file stands
        // behind four objects.
        _assets.Write("prefabs/Leaf.prefab.json", """
            { "root": { "name": "Leaf", "components": [ { "type": "FieldProbe", "fields": { "count": 7, "mode": "Fast", "text": { "asset": "languages/en.txt" } } } ] } }
            """);
        _assets.Write("prefabs/Branch.prefab.json", """
            { "root": { "name": "Branch", "children": [ { "prefab": "prefabs/Leaf.prefab.json", "name": "L1" }, { "prefab": "prefabs/Leaf.prefab.json", "name": "L2", "position": [1, 2, 3] } ],
                        "components": [ { "type": "RichProbe", "fields": { "i": 3, "record": { "label": "r", "weights": [0.5] }, "records": [ { "label": "a" }, { "label": "b" } ] } } ] } }
            """);
        _assets.Write("prefabs/Spawned.prefab.json", """{ "root": { "name": "Spawned", "components": [ { "type": "Marker" } ] } }""");
        // The first Branch raises the count of its L2 to 9 and the second keeps the prefab's 7, so
        // an override that leaked between instances would show in the dump.
        _assets.Scene("Main", """
            { "objects": [
                { "prefab": "prefabs/Branch.prefab.json", "overrides": [ { "path": "L2", "component": "FieldProbe", "fields": { "count": 9 } } ] },
                { "name": "Holder", "components": [ { "type": "FieldProbe", "fields": { "target": { "prefab": "prefabs/Spawned.prefab.json" }, "levels": [1, 2] } } ] },
                { "prefab": "prefabs/Branch.prefab.json", "name": "Second" }
            ] }
            """);
    }

    public void Dispose() => _assets.Dispose();

    /// <summary>
    /// A null preload gives the plain load that the other one is measured against; the rest of the
    /// options are the same for both.
    /// </summary>
    private HeadlessHost Host(ScenePreload? preload) => new(new RuntimeOptions
    {
        AssetRoot = _assets.Root,
        ComponentAssemblies = [typeof(TempAssets).Assembly],
        Preload = preload,
    });

    /// <summary>
    /// Uses the same root and component assembly as Host. The root has to match, because a host
    /// drops a preload made for another folder.
    /// </summary>
    private ScenePreload StartPreload(string scene) =>
        ScenePreload.Start(_assets.Root, scene, TypeRegistry.For([typeof(TempAssets).Assembly]));

    /// <summary>Every object with its place, components and serialized field values, and the templates its prefab fields point to.</summary>
    private static string Dump(Scene scene)
    {
        var sb = new StringBuilder();
        foreach (SceneObject root in scene.RootObjects) Dump(root, sb);
        return sb.ToString();
    }

    /// <summary>
    /// Writes a parent before its children, depth first, so two dumps are equal only if the order
    /// of objects and components matches too.
    /// </summary>
    private static void Dump(SceneObject o, StringBuilder sb)
    {
        sb.Append(o.Path).Append(' ').Append(o.Transform.LocalPosition).Append(o.ActiveSelf ? "" : " inactive").Append('\n');
        foreach (Component c in o.Components)
        {
            sb.Append("  ").Append(c.GetType().Name);
            foreach (System.Reflection.FieldInfo f in SerializedFields.Of(c.GetType()))
                sb.Append(' ').Append(f.Name).Append('=').Append(Describe(f.GetValue(c)));
            sb.Append('\n');
        }
        foreach (SceneObject child in o.Children) Dump(child, sb);
    }

    /// <summary>
    /// Turns a value into text that can be compared between two separate loads, where instances
    /// differ. A referenced object is given by name alone, so references cannot send the dump round
    /// in circles. Strings are kept out of the list arm because they are sequences of characters:
    /// "ab" would become [a,b]. Lists and records recurse, so a record labelled r with the weight
    /// 0.5 gives record(r;[0.5]). An unset list gives null, not [].
    /// </summary>
    private static string Describe(object? value) => value switch
    {
        null => "null",
        SceneObject so => "object " + so.Name,
        TextAsset t => "text " + t.Text,
        System.Collections.IEnumerable list and not string => "[" + string.Join(",", list.Cast<object?>().Select(Describe)) + "]",
        ProbeRecord r => $"record({r.label};{Describe(r.weights)})",
        _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "",
    };

    [Fact]
    public void A_load_with_its_files_read_ahead_builds_what_a_plain_load_builds()
    {
        string plain;
        // The dump is taken while this host is alive, and the host is gone before the next one
        // starts. SceneManager is static, so the two should not overlap.
        using (HeadlessHost host = Host(null)) plain = Dump(host.LoadScene("Main"));

        ScenePreload preload = StartPreload("Main");
        using HeadlessHost ahead = Host(preload);
        // Shows that the host took the preload. Without this check a host that ignored it would
        // pass the comparison below.
        Assert.Same(preload, ahead.Runtime.Assets.Preload);

        Assert.Equal(plain, Dump(ahead.LoadScene("Main")));
        // Guards against two dumps that agree because both are empty or shallow: a nested prefab
        // child must be there at the position its parent prefab gave it.
        Assert.Contains("/Second/L2 <1, 2, 3>", plain, StringComparison.Ordinal);
        // The read-ahead served that load only; a second load reads the files itself.
        Assert.Null(ahead.Runtime.Assets.Preload);
        Assert.Equal(plain, Dump(ahead.LoadScene("Main")));
    }

    [Fact]
    public void Each_file_is_handed_over_once_and_none_after_the_preload_ends()
    {
        // Take is called straight after Start with no wait between, so it has to return the file
        // even if the reading has barely begun.
        ScenePreload preload = StartPreload("Main");
        // The caller owns the document it takes and disposes it.
        using (System.Text.Json.JsonDocument? first = preload.Take("prefabs/Leaf.prefab.json"))
        {
            Assert.NotNull(first);
            Assert.Equal("Leaf", first.RootElement.GetProperty("root").GetProperty("name").GetString());
        }
        // The second request gets null although the prefab is used several times. Null means the
        // preload has nothing to give, and a load then reads the file itself.
        Assert.Null(preload.Take("prefabs/Leaf.prefab.json"));

        preload.Stop();
        // Branch was not taken before, so this null comes from Stop and not from the rule of one
        // hand-over per file.
        Assert.Null(preload.Take("prefabs/Branch.prefab.json"));
    }

    [Fact]
    public void A_preload_of_another_folder_is_not_used()
    {
        // The scene has the same name in both folders but other content, so using the wrong
        // preload would show as an object called "Elsewhere".
        using var other = new TempAssets();
        other.Scene("Main", """{ "objects": [ { "name": "Elsewhere" } ] }""");
        ScenePreload preload = ScenePreload.Start(other.Root, "Main", TypeRegistry.For([]));

        using HeadlessHost host = Host(preload);

        // The host compares the folders when it is created and does not keep the preload.
        Assert.Null(host.Runtime.Assets.Preload);
        Assert.Equal("Branch", host.LoadScene("Main").RootObjects[0].Name);
        // The host did not take the preload, so stopping it is left to the test, and that comes
        // before the other folder is deleted at the end of the method.
        preload.Stop();
    }

    /// <summary>
    /// Just the text of each row is used. SceneFileErrorTests checks the wording against the table;
    /// here the two loads are checked against each other.
    /// </summary>
    [Theory]
    [MemberData(nameof(SceneFileErrorTests.BadFiles), MemberType = typeof(SceneFileErrorTests))]
    public void A_bad_file_read_ahead_gives_the_error_a_plain_load_gives(string @case, string text, string file, string jsonPath, string expected, string found)
    {
        _ = (@case, file, jsonPath, expected, found);
        // The fixture's own files of that table, beside this one's.
        _assets.Write("../x.json", """{ "root": { "name": "Escaped" } }""");
        _assets.Write("prefabs/Broken.prefab.json", """{ "root": { "name": "Broken", "components": [ { "type": "FieldProbe", "fields": { "count": 1.5 } } ] } }""");
        _assets.Write("prefabs/Plain.prefab.json", """{ "root": { "name": "Plain", "components": [ { "type": "FieldProbe" } ] } }""");
        _assets.Scene("Bad", text);

        string plain;
        // The plain host is disposed before the preload starts, so the two loads do not overlap.
        using (HeadlessHost host = Host(null)) plain = Assert.Throws<SceneFormatException>(() => host.LoadScene("Bad")).Message;
        using HeadlessHost ahead = Host(StartPreload("Bad"));

        Assert.Equal(plain, Assert.Throws<SceneFormatException>(() => ahead.LoadScene("Bad")).Message);
    }

    /// <summary>
    /// The names are string values of the keys "type" and "component", repeats included. The word
    /// counts as a key when a colon follows it, with any white space between, so "name": "type"
    /// gives nothing. A value that is not a string is passed over, but the scan goes on inside an
    /// object: in the sixth row the 3 and the empty string are dropped and the nested Marker is
    /// found. Text that stops too early gives no name and no exception.
    /// </summary>
    public static TheoryData<string, string, string[]> NamedTypes => new()
    {
        // case, file text, the names found, in file order
        { "components, overrides and bindings", """{ "objects": [ { "components": [ { "type": "Marker" }, { "type" : "FieldProbe", "fields": { "onHit": [ { "component": "RichProbe" } ] } } ], "overrides": [ { "component":"Marker" } ] } ] }""", ["Marker", "FieldProbe", "RichProbe", "Marker"] },
        { "keys and values over several lines", "{ \"type\"\n  :\r\n\t\"Marker\" }", ["Marker"] },
        { "the word as a value, not a key", """{ "name": "type", "tag": "component", "type": "Marker" }""", ["Marker"] },
        { "an escaped quote before the key", """{ "name": "say \"type\": \"Fake\"", "type": "Marker" }""", ["Marker"] },
        { "a name with an escape is left out", """{ "type": "Mar\u006Ber", "component": "FieldProbe" }""", ["FieldProbe"] },
        { "a number, an object, an empty string", """{ "type": 3, "component": { "type": "Marker" }, "type": "" }""", ["Marker"] },
        { "cut inside the name", """{ "type": "Mark""", [] },
        { "cut after the key", """{ "type" """, [] },
    };

    [Theory]
    [MemberData(nameof(NamedTypes))]
    public void The_names_a_file_gives_its_types_are_found_in_its_text_before_it_is_parsed(string @case, string text, string[] names)
    {
        _ = @case;
        // The comparison includes order and repeats, and the input is the file's UTF-8 bytes, not
        // a parsed document.
        Assert.Equal(names, ScenePreload.TypeNames(System.Text.Encoding.UTF8.GetBytes(text)));
    }
}
