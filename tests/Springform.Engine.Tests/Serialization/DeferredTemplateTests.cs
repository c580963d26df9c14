namespace Springform.Engine.Tests.Serialization;

/// <summary>Copies its template when it starts, as a level manager copies the level it plays.</summary>
internal sealed class TemplateCopier : Component
{
    public SceneObject? template;
    public SceneObject? copy;

    protected internal override void Start() => copy = SceneManager.Instantiate(template!);
}

/// <summary>
/// Templates a scene names only in its fields are read at load and built once the first frame has
/// run (or sooner, when something asks for their parts); faults inside them still stop the game
/// with the file and the place, at that moment.
/// </summary>
public sealed class DeferredTemplateTests : IDisposable
{
    private const string TemplateFile = "prefabs/Level.prefab.json";

    private readonly TempAssets _assets = new();

    public void Dispose() => _assets.Dispose();

    private static string Template(string body) =>
        $$"""{ "root": { "name": "Level", "position": [ 4, 0, 0 ], "active": false, {{body}} } }""";

    private const string GoodBody = """
        "components": [ { "type": "FieldProbe", "fields": { "count": 3 } } ],
        "children": [ { "name": "Road", "components": [ { "type": "Marker" } ] } ]
        """;

    /// <summary>A scene whose probe names the template in a field, and whose copier copies it at Start when <paramref name="copied"/>.</summary>
    private void WriteScene(bool copied)
    {
        string copier = copied
            ? $$""", { "name": "Manager", "components": [ { "type": "TemplateCopier", "fields": { "template": { "prefab": "{{TemplateFile}}" } } } ] }"""
            : "";
        _assets.Scene("Main", $$"""{ "objects": [ { "name": "Holder", "components": [ { "type": "FieldProbe", "fields": { "target": { "prefab": "{{TemplateFile}}" } } } ] }{{copier}} ] }""");
    }

    private static SceneObject TemplateOf(Scene scene) => scene.Find("/Holder")!.GetComponent<FieldProbe>()!.target!;

    [Fact]
    public void A_template_only_a_field_names_is_read_at_load_and_built_at_the_start_of_the_second_frame()
    {
        _assets.Write(TemplateFile, Template(GoodBody));
        WriteScene(copied: false);
        using HeadlessHost host = _assets.CreateHost();

        SceneObject template = TemplateOf(host.LoadScene("Main"));

        // Its own name, place and activity are there from the load; what it holds is not built yet.
        Assert.True(template.BodyPending);
        Assert.Equal("Level", template.Name);
        Assert.Equal(4f, template.Transform.LocalPosition.X);
        Assert.False(template.ActiveSelf);
        host.Step();
        Assert.True(template.BodyPending);
        host.Step();
        Assert.False(template.BodyPending);
        Assert.Equal(3, template.GetComponent<FieldProbe>()!.count);
        Assert.Equal("Road", Assert.Single(template.Children).Name);
    }

    [Fact]
    public void Asking_a_template_for_its_parts_or_copying_it_builds_it_then()
    {
        _assets.Write(TemplateFile, Template(GoodBody));
        WriteScene(copied: true);
        using HeadlessHost host = _assets.CreateHost();

        Scene scene = host.LoadScene("Main");
        SceneObject template = TemplateOf(scene);
        template.SetActive(false); // as a level manager hides its levels: nothing to build for that
        Assert.True(template.BodyPending);
        host.Step();

        // The copier's Start copied it in the first frame: built, and the copy holds the same parts.
        Assert.False(template.BodyPending);
        SceneObject copy = scene.Find("/Manager")!.GetComponent<TemplateCopier>()!.copy!;
        Assert.Equal(3, copy.GetComponent<FieldProbe>()!.count);
        Assert.NotNull(copy.FindChild("Road")!.GetComponent<Marker>());
    }

    [Fact]
    public void A_prefab_the_scene_places_as_an_object_is_built_at_load()
    {
        _assets.Write(TemplateFile, Template(GoodBody));
        _assets.Scene("Main", $$"""{ "objects": [ { "prefab": "{{TemplateFile}}", "name": "Placed" } ] }""");
        using HeadlessHost host = _assets.CreateHost();

        Scene scene = host.LoadScene("Main");

        Assert.False(host.Runtime.Assets.LoadPrefab(TemplateFile).BodyPending);
        Assert.Equal(3, scene.Find("/Placed")!.GetComponent<FieldProbe>()!.count);
    }

    public static TheoryData<string, string, string, string> FaultyBodies => new()
    {
        // case, template body, JSON path, expected
        { "unknown component type", """ "components": [ { "type": "NoSuchThing" } ] """, "root.components[0].type", "a known component type" },
        { "bad field value", """ "components": [ { "type": "FieldProbe", "fields": { "count": 1.5 } } ] """, "root.components[0].fields.count", "a 32-bit integer" },
        { "missing nested prefab", """ "children": [ { "prefab": "prefabs/Nowhere.prefab.json" } ] """, "root.children[0].prefab", "a prefab file under assets/" },
        { "a copy of itself inside", $$""" "children": [ { "prefab": "{{TemplateFile}}" } ] """, "", "a prefab that does not contain itself" },
    };

    [Theory]
    [MemberData(nameof(FaultyBodies))]
    public void A_fault_inside_a_template_stops_the_second_frame_with_the_file_and_the_place(string @case, string body, string jsonPath, string expected)
    {
        _ = @case;
        _assets.Write(TemplateFile, Template(body));
        WriteScene(copied: false);
        using HeadlessHost host = _assets.CreateHost();

        host.LoadScene("Main");
        host.Step();
        SceneFormatException e = Assert.Throws<SceneFormatException>(() => host.Step());

        Assert.Equal(TemplateFile, e.File);
        Assert.StartsWith($"{TemplateFile}: at {jsonPath}", e.Message, StringComparison.Ordinal);
        Assert.Contains($"expected {expected}", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_faulty_template_copied_by_a_callback_stops_the_game_even_where_callback_errors_are_carried_on_from()
    {
        _assets.Write(TemplateFile, Template(""" "components": [ { "type": "NoSuchThing" } ] """));
        WriteScene(copied: true);
        using HeadlessHost host = _assets.CreateHost();
        host.Runtime.ContinueAfterCallbackErrors = true; // as in the window
        host.LoadScene("Main");

        SceneFormatException first = Assert.Throws<SceneFormatException>(() => host.Step());

        // Not logged and carried on from like a faulty component: a content fault ends the game as at load.
        Assert.Equal(0, host.Runtime.CallbackErrorCount);
        Assert.Equal(TemplateFile, first.File);
        // Half built is no template: every later use gives the same fault.
        SceneObject template = TemplateOf(host.Runtime.ActiveScene!);
        SceneFormatException again = Assert.Throws<SceneFormatException>(() => _ = template.Components);
        Assert.Equal(first.Message, again.Message);
    }

    public static TheoryData<string, string, string> FaultyHeads => new()
    {
        // case, template file text, JSON path
        { "unknown key on the root", """{ "root": { "name": "Level", "colour": "red" } }""", "root.colour" },
        { "bad position", """{ "root": { "name": "Level", "position": [ 1, 2 ] } }""", "root.position" },
        { "malformed JSON", """{ "root": { "name": "Level" """, "line 1" },
    };

    [Theory]
    [MemberData(nameof(FaultyHeads))]
    public void A_fault_in_the_template_file_itself_or_its_root_still_fails_the_load(string @case, string text, string jsonPath)
    {
        _ = @case;
        _assets.Write(TemplateFile, text);
        WriteScene(copied: false);
        using HeadlessHost host = _assets.CreateHost();

        SceneFormatException e = Assert.Throws<SceneFormatException>(() => host.LoadScene("Main"));

        Assert.StartsWith($"{TemplateFile}: at {jsonPath}", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_prefab_file_is_reported_as_missing_each_time_it_is_asked_for()
    {
        using HeadlessHost host = _assets.CreateHost();

        // The first failed read must not leave the file marked as being built, or the second one
        // would be taken for a prefab that includes itself.
        Assert.Throws<FileNotFoundException>(() => host.Runtime.Assets.LoadPrefab("prefabs/Nowhere.prefab.json"));
        Assert.Throws<FileNotFoundException>(() => host.Runtime.Assets.LoadPrefab("prefabs/Nowhere.prefab.json"));
    }
}
